using System.Collections.Generic;
using System.Linq;
using Lib.Utility;
using Maps;

namespace App.Tests.State
{
    public class PersistentStateTests : AppFixture
    {
        [Theory]
        [InlineData(0, 0, 3, true)]
        [InlineData(2, 0, 3, true)]
        [InlineData(3, 0, 3, false)]
        [InlineData(-1, 0, 3, false)]
        [InlineData(0, 1, 3, false)]
        [InlineData(0, 0, 0, false)]
        public void Valid_requires_a_face_index_inside_the_owned_list_and_the_current_version(int current, int version, int owned, bool valid)
        {
            var s = new PersistentState { CurrentSet = current, StateVersion = version, ownMasks = Enumerable.Range(0, owned).ToList() };
            Assert.Equal(valid, s.Valid());
            Assert.False(PersistentState.Test().Valid());
        }

        [Fact]
        public void With_replaces_only_given_fields_and_shares_lists()
        {
            var src = PersistentState.Default();
            src.zendarId = "fb:1";

            var same = src.With();
            var changed = src.With(CurrentSet: 2, zendarId: (string)null, ownMasks: (List<int>)null, sessionNumber: 9);

            Assert.Same(src.ownMasks, same.ownMasks);
            Assert.Same(src.newMasks, same.newMasks);
            Assert.Equal(2, changed.CurrentSet);
            Assert.Equal("fb:1", changed.zendarId);
            Assert.Same(src.ownMasks, changed.ownMasks);
            Assert.Equal(9, changed.sessionNumber);
        }

        [Fact]
        public void With_on_a_negative_face_index_logs_tst_and_still_copies()
        {
            var src = PersistentState.Default();
            src.CurrentSet = -1;
            var copy = src.With(sessionNumber: 1);
            Assert.Equal(-1, copy.CurrentSet);
            Assert.Contains("tst", Log.Entries.Select(e => e.Text));
        }

        [Fact]
        public void Default_makes_new_lists_every_time()
        {
            Assert.NotSame(PersistentState.Default().ownMasks, PersistentState.Default().ownMasks);
        }
    }
}
