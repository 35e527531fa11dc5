using System.Linq;
using App.Tests.Net;
using Maps;
using Platform.Hosting;
using UI;
using Entitlements = ZendarIntegration.Integration;

namespace App.Tests.Flow
{
    /// <summary>Masks unlocked on the game's state server: at launch, through a deep link, and with the server failing.</summary>
    public class EntitlementFlowTests : AppRunFixture
    {
        // Consumables 1 and 4 unlock masks 9 and 2; the fresh record owns 0, 1 and 4.
        static readonly int[] CONSUMABLES = { 1, 4 };
        static readonly int[] UNLOCKED = CONSUMABLES.Select(c => Entitlements.MASK_OF_CONSUMABLE[c - 1]).ToArray();

        const string DEEP_LINK_USER = "fb:1";
        const string DEEP_LINK = "mofeo://open?zendarId=fb:1&$source=game";

        NewMaskPopUp Popup => App.Screens.NewMaskPopUp;

        /// <summary>The popup's "n of N", or null while it is hidden.</summary>
        string CounterShown => Popup.counter.Owner.ActiveInHierarchy ? Popup.counter.GetComponent<Platform.UI.UiText>().Text : null;

        [Fact]
        public void Each_new_mask_gets_a_popup_after_loading_and_trying_the_last_selects_it()
        {
            foreach (var c in CONSUMABLES) GameStateFile.Grant(DeviceId, c);
            Launch(grantAll: true);

            Assert.True(RunUntil(() => Popup.Owner.ActiveInHierarchy), "the first popup");
            Assert.Equal(new[] { 0, 1, 4 }.Concat(UNLOCKED), GameState.State.Value.ownMasks);
            Assert.Same(App.GameConfig.MasksSprites[UNLOCKED[0]], Popup.maskImage.Sprite);
            Assert.Equal("1 of 2", CounterShown);
            Popup.back.Click();
            Run(FRAME);

            Assert.True(RunUntil(() => Popup.Owner.ActiveInHierarchy), "the second popup");
            Assert.Same(App.GameConfig.MasksSprites[UNLOCKED[1]], Popup.maskImage.Sprite);
            Assert.Equal("2 of 2", CounterShown);
            Popup.tryButton.Click();
            Run(FRAME);

            Assert.False(Popup.Owner.ActiveInHierarchy);
            var state = GameState.State.Value;
            Assert.Equal(state.ownMasks.IndexOf(UNLOCKED[1]), state.CurrentSet);
            Assert.Empty(state.newMasks);
            Assert.Equal(state.CurrentSet, App.StartScreen.SnapScrolling.selectedMaskId);
            Run(1f);
            Assert.False(Popup.Owner.ActiveInHierarchy);
        }

        [Fact]
        public void Skip_all_on_the_first_of_several_popups_closes_it_and_shows_none_of_the_rest()
        {
            var consumables = new[] { 1, 4, 5, 6 };
            foreach (var c in consumables) GameStateFile.Grant(DeviceId, c);
            Launch(grantAll: true);

            Assert.True(RunUntil(() => Popup.Owner.ActiveInHierarchy), "the first popup");
            Assert.Equal("1 of 4", CounterShown);
            Assert.True(Popup.skipAllButton.Owner.ActiveInHierarchy, "skip all is offered while more popups follow");
            var current = GameState.State.Value.CurrentSet;
            Popup.skipAllButton.Click();
            Run(FRAME);

            Run(3f);
            Assert.False(Popup.Owner.ActiveInHierarchy);
            Assert.True(StartScreenShown);
            var state = GameState.State.Value;
            Assert.Empty(state.newMasks);
            Assert.Equal(current, state.CurrentSet);
            Assert.Equal(3 + consumables.Length, state.ownMasks.Count);
            Assert.Single(Log.Entries, e => e.Text == "New mask = 4");
        }

        [Fact]
        public void The_last_popup_of_a_row_and_a_single_popup_offer_no_skip_all()
        {
            foreach (var c in CONSUMABLES) GameStateFile.Grant(DeviceId, c);
            Launch(grantAll: true);

            Assert.True(RunUntil(() => Popup.Owner.ActiveInHierarchy), "the first popup");
            Assert.True(Popup.skipAllButton.Owner.ActiveInHierarchy);
            Popup.back.Click();
            Run(FRAME);
            Assert.True(RunUntil(() => Popup.Owner.ActiveInHierarchy), "the second popup");
            Assert.Equal("2 of 2", CounterShown);
            Assert.False(Popup.skipAllButton.Owner.ActiveInHierarchy);
            Popup.back.Click();
            Run(FRAME);
            Assert.False(Popup.SkippedAll);
        }

