using System.Collections.Generic;
using App.Boot;
using Platform.Scene;

namespace ZendarIntegration
{
    /// <summary>Social app events; events sent before the SDK is ready wait and go out in order.</summary>
    public sealed class AppEventsManager : Component
    {
        readonly List<string> eventsList = new List<string>();

        ISocialEvents Social => AppServices.Of(this)?.Sdks.Social;

        public void Init() => Social?.Initialize(OnSdkInitComplete);

        public void OnSdkInitComplete() => FlushEvents();

        public void SendEvent(string eventName)
        {
            eventsList.Add(eventName);
            var social = Social;
            if (social != null && social.IsInitialized) FlushEvents();
        }

        public void FlushEvents()
        {
            var social = Social;
            while (eventsList.Count > 0)
            {
                var name = eventsList[0];
                eventsList.RemoveAt(0);
                social?.LogAppEvent(name);
            }
        }

        internal int Waiting => eventsList.Count;
    }
}
