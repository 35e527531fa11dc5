using System.Collections.Generic;
using System.IO;
using System.Linq;
using Maps;
using Platform.Hosting;

namespace App.Tests.State
{
    /// <summary>What the loaded record may hold: masks the catalogue has, a user id a link could bring.</summary>
    public class LoadedRecordTests : AppFixture
    {
        static PersistentState Record(int current, int[] owned, int[] fresh) => new PersistentState
        {
            CurrentSet = current,
            ownMasks = new List<int>(owned),
            newMasks = new List<int>(fresh),
            zendarId = "fb:7",
            sessionNumber = 12,
        };

        [Theory]
        // The face index keeps pointing at the same mask; a dropped current mask gives the first.
        [InlineData(3, new[] { 0, 99, 1, 4 }, new int[0], new[] { 0, 1, 4 }, 2, new[] { 99 })]
        [InlineData(1, new[] { 0, -1, 4 }, new int[0], new[] { 0, 4 }, 0, new[] { -1 })]
        [InlineData(2, new[] { 7, 15, 2 }, new[] { 2, 15 }, new[] { 7, 2 }, 1, new[] { 15 })]
        [InlineData(0, new[] { 99, -1 }, new int[0], new[] { 0, 1, 4 }, 0, new[] { 99, -1 })]
        [InlineData(0, new[] { 0, 1 }, new[] { 20 }, new[] { 0, 1 }, 0, new[] { 20 })]
        public void Unknown_ids_are_dropped_and_the_rest_of_the_record_kept(int current, int[] owned, int[] fresh, int[] keptOwned, int keptCurrent, int[] dropped)
        {
            var result = KnownMasks.Keep(Record(current, owned, fresh), 15, out var gone);

            Assert.Equal(keptOwned, result.ownMasks);
            Assert.Equal(keptCurrent, result.CurrentSet);
            Assert.DoesNotContain(result.newMasks, id => id < 0 || id >= 15);
            Assert.Equal(dropped, gone);
            Assert.Equal(("fb:7", 12), (result.zendarId, result.sessionNumber));
            Assert.True(result.Valid());
        }

        [Fact]
        public void A_record_of_known_masks_comes_back_as_it_is()
        {
            var src = Record(1, new[] { 0, 14, 3 }, new[] { 3 });

            var result = KnownMasks.Keep(src, 15, out var gone);

            Assert.Empty(gone);
            Assert.Same(src.ownMasks, result.ownMasks);
            Assert.Same(src.newMasks, result.newMasks);
        }

        [Theory]
        [InlineData("fb:1\\nforged", null)]
        [InlineData("x#os#event_id=forged", null)]
        [InlineData("fb:12345", "fb:12345")]
        public void A_stored_user_id_no_link_could_bring_is_dropped_on_loading(string stored, string kept)
        {
            File.WriteAllText(StatePath, "{\"CurrentSet\":0,\"StateVersion\":0,\"ownMasks\":[0,1,4],\"newMasks\":[],\"zendarId\":\"" + stored + "\",\"sessionNumber\":3}");

            var record = GameState.State.Value;

            Assert.Equal(kept, record.zendarId);
            Assert.Equal(3, record.sessionNumber);
            Assert.Equal(kept == null ? 1 : 0, Driver.Engine.Log.Entries.Count(e => e.Kind == LogKind.Warning && e.Text.Contains("user id that cannot be used")));
        }

        [Fact]
        public void A_stored_user_id_of_a_hundred_thousand_characters_is_dropped_on_loading()
        {
            File.WriteAllText(StatePath, "{\"CurrentSet\":0,\"StateVersion\":0,\"ownMasks\":[0,1,4],\"newMasks\":[],\"zendarId\":\"" + new string('7', 100000) + "\",\"sessionNumber\":3}");

            Assert.Null(GameState.State.Value.zendarId);
            Assert.Contains("\"zendarId\":null", File.ReadAllText(StatePath));
        }
    }
}
