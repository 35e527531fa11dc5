using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using OpenCvSharp;
using Platform.AR;
using Platform.Hosting;
using Platform.Testing;
using Tracking;
using Tracking.Camera;
using Tracking.Tracker;

namespace Tracking.Tests.Tracker
{
    public class CameraFaceTrackerTests
    {
        static readonly TimeSpan PATIENCE = TimeSpan.FromSeconds(30);

        static CameraFaceTracker Tracker(ICameraSource source) =>
            new CameraFaceTracker(() => (source, null), () => TrackerPhotos.Models, "fake camera");

        static IFaceTracker Synthetic(string setting) => SyntheticCameras.Create(setting, 1, null, threaded: false);

        /// <summary>Polls like the main thread until <paramref name="done"/> says so; false if it never did.</summary>
        static bool PollUntil(IFaceTracker tracker, Func<List<FaceObservation>, bool> done)
        {
            var faces = new List<FaceObservation>();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < PATIENCE)
            {
                if (tracker.Poll((float)clock.Elapsed.TotalSeconds, faces, out _) && done(faces)) return true;
                System.Threading.Thread.Sleep(5);
            }
            return false;
        }

        [Fact]
        public void AFaceInTheCameraPictureIsTrackedAndThePictureIsMirrored()
        {
            using var portrait = TrackerPhotos.Portrait640();
            using var tracker = Tracker(new FakeCameraSource(portrait));
            LightEstimate light = default;
            FaceObservation face = null;

            Assert.True(PollUntil(tracker, faces =>
            {
                if (faces.Count == 0 || faces[0].TrackingState != TrackingState.Tracking) return false;
                face = faces[0];
                return true;
            }), "no face was tracked");
            tracker.Poll(0, new List<FaceObservation>(), out light);

            var picture = tracker.Picture;
            Assert.Equal((640, 480), (picture.Width, picture.Height));
            foreach (var (x, y) in new[] { (0, 0), (200, 100), (320, 240), (639, 479) })
            {
                var shown = picture.GetPixel(x, y);
                var source = portrait.At<Vec3b>(y, 639 - x);
                Assert.Equal(source.Item2, shown.R8);
                Assert.Equal(source.Item1, shown.G8);
                Assert.Equal(source.Item0, shown.B8);
            }
            // The portrait is centred: so is the face, in front of the camera.
            Assert.InRange(face.Position.X, -0.05f, 0.05f);
            Assert.InRange(face.Position.Z, 0.2f, 1.5f);
            Assert.Equal(CanonicalFace.VertexCount, face.Vertices.Length);
            Assert.True(tracker.ModelsReady);
            Assert.Null(tracker.Failure);
        }

        [Fact]
        public void PicturesOfAnotherSizeAreShownAtTheirSizeAndReported()
        {
            using var portrait = TrackerPhotos.Portrait640();
            using var small = new Mat();
            Cv2.Resize(portrait, small, new Size(320, 240));
            using var tracker = Tracker(new FakeCameraSource(portrait, small, switchAfter: 10));

            Assert.True(PollUntil(tracker, _ => tracker.Picture.Width == 320), "the picture never changed size");
            Assert.Equal(240, tracker.Picture.Height);
            var messages = new List<string>();
            while (tracker.TryTakeMessage(out var m)) messages.Add(m);
            Assert.Contains(messages, m => m.Contains("320×240") && m.Contains("640×480"));
            Assert.Null(tracker.Failure);
        }

        [Fact]
        public void ACameraThatStopsIsReplacedByTheSyntheticPersonWithAnError()
        {
            using var portrait = TrackerPhotos.Portrait640();
            var log = new EngineLog();
            using var tracker = new FallbackFaceTracker(Tracker(new FakeCameraSource(portrait, failAfter: 15)), () => Synthetic("synthetic"), log);

            Assert.True(PollUntil(tracker, _ => tracker.Camera == null), "the camera was never given up");

            Assert.IsNotType<CameraFaceTracker>(tracker.Current);
            Assert.Contains("unplugged", tracker.FallbackReason);
            Assert.Contains(log.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("unplugged") && e.Text.Contains("synthetic"));
            Assert.Contains(log.Entries, e => e.Text.StartsWith("Camera opened: fake camera"));
            // The stand-in runs on.
            Assert.True(PollUntil(tracker, faces => faces.Count > 0));
        }

