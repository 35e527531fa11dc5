using System;
using System.Collections.Generic;
using Kesh;

namespace ZendarIntegration
{
    /// <summary>The social network's app-events SDK as the app sees it.</summary>
    public interface ISocialEvents
    {
        void Initialize(Action onInitComplete);
        bool IsInitialized { get; }
        void LogAppEvent(string name);
    }

    /// <summary>The attribution SDK as the app sees it.</summary>
    public interface IAttribution : IRichEventSink
    {
        void SetDeveloperKey(string key);
        void SetAppId(string appId);
        void Start(string developerKey, string receiverName);
    }

    /// <summary>A deep link: its custom metadata and its control parameters (keys starting with "$").</summary>
    public sealed class DeepLinkData
    {
        public IReadOnlyDictionary<string, string> Metadata = new Dictionary<string, string>();
        public IReadOnlyDictionary<string, string> ControlParams = new Dictionary<string, string>();
    }

    /// <summary>The deep-link SDK as the app sees it: one callback per session result.</summary>
    public interface IDeepLinks
    {
        void InitSession(Action<DeepLinkData, string> callback);
    }

    /// <summary>The SDKs the glue components talk to, and their keys; made at start-up from the settings.</summary>
    public sealed class Sdks
    {
        public ISocialEvents Social;
        public IAttribution Attribution;
        public IDeepLinks DeepLinks;

        public string AttributionDevKey = "";
        public string AttributionAppId = "";
        public string AttributionReceiver = "UiFlow";

        /// <summary>The companion game's link; "?mofeo_id=" and the device id are appended.</summary>
        public string DeepLinkBaseUrl = "";

        /// <summary>A rich event of the attribution SDK with one entry whose value is "1"; nothing without the SDK.</summary>
        public void SendRichEvent(string name, string key) =>
            Attribution?.SendRichEvent(name, new Dictionary<string, string> { [key] = "1" });
    }
}
