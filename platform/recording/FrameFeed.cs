using System;
using System.Collections.Generic;
using System.Diagnostics;
using Platform.Hosting;
using Platform.Media;

namespace Platform.Recording
{
    /// <summary>
    /// The hand-over of finished frames from the host to recorders. The host asks
    /// <see cref="Wanted"/> after drawing each frame and only then calls <see cref="Push"/>, so
    /// reading the frame back costs nothing while nobody records. Headless runs push a stand-in
    /// picture themselves. Main thread only. One per engine: <see cref="Of"/>.
    /// </summary>
    public sealed class FrameFeed : IFrameFeed
    {
        readonly Engine _engine;
        readonly List<IFrameReceiver> _receivers = new List<IFrameReceiver>();
        IFrameReceiver[] _snapshot = Array.Empty<IFrameReceiver>();

        FrameFeed(Engine engine)
        {
            _engine = engine;
        }

        /// <summary>The engine's feed, added to it on first use.</summary>
        public static FrameFeed Of(Engine engine)
        {
            if (engine == null) throw new ArgumentNullException(nameof(engine));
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

        /// <summary>Time the receivers took over all pushes (reading the frame back and handing it on), in stopwatch ticks.</summary>
        public long PushTicks { get; private set; }

        /// <summary>The longest push so far, in stopwatch ticks.</summary>
        public long LongestPushTicks { get; private set; }

        public void Attach(IFrameReceiver receiver)
        {
            if (receiver == null) throw new ArgumentNullException(nameof(receiver));
            if (_receivers.Contains(receiver)) return;
            _receivers.Add(receiver);
            _snapshot = _receivers.ToArray();
        }

        public void Detach(IFrameReceiver receiver)
        {
            if (!_receivers.Remove(receiver)) return;
            _snapshot = _receivers.ToArray();
        }

        /// <summary>Hands the frame just drawn to every receiver. A receiver that throws is logged; the others still get the frame.</summary>
        public void Push(IFrameSource frame)
        {
            if (frame == null) throw new ArgumentNullException(nameof(frame));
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
