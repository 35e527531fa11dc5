using System.Collections.Generic;
using Desktop.Render;

namespace Desktop.Tests
{
    public sealed class UnusedEvictionTests
    {
        sealed class Entry
        {
            public string Name;
            public long LastUsed;
        }

        [Fact]
        public void Entries_unused_for_more_than_the_limit_are_released_once_and_dropped_and_the_rest_stay()
        {
            var entries = new Dictionary<string, Entry>
            {
                ["old"] = new Entry { Name = "old", LastUsed = 0 },
                ["recent"] = new Entry { Name = "recent", LastUsed = 5 },
            };
            var released = new List<string>();
            // An entry is released while the cache still holds it.
            var eviction = new UnusedEviction<string, Entry>(entries, 300, e => e.LastUsed,
                e => released.Add(entries.ContainsValue(e) ? e.Name : e.Name + " after it was dropped"));

            eviction.Evict(300);
            Assert.Empty(released);
            Assert.Equal(2, entries.Count);

            eviction.Evict(301);
            Assert.Equal(new[] { "old" }, released);
            Assert.Equal(new[] { "recent" }, entries.Keys);

            entries["recent"].LastUsed = 400;
            eviction.Evict(700);
            Assert.Equal(new[] { "old" }, released);
            eviction.Evict(701);
            Assert.Equal(new[] { "old", "recent" }, released);
            Assert.Empty(entries);
        }
    }
}
