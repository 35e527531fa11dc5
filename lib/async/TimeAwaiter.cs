using System;
using System.Runtime.CompilerServices;
using Lib.DataFlow;
using Lib.Hosting;
using Lib.Timers;
using Lib.Utility;

namespace Lib.Async
{
    /// <summary>
    /// Wait for a number of seconds of host time, checked at each signal of a channel; the first check
    /// comes at the channel's next signal. The awaiter is itself the scope of its checking subscription,
    /// which ends once the time has run out, so the channel drops it. A body that resumed from the
    /// end of a wait and waits again on the same channel, still inside that check, gets the same
    /// awaiter back: its entry is the one being served, so subscribing it again takes that entry's
    /// place, and the wait costs no allocation.
    /// A broken wait resumes its body at once and keeps checking until its time has run out.
    /// </summary>
    public sealed class TimeAwaiter : ICriticalNotifyCompletion, IBreakableAwaiter, IScope
    {
        // The awaiter whose time ran out and which is resuming a body right now, until a wait takes it back.
        static TimeAwaiter? _resuming;

        readonly ISub _channel;
        readonly Action _check;
        TimeToken _delay;
        bool _checking;
        Action _continuation = ActionEmpty.Empty;
        Option<Exception> _exception;
        Action _onDispose = ActionEmpty.Empty;

        TimeAwaiter(ISub channel)
        {
            _channel = channel;
            _check = Check;
        }

        public bool IsCompleted { get; private set; }

        public static TimeAwaiter New(float seconds, ISub channel)
        {
            var now = Host.InstalledLoop.FrameTime;
            var awaiter = _resuming;
            if (awaiter != null && ReferenceEquals(awaiter._channel, channel))
            {
                _resuming = null;
                awaiter.IsCompleted = false;
                awaiter._exception = default;
            }
            else
            {
                awaiter = new TimeAwaiter(channel);
            }
            awaiter._delay = new TimeToken(seconds, now);
            // Subscribed while its old check still reads as ended, so it takes that entry's place.
            channel.OnNext(awaiter._check, awaiter);
            awaiter._checking = true;
            return awaiter;
        }

        void Check()
        {
            if (!_checking || _delay.KeepWaiting(Host.InstalledLoop.FrameTime)) return;
            _checking = false;
            var onDispose = _onDispose;
            _onDispose = ActionEmpty.Empty;
            var outer = _resuming;
            _resuming = this;
            try
            {
                Complete();
                onDispose();
            }
            finally
            {
                _resuming = outer;
            }
        }

        void Complete()
        {
            if (IsCompleted) return;
            IsCompleted = true;
            RoutineUtils.MoveNextAndClear(ref _continuation);
        }

        bool IScope.Completed => !_checking;

        void IScope.OnDispose(Action dispose)
        {
            if (!_checking) dispose();
            else _onDispose = dispose;
        }

        void IScope.Unsubscribe(Action dispose)
        {
            if (_checking && _onDispose.Equals(dispose)) _onDispose = ActionEmpty.Empty;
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
            Complete();
        }
    }
}
