using System;
using System.Collections.Generic;
using System.Diagnostics.Tracing;
using System.Linq;
using System.Runtime.InteropServices;
using System.Threading;

namespace Desktop
{
    /// <summary>
    /// The runtime's allocation tick (about every 100 KB allocated, naming the type that crossed it), from
    /// <see cref="Start"/> on, split into the thread that made the sampler and all others.
    /// </summary>
    internal sealed class AllocationSampler : EventListener
    {
        readonly Dictionary<string, int> _here = new Dictionary<string, int>();
        readonly Dictionary<string, int> _elsewhere = new Dictionary<string, int>();
        // Looked up now: a first call at the start of the measuring would count its own stub.
        readonly long _ownThread = CurrentOsThread();
        // Events can arrive before the constructor's body has run; none is counted before Start.
        long _thread = -1;

        public void Start() => Volatile.Write(ref _thread, _ownThread);

        /// <summary>The types the ticks on the thread that made the sampler named, most first ("none" if none).</summary>
        public string Here => Describe(_here);

        /// <summary>The same for the other threads.</summary>
        public string Elsewhere => Describe(_elsewhere);

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            var thread = Volatile.Read(ref _thread);
            if (thread < 0 || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            var type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            lock (_here)
            {
                var into = e.OSThreadId == thread ? _here : _elsewhere;
                into[type] = into.TryGetValue(type, out var n) ? n + 1 : 1;
            }
        }

        string Describe(Dictionary<string, int> types)
        {
            lock (_here)
                return types.Count == 0 ? "none" : string.Join(", ", types.OrderByDescending(kv => kv.Value).Take(8).Select(kv => kv.Key + " x" + kv.Value));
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
