using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Lib.Hosting;
using Platform.Scene;
using UI;
using ZendarAr.Masks.Folders;

namespace ZendarAr.Masks.Shelf
{
    /// <summary>
    /// The user's mask folders in the app: each folder of the mask roots ("masks" in the data folder,
    /// the "masksFolder" setting) is read on a worker and, when it has no problem, put into the
    /// <see cref="GameConfig"/> after the built-in masks, where the carousel and the faces pick it up.
    /// The roots are watched: a folder whose files changed is read again once they have been quiet for
    /// <see cref="SETTLE_MS"/>; a version that cannot be shown leaves the last good one in place and
    /// says why (log and notice). A mask folder never stops the app or another mask.
    /// </summary>
    public sealed class UserMaskShelf : Component, IDisposable
    {
        /// <summary>Quiet time after a folder's last change before it is read again.</summary>
        public const long SETTLE_MS = 120;

        public const string LOG_LOADED = "User mask \"";

        /// <summary>Where the mask folders are; in order, the first root's masks first.</summary>
        public IReadOnlyList<string> Roots = Array.Empty<string>();
        public GameConfig GameConfig;

        /// <summary>The parent of the templates (inactive, never drawn).</summary>
        public SceneObject TemplateParent;

        /// <summary>Whether a notice can be seen now (the camera screen is up); a notice waits until it can. Null: always.</summary>
        public Func<bool> NoticesSeen;

        /// <summary>Off: the folders are read once, at the start (tests that drive <see cref="Reload"/> themselves).</summary>
        public bool Watch = true;

        /// <summary>One mask folder as the shelf knows it.</summary>
        public sealed class Entry
        {
            public string Folder;
            public int Id;
            /// <summary>The version shown; null while none could be.</summary>
            public LoadedMask Shown;
            public UserMaskTemplate.Built Built;
            /// <summary>The last read, good or not.</summary>
            public LoadedMask Last;
            public int Reads;
            internal int Started;
        }

        readonly Dictionary<string, Entry> _entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        readonly ConcurrentQueue<(Entry Entry, int Read, LoadedMask Mask)> _done = new ConcurrentQueue<(Entry, int, LoadedMask)>();
        MaskFolderWatcher _watcher;
        (string Key, object[] Arguments)? _notice;
        int _nextId = MaskCatalog.COUNT;
        int _inFlight;

        /// <summary>Every mask folder seen, in carousel order.</summary>
        public IReadOnlyList<Entry> Entries => Ordered();

        /// <summary>Reads started and not applied yet.</summary>
        public int Pending => _inFlight;

        /// <summary>Raised on the main thread when a read of a folder has been applied (shown, kept or left out).</summary>
        public event Action<Entry> Applied;

        public Entry Find(string folder) => _entries.TryGetValue(Full(folder), out var e) ? e : null;

        protected override void Start()
        {
            foreach (var folder in UserMaskFolders.List(Roots)) Reload(folder);
            if (Watch) _watcher = new MaskFolderWatcher(Roots, w => Host.Log.Warning(w));
        }

        protected override void OnDestroy() => Dispose();

        // A run ends with the engine's quit, not always with its objects' end: the watchers go either way.
        protected override void OnApplicationQuit() => Dispose();

        /// <summary>Stops watching the folders (the object's end does too).</summary>
        public void Dispose()
        {
            _watcher?.Dispose();
            _watcher = null;
        }

        /// <summary>Reads <paramref name="folder"/> again on a worker; what it finds is applied on a later update.</summary>
        public void Reload(string folder)
        {
            folder = Full(folder);
            if (!_entries.TryGetValue(folder, out var entry))
                _entries[folder] = entry = new Entry { Folder = folder, Id = _nextId++ };
            var read = ++entry.Started;
            _inFlight++;
            Task.Run(() =>
            {
                LoadedMask mask;
                try
                {
                    mask = Directory.Exists(folder) ? MaskFolderReader.Read(folder) : null;
                }
                catch (Exception e)
                {
                    // A reader fault is this folder's problem, never the app's.
                    mask = new LoadedMask { Folder = folder, Id = Path.GetFileName(folder) };
                    mask.Problems.Add(new MaskProblem(MaskManifest.FILE_NAME, "", "could not be read (" + e.GetType().Name + ": " + e.Message + ")"));
                }
                _done.Enqueue((entry, read, mask));
            });
        }

