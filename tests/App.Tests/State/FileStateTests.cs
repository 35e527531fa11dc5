using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Maps;
using Platform.Hosting;
using Utils;

namespace App.Tests.State
{
    public class FileStateTests : AppFixture
    {
        const string DEFAULT_JSON =
            "{\"CurrentSet\":0,\"StateVersion\":0,\"ownMasks\":[{\"$content\":0,\"$type\":\"System.Int32\"},{\"$content\":1,\"$type\":\"System.Int32\"},{\"$content\":4,\"$type\":\"System.Int32\"}],\"newMasks\":[],\"zendarId\":null,\"sessionNumber\":0}";

        [Fact]
        public void First_start_writes_the_default_record_compactly_in_member_order()
        {
            var state = GameState.State.Value;

            Assert.Equal(DEFAULT_JSON, File.ReadAllText(StatePath));
            Assert.Equal(new[] { 0, 1, 4 }, state.ownMasks);
            Assert.Empty(state.newMasks);
            Assert.Null(state.zendarId);
            Assert.Equal(0, state.sessionNumber);
        }

        [Fact]
        public void An_assigned_record_is_read_back_by_the_next_run()
        {
            var s = GameState.State.Value;
            s.ownMasks.Add(9);
            GameState.State.Value = s.With(CurrentSet: 3, zendarId: "fb:1&2", sessionNumber: 5);
            var firstId = GameState.State.Id;

            GameState.Reset();
            var again = GameState.State.Value;

            Assert.Equal(3, again.CurrentSet);
            Assert.Equal(new[] { 0, 1, 4, 9 }, again.ownMasks);
            Assert.Equal("fb:1&2", again.zendarId);
            Assert.Equal(5, again.sessionNumber);
            Assert.NotEqual(firstId, GameState.State.Id);
        }

        public static IEnumerable<object[]> BadFiles() => new[]
        {
            new object[] { "not json at all", false },
            new object[] { "{\"CurrentSet\":\"zero\"}", false },
            new object[] { "{\"CurrentSet\":0,\"ownMasks\":{\"a\":1}}", false },
            new object[] { "{\"CurrentSet\":0,\"ownMasks\":[{\"$content\":\"x\",\"$type\":\"System.Int32\"}]}", false },
            new object[] { "", false },
            new object[] { "{\"CurrentSet\":3,\"StateVersion\":0,\"ownMasks\":[0,1,4],\"newMasks\":[]}", true },
            new object[] { "{\"CurrentSet\":-1,\"StateVersion\":0,\"ownMasks\":[0,1,4],\"newMasks\":[]}", true },
            new object[] { "{\"CurrentSet\":0,\"StateVersion\":1,\"ownMasks\":[0,1,4],\"newMasks\":[]}", true },
            new object[] { "{\"CurrentSet\":0,\"StateVersion\":0,\"newMasks\":[]}", true },
        };

        [Theory]
        [MemberData(nameof(BadFiles))]
        public void A_bad_file_is_replaced_by_the_default_with_a_log_line(string content, bool parsesButInvalid)
        {
            File.WriteAllText(StatePath, content);

            var state = GameState.State.Value;

            Assert.True(state.Valid());
            Assert.Equal(new[] { 0, 1, 4 }, state.ownMasks);
            Assert.Equal(DEFAULT_JSON, File.ReadAllText(StatePath));
            var lines = Log.Entries.Select(e => e.Text).ToList();
            if (parsesButInvalid) Assert.Contains("Invalid state. Cleared", lines);
            else
            {
                Assert.Contains(Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("state.json could not be read"));
                Assert.Equal(content, File.ReadAllText(StatePath + ".unreadable"));
            }
        }

        [Fact]
        public void A_valid_record_with_the_last_face_index_is_kept()
        {
            File.WriteAllText(StatePath, "{\"CurrentSet\":2,\"StateVersion\":0,\"ownMasks\":[{\"$content\":0,\"$type\":\"System.Int32\"},{\"$content\":1,\"$type\":\"System.Int32\"},{\"$content\":4,\"$type\":\"System.Int32\"}],\"newMasks\":[],\"zendarId\":\"ab:9\",\"sessionNumber\":7}");
            var state = GameState.State.Value;
            Assert.Equal(2, state.CurrentSet);
            Assert.Equal("ab:9", state.zendarId);
            Assert.DoesNotContain("Invalid state. Cleared", Log.Entries.Select(e => e.Text));
        }

        [Fact]
        public void A_failing_write_leaves_the_previous_file_readable_and_the_record_in_memory()
        {
            var s = GameState.State.Value;
            GameState.State.Value = s.With(sessionNumber: 1);
            var before = File.ReadAllText(StatePath);
            AtomicFile.BeforeReplace = _ => throw new IOException("disk pulled out");
            try
            {
                GameState.State.Value = s.With(sessionNumber: 2);
            }
            finally
            {
                AtomicFile.BeforeReplace = null;
            }

            Assert.Equal(2, GameState.State.Value.sessionNumber);
            Assert.Single(Log.Entries, e => e.Kind == LogKind.Warning && e.Text.StartsWith("state.json could not be written (disk pulled out)"));
            Assert.Equal(before, File.ReadAllText(StatePath));
            Assert.Single(Directory.GetFiles(DataFolder));
            GameState.Reset();
            Assert.Equal(1, GameState.State.Value.sessionNumber);
        }

        [Fact]
        public void ClearState_removes_the_file_and_keeps_the_value_until_the_next_assignment()
        {
            var gs = GameState.State;
            gs.Value = gs.Value.With(sessionNumber: 4);
            gs.ClearState();
            Assert.False(File.Exists(StatePath));
            Assert.Equal(4, gs.Value.sessionNumber);
            gs.Value = gs.Value;
            Assert.True(File.Exists(StatePath));
        }

        [Fact]
        public void A_list_changed_in_place_reaches_the_file_only_at_the_next_assignment()
        {
            var gs = GameState.State;
            gs.Value.ownMasks.Add(7);
            Assert.Contains(7, gs.Value.ownMasks);
            Assert.DoesNotContain("\"$content\":7", File.ReadAllText(StatePath));
            gs.Value = gs.Value;
            Assert.Contains("\"$content\":7", File.ReadAllText(StatePath));
        }
    }
}
