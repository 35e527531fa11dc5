using System.Linq;
using Platform.Input;
using UI;

namespace App.Tests.Flow
{
    /// <summary>The keys and the wheel drive the carousel's own notifications, where a touch on the strip would reach it.</summary>
    public class ShortcutTests : AppRunFixture
    {
        ZendarAr.SnapScrolling Snap => App.StartScreen.SnapScrolling;

        void Press(Key key)
        {
            Driver.Input.ReportKey(key);
            Step();
        }

        void StartScreenWithMasks()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            Assert.True(Snap.maxOwned >= 3);
        }

        [Fact]
        public void Space_takes_the_photo_a_tap_takes()
        {
            StartScreenWithMasks();

            Press(Key.Space);

            Assert.True(RunUntil(() => App.Screens.PhotoScreen.Owner.ActiveInHierarchy), "the photo screen follows Space");
            Assert.False(StartScreenShown);
        }

        [Fact]
        public void R_records_through_the_hold_path_and_R_again_stops_it_into_the_video_screen()
        {
            StartScreenWithMasks();

            Press(Key.R);
            Assert.True(RunUntil(() => Snap.isVideoStart), "R starts the recording");
            Assert.True(App.StartScreen.Recording.Owner.ActiveInHierarchy);
            Assert.False(App.StartScreen.SelfTimerBtn.Owner.ActiveSelf);
            Run(1f);

            Press(Key.R);
            Assert.True(RunUntil(() => App.Screens.VideoScreen.Owner.ActiveInHierarchy), "the video screen follows the second R");
            Assert.False(Snap.isVideoStart);
        }

        [Fact]
        public void A_recording_started_with_R_stops_at_the_limit_of_the_hold()
        {
            StartScreenWithMasks();

            Press(Key.R);
            Assert.True(RunUntil(() => Snap.isVideoStart));
            var started = Engine.Clock.FrameTime;
            Assert.True(RunUntil(() => !Snap.isVideoStart, 120), "the limit stops it without a key");

            var recorded = Engine.Clock.FrameTime - started;
            Assert.InRange(recorded, ZendarAr.SnapScrolling.VIDEO_LIMIT - Snap.requiredHoldTime - 0.1f, ZendarAr.SnapScrolling.VIDEO_LIMIT + 0.5f);
            Assert.True(RunUntil(() => App.Screens.VideoScreen.Owner.ActiveInHierarchy));
        }

        [Fact]
        public void Arrows_and_the_wheel_step_through_the_owned_masks_and_stop_at_the_ends()
        {
            StartScreenWithMasks();
            var last = Snap.maxOwned - 1;

            Press(Key.Right);
            Assert.Equal(1, Snap.selectedMaskId);
            Assert.True(RunUntil(() => Maps.GameState.State.Value.CurrentSet == 1), "the face follows, as after a tap");

            Press(Key.Left);
            Press(Key.Left);
            Assert.Equal(0, Snap.selectedMaskId);

            // Two small touchpad turns make one notch; turning down goes on to the next mask.
            Driver.Input.ReportWheel(-0.5f);
            Step();
            Assert.Equal(0, Snap.selectedMaskId);
            Driver.Input.ReportWheel(-0.5f);
            Step();
            Assert.Equal(1, Snap.selectedMaskId);

            Driver.Input.ReportWheel(-50f);
            Step();
            Assert.Equal(last, Snap.selectedMaskId);
            Assert.True(RunUntil(() => !Snap.isOnMoveTo), "the strip glides to the last owned mask");
            Assert.Equal(last, Maps.GameState.State.Value.CurrentSet);
        }

        [Fact]
        public void Keys_do_nothing_while_the_quit_dialog_covers_the_strip_or_on_the_photo_screen()
        {
            StartScreenWithMasks();
            Driver.Input.ReportBackKey();
            Step();
            Assert.True(App.Screens.QuitDialog.Owner.ActiveSelf);

            Press(Key.Space);
            Press(Key.Right);
            Press(Key.R);
            Run(1f);
            Assert.True(StartScreenShown);
            Assert.Equal(0, Snap.selectedMaskId);
            Assert.False(Snap.isVideoStart);

            App.Screens.QuitDialog.Hide();
            Press(Key.Space);
            var photo = App.Screens.PhotoScreen;
            Assert.True(RunUntil(() => photo.Owner.ActiveInHierarchy && photo.PreviewImage.Texture != null));
            Press(Key.Space);
            Press(Key.R);
            Run(1f);
            Assert.True(photo.Owner.ActiveInHierarchy);
            Assert.False(Snap.isVideoStart);
        }

        [Fact]
        public void F1_shows_the_help_over_the_photo_screen_and_Esc_closes_it_leaving_the_screens_back_action()
        {
            StartScreenWithMasks();
            Press(Key.Space);
            var photo = App.Screens.PhotoScreen;
            Assert.True(RunUntil(() => photo.Owner.ActiveInHierarchy && photo.PreviewImage.Texture != null));
            var help = App.Screens.Help;

            Press(Key.F1);
            Assert.True(help.Owner.ActiveInHierarchy);
            Driver.Input.ReportBackKey();
            Step();
            Assert.False(help.Owner.ActiveInHierarchy);
            Assert.True(photo.Owner.ActiveInHierarchy);

            Driver.Input.ReportBackKey();
            Assert.True(RunUntil(() => StartScreenShown), "the next back key is the photo screen's own");
            Assert.False(App.Screens.QuitDialog.Owner.ActiveSelf);
        }

        [Fact]
        public void While_the_help_shows_the_keys_leave_the_strip_alone_and_a_click_anywhere_closes_it()
        {
            StartScreenWithMasks();
            var help = App.Screens.Help;
            Press(Key.F1);
            Assert.True(help.Owner.ActiveInHierarchy);

            Press(Key.Right);
            Press(Key.Space);
            Run(0.5f);
            Assert.Equal(0, Snap.selectedMaskId);
            Assert.True(StartScreenShown);

            Tap(Snap.ButtonAt(Snap.selectedMaskId).Owner);
            Assert.True(RunUntil(() => !help.Owner.ActiveInHierarchy));
            Run(1f);
            Assert.True(StartScreenShown);
            Assert.False(App.Screens.PhotoScreen.Owner.ActiveInHierarchy);

            // Closed, F1 toggles it back and the back key shows no quit dialog on its way out.
            Press(Key.F1);
            Press(Key.F1);
            Assert.False(help.Owner.ActiveInHierarchy);
            Assert.False(App.Screens.QuitDialog.Owner.ActiveSelf);
        }
    }
}
