using System;
using System.Collections.Generic;
using System.Linq;
using Kesh;
using Kesh.Loopback;
using Lib.Hosting;
using Platform.Hosting;
using Platform.Sdk;
using Platform.Services;
using Utils;
using ZendarIntegration;

namespace App.Boot
{
    /// <summary>
    /// Wires the app's services from the settings: the data folder, the hosts (the embedded loopback
    /// stand-in serves whichever of the collector and the game state has none), the journal
    /// transport, and the three SDKs.
    /// </summary>
    public sealed class AppServices : IDisposable
    {
        /// <summary>Logical collector host of the loopback set-up; requests go to its two mirrors.</summary>
        public const string LOOPBACK_COLLECTOR_HOST = "collector.loopback";

        public AppSettings Settings { get; private set; }
        public LoopbackServer Loopback { get; private set; }
        public SocialSdk Social { get; private set; }
        public AttributionSdk Attribution { get; private set; }
        public DeepLinkSdk DeepLinks { get; private set; }
        public string DataFolderPath { get; private set; }

        public static AppServices Start(Engine engine, AppSettings settings, string startUrl, string dataFolder = null)
        {
            var s = new AppServices { Settings = settings };
            s.DataFolderPath = dataFolder ?? DataFolder.Path;
            DataPaths.Persistent = s.DataFolderPath;
            // The journal file is parsed while the app starts, not when its service is made on the first frame.
            Kesh.KeshService.Preload();
            var log = engine.Log;

            // The stand-in serves only what has no host of its own.
            var collectorGiven = !string.IsNullOrWhiteSpace(settings.CollectorUrl);
            var gameStateGiven = !string.IsNullOrWhiteSpace(settings.GameStateUrl);
            if (!collectorGiven || !gameStateGiven)
                s.Loopback = new LoopbackServer(s.DataFolderPath, log.Log).Start(settings.LoopbackPort);
            var standIn = s.Loopback == null ? null : "loopback stand-in at " + s.Loopback.BaseUrl;

            string collectorUrl, collectorHost;
            IReadOnlyList<string> mirrors;
            if (collectorGiven)
            {
                collectorUrl = settings.CollectorUrl.Trim().TrimEnd('/');
                collectorHost = new Uri(collectorUrl).Host;
                mirrors = settings.CollectorMirrors.Where(m => !string.IsNullOrWhiteSpace(m)).ToList();
            }
            else
            {
                collectorHost = LOOPBACK_COLLECTOR_HOST;
                collectorUrl = "http://" + LOOPBACK_COLLECTOR_HOST + ":" + s.Loopback.Port;
                mirrors = new[] { "127.0.0.1", "localhost" };
            }
            var gameStateUrl = gameStateGiven ? settings.GameStateUrl.Trim() : s.Loopback.BaseUrl;
            var deepLinkBase = !string.IsNullOrWhiteSpace(settings.DeepLinkBaseUrl) ? settings.DeepLinkBaseUrl
                : s.Loopback != null ? s.Loopback.BaseUrl + "/game" : "";
            var collectorText = !collectorGiven ? standIn
                : mirrors.Count == 0 ? LogText.Escape(collectorUrl)
                : LogText.Escape(collectorUrl) + " (through its mirrors " + LogText.Escape(string.Join(", ", mirrors)) + ")";
            log.Log("Journal collector: " + collectorText + "; game state: " + (gameStateGiven ? LogText.Escape(gameStateUrl) : standIn));

            var info = DeviceInfo.Current;
            DeviceFacts.DeviceId = info.UniqueIdentifier;
            DeviceFacts.DeviceType = (int)info.DeviceType;
            DeviceFacts.DeviceModel = info.DeviceModel;
            DeviceFacts.DeviceName = info.DeviceName;
            DeviceFacts.AppVersion = info.AppVersion;

            Request.Transport = new PlatformHttpSend();
            Request.Timeout = TimeSpan.FromSeconds(settings.UploadTimeoutSeconds);
            Integration.GameStateUrl = gameStateUrl;
            Integration.Timeout = TimeSpan.FromSeconds(settings.EntitlementTimeoutSeconds);

            s.Social = new SocialSdk(engine, s.DataFolderPath, settings.SocialAppId);
            s.Attribution = new AttributionSdk(log, s.DataFolderPath);
            s.DeepLinks = new DeepLinkSdk(engine, s.DataFolderPath, startUrl);
            Sdks.Social = new SocialEventsAdapter(s.Social);
            Sdks.Attribution = new AttributionAdapter(s.Attribution);
            Sdks.DeepLinks = new DeepLinksAdapter(s.DeepLinks);
            Sdks.AttributionDevKey = settings.AttributionDevKey;
            Sdks.AttributionAppId = settings.AttributionAppId;
            Sdks.AttributionReceiver = settings.AttributionReceiver;
            Sdks.DeepLinkBaseUrl = deepLinkBase;

            KeshConfig.Current = new KeshConfig
            {
                CollectorUrl = collectorUrl + "/qvar/user",
                CollectorHost = collectorHost,
                Mirrors = mirrors,
                DeviceId = DeviceFacts.DeviceId,
                Attribution = Sdks.Attribution,
            };
            return s;
        }

        public void Dispose() => Loopback?.Dispose();
    }
}
