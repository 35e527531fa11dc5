using System;

namespace Lib.DataFlow
{
    /// <summary>
    /// An error scope: hands one exception to its handlers, newest first, once. A single handler is
    /// held as it is (most scopes have one), more in an array made when a second comes; the owner
    /// may be told last of all (<see cref="Owner"/>).
    /// </summary>
    public sealed class CatchStack : IDisposeWith<Exception>, IErrorScope<Exception>
    {
        // The one handler, or the array of them, oldest first.
        object? _handlers;
        int _count;
        bool _disposed;

        public CatchStack(out IErrorScope<Exception> scope)
        {
            _disposed = false;
            scope = this;
        }

        /// <summary>Told after every handler, as a handler registered before all others would be (what a routine does on an error).</summary>
        internal IEndOwner<Exception>? Owner;

        public bool Completed => _disposed;

        public void OnDispose(Action<Exception> onMsg)
        {
            if (_disposed) return;
            if (_count == 0)
            {
                _handlers = onMsg;
                _count = 1;
                return;
            }
            if (_handlers is Action<Exception> single)
            {
                var made = new Action<Exception>?[4];
                made[0] = single;
                _handlers = made;
            }
            var stack = (Action<Exception>?[])_handlers!;
            if (_count == stack.Length)
            {
                Array.Resize(ref stack, stack.Length * 2);
                _handlers = stack;
            }
            stack[_count++] = onMsg;
        }

        public void DisposeWith(Exception err)
        {
            if (_disposed) return;
            _disposed = true;
            if (_handlers is Action<Exception> single)
            {
                _handlers = null;
                _count = 0;
                single.Invoke(err);
            }
            else if (_handlers is Action<Exception>?[] stack)
            {
                while (_count > 0)
                {
                    var handler = stack[--_count];
                    stack[_count] = null;
                    handler?.Invoke(err);
                }
            }
            Owner?.Ended(err);
        }
    }

    /// <summary>
    /// The owner of a scope, told when it ends after everything registered on it, and when the ending
    /// reaches the place of <see cref="ScopeStack.OWNER_MARK"/>: no callbacks to make for either.
    /// </summary>
    internal interface IEndOwner
    {
        void Ended();

        void AtMark();
    }

    /// <summary>The owner of an error scope, told after every handler with the exception it ended with.</summary>
    internal interface IEndOwner<T>
    {
        void Ended(T msg);
    }
}
