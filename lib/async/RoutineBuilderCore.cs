using System;
using System.Runtime.CompilerServices;
using Lib.DataFlow;
using Lib.Hosting;

namespace Lib.Async
{
    /// <summary>
    /// What both routine builders share: eager start of one boxed body, and suspension on the
    /// runtime's awaiters with the break action moved to the newest place on the routine's scope.
    /// </summary>
    public abstract class RoutineBuilderCore : IEndOwner, IEndOwner<Exception>
    {
        Action _continuation = ActionEmpty.Empty;
        IBreakableAwaiter? _innerAwaiter;
        IAsyncStateMachine? _body;

        internal abstract ScopeStack RoutineScope { get; }

        // The routine's scope and error scope tell the builder: it hands the ends to its routine and
        // breaks the pending wait when the scope's ending reaches the mark of the newest suspension.
        void IEndOwner.Ended() => RoutineEnded();
        void IEndOwner.AtMark() => BreakInner();
        void IEndOwner<Exception>.Ended(Exception _) => RoutineEndedOnError();

        private protected abstract void RoutineEnded();
        private protected abstract void RoutineEndedOnError();

        public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
        {
            // Boxed once: every resumption continues this same body object.
            _body = stateMachine;
            _continuation = Resume;
            Resume();
        }

        public void SetStateMachine(IAsyncStateMachine stateMachine)
        {
            _body = stateMachine;
            _continuation = Resume;
        }

        // A finished wait is exempt from the break: its awaiter may already serve another wait.
        void Resume()
        {
            _innerAwaiter = null;
            _body?.MoveNext();
        }

        public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
            where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
            Suspend(awaiter);

        public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
            where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
            Suspend(awaiter);

        void Suspend<TAwaiter>(TAwaiter awaiter) where TAwaiter : INotifyCompletion
        {
            if (awaiter == null) return;
            if (awaiter is IBreakableAwaiter breakable)
            {
                awaiter.OnCompleted(_continuation);
                _innerAwaiter = breakable;
                ReorderBreak();
            }
            else if (awaiter is SelfScopeAwaiter self)
            {
                self.Value = RoutineScope;
                self.OnCompleted(_continuation);
            }
            else
            {
                Host.Log.Warning("A routine awaited " + awaiter.GetType().Name + ", which never resumes a routine.");
            }
        }

        // The routine's scope tells the routine, and the routine this builder, when its ending reaches
        // the mark: moved to the newest place at each suspension, it breaks the wait before anything
        // the body registered earlier ends.
        void ReorderBreak()
        {
            var scope = RoutineScope;
            // Ended already: a registration would run at once, and so does the break.
            if (scope.Completed)
            {
                BreakInner();
                return;
            }
            scope.MoveToNewest(ScopeStack.OWNER_MARK);
        }

        void BreakInner() => _innerAwaiter?.Break(RoutineStoppedException.Empty);

        /// <summary>Logs and publishes a failure; a stop is neither.</summary>
        internal static void ReportFailure(Exception e)
        {
            if (e is RoutineStoppedException) return;
            Host.Log.Exception(e);
            SchPub.PubError?.Next(e);
        }
    }

    public sealed class RoutineBuilder : RoutineBuilderCore
    {
        RoutineBuilder()
        {
            Task = new Routine();
            Task._own.Owner = this;
            Task._errors.Owner = this;
        }

        private protected override void RoutineEnded() => Task.Ended();
        private protected override void RoutineEndedOnError() => Task.EndedOnError();

        public Routine Task { get; }

        internal override ScopeStack RoutineScope => Task._own;

        public static RoutineBuilder Create() => new RoutineBuilder();

        // These forwarders must stay: the compiler looks for the builder methods on the builder type
        // itself and does not find the ones the base class declares.
        public new void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
            base.Start(ref stateMachine);

        public new void SetStateMachine(IAsyncStateMachine stateMachine) => base.SetStateMachine(stateMachine);

        public new void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
            where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
            base.AwaitOnCompleted(ref awaiter, ref stateMachine);

        public new void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
            where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
            base.AwaitUnsafeOnCompleted(ref awaiter, ref stateMachine);

        public void SetResult() => Task.PubDispose.Dispose();

        public void SetException(Exception e)
        {
            Task.StopImmediately.DisposeWith(e);
            ReportFailure(e);
        }
    }

    public sealed class RoutineBuilder<T> : RoutineBuilderCore
    {
        RoutineBuilder()
        {
            Task = new Routine<T>();
            Task._own.Owner = this;
            Task.PubErr.Owner = this;
        }

        private protected override void RoutineEnded() => Task.Ended();
        private protected override void RoutineEndedOnError() => Task.EndedOnError();

        public Routine<T> Task { get; }

        internal override ScopeStack RoutineScope => Task._own;

        public static RoutineBuilder<T> Create() => new RoutineBuilder<T>();

        // These forwarders must stay: the compiler looks for the builder methods on the builder type
        // itself and does not find the ones the base class declares.
        public new void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
            base.Start(ref stateMachine);

        public new void SetStateMachine(IAsyncStateMachine stateMachine) => base.SetStateMachine(stateMachine);

        public new void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
            where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
            base.AwaitOnCompleted(ref awaiter, ref stateMachine);

        public new void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
            where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
            base.AwaitUnsafeOnCompleted(ref awaiter, ref stateMachine);

        public void SetResult(T result)
        {
            Task._res = result;
            Task._dispose.Dispose();
        }

        public void SetException(Exception e)
        {
            Task.PubErr.DisposeWith(e);
            ReportFailure(e);
        }
    }
}
