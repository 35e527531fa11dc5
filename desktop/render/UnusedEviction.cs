using System;
using System.Collections.Generic;

namespace Desktop.Render
{
    /// <summary>
    /// Frees what a GPU cache has not drawn for a while: an entry whose last use lies more than
    /// <c>afterFrames</c> frames back is released and dropped from the cache's dictionary. The list of
    /// stale keys is kept between frames, so a frame allocates nothing.
    /// </summary>
    internal sealed class UnusedEviction<TKey, TEntry>
    {
        readonly Dictionary<TKey, TEntry> _entries;
        readonly int _afterFrames;
        readonly Func<TEntry, long> _lastUsed;
        readonly Action<TEntry> _release;
        readonly List<TKey> _stale = new List<TKey>();

        /// <param name="lastUsed">The frame an entry was last used in.</param>
        /// <param name="release">Frees what an entry holds, before it leaves the dictionary.</param>
        public UnusedEviction(Dictionary<TKey, TEntry> entries, int afterFrames, Func<TEntry, long> lastUsed, Action<TEntry> release)
        {
            _entries = entries;
            _afterFrames = afterFrames;
            _lastUsed = lastUsed;
            _release = release;
        }

        /// <summary>Releases and drops the entries unused for more than the given frames before <paramref name="frame"/>.</summary>
        public void Evict(long frame)
        {
            foreach (var pair in _entries)
                if (frame - _lastUsed(pair.Value) > _afterFrames) _stale.Add(pair.Key);
            foreach (var key in _stale)
            {
                _release(_entries[key]);
                _entries.Remove(key);
            }
            _stale.Clear();
        }
    }
}
