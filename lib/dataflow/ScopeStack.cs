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

        CallbackSet _set;
        bool _disposed;

        public ScopeStack()
        {
            _set = HashSetPool.Get();
            _disposed = false;
        }

        public bool Completed => _disposed;

        public void OnDispose(Action dispose)
        {
            if (_disposed)
            {
                dispose();
                return;
            }
            _set.Add(dispose);
        }

        public void Unsubscribe(Action dispose)
        {
            if (_disposed) return;
            _set.Remove(dispose);
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            var list = ListPool.Get();
            try
            {
                _set.CopyTo(list);
                HashSetPool.Release(ref _set);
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
