using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading.Tasks;
using Lib.Hosting;
using Platform.Services;

namespace Kesh
{
    /// <summary>
    /// "Kesh.new.jsonl" beside "Kesh.json": every record the journal makes, one compact JSON line
    /// each, handed to the system the moment it is made, so that it outlives the process however
    /// the process ends (SIGKILL too), even within the second before "Kesh.json" takes it. A batch the
    /// collector accepted is noted there too (a line with only "kesh_accepted"), so that a process
    /// ended before "Kesh.json" is written without it does not send it again. The next start folds
    /// the records made after the last write of "Kesh.json" into the queue and leaves out the accepted
    /// ones; once a write of "Kesh.json" reflects every line in the file, the file is emptied. A
    /// cut-short last line (the process ended mid-write) is skipped.
    /// </summary>
    internal sealed class KeshRecordLog
    {
        public const string FILE_NAME = KeshService.KESH_RECORDS;
        public const string ACCEPTED = "kesh_accepted";

        static readonly UTF8Encoding Utf8 = new UTF8Encoding(false);

        readonly object _lock = new object();
        readonly string _path;
        Stream _stream;
        // Lines put in the file so far (those read at start included), and how many of them the last
        // emptying took: the file holds lines while the two differ.
        long _lines;
        long _clearedAt;
        // Accepted batches whose records the queue still holds (the answer came before the frame that takes it).
        int _unsettled;
        // Notes of accepted batches being written on a worker: lines the file is about to have.
        int _coming;
        bool _failing;

        public KeshRecordLog(string path) => _path = path;

        public string Path => _path;

        /// <summary>What <see cref="Read"/> found in the file.</summary>
        public sealed class Found
        {
            public readonly List<Dictionary<string, string>> Records = new List<Dictionary<string, string>>();
            /// <summary>The records the collector accepted, as <see cref="Key"/>s.</summary>
            public readonly HashSet<string> Accepted = new HashSet<string>(StringComparer.Ordinal);
            /// <summary>Lines that could not be read: a cut-short last one, or damage.</summary>
            public int Skipped;
            public string ReadError;
        }

        /// <summary>A record's installation seed and action number, "seed/number": what tells it from every other.</summary>
        public static string Key(Dictionary<string, string> record) =>
            (record.TryGetValue(KeshObject.KESH_GLOBAL_SEED, out var seed) ? seed : "") + "/" + (record.TryGetValue(KeshObject.KESH_ACTION_ID, out var id) ? id : "");

        /// <summary>The records and the accepted batches in the file, oldest first.</summary>
        public Found Read()
        {
            var found = new Found();
            byte[] bytes;
            try
            {
                if (!File.Exists(_path)) return found;
                bytes = File.ReadAllBytes(_path);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                found.ReadError = e.Message;
                return found;
            }
            var start = 0;
            while (start < bytes.Length)
            {
                var end = Array.IndexOf(bytes, (byte)'\n', start);
                // No line break: the write was cut short.
                if (end < 0)
                {
                    found.Skipped++;
                    break;
                }
                var line = Parse(bytes, start, end - start);
                if (line == null) found.Skipped++;
                else if (line.Count == 1 && line.TryGetValue(ACCEPTED, out var keys))
                    found.Accepted.UnionWith(keys.Split(',', StringSplitOptions.RemoveEmptyEntries));
                else found.Records.Add(line);
                lock (_lock) _lines++;
                start = end + 1;
            }
            return found;
        }

        static Dictionary<string, string> Parse(byte[] bytes, int start, int count)
        {
            if (count == 0) return null;
            try
            {
                return Json.Deserialize<Dictionary<string, string>>(Utf8.GetString(bytes, start, count));
            }
            catch (Exception e) when (e is System.Text.Json.JsonException || e is NotSupportedException || e is ArgumentException)
            {
                return null;
            }
        }

        /// <summary>The record's "kesh_a_id", or -1 when it has none that reads.</summary>
        public static int ActionId(Dictionary<string, string> record) => Number(record, KeshObject.KESH_ACTION_ID);

        public static int Number(Dictionary<string, string> record, string key) =>
            record.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;

