using System;
using System.IO;
using System.Linq;
using Kesh;
using Kesh.Loopback;
using Platform.Hosting;

namespace App.Tests.Net
{
    /// <summary>The journal against the stand-in collector over real HTTP.</summary>
    public class KeshLoopbackTests : NetFixture
    {
        const string FAILURE = "[Kesh Service] On Request Failure: ";

        readonly CountingTransport _send = new CountingTransport();
        readonly string _serverFolder;
        LoopbackServer _server;

        public KeshLoopbackTests()
        {
            _serverFolder = Path.Combine(DataFolder, "loopback");
            _server = Own(new LoopbackServer(_serverFolder).Start(0));
            JournalConfig.Http = _send;
        }

        string Url => _server.BaseUrl + "/qvar/user";

        bool Failed() => Entries.Any(e => e.Kind == LogKind.Warning && e.Text.StartsWith(FAILURE));

        string[] ReceivedEvents() => _server.Collector.Records().Select(r => r["event_id"]).ToArray();

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Records_queued_while_the_collector_is_down_are_all_uploaded_once_it_is_back_and_focus_returns(bool stopServer)
        {
            // The collector host stands for its mirrors; the loopback address is the one picked.
            JournalConfig.PickMirror = _ => 0;
            var port = _server.Port;
            JournalConfig.CollectorUrl = "http://collector.invalid:" + port + "/qvar/user";
            JournalConfig.CollectorHost = "collector.invalid";
            JournalConfig.Mirrors = new[] { "127.0.0.1", "mirror.invalid" };
            if (stopServer) _server.Dispose();
            else _server.ForcedStatus = 500;

            var flow = AddKeshInit();
            var service = flow.kesh.Service;
            flow.SendCapturedPic();
            flow.SendTapShare("photo");
            flow.SendTapBack("video");
            Assert.True(RunUntil(Failed));
            Assert.Equal(3, _send.Sends);

            if (stopServer)
            {
                _server = Own(new LoopbackServer(_serverFolder).Start(port));
                Assert.Equal(port, _server.Port);
            }
            else _server.ForcedStatus = 0;
            Run(4.1f);
            Assert.Equal(3, _send.Sends);
            Assert.Equal(KeshService.Status.Suspend, service.CurrentStatus);

            Current.Engine.SetFocus(false);
            Current.Engine.SetFocus(true);
            Assert.True(RunUntil(() => _server.Collector.BatchCount == 1 && service.CurrentStatus == KeshService.Status.Waiting));
            Run(4.1f);

            Assert.Equal(1, _server.Collector.BatchCount);
            Assert.Equal(new[] { "capturedPic", "tapShare", "tapBack" }, ReceivedEvents());
            Assert.All(_server.Collector.Records(), r => Assert.Equal(DEVICE_ID, r["user_id"]));
            Assert.Empty(QueueOf(ReadKesh()));
        }

        [Fact]
        public void A_new_run_uploads_what_the_previous_run_had_queued()
        {
            JournalConfig.CollectorUrl = Url;
            _server.ForcedStatus = 500;
            var flow = AddKeshInit();
            flow.SendCapturedPic();
            flow.SendTapZendarLogo();
            Assert.True(RunUntil(Failed));
            var left = ReadKesh();
            Assert.Equal(2, QueueOf(left).Count);

            Restart();
            _server.ForcedStatus = 0;
            var service = StartService(Url);
            Assert.True(RunUntil(() => _server.Collector.BatchCount == 1 && service.Object.Queue.Count == 0));

            Assert.Equal(new[] { "capturedPic", "tapZendarLogo" }, ReceivedEvents());
            var after = ReadKesh();
            Assert.Empty(QueueOf(after));
            Assert.Equal(2, after.GetProperty("kesh_s_id").GetInt32());
            Assert.Equal(left.GetProperty("kesh_g_seed").GetInt32(), after.GetProperty("kesh_g_seed").GetInt32());
        }

        [Theory]
        [InlineData(false, "HTTP 500 Internal Server Error, forced failure")]
        [InlineData(true, "Timed out after 0.3 s, ")]
        public void A_failing_or_silent_collector_ends_in_one_failure_after_three_sends_and_keeps_the_records(bool hang, string error)
        {
            JournalConfig.UploadTimeout = TimeSpan.FromSeconds(0.3);
            if (hang) _server.Hang = true;
            else _server.ForcedStatus = 500;
            var service = StartService(Url);
            service.Send(new System.Collections.Generic.Dictionary<string, string> { ["event_id"] = "kept" });

            Assert.True(RunUntil(Failed));

            Assert.Equal(3, _send.Sends);
            Assert.Equal(FAILURE + Url + "\nerror: " + error, Entries.Single(e => e.Text.StartsWith(FAILURE)).Text);
            Assert.Equal(KeshService.Status.Suspend, service.CurrentStatus);
            Assert.Equal("kept", QueueOf(ReadKesh()).Single().First().Value);
            Assert.Equal(0, _server.Collector.BatchCount);
        }
    }
}
