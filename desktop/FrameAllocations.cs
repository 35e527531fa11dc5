using System;
using System.Collections.Generic;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Linq;
using System.Runtime.InteropServices;
using System.Threading;

namespace Desktop
{
    /// <summary>
    /// --allocations: what the main thread allocates a frame in the window, from frame
    /// <see cref="FROM_FRAME"/> on (after the start-up's loading), with the types the runtime's
    /// allocation tick (about every 100 KB) named on the main thread. A run of a given number of
    /// frames steps the clock by 1/60 s a frame, so it comes to the same frames on any machine.
    /// </summary>
    internal sealed class FrameAllocations : IDisposable
    {
        public const long FROM_FRAME = 300;

        readonly Sampler _sampler = new Sampler();
        long _fromBytes = -1;
        long _fromFrame;

        /// <summary>Called on the main thread before each frame.</summary>
        public void BeforeFrame(long frame)
        {
            if (frame != FROM_FRAME) return;
            _fromFrame = frame;
            _fromBytes = GC.GetAllocatedBytesForCurrentThread();
            _sampler.Start();
        }

        /// <summary>The line printed at the end of the run (on the main thread), after <paramref name="frames"/> frames.</summary>
        public string Line(long frames)
        {
            if (_fromBytes < 0) return "Mofeo: main thread allocations: the run ended before frame " + FROM_FRAME;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - _fromBytes;
            var counted = Math.Max(1, frames - _fromFrame);
            return string.Format(CultureInfo.InvariantCulture,
                "Mofeo: main thread allocations from frame {0} to {1}: {2} B in all, {3:F1} B per frame; allocation ticks on it: {4}",
                _fromFrame, frames, bytes, bytes / (double)counted, _sampler.Describe());
        }

        public void Dispose() => _sampler.Dispose();

        sealed class Sampler : EventListener
        {
            readonly Dictionary<string, int> _types = new Dictionary<string, int>();
            long _thread = -1;

            public void Start() => Volatile.Write(ref _thread, CurrentOsThread());

            protected override void OnEventSourceCreated(EventSource source)
            {
                if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }

            protected override void OnEventWritten(EventWrittenEventArgs e)
            {
                var thread = Volatile.Read(ref _thread);
                if (thread < 0 || e.OSThreadId != thread || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
                var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
                var type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
                lock (_types) _types[type] = _types.TryGetValue(type, out var n) ? n + 1 : 1;
            }

            public string Describe()
            {
                lock (_types)
                    return _types.Count == 0 ? "none" : string.Join(", ", _types.OrderByDescending(kv => kv.Value).Take(8).Select(kv => kv.Key + " x" + kv.Value));
            }

            [DllImport("libc", EntryPoint = "gettid")]
            static extern int GetTid();

            static long CurrentOsThread()
            {
                try
                {
                    return GetTid();
                }
                catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException)
                {
                    return 0;
                }
            }
        }
    }
}
