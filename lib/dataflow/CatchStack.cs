using System;

namespace Lib.DataFlow
{
    /// <summary>An error scope: hands one exception to its handlers, newest first, once.</summary>
    public sealed class CatchStack : IDisposeWith<Exception>, IErrorScope<Exception>
    {
        Action<Exception>?[]? _stack;
        int _count;
        bool _disposed;

        public CatchStack(out IErrorScope<Exception> scope)
        {
            _disposed = false;
            scope = this;
        }

        public bool Completed => _disposed;

        public void OnDispose(Action<Exception> onErr)
        {
            if (_disposed) return;
            if (_stack == null) _stack = new Action<Exception>[4];
            else if (_count == _stack.Length) Array.Resize(ref _stack, _count * 2);
            _stack[_count++] = onErr;
        }

        public void DisposeWith(Exception err)
        {
            if (_disposed) return;
            _disposed = true;
            var stack = _stack;
            if (stack == null) return;
            while (_count > 0)
            {
                var handler = stack[--_count];
                stack[_count] = null;
                handler?.Invoke(err);
            }
        }
    }
}
