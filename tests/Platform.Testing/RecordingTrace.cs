using System.Collections.Generic;

namespace Platform.Testing
{
    /// <summary>The calls the stand-in recording parts received, in order, as short lines ("encoder.create", "mic.start 44100 1" …).</summary>
    public sealed class RecordingTrace
    {
        readonly List<string> _calls = new List<string>();

        public IReadOnlyList<string> Calls
        {
            get
            {
                lock (_calls) return _calls.ToArray();
            }
        }

        public void Add(string call)
        {
            lock (_calls) _calls.Add(call);
        }

        public void Clear()
        {
            lock (_calls) _calls.Clear();
        }
    }
}
