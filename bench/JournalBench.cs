using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using Kesh;
using Lib.Async;
using Platform.Hosting;
using Platform.Services;
using Utils;

namespace Bench
{
    /// <summary>
    /// Main-thread milliseconds of the journal's steps with a large queue (an offline week): the service
    /// start over a "Kesh.json" of that many records, a save with every record pending, a record sent while
    /// that save is being written, starting the upload of the whole queue, and the frame that takes the
    /// collector's answer to it. Two lines time the parts that grow with the queue on their own: parsing
    /// the file and the batch text (on a worker, but for the smallest batches). "bench journal" prints the table alone.
    /// </summary>
    public static class JournalBench
    {
        // Both sides of the size that was once encoded on the main thread (1000), and up to the queue's limit.
        static readonly int[] Sizes = { 100, 500, 1000, 1001, 5000, 10000, 20000 };
        const double GOAL_MS = 1.0;
        const int ROUNDS = 5;
        const string URL = "https://collector.bench/qvar/user";

        public static void Run()
        {
            Console.WriteLine();
            Console.WriteLine("== Journal, main-thread ms per step (median of {0} rounds; records queued in Kesh.json)", ROUNDS);
            Console.WriteLine("   {0,-34}{1}", "step", string.Concat(Sizes.Select(n => string.Format("{0,9}", n))));
            var rows = new Dictionary<string, double[]>();
            var order = new List<string>();
            for (var s = 0; s < Sizes.Length; s++)
            {
                var rounds = Enumerable.Range(0, ROUNDS).Select(_ => Round(Sizes[s])).ToList();
                foreach (var step in rounds[0].Keys)
                {
                    if (!rows.ContainsKey(step))
                    {
                        rows[step] = new double[Sizes.Length];
                        order.Add(step);
                    }
                    rows[step][s] = Median(rounds.Select(r => r[step]));
                }
            }
            foreach (var step in order)
                Console.WriteLine("   {0,-34}{1}", step, string.Concat(rows[step].Select(ms => string.Format(CultureInfo.InvariantCulture, "{0,9:F2}", ms))));
            // The parts timed alone run on workers in the service; they do not count as main-thread steps.
            var steps = rows.Where(r => !r.Key.StartsWith("  ", StringComparison.Ordinal)).ToList();
            Console.WriteLine("   {0,-34}{1}", "slowest main-thread step",
                string.Concat(Sizes.Select((_, s) => string.Format(CultureInfo.InvariantCulture, "{0,9:F2}", steps.Max(r => r.Value[s])))));
            var over = Sizes.Where((_, s) => steps.Max(r => r.Value[s]) > GOAL_MS).ToList();
            Console.WriteLine("   goal: every main-thread step at most {0:F0} ms at every size: {1}", GOAL_MS,
                over.Count == 0 ? "met" : "not met at " + string.Join(", ", over));
        }

        static double Median(IEnumerable<double> values)
        {
            var sorted = values.OrderBy(v => v).ToArray();
            return sorted[sorted.Length / 2];
        }

