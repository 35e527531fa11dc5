/*
 * Checks how LogFile rotates and shortens, using real files in a temporary folder. Every test
 * closes its log with a using before reading, so that all lines are on disk. LogPath gives the
 * names: the current log has no number, and higher numbers are older.
 */
using System;
using System.IO;
using System.Linq;
using Platform.Hosting;
using Platform.Testing;

namespace Desktop.Tests
{
    /// <summary>mofeo.log moves on at each start and whenever it grows past its cap, keeping the last few; no line is megabytes long.</summary>
    public sealed class LogFileTests : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();

        public void Dispose()
        {
            _temp.Dispose();
        }

        /// <summary>
        /// LogPath() is mofeo.log and LogPath(2) is mofeo.log.2.
        /// </summary>
        string LogPath(int n = 0) => Path.Combine(_temp.Path, LogFile.FILE_NAME + (n == 0 ? "" : "." + n));

        [Fact]
        public void A_log_that_grows_past_its_cap_moves_on_and_only_the_last_few_are_kept()
        {
            // A thousand lines of at least 87 characters come to over 87,000, while four files of
            // 10,000 hold 40,000 at most, so the oldest lines have to be dropped.
            const long CAP = 10_000;
            using (var log = new LogFile(_temp.Path, CAP))
                for (var i = 0; i < 1000; i++) log.Write(new LogEntry(LogKind.Plain, "line " + i + " " + new string('.', 80), null));

            var files = Directory.GetFiles(_temp.Path).Select(Path.GetFileName).OrderBy(f => f).ToArray();
            Assert.Equal(new[] { "mofeo.log", "mofeo.log.1", "mofeo.log.2", "mofeo.log.3" }, files);
            foreach (var n in new[] { 0, 1, 2, 3 }) Assert.InRange(new FileInfo(LogPath(n)).Length, 1, CAP);
            // Newest in mofeo.log, the older ones in order behind it.
            Assert.EndsWith("line 999 " + new string('.', 80), File.ReadAllLines(LogPath()).Last());
            // Word 3, counting from 0, is the line's number: two words come before "line". Read
            // from the oldest file to the newest, the first numbers must rise.
            var firsts = new[] { 3, 2, 1, 0 }.Select(n => int.Parse(File.ReadLines(LogPath(n)).First().Split(' ')[3])).ToArray();
            Assert.Equal(firsts.OrderBy(x => x), firsts);
        }

        [Fact]
        public void Each_start_moves_the_last_run_on()
        {
            // After five runs, run 5 is in mofeo.log, 4 in .1, 3 in .2 and 2 in .3; run 1 is gone.
            for (var run = 1; run <= 5; run++)
                using (var log = new LogFile(_temp.Path))
                    log.Write(new LogEntry(LogKind.Plain, "run " + run, null));

            Assert.Contains("run 5", File.ReadAllText(LogPath()));
            Assert.Contains("run 4", File.ReadAllText(LogPath(1)));
            Assert.Contains("run 2", File.ReadAllText(LogPath(3)));
            Assert.False(File.Exists(LogPath(4)));
        }

        [Fact]
        public void A_line_of_megabytes_is_cut_with_its_length()
        {
            using (var log = new LogFile(_temp.Path))
                log.Write(new LogEntry(LogKind.Plain, new string('x', 5_000_000), null));

            var line = File.ReadAllLines(LogPath()).Single();
            // The 100 characters of slack leave room for what is added around the cut text, such
            // as the note of its full length.
            Assert.InRange(line.Length, LogFile.MAX_LINE_CHARS, LogFile.MAX_LINE_CHARS + 100);
            Assert.EndsWith("… (5000000 characters in all)", line);
        }
    }
}
