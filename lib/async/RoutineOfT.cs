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
        internal readonly IScope Scope;
        internal readonly IDisposable _dispose;
        internal readonly CatchStack PubErr;
        internal readonly IErrorScope<Exception> _onErr;
        internal Action _moveAllAwaiters;
        internal bool _isCompleted;
        internal Option<T> _res;

        internal Routine()
        {
            _moveAllAwaiters = ActionEmpty.Empty;
            PubErr = new CatchStack(out _onErr);
            _dispose = React.Scope(out Scope);
            Scope.OnDispose(_InnerDispose);
            _onErr.OnDispose(EndScopeOnError);
        }

        public bool IsCompleted => _isCompleted;

        public Awaiter GetAwaiter() => new Awaiter(this);

        /// <summary>Stops the routine by ending its scope.</summary>
        public void Dispose() => _dispose?.Dispose();

        void EndScopeOnError(Exception _) => _dispose.Dispose();

        void _InnerDispose()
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
