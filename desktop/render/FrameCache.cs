using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop.Render
{
    /// <summary>
    /// The entries of a GPU cache with the frame each was last used in: at the end of a frame, an
    /// entry unused for more than <c>afterFrames</c> frames is released and dropped. The list of
    /// stale keys is kept between frames, so a frame allocates nothing.
    /// </summary>
    internal sealed class FrameCache<TKey, TEntry> : IDisposable where TKey : notnull
    {
        struct Slot
        {
            public TEntry Entry;
            public long LastUsed;
        }

        readonly Dictionary<TKey, Slot> _slots;
        readonly int _afterFrames;
        readonly Action<TEntry> _release;
        readonly List<TKey> _stale = new List<TKey>();
        long _frame;

        /// <param name="release">Frees what an entry holds, before it leaves the cache.</param>
        public FrameCache(int afterFrames, Action<TEntry> release, IEqualityComparer<TKey>? keys = null)
        {
            _slots = new Dictionary<TKey, Slot>(keys);
            _afterFrames = afterFrames;
            _release = release;
        }

        public int Count => _slots.Count;

        /// <summary>The entry for <paramref name="key"/>, marked as used in this frame.</summary>
        public bool TryUse(TKey key, out TEntry entry) => TryFind(key, true, out entry);

        /// <summary>The entry for <paramref name="key"/>, leaving its last use as it was.</summary>
        public bool TryGet(TKey key, out TEntry entry) => TryFind(key, false, out entry);

        /// <summary>Adds an entry, used in this frame.</summary>
        public void Add(TKey key, TEntry entry) => _slots.Add(key, new Slot { Entry = entry, LastUsed = _frame });

        bool TryFind(TKey key, bool use, out TEntry entry)
        {
            ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(_slots, key);
            if (Unsafe.IsNullRef(ref slot))
            {
                entry = default!;
                return false;
            }
            if (use) slot.LastUsed = _frame;
            entry = slot.Entry;
            return true;
        }

        /// <summary>Ends a frame: entries unused for more than the given frames are released and dropped.</summary>
        public void EndFrame()
        {
            _frame++;
            foreach (var pair in _slots)
                if (_frame - pair.Value.LastUsed > _afterFrames) _stale.Add(pair.Key);
            foreach (var key in _stale)
            {
                _release(_slots[key].Entry);
                _slots.Remove(key);
            }
            _stale.Clear();
        }

        /// <summary>Releases every entry.</summary>
        public void Dispose()
        {
            foreach (var slot in _slots.Values) _release(slot.Entry);
            _slots.Clear();
        }
    }
}
