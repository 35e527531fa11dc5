using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;
using Lib.Hosting;
using Platform.Hosting;
using Platform.Services;

namespace Platform.Permissions
{
    /// <summary>
    /// The remembered permission states: a small JSON object (permission name → state name) in
    /// <see cref="FILE_NAME"/> of the given folder. A permission it does not know is
    /// <see cref="PermissionState.ShouldAsk"/>. A missing or unreadable file starts empty (an
    /// unreadable one is kept beside as "permissions.json.unreadable") and a failed write keeps the
    /// states in memory; both are logged, neither throws.
    /// With a null folder nothing is read or written.
    /// </summary>
    public sealed class PermissionStore
    {
        public const string FILE_NAME = "permissions.json";
        public const string UNREADABLE_SUFFIX = ".unreadable";

        readonly Dictionary<string, PermissionState> _states = new Dictionary<string, PermissionState>();
        readonly EngineLog _log;

        public PermissionStore(string folder, EngineLog log = null)
        {
            _log = log;
            FilePath = folder == null ? null : Path.Combine(folder, FILE_NAME);
            Load();
        }

        /// <summary>The file the states live in; null when they are kept in memory only.</summary>
        public string FilePath { get; }

        /// <summary>Every permission with a remembered state.</summary>
        public IReadOnlyCollection<string> Known => _states.Keys;

        public PermissionState Get(string permission) =>
            permission != null && _states.TryGetValue(permission, out var state) ? state : PermissionState.ShouldAsk;

        public void Set(string permission, PermissionState state)
        {
            if (string.IsNullOrEmpty(permission)) throw new ArgumentException("A permission needs a name.", nameof(permission));
            if (_states.TryGetValue(permission, out var old) && old == state) return;
            _states[permission] = state;
            Save();
        }

        void Load()
        {
            if (FilePath == null || !File.Exists(FilePath)) return;
            try
            {
                var saved = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath));
                if (saved == null) return;
                foreach (var pair in saved)
                {
                    if (Enum.TryParse<PermissionState>(pair.Value, out var state) && Enum.IsDefined(state))
                        _states[pair.Key] = state;
                    else
                        Log().Warning("Permissions: ignored unknown state '" + LogText.Escape(pair.Value) + "' of " + LogText.Escape(pair.Key) + " in " + FilePath);
                }
            }
            catch (JsonException e)
            {
                var kept = KeepUnreadableCopy();
                Log().Error("Permissions: cannot read " + FilePath + ", starting with no answers" + (kept ? " (the file is kept as " + FILE_NAME + UNREADABLE_SUFFIX + ")" : "") + ": " + LogText.Escape(e.Message));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log().Error("Permissions: cannot read " + FilePath + ", starting with no answers: " + LogText.Escape(e.Message));
            }
        }

        // The next answer replaces the file: what it held is kept beside it first, as the app's other files are.
        bool KeepUnreadableCopy()
        {
            try
            {
                File.Copy(FilePath, FilePath + UNREADABLE_SUFFIX, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return false;
            }
        }

        static readonly JsonSerializerOptions INDENTED = new JsonSerializerOptions { WriteIndented = true };

        void Save()
        {
            if (FilePath == null) return;
            var names = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var pair in _states) names[pair.Key] = pair.Value.ToString();
            try
            {
                Files.ReplaceFile(FilePath, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(names, INDENTED)));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log().Warning("Permissions: cannot write " + FilePath + ", answers are kept until the app ends: " + Files.Problem(e));
            }
        }

        EngineLog Log() => PermissionLog.Of(_log);
    }
}
