using System.Collections.Generic;
using System.Linq;
using Lib.Async;
using Platform.Input;
using Platform.UI;
using UI.Start;
using ZendarAr;

namespace App.Tests.Flow
{
    /// <summary>The first session's hints and the countdown: gone once what they teach was done, and never over a face.</summary>
    public class HintTests : AppRunFixture
    {
        SnapScrolling Snap => App.StartScreen.SnapScrolling;
        StartScreen Start => App.StartScreen;

        static bool Shown(Platform.Anim.Animator hint) =>
            hint.Owner.ActiveInHierarchy && hint.Owner.GetComponentInChildren<UiText>().DrawColor.A > 0.05f;

        void Press(Key key)
        {
            Driver.Input.ReportKey(key);
            Step();
        }

        void FirstStartScreenWithTheSwipeHint()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            Assert.True(RunUntil(() => Shown(Start.swipe), 10), "the first session shows the swipe hint");
        }

        void BackToTheStartScreen(UiButton back)
        {
            Assert.True(RunUntil(() => back.IsInteractable), "the preview takes presses");
            back.Click();
            RunToStartScreen();
        }

        [Fact]
        public void A_recording_closes_the_swipe_hint_and_no_tap_hint_follows_it()
        {
            FirstStartScreenWithTheSwipeHint();

            Press(Key.R);
            Assert.True(RunUntil(() => Snap.isVideoStart));
            Run(0.5f);
            Assert.False(Shown(Start.swipe), "the swipe hint stays while recording");
            Assert.False(Shown(Start.tap));
            // The strip was used: a change of mask no longer brings the tap hint.
            Assert.False(Start.needTap);
        }

        [Fact]
        public void The_tap_hint_goes_with_the_photo_that_follows_it_and_does_not_come_back()
        {
            FirstStartScreenWithTheSwipeHint();
            Press(Key.Right);
            Assert.True(RunUntil(() => Shown(Start.tap), 5), "a change of mask brings the tap hint");
            Assert.False(Shown(Start.swipe));

            Press(Key.Space);
            Assert.True(RunUntil(() => App.Screens.PhotoScreen.Owner.ActiveInHierarchy));
            BackToTheStartScreen(App.Screens.PhotoScreen.BackButton);

            Run(7f);
            Assert.False(Shown(Start.tap), "the tap hint came back after the photo it asked for");
            Assert.False(Shown(Start.swipe));
        }

        static bool Overlap(UiBounds a, UiBounds b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

        List<UiBounds> Faces()
        {
            var faces = new List<UiBounds>();
            FaceScreenAreas.Collect(App.ArCtx.ArFaceManager, App.ArCtx.Origin.Camera.GetComponent<Platform.Render.Camera>(), faces);
            return faces;
        }

        [Theory]
        [InlineData(540, 960)]
        [InlineData(1280, 720)]
        public void The_hints_and_the_countdown_keep_off_the_faces(int width, int height)
        {
            Platform.Hosting.Screen.Set(width, height, 96f);
            try
            {
                FirstStartScreenWithTheSwipeHint();
                Assert.True(RunUntil(() => Faces().Count > 0, 10), "a face is tracked");
                var face = Faces()[0];
                Assert.True(face.Width > width * 0.15f, "the face area is " + face);

                Assert.DoesNotContain(Faces(), f => Overlap(f, UiEventSystem.ScreenRectOf(Start.swipe.Owner)));
                Press(Key.Right);
                Assert.True(RunUntil(() => Shown(Start.tap), 5));
                Step();
                Assert.DoesNotContain(Faces(), f => Overlap(f, UiEventSystem.ScreenRectOf(Start.tap.Owner)));

                Start.Countdown.Run(10).Forget();
                Run(0.5f);
                var content = Start.Countdown.Owner.Find("Content");
                Assert.True(content.ActiveInHierarchy);
                var faces = Faces();
                Assert.NotEmpty(faces);
                Assert.DoesNotContain(faces, f => Overlap(f, UiEventSystem.ScreenRectOf(content.Find("Disc"))));
                Start.Countdown.Cancel();
                Step();
            }
            finally
            {
                Platform.Hosting.Screen.Set(Platform.Hosting.Screen.DEFAULT_WIDTH, Platform.Hosting.Screen.DEFAULT_HEIGHT, Platform.Hosting.Screen.DEFAULT_DPI);
            }
        }
    }
}
