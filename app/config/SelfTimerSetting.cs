using System;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Utils
{
    /// <summary>
    /// The self-timer's length, the "selfTimer" member of "settings.json": 0 (off), 3 or 10 seconds.
    /// Read and written on its own, apart from <see cref="AppSettings"/>: a write changes that one
    /// member and keeps the file's other members as they stand.
    /// </summary>
    public static class SelfTimerSetting
    {
        public const string MEMBER = "selfTimer";

        /// <summary>The lengths a user can choose, in the order the control cycles through them.</summary>
        public static readonly int[] CHOICES = { 0, 3, 10 };

        static readonly JsonDocumentOptions Reading = new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };

        static readonly JsonSerializerOptions Writing = new JsonSerializerOptions { WriteIndented = true };

        /// <summary>The stored length; 0 when there is no file, no member, or a value that is not one of <see cref="CHOICES"/>.</summary>
        public static int Load(string dataFolder)
        {
            var file = ReadObject(Path.Combine(dataFolder, SettingsLoader.FILE_NAME), out _);
            if (file == null || !file.TryGetPropertyValue(MEMBER, out var node) || node is not JsonValue value) return 0;
            return value.TryGetValue<int>(out var seconds) && Array.IndexOf(CHOICES, seconds) >= 0 ? seconds : 0;
        }

        /// <summary>
        /// Stores <paramref name="seconds"/>. A settings file that does not read as a JSON object is
        /// left alone (false, with the reason in <paramref name="problem"/>): rewriting it would lose
        /// what the user wrote there.
        /// </summary>
        public static bool Save(string dataFolder, int seconds, out string problem)
        {
            if (Array.IndexOf(CHOICES, seconds) < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "not a self-timer length");
            var path = Path.Combine(dataFolder, SettingsLoader.FILE_NAME);
            problem = null;
            var file = File.Exists(path) ? ReadObject(path, out problem) : new JsonObject();
            if (file == null) return false;
            file[MEMBER] = seconds;
            try
            {
                Directory.CreateDirectory(dataFolder);
                AtomicFile.WriteAllText(path, file.ToJsonString(Writing));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                problem = SettingsLoader.FILE_NAME + " could not be written (" + e.Message + ")";
                return false;
            }
            problem = null;
            return true;
        }

        static JsonObject ReadObject(string path, out string problem)
        {
            problem = null;
            try
            {
                if (!File.Exists(path)) return null;
                if (JsonNode.Parse(File.ReadAllText(path), null, Reading) is JsonObject o) return o;
                problem = SettingsLoader.FILE_NAME + " is not a JSON object";
            }
            catch (Exception e) when (e is JsonException || e is IOException || e is UnauthorizedAccessException)
            {
                problem = SettingsLoader.FILE_NAME + " could not be read (" + e.Message + ")";
            }
            return null;
        }
    }
}
