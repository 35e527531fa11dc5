using System.Collections.Generic;
using System.IO;
using System.Linq;
using Kesh;
using Platform.Hosting;

namespace App.Tests.Net
{
    public class KeshFileTests : NetFixture
    {
        [Fact]
        public void First_start_writes_a_new_installation_state_within_a_second()
        {
            var draws = new Queue<float>(new[] { 0.5f, 0.25f });
            JournalConfig.RandomUnit = () => draws.Dequeue();

            StartService();
            Run(0.5f);
            WaitWrites();
            Assert.False(File.Exists(KeshPath));
            Run(0.6f);
            WaitWrites();

            const string expected = "{\n  \"kesh_g_seed\": 1073741824,\n  \"kesh_s_seed\": 536870912,\n  \"kesh_s_id\": 1,\n  \"kesh_a_id\": 1,\n  \"Queue\": []\n}";
            Assert.Equal(expected, File.ReadAllText(KeshPath).Replace("\r\n", "\n").TrimEnd());
        }

        [Theory]
        [InlineData(0f, 0)]
        [InlineData(0.5f, 1073741824)]
        [InlineData(1f, 2147483647)]
        public void Seeds_scale_a_unit_draw_to_the_positive_int_range(float unit, int seed)
        {
            Assert.Equal(seed, KeshService.RandomSeed(() => unit));
        }

        public static IEnumerable<object[]> UnreadableFiles() => new[]
        {
            new object[] { "{\"kesh_g_seed\": 5, \"kesh_s_id\": 2, \"Queue\": [{\"a\": \"1\"}" },
            new object[] { "not json" },
            new object[] { "[1, 2, 3]" },
            new object[] { "null" },
            new object[] { "{\"kesh_g_seed\": 5, \"Queue\": {\"a\": \"1\"}}" },
            new object[] { "{\"kesh_g_seed\": 5, \"kesh_s_id\": \"two\", \"Queue\": []}" },
            new object[] { "{\"kesh_g_seed\": 1e20, \"Queue\": []}" },
        };

        [Theory]
        [MemberData(nameof(UnreadableFiles))]
        public void An_unreadable_file_is_kept_aside_and_the_journal_starts_as_without_one(string text)
        {
            File.WriteAllText(KeshPath, text);

            var service = StartService();

            Assert.Single(Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("Kesh.json") && e.Text.Contains("Kesh.json.unreadable"));
            Assert.Equal(text, File.ReadAllText(KeshPath + ".unreadable"));
            Assert.Equal(1, service.Object.SessionID);
            Assert.Empty(service.Object.Queue);

            service.Send(new Dictionary<string, string> { ["event_id"] = "after" });
            Run(2.1f);
            Assert.Equal("after", Http.Sent.Single().BatchRecords().Single().First().Value);
            var kesh = ReadKesh();
            Assert.Equal(1, kesh.GetProperty("kesh_s_id").GetInt32());
            Assert.Empty(QueueOf(kesh));
        }

        public static IEnumerable<object[]> LenientFiles() => new[]
        {
            new object[]
            {
                "{\"kesh_g_seed\": 7, \"kesh_s_seed\": 8, \"kesh_s_id\": 4, \"kesh_a_id\": 9, \"Queue\": [{\"n\": 1, \"b\": true, \"o\": {\"x\": [1, 2]}, \"s\": \"t\"}, null]}",
                new[] { "n=1#is#b=true#is#o={\"x\": [1, 2]}#is#s=t" }, 5, 9,
            },
            new object[]
            {
                "{\"extra\": 1, \"Queue\": [{\"a\": \"1\"}, {\"a\": \"2\"}]}",
                new[] { "a=1", "a=2" }, 1, 1,
            },
        };

        [Theory]
        [MemberData(nameof(LenientFiles))]
        public void Values_that_are_not_text_are_read_as_their_json_text_and_uploaded(string text, string[] records, int sessionId, int actionId)
        {
            File.WriteAllText(KeshPath, text);

            var service = StartService();

            Assert.DoesNotContain(Entries, e => e.Kind == LogKind.Warning);
            Assert.False(File.Exists(KeshPath + ".unreadable"));
            Assert.Equal(sessionId, service.Object.SessionID);
            Assert.Equal(actionId, service.Object.ActionID);
            var sent = Http.Sent.Single().BatchRecords().Select(r => string.Join("#is#", r.Select(p => p.Key + "=" + p.Value)));
            Assert.Equal(records, sent);
        }

        [Fact]
        public void An_empty_file_starts_a_new_installation_state_and_says_so()
        {
            File.WriteAllText(KeshPath, "");

            var service = StartService();

            Assert.Single(Entries, e => e.Kind == LogKind.Warning && e.Text == "[Kesh Service] Kesh.json is empty; the journal starts as without a file.");
            Assert.Equal(1, service.Object.SessionID);
            Assert.Equal(1, service.Object.ActionID);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public async System.Threading.Tasks.Task A_file_read_ahead_at_boot_is_read_again_when_it_changed_since(bool changed)
        {
            File.WriteAllText(KeshPath, "{\"kesh_g_seed\": 5, \"kesh_s_id\": 2, \"kesh_a_id\": 3, \"Queue\": [{\"a\": \"1\"}]}");
            await KeshService.Preload();
            if (changed) File.WriteAllText(KeshPath, "{\"kesh_g_seed\": 6, \"kesh_s_id\": 7, \"kesh_a_id\": 8, \"Queue\": [{\"a\": \"1\"}, {\"a\": \"2\"}]}");
            Http.Reply = _ => FakeReply.Hung();

            var service = StartService();

            Assert.Equal(changed ? 6 : 5, service.Object.GlobalSeed);
            Assert.Equal(changed ? 8 : 3, service.Object.ActionID);
            Assert.Equal(changed ? new[] { "a=1", "a=2" } : new[] { "a=1" }, Http.Sent.Single().BatchRecords().Select(r => string.Join("#is#", r.Select(p => p.Key + "=" + p.Value))));
        }
    }
}
