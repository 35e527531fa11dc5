using Kesh;
using Platform.Scene;
using ZendarIntegration;

namespace App.Boot
{
    /// <summary>The scene object that carries the journal and the SDK glue components.</summary>
    public sealed class IntegrationObjects
    {
        public const string OBJECT_NAME = "Integration";

        public IntegrationObjects(SceneSystem scene)
        {
            Object = new SceneObject(OBJECT_NAME, null, scene);
            Object.MarkPersistent();
            KeshInit = Object.AddComponent(new KeshInit());
            DeepLinkSession = Object.AddComponent(new DeepLinkSession());
            AppEventsManager = Object.AddComponent(new AppEventsManager());
            AttributionInit = Object.AddComponent(new AttributionInit());
        }

        public SceneObject Object { get; }
        public KeshInit KeshInit { get; }
        public DeepLinkSession DeepLinkSession { get; }
        public AppEventsManager AppEventsManager { get; }
        public AttributionInit AttributionInit { get; }

        /// <summary>The journal first, then the attribution and the social SDKs, as the app's start-up does.</summary>
        public void StartJournalAndSdks()
        {
            KeshInit.Init();
            AttributionInit.Init();
            AppEventsManager.Init();
        }
    }
}
