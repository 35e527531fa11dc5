using Platform.Scene;

namespace ZendarIntegration
{
    /// <summary>Starts the attribution SDK with the keys from the settings.</summary>
    public sealed class AttributionInit : Component
    {
        public void Init()
        {
            var sdk = Sdks.Attribution;
            if (sdk == null) return;
            sdk.SetDeveloperKey(Sdks.AttributionDevKey);
            sdk.SetAppId(Sdks.AttributionAppId);
            sdk.Start(Sdks.AttributionDevKey, Sdks.AttributionReceiver);
        }
    }
}
