using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Platform.AR;
using Platform.Render;
using Platform.UI;
using UI;
using UI.Settings;
using Utils;

namespace App.Tests.Flow
{
    /// <summary>
    /// The camera list from the start screen's camera button: the choice runs at once, in the same
    /// app run and the same start screen, with the faces started afresh; it is kept in "settings.json".
    /// </summary>
    public class CameraChoiceFlowTests : AppRunFixture
    {
        const string WEBCAM = "webcam:Studio Cam (usb-0000:00:14.0-1)";
        static readonly CameraEntry STUDIO_CAM = new CameraEntry("Studio Cam", "usb-0000:00:14.0-1", "/dev/video7");

        sealed class Catalog : ICameraCatalog
        {
            public readonly List<CameraEntry> Present = new List<CameraEntry>();
            public VirtualCameraDevice Device;
            public IReadOnlyList<CameraEntry> Webcams() => Present.ToArray();
            public VirtualCameraDevice FindVirtualCamera() => Device;
        }

        /// <summary>A camera that says when it was closed.</summary>
        sealed class Tracked : IFaceTracker
        {
            readonly IFaceTracker _inner;
            public Tracked(IFaceTracker inner) => _inner = inner;
            public bool Disposed { get; private set; }
            public string Name => _inner.Name;
            public float FieldOfView => _inner.FieldOfView;
            public Texture2D Picture => _inner.Picture;
            public bool Poll(float frameTime, List<FaceObservation> faces, out LightEstimate light) => _inner.Poll(frameTime, faces, out light);
            public void Dispose()
            {
                Disposed = true;
                _inner.Dispose();
            }
        }

        readonly Catalog _catalog = new Catalog();
        readonly List<string> _opened = new List<string>();
        readonly List<Tracked> _trackers = new List<Tracked>();

        SettingsScreen Settings => App.Screens.SettingsScreen;
        ChoiceList Choices => Settings.choices;
        IReadOnlyCollection<ArFace> Faces => App.ArCtx.ArFaceManager.Trackables;

        string CameraInFile => JsonNode.Parse(File.ReadAllText(Path.Combine(DataFolder, SettingsLoader.FILE_NAME)))["camera"].ToString();

        const string TOO_LARGE = "cannot open image {0}: it is 20000×20000 pixels, larger than a camera picture may be (8192 a side, 40 megapixels)";

        // The app on the synthetic person, with one webcam (two synthetic people, so that its faces differ);
        // a picture named "huge.png" is refused as the desktop's check refuses one too large.
        void Start()
        {
            Launch(grantAll: true, services => services.Cameras = _catalog);
            _catalog.Present.Add(STUDIO_CAM);
            Services.CameraSwitch = new CameraSwitch(App.ArDriver, setting =>
            {
                _opened.Add(setting);
                var tracker = new Tracked(SyntheticCameras.Create(setting == WEBCAM ? "synthetic:2" : "synthetic", 1, Log, threaded: false));
                _trackers.Add(tracker);
                return tracker;
            }, "synthetic", Log, setting => setting.EndsWith("huge.png") ? string.Format(TOO_LARGE, setting) : null);
            RunToStartScreen();
            Assert.True(RunUntil(() => Faces.Count == 1), "the synthetic person's face is tracked");
        }

        void OpenList()
        {
            Tap(App.StartScreen.CameraBtn.Owner);
            Assert.True(RunUntil(() => Choices.Owner.ActiveInHierarchy), "the camera list opens");
        }

        void Pick(int index)
        {
            Tap(Choices.options[index].Owner);
            Assert.True(RunUntil(() => !Choices.Owner.ActiveInHierarchy), "the list closes at the choice");
        }

        string Label(int index) => Choices.labels[index].GetComponent<UiText>().Text;

