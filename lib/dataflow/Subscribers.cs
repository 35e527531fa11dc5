using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lib.Attributes;

namespace Lib.DataFlow
{
    /// <summary>Subscriber list and delivery core of a signal subject.</summary>
    public sealed class Subscribers : SubscriberList<Action>, IPub
    {
        // Only the choice of path is inlined into the publisher. A list of one at rest (the subject keeps a
        // lone subscriber itself, so this is one left from a longer list) is served in NextOne with as little
        // around the call as can be: its resting positions are the ones a delivery keeps while serving the one
        // entry, so only the serving slot is written, and the handler is a finally, which the JIT can copy onto
        // the normal path as one test. Every other list goes to NextInList.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Next()
        {
            if (_count != 1 || _read != 1 || _serving >= 0) NextInList();
            else NextOne();
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void NextOne()
        {
            var item = MemoryMarshal.GetArrayDataReference(_items);
            if (item.Scope.Completed)
            {
                Serve(0, 0);
                return;
            }
            var generation = _generation;
            try
            {
                _serving = 0;
                item.Action();
                _serving = -1;
                // Entries left unserved by a delivery the callback started and a throw cut short get this message.
                if (_read != _count) ServeChanged(generation);
            }
            finally
            {
                // Left on an entry only by a callback that threw.
                if (_serving >= 0) DropServing(generation);
            }
        }

        /// <summary>The callback of the entry taken by TakeServing returned: the list goes on as after its own lone entry's.</summary>
        internal void ServedOne()
        {
            var generation = _generation;
            _serving = -1;
            if (_read == _count) return;
            try
            {
                Serve(_read, _write);
            }
            catch
            {
                DropServing(generation);
                throw;
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void NextInList()
        {
            if (Completed) return;
            if (Open)
            {
                PublishOpen();
                return;
            }
            if (_count > 0) ServeAll();
        }

        // The lone entry's callback changed the list: the rest of the delivery with every position.
        [MethodImpl(MethodImplOptions.NoInlining)]
        void ServeChanged(int generation)
        {
            if (generation == _generation) Serve(_read, _write);
        }

        // Nothing ended or changed since the last delivery, as a rule: a plain loop serves with only
        // the serving slot in a field. At the first entry whose scope ended, or the first change a
        // callback made, Serve goes on with every position.
        [MethodImpl(MethodImplOptions.NoInlining)]
        void ServeAll()
        {
            var generation = _generation;
            try
            {
                var items = _items;
                var count = _count;
                var version = _version;
                _fast = true;
                for (var i = 0; i < count; i++)
                {
                    var item = items[i];
                    if (item.Scope.Completed)
                    {
                        Settle();
                        Serve(i, i);
                        return;
                    }
                    _serving = i;
                    item.Action();
                    if (_version == version) continue;
                    if (generation != _generation) return;
                    Serve(_read, _write);
                    return;
                }
                _fast = false;
                _serving = -1;
            }
            catch
            {
                DropServing(generation);
                throw;
            }
        }

        // A publish from inside a callback, or after one threw: the entries served so far get the
        // message first and move behind the unserved ones, then everyone is served.
        void PublishOpen()
        {
            var generation = _generation;
            var served = BeginOpenPublish(out var held, out var heldAt);
            try
            {
                if (served > 0 && !Serve(served, served)) return;
                if (!Serve(0, 0)) return;
            }
            catch
            {
                DropServing(generation);
                throw;
            }
            EndOpenPublish(held, heldAt, generation);
        }

        // Serves the entries from slot `read` on, the kept ones ending at `write`; false when the subject
        // ended inside a callback. A callback that throws leaves `_serving` on its entry for the caller's
        // handler to drop. Kept out of the callers' protected regions, where its positions would live on the stack.
        [MethodImpl(MethodImplOptions.NoInlining)]
        bool Serve(int read, int write)
        {
            var generation = _generation;
            var version = _version;
            // Only these live across the callback, and they move on after it, so they stay in
            // registers; the array and the count are read from the fields, which the loop never writes.
            while (read < _count)
            {
                var items = _items;
                var item = items[read];
                if (item.Scope.Completed)
                {
                    read++;
                    continue;
                }
                if (write != read) items[write] = item;
                // What a callback that subscribes or publishes here needs to see.
                _read = read + 1;
                _write = write + 1;
                _serving = write;
                item.Action();
                read++;
                write++;
                if (_version == version) continue;
                if (generation != _generation) return false;
                version = _version;
                read = _read;
                write = _write;
            }
            _serving = -1;
            _read = read;
            _write = write;
            Close();
            return true;
        }
    }

    /// <summary>Subscriber list and delivery core of a subject of T.</summary>
    [NonPerformant(PerfKind.GC)]
    public sealed class Subscribers<T> : SubscriberList<Action<T>>, IPub<T>
    {
        // As the signal's: only the choice of path inlined, a list of one at rest served in NextOne (a finally for a handler), every other list in NextInList.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Next(T msg)
        {
            if (_count != 1 || _read != 1 || _serving >= 0) NextInList(msg);
            else NextOne(msg);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void NextOne(T msg)
        {
            var item = MemoryMarshal.GetArrayDataReference(_items);
            if (item.Scope.Completed)
            {
                Serve(0, 0, msg);
                return;
            }
            var generation = _generation;
            try
            {
                _serving = 0;
                item.Action(msg);
                _serving = -1;
                // Entries left unserved by a delivery the callback started and a throw cut short get this message.
                if (_read != _count) ServeChanged(generation, msg);
            }
            finally
            {
                // Left on an entry only by a callback that threw.
                if (_serving >= 0) DropServing(generation);
            }
        }

        /// <summary>The callback of the entry taken by TakeServing returned: the list goes on as after its own lone entry's.</summary>
        internal void ServedOne(T msg)
        {
            var generation = _generation;
            _serving = -1;
            if (_read == _count) return;
            try
            {
                Serve(_read, _write, msg);
            }
            catch
            {
                DropServing(generation);
                throw;
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void NextInList(T msg)
        {
            if (Completed) return;
            if (Open)
            {
                PublishOpen(msg);
                return;
            }
            if (_count > 0) ServeAll(msg);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void ServeChanged(int generation, T msg)
        {
            if (generation == _generation) Serve(_read, _write, msg);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        void ServeAll(T msg)
        {
            var generation = _generation;
            try
            {
                var items = _items;
                var count = _count;
                var version = _version;
                _fast = true;
                for (var i = 0; i < count; i++)
                {
                    var item = items[i];
                    if (item.Scope.Completed)
                    {
                        Settle();
                        Serve(i, i, msg);
                        return;
                    }
                    _serving = i;
                    item.Action(msg);
                    if (_version == version) continue;
                    if (generation != _generation) return;
                    Serve(_read, _write, msg);
                    return;
                }
                _fast = false;
                _serving = -1;
            }
            catch
            {
                DropServing(generation);
                throw;
            }
        }

        void PublishOpen(T msg)
        {
            var generation = _generation;
            var served = BeginOpenPublish(out var held, out var heldAt);
            try
            {
                if (served > 0 && !Serve(served, served, msg)) return;
                if (!Serve(0, 0, msg)) return;
            }
            catch
            {
                DropServing(generation);
                throw;
            }
            EndOpenPublish(held, heldAt, generation);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        bool Serve(int read, int write, T msg)
        {
            var generation = _generation;
            var version = _version;
            // Only these live across the callback, and they move on after it, so they stay in
            // registers; the array and the count are read from the fields, which the loop never writes.
            while (read < _count)
            {
                var items = _items;
                var item = items[read];
                if (item.Scope.Completed)
                {
                    read++;
                    continue;
                }
                if (write != read) items[write] = item;
                // What a callback that subscribes or publishes here needs to see.
                _read = read + 1;
                _write = write + 1;
                _serving = write;
                item.Action(msg);
                read++;
                write++;
                if (_version == version) continue;
                if (generation != _generation) return false;
                version = _version;
                read = _read;
                write = _write;
            }
            _serving = -1;
            _read = read;
            _write = write;
            Close();
            return true;
        }
    }
}
