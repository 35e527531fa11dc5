using System;

namespace Lib.DataFlow
{
    /// <summary>
    /// A first-in-first-out queue of value items on a growable ring buffer, with insertion at a
    /// remembered position (used to put a served subscriber back ahead of the ones that
    /// subscribed during its own callback). Grows only when more items wait than ever before.
    /// </summary>
    public sealed class ItemQueue<T>
    {
        T[] _items = new T[4];
        int _head;
        int _count;

        public int Count => _count;

        public void Enqueue(T item)
        {
            if (_count == _items.Length) Grow();
            _items[(_head + _count) % _items.Length] = item;
            _count++;
        }

        public T Dequeue()
        {
            if (_count == 0) throw new InvalidOperationException("The queue is empty.");
            var item = _items[_head];
            _items[_head] = default;
            _head = (_head + 1) % _items.Length;
            _count--;
            return item;
        }

        /// <summary>Inserts at position <paramref name="index"/> (0 = first out); <c>Count</c> appends.</summary>
        public void Insert(int index, T item)
        {
            if (index >= _count)
            {
                Enqueue(item);
                return;
            }
            if (_count == _items.Length) Grow();
            for (var i = _count; i > index; i--)
                _items[(_head + i) % _items.Length] = _items[(_head + i - 1) % _items.Length];
            _items[(_head + index) % _items.Length] = item;
            _count++;
        }

        public void Clear()
        {
            Array.Clear(_items, 0, _items.Length);
            _head = 0;
            _count = 0;
        }

        void Grow()
        {
            var bigger = new T[_items.Length * 2];
            for (var i = 0; i < _count; i++) bigger[i] = _items[(_head + i) % _items.Length];
            _items = bigger;
            _head = 0;
        }
    }
}
