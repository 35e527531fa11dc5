using System;
using System.Collections.Generic;

namespace Lib.DataFlow
{
    /// <summary>
    /// A set of callbacks without equal entries that remembers registration order.
    /// Delegates compare equal when they call the same method on the same target, so a callback
    /// rebuilt from the same target and method finds the registered one. Removal leaves a hole
    /// in the order list; holes are squeezed out once they outnumber the live entries, so a
    /// long-lived scope that keeps re-registering the same callback stays small.
    /// </summary>
    public sealed class CallbackSet
    {
        readonly List<Action> _order = new List<Action>();
        readonly Dictionary<Action, int> _index = new Dictionary<Action, int>();
        int _holes;

        public int Count => _index.Count;

        public bool Add(Action callback)
        {
            if (_index.ContainsKey(callback)) return false;
            _index.Add(callback, _order.Count);
            _order.Add(callback);
            return true;
        }

        public bool Remove(Action callback)
        {
            if (!_index.Remove(callback, out var at)) return false;
            _order[at] = null;
            _holes++;
            if (_holes > 8 && _holes > _index.Count) Compact();
            return true;
        }

        public bool Contains(Action callback) => _index.ContainsKey(callback);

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
            _index.Clear();
            _holes = 0;
        }

        void Compact()
        {
            var w = 0;
            for (var r = 0; r < _order.Count; r++)
            {
                var a = _order[r];
                if (a == null) continue;
                _order[w] = a;
                _index[a] = w;
                w++;
            }
            _order.RemoveRange(w, _order.Count - w);
            _holes = 0;
        }
    }
}
