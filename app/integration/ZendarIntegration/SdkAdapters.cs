using System;
using System.Collections.Generic;
using Platform.Sdk;

namespace ZendarIntegration
{
    /// <summary>The platform's SDK stand-ins behind the app's SDK seams.</summary>
    public sealed class SocialEventsAdapter : ISocialEvents
    {
        readonly SocialSdk _sdk;
        public SocialEventsAdapter(SocialSdk sdk) { _sdk = sdk; }
        public void Initialize(Action onInitComplete) => _sdk.Initialize(onInitComplete);
        public bool IsInitialized => _sdk.IsInitialized;
        public void LogAppEvent(string name) => _sdk.LogAppEvent(name);
    }

    public sealed class AttributionAdapter : IAttribution
    {
        readonly AttributionSdk _sdk;
        public AttributionAdapter(AttributionSdk sdk) { _sdk = sdk; }
        public void SetDeveloperKey(string key) => _sdk.SetDeveloperKey(key);
        public void SetAppId(string appId) => _sdk.SetAppId(appId);
        public void Start(string developerKey, string receiverName) => _sdk.Start(developerKey, receiverName);
        public void SendRichEvent(string name, IReadOnlyDictionary<string, string> values) => _sdk.SendRichEvent(name, values);
    }

    public sealed class DeepLinksAdapter : IDeepLinks
    {
        readonly DeepLinkSdk _sdk;
        public DeepLinksAdapter(DeepLinkSdk sdk) { _sdk = sdk; }

        public void InitSession(Action<DeepLinkData, string> callback) =>
            _sdk.InitSession((link, props, error) => callback(new DeepLinkData
            {
                Metadata = link?.Metadata ?? new Dictionary<string, string>(),
                ControlParams = props?.ControlParams ?? new Dictionary<string, string>(),
            }, error));
    }
}
