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
            // The handler sits out here, not in the loop, so the loop keeps its state in registers.
            var generation = _generation;
            try
            {
                Serve(0);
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
                if (served > 0 && !Serve(served)) return;
                if (!Serve(0)) return;
            }
            catch
            {
                DropServing(generation);
                throw;
            }
            EndOpenPublish(held, heldAt, generation);
        }

        // Serves the entries from slot `from` on; false when the subject ended inside a callback.
        // A callback that throws leaves `_serving` on its entry for the caller's handler to drop.
        // Kept out of the callers' protected regions, where its positions would live on the stack.
        [MethodImpl(MethodImplOptions.NoInlining)]
        bool Serve(int from)
        {
            var generation = _generation;
            var version = _version;
            int read = from, write = from;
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
            var generation = _generation;
            try
            {
                Serve(0, msg);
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
                if (served > 0 && !Serve(served, msg)) return;
                if (!Serve(0, msg)) return;
            }
            catch
            {
                DropServing(generation);
                throw;
            }
            EndOpenPublish(held, heldAt, generation);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        bool Serve(int from, T msg)
        {
            var generation = _generation;
            var version = _version;
            int read = from, write = from;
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
