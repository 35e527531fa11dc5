using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Threading;
using Platform.Testing;

namespace Desktop.Tests.Lifecycle
{
    /// <summary>
    /// The app running in a window while something else happens to it: a second start on the same
    /// data folder, SIGTERM or SIGINT. Each test runs its own app with a data folder of its own.
    /// </summary>
    public sealed class RunningAppTests : IDisposable
    {
        static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(60);

        readonly TempFolder _temp = new TempFolder();
        readonly XvfbSession _display;

        public RunningAppTests()
        {
            if (XvfbSession.FindXvfb() != null) _display = XvfbSession.Start();
        }

        public void Dispose()
        {
            _display?.Dispose();
            _temp.Dispose();
        }

        string Data => Path.Combine(_temp.Path, "data");

        Dictionary<string, string> Environment => new Dictionary<string, string> { ["MOFEO_DATA_DIR"] = Data };

        MofeoProcess StartFirst(params string[] more)
        {
            var args = new List<string> { "--camera", "synthetic", "--set", "permissions=grant all", "--set", "loopbackPort=0" };
            args.AddRange(more);
            var app = MofeoProcess.Start(_display.Display, _temp.Path, Environment, args.ToArray());
            Assert.True(app.WaitForLine("parse user = ", TIMEOUT), "the first start runs its flow\n" + app.Text);
            return app;
        }

        MofeoProcess.Result StartAgain(params string[] args)
        {
            using var second = MofeoProcess.Start(_display.Display, _temp.Path, Environment, args);
            return second.WaitForExit(TIMEOUT);
        }

        [WindowFact]
        public void A_second_start_hands_over_to_the_running_app_and_runs_nothing_itself()
        {
            using var first = StartFirst();

            var plain = StartAgain();
            Assert.True(plain.ExitCode == 0, plain.ToString());
            Assert.Contains("Mofeo is already running; it was brought to the front.", plain.Output);
            Assert.True(first.WaitForLine("Mofeo was started again: the window comes to the front.", TIMEOUT), first.Text);

            var tooLong = StartAgain("mofeo://open?zendarId=" + new string('x', 9000) + "&$source=test");
            Assert.True(tooLong.ExitCode == 1, tooLong.ToString());
            Assert.Contains("Mofeo is already running with the data folder " + Data + ", but the link could not be handed to it: the link is longer than 8 KB.", tooLong.Errors);

            // Neither start opened a log of its own (that would have moved the running app's log aside).
            Assert.False(File.Exists(Path.Combine(Data, "mofeo.log.1")));
            Assert.DoesNotContain("Data folder:", plain.Errors + tooLong.Errors);

            first.Signal(MofeoProcess.SIGTERM);
            var end = first.WaitForExit(TIMEOUT);
            Assert.True(end.ExitCode == 0, end.ToString());
            Assert.False(File.Exists(Path.Combine(Data, "mofeo.sock")));
        }

        [WindowTheory]
        [InlineData(MofeoProcess.SIGTERM)]
        [InlineData(MofeoProcess.SIGINT)]
        public void A_signal_quits_in_order_and_the_records_made_just_before_it_are_kept(int signal)
        {
            // An unreachable collector: what the journal holds can only have reached its file.
            using var first = StartFirst("--set", "collectorUrl=http://127.0.0.1:9", "--set", "gameStateUrl=http://127.0.0.1:9");
            Assert.Equal(0, StartAgain("mofeo://open?zendarId=signal-" + signal + "&$source=test").ExitCode);
            Assert.True(first.WaitForLine("Deeplink params : signal-" + signal, TIMEOUT), first.Text);

            first.Signal(signal);
            var end = first.WaitForExit(TIMEOUT);

            Assert.True(end.ExitCode == 0, end.ToString());
            // Every record made, the ones at the link included, is in the file.
            using var kesh = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "Kesh.json")));
            var made = kesh.RootElement.GetProperty("kesh_a_id").GetInt32() - 1;
            var queued = new List<int>();
            var atTheLink = 0;
            foreach (var record in kesh.RootElement.GetProperty("Queue").EnumerateArray())
            {
                queued.Add(int.Parse(record.GetProperty("kesh_a_id").GetString()));
                if (record.GetProperty("event_id").GetString() == "current_version") atTheLink++;
            }
            queued.Sort();
            Assert.True(atTheLink == 2, "the launch's and the link's version records:\n" + kesh.RootElement);
            Assert.Equal(System.Linq.Enumerable.Range(1, made), queued);
        }

        [WindowFact]
        public void A_quit_while_a_batch_waits_for_the_collector_waits_for_its_answer_so_it_is_not_sent_again()
        {
            // A collector that holds its answer to the first batch until told.
            var port = FreePort();
            using var collector = new HttpListener();
            collector.Prefixes.Add("http://127.0.0.1:" + port + "/");
            collector.Start();
            var firstBatch = collector.GetContextAsync();

            using var first = StartFirst("--set", "collectorUrl=http://127.0.0.1:" + port);
            Assert.True(firstBatch.Wait(TIMEOUT), "a batch reaches the collector\n" + first.Text);
            first.Signal(MofeoProcess.SIGTERM);
            Assert.True(first.WaitForLine("SIGTERM received; quitting.", TIMEOUT), first.Text);
            var sent = new StreamReader(firstBatch.Result.Request.InputStream).ReadToEnd();
            firstBatch.Result.Response.StatusCode = 200;
            firstBatch.Result.Response.Close();

            var end = first.WaitForExit(TIMEOUT);
            Assert.True(end.ExitCode == 0, end.ToString());
            var batch = System.Web.HttpUtility.ParseQueryString(sent)["batchParams"];
            var sentActions = batch.Split("#os#").Select(r => r.Split("#is#").Single(p => p.StartsWith("kesh_a_id=")).Substring(10)).ToList();
            using var kesh = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "Kesh.json")));
            var queued = kesh.RootElement.GetProperty("Queue").EnumerateArray().Select(r => r.GetProperty("kesh_a_id").GetString()).ToList();
            Assert.NotEmpty(sentActions);
            Assert.Empty(sentActions.Intersect(queued));
        }

        static int FreePort()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }
    }
}
