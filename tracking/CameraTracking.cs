using System;
using System.Diagnostics;
using System.IO;
using Tracking.Camera;
using Tracking.Detection;
using Tracking.Landmarks;
using Tracking.Tracker;
using Platform.AR;
using Platform.Hosting;

namespace Tracking
{
    /// <summary>
    /// The tracker for a camera setting: the synthetic person for "synthetic", else a real camera
    /// (webcam, video file, picture) with the face tracker, which falls back to the synthetic person
    /// when the camera cannot be opened or fails later ("auto" without a webcam ends there quietly).
    /// </summary>
    public static class CameraTracking
    {
        public sealed class Options
        {
            public string LandmarkModel = ShapePredictorModel.DEFAULT_PATH;
            public string FaceCascade = FaceCascades.PathOf(FaceDetector.DEFAULT_CASCADE);
            public float FieldOfView = CameraFaceTracker.DEFAULT_FIELD_OF_VIEW;
            public TrackingOptions Tracking;
        }

        static readonly object LOCK = new object();
        static string _loadedPath;
        static ShapePredictor _predictor;

        /// <param name="synthetic">Makes the synthetic camera (for "synthetic" settings and as the stand-in).</param>
        public static IFaceTracker Create(string setting, EngineLog log, Func<string, IFaceTracker> synthetic, Options options = null)
        {
            options ??= new Options();
            var choice = CameraChoice.Parse(setting);
            if (choice.Kind == CameraChoiceKind.Synthetic) return synthetic(setting);
            var camera = new CameraFaceTracker(() => Open(choice), () => LoadModels(options, log), choice.ToString(), options.FieldOfView, options.Tracking);
            return new FallbackFaceTracker(camera, () => synthetic(CameraChoice.SYNTHETIC), log, missingIsExpected: choice.Kind == CameraChoiceKind.Auto);
        }

        /// <summary>
        /// Why the camera <paramref name="setting"/> names is refused before it is opened: a picture or video
        /// larger than <see cref="PictureLimits"/> allow, told by its header; null otherwise (other problems
        /// show when it opens). Reads a video's header, so it may take a moment.
        /// </summary>
        public static string Refusal(string setting)
        {
            var choice = CameraChoice.Parse(setting);
            return choice.Kind switch
            {
                CameraChoiceKind.StillImage => StillImageSource.SizeRefusal(choice.Path),
                CameraChoiceKind.VideoFile => VideoFileSource.SizeRefusal(choice.Path),
                _ => null,
            };
        }

        static (ICameraSource, string) Open(CameraChoice choice)
        {
            var source = CameraSources.Open(choice, out var error);
            if (source == null && choice.Kind == CameraChoiceKind.Auto) error = "No webcam found (" + error + ").";
            return (source, error);
        }

        /// <summary>The predictor and detector; the predictor's model (about 100 MB) is read once per process and shared.</summary>
        public static TrackingModels LoadModels(Options options, EngineLog log = null)
        {
            var cascade = options.FaceCascade;
            if (!File.Exists(cascade)) throw new FileNotFoundException("The face detector's cascade " + cascade + " is missing (Debian's " + FaceCascades.DATA_PACKAGE + " package installs it).", cascade);
            // A detector that cannot be made must fail here, not later on the worker.
            new FaceDetector(cascade, CalibrationFor(cascade), DetectorSettingsFor(cascade)).Dispose();
            ShapePredictor predictor;
            lock (LOCK)
            {
                if (_predictor == null || _loadedPath != options.LandmarkModel)
                {
                    var started = Stopwatch.GetTimestamp();
                    _predictor = new ShapePredictor(ShapePredictorModel.Load(options.LandmarkModel));
                    _loadedPath = options.LandmarkModel;
                    log?.Log("Face landmark model " + options.LandmarkModel + " loaded in " + Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0") + " ms.");
                }
                predictor = _predictor;
            }
            return new TrackingModels(new PredictorAdapter(predictor), new LandmarkBoxer(LandmarkBox.Reference), () => MakeFinder(cascade));
        }

        /// <summary>
        /// The app's face finder for a cascade file: the main search on a shrunk picture, the small-face sweep at full
        /// size and the second look (with the profile cascade when it is there).
        /// </summary>
        public static DetectorAdapter MakeFinder(string cascade)
        {
            var calibration = CalibrationFor(cascade);
            var main = new FaceDetector(cascade, calibration, DetectorSettingsFor(cascade));
            var small = new FaceDetector(cascade, calibration, SmallFaceSettingsFor(cascade));
            var profile = AlignedLook.ProfilePath();
            return new DetectorAdapter(main, new SmallFaceSweep(small, APP_SWEEP_BANDS),
                new AlignedLook(cascade, calibration, File.Exists(profile) ? profile : null));
        }

        static FaceCascade StockOrDefault(string cascadePath) => FaceCascades.TryIdentify(cascadePath, out var c) ? c : FaceDetector.DEFAULT_CASCADE;

        static BoxCalibration CalibrationFor(string cascadePath) => BoxCalibration.For(StockOrDefault(cascadePath));

        // Faces from a seventh of the picture's height up, on a shrunk copy, every round: a webcam face is far bigger.
        static FaceDetectorSettings DetectorSettingsFor(string cascadePath) =>
            FaceDetectorSettings.For(StockOrDefault(cascadePath)) with
            {
                WorkingWidth = APP_WORKING_WIDTH,
                MinFaceShare = APP_MIN_FACE_SHARE,
            };

        // Faces from a twentieth of the picture's height (a group in a video) to a little past the main search's smallest, at full size.
        static FaceDetectorSettings SmallFaceSettingsFor(string cascadePath) =>
            FaceDetectorSettings.For(StockOrDefault(cascadePath)) with
            {
                WorkingWidth = 0,
                MinFaceShare = APP_SMALL_FACE_SHARE,
                MaxFaceShare = APP_MIN_FACE_SHARE * 1.1f,
                ScaleFactor = APP_SWEEP_SCALE_FACTOR,
            };

        public const int APP_WORKING_WIDTH = 320;
        public const float APP_MIN_FACE_SHARE = 0.15f;
        public const float APP_SMALL_FACE_SHARE = 0.05f;
        public const int APP_SWEEP_BANDS = 6;
        public const double APP_SWEEP_SCALE_FACTOR = 1.15;
    }
}