        /// <summary>
        /// Lines put in the file so far and about to be, or -1 while an accepted batch is still in the queue:
        /// a write of "Kesh.json" snapshotted now reflects every line unless it is -1.
        /// </summary>
        public long Lines
        {
            get { lock (_lock) return _unsettled > 0 ? -1 : _lines + _coming; }
        }

        /// <summary>Adds a record made just now; a write that fails (a full disk) is said once.</summary>
        public void Append(Dictionary<string, string> record) => Add(Json.Serialize(record, false));

        /// <summary>Notes the records of a batch the collector accepted, on any thread; <see cref="Settled"/> follows once the queue lets go of them.</summary>
        public void Accepted(IEnumerable<Dictionary<string, string>> batch)
        {
            lock (_lock) _unsettled++;
            Note(batch);
        }

        /// <summary>As <see cref="Accepted"/>, the note written on a worker: the task ends when it is in the file (or could not be).</summary>
        public Task AcceptedApart(IEnumerable<Dictionary<string, string>> batch)
        {
            lock (_lock)
            {
                _unsettled++;
                _coming++;
            }
            return Task.Run(() =>
            {
                try
                {
                    Note(batch);
                }
                finally
                {
                    lock (_lock) _coming--;
                }
            });
        }

        void Note(IEnumerable<Dictionary<string, string>> batch) =>
            Add(Json.Serialize(new Dictionary<string, string> { [ACCEPTED] = string.Join(",", batch.Select(Key)) }, false));

        /// <summary>The queue no longer holds the records of an accepted batch.</summary>
        public void Settled()
        {
            lock (_lock)
                if (_unsettled > 0) _unsettled--;
        }

        void Add(string json)
        {
            var line = Utf8.GetBytes(json + "\n");
            lock (_lock)
            {
                try
                {
                    if (_stream == null)
                    {
                        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path));
                        var whole = WholeLinesLength();
                        _stream = Files.Disk.OpenForAppend(_path);
                        if (whole >= 0) _stream.SetLength(whole);
                    }
                    Files.AppendTo(_stream, line);
                    _lines++;
                    if (_failing)
                    {
                        _failing = false;
                        Host.Log.Log("[Kesh Service] " + FILE_NAME + " is written again.");
                    }
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    if (_failing) return;
                    _failing = true;
                    Host.Log.Warning("[Kesh Service] " + FILE_NAME + " could not be written (" + Files.Problem(e) + "); new records reach the disk only with the next write of " + KeshService.KESH_OBJECT + ".");
                }
            }
        }

        // What follows the last line break is a line the process did not finish: a record written after
        // it would share its line and be lost with it. The length up to that break, or -1 when the file ends well.
        long WholeLinesLength()
        {
            if (!File.Exists(_path)) return -1;
            var bytes = File.ReadAllBytes(_path);
            if (bytes.Length == 0 || bytes[bytes.Length - 1] == (byte)'\n') return -1;
            return Array.LastIndexOf(bytes, (byte)'\n') + 1;
        }

        /// <summary>
        /// A write of "Kesh.json" snapshotted when the file had <paramref name="linesAtSnapshot"/> lines is on
        /// disk: when no line came since, the file is emptied. Runs on the journal's writer thread.
        /// </summary>
        public void Covered(long linesAtSnapshot)
        {
            lock (_lock)
            {
                if (_lines == _clearedAt || linesAtSnapshot < 0 || _lines != linesAtSnapshot) return;
                try
                {
                    if (_stream != null) _stream.SetLength(0);
                    else if (File.Exists(_path)) File.WriteAllBytes(_path, Array.Empty<byte>());
                    _clearedAt = _lines;
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    // The lines stay; the next start skips those "Kesh.json" already holds.
                }
            }
        }

        /// <summary>Lets go of the file (a later line opens it again); an emptied file is removed.</summary>
        public void Close()
        {
            lock (_lock)
            {
                var empty = _lines == _clearedAt;
                _stream?.Dispose();
                _stream = null;
                try
                {
                    if (empty && File.Exists(_path) && new FileInfo(_path).Length == 0) File.Delete(_path);
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    // An empty file left behind is read as no lines.
                }
            }
        }
    }
}