        static Dictionary<string, double> Round(int records)
        {
            var folder = Path.Combine(Path.GetTempPath(), "mofeo-journal-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var realFolder = DataPaths.Persistent;
            var driver = new HeadlessDriver();
            if (!Sch.TryInit()) throw new InvalidOperationException("The runtime was already running.");
            var transport = new HeldTransport(driver.Engine);
            var times = new Dictionary<string, double>();
            try
            {
                DataPaths.Persistent = folder;
                Request.MIRRORS.Clear();
                WriteQueue(records);

                // The parts of the start and of the upload that grow with the queue, timed alone.
                var sw = Stopwatch.StartNew();
                var parsed = Json.Deserialize<KeshObject>(File.ReadAllText(Persistent.PathOf(KeshService.KESH_OBJECT)));
                times["  of the start: parsing the file"] = Ms(sw);
                sw.Restart();
                KeshService.BatchText(parsed.Queue);
                times["  of the upload: the batch text"] = Ms(sw);

                // As in the app: the file is parsed on a worker from the boot on, before the first frame makes the service.
                KeshService.Preload().Wait();
                Settle();
                sw.Restart();
                var service = new KeshService(new KeshConfig { CollectorUrl = URL, DeviceId = "bench-device", Http = transport }, Kesh.Kesh.PLATFORM);
                times["service start (file preloaded)"] = Ms(sw);
                service.LastWrite.Wait();

                // The collector is away: the batch fails after its attempts and the service waits for a session.
                while (service.CurrentStatus == KeshService.Status.Process)
                {
                    transport.Answer("offline");
                    driver.Frame();
                    Thread.Sleep(1);
                }
                service.UpdateSession();

                Settle();
                sw.Restart();
                service.Save(true);
                times["Persist (all records pending)"] = Ms(sw);

                // A record sent while that save is on its way to the disk.
                Thread.Sleep(2);
                var record = Record(records);
                sw.Restart();
                service.Send(record);
                times["Send during a write"] = Ms(sw);
                service.LastWrite.Wait();

                Settle();
                sw.Restart();
                service.ProcessRequests();
                times["ProcessRequests (upload started)"] = Ms(sw);
                service.LastWrite.Wait();

                // A large batch is encoded on a worker and sent when that is done.
                while (transport.Open == 0)
                {
                    driver.Frame();
                    Thread.Sleep(1);
                }
                transport.Answer(null);
                Settle();
                sw.Restart();
                driver.Frame();
                times["OnSuccess (answer's frame)"] = Ms(sw);
                service.LastWrite.Wait();
                if (service.Object.Queue.Count != 0) throw new InvalidOperationException("The accepted batch stayed queued.");
                service.Stop();
            }
            finally
            {
                driver.Dispose();
                ScheduleRunner.Shutdown();
                DataPaths.Persistent = realFolder;
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
            return times;
        }

        static double Ms(Stopwatch sw) => sw.Elapsed.TotalMilliseconds;

        // The garbage of the set-up collected first, so a step is charged with its own collections only.
        static void Settle()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        static void WriteQueue(int records)
        {
            var queued = new KeshObject { GlobalSeed = 12345, SessionSeed = 678, SessionID = 3, ActionID = records + 1 };
            for (var i = 0; i < records; i++) queued.Queue.Add(Record(i));
            Persistent.Save(KeshService.KESH_OBJECT, queued);
        }

        // The shape of the app's event records, stamps included.
        static Dictionary<string, string> Record(int i) => new Dictionary<string, string>
        {
            ["user_id"] = "0f8fad5b-d9cb-469f-a165-70867728950e",
            ["event_id"] = "capturedPic",
            ["session_number"] = "3",
            ["mask_id"] = (i % 15).ToString(),
            ["available_masks"] = "0,1,2,5,9",
            [KeshObject.KESH_GLOBAL_SEED] = "12345",
            [KeshObject.KESH_SESSION_SEED] = "678",
            [KeshObject.KESH_SESSION_ID] = "3",
            [KeshObject.KESH_ACTION_ID] = (i + 1).ToString(),
        };

        /// <summary>Sends that stay unanswered until <see cref="Answer"/>.</summary>
        // Holds every send until told how it went; the answers are taken in the next frame's update, as the engine's HTTP system does.
        sealed class HeldTransport : IHttpTransport, IEngineSystem
        {
            readonly List<HttpOperation> _open = new List<HttpOperation>();
            readonly List<(HttpOperation Operation, string Error)> _answered = new List<(HttpOperation, string)>();

            public HeldTransport(Engine engine) => engine.AddSystem(this);

            public int Open => _open.Count;

            public HttpOperation Send(HttpRequest request, Action<HttpOperation> onDone = null)
            {
                var op = new HttpOperation(request, onDone);
                _open.Add(op);
                return op;
            }

            /// <summary>Every open send ends with <paramref name="error"/> (null: success) in the next frame.</summary>
            public void Answer(string error)
            {
                foreach (var op in _open) _answered.Add((op, error));
                _open.Clear();
            }

            void IEngineSystem.Update()
            {
                var answered = _answered.ToArray();
                _answered.Clear();
                foreach (var (op, error) in answered) op.Complete(new HttpResult(error == null ? 200 : 0, "", error));
            }
        }
    }
}
