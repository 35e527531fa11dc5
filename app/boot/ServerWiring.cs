using System;
using System.Collections.Generic;
using Kesh;
using Kesh.Loopback;
using Lib.Hosting;
using Platform.Hosting;
using Platform.Sdk;
using ZendarIntegration;

namespace App.Boot
{
    /// <summary>
    /// The servers and SDKs of a run, from its settings: the hosts (the embedded loopback stand-in serves
    /// whichever of the collector and the game state has none), the journal's collector and mirrors, the
    /// game-state server, and the three SDKs.
    /// </summary>
    public static class ServerWiring
    {
        /// <summary>Fills <paramref name="s"/>'s <see cref="AppServices.Loopback"/>, <see cref="AppServices.Journal"/>, <see cref="AppServices.GameStateServer"/> and SDKs.</summary>
        public static void Wire(AppServices s, Engine engine, string startUrl)
        {
            var log = engine.Log;
            var settings = s.Settings;

            // A setting that is not an address is said once and left out: the app runs without what it named.
            var warn = (Action<string>)log.Warning;
            // Checked returns a blank value as it is, and null after a warning for a refused one.
            // An ftp address, for instance, is refused and becomes null here, yet still counts as
            // given below.
            var collectorSetting = ServerSettings.Checked("collectorUrl", settings.CollectorUrl, ServerSettings.AddressProblem,
                "the journal keeps its records and sends none until it is set right.", warn);
            var gameStateSetting = ServerSettings.Checked("gameStateUrl", settings.GameStateUrl, ServerSettings.AddressProblem,
                "no masks are fetched until it is set right; the masks already owned stay.", warn);
            // LinkProblem is looser than AddressProblem: it lets an app's own scheme through,
            // since this link need not lead to a web server.
            var deepLinkSetting = ServerSettings.Checked("deepLinkBaseUrl", settings.DeepLinkBaseUrl, ServerSettings.LinkProblem,
                "the link into the game is the default one.", warn);

            // The stand-in serves only what has no host of its own (a host whose setting is not an address has none).
            var collectorGiven = !string.IsNullOrWhiteSpace(settings.CollectorUrl);
            var gameStateGiven = !string.IsNullOrWhiteSpace(settings.GameStateUrl);
            if (!collectorGiven || !gameStateGiven)
                s.Loopback = StartLoopback(s.DataFolder, settings.LoopbackPort, log,
                    !collectorGiven && !gameStateGiven ? "the journal keeps its records and sends none, and no masks are fetched (the masks already owned stay)"
                    : !collectorGiven ? "the journal keeps its records and sends none"
                    : "no masks are fetched (the masks already owned stay)");
            var standIn = s.Loopback == null ? "none (no loopback stand-in)" : "loopback stand-in at " + s.Loopback.BaseUrl;

            // Each branch sets all three together. A null collectorUrl is the mark for "no
            // collector" that the log text and the journal test below.
            string collectorUrl, collectorHost;
            IReadOnlyList<string> mirrors;
            if (collectorGiven)
            {
                // Trailing slashes are cut because a path starting with a slash is appended for
                // the journal.
                collectorUrl = collectorSetting?.Trim().TrimEnd('/');
                // The address has already parsed as absolute in the check, so making a Uri of it
                // is expected to succeed.
                collectorHost = collectorUrl == null ? "" : new Uri(collectorUrl).Host;
                // The mirrors are checked only when the collector is usable, so a refused
                // collector brings no further warnings about them.
                mirrors = collectorUrl == null ? new List<string>() : ServerSettings.CheckedHosts("collectorMirrors", settings.CollectorMirrors, warn);
            }
            else if (s.Loopback != null)
            {
                // The port comes from the running server, not from the setting, which may be 0 or
                // out of range and then differs from the port in use.
                collectorHost = AppServices.LOOPBACK_COLLECTOR_HOST;
                collectorUrl = "http://" + AppServices.LOOPBACK_COLLECTOR_HOST + ":" + s.Loopback.Port;
                mirrors = new[] { "127.0.0.1", "localhost" };
            }
            else
            {
                collectorUrl = null;
                collectorHost = "";
                mirrors = new List<string>();
            }
            var gameStateUrl = gameStateGiven ? gameStateSetting?.Trim() : s.Loopback?.BaseUrl;
            var deepLinkBase = !string.IsNullOrWhiteSpace(deepLinkSetting) ? deepLinkSetting
                : s.Loopback != null ? s.Loopback.BaseUrl + "/game" : "";
            var collectorText = collectorUrl == null ? "none"
                : !collectorGiven ? standIn
                : mirrors.Count == 0 ? LogText.Escape(collectorUrl)
                : LogText.Escape(collectorUrl) + " (through its mirrors " + LogText.Escape(string.Join(", ", mirrors)) + ")";
            var gameStateText = gameStateUrl == null ? "none" : gameStateGiven ? LogText.Escape(gameStateUrl) : standIn;
            log.Log("Journal collector: " + collectorText + "; game state: " + gameStateText);

            s.GameStateServer = new GameStateServer
            {
                Url = gameStateUrl,
                Timeout = TimeSpan.FromSeconds(settings.EntitlementTimeoutSeconds),
            };

            s.Social = new SocialSdk(engine, s.DataFolder, settings.SocialAppId);
            s.Attribution = new AttributionSdk(log, s.DataFolder);
            s.DeepLinks = new DeepLinkSdk(engine, s.DataFolder, startUrl);
            // The adapters wrap the SDK objects just made, which also stay on the services
            // themselves. This has to come before the journal's configuration, which takes its
            // attribution from here.
            s.Sdks = new Sdks
            {
                Social = new SocialEventsAdapter(s.Social),
                Attribution = new AttributionAdapter(s.Attribution),
                DeepLinks = new DeepLinksAdapter(s.DeepLinks),
                AttributionDevKey = settings.AttributionDevKey,
                AttributionAppId = settings.AttributionAppId,
                AttributionReceiver = settings.AttributionReceiver,
                DeepLinkBaseUrl = deepLinkBase,
            };

            s.Journal = new KeshConfig
            {
                // Null: no collector to send to, the records stay queued.
                CollectorUrl = collectorUrl == null ? null : collectorUrl + "/qvar/user",
                CollectorHost = collectorHost,
                Mirrors = mirrors,
                DeviceId = s.Device.DeviceId,
                Attribution = s.Sdks.Attribution,
                Http = s.Http,
                UploadTimeout = TimeSpan.FromSeconds(settings.UploadTimeoutSeconds),
            };
        }

        // Without a stand-in the app runs on: what it would have served is said once, here.
        static LoopbackServer StartLoopback(string dataFolder, int port, EngineLog log, string without)
        {
            // Both ends are allowed: 0 asks for any free port and 65535 is kept, while 65536 or -1
            // is reported and becomes 0.
            if (port < 0 || port > 65535)
            {
                log.Warning("Setting \"loopbackPort\" = " + port + " is not a port (ports go from 0 to 65535); the stand-in takes any free port.");
                port = 0;
            }
            var server = new LoopbackServer(dataFolder, log.Log);
            try
            {
                // The started server goes to the caller, which stores it in Loopback;
                // AppServices.Dispose then ends it with the run.
                return server.Start(port);
            }
            catch (LoopbackUnavailableException e)
            {
                server.Dispose();
                log.Warning("The loopback stand-in could not be started: " + e.Message + ". Mofeo runs without it: " + without + ".");
                return null;
            }
        }
    }
}
