using System.Collections.Generic;
using System.Linq;
using App.Boot;
using App.Tests.Net;
using Platform.Services;
using Utils;

namespace App.Tests.Boot
{
    /// <summary>Which server each side of the app talks to: a host that is set, else the loopback stand-in.</summary>
    public class ServerHostsTests : NetFixture
    {
        static readonly DeviceInfo RealDevice = DeviceInfo.Current;

        public ServerHostsTests()
        {
            DeviceInfo.Current = new DeviceInfo(DataFolder);
        }

        public override void Dispose()
        {
            DeviceInfo.Current = RealDevice;
            base.Dispose();
        }

        AppServices Wire(AppSettings settings)
        {
            var services = new AppServices { Settings = settings, DataFolder = DataFolder };
            ServerWiring.Wire(services, Engine, null);
            return services;
        }

        // "{loopback}" stands for the stand-in's base URL, whose port is any free one.
        [Theory]
        [InlineData("https://kesh.test", "", "https://kesh.test/qvar/user", "{loopback}",
            "Journal collector: https://kesh.test; game state: loopback stand-in at {loopback}")]
        [InlineData("", "https://state.test", "http://collector.loopback:{port}/qvar/user", "https://state.test",
            "Journal collector: loopback stand-in at {loopback}; game state: https://state.test")]
        [InlineData("", "", "http://collector.loopback:{port}/qvar/user", "{loopback}",
            "Journal collector: loopback stand-in at {loopback}; game state: loopback stand-in at {loopback}")]
        [InlineData("https://kesh.test/", "https://state.test", "https://kesh.test/qvar/user", "https://state.test",
            "Journal collector: https://kesh.test; game state: https://state.test")]
        public void The_stand_in_serves_only_the_side_without_a_host_and_the_log_says_which_goes_where(
            string collectorUrl, string gameStateUrl, string upload, string gameState, string line)
        {
            using var services = Wire(new AppSettings { CollectorUrl = collectorUrl, GameStateUrl = gameStateUrl, LoopbackPort = 0 });

            var standIn = collectorUrl == "" || gameStateUrl == "";
            Assert.Equal(standIn, services.Loopback != null);
            string Fill(string text) => standIn ? text.Replace("{loopback}", services.Loopback.BaseUrl).Replace("{port}", services.Loopback.Port.ToString()) : text;
            Assert.Equal(Fill(upload), services.Journal.CollectorUrl);
            Assert.Equal(Fill(gameState), services.GameStateServer.Url);
            Assert.Contains(Log.Entries, e => e.Text == Fill(line));
            Assert.DoesNotContain(Log.Entries, e => e.Text.StartsWith("No server hosts are set"));
            // The link into the game defaults to the stand-in's page whenever the stand-in runs.
            Assert.Equal(standIn ? services.Loopback.BaseUrl + "/game" : "", services.Sdks.DeepLinkBaseUrl);
        }

        [Fact]
        public void A_collector_with_mirrors_is_reached_through_them()
        {
            var settings = new AppSettings
            {
                CollectorUrl = "https://kesh.test",
                CollectorMirrors = new List<string> { "m1.test", "m2.test" },
                LoopbackPort = 0,
            };

            using var services = Wire(settings);

            Assert.Equal("kesh.test", services.Journal.CollectorHost);
            Assert.Equal(new[] { "m1.test", "m2.test" }, services.Journal.Mirrors.ToArray());
            Assert.Contains(Log.Entries, e => e.Text == "Journal collector: https://kesh.test (through its mirrors m1.test, m2.test); game state: loopback stand-in at " + services.Loopback.BaseUrl);
        }
    }
}
