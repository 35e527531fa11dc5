using System;
using System.Collections.Generic;
using Lib.Pooling;

namespace Lib.DataFlow
{
    /// <summary>
    /// The main scope: callbacks run newest first when it ends. Its set and the list used while
    /// ending come from shared pools, so making and ending scopes allocates no collections.
    /// </summary>
    public sealed class ScopeStack : IDisposable, IScope
    {
        internal static readonly Pool<CallbackSet> HashSetPool =
            new Pool<CallbackSet>(() => new CallbackSet(), s => s.Clear());

        internal static readonly Pool<List<Action>> ListPool =
            new Pool<List<Action>>(() => new List<Action>(), l => l.Clear());

        // Goes back to the pool, and the field to null, when the scope ends.
        CallbackSet? _set;

        public ScopeStack()
        {
            _set = HashSetPool.Get();
        }

        public bool Completed => _set == null;

        public void OnDispose(Action dispose)
        {
            if (_set == null)
            {
                dispose();
                return;
            }
            _set.Add(dispose);
        }

        public void Unsubscribe(Action dispose) => _set?.Remove(dispose);

        public void Dispose()
        {
            var set = _set;
            if (set == null) return;
            _set = null;
            var list = ListPool.Get();
            try
            {
                set.CopyTo(list);
                HashSetPool.Release(ref set);
                for (var i = list.Count - 1; i >= 0; i--)
                    list[i]();
            }
            finally
            {
                ListPool.Release(ref list);
            }
        }
    }
}
