using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;

namespace Bench.Tracking
{
    /// <summary>
    /// CPU time of this process's threads, read from /proc (Linux; nothing elsewhere): a snapshot per thread, and what
    /// each thread name used between two snapshots. Names are the native ones (15 characters at most), which .NET
    /// takes from the thread's name.
    /// </summary>
    public sealed class ThreadCpu
    {
        readonly Dictionary<int, (string Name, double Seconds)> _threads;

        ThreadCpu(Dictionary<int, (string, double)> threads) => _threads = threads;

        public static ThreadCpu Now()
        {
            var threads = new Dictionary<int, (string, double)>();
            const string TASKS = "/proc/self/task";
            if (!Directory.Exists(TASKS)) return new ThreadCpu(threads);
            foreach (var folder in Directory.EnumerateDirectories(TASKS))
            {
                if (!int.TryParse(Path.GetFileName(folder), out var id)) continue;
                try
                {
                    var name = File.ReadAllText(Path.Combine(folder, "comm")).Trim();
                    threads[id] = (name, Seconds(folder));
                }
                catch (IOException)
                {
                    // The thread ended while it was read.
                }
            }
            return new ThreadCpu(threads);
        }

        // Time on a CPU: schedstat's nanoseconds, or stat's user and system clock ticks (a hundredth of a second).
        static double Seconds(string folder)
        {
            var schedstat = Path.Combine(folder, "schedstat");
            if (File.Exists(schedstat))
            {
                var first = File.ReadAllText(schedstat).Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                return long.Parse(first) / 1e9;
            }
            var stat = File.ReadAllText(Path.Combine(folder, "stat"));
            var fields = stat.Substring(stat.LastIndexOf(')') + 2).Split(' ');
            return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
        }

        /// <summary>CPU seconds each thread name used since <paramref name="before"/> (threads of the same name added up).</summary>
        public IReadOnlyDictionary<string, double> Since(ThreadCpu before)
        {
            var used = new Dictionary<string, double>();
            foreach (var (id, (name, seconds)) in _threads)
            {
                var start = before._threads.TryGetValue(id, out var then) && then.Name == name ? then.Seconds : 0;
                used[name] = used.GetValueOrDefault(name) + (seconds - start);
            }
            return used;
        }

        /// <summary>The CPU seconds of the threads whose names start with any of <paramref name="prefixes"/>.</summary>
        public static double Of(IReadOnlyDictionary<string, double> used, params string[] prefixes) =>
            used.Where(u => prefixes.Any(p => u.Key.StartsWith(p, StringComparison.Ordinal))).Sum(u => u.Value);
    }
}
