using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Bench
{
    /// <summary>
    /// A Task's wait for the next frame that a cancellation ends at once, the Task-world match of a
    /// routine's frame wait (which its stop breaks at once): one waiter object per await and one
    /// registration on the run's token, dropped when the frame comes.
    /// </summary>
    public sealed class StoppableFrame : ICriticalNotifyCompletion
    {
        public static readonly Action PumpAction = Pump;

        static List<StoppableFrame> _waiting = new List<StoppableFrame>();
        static List<StoppableFrame> _running = new List<StoppableFrame>();

        Action _continuation;
        CancellationTokenRegistration _registration;
        bool _stopped;

        public static StoppableFrame Next(CancellationToken token)
        {
            var wait = new StoppableFrame();
            wait._registration = token.UnsafeRegister(static w => ((StoppableFrame)w).Stop(), wait);
            _waiting.Add(wait);
            return wait;
        }

        public StoppableFrame GetAwaiter() => this;

        public bool IsCompleted => _stopped;

        public void GetResult()
        {
            if (_stopped) throw new OperationCanceledException();
        }

        public void OnCompleted(Action continuation) => _continuation = continuation;

        public void UnsafeOnCompleted(Action continuation) => _continuation = continuation;

        void Stop()
        {
            _stopped = true;
            Resume();
        }

        void Resume()
        {
            var c = _continuation;
            _continuation = null;
            c?.Invoke();
        }

        // Waits begun while running wait for the next frame.
        static void Pump()
        {
            (_waiting, _running) = (_running, _waiting);
            for (var i = 0; i < _running.Count; i++)
            {
                var wait = _running[i];
                if (wait._stopped) continue;
                wait._registration.Unregister();
                wait.Resume();
            }
            _running.Clear();
        }
    }
}
