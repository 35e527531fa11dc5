using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Threading;

namespace Bench.Reliability
{
    /// <summary>
    /// The window app ended at random moments, again and again, on one data folder: each run plays
    /// photo round trips (two journal records each) and is ended by SIGTERM or SIGKILL; a last run
    /// uploads what is left. Every journal record the app makes is also reported to the attribution
    /// stand-in, whose file is the independent account of what was made; the loopback collector's
    /// file is what arrived. Prints runs, records made, received, lost and duplicated, and unreadable
    /// files. Every record made is in "Kesh.new.jsonl" the moment it is made, so none may be lost,
    /// SIGKILL or not; the table still says how many of the lost were made within a second before a SIGKILL.
    /// Needs the desktop app built in Release and Xvfb. `-- kill-loop [SIGTERMS] [SIGKILLS]`, or
    /// `-- kill-loop sigkill [SIGKILLS]` for SIGKILLs only.
    /// </summary>
    public static class KillLoop
    {
        const int SIGKILL = 9;
        const int SIGTERM = 15;
        static readonly TimeSpan SAVE_DELAY = TimeSpan.FromSeconds(1);
        static readonly string[] JOURNAL_TABLES = { "user_session", "first_loading", "events", "mask_unlock", "users" };

        [DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int signal);

        public static int Run(int sigterms, int sigkills)
        {
            var app = FindApp();
            var root = Path.Combine(Path.GetTempPath(), "mofeo-kill-loop-" + Guid.NewGuid().ToString("N"));
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            var script = Path.Combine(root, "script.txt");
            var sb = new StringBuilder("wait-for StartScreen 60\n");
            for (var i = 0; i < 400; i++) sb.Append("tap \"MaskButton 0\"\nwait-for PhotoScreen 10\nkey back\nwait-for StartScreen 10\n");
            File.WriteAllText(script, sb.ToString());

            using var xvfb = Xvfb.Start();
            var random = new Random(20261224);
            var signals = Enumerable.Repeat(SIGTERM, sigterms).Concat(Enumerable.Repeat(SIGKILL, sigkills)).OrderBy(_ => random.Next()).ToList();
            var kills = new List<(DateTime At, int Signal, bool InOrder)>();
            var folded = (Starts: 0, Records: 0);
            void Count(Child run)
            {
                var n = Folded(run);
                if (n > 0) folded = (folded.Starts + 1, folded.Records + n);
            }
            Console.WriteLine("Kill loop: {0} SIGTERM and {1} SIGKILL at random moments, data folder {2}", sigterms, sigkills, data);
            if (sigterms == 0) Console.WriteLine("  SIGKILL only: nothing quits in order, every record must come through Kesh.new.jsonl or Kesh.json");
            foreach (var signal in signals)
            {
                using var run = Start(app, xvfb.Display, data, root, "--script", script, "--camera", "synthetic", "--set", "permissions=grant all", "--set", "loopbackPort=0");
                // From the first frame of the flow on, anything from 0.2 to 9 s in.
                run.WaitFor("parse user = ", TimeSpan.FromSeconds(60));
                var delay = 0.2 + random.NextDouble() * 8.8;
                Thread.Sleep(TimeSpan.FromSeconds(delay));
                var at = DateTime.UtcNow;
                kill(run.Pid, signal);
                var exit = run.Exit(TimeSpan.FromSeconds(60));
                Count(run);
                // A quit in order: the signal was taken as a quit; the script it cut short makes the exit code 1.
                var inOrder = signal == SIGKILL || (exit == 0 || exit == 1) && run.Saw("SIGTERM received; quitting.");
                kills.Add((at, signal, inOrder));
                Console.WriteLine("  run {0,2}: {1} {2:F1} s into the flow, exit {3}{4}", kills.Count, signal == SIGTERM ? "SIGTERM" : "SIGKILL", delay, exit,
                    inOrder ? "" : " (not a quit in order)");
            }

            // The last run uploads what the others left queued, then quits in order.
            using (var drain = Start(app, xvfb.Display, data, root, "--camera", "synthetic", "--set", "permissions=grant all", "--set", "loopbackPort=0"))
            {
                drain.WaitFor("parse user = ", TimeSpan.FromSeconds(60));
                var until = DateTime.UtcNow.AddSeconds(60);
                while (DateTime.UtcNow < until && QueuedCount(data) > 0) Thread.Sleep(200);
                Thread.Sleep(2500);
                kill(drain.Pid, SIGTERM);
                drain.Exit(TimeSpan.FromSeconds(60));
                Count(drain);
            }

            var failures = Report(data, kills, folded);
            try { Directory.Delete(root, true); } catch (IOException) { }
            return failures;
        }

