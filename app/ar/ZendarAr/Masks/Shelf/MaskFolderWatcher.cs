using System;
using System.Collections.Generic;
using System.IO;

namespace ZendarAr.Masks.Shelf
{
    /// <summary>
    /// Watches the folders that hold mask folders and remembers, per mask folder, when a file in it
    /// last changed; <see cref="TakeSettled"/> gives the folders that have been quiet for the settle
    /// time (an editor's save is several events: the last of them is the one to read after).
    /// Watcher events come on pool threads.
    /// </summary>
    public sealed class MaskFolderWatcher : IDisposable
    {
        readonly List<FileSystemWatcher> _watchers = new List<FileSystemWatcher>();
        readonly Dictionary<string, long> _changed = new Dictionary<string, long>(StringComparer.Ordinal);
        readonly object _gate = new object();
        readonly List<string> _roots = new List<string>();

        /// <summary>Watches each existing folder of <paramref name="roots"/> (a folder that is itself a mask folder too).</summary>
        public MaskFolderWatcher(IEnumerable<string> roots, Action<string> warn)
        {
            foreach (var root in roots)
            {
                if (!Directory.Exists(root)) continue;
                var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
                _roots.Add(full);
                try
                {
                    var w = new FileSystemWatcher(full)
                    {
                        IncludeSubdirectories = true,
                        NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
                    };
                    w.Changed += (_, e) => Note(e.FullPath);
                    w.Created += (_, e) => Note(e.FullPath);
                    w.Deleted += (_, e) => Note(e.FullPath);
                    w.Renamed += (_, e) =>
                    {
                        Note(e.OldFullPath);
                        Note(e.FullPath);
                    };
                    w.Error += (_, e) => warn?.Invoke("The mask folder watcher of " + full + " failed (" + e.GetException().Message + "); changes there are seen at the next start.");
                    w.EnableRaisingEvents = true;
                    _watchers.Add(w);
                }
                catch (Exception e) when (e is IOException || e is ArgumentException || e is UnauthorizedAccessException || e is PlatformNotSupportedException)
                {
                    warn?.Invoke("The mask folder " + full + " cannot be watched (" + e.Message + "); changes there are seen at the next start.");
                }
            }
        }

        /// <summary>The mask folder a changed path belongs to: the first folder under a root, or the root when it is a mask folder itself.</summary>
        public string MaskFolderOf(string path)
        {
            foreach (var root in _roots)
            {
                var relative = Path.GetRelativePath(root, path);
                if (relative == "." || relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) continue;
                if (File.Exists(Path.Combine(root, Folders.MaskManifest.FILE_NAME))) return root;
                var first = relative.Split(Path.DirectorySeparatorChar)[0];
                return Path.Combine(root, first);
            }
            return null;
        }

        /// <summary>Notes a change at <paramref name="path"/> now (the watcher does; a caller may too).</summary>
        public void Note(string path)
        {
            var folder = MaskFolderOf(path);
            if (folder == null) return;
            lock (_gate) _changed[folder] = Environment.TickCount64;
        }

        /// <summary>The mask folders with changes and none for <paramref name="settleMs"/>; they are forgotten until they change again.</summary>
        public List<string> TakeSettled(long settleMs)
        {
            var now = Environment.TickCount64;
            List<string> settled = null;
            lock (_gate)
            {
                if (_changed.Count == 0) return null;
                foreach (var (folder, at) in _changed)
                    if (now - at >= settleMs) (settled ??= new List<string>()).Add(folder);
                if (settled != null)
                    foreach (var f in settled) _changed.Remove(f);
            }
            return settled;
        }

        public void Dispose()
        {
            foreach (var w in _watchers) w.Dispose();
            _watchers.Clear();
        }
    }
}
