using System;
using System.Collections.Generic;
using System.Linq;
using Kesh;
using Kesh.Loopback;
using Platform.Hosting;
using Platform.Sdk;
using Platform.Services;
using Utils;
using ZendarIntegration;

namespace App.Boot
{
    /// <summary>
    /// Wires the app's services from the settings: the data folder, the hosts (or the embedded
    /// loopback stand-in when none are set), the journal transport, and the three SDKs.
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
            var log = engine.Log;

            string collectorUrl, collectorHost, gameStateUrl, deepLinkBase;
            IReadOnlyList<string> mirrors;
            if (settings.UsesLoopback)
            {
                s.Loopback = new LoopbackServer(s.DataFolderPath, log.Log).Start(settings.LoopbackPort);
                collectorHost = LOOPBACK_COLLECTOR_HOST;
                collectorUrl = "http://" + LOOPBACK_COLLECTOR_HOST + ":" + s.Loopback.Port;
                mirrors = new[] { "127.0.0.1", "localhost" };
                gameStateUrl = s.Loopback.BaseUrl;
                deepLinkBase = string.IsNullOrWhiteSpace(settings.DeepLinkBaseUrl) ? s.Loopback.BaseUrl + "/game" : settings.DeepLinkBaseUrl;
                log.Log("No server hosts are set: the journal and the game state go to the loopback stand-in at " + s.Loopback.BaseUrl);
            }
            else
            {
                collectorUrl = settings.CollectorUrl.TrimEnd('/');
                collectorHost = new Uri(collectorUrl).Host;
                mirrors = settings.CollectorMirrors.Where(m => !string.IsNullOrWhiteSpace(m)).ToList();
                gameStateUrl = settings.GameStateUrl;
                deepLinkBase = settings.DeepLinkBaseUrl;
            }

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