        [Fact]
        public void A_face_tracked_while_the_masks_load_can_wear_a_mask_unlocked_at_launch()
        {
            foreach (var c in CONSUMABLES) GameStateFile.Grant(DeviceId, c);
            HeldBackTransport held = null;
            // The state server is asked only once a face is tracked, so that the face built its masks before.
            Launch(grantAll: true, services => services.Http = held = new HeldBackTransport(services.Http));
            Assert.True(RunUntil(() => Faces.Any(f => f.setup)), "a face is tracked during the loading");
            held.Release();

            Assert.True(RunUntil(() => Popup.Owner.ActiveInHierarchy), "the first popup");
            Popup.back.Click();
            Run(FRAME);
            Assert.True(RunUntil(() => Popup.Owner.ActiveInHierarchy), "the second popup");
            Popup.tryButton.Click();
            Run(FRAME);

            var face = Faces.First();
            var tried = GameState.State.Value.ownMasks.IndexOf(UNLOCKED[1]);
            Assert.Equal(tried, face.currentFaceId);
            Assert.True(face.FaceTemplates[tried].ActiveSelf, "the face wears the mask tried");
            Assert.Empty(Driver.UnexpectedExceptions);
        }

        System.Collections.Generic.IEnumerable<ZendarAr.ARFaceMeshVisualizerExtand> Faces =>
            App.ArCtx.ArFaceManager.Trackables.Select(f => f.GetComponent<ZendarAr.ARFaceMeshVisualizerExtand>()).Where(v => v != null);

        [Fact]
        public void A_deep_link_with_a_user_id_refetches_the_masks_and_rebuilds_the_carousel()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            var snap = App.StartScreen.SnapScrolling;
            Assert.Equal(3, snap.maxOwned);
            foreach (var c in CONSUMABLES) Services.Loopback.GameState.Grant(DEEP_LINK_USER, c);

            Services.DeepLinks.Deliver(DEEP_LINK);
            Assert.True(RunUntil(() => snap.maxOwned == 5), "the carousel is rebuilt with the unlocked masks");
            Assert.True(snap.ButtonAt(snap.selectedMaskId).background.Owner.ActiveSelf, "the centred mask keeps its ring");

            var state = GameState.State.Value;
            Assert.Equal(DEEP_LINK_USER, state.zendarId);
            Assert.Equal(new[] { 0, 1, 4 }.Concat(UNLOCKED), state.ownMasks);
            Assert.All(Enumerable.Range(0, 5), i => Assert.False(snap.ButtonAt(i).lockMask.Owner.ActiveSelf, "slot " + i));
            Assert.True(snap.ButtonAt(5).lockMask.Owner.ActiveSelf);
            Assert.True(RunUntil(() => StartScreenShown));
        }

        public enum Outage { Refused, ErrorStatus, NoAnswer }

        [Theory]
        [InlineData(Outage.Refused)]
        [InlineData(Outage.ErrorStatus)]
        [InlineData(Outage.NoAnswer)]
        public void With_the_state_server_failing_at_launch_a_warning_is_logged_and_the_start_screen_still_comes(Outage outage)
        {
            // The failed fetch is logged in full as well as in the warning.
            if (outage == Outage.NoAnswer) ExpectException<System.TimeoutException>();
            else ExpectException<System.Net.Http.HttpRequestException>();
            Launch(grantAll: true, services =>
            {
                if (outage == Outage.NoAnswer) services.GameStateServer.Timeout = System.TimeSpan.FromSeconds(1);
                if (outage == Outage.Refused) services.GameStateServer.Url = "http://127.0.0.1:1";
                if (outage == Outage.ErrorStatus) services.Loopback.ForcedStatus = 500;
                if (outage == Outage.NoAnswer) services.Loopback.Hang = true;
            });

            Assert.True(RunUntil(() => StartScreenShown));

            Assert.Contains(Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("could not be fetched"));
            Run(1f);
            Assert.True(StartScreenShown);
            Assert.Equal(new[] { 0, 1, 4 }, GameState.State.Value.ownMasks);
            Assert.Equal(1, GameState.State.Value.sessionNumber);
        }

        [Fact]
        public void A_failed_refetch_after_a_deep_link_returns_to_the_start_screen()
        {
            ExpectException<System.Net.Http.HttpRequestException>();
            Launch(grantAll: true);
            RunToStartScreen();
            Services.Loopback.ForcedStatus = 500;

            Services.DeepLinks.Deliver(DEEP_LINK);
            Assert.True(RunUntil(() => Log.Entries.Any(e => e.Kind == LogKind.Warning && e.Text.Contains("could not be fetched"))));

            Assert.True(RunUntil(() => StartScreenShown));
            Assert.Equal(DEEP_LINK_USER, GameState.State.Value.zendarId);
            Assert.Equal(3, App.StartScreen.SnapScrolling.maxOwned);
        }

        // An exchange that has failed by the time the fetch first looks at it (a quick refusal while
        // the main thread was held up) must still reach the flow as a failure.
        [Fact]
        public void A_refetch_whose_exchange_failed_at_once_is_reported_and_returns_to_the_start_screen()
        {
            ExpectException<System.Net.Http.HttpRequestException>();
            Launch(grantAll: true);
            RunToStartScreen();
            Services.Http = new FakeHttp { Reply = _ => new FakeReply { Error = "Network error: refused", Status = 0, Frames = 0 } };

            Services.DeepLinks.Deliver(DEEP_LINK);

            Assert.True(RunUntil(() => Log.Entries.Any(e => e.Kind == LogKind.Warning && e.Text.Contains("could not be fetched")), 20));
            Assert.True(RunUntil(() => StartScreenShown));
            Assert.Equal(3, App.StartScreen.SnapScrolling.maxOwned);
        }
    }
}
