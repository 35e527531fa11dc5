using System;

namespace Lib.DataFlow
{
    /// <summary>A scope with a fixed state: it never runs what is registered on it.</summary>
    public sealed class ScopeNever : IScope
    {
        // Both shared instances report an ended scope: a subscription bound to either is dropped.
        public static readonly ScopeNever Never = new ScopeNever(true);
        public static readonly ScopeNever Already = new ScopeNever(true);

        public ScopeNever(bool completed) { Completed = completed; }

        public bool Completed { get; }
        public void OnDispose(Action dispose) { }
        public void Unsubscribe(Action dispose) { }
    }
}