        [Fact]
        public void A_webcam_chosen_runs_at_once_on_the_same_start_screen_with_its_own_faces()
        {
            Start();
            var before = Faces.Single();
            OpenList();
            Assert.Equal(new[] { "Automatic (first webcam)", "Studio Cam", "Video file…", "Synthetic person" }, Enumerable.Range(0, 4).Select(Label));
            Assert.Equal(new[] { false, false, false, true }, Choices.Shown.Select(o => o.Selected));

            var shownThroughout = true;
            Pick(1);
            Assert.True(RunUntil(() =>
            {
                shownThroughout &= StartScreenShown;
                return Faces.Count == 2;
            }), "the webcam's two faces are tracked");

            Assert.Equal(new[] { WEBCAM }, _opened);
            Assert.Same(_trackers[0], App.ArDriver.Tracker);
            Assert.True(before.Owner.IsDestroyed, "the first camera's face is gone, not carried over");
            Assert.True(shownThroughout, "the start screen stays up: no restart");
            Assert.Equal(WEBCAM, CameraInFile);

            OpenList();
            Pick(3);
            Assert.True(_trackers[0].Disposed, "the camera given up is closed");
            Assert.True(RunUntil(() => Faces.Count == 1));
            Assert.Equal("synthetic", CameraInFile);
        }

        [Fact]
        public void A_chosen_webcam_that_was_unplugged_is_listed_as_gone_under_its_name()
        {
            Start();
            OpenList();
            Pick(1);
            _catalog.Present.Clear();

            OpenList();
            Assert.Equal(new[] { "Automatic (first webcam)", "Studio Cam (not connected)", "Video file…", "Synthetic person" }, Enumerable.Range(0, 4).Select(Label));
            Assert.True(Choices.Shown[1].Selected);
            Driver.Input.ReportBackKey();
            Assert.True(RunUntil(() => !Choices.Owner.ActiveInHierarchy));
            Assert.Single(_opened);
        }

        [Fact]
        public void A_chosen_webcam_plugged_in_again_at_another_node_and_port_is_still_the_one_in_use()
        {
            Start();
            OpenList();
            Pick(1);
            _catalog.Present.Clear();
            _catalog.Present.Add(new CameraEntry("Integrated Camera", "usb-0000:00:14.0-8", "/dev/video0"));
            _catalog.Present.Add(STUDIO_CAM with { BusInfo = "usb-0000:00:14.0-4", DevicePath = "/dev/video3" });

            OpenList();
            Assert.Equal(new[] { "Automatic (first webcam)", "Integrated Camera", "Studio Cam", "Video file…", "Synthetic person" }, Enumerable.Range(0, 5).Select(Label));
            Assert.Equal(new[] { false, false, true, false, false }, Choices.Shown.Select(o => o.Selected));
            Driver.Input.ReportBackKey();
            Assert.True(RunUntil(() => !Choices.Owner.ActiveInHierarchy));
            Tap(App.StartScreen.SettingsBtn.Owner);
            Assert.True(RunUntil(() => Settings.Owner.ActiveInHierarchy));
            Assert.Equal("Studio Cam", Settings.camera.ShownText);
            Assert.Equal(WEBCAM, CameraInFile);
        }

        [Fact]
        public void A_video_file_is_dropped_on_the_window_or_typed_and_a_path_without_a_file_is_refused()
        {
            Start();
            _catalog.Present.Clear();
            var clip = Path.Combine(DataFolder, "clip.mp4");
            File.WriteAllBytes(clip, new byte[16]);
            OpenList();
            Pick(1);
            var prompt = Settings.prompt;
            Assert.True(RunUntil(() => prompt.Owner.ActiveInHierarchy), "the video file prompt opens");

            Driver.Text.ReportText(Path.Combine(DataFolder, "missing.mp4"));
            Step();
            Tap(prompt.okButton.Owner);
            Step();
            Assert.True(prompt.problem.Owner.ActiveInHierarchy, "there is no such file");
            Assert.Empty(_opened);

            // A dropped file is the answer, as OK would take it.
            Driver.Text.ReportDroppedFiles(new[] { clip });
            Step();
            Assert.Equal(clip, prompt.Text);
            Assert.True(RunUntil(() => !prompt.Owner.ActiveInHierarchy), "the drop confirms the prompt");

            Assert.Equal(new[] { clip }, _opened);
            Assert.Equal(clip, CameraInFile);
        }

        string NoticeShown => App.Screens.Notice.toast.ActiveInHierarchy ? App.Screens.Notice.text.GetComponent<UiText>().Text : null;

