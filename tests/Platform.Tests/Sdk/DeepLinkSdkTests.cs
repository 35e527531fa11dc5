using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Platform.Hosting;
using Platform.Sdk;
using Platform.Testing;

namespace Platform.Tests.Sdk
{
    public class DeepLinkSdkTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly TempFolder _data = new TempFolder();
        readonly List<string> _calls = new List<string>();
        readonly int _mainThread = Environment.CurrentManagedThreadId;

        public void Dispose()
        {
            _driver.Dispose();
            _data.Dispose();
        }

        // One entry per callback: the zendarId, "empty" or "error", and whether it ran on the main thread inside a frame.
        void Record(DeepLink link, LinkProperties properties, string error)
        {
            var onMain = Environment.CurrentManagedThreadId == _mainThread && _driver.Engine.InFrame;
            string what;
            if (error != null) what = "error";
            else if (link.IsEmpty && properties.ControlParams.Count == 0) what = "empty";
            else what = link.Metadata.TryGetValue("zendarId", out var id) ? id : "-";
            _calls.Add(onMain ? what : what + " (off the frame)");
        }

        [Fact]
        public void The_start_link_comes_once_then_links_from_other_threads_in_order_during_a_frame()
        {
            var sdk = new DeepLinkSdk(_driver.Engine, _data.Path, "mofeo://open?zendarId=fb:1&$source=game");
            sdk.Deliver("mofeo://open?zendarId=before-session");
            _driver.Frame();
            sdk.InitSession(Record);
            Assert.Empty(_calls);

            _driver.Frame();
            Assert.Equal(new[] { "fb:1", "before-session" }, _calls);

            var sender = new Thread(() =>
            {
                sdk.Deliver("mofeo://open?zendarId=2");
                sdk.Deliver("http://elsewhere/?zendarId=3");
                sdk.Deliver("mofeo://open?zendarId=4");
            });
            sender.Start();
            sender.Join();
            Assert.Equal(2, _calls.Count);

            _driver.Frames(3);
            Assert.Equal(new[] { "fb:1", "before-session", "2", "error", "4" }, _calls);

            var lines = _data.ReadLines(DeepLinkSdk.LINKS_FILE);
            Assert.Equal(new[] { "start", "deliver", "deliver", "deliver", "deliver" }, lines.Select(l => l.GetProperty("origin").GetString()));
            Assert.Equal("game", lines[0].GetProperty("control").GetProperty("$source").GetString());
            Assert.Equal("http://elsewhere/?zendarId=3", lines[3].GetProperty("url").GetString());
            Assert.True(lines[3].TryGetProperty("error", out _));
        }

        [Fact]
        public void Without_a_start_link_the_session_reports_an_empty_link_and_no_error()
        {
            var sdk = new DeepLinkSdk(_driver.Engine, _data.Path, null);
            sdk.InitSession(Record);
            _driver.Frames(2);

            Assert.Equal(new[] { "empty" }, _calls);
            Assert.Empty(_data.ReadLines(DeepLinkSdk.LINKS_FILE));
        }

        [Fact]
        public void Links_from_several_threads_each_arrive_once_in_their_sender_order()
        {
            var sdk = new DeepLinkSdk(_driver.Engine, _data.Path, null);
            var received = new List<string>();
            sdk.InitSession((link, _, error) =>
            {
                if (!link.IsEmpty) received.Add(link.Metadata["zendarId"]);
            });

            var senders = Enumerable.Range(0, 4).Select(t => new Thread(() =>
            {
                for (var i = 0; i < 50; i++) sdk.Deliver("mofeo://open?zendarId=" + t + "-" + i);
            })).ToArray();
            foreach (var sender in senders) sender.Start();
            while (senders.Any(s => s.IsAlive)) _driver.Frame();
            _driver.Frame();

            Assert.Equal(200, received.Count);
            for (var t = 0; t < 4; t++)
                Assert.Equal(Enumerable.Range(0, 50).Select(i => t + "-" + i), received.Where(r => r.StartsWith(t + "-")));
        }

        [Fact]
        public void A_throwing_callback_is_logged_and_later_links_still_arrive()
        {
            _driver.ExpectException<InvalidOperationException>("handler failed");
            var sdk = new DeepLinkSdk(_driver.Engine, _data.Path, "mofeo://open?zendarId=boom");
            sdk.InitSession((link, properties, error) =>
            {
                Record(link, properties, error);
                if (link.Metadata.ContainsKey("zendarId") && link.Metadata["zendarId"] == "boom") throw new InvalidOperationException("handler failed");
            });
            sdk.Deliver("mofeo://open?zendarId=next");
            _driver.Frame();

            Assert.Equal(new[] { "boom", "next" }, _calls);
            Assert.Contains(_driver.Engine.Log.Entries, e => e.Kind == LogKind.Exception && e.Exception is InvalidOperationException);
        }
    }
}
