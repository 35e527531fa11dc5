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
        internal readonly IScope _scope;
        internal readonly IDisposable PubDispose;
        internal readonly IDisposeWith<Exception> StopImmediately;
        internal readonly IErrorScope<Exception> _onErr;
        internal Action _moveAllAwaiters;
        internal bool _isCompleted;

        internal Routine()
        {
            _moveAllAwaiters = ActionEmpty.Empty;
            StopImmediately = new CatchStack(out _onErr);
            PubDispose = React.Scope(out _scope);
            _scope.OnDispose(InnerDispose);
            _onErr.OnDispose(EndScopeOnError);
        }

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

        void EndScopeOnError(Exception _) => PubDispose.Dispose();

        void InnerDispose()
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
