using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Lib.DataFlow;

namespace Lib.Pooling
{
    /// <summary>A stack of reusable objects. It never shrinks until disposed.</summary>
    public sealed class Pool<T> : IDisposable
    {
        readonly Func<T> _ctor;
        readonly Stack<T> _stack = new Stack<T>();
        readonly DebugPoolCounter _debugPoolCounter = new DebugPoolCounter();
        readonly Action<T> _reset;
        readonly Action<T> _destroy;

        public Pool(Func<T> ctor, Action<T> reset, Action<T>? destroy = null)
        {
            _ctor = ctor;
            _reset = reset;
            _destroy = destroy ?? ActionEmpty<T>.Empty;
        }

        public DebugPoolCounter Counter => _debugPoolCounter;

        public T Get()
        {
            if (_stack.Count > 0)
            {
                _debugPoolCounter.Get();
                return _stack.Pop();
            }
            _debugPoolCounter.New();
            return _ctor();
        }

        /// <summary>Takes the element back and clears the caller's reference to it.</summary>
        public void Release([MaybeNull] ref T element)
        {
            _debugPoolCounter.Release();
            _reset(element);
            _stack.Push(element);
            element = default;
        }

        public _Scope GetScoped(out T tmp)
        {
            tmp = Get();
            return new _Scope(this, tmp);
        }

        public void Dispose()
        {
            while (_stack.Count > 0)
            {
                _debugPoolCounter.Get();
                _destroy(_stack.Pop());
            }
        }

        public struct _Scope : IDisposable
        {
            readonly Pool<T> _pool;
            [AllowNull] T _val;

            internal _Scope(Pool<T> pool, T val)
            {
                _pool = pool;
                _val = val;
            }

            public void Dispose() => _pool.Release(ref _val);
        }
    }
}
