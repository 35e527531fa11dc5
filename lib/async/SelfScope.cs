using System;
using System.Runtime.CompilerServices;
using Lib.DataFlow;

namespace Lib.Async
{
    /// <summary>Awaiting it gives a routine body its own routine's scope, without suspending.</summary>
    public readonly struct SelfScope
    {
        public SelfScopeAwaiter GetAwaiter() => new SelfScopeAwaiter();
    }

    public sealed class SelfScopeAwaiter : ICriticalNotifyCompletion
    {
        /// <summary>Filled in by the routine builder; only a routine body can await its own scope.</summary>
        public IScope? Value;

        public bool IsCompleted { get; private set; }

        public IScope GetResult() => Value ?? throw new InvalidOperationException("Only a routine body can await its own scope.");

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

        public void OnCompleted(Action continuation)
        {
            continuation();
            IsCompleted = true;
        }
    }
}