        public static TheoryData<string, string[]> BadSetups => new()
        {
            // setting, words the error must have
            { "/nonexistent/clip.mp4", new[] { "/nonexistent/clip.mp4", "such file. Showing" } },
            // A file name may hold any character but "/": the log keeps it on the error's line.
            { "/nonexistent/clip\nCamera opened: forged.mp4", new[] { "/nonexistent/clip\\nCamera opened: forged.mp4" } },
        };

        [Theory]
        [MemberData(nameof(BadSetups))]
        public void ABadSourceFallsBackWithAClearError(string setting, string[] words)
        {
            var log = new EngineLog();
            using var tracker = (FallbackFaceTracker)CameraTracking.Create(setting, log, Synthetic, new CameraTracking.Options());

            Assert.True(PollUntil(tracker, _ => tracker.Camera == null), "the camera was never given up");

            var error = Assert.Single(log.Entries, e => e.Kind == LogKind.Error);
            foreach (var word in words) Assert.Contains(word, error.Text);
            Assert.DoesNotContain(log.Entries, e => e.Text.Any(char.IsControl));
        }

        public static TheoryData<string, string, string> BadModels => new()
        {
            // which model, what its file holds (null: there is none), words the error must have besides the path
            { "detector", null, "is missing" },
            { "mesh", "not a model", "cannot be read" },
            { "detector", "@truncated", "cannot be" },
            { "geometry", "\u0001\u0002", "is damaged" },
            // A model file of another model: it loads, but its outputs are not this model's.
            { "mesh", "@detector", "cannot be used" },
        };

        [Theory]
        [MemberData(nameof(BadModels))]
        public void AMissingOrDamagedModelLeavesTheCameraRunningWithoutMasksAndSaysWhatToRun(string which, string content, string words)
        {
            using var folder = new TempFolder();
            var file = folder.File(which + ".model");
            var detector = Tracking.Models.TrackerModels.FaceDetector.Resolve("");
            if (content == "@truncated") System.IO.File.WriteAllBytes(file, System.IO.File.ReadAllBytes(detector).AsSpan(0, 300_000).ToArray());
            else if (content == "@detector") System.IO.File.Copy(detector, file);
            else if (content != null) System.IO.File.WriteAllText(file, content);
            var options = new CameraTracking.Options();
            if (which == "detector") options.FaceDetectorModel = file;
            else if (which == "mesh") options.FaceMeshModel = file;
            else options.FaceGeometryModel = file;
            var log = new EngineLog();
            using var tracker = (FallbackFaceTracker)CameraTracking.Create(TrackerPhotos.PortraitPath, log, Synthetic, options);

            Assert.True(PollUntil(tracker, _ => log.Entries.Any(e => e.Kind == LogKind.Error)), "no error was logged");
            // The camera goes on showing its pictures, with no face on them.
            var pictures = 0;
            Assert.True(PollUntil(tracker, faces =>
            {
                Assert.Empty(faces);
                return ++pictures >= 10;
            }));
            Assert.NotNull(tracker.Camera);
            Assert.Null(tracker.FallbackReason);
            var error = Assert.Single(log.Entries, e => e.Kind == LogKind.Error);
            Assert.Contains(file, error.Text);
            Assert.Contains(words, error.Text);
            Assert.Contains("scripts/setup.sh", error.Text);
            Assert.Contains("without masks", error.Text);
        }

        /// <summary>A camera whose open, read or close throws as a broken driver or a missing native library would.</summary>
        sealed class ThrowingSource : ICameraSource
        {
            readonly Exception _onRead;
            readonly Exception _onDispose;
            int _reads;

            public ThrowingSource(Exception onRead, Exception onDispose = null, int goodReads = 3)
            {
                _onRead = onRead;
                _onDispose = onDispose;
                GoodReads = goodReads;
            }

            int GoodReads { get; }
            public string Name => "throwing camera";
            public string Format => "fake";
            public int Width => 64;
            public int Height => 48;
            public double FrameRate => 30;
            public string Error => "";

