using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading;
using Platform.Recording;

namespace Desktop.Recording
{
    /// <summary>
    /// Frames waiting for the writer, at most <see cref="Capacity"/>, in buffers that are reused.
    /// The main thread adds without waiting (false when full); the writer takes them in order and
    /// hands each buffer back once written.
    /// </summary>
    internal sealed class FrameQueue : IDisposable
    {
        readonly BlockingCollection<QueuedFrame> _frames;
        readonly ConcurrentBag<byte[]> _spare = new ConcurrentBag<byte[]>();
        readonly int _frameBytes;
        readonly int _bufferLimit;
        int _buffersMade;

        public FrameQueue(int capacity, int frameBytes)
        {
            Capacity = capacity;
            _frameBytes = frameBytes;
            // The writer holds the frame it writes and the last one (for repeats) besides the queued ones.
            _bufferLimit = capacity + 2;
            _frames = new BlockingCollection<QueuedFrame>(new ConcurrentQueue<QueuedFrame>(), capacity);
        }

        public int Capacity { get; }
        public int Count
        {
            get
            {
                try
                {
                    return _frames.Count;
                }
                catch (ObjectDisposedException)
                {
                    return 0;
                }
            }
        }

        /// <summary>Copies <paramref name="frame"/> (of the queue's frame size) in for <paramref name="slot"/>; false when the queue is full or closed.</summary>
        public bool TryAdd(FramePixels frame, long slot)
        {
            if (frame.Rgba.Length != _frameBytes) throw new ArgumentException("The frame is " + frame.Rgba.Length + " bytes, the queue's " + _frameBytes + ".", nameof(frame));
            var buffer = Rent();
            if (buffer == null) return false;
            frame.Rgba.CopyTo(buffer);
            try
            {
                if (_frames.TryAdd(new QueuedFrame(buffer, slot, frame.BottomRowFirst))) return true;
            }
            catch (InvalidOperationException)
            {
                // Closed meanwhile by a failure on another thread.
            }
            _spare.Add(buffer);
            return false;
        }

        /// <summary>The frames in order until the queue is closed and empty; the writer's side.</summary>
        public IEnumerable<QueuedFrame> Take() => _frames.GetConsumingEnumerable();

        public void Return(byte[] buffer) => _spare.Add(buffer);

        /// <summary>No frame is added after this; the writer's loop ends once the queue is empty.</summary>
        public void Close()
        {
            try
            {
                _frames.CompleteAdding();
            }
            catch (ObjectDisposedException)
            {
                // A failure reported after the writer finished: the queue was closed then.
            }
        }

        /// <summary>Frees the queue once its writer has finished; adding fails and closing does nothing after it.</summary>
        public void Dispose() => _frames.Dispose();

        /// <summary>Closes the queue and throws away what waits in it.</summary>
        public void Drain()
        {
            Close();
            while (_frames.TryTake(out var frame)) _spare.Add(frame.Buffer);
        }

        /// <summary>Makes up to <paramref name="count"/> buffers now, so the main thread does not have to.</summary>
        public void Preallocate(int count)
        {
            for (var i = 0; i < count; i++)
            {
                var buffer = MakeBuffer();
                if (buffer == null) return;
                _spare.Add(buffer);
            }
        }

        byte[]? Rent() => _spare.TryTake(out var buffer) ? buffer : MakeBuffer();

        byte[]? MakeBuffer()
        {
            if (Interlocked.Increment(ref _buffersMade) > _bufferLimit)
            {
                Interlocked.Decrement(ref _buffersMade);
                return null;
            }
            return GC.AllocateUninitializedArray<byte>(_frameBytes);
        }
    }

    internal readonly struct QueuedFrame
    {
        public QueuedFrame(byte[] buffer, long slot, bool bottomRowFirst)
        {
            Buffer = buffer;
            Slot = slot;
            BottomRowFirst = bottomRowFirst;
        }

        public byte[] Buffer { get; }

        /// <summary>As read back from GL, not yet turned upright.</summary>
        public bool BottomRowFirst { get; }

        /// <summary>The frame's place on the video's frame grid.</summary>
        public long Slot { get; }
    }
}
