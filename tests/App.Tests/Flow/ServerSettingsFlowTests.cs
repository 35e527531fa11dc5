/*
 * Starts the app with server settings it cannot use, or with a loopback listener that throws, and
 * checks the log lines, the services left in place and the journal's queued records. LaunchWith
 * loads the settings through SettingsLoader, hands them to the fixture's Launch, and the tests
 * then run frames until the start screen shows. NotPlain narrows the log to the lines about
 * servers, so a single entry in it proves that a problem is said once.
 * LoopbackServer.StartListener is static state shared with other tests, which is why Dispose puts
 * the real start back.
 */
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net;
using System.Text.Json;
using Kesh;
using Kesh.Loopback;
using Platform.Hosting;
using Utils;
using ZendarIntegration;

namespace App.Tests.Flow
{
    /// <summary>
    /// Server settings the app cannot use, and a stand-in the system will not let start: the app starts all
    /// the same, says once what it does without them, and the journal keeps every record for a later run.
    /// </summary>
    public class ServerSettingsFlowTests : AppRunFixture
    {
        public override void Dispose()
        {
            // A throwing delegate left in this static field would outlive its test and break later
            // loopback starts in the same process.
            LoopbackServer.StartListener = listener => listener.Start();
            base.Dispose();
        }

        // As the desktop start does: the file, then the environment, then the command line.
        void LaunchWith(IDictionary environment, params string[] sets)
        {
            var problems = new List<string>();
            var settings = SettingsLoader.Load(DataFolder, environment, sets.Prepend("loopbackPort=0").ToArray(), problems);
            // Unusable values have to pass the loader without a problem, because the warnings the
            // tests look for come from the launch that follows.
            Assert.Empty(problems);
            settings.EntitlementTimeoutSeconds = ENTITLEMENT_TIMEOUT_SECONDS;
            Launch(grantAll: true, settings: settings);
        }

        // The lines about the servers (a start also warns of SDK keys that are not set, and so on).
        List<LogEntry> NotPlain => Log.Entries.Where(e => e.Kind != LogKind.Plain
            && (e.Text.StartsWith("Setting ") || e.Text.Contains("stand-in") || e.Text.Contains("Loopback"))).ToList();

