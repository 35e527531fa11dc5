using App.Tests.Net;
using Platform.Scene;
using ZendarIntegration;

namespace App.Tests.Integration
{
    public class AppEventsManagerTests : NetFixture
    {
        readonly FakeSocial _social = new FakeSocial();
        readonly AppEventsManager _events;

        public AppEventsManagerTests()
        {
            _events = new SceneObject("Flow").AddComponent<AppEventsManager>();
        }

        [Fact]
        public void Events_sent_before_the_sdk_is_ready_go_out_in_order_when_it_is()
        {
            Services.Sdks.Social = _social;
            _events.Init();
            _events.SendEvent("fb_mobile_tutorial_completion");
            _events.SendEvent("fb_mobile_level_achieved");
            Assert.Empty(_social.Logged);

            _social.Complete();
            _events.SendEvent("third");

            Assert.Equal(1, _social.Initializations);
            Assert.Equal(new[] { "fb_mobile_tutorial_completion", "fb_mobile_level_achieved", "third" }, _social.Logged);
        }

        [Fact]
        public void Without_an_sdk_events_wait_until_one_completes_its_start()
        {
            _events.SendEvent("early");
            _events.Init();

            Services.Sdks.Social = _social;
            _events.Init();
            _social.Complete();

            Assert.Equal(new[] { "early" }, _social.Logged);
        }

        [Fact]
        public void Attribution_start_sets_the_key_then_the_app_id_then_starts_with_the_receiver()
        {
            var sdk = new RecordingAttribution();
            Services.Sdks.Attribution = sdk;
            Services.Sdks.AttributionDevKey = "abcdefghijklmnopqrstuv";
            Services.Sdks.AttributionAppId = "id42";
            Services.Sdks.AttributionReceiver = "UiFlow";

            new SceneObject("Flow").AddComponent<AttributionInit>().Init();

            Assert.Equal(new[] { "key abcdefghijklmnopqrstuv", "app id42", "start abcdefghijklmnopqrstuv UiFlow" }, sdk.Calls);
        }
    }
}
