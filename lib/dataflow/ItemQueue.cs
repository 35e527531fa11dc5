using System;

namespace Lib.DataFlow
{
    /// <summary>
    /// A first-in-first-out queue of value items for subscriber lists. A delivery drains one queue
    /// completely while filling the other, so the buffer is used linearly: the read position moves
    /// up and both positions go back to zero whenever the queue runs empty (no wrap-around). It
    /// grows only when more items wait than ever before.
    /// </summary>
    public sealed class ItemQueue<T>
    {
        T[] _items = new T[4];
        int _head;
        int _tail;

        public int Count => _tail - _head;

        public void Enqueue(T item)
        {
            if (_tail == _items.Length) MakeRoom();
            _items[_tail++] = item;
        }

        public T Dequeue()
        {
            if (_head == _tail) throw new InvalidOperationException("The queue is empty.");
            var item = _items[_head];
            // The slot is behind the read position now and is never read again before it is refilled.
            _items[_head++] = default!;
            if (_head == _tail) _head = _tail = 0;
            return item;
        }

        /// <summary>Inserts at position <paramref name="index"/> (0 = first out); <c>Count</c> appends.</summary>
        public void Insert(int index, T item)
        {
            if (index >= Count)
            {
                Enqueue(item);
                return;
            }
            if (_tail == _items.Length) MakeRoom();
            var at = _head + index;
            Array.Copy(_items, at, _items, at + 1, _tail - at);
            _items[at] = item;
            _tail++;
        }

        public void Clear()
        {
            Array.Clear(_items, 0, _items.Length);
            _head = 0;
            _tail = 0;
        }

        void MakeRoom()
        {
            var count = Count;
            if (_head > 0 && count < _items.Length / 2)
            {
                Array.Copy(_items, _head, _items, 0, count);
                Array.Clear(_items, count, _items.Length - count);
            }
            else
            {
                var bigger = new T[_items.Length * 2];
                Array.Copy(_items, _head, bigger, 0, count);
                _items = bigger;
            }
            _head = 0;
            _tail = count;
        }
    }
}
