using System;
using System.Runtime.CompilerServices;
using Lib.Attributes;

namespace Lib.DataFlow
{
    /// <summary>Subscriber list and delivery core of a signal subject.</summary>
    public sealed class Subscribers : SubscriberList<Action>, IPub
    {
        public void Next()
        {
            if (Completed) return;
            if (Open)
            {
                PublishOpen();
                return;
            }
            if (_count != 1)
            {
                if (_count > 0) ServeAll();
                return;
            }
            // One subscriber, the commonest list: served here, with as little around the call as can be.
            var generation = _generation;
            try
            {
                var item = _items[0];
                if (item.Scope.Completed)
                {
                    Serve(0, 0);
                    return;
                }
                var version = _version;
                _fast = true;
                _serving = 0;
                item.Action();
                if (_version != version)
                {
                    if (generation == _generation) Serve(_read, _write);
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
        public void Next(T msg)
        {
            if (Completed) return;
            if (Open)
            {
                PublishOpen(msg);
                return;
            }
            if (_count != 1)
            {
                if (_count > 0) ServeAll(msg);
                return;
            }
            // As the signal's: one subscriber served here, more in a plain loop, Serve from the first ended entry or change on.
            var generation = _generation;
            try
            {
                var item = _items[0];
                if (item.Scope.Completed)
                {
                    Serve(0, 0, msg);
                    return;
                }
                var version = _version;
                _fast = true;
                _serving = 0;
                item.Action(msg);
                if (_version != version)
                {
                    if (generation == _generation) Serve(_read, _write, msg);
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
