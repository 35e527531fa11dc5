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
            if (Open) PublishOpen();
            else Serve(0);
        }

        // A publish from inside a callback, or after one threw: the entries served so far get the
        // message first and move behind the unserved ones, then everyone is served.
        void PublishOpen()
        {
            var generation = _generation;
            var served = BeginOpenPublish(out var held, out var heldAt);
            if (served > 0 && !Serve(served)) return;
            if (!Serve(0)) return;
            EndOpenPublish(held, heldAt, generation);
        }

        // Serves the entries from slot `from` on; false when the subject ended inside a callback.
        bool Serve(int from)
        {
            var generation = _generation;
            _read = _write = from;
            try
            {
                while (_read < _count)
                {
                    var at = _read++;
                    ref var slot = ref _items[at];
                    if (slot.Scope.Completed) continue;
                    var item = slot;
                    var to = _write++;
                    if (to != at) _items[to] = item;
                    _serving = to;
                    item.Action();
                    if (generation != _generation) return false;
                }
            }
            catch
            {
                DropServing(generation);
                throw;
            }
            _serving = -1;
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
            if (Open) PublishOpen(msg);
            else Serve(0, msg);
        }

        void PublishOpen(T msg)
        {
            var generation = _generation;
            var served = BeginOpenPublish(out var held, out var heldAt);
            if (served > 0 && !Serve(served, msg)) return;
            if (!Serve(0, msg)) return;
            EndOpenPublish(held, heldAt, generation);
        }

        bool Serve(int from, T msg)
        {
            var generation = _generation;
            _read = _write = from;
            try
            {
                while (_read < _count)
                {
                    var at = _read++;
                    ref var slot = ref _items[at];
                    if (slot.Scope.Completed) continue;
                    var item = slot;
                    var to = _write++;
                    if (to != at) _items[to] = item;
                    _serving = to;
                    item.Action(msg);
                    if (generation != _generation) return false;
                }
            }
            catch
            {
                DropServing(generation);
                throw;
            }
            _serving = -1;
            Close();
            return true;
        }
    }
}
