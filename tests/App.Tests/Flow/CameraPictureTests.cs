using System.Collections.Generic;
using System.IO;
using System.Linq;
using Platform.Media;
using Platform.Recording;
using Platform.Render;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using UI;

namespace App.Tests.Flow
{
    /// <summary>
    /// What the AR camera renders, which is what recordings and photos hold: the camera picture,
    /// the masks and the watermark, and none of the screens' UI.
    /// </summary>
    public class CameraPictureTests : AppRunFixture
    {
        const string WATERMARK_TEXT = "Made with Mofeo";

        Camera ArCamera => App.ArDriver.Camera;

        /// <summary>The graphics the AR camera draws into its picture, as of the last layout.</summary>
        List<UiGraphic> DrawnByCamera()
        {
            var drawn = new List<UiGraphic>();
            Engine.GetSystem<CanvasSystem>().GraphicsDrawnBy(ArCamera, drawn);
            return drawn;
        }

        static bool IsUnder(UiGraphic g, SceneObject root)
        {
            for (var o = g.Owner; o != null; o = o.Parent)
                if (o == root) return true;
            return false;
        }

        /// <summary>Every drawn graphic is the watermark's, and its text is among them.</summary>
        void AssertOnlyTheWatermark(List<UiGraphic> drawn, string when)
        {
            var watermark = App.StartScreen.WaterMark;
            Assert.True(drawn.Count > 0 && drawn.All(g => IsUnder(g, watermark)),
                when + ": the camera draws " + string.Join(", ", drawn.Select(g => g.Owner.Name)));
            Assert.Contains(drawn, g => g is UiText t && t.PlainText == WATERMARK_TEXT);
        }

        void StartScreenListening()
        {
            Launch(grantAll: true);
            App.ReplayCamera.Package = new RecordingPackage(new FakeHevcEncoderFactory { FinishAtOnce = true }, new FakeAudioDevices(), FrameFeed.Of(Engine));
            RunToStartScreen();
        }

        SceneObject CurrentMask()
        {
            var snap = App.StartScreen.SnapScrolling;
            return snap.ButtonAt(snap.selectedMaskId).Owner;
        }

        [Fact]
        public void While_recording_the_camera_draws_the_watermark_and_the_screen_ui_lies_over_its_picture()
        {
            StartScreenListening();
            var ui = Driver.Ui();
            ui.Press(UiEventSystem.ScreenCenterOf(CurrentMask()));
            ui.Hold(90);
            ui.Release();
            Assert.True(RunUntil(() => App.ReplayCamera.IsRecording), "the hold starts a recording");
            Run(0.5f);

            Assert.Equal(new[] { ArCamera }, App.ReplayCamera.cameraInput.Cameras);
            AssertOnlyTheWatermark(DrawnByCamera(), "recording");
            var canvases = Engine.GetSystem<CanvasSystem>();
            var overlay = canvases.DrawList.Skip(canvases.CameraGraphicCount).ToList();
            var start = App.StartScreen;
            Assert.Contains(overlay, g => IsUnder(g, start.ZendarBtn.Owner));
            Assert.Contains(overlay, g => IsUnder(g, start.SnapScrolling.ButtonAt(start.SnapScrolling.selectedMaskId).Owner));

            Assert.True(RunUntil(() => App.Screens.VideoScreen.Owner.ActiveInHierarchy), "the release shows the video screen");
            Run(0.2f);
            AssertOnlyTheWatermark(DrawnByCamera(), "video screen");
        }

        [Fact]
        public void The_photo_is_captured_from_a_frame_whose_camera_picture_holds_the_watermark()
        {
            StartScreenListening();
            List<UiGraphic> captured = null;
            // As the window's capture does: the picture is read at the end of the frame that asked for it.
            Services.CapturePhoto = (path, done, _) => Engine.AtEndOfFrame(() =>
            {
                captured = DrawnByCamera();
                done(PngFile.TrySave(path, 4, 4, Enumerable.Repeat((byte)200, 64).ToArray()));
            });
            Tap(CurrentMask());

            Assert.True(RunUntil(() => captured != null && File.Exists(ScreenshotPath)), "a photo is captured");
            AssertOnlyTheWatermark(captured, "photo capture");
            Assert.True(RunUntil(() => App.Screens.PhotoScreen.Owner.ActiveInHierarchy), "the photo screen shows");
            Run(0.2f);
            AssertOnlyTheWatermark(DrawnByCamera(), "photo screen");
        }
    }
}
