using System.Collections.Generic;
using Desktop.Render;

namespace Desktop.Tests
{
    public sealed class FrameCacheTests
    {
        static void EndFrames(FrameCache<string, string> cache, int frames)
        {
            for (var i = 0; i < frames; i++) cache.EndFrame();
        }

        [Fact]
        public void Entries_unused_for_more_than_the_limit_are_released_once_and_dropped_and_used_ones_stay()
        {
            var released = new List<string>();
            FrameCache<string, string> cache = null;
            // An entry is released while the cache still holds it.
            cache = new FrameCache<string, string>(300, e => released.Add(cache.TryGet(e, out _) ? e : e + " after it was dropped"));
            cache.Add("old", "old");
            EndFrames(cache, 5);
            cache.Add("recent", "recent");

            EndFrames(cache, 295);
            Assert.Empty(released);
            Assert.Equal(2, cache.Count);

            cache.EndFrame();
            Assert.Equal(new[] { "old" }, released);
            Assert.True(cache.TryGet("recent", out _));

            // A use moves the last use on; a look without use leaves it where it was.
            Assert.True(cache.TryUse("recent", out var entry));
            Assert.Equal("recent", entry);
            EndFrames(cache, 100);
            Assert.True(cache.TryGet("recent", out _));
            EndFrames(cache, 200);
            Assert.Equal(new[] { "old" }, released);
            cache.EndFrame();
            Assert.Equal(new[] { "old", "recent" }, released);
            Assert.Equal(0, cache.Count);
        }

        [Fact]
        public void Dispose_releases_every_entry()
        {
            var released = new List<string>();
            var cache = new FrameCache<string, string>(300, released.Add);
            cache.Add("a", "a");
            cache.Add("b", "b");

            cache.Dispose();

            Assert.Equal(new[] { "a", "b" }, released);
            Assert.Equal(0, cache.Count);
        }
    }
}