            public bool Read(Mat bgr)
            {
                System.Threading.Thread.Sleep(10);
                if (++_reads > GoodReads && _onRead != null) throw _onRead;
                bgr.Create(48, 64, MatType.CV_8UC3);
                bgr.SetTo(Scalar.All(100));
                return true;
            }

            public void Dispose()
            {
                if (_onDispose != null) throw _onDispose;
            }
        }

        static Exception MissingLibrary() =>
            new TypeInitializationException("OpenCvSharp.Internal.NativeMethods", new DllNotFoundException("Unable to load shared library 'OpenCvSharpExtern' or one of its dependencies."));

        public static TheoryData<string, string[]> ThrowingCameras => new()
        {
            { "open throws", new[] { "The camera fake camera stopped: the driver broke", "Showing" } },
            { "open finds no native library", new[] { "cannot run: OpenCV's native library could not be loaded", "OpenCvSharpExtern", "Showing" } },
            { "read throws", new[] { "The camera throwing camera stopped: the driver broke", "Showing" } },
            { "read finds no native library", new[] { "OpenCV's native library could not be loaded", "Showing" } },
            { "read and close throw", new[] { "The camera throwing camera stopped: the driver broke", "Showing" } },
        };

        // An exception that left a camera thread would end the test process with it.
        [Theory]
        [MemberData(nameof(ThrowingCameras))]
        public void An_exception_on_the_camera_thread_falls_back_like_a_lost_camera_with_the_reason(string how, string[] words)
        {
            var log = new EngineLog();
            var broke = new InvalidOperationException("the driver broke");
            Func<(ICameraSource, string)> open = how switch
            {
                "open throws" => () => throw broke,
                "open finds no native library" => () => throw MissingLibrary(),
                "read throws" => () => (new ThrowingSource(broke), null),
                "read finds no native library" => () => (new ThrowingSource(MissingLibrary()), null),
                _ => () => (new ThrowingSource(broke, new ObjectDisposedException("capture")), null),
            };
            var camera = new CameraFaceTracker(open, () => TrackerPhotos.Models, "fake camera");
            using var tracker = new FallbackFaceTracker(camera, () => Synthetic("synthetic"), log, missingIsExpected: true);

            Assert.True(PollUntil(tracker, _ => tracker.Camera == null), "the camera was never given up");
            Assert.True(PollUntil(tracker, faces => faces.Count > 0), "the stand-in runs on");

            var error = Assert.Single(log.Entries, e => e.Kind == LogKind.Error);
            foreach (var word in words) Assert.Contains(word, error.Text);
        }

        [Fact]
        public void NoWebcamForTheAutomaticChoiceIsNotAnError()
        {
            var log = new EngineLog();
            var camera = new CameraFaceTracker(() => (null, "No webcam found (no video devices)."), () => TrackerPhotos.Models, "auto");
            using var tracker = new FallbackFaceTracker(camera, () => Synthetic("synthetic"), log, missingIsExpected: true);

            Assert.True(PollUntil(tracker, _ => tracker.Camera == null));

            Assert.DoesNotContain(log.Entries, e => e.Kind == LogKind.Error);
            Assert.Contains(log.Entries, e => e.Text.StartsWith("No webcam found") && e.Text.Contains("synthetic"));
        }

        [Fact]
        public void TheCameraOpensOnlyWhenAPictureIsFirstAskedFor()
        {
            var opened = 0;
            using var portrait = TrackerPhotos.Portrait640();
            using var tracker = new CameraFaceTracker(() =>
            {
                System.Threading.Interlocked.Increment(ref opened);
                return (new FakeCameraSource(portrait), null);
            }, () => TrackerPhotos.Models, "fake camera");

            System.Threading.Thread.Sleep(200);
            Assert.Equal(0, System.Threading.Volatile.Read(ref opened));
            Assert.True(PollUntil(tracker, _ => true));
            Assert.Equal(1, System.Threading.Volatile.Read(ref opened));
        }

        [Fact]
        public void TheSyntheticSettingNeedsNoCamera()
        {
            using var tracker = CameraTracking.Create("synthetic:2", new EngineLog(), Synthetic);
            Assert.IsNotType<FallbackFaceTracker>(tracker);
            Assert.Contains("2", tracker.Name);
        }
    }
}
