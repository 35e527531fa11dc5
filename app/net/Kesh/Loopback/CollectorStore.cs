/*
 * Keeps its state in the file at _path and caches nothing, so batches from an earlier run still
 * count. Append turns a batch into one line of JSON; ReadAll joins those lines into an array
 * without parsing them, and Records parses that array. The lock covers file access through this
 * instance only.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Kesh.Loopback
{
    /// <summary>
    /// The journal batches the stand-in collector received, one JSON line per batch in
    /// "collector-received.jsonl", records split back into their key/value pairs.
    /// </summary>
    public sealed class CollectorStore
    {
        public const string FILE_NAME = "collector-received.jsonl";

        readonly string _path;
        readonly object _lock = new object();

        public CollectorStore(string path) { _path = path; }

        public string Path => _path;

        /// <summary>
        /// A batch of "a=1#is#b=x=y#os#c" is stored as two records, {a: "1", b: "x=y"} and {c: ""}.
        /// batchParams must not be null, which HandleJournal checks first; a null appName or
        /// platform is written as JSON null.
        /// </summary>
        public void Append(string appName, string userId, string platform, string batchParams)
        {
            var records = new List<Dictionary<string, string>>();
            foreach (var record in batchParams.Split("#os#"))
            {
                var map = new Dictionary<string, string>();
                foreach (var pair in record.Split("#is#"))
                {
                    // Only the first "=" separates, so a value may hold more of them. A key
                    // repeated within a record keeps its last value.
                    var eq = pair.IndexOf('=');
                    if (eq < 0) map[pair] = "";
                    else map[pair.Substring(0, eq)] = pair.Substring(eq + 1);
                }
                records.Add(map);
            }
            // The serializer escapes line breaks inside values, so a batch stays on one physical
            // line, as ReadAll and BatchCount require.
            var line = JsonSerializer.Serialize(new
            {
                received = DateTime.UtcNow.ToString("o"),
                appName,
                user_id = userId,
                platform,
                records,
            });
            // All of the line or none of it: a batch the disk did not take is refused (the journal sends it again).
            lock (_lock) Platform.Services.Files.AppendBytes(_path, new UTF8Encoding(false).GetBytes(line + "\n"));
        }

        /// <summary>Every received batch as a JSON array.</summary>
        public string ReadAll()
        {
            lock (_lock)
            {
                if (!File.Exists(_path)) return "[]";
                var sb = new StringBuilder("[");
                var first = true;
                foreach (var line in File.ReadAllLines(_path))
                {
                    if (line.Length == 0) continue;
                    if (!first) sb.Append(',');
                    sb.Append(line);
                    first = false;
                }
                return sb.Append(']').ToString();
            }
        }

        /// <summary>All records received so far, oldest first.</summary>
        public List<Dictionary<string, string>> Records()
        {
            var all = new List<Dictionary<string, string>>();
            // ReadAll releases the lock before returning, so parsing works on a snapshot and does
            // not hold up Append. A line that is not valid JSON makes the parse throw.
            using var doc = JsonDocument.Parse(ReadAll());
            foreach (var batch in doc.RootElement.EnumerateArray())
                foreach (var record in batch.GetProperty("records").EnumerateArray())
                {
                    var map = new Dictionary<string, string>();
                    foreach (var p in record.EnumerateObject()) map[p.Name] = p.Value.GetString();
                    all.Add(map);
                }
            return all;
        }

        /// <summary>
        /// Counts the same non-empty lines that ReadAll returns as array elements, without parsing
        /// them.
        /// </summary>
        public int BatchCount
        {
            get
            {
                lock (_lock)
                {
                    if (!File.Exists(_path)) return 0;
                    var n = 0;
                    foreach (var line in File.ReadLines(_path)) if (line.Length > 0) n++;
                    return n;
                }
            }
        }
    }
}
