using System;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Lib.Attributes;
using Lib.Pooling;

namespace Lib.DataFlow
{
    /// <summary>
    /// Where a subject's lone subscriber is. A lone subscriber is kept in the subject itself while its
    /// list is empty, and served without the list; the moment its callback subscribes anyone, the entry
    /// goes into the list as the one being served, so from there on the list serves as it always does.
    /// </summary>
    enum Lone : byte
    {
        // Not being served: the slot holds the lone subscriber, or nothing.
        Rest,
        // Its callback runs, the list still empty.
        Out,
        // Its callback subscribed someone: the entry is the list's serving one until the callback returns.
        InList,
    }

    /// <summary>Multicast signal stream that lives until its owner scope ends.</summary>
    public sealed class Subject : ISub, IPub
    {
        internal static readonly Pool<Subscribers> NextPool =
            new Pool<Subscribers>(() => new Subscribers(), s => s.Reset());

        Subscribers? _next;
        // The lone subscriber, while the list is empty (see Lone).
        Action? _lone;
        IScope? _loneScope;
        Lone _loneState;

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
            if (_loneState == Lone.Out)
            {
                SubWhileOut(pub, scope);
                return;
            }
            if (_lone != null)
            {
                // A second subscriber: both go to the list, in the order they came.
                _next.Sub(_lone, _loneScope!);
                _lone = null;
                _loneScope = null;
            }
            else if (_next.Empty)
            {
                _lone = pub;
                _loneScope = scope;
                return;
            }
            _next.Sub(pub, scope);
        }

        // A lone subscriber at rest is served here, with nothing but a state and a finally around the call
        // (small enough to be inlined into the publisher); any other publish goes to the list.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Next()
        {
            var lone = _lone;
            if (lone == null || _loneState != Lone.Rest)
            {
                _next?.Next();
                return;
            }
            if (_loneScope!.Completed)
            {
                _lone = null;
                _loneScope = null;
                return;
            }
            _loneState = Lone.Out;
            try
            {
                lone();
                if (_loneState == Lone.InList) ReturnedInList();
                // Written straight before the finally reads it, so that its test folds away on this path.
                _loneState = Lone.Rest;
            }
            finally
            {
                // Left out of Rest only by a callback that threw.
                if (_loneState != Lone.Rest) Threw();
            }
        }

        // Someone subscribes while the lone subscriber's callback runs. As in the list: when the running
        // entry has ended the newcomer takes its place (an awaiter waiting again keeps its entry this way),
        // else the running entry moves into the list as its serving one and the newcomer follows it.
        [MethodImpl(MethodImplOptions.NoInlining)]
        void SubWhileOut(Action pub, IScope scope)
        {
            var lone = _lone!;
            var loneScope = _loneScope!;
            if (loneScope.Completed)
            {
                _lone = pub;
                _loneScope = scope;
                _loneState = Lone.Rest;
                return;
            }
            _lone = null;
            _loneScope = null;
            _loneState = Lone.InList;
            _next!.TakeServing(lone, loneScope);
            _next.Sub(pub, scope);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void ReturnedInList()
        {
            _loneState = Lone.Rest;
            _next!.ServedOne();
        }

        // A thrower is dropped: the lone one by the subject, the one that went into the list by the list.
        [MethodImpl(MethodImplOptions.NoInlining)]
        void Threw()
        {
            var inList = _loneState == Lone.InList;
            _loneState = Lone.Rest;
            if (inList)
            {
                _next?.ServingThrew();
                return;
            }
            _lone = null;
            _loneScope = null;
        }

        void _Dispose()
        {
            _lone = null;
            _loneScope = null;
            _loneState = Lone.Rest;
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
        Action<T>? _lone;
        IScope? _loneScope;
        Lone _loneState;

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
            if (_loneState == Lone.Out)
            {
                SubWhileOut(pub, scope);
                return;
            }
            if (_lone != null)
            {
                // A second subscriber: both go to the list, in the order they came.
                _next.Sub(_lone, _loneScope!);
                _lone = null;
                _loneScope = null;
            }
            else if (_next.Empty)
            {
                _lone = pub;
                _loneScope = scope;
                return;
            }
            _next.Sub(pub, scope);
        }

        // A lone subscriber at rest is served here, with nothing but a state and a finally around the call
        // (small enough to be inlined into the publisher); any other publish goes to the list.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Next(T msg)
        {
            var lone = _lone;
            if (lone == null || _loneState != Lone.Rest)
            {
                _next?.Next(msg);
                return;
            }
            if (_loneScope!.Completed)
            {
                _lone = null;
                _loneScope = null;
                return;
            }
            _loneState = Lone.Out;
            try
            {
                lone(msg);
                if (_loneState == Lone.InList) ReturnedInList(msg);
                // Written straight before the finally reads it, so that its test folds away on this path.
                _loneState = Lone.Rest;
            }
            finally
            {
                // Left out of Rest only by a callback that threw.
                if (_loneState != Lone.Rest) Threw();
            }
        }

        // Someone subscribes while the lone subscriber's callback runs. As in the list: when the running
        // entry has ended the newcomer takes its place (an awaiter waiting again keeps its entry this way),
        // else the running entry moves into the list as its serving one and the newcomer follows it.
        [MethodImpl(MethodImplOptions.NoInlining)]
        void SubWhileOut(Action<T> pub, IScope scope)
        {
            var lone = _lone!;
            var loneScope = _loneScope!;
            if (loneScope.Completed)
            {
                _lone = pub;
                _loneScope = scope;
                _loneState = Lone.Rest;
                return;
            }
            _lone = null;
            _loneScope = null;
            _loneState = Lone.InList;
            _next!.TakeServing(lone, loneScope);
            _next.Sub(pub, scope);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void ReturnedInList(T msg)
        {
            _loneState = Lone.Rest;
            _next!.ServedOne(msg);
        }

        // A thrower is dropped: the lone one by the subject, the one that went into the list by the list.
        [MethodImpl(MethodImplOptions.NoInlining)]
        void Threw()
        {
            var inList = _loneState == Lone.InList;
            _loneState = Lone.Rest;
            if (inList)
            {
                _next?.ServingThrew();
                return;
            }
            _lone = null;
            _loneScope = null;
        }

        void _Dispose()
        {
            _lone = null;
            _loneScope = null;
            _loneState = Lone.Rest;
            if (Completed) return;
            _next.Dispose();
            NextPool.Release(ref _next);
        }
    }
}
