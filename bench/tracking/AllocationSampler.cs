using System;
using System.Collections.Generic;
using System.Diagnostics.Tracing;
using System.Linq;
using System.Runtime.InteropServices;

namespace Bench.Tracking
{
    /// <summary>
    /// The runtime's allocation tick (about every 100 KB allocated, naming the type that crossed it), split into the
    /// thread that made the sampler and all others.
    /// </summary>
    public sealed class AllocationSampler : EventListener
    {
        readonly Dictionary<string, int> _here = new Dictionary<string, int>();
        readonly Dictionary<string, int> _elsewhere = new Dictionary<string, int>();
        // Events can arrive before the constructor's body has run.
        long _thread = -1;

        public AllocationSampler() => _thread = CurrentOsThread();

        public string Here => Describe(_here);
        public string Elsewhere => Describe(_elsewhere);

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (_thread < 0 || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
            var i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0) return;
            var type = e.Payload[i] as string ?? "?";
            lock (_here)
            {
                var into = e.OSThreadId == _thread ? _here : _elsewhere;
                into[type] = into.TryGetValue(type, out var n) ? n + 1 : 1;
            }
        }

        string Describe(Dictionary<string, int> types)
        {
            lock (_here)
            {
                if (types.Count == 0) return "(no tick)";
                return string.Join(", ", types.OrderByDescending(kv => kv.Value).Take(8).Select(kv => kv.Key + " x" + kv.Value));
            }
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
