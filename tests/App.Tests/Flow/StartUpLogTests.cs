/*
 * Runs one start to the start screen and a second beyond, then judges its log twice: first by the
 * kind and detail flag of the entries, then by sending them through EngineLog.ToStderr into a
 * captured Console.Error.
 */
using System;
using System.IO;
using System.Linq;
using Platform.Hosting;

namespace App.Tests.Flow
{
    /// <summary>What a start writes to the log, and what of it reaches the console.</summary>
    public class StartUpLogTests : AppRunFixture
    {
        [Fact]
        public void A_start_finds_every_text_it_shows_and_keeps_its_value_dumps_out_of_the_console()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            Run(1f);

            var entries = Log.Entries;
            Assert.DoesNotContain(entries, e => e.Kind == LogKind.Warning && e.Text.StartsWith("Localization:", StringComparison.Ordinal));
            // The dumps keep their text in the log but are details, which the console leaves out.
            foreach (var start in new[] { "load file json = ", "!!!!!!!!!!!!!!DDDD", "deser = ", "UnSetCurrent: " })
            {
                var lines = entries.Where(e => e.Text.StartsWith(start, StringComparison.Ordinal)).ToList();
                // Assert.All passes on an empty list, so without this count a dump that is no
                // longer written would go unnoticed.
                Assert.True(lines.Count > 0, "no \"" + start + "\" line");
                Assert.All(lines, e => Assert.True(e.IsDetail && e.Kind == LogKind.Plain, e.Text));
            }

            var console = new StringWriter();
            // Console.Error belongs to the whole process, so the old writer is put back even when
            // a write throws.
            var previous = Console.Error;
            Console.SetError(console);
            try
            {
                foreach (var e in entries) EngineLog.ToStderr(e);
            }
            finally
            {
                Console.SetError(previous);
            }
            var shown = console.ToString();
            Assert.DoesNotContain("UnSetCurrent: ", shown);
            Assert.DoesNotContain("load file json = ", shown);
            // An ordinary line must come through, which shows that the missing dumps were left out
            // and the capture did work.
            Assert.Contains("parse user = ", shown);
        }
    }
}
