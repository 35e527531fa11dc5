using System;
using System.Runtime.CompilerServices;
using Lib.DataFlow;
using Lib.Utility;

namespace Lib.Async
{
    /// <summary>
    /// Wait for the next signal of a stream. The awaiter is itself the scope of its one-shot
    /// subscription: once the wait is over it reports Completed, so the stream drops it.
    /// A body that resumed from a signal and awaits the same stream again, still inside that
    /// signal's delivery, gets the same awaiter back: its entry is still the one being served,
    /// so subscribing it again keeps it in its place, and the wait costs no allocation.
    /// </summary>
    public sealed class SubAwaiter : ICriticalNotifyCompletion, IBreakableAwaiter, IScope
    {
        // The awaiter whose signal is resuming a body right now, until some await takes it back.
        static SubAwaiter? _resuming;

        readonly ISub _source;
        readonly Action _signalled;
        Action _continuation;
        Option<Exception> _exception;
        Action _onDispose = ActionEmpty.Empty;

        SubAwaiter(ISub source)
        {
            _source = source;
            _signalled = Signalled;
            _continuation = ActionEmpty.Empty;
        }

        public bool IsCompleted { get; private set; }

        public static SubAwaiter New(ISub aw)
        {
            var again = _resuming;
            if (again != null && ReferenceEquals(again._source, aw))
            {
                _resuming = null;
                // Its entry is the one being served: subscribing the same pair again leaves it there.
                aw.OnNext(again._signalled, again);
                again.IsCompleted = false;
                again._exception = default;
                return again;
            }
            var awaiter = new SubAwaiter(aw);
            aw.OnNext(awaiter._signalled, awaiter);
            return awaiter;
        }

        void Signalled()
        {
            if (IsCompleted) return;
            var outer = _resuming;
            _resuming = this;
            try
            {
                _Dispose();
            }
            finally
            {
                _resuming = outer;
            }
        }

        void _Dispose()
        {
            if (IsCompleted) return;
            IsCompleted = true;
            // Taken out first: the resumed body may start its next wait on this same awaiter.
            var onDispose = _onDispose;
            _onDispose = ActionEmpty.Empty;
            RoutineUtils.MoveNextAndClear(ref _continuation);
            onDispose();
        }

        bool IScope.Completed => IsCompleted;

        void IScope.OnDispose(Action dispose)
        {
            if (IsCompleted) dispose();
            else _onDispose = dispose;
        }

        void IScope.Unsubscribe(Action dispose)
        {
            if (!IsCompleted && _onDispose.Equals(dispose)) _onDispose = ActionEmpty.Empty;
        }

        public void GetResult()
        {
            if (_exception.TryGet(out var e)) throw e;
        }

        public void OnCompleted(Action continuation)
        {
            if (IsCompleted) continuation();
            else _continuation = continuation;
        }

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

        public void Break(Exception e)
        {
            if (_exception.HasValue) return;
            _exception = e;
            _Dispose();
        }
    }

    /// <summary>Wait for the next value of a stream of T; like <see cref="SubAwaiter"/>, it is the scope of its own subscription.</summary>
    public sealed class SubAwaiter<T> : ICriticalNotifyCompletion, IBreakableAwaiter, IScope
    {
        Action _continuation;
        Option<Exception> _exception;
        Option<T> _result;
        Action _onDispose = ActionEmpty.Empty;

        public SubAwaiter(ISub<T> s)
        {
            _continuation = ActionEmpty.Empty;
            s.OnNext(OneOff, this);
        }

        public bool IsCompleted { get; private set; }

        void OneOff(T value)
        {
            if (IsCompleted) return;
            _result = value;
            _Dispose();
        }

        void _Dispose()
        {
            if (IsCompleted) return;
            IsCompleted = true;
            RoutineUtils.MoveNextAndClear(ref _continuation);
            RoutineUtils.MoveNextAndClear(ref _onDispose);
        }

        bool IScope.Completed => IsCompleted;

        void IScope.OnDispose(Action dispose)
        {
            if (IsCompleted) dispose();
            else _onDispose = dispose;
        }

        void IScope.Unsubscribe(Action dispose)
        {
            if (!IsCompleted && _onDispose.Equals(dispose)) _onDispose = ActionEmpty.Empty;
        }

        public T? GetResult()
        {
            if (_exception.TryGet(out var e)) throw e;
            return _result.TryGet(out var result) ? result : default;
        }

        public void OnCompleted(Action continuation)
        {
            if (IsCompleted) continuation();
            else _continuation = continuation;
        }

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

        public void Break(Exception e)
        {
            if (_exception.HasValue) return;
            _exception = e;
            _Dispose();
        }
    }

    /// <summary>Wait for the end of a scope.</summary>
    public sealed class ScopeAwaiter : ICriticalNotifyCompletion, IBreakableAwaiter
    {
        Action _continuation;
        Option<Exception> _exception;

        public ScopeAwaiter(IScope scope)
        {
            _continuation = ActionEmpty.Empty;
            scope.OnDispose(Dispose);
        }

        public bool IsCompleted { get; private set; }

        void Dispose()
        {
            IsCompleted = true;
            RoutineUtils.MoveNextAndClear(ref _continuation);
        }

        public void GetResult()
        {
            if (_exception.TryGet(out var e)) throw e;
        }

        public void OnCompleted(Action continuation)
        {
            if (IsCompleted) continuation();
            else _continuation = continuation;
        }

        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

        public void Break(Exception e)
        {
            if (_exception.HasValue) return;
            _exception = e;
            Dispose();
        }
    }
}
