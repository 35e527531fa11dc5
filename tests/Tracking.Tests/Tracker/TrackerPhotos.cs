using System;
using System.IO;
using System.Linq;
using OpenCvSharp;
using Platform.AR;
using Tracking;
using Tracking.Evaluation;
using Tracking.Frames;
using Tracking.Tracker;

namespace Tracking.Tests.Tracker
{
    /// <summary>The real models (loaded once per process) and pictures for tracker tests.</summary>
    internal static class TrackerPhotos
    {
        static readonly Lazy<TrackingModels> MODELS = new Lazy<TrackingModels>(() => CameraTracking.LoadModels(new CameraTracking.Options()));
        static readonly Lazy<LandmarkDataset> DATASET = new Lazy<LandmarkDataset>(() => LandmarkDataset.Load(Path.Combine(LandmarkDataset.FindTestFolder(), "landmarks.xml")));

        public static TrackingModels Models => MODELS.Value;
        public static LandmarkDataset Dataset => DATASET.Value;

        public static string PortraitPath => Path.Combine(LandmarkDataset.FindTestFolder(), "Tom_Cruise_avp_2014_4.jpg");

        /// <summary>The annotated photo with the most faces.</summary>
        public static LandmarkDataset.Photo Group => Dataset.Photos.OrderByDescending(p => p.Faces.Count).First();

        /// <summary>A picture as the tracker takes it, not mirrored (so that annotations keep their places).</summary>
        public static CameraFrame Frame(Mat bgr)
        {
            var frame = new CameraFrame();
            FrameConverter.Convert(bgr, frame, mirror: false);
            return frame;
        }

        /// <summary>The portrait letterboxed into 640×480, the face about 250 px tall.</summary>
        public static Mat Portrait640()
        {
            using var photo = Cv2.ImRead(PortraitPath);
            var scale = 480.0 / photo.Rows;
            using var small = new Mat();
            Cv2.Resize(photo, small, new Size((int)Math.Round(photo.Cols * scale), 480), 0, 0, InterpolationFlags.Area);
            var frame = new Mat(480, 640, MatType.CV_8UC3, new Scalar(32, 32, 32));
            var x = (640 - small.Cols) / 2;
            small.CopyTo(frame[new Rect(x, 0, small.Cols, small.Rows)]);
            return frame;
        }

        public static CameraProjection ProjectionFor(CameraFrame image) => new CameraProjection(CameraFaceTracker.DEFAULT_FIELD_OF_VIEW, image.Width, image.Height);

        /// <summary>The faces the app's detector finds.</summary>
        public static System.Collections.Generic.List<Tracking.Detection.FaceDetection> Detect(CameraFrame picture)
        {
            var found = new System.Collections.Generic.List<Tracking.Detection.FaceDetection>();
            var finder = Models.MakeFinder();
            try
            {
                finder.Find(picture, found);
            }
            finally
            {
                (finder as IDisposable)?.Dispose();
            }
            return found;
        }

        public static FaceObservation[] Slots(int count)
        {
            var slots = new FaceObservation[count];
            for (var i = 0; i < count; i++) slots[i] = new FaceObservation { Vertices = new System.Numerics.Vector3[CanonicalFace.VertexCount] };
            return slots;
        }
    }
}
