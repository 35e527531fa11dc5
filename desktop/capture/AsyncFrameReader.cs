using System;
using System.Diagnostics;
using Desktop.Render;
using Platform.Recording;
using Raylib_cs;

namespace Desktop.Capture
{
    /// <summary>
    /// Reads finished frames back for the frame feed without stalling the frame: each frame is
    /// copied into one of a ring of GL pixel buffers, and handed to the feed's receivers once the
    /// copy is done, straight from the mapped buffer, bottom row first (the receivers' threads turn
    /// their copies upright): at once where the driver copies at once (a software renderer does),
    /// else at the next frame. Only while the feed wants frames. Call it after the frame was shown:
    /// a software renderer draws a frame only when it is flushed, and a read before that would wait
    /// for all of the drawing. When the driver has no pixel buffers each frame is read at once
    /// instead, still without the flip. Each frame goes with its age since the frame began, not
    /// since it was read: recorders place it by the frame's own time, so a read that happens
    /// earlier or later in one frame than in the next does not move it on the video's frame grid.
    /// Main thread only (the GL context's thread).
    /// </summary>
    internal sealed unsafe class AsyncFrameReader : IDisposable
    {
        /// <summary>Reads in flight at most; a fourth waits for the oldest.</summary>
        public const int RING = 3;

        struct Read
        {
            public uint Buffer;
            public int Capacity;
            public IntPtr Fence;
            public int Width, Height;
            public long FrameStartedAt;
        }

        static readonly double NanosPerTick = 1e9 / Stopwatch.Frequency;

        readonly FrameFeed _feed;
        readonly Read[] _ring = new Read[RING];
        readonly bool _pixelBuffers;
        int _oldest;
        int _pending;
        bool _delivering;

        public AsyncFrameReader(FrameFeed feed)
        {
            _feed = feed;
            Problem = GlPixelBuffers.Problem;
            _pixelBuffers = Problem == null;
            _feed.DeliverPending = DeliverAll;
        }

        /// <summary>Why frames are read at once (no pixel buffers); null while they are read asynchronously.</summary>
        public string? Problem { get; }

        /// <summary>Frames handed to the feed so far.</summary>
        public long Delivered { get; private set; }

        /// <summary>Main-thread time spent reading back and handing over, in stopwatch ticks, and the longest frame of it.</summary>
        public long Ticks { get; private set; }
        public long LongestTicks { get; private set; }

        /// <summary>Frames drawn while reading; the times a read had to wait for an older one (the ring was full).</summary>
        public long Frames { get; private set; }
        public long Waits { get; private set; }

        public void ResetCounters() => Delivered = Ticks = LongestTicks = Frames = Waits = 0;

        /// <summary>
        /// After <paramref name="target"/> was drawn and shown: starts reading it, and hands over the reads that are done.
        /// <paramref name="frameStartedAt"/> is when the frame began, in stopwatch ticks (0: now).
        /// </summary>
        public void FrameDrawn(RenderTexture2D target, int width, int height, long frameStartedAt = 0)
        {
            if (!_feed.Wanted)
            {
                Discard();
                return;
            }
            var began = Stopwatch.GetTimestamp();
            if (frameStartedAt <= 0 || frameStartedAt > began) frameStartedAt = began;
            if (_pixelBuffers)
            {
                DeliverDone();
                if (_pending == RING)
                {
                    Waits++;
                    DeliverOldest();
                }
                Begin(target, width, height, frameStartedAt);
                DeliverDone();
            }
            else
            {
                ReadAtOnce(target, width, height, frameStartedAt);
            }
            var took = Stopwatch.GetTimestamp() - began;
            Frames++;
            Ticks += took;
            if (took > LongestTicks) LongestTicks = took;
        }

        void Begin(RenderTexture2D target, int width, int height, long frameStartedAt)
        {
            var index = (_oldest + _pending) % RING;
            ref var read = ref _ring[index];
            var bytes = width * height * 4;
            if (read.Capacity != bytes)
            {
                GlPixelBuffers.Delete(read.Buffer);
                read.Buffer = GlPixelBuffers.Create(bytes);
                read.Capacity = bytes;
            }
            read.Width = width;
            read.Height = height;
            read.FrameStartedAt = frameStartedAt;
            read.Fence = GlPixelBuffers.BeginRead(target.Id, width, height, read.Buffer);
            _pending++;
        }

        void DeliverDone()
        {
            while (_pending > 0 && GlPixelBuffers.IsDone(_ring[_oldest].Fence)) DeliverOldest();
        }

        /// <summary>Hands over every read in flight, waiting for them: a receiver that detaches still gets the frames drawn for it.</summary>
        public void DeliverAll()
        {
            if (!_pixelBuffers) return;
            while (_pending > 0 && !_delivering) DeliverOldest();
        }

        void DeliverOldest()
        {
            ref var read = ref _ring[_oldest];
            GlPixelBuffers.WaitUntilDone(read.Fence);
            GlPixelBuffers.DeleteFence(read.Fence);
            read.Fence = IntPtr.Zero;
            _oldest = (_oldest + 1) % RING;
            _pending--;
            var bytes = read.Width * read.Height * 4;
            var pixels = GlPixelBuffers.Map(read.Buffer, bytes);
            try
            {
                if (pixels != null) Deliver(new ReadOnlySpan<byte>(pixels, bytes), read.Width, read.Height, read.FrameStartedAt);
            }
            finally
            {
                GlPixelBuffers.Unmap();
            }
        }

        void ReadAtOnce(RenderTexture2D target, int width, int height, long frameStartedAt)
        {
            var pixels = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, width, height, PixelFormat.UncompressedR8G8B8A8);
            if (pixels == null) return;
            try
            {
                Deliver(new ReadOnlySpan<byte>(pixels, width * height * 4), width, height, frameStartedAt);
            }
            finally
            {
                Raylib.MemFree(pixels);
            }
        }

        void Deliver(ReadOnlySpan<byte> pixels, int width, int height, long frameStartedAt)
        {
            // A receiver that detaches during the hand-over asks for the reads in flight: they follow in order.
            _delivering = true;
            try
            {
                var age = (long)((Stopwatch.GetTimestamp() - frameStartedAt) * NanosPerTick);
                _feed.Push(new FramePixels(pixels, width, height, bottomRowFirst: true, age));
                Delivered++;
            }
            finally
            {
                _delivering = false;
            }
        }

        /// <summary>Nobody wants the reads in flight any more.</summary>
        void Discard()
        {
            while (_pending > 0)
            {
                GlPixelBuffers.DeleteFence(_ring[_oldest].Fence);
                _ring[_oldest].Fence = IntPtr.Zero;
                _oldest = (_oldest + 1) % RING;
                _pending--;
            }
        }

        public void Dispose()
        {
            if (_feed.DeliverPending == (Action)DeliverAll) _feed.DeliverPending = null;
            if (!_pixelBuffers) return;
            Discard();
            for (var i = 0; i < RING; i++)
            {
                GlPixelBuffers.Delete(_ring[i].Buffer);
                _ring[i] = default;
            }
        }
    }
}
