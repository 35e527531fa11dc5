using System;
using System.Collections.Generic;
using System.Diagnostics;
using Platform.Hosting;
using Platform.Media;
using Platform.Render;

namespace Platform.Recording
{
    /// <summary>
    /// The hand-over of finished frames from the host to recorders. The host asks
    /// <see cref="Wanted"/> after drawing each frame and only then reads it back, so reading costs
    /// nothing while nobody records. A host whose read-backs complete a frame or two later pushes
    /// each frame then, and sets <see cref="DeliverPending"/>, which a detaching receiver calls so
    /// that it still gets the frames drawn while it was attached. Headless runs push a stand-in
    /// picture themselves. Main thread only. One per engine: <see cref="Of"/>.
    /// </summary>
    public sealed class FrameFeed : IFrameFeed
    {
        readonly Engine _engine;
        readonly List<IFrameReceiver> _receivers = new List<IFrameReceiver>();
        IFrameReceiver[] _snapshot = Array.Empty<IFrameReceiver>();

        internal FrameFeed(Engine engine)
        {
            _engine = engine;
        }

        /// <summary>The engine's feed, added to it on first use.</summary>
        public static FrameFeed Of(Engine engine)
        {
            ArgumentNullException.ThrowIfNull(engine);
            var feed = engine.GetService<FrameFeed>();
            if (feed != null) return feed;
            feed = new FrameFeed(engine);
            engine.AddService(feed);
            return feed;
        }

        /// <summary>True while a receiver is attached.</summary>
        public bool Wanted => _receivers.Count > 0;

        /// <summary>Frames pushed so far.</summary>
        public long PushCount { get; private set; }

        /// <summary>Time the receivers took over all pushes (taking their copy of the frame), in stopwatch ticks.</summary>
        public long PushTicks { get; private set; }

        /// <summary>The longest push so far, in stopwatch ticks.</summary>
        public long LongestPushTicks { get; private set; }

        public void Attach(IFrameReceiver receiver)
        {
            ArgumentNullException.ThrowIfNull(receiver);
            if (_receivers.Contains(receiver)) return;
            _receivers.Add(receiver);
            _snapshot = _receivers.ToArray();
        }

        public void Detach(IFrameReceiver receiver)
        {
            if (!_receivers.Contains(receiver)) return;
            DeliverPending?.Invoke();
            if (!_receivers.Remove(receiver)) return;
            _snapshot = _receivers.ToArray();
        }

        /// <summary>Hands over at once the frames whose read-back is still in flight; null when the host has none.</summary>
        public Action DeliverPending { get; set; }

        /// <summary>Reads <paramref name="source"/>'s picture and pushes it (headless runs and tests); nothing without a picture.</summary>
        public void Push(IFrameSource source)
        {
            ArgumentNullException.ThrowIfNull(source);
            if (_snapshot.Length == 0) return;
            var picture = new Texture2D(1, 1, "pushed frame");
            if (!source.ReadFrame(picture)) return;
            Push(new FramePixels(picture.Pixels, picture.Width, picture.Height, bottomRowFirst: false));
        }

        /// <summary>Hands a finished frame to every receiver. A receiver that throws is logged; the others still get the frame.</summary>
        public void Push(FramePixels frame)
        {
            var receivers = _snapshot;
            if (receivers.Length == 0) return;
            var began = Stopwatch.GetTimestamp();
            foreach (var r in receivers)
            {
                try
                {
                    r.OnFrame(frame);
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e);
                }
            }
            var took = Stopwatch.GetTimestamp() - began;
            PushCount++;
            PushTicks += took;
            if (took > LongestPushTicks) LongestPushTicks = took;
        }

        /// <summary>Clears the push counters (a measurement starts).</summary>
        public void ResetCounters()
        {
            PushCount = 0;
            PushTicks = 0;
            LongestPushTicks = 0;
        }
    }
}
