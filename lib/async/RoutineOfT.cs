using System;
using System.Runtime.CompilerServices;
using Lib.DataFlow;
using Lib.Utility;

namespace Lib.Async
{
    /// <summary>One run of a resumable function with a result of type T.</summary>
    [AsyncMethodBuilder(typeof(RoutineBuilder<>))]
    public sealed class Routine<T> : IDisposable
    {
        // The scope and the error scope; their owner, told when they end, is the builder (RoutineBuilder<T>).
        internal readonly ScopeStack _own;
        internal readonly CatchStack PubErr;
        internal Action _moveAllAwaiters;
        internal bool _isCompleted;
        internal Option<T> _res;

        internal Routine()
        {
            _moveAllAwaiters = ActionEmpty.Empty;
            // Told last when the scope or the error scope ends, as callbacks registered first would be.
            PubErr = new CatchStack(out _);
            _own = new ScopeStack();
        }

        internal IDisposable _dispose => _own;
        internal IErrorScope<Exception> _onErr => PubErr;

        public bool IsCompleted => _isCompleted;

        public Awaiter GetAwaiter() => new Awaiter(this);

        /// <summary>Stops the routine by ending its scope.</summary>
        public void Dispose() => _dispose?.Dispose();

        // After everything registered on the error scope, as a handler registered first would run.
        internal void EndedOnError() => _dispose.Dispose();

        // After everything registered on the scope, as a callback registered first would run.
        internal void Ended()
        {
            _isCompleted = true;
            RoutineUtils.MoveNextAndClear(ref _moveAllAwaiters);
            _dispose.Dispose();
        }

        internal void AddAwaiter(Action resume) =>
            _moveAllAwaiters = ReferenceEquals(_moveAllAwaiters, ActionEmpty.Empty) ? resume : _moveAllAwaiters + resume;

        public sealed class Awaiter : ICriticalNotifyCompletion, IBreakableAwaiter
        {
            readonly Routine<T> _awaitableTask;
            Action _continuation;
            Option<Exception> _exception;
            // Set once this wait is over; a finished wait is exempt from the break, so that a body
            // that resumed and then ended does not stop the routine it awaited for its other awaiters.
            bool _finished;

            internal Awaiter(Routine<T> routine)
            {
                _awaitableTask = routine;
                _continuation = ActionEmpty.Empty;
                routine._onErr.OnDispose(_DisposeWith);
                routine.AddAwaiter(Resume);
            }

            public bool IsCompleted => _awaitableTask._isCompleted;

            public T? GetResult()
            {
                if (_exception.TryGet(out var e))
                {
                    if (e is RoutineStoppedException) throw e;
                    throw new RoutineFailedException(e);
                }
                return _awaitableTask._res.TryGet(out var result) ? result : default;
            }

            public void OnCompleted(Action continuation)
            {
                if (_awaitableTask._isCompleted) continuation();
                else _continuation = continuation;
            }

            public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

            public void Break(Exception e)
            {
                if (_exception.HasValue || _finished) return;
                _exception = e;
                _awaitableTask.PubErr.DisposeWith(e);
                RoutineUtils.MoveNextAndClear(ref _continuation);
            }

            void _DisposeWith(Exception err)
            {
                _finished = true;
                _exception = err;
                RoutineUtils.MoveNextAndClear(ref _continuation);
            }

            void Resume()
            {
                _finished = true;
                RoutineUtils.MoveNextAndClear(ref _continuation);
            }
        }
    }
}
