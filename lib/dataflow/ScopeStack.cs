using System;
using System.Collections.Generic;
using Lib.Pooling;

namespace Lib.DataFlow
{
    /// <summary>
    /// The main scope: callbacks run newest first when it ends. Its set and the list used while
    /// ending come from shared pools, so making and ending scopes allocates no collections. The
    /// owner may be told last of all (<see cref="Owner"/>), as a callback registered first would be.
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

        /// <summary>
        /// Told after every callback when the scope ends (what a routine does when its scope ends). Held by
        /// the scope's pooled set, so that scopes without one are no larger; set it while the scope is open.
        /// </summary>
        internal IEndOwner? Owner
        {
            get => _set?.Owner;
            set
            {
                if (_set != null) _set.Owner = value;
            }
        }

        /// <summary>
        /// Registered (and moved to the newest place) like a callback, it tells the <see cref="Owner"/> when the
        /// ending reaches it: a routine marks its newest suspension so, without a callback of its own.
        /// </summary>
        internal static readonly Action OWNER_MARK = static () => { };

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

        /// <summary>Moves <paramref name="dispose"/> (registering it when it is not there) to the newest place; runs it at once once ended.</summary>
        internal void MoveToNewest(Action dispose)
        {
            if (_set == null) dispose();
            else _set.MoveToNewest(dispose);
        }

        public void Dispose()
        {
            var set = _set;
            if (set == null) return;
            _set = null;
            var owner = set.Owner;
            // None or one callback (a routine's mark, a single subscription): no list to copy it into.
            if (set.Count <= 1)
            {
                var single = set.Single();
                HashSetPool.Release(ref set);
                if (single != null)
                {
                    if (ReferenceEquals(single, OWNER_MARK)) owner?.AtMark();
                    else single();
                }
                owner?.Ended();
                return;
            }
            var list = ListPool.Get();
            try
            {
                set.CopyTo(list);
                HashSetPool.Release(ref set);
                for (var i = list.Count - 1; i >= 0; i--)
                {
                    var callback = list[i];
                    if (ReferenceEquals(callback, OWNER_MARK)) owner?.AtMark();
                    else callback();
                }
            }
            finally
            {
                ListPool.Release(ref list);
            }
            owner?.Ended();
        }
    }
}
