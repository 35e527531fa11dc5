using System.Collections.Generic;
using Platform.Services;

namespace Platform.Testing
{
    /// <summary>An opener that only remembers the URLs it was given, for tests.</summary>
    public sealed class RecordingUrlOpener : IUrlOpener
    {
        readonly List<string> _opened = new List<string>();

        /// <summary>What <see cref="Open"/> returns.</summary>
        public bool Succeeds { get; set; } = true;

        public IReadOnlyList<string> Opened => _opened;

        public bool Open(string url)
        {
            _opened.Add(url);
            return Succeeds;
        }
    }
}
