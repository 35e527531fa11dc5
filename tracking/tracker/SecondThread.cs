using System;
using System.Threading;

namespace Tracking.Tracker
{
    /// <summary>
    /// A second thread for the tracking thread's per-face work: <see cref="For"/> hands it every other item and does the
    /// rest itself, returning when both are done. The thread sleeps between calls.
    /// </summary>
    internal sealed class SecondThread : IDisposable
    {
        readonly object _lock = new object();
        readonly Thread _thread;
        Action<int, int>? _work;
        int _count;
        bool _busy;
        bool _disposed;
        Exception? _error;

        public SecondThread(string name)
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = name };
            _thread.Start();
        }

        /// <summary>Runs <paramref name="work"/>(item, side) for items 0..count-1: the even ones here (side 0), the odd ones on the second thread (side 1).</summary>
        public void For(int count, Action<int, int> work)
        {
            lock (_lock)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                _work = work;
                _count = count;
                _busy = true;
                Monitor.PulseAll(_lock);
            }
            Exception? mine = null;
            try
            {
                for (var i = 0; i < count; i += 2) work(i, 0);
            }
            catch (Exception e)
            {
                mine = e;
            }
            Exception? theirs;
            lock (_lock)
            {
                while (_busy) Monitor.Wait(_lock);
                theirs = _error;
                _error = null;
                _work = null;
            }
            if (mine != null) throw mine;
            if (theirs != null) throw new InvalidOperationException("Face tracking's second thread failed: " + theirs.Message, theirs);
        }

        void Loop()
        {
            while (true)
            {
                Action<int, int>? work;
                int count;
                lock (_lock)
                {
                    while (!_busy && !_disposed) Monitor.Wait(_lock);
                    if (_disposed) return;
                    work = _work;
                    count = _count;
                }
                Exception? error = null;
                try
                {
                    for (var i = 1; i < count; i += 2) work!(i, 1);
                }
                catch (Exception e)
                {
                    error = e;
                }
                lock (_lock)
                {
                    _error = error;
                    _busy = false;
                    Monitor.PulseAll(_lock);
                }
            }
        }

        public void Dispose()
        {
            lock (_lock)
            {
                if (_disposed) return;
                _disposed = true;
                Monitor.PulseAll(_lock);
            }
            _thread.Join(TimeSpan.FromSeconds(5));
        }
    }
}
