using System;
using Platform.AR;
using Platform.Hosting;
using Tracking.Camera;
using Tracking.Detection;
using Tracking.Fit;
using Tracking.Inference;
using Tracking.Landmarks;
using Tracking.Models;
using Tracking.Tracker;

namespace Tracking
{
    /// <summary>
    /// The tracker for a camera setting: the synthetic person for "synthetic", else a real camera
    /// (webcam, video file, picture) with the face tracker, which falls back to the synthetic person
    /// when the camera cannot be opened or fails later ("auto" without a webcam ends there quietly).
    /// Without usable face models the camera still runs, without masks.
    /// </summary>
    public static class CameraTracking
    {
        public sealed class Options
        {
            /// <summary>The model files (see <see cref="ModelFile.Resolve"/>); empty: the ones setup.sh installs.</summary>
            public string FaceDetectorModel = "";
            public string FaceMeshModel = "";
            public string FaceGeometryModel = "";
            public float FieldOfView = CameraFaceTracker.DEFAULT_FIELD_OF_VIEW;
            public TrackingOptions? Tracking;

            /// <summary>Runs the models; OpenCV's dnn module unless another engine stands in.</summary>
            public IInferenceEngine? Engine;
        }

        /// <param name="synthetic">Makes the synthetic camera (for "synthetic" settings and as the stand-in).</param>
        public static IFaceTracker Create(string setting, EngineLog log, Func<string, IFaceTracker> synthetic, Options? options = null)
        {
            options ??= new Options();
            var choice = CameraChoice.Parse(setting);
            if (choice.Kind == CameraChoiceKind.Synthetic) return synthetic(setting);
            var camera = new CameraFaceTracker(() => Open(choice), () => LoadModels(options), choice.ToString(), options.FieldOfView, options.Tracking);
            return new FallbackFaceTracker(camera, () => synthetic(CameraChoice.SYNTHETIC), log, missingIsExpected: choice.Kind == CameraChoiceKind.Auto);
        }

        /// <summary>
        /// Why the camera <paramref name="setting"/> names is refused before it is opened: a picture or video
        /// larger than <see cref="PictureLimits"/> allow, told by its header; null otherwise (other problems
        /// show when it opens). Reads a video's header, so it may take a moment.
        /// </summary>
        public static string? Refusal(string setting)
        {
            var choice = CameraChoice.Parse(setting);
            return choice.Kind switch
            {
                CameraChoiceKind.StillImage => StillImageSource.SizeRefusal(choice.Path),
                CameraChoiceKind.VideoFile => VideoFileSource.SizeRefusal(choice.Path),
                _ => null,
            };
        }

        static (ICameraSource? Source, string? Error) Open(CameraChoice choice)
        {
            var source = CameraSources.Open(choice, out var error);
            if (source == null && choice.Kind == CameraChoiceKind.Auto) error = "No webcam found (" + error + ").";
            return (source, error);
        }

        /// <summary>
        /// The detector, the face mesh and the mesh's canonical face. Each model is loaded once here (a file that is
        /// missing or does not run fails here with a <see cref="ModelLoadException"/> whose message says what to run);
        /// the factories load one more of each for every thread that uses it.
        /// </summary>
        public static TrackingModels LoadModels(Options options)
        {
            options ??= new Options();
            var engine = options.Engine ?? new OpenCvDnnEngine();
            var detectorPath = TrackerModels.FaceDetector.Resolve(options.FaceDetectorModel);
            var meshPath = TrackerModels.FaceMesh.Resolve(options.FaceMeshModel);
            var geometryPath = TrackerModels.FaceGeometry.Resolve(options.FaceGeometryModel);
            var geometry = TrackerModels.FaceGeometry.Load(geometryPath, () => FaceGeometry.Load(geometryPath));
            // Made once here, so that a file of another model (whose outputs are not these) fails here too.
            TrackerModels.FaceDetector.Load(detectorPath, engine, NeuralFaceFinder.INPUT, NeuralFaceFinder.INPUT, model => new NeuralFaceFinder(model)).Dispose();
            TrackerModels.FaceMesh.Load(meshPath, engine, FaceMesh.INPUT, FaceMesh.INPUT, model => new FaceMesh(model)).Dispose();
            var layout = MeshLayout.From(geometry);
            return new TrackingModels(layout,
                () => new FaceMesh(engine.Load(meshPath, FaceMesh.INPUT, FaceMesh.INPUT)),
                () => new NeuralFaceFinder(engine.Load(detectorPath, NeuralFaceFinder.INPUT, NeuralFaceFinder.INPUT)));
        }
    }
}
