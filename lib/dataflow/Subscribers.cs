using System;
using Lib.Attributes;

namespace Lib.DataFlow
{
    /// <summary>
    /// Subscriber list and delivery core of a signal subject. Entries move between two queues:
    /// one delivery serves <c>_current</c> into <c>_next</c>, so publishing copies nothing and
    /// ended subscribers are dropped lazily when a delivery reaches them.
    /// </summary>
    public sealed class Subscribers : IPub
    {
        public struct Item
        {
            public Action Action;
            public IScope Scope;
            public Item(Action action, IScope scope) { Action = action; Scope = scope; }
        }

        ItemQueue<Item> _next = new ItemQueue<Item>();
        ItemQueue<Item> _current = new ItemQueue<Item>();
        public bool Completed;
        // Bumped whenever the list is ended, so a delivery can tell that its subject ended
        // inside a callback even after the pool has reset and reopened the list.
        int _generation;

        public void Sub(Action action, IScope scope) => _next.Enqueue(new Item(action, scope));

        public void Next()
        {
            if (Completed) return;
            var generation = _generation;
            if (_current.Count == 0) Swap();
            else if (_next.Count > 0) Run(_next, _current);
            if (generation != _generation) return;
            Run(_current, _next);
        }

        public void Run(ItemQueue<Item> from, ItemQueue<Item> to)
        {
            var generation = _generation;
            while (from.Count > 0)
            {
                var item = from.Dequeue();
                if (item.Scope.Completed) continue;
                // Subscribers added during this callback go behind the one being served.
                var place = to.Count;
                item.Action();
                if (generation != _generation) return;
                if (!item.Scope.Completed) to.Insert(place, item);
            }
        }

        public void Swap() => (_next, _current) = (_current, _next);

        public void Dispose()
        {
            if (Completed) return;
            Completed = true;
            _generation++;
            Clear();
        }

        public void Clear()
        {
            _next.Clear();
            _current.Clear();
        }

        public void Reset()
        {
            Clear();
            Completed = false;
        }
    }

    /// <summary>Subscriber list and delivery core of a subject of T.</summary>
    [NonPerformant(PerfKind.GC)]
    public sealed class Subscribers<T> : IPub<T>
    {
        public struct Item
        {
            public Action<T> Action;
            public IScope Scope;
            public Item(Action<T> action, IScope scope) { Action = action; Scope = scope; }
        }

        ItemQueue<Item> _next = new ItemQueue<Item>();
        ItemQueue<Item> _current = new ItemQueue<Item>();
        public bool Completed;
        // Bumped whenever the list is ended, so a delivery can tell that its subject ended
        // inside a callback even after the pool has reset and reopened the list.
        int _generation;

        public void Sub(Action<T> action, IScope scope) => _next.Enqueue(new Item(action, scope));

        public void Next(T msg)
        {
            if (Completed) return;
            var generation = _generation;
            if (_current.Count == 0) Swap();
            else if (_next.Count > 0) Run(_next, _current, msg);
            if (generation != _generation) return;
            Run(_current, _next, msg);
        }

        public void Run(ItemQueue<Item> from, ItemQueue<Item> to, T msg)
        {
            var generation = _generation;
            while (from.Count > 0)
            {
                var item = from.Dequeue();
                if (item.Scope.Completed) continue;
                // Subscribers added during this callback go behind the one being served.
                var place = to.Count;
                item.Action(msg);
                if (generation != _generation) return;
                if (!item.Scope.Completed) to.Insert(place, item);
            }
        }

        public void Swap() => (_next, _current) = (_current, _next);

        public void Dispose()
        {
            if (Completed) return;
            Completed = true;
            _generation++;
            Clear();
        }

        public void Clear()
        {
            _next.Clear();
            _current.Clear();
        }

        public void Reset()
        {
            Clear();
            Completed = false;
        }
    }
}
