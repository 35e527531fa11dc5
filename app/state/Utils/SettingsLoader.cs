/*
 * Builds the settings in layers: defaults, then the settings file, then environment variables,
 * then --set arguments, each overriding the one before. Load runs the layers, and the last two
 * meet in Apply, which converts text to the property's type. Reflection over AppSettings drives
 * the names, the lookup and the listing in Describe, so a new writable property takes part without
 * changes here if Apply knows its type. Bad values don't stop loading: they add a line to the
 * caller's problem list.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lib.Hosting;

namespace Utils
{
    /// <summary>Reads <see cref="AppSettings"/> from the settings file, the environment and the command line.</summary>
    public static class SettingsLoader
    {
        static readonly System.Buffers.SearchValues<char> SPACE_OR_TAB = System.Buffers.SearchValues.Create(" \t");

        public const string FILE_NAME = "settings.json";
        public const string ENV_PREFIX = "MOFEO_";

        /// <summary>
        /// Comments and trailing commas are accepted because people edit the file by hand. Names in
        /// the file must match the JSON names by case, unlike those given to Find.
        /// </summary>
        static readonly JsonSerializerOptions Options = new JsonSerializerOptions
        {
            WriteIndented = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };

        /// <summary>Loads the settings; problems are collected in <paramref name="problems"/> and the defaults kept.</summary>
        public static AppSettings Load(string dataFolder, IDictionary environment, IReadOnlyList<string> commandLineSets, List<string> problems)
        {
            var settings = new AppSettings();
            var path = Path.Combine(dataFolder, FILE_NAME);
            if (File.Exists(path))
            {
                try
                {
                    // A file holding just "null" deserializes to null and counts as defaults. One
                    // value of the wrong type throws JsonException and costs the whole file, not
                    // just that setting; the environment and command line still apply on top.
                    settings = JsonSerializer.Deserialize<AppSettings>(File.ReadAllText(path), Options) ?? new AppSettings();
                }
                catch (Exception e) when (e is JsonException || e is IOException || e is NotSupportedException)
                {
                    problems.Add(FILE_NAME + " could not be read (" + e.Message + "); defaults are used.");
                    settings = new AppSettings();
                }
            }
            // Looks up each known setting rather than scanning the environment, so an unknown
            // MOFEO_ variable passes without a problem line.
            foreach (var prop in Properties())
            {
                var envName = ENV_PREFIX + UpperSnake(prop.Name);
                if (environment != null && environment.Contains(envName))
                    Apply(settings, prop, environment[envName] as string, "environment " + envName, problems);
            }
            // Applied in order, so the last --set for a setting wins.
            foreach (var set in commandLineSets) ApplyCommandLine(settings, set, problems);
            return settings;
        }

        // A --set without "=" may be a value itself (a key given without its name) or carry one after
        // a space, so its text is never shown: a problem line names only a setting, or a name as typed
        // before an "=" when it looks like a name.
        static void ApplyCommandLine(AppSettings settings, string set, List<string> problems)
        {
            var eq = set.IndexOf('=');
            if (eq >= 0)
            {
                // Splits at the first "=", so a value may contain more of them: "openCommand=run
                // --x=1" gives "run --x=1". The name is not trimmed, so "camera =auto" finds no
                // setting.
                var name = set.Substring(0, eq);
                var prop = Find(name);
                if (prop != null) Apply(settings, prop, set.Substring(eq + 1), "command line", problems);
                else if (LooksLikeName(name)) problems.Add("Unknown setting \"" + name + "\" on the command line.");
                else problems.Add("Unknown setting on the command line (its name is not shown: it is not a setting name).");
                return;
            }
            // Without "=", a bare setting name counts as an empty value: "camera" sets an empty
            // string, while "mirror" fails to parse and keeps its value. "camera webcam:1" is
            // recognised by its first word but ignored with a hint.
            var space = set.AsSpan().IndexOfAny(SPACE_OR_TAB);
            var named = Find(space < 0 ? set : set.Substring(0, space));
            if (named == null)
                problems.Add("Unknown setting on the command line: a --set without \"=\" (its text is not shown); write --set name=value.");
            else if (space >= 0)
                problems.Add("Setting \"" + JsonName(named) + "\" on the command line has no \"=\" and is ignored; write --set " + JsonName(named) + "=value.");
            else Apply(settings, named, "", "command line", problems);
        }

        /// <summary>
        /// Decides whether a mistyped name may be quoted back: "camra" passes, while text with a
        /// space, slash or colon does not.
        /// </summary>
        static bool LooksLikeName(string name) =>
            name.Length > 0 && name.Length <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.');

        /// <summary>
        /// Writes the default settings file when there is none, so users can see what they can set. Null, or
        /// why it could not be written (a full disk): the app runs on without it.
        /// </summary>
        public static string WriteTemplateIfMissing(string dataFolder)
        {
            var path = Path.Combine(dataFolder, FILE_NAME);
            // An existing file is left alone, even one that cannot be parsed.
            if (File.Exists(path)) return null;
            try
            {
                Directory.CreateDirectory(dataFolder);
                // The template spells out the current defaults, and Load reads them back as file
                // values. Changing a default in AppSettings therefore does not reach users who
                // already have this file.
                AtomicFile.WriteAllText(path, JsonSerializer.Serialize(new AppSettings(), Options));
                return null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return FILE_NAME + " could not be written (" + Platform.Services.Files.Problem(e) + "); Mofeo runs on without it.";
            }
        }

        /// <summary>The settings as "name = value" lines, with secrets masked.</summary>
        public static string Describe(AppSettings settings)
        {
            var sb = new StringBuilder();
            foreach (var prop in Properties())
            {
                var value = prop.GetValue(settings);
                string text;
                // The secret check comes before the value is formatted, so only whether it is set
                // gets out. It reads the value as a string, so a secret of another type would show
                // as "(not set)".
                if (prop.GetCustomAttribute<SecretAttribute>() != null)
                    text = string.IsNullOrEmpty(value as string) ? "(not set)" : "(set, hidden)";
                else if (value is IEnumerable<string> list) text = "[" + string.Join(", ", list.Select(LogText.Escape)) + "]";
                else text = LogText.Escape(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                sb.Append(JsonName(prop)).Append(" = ").Append(text).Append('\n');
            }
            return sb.ToString();
        }

        /// <summary>
        /// The shared list behind loading, lookup and Describe; a property without a setter or
        /// marked JsonIgnore stays out of all three.
        /// </summary>
        internal static IEnumerable<PropertyInfo> Properties() =>
            typeof(AppSettings).GetProperties().Where(p => p.CanWrite && p.GetCustomAttribute<JsonIgnoreAttribute>() == null);

        /// <summary>
        /// Accepts three spellings, ignoring case: the JSON name, the member name and the
        /// snake-case form with "-" or "_", so "collectorUrl" and "collector-url" both find
        /// CollectorUrl. Returns null when nothing matches.
        /// </summary>
        internal static PropertyInfo Find(string name) =>
            Properties().FirstOrDefault(p =>
                string.Equals(JsonName(p), name, StringComparison.OrdinalIgnoreCase) ||
                string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase) ||
                string.Equals(UpperSnake(p.Name), name.Replace('-', '_'), StringComparison.OrdinalIgnoreCase));

        internal static string JsonName(PropertyInfo p) => p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? p.Name;

        /// <summary>
        /// Converts first and assigns last, so a failed parse leaves the value of the earlier
        /// layer: with loopbackPort 5000 in the file and MOFEO_LOOPBACK_PORT=abc, it stays 5000.
        /// </summary>
        static void Apply(AppSettings settings, PropertyInfo prop, string raw, string source, List<string> problems)
        {
            raw ??= "";
            try
            {
                object value;
                // Numbers are parsed with the invariant culture, so "0.5" means the same under
                // every system language. Lists split at commas, trimmed and without empty parts:
                // "a, b,," gives a and b, and an empty text gives an empty list.
                if (prop.PropertyType == typeof(string)) value = raw;
                else if (prop.PropertyType == typeof(int)) value = int.Parse(raw, System.Globalization.CultureInfo.InvariantCulture);
                else if (prop.PropertyType == typeof(bool)) value = ParseBool(raw);
                else if (prop.PropertyType == typeof(double)) value = double.Parse(raw, System.Globalization.CultureInfo.InvariantCulture);
                else if (prop.PropertyType == typeof(List<string>))
                    value = raw.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                else throw new NotSupportedException(prop.PropertyType.Name);
                prop.SetValue(settings, value);
            }
            catch (Exception e) when (e is FormatException || e is OverflowException || e is NotSupportedException)
            {
                // Names the setting and its source but not the rejected text, which could belong
                // to a secret setting.
                problems.Add("Setting \"" + JsonName(prop) + "\" from the " + source + " is not valid; the earlier value is kept.");
            }
        }

        /// <summary>
        /// Ignores case and outer spaces; anything else, including empty text, throws the
        /// FormatException that Apply turns into a problem line.
        /// </summary>
        static bool ParseBool(string raw) => raw.Trim().ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" => true,
            "false" or "0" or "no" or "off" => false,
            _ => throw new FormatException("not a yes/no value"),
        };

        internal static string UpperSnake(string name)
        {
            var sb = new StringBuilder();
            for (var i = 0; i < name.Length; i++)
            {
                // Each capital after the first character starts a new word: "CollectorUrl" gives
                // "COLLECTOR_URL", but a run such as "URL" would give "U_R_L".
                if (i > 0 && char.IsUpper(name[i])) sb.Append('_');
                sb.Append(char.ToUpperInvariant(name[i]));
            }
            return sb.ToString();
        }
    }
}
