using System;
using System.Diagnostics.CodeAnalysis;
using Lib.Attributes;
using Lib.Pooling;

namespace Lib.DataFlow
{
    /// <summary>Multicast signal stream that lives until its owner scope ends.</summary>
    public sealed class Subject : ISub, IPub
    {
        internal static readonly Pool<Subscribers> NextPool =
            new Pool<Subscribers>(() => new Subscribers(), s => s.Reset());

        Subscribers? _next;

        public Subject(IScope owner)
        {
            owner.OnDispose(_Dispose);
            // A subject made on an ended scope starts ended instead of holding a list forever.
            if (!owner.Completed) _next = NextPool.Get();
        }

        [MemberNotNullWhen(false, nameof(_next))]
        internal bool Completed => _next == null || _next.Completed;

        public void OnNext(Action pub, IScope scope)
        {
            if (Completed) return;
            _next.Sub(pub, scope);
        }

        public void Next() => _next?.Next();

        void _Dispose()
        {
            if (Completed) return;
            _next.Dispose();
            NextPool.Release(ref _next);
        }
    }

    /// <summary>Multicast stream of T that lives until its owner scope ends.</summary>
    [NonPerformant(PerfKind.GC)]
    public sealed class Subject<T> : ISub<T>, IPub<T>
    {
        internal static readonly Pool<Subscribers<T>> NextPool =
            new Pool<Subscribers<T>>(() => new Subscribers<T>(), s => s.Reset());

        Subscribers<T>? _next;

        public Subject(IScope owner)
        {
            owner.OnDispose(_Dispose);
            // A subject made on an ended scope starts ended instead of holding a list forever.
            if (!owner.Completed) _next = NextPool.Get();
        }

        [MemberNotNullWhen(false, nameof(_next))]
        internal bool Completed => _next == null || _next.Completed;

        public void OnNext(Action<T> pub, IScope scope)
        {
            if (Completed) return;
            _next.Sub(pub, scope);
        }

        public void Next(T msg) => _next?.Next(msg);

        void _Dispose()
        {
            if (Completed) return;
            _next.Dispose();
            NextPool.Release(ref _next);
        }
    }
}