        static int Report(string data, List<(DateTime At, int Signal, bool InOrder)> kills, (int Starts, int Records) folded)
        {
            var made = new List<(DateTime At, string Signature)>();
            foreach (var line in File.ReadLines(Path.Combine(data, "attribution-events.jsonl")))
            {
                using var doc = JsonDocument.Parse(line);
                var e = doc.RootElement;
                if (!JOURNAL_TABLES.Contains(e.GetProperty("event").GetString())) continue;
                made.Add((e.GetProperty("time").GetDateTime().ToUniversalTime(), Signature(e.GetProperty("values"))));
            }
            var received = new List<(string Key, string Signature)>();
            var firstArrival = new Dictionary<string, DateTime>();
            foreach (var line in File.ReadLines(Path.Combine(data, "collector-received.jsonl")))
            {
                if (line.Length == 0) continue;
                using var doc = JsonDocument.Parse(line);
                var at = doc.RootElement.GetProperty("received").GetDateTime().ToUniversalTime();
                foreach (var r in doc.RootElement.GetProperty("records").EnumerateArray())
                {
                    var key = r.GetProperty("kesh_g_seed").GetString() + "/" + r.GetProperty("kesh_a_id").GetString();
                    received.Add((key, Signature(r)));
                    firstArrival.TryAdd(key, at);
                }
            }
            var unique = received.GroupBy(r => r.Key).Select(g => g.First()).ToList();
            var duplicated = received.Count - unique.Count;
            // How long before the kill that followed each sent-twice record first arrived: a record the collector
            // took shortly before a SIGKILL, whose answer the app had not yet taken, is sent once more.
            var gaps = received.GroupBy(r => r.Key).Where(g => g.Count() > 1).Select(g =>
            {
                var first = firstArrival[g.Key];
                var next = kills.Where(k => k.At >= first).Select(k => (double?)(k.At - first).TotalMilliseconds).FirstOrDefault();
                return next.HasValue ? next.Value.ToString("0") + " ms" : "no kill after it";
            }).ToList();

            // Records of one content are interchangeable: compare counts per content.
            var lost = 0;
            var excused = 0;
            var kept = unique.GroupBy(r => r.Signature).ToDictionary(g => g.Key, g => g.Count());
            foreach (var group in made.GroupBy(m => m.Signature))
            {
                var missing = group.Count() - kept.GetValueOrDefault(group.Key);
                if (missing <= 0) continue;
                lost += missing;
                var nearKill = group.Count(m => kills.Any(k => k.Signal == SIGKILL && m.At <= k.At && k.At - m.At <= SAVE_DELAY + TimeSpan.FromSeconds(0.5)));
                excused += Math.Min(missing, nearKill);
            }
            var unreadable = Directory.GetFiles(data, "*.unreadable").Length;
            var badExits = kills.Count(k => !k.InOrder);

            Console.WriteLine();
            Console.WriteLine("| runs | SIGTERM | SIGKILL | records made | received | lost | of them within the save delay before a SIGKILL | duplicated | unreadable files | SIGTERM runs not quitting in order |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
            Console.WriteLine("| {0} | {1} | {2} | {3} | {4} | {5} | {6} | {7} | {8} | {9} |", kills.Count + 1, kills.Count(k => k.Signal == SIGTERM),
                kills.Count(k => k.Signal == SIGKILL), made.Count, unique.Count, lost, excused, duplicated, unreadable, badExits);
            if (gaps.Count > 0) Console.WriteLine("Sent twice: first arrival to the next kill: {0}", string.Join(", ", gaps));
            Console.WriteLine("Starts that took records from Kesh.new.jsonl (made after the last write of Kesh.json): {0}, with {1} record(s) in all", folded.Starts, folded.Records);
            return lost + unreadable + badExits;
        }

        // "[Kesh Service] 3 record(s) made after the last write of Kesh.json taken from Kesh.new.jsonl": the 3, or 0 without the line.
        static int Folded(Child run)
        {
            var line = run.Line(" record(s) made after the last write of Kesh.json taken from ");
            if (line == null) return 0;
            var start = line.IndexOf("[Kesh Service] ", StringComparison.Ordinal) + "[Kesh Service] ".Length;
            return int.TryParse(line.Substring(start, line.IndexOf(' ', start) - start), out var n) ? n : 0;
        }

        static string Signature(JsonElement record) =>
            string.Join("&", record.EnumerateObject().Where(p => !p.Name.StartsWith("kesh_", StringComparison.Ordinal))
                .Select(p => p.Name + "=" + p.Value.GetString()).OrderBy(s => s, StringComparer.Ordinal));

        static int QueuedCount(string data)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "Kesh.json")));
                return doc.RootElement.GetProperty("Queue").GetArrayLength();
            }
            catch (Exception e) when (e is IOException || e is JsonException)
            {
                return 1;
            }
        }

        static string FindApp()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var built = Path.Combine(dir.FullName, "desktop", "bin", "Release", "net10.0", "mofeo.dll");
                if (File.Exists(built)) return built;
            }
            throw new FileNotFoundException("Build the desktop app in Release first: dotnet build Mofeo.slnx -c Release");
        }

        static Child Start(string app, string display, string data, string workingDirectory, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
            psi.ArgumentList.Add(app);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["MOFEO_DATA_DIR"] = data;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            return new Child(Process.Start(psi));
        }

        sealed class Child : IDisposable
        {
            readonly Process _p;
            readonly List<string> _lines = new List<string>();

            public Child(Process p)
            {
                _p = p;
                p.OutputDataReceived += (_, e) => Add(e.Data);
                p.ErrorDataReceived += (_, e) => Add(e.Data);
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
            }

            public int Pid => _p.Id;

            void Add(string line)
            {
                if (line == null) return;
                lock (_lines) _lines.Add(line);
            }

            public bool Saw(string text) => Line(text) != null;

            public string Line(string text)
            {
                lock (_lines) return _lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            }

            public void WaitFor(string text, TimeSpan timeout)
            {
                var until = DateTime.UtcNow + timeout;
                while (DateTime.UtcNow < until && !_p.HasExited && !Saw(text)) Thread.Sleep(20);
            }

            public int Exit(TimeSpan timeout)
            {
                if (!_p.WaitForExit((int)timeout.TotalMilliseconds)) _p.Kill(true);
                _p.WaitForExit();
                return _p.ExitCode;
            }

            public void Dispose()
            {
                if (!_p.HasExited) _p.Kill(true);
                _p.Dispose();
            }
        }

        sealed class Xvfb : IDisposable
        {
            readonly Process _p;

            Xvfb(Process p, string display)
            {
                _p = p;
                Display = display;
            }

            public string Display { get; }

            public static Xvfb Start()
            {
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1024x1280x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi);
                return new Xvfb(p, ":" + p.StandardOutput.ReadLine().Trim());
            }

            public void Dispose()
            {
                if (!_p.HasExited) _p.Kill();
                _p.Dispose();
            }
        }
    }
}