        /// <summary>
        /// Gives the event_id of each queued record in file order. The flush comes first because
        /// the records are read from the file and not from memory; a missing "Queue" or "event_id"
        /// member throws and so fails the test.
        /// </summary>
        List<string> Queued()
        {
            Boot.Integration.KeshInit.kesh.Service.Flush();
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFolder, KeshService.KESH_OBJECT)));
            return doc.RootElement.GetProperty("Queue").EnumerateArray().Select(r => r.GetProperty("event_id").GetString()).ToList();
        }

        /// <summary>
        /// Needs the start screen to be showing. Waiting for the preview texture, and not just for
        /// the screen, makes sure the picture is there before Back is pressed.
        /// </summary>
        void TakeAPhotoAndGoBack()
        {
            var snap = App.StartScreen.SnapScrolling;
            Tap(snap.ButtonAt(snap.selectedMaskId).Owner);
            Assert.True(RunUntil(() => App.Screens.PhotoScreen.Owner.ActiveInHierarchy && App.Screens.PhotoScreen.PreviewImage.Texture != null));
            App.Screens.PhotoScreen.BackButton.Click();
            Assert.True(RunUntil(() => StartScreenShown));
        }

        [Theory]
        [InlineData("collectorUrl", "http://[::1", "it is not a well-formed address (its host or port does not read)")]
        [InlineData("collectorUrl", "not a url", "it is not an http or https address")]
        [InlineData("collectorUrl", "http://", "it is not a well-formed address (its host or port does not read)")]
        [InlineData("collectorUrl", "http://127.0.0.1:99999", "it is not a well-formed address (its host or port does not read)")]
        [InlineData("collectorUrl", "ftp://x", "it is not an http or https address")]
        [InlineData("collectorUrl", "javascript:", "it is not an http or https address")]
        [InlineData("gameStateUrl", "http://[::1", "it is not a well-formed address (its host or port does not read)")]
        [InlineData("gameStateUrl", "file:///etc/passwd", "it is not an http or https address")]
        [InlineData("deepLinkBaseUrl", "not a url", "it is not an absolute address")]
        [InlineData("deepLinkBaseUrl", "javascript:alert(1)", "a javascript: link is not opened")]
        [InlineData("collectorMirrors", "exa mple", "it is not a host name")]
        public void A_setting_that_is_not_an_address_is_one_line_naming_it_and_the_app_runs(string setting, string value, string why)
        {
            // Each row starts the app twice, first with the value on the command line and then in
            // the environment, and both routes must end in the same warning.
            foreach (var fromEnvironment in new[] { false, true })
            {
                var environment = new Hashtable();
                var sets = new List<string>();
                if (fromEnvironment) environment["MOFEO_" + SettingsLoader.UpperSnake(SettingsLoader.Find(setting).Name)] = value;
                else sets.Add(setting + "=" + value);
                // Mirrors belong to a collector that is set.
                if (setting == "collectorMirrors") sets.Add("collectorUrl=http://127.0.0.1:9");
                LaunchWith(environment, sets.ToArray());
                Assert.True(RunUntil(() => StartScreenShown), "the app starts");

                var line = Assert.Single(NotPlain);
                Assert.Equal(LogKind.Warning, line.Kind);
                Assert.StartsWith("Setting \"" + setting + "\" = \"" + value + "\" is not used: " + why + "; ", line.Text);
                switch (setting)
                {
                    case "collectorUrl":
                        Assert.Null(Services.Journal.CollectorUrl);
                        Assert.Contains(Log.Entries, e => e.Text.StartsWith("Journal collector: none; game state: loopback stand-in at "));
                        break;
                    case "gameStateUrl":
                        Assert.Null(Services.GameStateServer.Url);
                        Assert.Contains(Log.Entries, e => e.Text == "No game-state server to ask; the masks already owned stay.");
                        break;
                    case "deepLinkBaseUrl":
                        Assert.Equal(Services.Loopback.BaseUrl + "/game", Services.Sdks.DeepLinkBaseUrl);
                        break;
                    case "collectorMirrors":
                        Assert.Empty(Services.Journal.Mirrors);
                        break;
                }
                // The first run has to end before the second pass launches. That pass again
                // expects exactly one server line, so the log must start afresh between the two.
                Shutdown();
            }
        }

        [Fact]
        public void Without_a_usable_collector_the_journal_keeps_its_records_and_sends_none()
        {
            LaunchWith(new Hashtable(), "collectorUrl=http://[::1");
            Assert.True(RunUntil(() => StartScreenShown));

            TakeAPhotoAndGoBack();
            // Five seconds of running give the journal time to try a send, so the empty Journal
            // below is not just a matter of checking too early.
            Run(5f);

            Assert.Contains("capturedPic", Queued());
            Assert.Empty(Journal);
        }

        [Theory]
        [InlineData("Call not implemented", 120)]
        [InlineData("Access denied", 5)]
        public void A_stand_in_the_system_will_not_start_is_said_once_and_the_app_runs_without_it(string message, int code)
        {
            // The delegate throws in place of starting any listener, and the exception's message
            // is what the log line must quote in parentheses.
            LoopbackServer.StartListener = _ => throw new HttpListenerException(code, message);

            LaunchWith(new Hashtable());
            Assert.True(RunUntil(() => StartScreenShown), "the app starts");
            TakeAPhotoAndGoBack();
            Run(5f);

            Assert.Null(Services.Loopback);
            var line = Assert.Single(NotPlain);
            Assert.Equal("The loopback stand-in could not be started: the system would not set up a loopback listener (" + message + "). "
                + "Mofeo runs without it: the journal keeps its records and sends none, and no masks are fetched (the masks already owned stay).", line.Text);
            // A refusal by the system must not be reported as a port conflict.
            Assert.DoesNotContain(Log.Entries, e => e.Text.Contains("is taken"));
            Assert.Contains("capturedPic", Queued());
            Assert.Equal(new[] { 0, 1, 4 }, Maps.GameState.State.Value.ownMasks);
            Assert.Equal("", Services.Sdks.DeepLinkBaseUrl);
        }

        [Theory]
        [InlineData("70000")]
        [InlineData("-1")]
        public void A_loopback_port_outside_the_port_range_is_said_to_be_no_port_and_a_free_one_is_used(string port)
        {
            LaunchWith(new Hashtable(), "loopbackPort=" + port);
            Assert.True(RunUntil(() => StartScreenShown));

            var line = Assert.Single(NotPlain);
            Assert.Equal("Setting \"loopbackPort\" = " + port + " is not a port (ports go from 0 to 65535); the stand-in takes any free port.", line.Text);
            Assert.NotNull(Services.Loopback);
            // Port holds the number really bound, so the lower bound is 1 and not the 0 that asks
            // for a free port.
            Assert.InRange(Services.Loopback.Port, 1, 65535);
            Assert.DoesNotContain(Log.Entries, e => e.Text.Contains("is taken"));
        }
    }
}
