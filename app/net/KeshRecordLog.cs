using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Lib.Hosting;
using Platform.Services;

namespace Kesh
{
    /// <summary>
    /// "Kesh.new.jsonl" beside "Kesh.json": every record the journal makes, one compact JSON line
    /// each, handed to the system the moment it is made, so that it outlives the process however
    /// the process ends (SIGKILL too), even within the second before "Kesh.json" takes it. The next
    /// start folds the lines made after the last write of "Kesh.json" into the queue; once a write
    /// of "Kesh.json" holds every record in the file, the file is emptied. A cut-short last line
    /// (the process ended mid-write) is skipped.
    /// </summary>
    internal sealed class KeshRecordLog
    {
        public const string FILE_NAME = KeshService.KESH_RECORDS;

        static readonly UTF8Encoding Utf8 = new UTF8Encoding(false);

        readonly object _lock = new object();
        readonly string _path;
        Stream _stream;
        // The action number of the newest record in the file; the file is emptied only past it.
        int _newest = -1;
        bool _failing;

        public KeshRecordLog(string path) => _path = path;

        public string Path => _path;

        /// <summary>What <see cref="Read"/> found in the file.</summary>
        public sealed class Found
        {
            public readonly List<Dictionary<string, string>> Records = new List<Dictionary<string, string>>();
            /// <summary>Lines that could not be read: a cut-short last one, or damage.</summary>
            public int Skipped;
            public string ReadError;
        }

        /// <summary>The records in the file, oldest first; the newest action number among them is remembered.</summary>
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
                var record = Parse(bytes, start, end - start);
                if (record == null) found.Skipped++;
                else
                {
                    found.Records.Add(record);
                    var id = ActionId(record);
                    if (id > _newest) _newest = id;
                }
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

        /// <summary>Adds a record made just now, with its action number; a write that fails (a full disk) is said once.</summary>
        public void Append(Dictionary<string, string> record, int actionId)
        {
            var line = Utf8.GetBytes(Json.Serialize(record, false) + "\n");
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
                    if (actionId > _newest) _newest = actionId;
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
        /// "Kesh.json" now holds every record made before the action number <paramref name="nextActionId"/>:
        /// the file is emptied when nothing in it is newer. Runs on the journal's writer thread.
        /// </summary>
        public void Covered(int nextActionId)
        {
            lock (_lock)
            {
                if (_newest < 0 || _newest >= nextActionId) return;
                try
                {
                    if (_stream != null) _stream.SetLength(0);
                    else if (File.Exists(_path)) File.WriteAllBytes(_path, Array.Empty<byte>());
                    _newest = -1;
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    // The lines stay; the next start skips those "Kesh.json" already holds.
                }
            }
        }

        /// <summary>Lets go of the file (a later record opens it again); an empty file is removed.</summary>
        public void Close()
        {
            lock (_lock)
            {
                var empty = _newest < 0;
                _stream?.Dispose();
                _stream = null;
                try
                {
                    if (empty && File.Exists(_path) && new FileInfo(_path).Length == 0) File.Delete(_path);
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    // An empty file left behind is read as no records.
                }
            }
        }
    }
}