        [Fact]
        public void A_video_or_picture_dropped_on_the_camera_screen_becomes_the_camera_at_once()
        {
            Start();
            var picture = Path.Combine(DataFolder, "room.png");
            File.WriteAllBytes(picture, new byte[16]);

            Driver.Text.ReportDroppedFiles(new[] { Path.Combine(DataFolder, "missing.mp4") });
            Step();
            Step();
            Assert.Empty(_opened);
            Assert.Equal("There is no file at that path.", NoticeShown);

            Driver.Text.ReportDroppedFiles(new[] { picture });
            Step();
            Assert.True(RunUntil(() => _opened.Count == 1), "the dropped picture runs as the camera");
            Assert.Equal(new[] { picture }, _opened);
            Assert.Equal(picture, CameraInFile);
            Assert.Equal("Now showing room.png as the camera.", NoticeShown);
            Assert.True(StartScreenShown);
        }

        [Fact]
        public void A_drop_while_a_popup_covers_the_camera_screen_is_not_taken_by_it()
        {
            Start();
            var clip = Path.Combine(DataFolder, "clip.mp4");
            File.WriteAllBytes(clip, new byte[16]);
            Tap(App.StartScreen.SettingsBtn.Owner);
            Assert.True(RunUntil(() => Settings.Owner.ActiveInHierarchy));

            Driver.Text.ReportDroppedFiles(new[] { clip });
            Run(0.5f);

            Assert.Empty(_opened);
            Assert.Null(NoticeShown);
        }

        [Fact]
        public void A_picture_too_large_for_a_camera_is_refused_with_the_reason_and_the_camera_in_use_stays()
        {
            Start();
            var huge = Path.Combine(DataFolder, "huge.png");
            File.WriteAllBytes(huge, new byte[16]);
            var inUse = App.ArDriver.Tracker;
            var settingsFile = Path.Combine(DataFolder, SettingsLoader.FILE_NAME);
            string FileNow() => File.Exists(settingsFile) ? File.ReadAllText(settingsFile) : null;
            var fileBefore = FileNow();
            OpenList();
            Pick(2);
            var prompt = Settings.prompt;
            Assert.True(RunUntil(() => prompt.Owner.ActiveInHierarchy), "the file prompt opens");

            Driver.Text.ReportDroppedFiles(new[] { huge });
            Step();
            Tap(prompt.okButton.Owner);
            Step();

            Assert.True(prompt.problem.Owner.ActiveInHierarchy, "the prompt says the picture is too large");
            Assert.Equal("That picture or video is too large for a camera (at most 8192 pixels a side and 40 megapixels). The camera in use stays.",
                prompt.problem.GetComponent<UiText>().Text);
            Assert.Empty(_opened);

            // Taken past the prompt (a setting handed over otherwise): the switch refuses it as well.
            Settings.SwitchCamera(huge);
            Step();
            Assert.Empty(_opened);
            Assert.Same(inUse, App.ArDriver.Tracker);
            Assert.Equal(UiKeys.CAMERA_TOO_LARGE, App.Screens.Notice.ShownKey);
            Assert.Contains(Log.Entries, e => e.Kind == Platform.Hosting.LogKind.Warning
                && e.Text == "Camera \"" + huge + "\" is not used: " + string.Format(TOO_LARGE, huge) + "; the camera in use stays.");
            Assert.Equal(fileBefore, FileNow());
        }

        [Theory]
        [InlineData(true, "Found Mofeo (/dev/video4)")]
        [InlineData(false, "No virtual camera device: run `sudo modprobe v4l2loopback exclusive_caps=1 card_label=Mofeo`")]
        public void The_settings_say_in_words_whether_there_is_a_virtual_camera_device(bool present, string expected)
        {
            Start();
            if (present) _catalog.Device = new VirtualCameraDevice("/dev/video4", "Mofeo");
            Tap(App.StartScreen.SettingsBtn.Owner);
            Assert.True(RunUntil(() => Settings.Owner.ActiveInHierarchy));

            Assert.Equal(expected, Settings.virtualCameraState.GetComponent<UiText>().Text);
        }
    }
}
