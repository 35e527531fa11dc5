using System;
using System.Runtime.CompilerServices;
using Lib.DataFlow;
using Lib.Utility;

namespace Lib.Async
{
    /// <summary>
    /// One run of a resumable function without a result. It has its own scope, which ends when the
    /// body returns, fails or is stopped; disposing the routine stops the body at its pending await.
    /// </summary>
    [AsyncMethodBuilder(typeof(RoutineBuilder))]
    public sealed class Routine : IDisposable
    {
        // The routine's scope and error scope, each seen through two faces. Their owner, told when
        // they end, is the routine's builder (RoutineBuilder), which hands it to Ended and EndedOnError.
        internal readonly ScopeStack _own;
        internal readonly CatchStack _errors;
        internal Action _moveAllAwaiters;
        internal bool _isCompleted;

        internal Routine()
        {
            _moveAllAwaiters = ActionEmpty.Empty;
            _errors = new CatchStack(out _);
            _own = new ScopeStack();
        }

        internal IDisposable PubDispose => _own;
        internal IDisposeWith<Exception> StopImmediately => _errors;
        internal IErrorScope<Exception> _onErr => _errors;

        public bool IsCompleted => _isCompleted;

        /// <summary>Awaiting it gives the calling routine's own scope.</summary>
        public static Lib.Async.SelfScope SelfScope() => default;

        public Awaiter GetAwaiter() => new Awaiter(this);

        /// <summary>Stops the routine; awaiters receive <see cref="RoutineStoppedException"/>.</summary>
        public void Dispose()
        {
            StopImmediately.DisposeWith(RoutineStoppedException.Empty);
            PubDispose.Dispose();
        }

        // After everything registered on the error scope, as a handler registered first would run.
        internal void EndedOnError() => PubDispose.Dispose();

        // After everything registered on the scope, as a callback registered first would run.
        internal void Ended()
        {
            _isCompleted = true;
            PubDispose.Dispose();
            RoutineUtils.MoveNextAndClear(ref _moveAllAwaiters);
        }

        internal void AddAwaiter(Action resume) =>
            _moveAllAwaiters = ReferenceEquals(_moveAllAwaiters, ActionEmpty.Empty) ? resume : _moveAllAwaiters + resume;

        public sealed class Awaiter : ICriticalNotifyCompletion, IBreakableAwaiter
        {
            readonly Routine _awaitableTask;
            Action _continuation;
            Option<Exception> _exception;
            // Set once this wait is over; a finished wait is exempt from the break, so that a body
            // that resumed and then ended does not stop the routine it awaited for its other awaiters.
            bool _finished;

            internal Awaiter(Routine routine)
            {
                _awaitableTask = routine;
                _continuation = ActionEmpty.Empty;
                routine._onErr.OnDispose(_DisposeWith);
                routine.AddAwaiter(Resume);
            }

            public bool IsCompleted => _awaitableTask._isCompleted;

            public void GetResult()
            {
                if (!_exception.TryGet(out var e)) return;
                if (e is RoutineStoppedException) throw e;
                throw new RoutineFailedException(e);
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
                _awaitableTask.StopImmediately.DisposeWith(e);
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
