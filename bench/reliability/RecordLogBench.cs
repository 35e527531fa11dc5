using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using Kesh;
using Lib.Async;
using Platform.Hosting;
using Utils;

namespace Bench.Reliability
{
    /// <summary>
    /// What it costs to put each journal record on its way to the disk as it is made (the line in
    /// "Kesh.new.jsonl", handed to the system at once): microseconds per record on the main thread, for
    /// the journal's own append and for a whole <see cref="KeshService.Send"/> that includes it, beside
    /// like-for-like ways of writing the same line: buffered (lost at a kill), a file opened and closed per
    /// line (as the SDK stand-ins write), and forced to the disk itself (fsync, which also outlives a power cut).
    /// `-- record-log` prints the table alone.
    /// </summary>
    public static class RecordLogBench
    {
        const int RECORDS = 2000;
        const int ROUNDS = 5;

        public static void Run()
        {
            Console.WriteLine();
            Console.WriteLine("== Journal record log, µs per record on the main thread (median of {0} rounds of {1} records; a record of {2} bytes)",
                ROUNDS, RECORDS, Line(Record(1)).Length);
            var rows = new (string Name, Func<string, double> Round)[]
            {
                ("ours: KeshRecordLog.Append (write + flush to the system)", OursAppend),
                ("ours: KeshService.Send, record log included", OursSend),
                ("peer: buffered FileStream, flushed at the end (a kill loses it)", Buffered),
                ("peer: open, append, close per line", OpenPerLine),
                ("peer: write + fsync per line (outlives a power cut)", Fsync),
            };
            foreach (var (name, round) in rows)
            {
                // A round first for the JIT to settle.
                InFolder(round);
                var times = Enumerable.Range(0, ROUNDS).Select(_ => InFolder(round)).OrderBy(t => t).ToArray();
                Console.WriteLine("   {0,-66} {1,10:F2}", name, times[times.Length / 2]);
            }
        }

        static Dictionary<string, string> Record(int i) => new Dictionary<string, string>
        {
            ["event_id"] = "capturedPic",
            ["table"] = "events",
            ["session_number"] = "12",
            ["mask"] = "3",
            ["zendar_id"] = "fb:1234567890",
            ["device_model"] = "Bench PC",
            ["kesh_g_seed"] = "1234567",
            ["kesh_s_seed"] = "7654321",
            ["kesh_s_id"] = "12",
            ["kesh_a_id"] = i.ToString(),
        };

        static byte[] Line(Dictionary<string, string> record) => Encoding.UTF8.GetBytes(Json.Serialize(record, false) + "\n");

        static double InFolder(Func<string, double> round)
        {
            var folder = Path.Combine(Path.GetTempPath(), "mofeo-record-log-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                return round(folder);
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        }

        static double PerRecord(Stopwatch sw) => sw.Elapsed.TotalMilliseconds * 1000.0 / RECORDS;

        static double OursAppend(string folder)
        {
            var log = new KeshRecordLog(Path.Combine(folder, KeshService.KESH_RECORDS));
            var records = Enumerable.Range(1, RECORDS).Select(Record).ToList();
            log.Append(Record(0));
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < RECORDS; i++) log.Append(records[i]);
            sw.Stop();
            log.Close();
            return PerRecord(sw);
        }

        static double OursSend(string folder)
        {
            var realFolder = DataPaths.Persistent;
            var driver = new HeadlessDriver();
            if (!Sch.TryInit()) throw new InvalidOperationException("The runtime was already running.");
            try
            {
                DataPaths.Persistent = folder;
                Request.MIRRORS.Clear();
                // No collector: the records stay queued, no upload runs beside the sends.
                var service = new KeshService(new KeshConfig { CollectorUrl = null, DeviceId = "bench" }, Kesh.Kesh.PLATFORM);
                // The same record as the others; the service stamps the four counters itself.
                var records = Enumerable.Range(1, RECORDS).Select(i => Record(i).Where(p => !p.Key.StartsWith("kesh_")).ToDictionary(p => p.Key, p => p.Value)).ToList();
                var sw = Stopwatch.StartNew();
                foreach (var r in records) service.Send(r);
                sw.Stop();
                service.Stop();
                return PerRecord(sw);
            }
            finally
            {
                ScheduleRunner.Shutdown();
                driver.Dispose();
                DataPaths.Persistent = realFolder;
            }
        }

        static double Buffered(string folder)
        {
            var lines = Enumerable.Range(1, RECORDS).Select(i => Line(Record(i))).ToList();
            using var file = new FileStream(Path.Combine(folder, "buffered.jsonl"), FileMode.Append, FileAccess.Write, FileShare.Read);
            var sw = Stopwatch.StartNew();
            foreach (var line in lines) file.Write(line, 0, line.Length);
            file.Flush();
            sw.Stop();
            return PerRecord(sw);
        }

        static double OpenPerLine(string folder)
        {
            var path = Path.Combine(folder, "per-line.jsonl");
            var lines = Enumerable.Range(1, RECORDS).Select(i => Line(Record(i))).ToList();
            var sw = Stopwatch.StartNew();
            foreach (var line in lines)
                using (var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
                    file.Write(line, 0, line.Length);
            sw.Stop();
            return PerRecord(sw);
        }

        static double Fsync(string folder)
        {
            var lines = Enumerable.Range(1, RECORDS / 10).Select(i => Line(Record(i))).ToList();
            using var file = new FileStream(Path.Combine(folder, "fsync.jsonl"), FileMode.Append, FileAccess.Write, FileShare.Read);
            var sw = Stopwatch.StartNew();
            foreach (var line in lines)
            {
                file.Write(line, 0, line.Length);
                file.Flush(true);
            }
            sw.Stop();
            // A tenth of the records: each takes a disk round trip.
            return sw.Elapsed.TotalMilliseconds * 1000.0 / lines.Count;
        }
    }
}
