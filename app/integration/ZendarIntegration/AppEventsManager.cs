using System.Collections.Generic;
using Platform.Scene;

namespace ZendarIntegration
{
    /// <summary>Social app events; events sent before the SDK is ready wait and go out in order.</summary>
    public sealed class AppEventsManager : Component
    {
        readonly List<string> eventsList = new List<string>();

        public void Init() => Sdks.Social?.Initialize(OnSdkInitComplete);

        public void OnSdkInitComplete() => FlushEvents();

        public void SendEvent(string eventName)
        {
            eventsList.Add(eventName);
            if (Sdks.Social != null && Sdks.Social.IsInitialized) FlushEvents();
        }

        public void FlushEvents()
        {
            while (eventsList.Count > 0)
            {
                var name = eventsList[0];
                eventsList.RemoveAt(0);
                Sdks.Social?.LogAppEvent(name);
            }
        }

        internal int Waiting => eventsList.Count;
    }
}
