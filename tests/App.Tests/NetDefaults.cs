using System;
using System.Threading;
using System.Threading.Tasks;
using Kesh;
using ZendarIntegration;
using Entitlements = ZendarIntegration.Integration;

namespace App.Tests
{
    /// <summary>
    /// The process-wide settings of the journal, the entitlement fetch and the SDK glue as the test
    /// process started with them. The app's services and the net tests change them;
    /// <see cref="Restore"/> puts them back so that the next test sees none of it.
    /// </summary>
    public static class NetDefaults
    {
        static readonly TimeSpan RequestTimeout = Request.Timeout;
        static readonly Func<int, int> RandomIndex = DomainSet.RandomIndex;
        static readonly Func<float> RandomUnit = KeshService.RandomUnit;
        static readonly string DeviceId = DeviceFacts.DeviceId;
        static readonly string GameStateUrl = Entitlements.GameStateUrl;
        static readonly TimeSpan EntitlementTimeout = Entitlements.Timeout;
        static readonly Func<Uri, TimeSpan, CancellationToken, Task<string>> Fetch = Entitlements.Fetch;
        static readonly string AttributionReceiver = Sdks.AttributionReceiver;

        public static void Restore()
        {
            Request.MIRRORS.Clear();
            Request.Transport = null;
            Request.Timeout = RequestTimeout;
            DomainSet.RandomIndex = RandomIndex;
            KeshService.RandomUnit = RandomUnit;
            KeshConfig.Current = new KeshConfig();
            DeviceFacts.DeviceId = DeviceId;
            Entitlements.GameStateUrl = GameStateUrl;
            Entitlements.Timeout = EntitlementTimeout;
            Entitlements.Fetch = Fetch;
            Sdks.Social = null;
            Sdks.Attribution = null;
            Sdks.DeepLinks = null;
            Sdks.AttributionDevKey = "";
            Sdks.AttributionAppId = "";
            Sdks.AttributionReceiver = AttributionReceiver;
            Sdks.DeepLinkBaseUrl = "";
        }
    }
}
