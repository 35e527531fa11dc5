using System;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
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
        // The lone subscriber, while the list is empty.
        LoneSubscriber<Action> _lone;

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
            _lone.Sub(_next, pub, scope);
        }

        // A lone subscriber at rest is served here, with nothing but a state and a finally around the call
        // (small enough to be inlined into the publisher); any other publish goes to the list.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Next()
        {
            var lone = _lone.Action;
            if (lone == null || _lone.State != Lone.Rest)
            {
                _next?.Next();
                return;
            }
            if (_lone.Scope!.Completed)
            {
                _lone.Action = null;
                _lone.Scope = null;
                return;
            }
            _lone.State = Lone.Out;
            try
            {
                lone();
                if (_lone.State == Lone.InList) ReturnedInList();
                // Written straight before the finally reads it, so that its test folds away on this path.
                _lone.State = Lone.Rest;
            }
            finally
            {
                // Left out of Rest only by a callback that threw.
                if (_lone.State != Lone.Rest) Threw();
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void ReturnedInList()
        {
            _lone.State = Lone.Rest;
            _next!.ServedOne();
        }

        // Kept a plain call, so that the handler in the publisher stays one.
        [MethodImpl(MethodImplOptions.NoInlining)]
        void Threw() => _lone.Threw(_next);

        void _Dispose()
        {
            _lone.Clear();
            if (Completed) return;
            _next.Dispose();
            NextPool.Release(ref _next);
        }
    }

    /// <summary>Multicast stream of T that lives until its owner scope ends; a lone subscriber is kept as the signal's is.</summary>
    [NonPerformant(PerfKind.GC)]
    public sealed class Subject<T> : ISub<T>, IPub<T>
    {
        internal static readonly Pool<Subscribers<T>> NextPool =
            new Pool<Subscribers<T>>(() => new Subscribers<T>(), s => s.Reset());

        Subscribers<T>? _next;
        LoneSubscriber<Action<T>> _lone;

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
            _lone.Sub(_next, pub, scope);
        }

        // A lone subscriber at rest is served here, with nothing but a state and a finally around the call
        // (small enough to be inlined into the publisher); any other publish goes to the list.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Next(T msg)
        {
            var lone = _lone.Action;
            if (lone == null || _lone.State != Lone.Rest)
            {
                _next?.Next(msg);
                return;
            }
            if (_lone.Scope!.Completed)
            {
                _lone.Action = null;
                _lone.Scope = null;
                return;
            }
            _lone.State = Lone.Out;
            try
            {
                lone(msg);
                if (_lone.State == Lone.InList) ReturnedInList(msg);
                // Written straight before the finally reads it, so that its test folds away on this path.
                _lone.State = Lone.Rest;
            }
            finally
            {
                // Left out of Rest only by a callback that threw.
                if (_lone.State != Lone.Rest) Threw();
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void ReturnedInList(T msg)
        {
            _lone.State = Lone.Rest;
            _next!.ServedOne(msg);
        }

        // Kept a plain call, so that the handler in the publisher stays one.
        [MethodImpl(MethodImplOptions.NoInlining)]
        void Threw() => _lone.Threw(_next);

        void _Dispose()
        {
            _lone.Clear();
            if (Completed) return;
            _next.Dispose();
            NextPool.Release(ref _next);
        }
    }
}
