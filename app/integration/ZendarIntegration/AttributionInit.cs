using App.Boot;
using Platform.Scene;

namespace ZendarIntegration
{
    /// <summary>Starts the attribution SDK with the keys from the settings.</summary>
    public sealed class AttributionInit : Component
    {
        public void Init()
        {
            var sdks = AppServices.Of(this)?.Sdks;
            var sdk = sdks?.Attribution;
            if (sdk == null) return;
            sdk.SetDeveloperKey(sdks.AttributionDevKey);
            sdk.SetAppId(sdks.AttributionAppId);
            sdk.Start(sdks.AttributionDevKey, sdks.AttributionReceiver);
        }
    }
}
