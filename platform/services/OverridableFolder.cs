using System;

namespace Platform.Services
{
    /// <summary>A folder found once from the system, which tests and tools can point elsewhere.</summary>
    internal sealed class OverridableFolder
    {
        readonly object _lock = new object();
        readonly Func<string> _resolve;
        string _override;
        string _resolved;

        public OverridableFolder(Func<string> resolve) => _resolve = resolve;

        public string Path
        {
            get
            {
                lock (_lock)
                {
                    if (_override != null) return _override;
                    return _resolved ??= _resolve();
                }
            }
        }

        /// <summary>Points the folder at <paramref name="path"/>; null goes back to the system's (found again).</summary>
        public void SetOverride(string path)
        {
            lock (_lock)
            {
                _override = path == null ? null : System.IO.Path.GetFullPath(path);
                _resolved = null;
            }
        }
    }
}