        protected override void Update()
        {
            var settled = _watcher?.TakeSettled(SETTLE_MS);
            if (settled != null)
                foreach (var folder in settled) Reload(folder);
            while (_done.TryDequeue(out var done))
            {
                _inFlight--;
                // A later read of the same folder is on its way: this one is already old.
                if (done.Read != done.Entry.Started) continue;
                Apply(done.Entry, done.Mask);
            }
            if (_notice.HasValue && (NoticesSeen == null || NoticesSeen()))
            {
                Notice.Show(_notice.Value.Key, _notice.Value.Arguments);
                _notice = null;
            }
        }

        void Apply(Entry entry, LoadedMask mask)
        {
            var name = Path.GetFileName(entry.Folder);
            entry.Reads++;
            if (mask == null)
            {
                // The folder is gone.
                _entries.Remove(entry.Folder);
                if (entry.Built != null)
                {
                    entry.Built.Template.Destroy();
                    Host.Log.Log(LOG_LOADED + name + "\" was removed");
                    Publish();
                }
                Applied?.Invoke(entry);
                return;
            }
            entry.Last = mask;
            if (mask.Ok)
            {
                UserMaskTemplate.Built built;
                try
                {
                    built = UserMaskTemplate.Build(mask, entry.Id, TemplateParent);
                }
                catch (Exception e)
                {
                    mask.Problems.Add(new MaskProblem(MaskManifest.FILE_NAME, "", "could not be built (" + e.GetType().Name + ": " + e.Message + ")"));
                    Refused(entry, mask, name);
                    return;
                }
                var again = entry.Shown != null;
                entry.Built?.Template.Destroy();
                entry.Built = built;
                entry.Shown = mask;
                GameConfig.Put(entry.Id, built.Template, built.Blur, built.Paint, built.Sprite);
                if (mask.Manifest.BigHeadOccluder) GameConfig.BigOccluderUserMasks.Add(entry.Id);
                else GameConfig.BigOccluderUserMasks.Remove(entry.Id);
                Host.Log.Log(LOG_LOADED + name + "\" " + (again ? "reloaded" : "loaded") + ": " + MaskSummary.Line(mask));
                Publish();
            }
            else Refused(entry, mask, name);
            Applied?.Invoke(entry);
        }

        void Refused(Entry entry, LoadedMask mask, string name)
        {
            var first = mask.Problems[0].ToString();
            var more = mask.Problems.Count > 1 ? " (and " + (mask.Problems.Count - 1) + " more; mofeo --check-mask lists them)" : "";
            if (entry.Shown != null)
            {
                Host.Log.Warning(LOG_LOADED + name + "\" changed but cannot be shown: " + first + more + "; the last good version stays");
                _notice = (UiKeys.USER_MASK_KEPT, new object[] { entry.Shown.Name, first });
            }
            else
            {
                Host.Log.Warning(LOG_LOADED + name + "\" is not shown: " + first + more);
                _notice = (UiKeys.USER_MASK_BROKEN, new object[] { name, first });
            }
            foreach (var p in mask.Problems) Host.Log.Detail("  " + name + ": " + p);
        }

        void Publish()
        {
            GameConfig.UserMasks.Clear();
            foreach (var e in Ordered())
                if (e.Built != null) GameConfig.UserMasks.Add(e.Id);
            GameConfig.UserMasksVersion++;
        }

        List<Entry> Ordered()
        {
            var list = new List<Entry>(_entries.Values);
            list.Sort((a, b) =>
            {
                var ra = RootIndex(a.Folder);
                var rb = RootIndex(b.Folder);
                return ra != rb ? ra.CompareTo(rb) : string.Compare(Path.GetFileName(a.Folder), Path.GetFileName(b.Folder), StringComparison.OrdinalIgnoreCase);
            });
            return list;
        }

        int RootIndex(string folder)
        {
            for (var i = 0; i < Roots.Count; i++)
            {
                var root = Full(Roots[i]);
                if (folder == root || folder.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return i;
            }
            return Roots.Count;
        }

        static string Full(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }
}
