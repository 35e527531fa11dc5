using System;
using System.Runtime.CompilerServices;

namespace Lib.DataFlow
{
    /// <summary>
    /// The subscriber entries of a subject, served in place. One array holds three runs:
    /// <c>[0, _write)</c> the entries kept so far (served in the open delivery, or all of them between
    /// deliveries), <c>[_write, _read)</c> free slots left by dropped entries, <c>[_read, _count)</c> the
    /// entries the open delivery has not served yet. A delivery reads every entry once and writes it
    /// back only when an earlier drop left a hole; a newcomer goes into the slot after the entry whose
    /// callback subscribed it (or into that entry's own slot when the callback ended its scope), so it
    /// is first called at the next delivery and keeps the order of subscription.
    /// A delivery into a list with nothing ended starts in a plain loop (see <see cref="_fast"/>)
    /// that keeps only the serving slot in a field; whatever a callback does to the list first
    /// settles the positions from it.
    /// </summary>
    public abstract class SubscriberList<TAction> where TAction : class
    {
        public struct Item
        {
            public TAction Action;
            public IScope Scope;
            public Item(TAction action, IScope scope) { Action = action; Scope = scope; }
        }

        protected Item[] _items = new Item[4];
        protected int _count;
        protected int _read;
        protected int _write;
        // Slot of the entry whose callback is running, or -1.
        protected int _serving = -1;
        // Bumped whenever the list is ended, so a delivery can tell that its subject ended
        // inside a callback even after the pool has reset and reopened the list.
        protected int _generation;
        // Bumped by every change a callback can make to the list (subscribe, publish, end), so a
        // delivery knows when to read its positions back.
        protected int _version;
        // Set while a plain loop serves: [0, _serving] are kept, what follows is unserved, and
        // _read and _write are to be worked out from _serving (Settle) before anyone uses them.
        protected bool _fast;
        public bool Completed;

        /// <summary>True when a delivery is running further up the stack or was cut short by a throw.</summary>
        protected bool Open => _serving >= 0 || _read < _count;

        /// <summary>Writes the positions a plain loop leaves to be worked out: every entry up to the serving one kept and served.</summary>
        protected void Settle()
        {
            if (!_fast) return;
            _fast = false;
            _read = _write = _serving + 1;
        }

        public void Sub(TAction action, IScope scope)
        {
            // An ended list takes no one: it stays empty until the pool resets it.
            if (Completed) return;
            Settle();
            _version++;
            var item = new Item(action, scope);
            if (_serving >= 0 && _items[_serving].Scope.Completed)
            {
                // The running entry has ended: it would be dropped, so the newcomer takes its place.
                _items[_serving] = item;
                _serving = -1;
                return;
            }
            if (_write == _read) OpenSlot();
            _items[_write++] = item;
        }

        /// <summary>True when no entry is held: no delivery can be running on the list.</summary>
        public bool Empty => _count == 0;

        /// <summary>
        /// An entry its subject served by itself becomes this empty list's serving entry, the positions
        /// the list keeps while it serves its one entry: from here on the list serves as if it had been serving it.
        /// </summary>
        internal void TakeServing(TAction action, IScope scope)
        {
            _version++;
            _items[0] = new Item(action, scope);
            _count = _read = _write = 1;
            _serving = 0;
        }

        /// <summary>The entry taken by <see cref="TakeServing"/> threw: it is not put back.</summary>
        internal void ServingThrew()
        {
            if (_serving >= 0) DropServing(_generation);
        }

        public void Dispose()
        {
            if (Completed) return;
            Completed = true;
            _generation++;
            Clear();
        }

        public void Clear()
        {
            _fast = false;
            _version++;
            Array.Clear(_items, 0, _count);
            _count = _read = _write = 0;
            _serving = -1;
        }

        public void Reset()
        {
            Clear();
            Completed = false;
        }

        // Moves the entries not yet served up by one slot, so that one free slot follows the kept ones.
        void OpenSlot()
        {
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            if (_count > _read) Array.Copy(_items, _read, _items, _read + 1, _count - _read);
            _read++;
            _count++;
        }

        /// <summary>Ends a delivery that served every entry: the kept entries are the list.</summary>
        protected void Close()
        {
            var end = _write;
            if (end < _count) Array.Clear(_items, end, _count - end);
            _count = _read = end;
        }

        /// <summary>After a callback threw: its entry is not put back.</summary>
        // Kept out of line: a handler that holds only a call is copied onto the normal path as nothing.
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected void DropServing(int generation)
        {
            if (generation != _generation) return;
            Settle();
            var at = _serving;
            _serving = -1;
            if (at >= 0)
            {
                Array.Copy(_items, at + 1, _items, at, _write - at - 1);
                _items[--_write] = default;
            }
            if (_read == _count) Close();
        }

        /// <summary>
        /// Prepares a publish into an open list. The entry whose callback is running (if any) is taken
        /// out, so it does not receive the message it publishes, and its slot is returned in
        /// <paramref name="heldAt"/>; the unserved entries move to the front and the served ones behind
        /// them. Returns where the served ones start, 0 when nothing was left unserved (then the served
        /// ones need no first pass).
        /// </summary>
        protected int BeginOpenPublish(out Item held, out int heldAt)
        {
            Settle();
            _version++;
            heldAt = _serving;
            held = heldAt >= 0 ? _items[heldAt] : default;
            if (heldAt >= 0)
            {
                Array.Copy(_items, heldAt + 1, _items, heldAt, _write - heldAt - 1);
                _items[--_write] = default;
                _serving = -1;
            }
            var kept = _write;
            var unserved = _count - _read;
            Array.Copy(_items, _read, _items, kept, unserved);
            var total = kept + unserved;
            if (total < _count) Array.Clear(_items, total, _count - total);
            Array.Reverse(_items, 0, kept);
            Array.Reverse(_items, kept, unserved);
            Array.Reverse(_items, 0, total);
            _count = _read = _write = total;
            return kept > 0 && unserved > 0 ? unserved : 0;
        }

        /// <summary>Puts the running entry back into its old slot once a publish into an open list is done.</summary>
        protected void EndOpenPublish(in Item held, int heldAt, int generation)
        {
            if (heldAt < 0 || generation != _generation) return;
            var at = Math.Min(heldAt, _count);
            OpenSlot();
            Array.Copy(_items, at, _items, at + 1, _write - at);
            _items[at] = held;
            _write++;
            _serving = at;
        }
    }
}
