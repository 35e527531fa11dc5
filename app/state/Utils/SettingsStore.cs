using System;
using System.IO;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lib.Hosting;
using Platform.Hosting;

namespace Utils
{
    /// <summary>
    /// The settings in use and their file: a change made in the app goes into the settings at once
    /// and into "settings.json" at once, member by member, so that what the file says about the other
    /// members (and values that came from the environment or the command line) stays as it was.
    /// </summary>
    public sealed class SettingsStore
    {
        /// <summary>The name the unreadable file is kept under when a change has to start a new one.</summary>
        public const string UNREADABLE_SUFFIX = ".unreadable";

        static readonly JsonSerializerOptions WRITE = new JsonSerializerOptions { WriteIndented = true };
        static readonly JsonDocumentOptions READ = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

        readonly EngineLog _log;

        public SettingsStore(AppSettings settings, string dataFolder, EngineLog log = null)
        {
            Settings = settings ?? throw new ArgumentNullException(nameof(settings));
            FilePath = Path.Combine(dataFolder, SettingsLoader.FILE_NAME);
            _log = log;
        }

        public AppSettings Settings { get; }
        public string FilePath { get; }

        /// <summary>Raised after a change was taken, with the member's name in the file ("camera", "mirror", …).</summary>
        public event Action<string> Changed;

        /// <summary>
        /// Sets the member <paramref name="name"/> (as in the file) to <paramref name="value"/> and writes
        /// it to the file. False, with the reason logged, when the file cannot be written; the setting
        /// still holds for this run.
        /// </summary>
        public bool Set(string name, object value)
        {
            var property = SettingsLoader.Find(name) ?? throw new ArgumentException("no setting named " + name, nameof(name));
            var jsonName = SettingsLoader.JsonName(property);
            property.SetValue(Settings, value);
            var secret = property.GetCustomAttribute<SecretAttribute>() != null;
            _log?.Log("Setting \"" + jsonName + "\" = " + (secret ? "(hidden)" : LogText.Escape(JsonSerializer.Serialize(value))));
            var written = Write(jsonName, JsonSerializer.SerializeToNode(value, property.PropertyType));
            Changed?.Invoke(jsonName);
            return written;
        }

        bool Write(string jsonName, JsonNode value)
        {
            try
            {
                var file = ReadFile();
                file[jsonName] = value;
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath));
                AtomicFile.WriteAllText(FilePath, file.ToJsonString(WRITE));
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                _log?.Warning(SettingsLoader.FILE_NAME + " could not be written (" + LogText.Escape(Platform.Services.Files.Problem(e)) + "); the change holds until Mofeo ends.");
                return false;
            }
        }

        // The file as it stands; a missing one starts from the defaults, an unreadable one is kept aside.
        JsonObject ReadFile()
        {
            if (File.Exists(FilePath))
            {
                try
                {
                    if (JsonNode.Parse(File.ReadAllText(FilePath), documentOptions: READ) is JsonObject existing) return existing;
                }
                catch (JsonException)
                {
                    // Handled below.
                }
                File.Copy(FilePath, FilePath + UNREADABLE_SUFFIX, overwrite: true);
                _log?.Warning(SettingsLoader.FILE_NAME + " could not be read; it was kept as " + SettingsLoader.FILE_NAME + UNREADABLE_SUFFIX + " and a new one written.");
            }
            return (JsonObject)JsonSerializer.SerializeToNode(new AppSettings());
        }
    }
}
