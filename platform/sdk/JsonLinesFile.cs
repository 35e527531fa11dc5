using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform.Sdk
{
    /// <summary>
    /// A file the SDK stand-ins append to, one compact JSON object a line, each starting with
    /// "time" (ISO-8601 UTC). Appends from several threads are serialised.
    /// </summary>
    internal sealed class JsonLinesFile
    {
        // Readable non-ASCII in the file; the file is for people and tests, never embedded in HTML.
        static readonly JsonWriterOptions WRITER_OPTIONS = new JsonWriterOptions
        {
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };

        readonly object _lock = new object();

        public JsonLinesFile(string folder, string fileName)
        {
            if (string.IsNullOrEmpty(folder)) throw new ArgumentException("A data folder is required.", nameof(folder));
            Path = System.IO.Path.Combine(folder, fileName);
        }

        public string Path { get; }

        /// <summary>Appends one line; <paramref name="writeMembers"/> writes the members after "time". False when the file could not be written.</summary>
        public bool Append(Action<Utf8JsonWriter> writeMembers, out string failure)
        {
            byte[] line;
            using (var buffer = new MemoryStream())
            {
                using (var json = new Utf8JsonWriter(buffer, WRITER_OPTIONS))
                {
                    json.WriteStartObject();
                    json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                    writeMembers(json);
                    json.WriteEndObject();
                }
                buffer.WriteByte((byte)'\n');
                line = buffer.ToArray();
            }

            lock (_lock)
            {
                try
                {
                    // A line that does not fit is taken back whole: the file never ends in half a line.
                    Platform.Services.Files.AppendBytes(Path, line);
                    failure = null;
                    return true;
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    failure = Platform.Services.Files.Problem(e);
                    return false;
                }
            }
        }

        /// <summary>Writes an ordered string map as a JSON object, pairs in the map's enumeration order.</summary>
        public static void WriteMap(Utf8JsonWriter json, string name, IEnumerable<KeyValuePair<string, string>> map)
        {
            json.WriteStartObject(name);
            if (map != null)
                foreach (var pair in map)
                {
                    if (pair.Key == null) continue;
                    if (pair.Value == null) json.WriteNull(pair.Key);
                    else json.WriteString(pair.Key, pair.Value);
                }
            json.WriteEndObject();
        }
    }
}
