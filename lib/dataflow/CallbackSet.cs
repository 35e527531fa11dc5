using System;
using System.Collections.Generic;

namespace Lib.DataFlow
{
    /// <summary>
    /// A set of callbacks without equal entries that remembers registration order. Delegates are
    /// equal when they call the same method on the same target, so a callback rebuilt from the same
    /// target and method finds the registered one. Small sets (the usual case) are searched linearly;
    /// a hash index is built only once a set grows large. Removal leaves a hole in the order list;
    /// holes are squeezed out once they outnumber the live entries.
    /// </summary>
    public sealed class CallbackSet
    {
        const int INDEX_FROM = 16;

        // A removed entry leaves null behind until the next compaction.
        readonly List<Action?> _order = new List<Action?>();
        Dictionary<Action, int>? _index;
        int _count;
        int _holes;

        public int Count => _count;

        public bool Add(Action callback)
        {
            if (IndexOf(callback) >= 0) return false;
            _index?.Add(callback, _order.Count);
            _order.Add(callback);
            _count++;
            if (_index == null && _count > INDEX_FROM) BuildIndex();
            return true;
        }

        public bool Remove(Action callback)
        {
            var at = IndexOf(callback);
            if (at < 0) return false;
            _index?.Remove(callback);
            _order[at] = null;
            _count--;
            _holes++;
            if (_count == 0)
            {
                _order.Clear();
                _holes = 0;
            }
            else if (_holes > 8 && _holes > _count) Compact();
            return true;
        }

        public bool Contains(Action callback) => IndexOf(callback) >= 0;

        /// <summary>Appends the live entries, oldest first.</summary>
        public void CopyTo(List<Action> target)
        {
            for (var i = 0; i < _order.Count; i++)
            {
                var a = _order[i];
                if (a != null) target.Add(a);
            }
        }

        public void Clear()
        {
            _order.Clear();
            _index = null;
            _count = 0;
            _holes = 0;
        }

        int IndexOf(Action callback)
        {
            if (_index != null) return _index.TryGetValue(callback, out var at) ? at : -1;
            // Newest first: re-registering the callback that was registered last is the common case.
            for (var i = _order.Count - 1; i >= 0; i--)
                if (Same(_order[i], callback)) return i;
            return -1;
        }

        static bool Same(Action? a, Action b)
        {
            if (a == null) return false;
            if (ReferenceEquals(a, b)) return true;
            // Cheap checks first: the full delegate comparison is slow when only the method differs.
            return ReferenceEquals(a.Target, b.Target) && a.GetType() == b.GetType() && a.Equals(b);
        }

        void BuildIndex()
        {
            _index = new Dictionary<Action, int>();
            for (var i = 0; i < _order.Count; i++)
            {
                var a = _order[i];
                if (a != null) _index[a] = i;
            }
        }

        void Compact()
        {
            var w = 0;
            for (var r = 0; r < _order.Count; r++)
            {
                var a = _order[r];
                if (a == null) continue;
                _order[w] = a;
                if (_index != null) _index[a] = w;
                w++;
            }
            _order.RemoveRange(w, _order.Count - w);
            _holes = 0;
        }
    }
}
