using System;
using System.Runtime.CompilerServices;
using Lib.DataFlow;
using Lib.Utility;

namespace Lib.Async
{
    /// <summary>Wait for the next signal of a stream.</summary>
    public sealed class SubAwaiter : ICriticalNotifyCompletion, IBreakableAwaiter
    {
        Action _continuation;
        Option<Exception> _exception;

        SubAwaiter() { _continuation = ActionEmpty.Empty; }

        public bool IsCompleted { get; private set; }

        public static SubAwaiter New(ISub aw)
        {
            var awaiter = new SubAwaiter();
            aw.OnNextOnce(awaiter._Dispose);
            return awaiter;
        }

        void _Dispose()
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
            _Dispose();
        }
    }

    /// <summary>Wait for the next value of a stream of T.</summary>
    public sealed class SubAwaiter<T> : ICriticalNotifyCompletion, IBreakableAwaiter
    {
        Action _continuation;
        Option<Exception> _exception;
        Option<T> _result;

        public SubAwaiter(ISub<T> s)
        {
            _continuation = ActionEmpty.Empty;
            s.OnNextOnce(OneOff);
        }

        public bool IsCompleted { get; private set; }

        void OneOff(T value)
        {
            _result = value;
            _Dispose();
        }

        void _Dispose()
        {
            IsCompleted = true;
            RoutineUtils.MoveNextAndClear(ref _continuation);
        }

        public T GetResult()
        {
            if (_exception.TryGet(out var e)) throw e;
            return _result.ValueOr(default);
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
