using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking;
using Tracking.Detection;
using Tracking.Fit;
using Tracking.Frames;
using Tracking.Imaging;
using Tracking.Landmarks;
using Tracking.Pose;
using Tracking.Tracker;
using OpenCvSharp;
using Platform.AR;

namespace Bench.Tracking
{
    /// <summary>The per-picture stages one at a time on the bench picture, then the whole tracking step of one face.</summary>
    public static class StageBench
    {
        /// <summary>Landmarks and fit of one face on one core, per picture.</summary>
        public const double STEP_GOAL_MS = 1.5;

        public static void FrameConversion(BenchPicture picture, TrackingFigures figures)
        {
            var frame = new CameraFrame();
            var bgr = picture.Bgr;
            var result = Measure.RunOne(n =>
            {
                for (var i = 0; i < n; i++) FrameConverter.Convert(bgr, frame);
            });
            figures.Add("frame conversion 640x480 BGR -> RGBA, grey, means", result);
        }

        /// <returns>The failed checks: the pose solve's and the tracking step's goals.</returns>
        public static int Run(BenchPicture picture, ShapePredictor predictor, FaceBox box, TrackingFigures figures)
        {
            var grey = picture.Grey;
            var projection = new CameraProjection(CameraFaceTracker.DEFAULT_FIELD_OF_VIEW, grey.Width, grey.Height);

            var scratch = new PredictorScratch(predictor.Model);
            var landmarks = new Vector2[predictor.PointCount];
            var predicted = Measure.RunOne(n =>
            {
                for (var i = 0; i < n; i++) predictor.Predict(grey, box, landmarks, scratch);
            });
            figures.Add("landmarks, one face (ShapePredictor.Predict)", predicted, "box " + box.Width.ToString("F0") + " px");

            // The tracker works in continuous pixels: a landmark in pixel column x sits at x + 0.5.
            var points = new Vector2[landmarks.Length];
            for (var k = 0; k < points.Length; k++) points[k] = landmarks[k] + new Vector2(0.5f, 0.5f);

            var model = PoseModel.FromMeanShape(predictor.Model.InitialShape);
            var failed = PoseBench.Run(points, model, projection, figures);
            var pose = new HeadPoseSolver(model).Solve(points, projection, default);
            if (!pose.Valid) throw new InvalidOperationException("No head pose for the bench face.");

            var fitter = new FaceMeshFitter(model);
            var vertices = new Vector3[CanonicalFace.VertexCount];
            var fitted = Measure.RunOne(n =>
            {
                for (var i = 0; i < n; i++) fitter.Fit(points, pose, projection, vertices);
            });
            figures.Add("mesh fit (FaceMeshFitter.Fit)", fitted, CanonicalFace.VertexCount + " vertices");

            return failed + TrackingStep(grey, predictor, box, projection, figures);
        }

        /// <summary>Six faces followed at once on the camera thread, per picture.</summary>
        public const double SIX_FACES_GOAL_MS = 8.0;

        static int TrackingStep(GreyImage grey, ShapePredictor predictor, FaceBox box, CameraProjection projection, TrackingFigures figures)
        {
            var failed = TrackingStep(grey, predictor, new List<FaceBox> { box }, projection, figures, STEP_GOAL_MS);
            using var six = BenchPicture.MakeSix();
            var boxes = new List<FaceBox>();
            using (var finder = CameraTracking.MakeFinder(FaceCascades.PathOf(FaceDetector.DEFAULT_CASCADE)))
                finder.FindEverywhere(six.Grey, boxes);
            return failed + TrackingStep(six.Grey, predictor, boxes, projection, figures, SIX_FACES_GOAL_MS);
        }

        static int TrackingStep(GreyImage grey, ShapePredictor predictor, List<FaceBox> boxes, CameraProjection projection, TrackingFigures figures, double goalMs)
        {
            var options = new TrackingOptions();
            var tracks = new FaceTrackSet(new PredictorAdapter(predictor), new LandmarkBoxer(LandmarkBox.Reference), options);
            var into = new FaceObservation[options.MaxFaces];
            for (var i = 0; i < into.Length; i++) into[i] = new FaceObservation { Vertices = new Vector3[CanonicalFace.VertexCount] };
            var time = 0.0;
            // Two rounds that find the faces: a new face is shown after its second sighting.
            tracks.Step(grey, time, projection, boxes, into);
            time += 1.0 / 30;
            var expected = tracks.Step(grey, time, projection, boxes, into);
            var least = int.MaxValue;
            var most = 0;
            Action<int> batch = n =>
            {
                for (var i = 0; i < n; i++)
                {
                    time += 1.0 / 30;
                    var faces = tracks.Step(grey, time, projection, null, into);
                    least = Math.Min(least, faces);
                    most = Math.Max(most, faces);
                }
            };
            var shared = Measure.RunOne(batch);
            var threads = Cv2.GetNumThreads();
            Sample alone;
            Cv2.SetNumThreads(1);
            try
            {
                alone = Measure.RunOne(batch);
            }
            finally
            {
                Cv2.SetNumThreads(threads);
            }
            if (expected < 1 || least != expected || most != expected)
                throw new InvalidOperationException("The tracking step followed " + least + " to " + most + " faces instead of " + expected + " (" + boxes.Count + " found).");
            var name = "tracking step, " + expected + (expected == 1 ? " face" : " faces");
            figures.Add(name + " (FaceTrackSet.Step)", shared, "landmarks, pose, fit; state " + into[0].TrackingState);
            figures.Add(name + ", Cv2.SetNumThreads(1)", alone);
            var ms = alone.Ns / 1e6;
            var ok = ms <= goalMs;
            Console.WriteLine("  {0,-4} {1}: {2:F3} ms per picture on one core vs goal <= {3:F1} ms -> {4}",
                ok ? "ok" : "FAIL", name, ms, goalMs, ok ? "PASS" : "FAIL");
            return ok ? 0 : 1;
        }
    }
}
