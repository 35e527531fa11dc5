using System;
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
        bool Serve(int from)
        {
            var generation = _generation;
            var version = _version;
            var items = _items;
            var count = _count;
            int read = from, write = from;
            while (read < count)
            {
                var at = read++;
                ref var slot = ref items[at];
                if (slot.Scope.Completed) continue;
                var item = slot;
                var to = write++;
                if (to != at) items[to] = item;
                // What a callback that subscribes or publishes here needs to see.
                _read = read;
                _write = write;
                _serving = to;
                item.Action();
                if (_version == version) continue;
                if (generation != _generation) return false;
                version = _version;
                items = _items;
                count = _count;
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

        bool Serve(int from, T msg)
        {
            var generation = _generation;
            var version = _version;
            var items = _items;
            var count = _count;
            int read = from, write = from;
            while (read < count)
            {
                var at = read++;
                ref var slot = ref items[at];
                if (slot.Scope.Completed) continue;
                var item = slot;
                var to = write++;
                if (to != at) items[to] = item;
                // What a callback that subscribes or publishes here needs to see.
                _read = read;
                _write = write;
                _serving = to;
                item.Action(msg);
                if (_version == version) continue;
                if (generation != _generation) return false;
                version = _version;
                items = _items;
                count = _count;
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
