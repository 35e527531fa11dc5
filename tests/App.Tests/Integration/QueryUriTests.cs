using System;
using System.Linq;
using App.Tests.Net;
using Kesh;
using Maps;
using ZendarIntegration;
using Entitlements = ZendarIntegration.Integration;

namespace App.Tests.Integration
{
    public class QueryUriTests : NetFixture
    {
        const string KEYS = "consumables.faces_mask_1,consumables.faces_mask_2,consumables.faces_mask_3,consumables.faces_mask_4,consumables.faces_mask_5,consumables.faces_mask_6,consumables.faces_mask_7,consumables.faces_mask_8,consumables.faces_mask_9,consumables.faces_mask_10,consumables.faces_mask_11,consumables.faces_mask_12,consumables.faces_mask_13,consumables.faces_mask_14,consumables.faces_mask_15";
        const string TAIL = "|env=prod|keys=" + KEYS + "|table=state|game=qv|reqId=ignore";

        [Theory]
        [InlineData("fb:12345", DEVICE_ID, "users=fb:12345|sn=fb")]
        [InlineData("12345", DEVICE_ID, "users=12345|sn=fb")]
        [InlineData("ab:9", DEVICE_ID, "users=ab:9|sn=ab")]
        [InlineData("ab:c:d", DEVICE_ID, "users=ab:c:d|sn=ab")]
        [InlineData(":9", DEVICE_ID, "users=:9|sn=")]
        [InlineData("a&b#c d", DEVICE_ID, "users=a&b#c d|sn=fb")]
        [InlineData("x=y&sn=zz:1", DEVICE_ID, "users=x=y&sn=zz:1|sn=x=y&sn=zz")]
        [InlineData("фб:ü€", DEVICE_ID, "users=фб:ü€|sn=фб")]
        [InlineData(null, DEVICE_ID, "zendarArUserId=" + DEVICE_ID + "|sn=fb")]
        [InlineData(null, "d&e #f", "zendarArUserId=d&e #f|sn=fb")]
        public void The_query_carries_the_user_and_fixed_parameters_in_order(string zendarId, string deviceId, string user)
        {
            var state = PersistentState.Default();
            state.zendarId = zendarId;

            var uri = Entitlements.QueryUri("https://state.test", deviceId, state);

            Assert.Equal("https://state.test/BUS/adapters/get-vars", uri.GetLeftPart(UriPartial.Path));
            Assert.Equal("", uri.Fragment);
            var pairs = uri.Query.TrimStart('?').Split('&').Select(p =>
            {
                var eq = p.IndexOf('=');
                return Uri.UnescapeDataString(p.Substring(0, eq)) + "=" + Uri.UnescapeDataString(p.Substring(eq + 1));
            });
            Assert.Equal(user + TAIL, string.Join("|", pairs));
        }

        [Fact]
        public void A_base_url_with_a_trailing_slash_gives_the_same_path()
        {
            Assert.Equal("https://state.test:8443/BUS/adapters/get-vars", Entitlements.QueryUri("https://state.test:8443/", DEVICE_ID, PersistentState.Default()).GetLeftPart(UriPartial.Path));
        }
    }
}
