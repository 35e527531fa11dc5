using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Lib.DataFlow;
using Lib.Pooling;

namespace Lib.Utility
{
    /// <summary>One pool per key, made on first use; all of them are disposed when the scope ends.</summary>
    public sealed class PoolMap<TArg, T> where TArg : notnull
    {
        readonly Func<TArg, Pool<T>> _ctor;
        readonly Dictionary<TArg, Pool<T>> _cache = new Dictionary<TArg, Pool<T>>();

        public PoolMap(Func<TArg, Pool<T>> ctor, IScope scope)
        {
            _ctor = ctor;
            scope.OnDispose(_Dispose);
        }

        public T Get(TArg arg) => PoolFor(arg).Get();

        public void Release(TArg arg, [MaybeNull] ref T element) => PoolFor(arg).Release(ref element);

        internal int PoolCount => _cache.Count;

        Pool<T> PoolFor(TArg arg)
        {
            if (!_cache.TryGetValue(arg, out var pool))
            {
                pool = _ctor(arg);
                _cache.Add(arg, pool);
            }
            return pool;
        }

        void _Dispose()
        {
            foreach (var pool in _cache.Values) pool.Dispose();
            _cache.Clear();
        }
    }
}
