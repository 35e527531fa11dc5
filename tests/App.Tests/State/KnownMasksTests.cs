using System.Collections.Generic;
using Maps;

namespace App.Tests.State
{
    public class KnownMasksTests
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
    }
}
