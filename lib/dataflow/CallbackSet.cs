using System;
using System.Collections.Generic;
using System.Reflection;

namespace Lib.DataFlow
{
    /// <summary>
    /// A set of callbacks without equal entries that remembers registration order. Delegates are
    /// equal when they call the same method on the same target, so a callback rebuilt from the same
    /// target and method finds the registered one. Small sets (the usual case) are searched linearly;
    /// a hash index is built only once a set grows large. Removal leaves a hole in the order list,
    /// except at its end; holes are squeezed out once they outnumber the live entries.
    /// Telling apart two delegates on the same target by <see cref="Delegate.Equals(object)"/> is slow
    /// whenever their methods differ (static callbacks all share the target null), so each entry keeps
    /// its method, looked up the first time another callback on its target is compared with it.
    /// </summary>
    public sealed class CallbackSet
    {
        const int INDEX_FROM = 16;

        // A removed entry leaves null behind until the next compaction.
        readonly List<Action?> _order = new List<Action?>();
        // The method of the entry at the same position, once known.
        readonly List<MethodInfo?> _methods = new List<MethodInfo?>();
        Dictionary<Action, int>? _index;
        int _count;
        int _holes;

        public int Count => _count;

        public bool Add(Action callback)
        {
            if (IndexOf(callback, out var method) >= 0) return false;
            _index?.Add(callback, _order.Count);
            _order.Add(callback);
            _methods.Add(method);
            _count++;
            if (_index == null && _count > INDEX_FROM) BuildIndex();
            return true;
        }

        public bool Remove(Action callback)
        {
            var at = IndexOf(callback, out _);
            if (at < 0) return false;
            _index?.Remove(callback);
            _count--;
            if (at == _order.Count - 1)
            {
                // The newest entry (a callback moved to the newest place goes out and back in here)
                // leaves no hole, and neither do the holes it had in front of it.
                _order.RemoveAt(at);
                _methods.RemoveAt(at);
                while (_order.Count > 0 && _order[_order.Count - 1] == null)
                {
                    _order.RemoveAt(_order.Count - 1);
                    _methods.RemoveAt(_methods.Count - 1);
                    _holes--;
                }
                return true;
            }
            _order[at] = null;
            _methods[at] = null;
            _holes++;
            if (_count == 0)
            {
                _order.Clear();
                _methods.Clear();
                _holes = 0;
            }
            else if (_holes > 8 && _holes > _count) Compact();
            return true;
        }

        public bool Contains(Action callback) => IndexOf(callback, out _) >= 0;

        /// <summary>Puts <paramref name="callback"/> in the newest place, as a removal and an addition do, looking it up once.</summary>
        internal void MoveToNewest(Action callback)
        {
            // The newest already (a routine that registers nothing between its waits): nothing to do.
            var last = _order.Count - 1;
            if (last >= 0 && ReferenceEquals(_order[last], callback)) return;
            Remove(callback);
            Add(callback);
        }

        /// <summary>The one live entry of a set of one; null otherwise.</summary>
        internal Action? Single()
        {
            if (_count != 1) return null;
            for (var i = _order.Count - 1; i >= 0; i--)
                if (_order[i] != null) return _order[i];
            return null;
        }

        /// <summary>Appends the live entries, oldest first.</summary>
        public void CopyTo(List<Action> target)
        {
            for (var i = 0; i < _order.Count; i++)
            {
                var a = _order[i];
                if (a != null) target.Add(a);
            }
        }

        /// <summary>The owner of the scope the set serves (<see cref="ScopeStack.Owner"/>): kept here, as the set is, not in every scope.</summary>
        internal IEndOwner? Owner;

        public void Clear()
        {
            Owner = null;
            _order.Clear();
            _methods.Clear();
            _index = null;
            _count = 0;
            _holes = 0;
        }

        // The method of the callback comes back when it had to be looked up, for the new entry to keep.
        int IndexOf(Action callback, out MethodInfo? method)
        {
            method = null;
            if (_index != null) return _index.TryGetValue(callback, out var at) ? at : -1;
            var target = callback.Target;
            var kind = callback.GetType();
            // Newest first: re-registering the callback that was registered last is the common case.
            for (var i = _order.Count - 1; i >= 0; i--)
            {
                var a = _order[i];
                if (a == null) continue;
                if (ReferenceEquals(a, callback)) return i;
                if (!ReferenceEquals(a.Target, target) || a.GetType() != kind) continue;
                method ??= callback.Method;
                var known = _methods[i];
                if (known == null) _methods[i] = known = a.Method;
                // Another method: not equal. The same one: equal unless they are combined delegates.
                if (ReferenceEquals(known, method) && a.Equals(callback)) return i;
            }
            return -1;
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
                _methods[w] = _methods[r];
                if (_index != null) _index[a] = w;
                w++;
            }
            _order.RemoveRange(w, _order.Count - w);
            _methods.RemoveRange(w, _methods.Count - w);
            _holes = 0;
        }
    }
}
