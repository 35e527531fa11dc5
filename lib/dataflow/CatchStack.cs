using System;
using System.Collections.Generic;

namespace Lib.DataFlow
{
    /// <summary>An error scope: hands one exception to its handlers, newest first, once.</summary>
    public sealed class CatchStack : IDisposeWith<Exception>, IErrorScope<Exception>
    {
        readonly Stack<Action<Exception>> _stack = new Stack<Action<Exception>>();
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
            _stack.Push(onErr);
        }

        public void DisposeWith(Exception err)
        {
            if (_disposed) return;
            _disposed = true;
            while (_stack.Count > 0)
                _stack.Pop()(err);
        }
    }
}
