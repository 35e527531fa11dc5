using System.Runtime.CompilerServices;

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

    /// <summary>
    /// The lone subscriber a subject keeps in itself (see <see cref="Lone"/>), and what the signal subject
    /// and the subject of T do with it alike. Serving it stays in each subject's publish, where it is inlined.
    /// </summary>
    struct LoneSubscriber<TAction> where TAction : class
    {
        public TAction? Action;
        public IScope? Scope;
        public Lone State;

        /// <summary>Subscribes to the subject whose list is <paramref name="list"/>, kept here while the list is empty.</summary>
        public void Sub(SubscriberList<TAction> list, TAction pub, IScope scope)
        {
            if (State == Lone.Out)
            {
                SubWhileOut(list, pub, scope);
                return;
            }
            if (Action != null)
            {
                // A second subscriber: both go to the list, in the order they came.
                list.Sub(Action, Scope!);
                Action = null;
                Scope = null;
            }
            else if (list.Empty)
            {
                Action = pub;
                Scope = scope;
                return;
            }
            list.Sub(pub, scope);
        }

        // Someone subscribes while the lone subscriber's callback runs. As in the list: when the running
        // entry has ended the newcomer takes its place (an awaiter waiting again keeps its entry this way),
        // else the running entry moves into the list as its serving one and the newcomer follows it.
        [MethodImpl(MethodImplOptions.NoInlining)]
        void SubWhileOut(SubscriberList<TAction> list, TAction pub, IScope scope)
        {
            var lone = Action!;
            var loneScope = Scope!;
            if (loneScope.Completed)
            {
                Action = pub;
                Scope = scope;
                State = Lone.Rest;
                return;
            }
            Action = null;
            Scope = null;
            State = Lone.InList;
            list.TakeServing(lone, loneScope);
            list.Sub(pub, scope);
        }

        // A thrower is dropped: the lone one by the subject, the one that went into the list by the list.
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Threw(SubscriberList<TAction>? list)
        {
            var inList = State == Lone.InList;
            State = Lone.Rest;
            if (inList)
            {
                list?.ServingThrew();
                return;
            }
            Action = null;
            Scope = null;
        }

        public void Clear()
        {
            Action = null;
            Scope = null;
            State = Lone.Rest;
        }
    }
}
