using System;
using System.Collections.Generic;
using System.Numerics;
using OpenCvSharp;
using Platform.AR;
using Tracking;
using Tracking.Detection;
using Tracking.Fit;
using Tracking.Frames;
using Tracking.Landmarks;
using Tracking.Pose;
using Tracking.Tracker;

namespace Bench.Tracking
{
    /// <summary>
    /// The per-picture stages one at a time on the bench picture (detection, the face mesh, pose, fit), then the whole
    /// following step of one face and of six, each with OpenCV's worker threads and held to one thread.
    /// </summary>
    public static class StageBench
    {
        /// <summary>Detection on a whole 640 × 480 picture, one thread.</summary>
        public const double DETECTION_GOAL_MS = 12.0;

        /// <summary>One face followed (mesh, filter, pose, fit), one thread, per picture.</summary>
        public const double STEP_GOAL_MS = 3.0;

        /// <summary>Six faces followed, per picture, across the tracking thread and its second thread.</summary>
        public const double SIX_FACES_GOAL_MS = 12.0;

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

        /// <returns>The failed checks.</returns>
        public static int Run(BenchPicture picture, TrackingModels models, TrackingFigures figures)
        {
            var frame = picture.Frame;
            var failed = 0;
            var finder = models.MakeFinder();
            var found = new List<FaceDetection>();
            var detection = Both(n =>
            {
                for (var i = 0; i < n; i++)
                {
                    found.Clear();
                    finder.Find(frame, found);
                }
            });
            (finder as IDisposable)?.Dispose();
            // A fresh detector's first round looks at the whole picture.
            found.Clear();
            finder = models.MakeFinder();
            finder.Find(frame, found);
            (finder as IDisposable)?.Dispose();
            figures.Add("face detection round (NeuralFaceFinder)", detection.Shared, "the whole picture or one tile; " + found.Count + " face, " + found[0].Box.Width.ToString("F0") + " px");
            figures.Add("face detection, Cv2.SetNumThreads(1)", detection.Alone);
            Forward("face detection", global::Tracking.Models.TrackerModels.FaceDetector.Resolve(""), figures);
            var detectorInput = new float[3 * NeuralFaceFinder.INPUT * NeuralFaceFinder.INPUT];
            var letterbox = (float)Math.Max(frame.Width, frame.Height) / NeuralFaceFinder.INPUT;
            figures.Add("detection input, 192x192 from the whole picture (PictureSampler)", Measure.RunOne(n =>
            {
                for (var i = 0; i < n; i++)
                    global::Tracking.Inference.PictureSampler.Sample(frame.Rgba, frame.Width, frame.Height, new Vector2(0, 0.5f * (frame.Height - frame.Width)), new Vector2(letterbox, 0), new Vector2(0, letterbox), detectorInput, NeuralFaceFinder.INPUT, NeuralFaceFinder.INPUT, -1f, 1f, -1f);
            }));
            failed += Check("face detection, 640x480", detection.Alone.Ns / 1e6, DETECTION_GOAL_MS);

            var mesh = models.MakeMesh();
            var points = new Vector3[MeshPoints.COUNT];
            var region = found[0].Region;
            for (var pass = 0; pass < 3; pass++)
            {
                mesh.Predict(frame, region, points);
                region = MeshPoints.Region(points);
            }
            var score = 0f;
            var meshed = Both(n =>
            {
                for (var i = 0; i < n; i++) score = mesh.Predict(frame, region, points);
            });
            figures.Add("face mesh, one face (FaceMesh.Predict)", meshed.Shared, "score " + score.ToString("F2"));
            figures.Add("face mesh, one face, Cv2.SetNumThreads(1)", meshed.Alone);
            Forward("face mesh", global::Tracking.Models.TrackerModels.FaceMesh.Resolve(""), figures);
            (mesh as IDisposable)?.Dispose();

            var input = new float[3 * FaceMesh.INPUT * FaceMesh.INPUT];
            var (sin, cos) = MathF.SinCos(region.Angle);
            var pixel = region.Size / FaceMesh.INPUT;
            var sampled = Measure.RunOne(n =>
            {
                for (var i = 0; i < n; i++)
                    global::Tracking.Inference.PictureSampler.Sample(frame.Rgba, frame.Width, frame.Height, region.ToPicture(-0.5f, -0.5f), new Vector2(cos, sin) * pixel, new Vector2(-sin, cos) * pixel, input, FaceMesh.INPUT, FaceMesh.INPUT, 0f, 1f);
            });
            figures.Add("mesh input, 192x192 from the turned square (PictureSampler)", sampled);

            var flat = new Vector2[points.Length];
            for (var k = 0; k < flat.Length; k++) flat[k] = new Vector2(points[k].X, points[k].Y);
            var projection = new CameraProjection(CameraFaceTracker.DEFAULT_FIELD_OF_VIEW, frame.Width, frame.Height);
            failed += PoseBench.Run(flat, models.Layout.Pose, projection, figures);
            var pose = new HeadPoseSolver(models.Layout.Pose).Solve(flat, projection, default);
            if (!pose.Valid) throw new InvalidOperationException("No head pose for the bench face.");
            var fitter = new FaceMeshFitter(models.Layout);
            var vertices = new Vector3[CanonicalFace.VertexCount];
            var fitted = Measure.RunOne(n =>
            {
                for (var i = 0; i < n; i++) fitter.Fit(flat, pose, projection, vertices);
            });
            figures.Add("mesh fit (FaceMeshFitter.Fit)", fitted, CanonicalFace.VertexCount + " vertices from " + models.Layout.Controls.Length + " points");
            var mean = new Vector2[flat.Length];
            for (var k = 0; k < mean.Length; k++) mean[k] = new Vector2(models.Layout.Pose.Points[k].X, -models.Layout.Pose.Points[k].Y);
            var smoother = new global::Tracking.Filters.LandmarkSmoother(mean, 1f, 20f);
            var smooth = new Vector2[flat.Length];
            var t = 0.0;
            var smoothed = Measure.RunOne(n =>
            {
                for (var i = 0; i < n; i++) smoother.Smooth(flat, smooth, region.Size, t += 1.0 / 30);
            });
            figures.Add("point smoothing, 468 points (LandmarkSmoother)", smoothed);
            var expressions = Measure.RunOne(n =>
            {
                for (var i = 0; i < n; i++) ExpressionReader.Read(flat);
            });
            figures.Add("expressions (ExpressionReader.Read)", expressions, ExpressionReader.Read(flat).ToString());

            // A camera's frames are never quite the same: the steps run on frames with their own noise each.
            failed += TrackingStep(picture.WithNoise(NOISY_FRAMES), models, new List<FaceDetection> { found[0] }, projection, figures, STEP_GOAL_MS, "");
            TrackingStep(new[] { frame }, models, new List<FaceDetection> { found[0] }, projection, figures, double.NaN, ", the same picture again (a still source)");
            using var six = BenchPicture.MakeSix();
            var sixFound = new List<FaceDetection>();
            var sixFinder = models.MakeFinder();
            sixFinder.Find(six.Frame, sixFound);
            (sixFinder as IDisposable)?.Dispose();
            failed += TrackingStep(six.WithNoise(NOISY_FRAMES), models, sixFound, projection, figures, SIX_FACES_GOAL_MS, "");
            return failed;
        }

        static (Sample Shared, Sample Alone) Both(Action<int> batch)
        {
            var shared = Measure.RunOne(batch);
            var threads = Cv2.GetNumThreads();
            Cv2.SetNumThreads(1);
            try
            {
                return (shared, Measure.RunOne(batch));
            }
            finally
            {
                Cv2.SetNumThreads(threads);
            }
        }

        static int Check(string name, double ms, double goal)
        {
            var ok = ms <= goal;
            Console.WriteLine("  {0,-4} {1}: {2:F3} ms on one thread vs goal <= {3:F1} ms -> {4}", ok ? "ok" : "FAIL", name, ms, goal, ok ? "PASS" : "FAIL");
            return ok ? 0 : 1;
        }

        const int NOISY_FRAMES = 8;

        /// <summary>The model alone (no input sampling, no decoding), one thread.</summary>
        static void Forward(string what, string path, TrackingFigures figures)
        {
            using var model = new global::Tracking.Inference.OpenCvDnnEngine().Load(path, 192, 192);
            var random = new Random(1);
            for (var i = 0; i < model.Input.Length; i++) model.Input[i] = (float)random.NextDouble();
            var threads = Cv2.GetNumThreads();
            Cv2.SetNumThreads(1);
            try
            {
                figures.Add(what + " model alone (ITensorModel.Run), one thread", Measure.RunOne(n =>
                {
                    for (var i = 0; i < n; i++) model.Run();
                }));
            }
            finally
            {
                Cv2.SetNumThreads(threads);
            }
        }

        /// <param name="frames">Stepped through in turn, one a step.</param>
        /// <param name="goalMs">NaN: no goal, the figure only.</param>
        static int TrackingStep(CameraFrame[] frames, TrackingModels models, List<FaceDetection> found, CameraProjection projection, TrackingFigures figures, double goalMs, string what)
        {
            var frame = frames[0];
            var next = 0;
            var options = new TrackingOptions();
            // As the camera thread runs it: helper threads with meshes of their own for more than a couple of faces.
            var tracks = new FaceTrackSet(models.MakeMesh(), models.Layout, options, models.MakeMesh);
            var into = new FaceObservation[options.MaxFaces];
            for (var i = 0; i < into.Length; i++) into[i] = new FaceObservation { Vertices = new Vector3[CanonicalFace.VertexCount] };
            var time = 0.0;
            var expected = tracks.Step(frame, time, projection, found, into);
            // The helpers load their meshes on their own threads: measured once they all take part.
            var helpers = tracks.Workers.WorkersFor(expected) - 1;
            if (!tracks.Workers.Prepare(expected, TimeSpan.FromSeconds(30))) throw new InvalidOperationException("The tracking workers did not load their meshes.");
            var least = int.MaxValue;
            var most = 0;
            Action<int> batch = n =>
            {
                for (var i = 0; i < n; i++)
                {
                    time += 1.0 / 30;
                    next = (next + 1) % frames.Length;
                    var faces = tracks.Step(frames[next], time, projection, null, into);
                    least = Math.Min(least, faces);
                    most = Math.Max(most, faces);
                }
            };
            var step = Both(batch);
            (tracks.Release() as IDisposable)?.Dispose();
            if (expected < 1 || least != expected || most != expected)
                throw new InvalidOperationException("The tracking step followed " + least + " to " + most + " faces instead of " + expected + " (" + found.Count + " found).");
            var name = "tracking step, " + expected + (expected == 1 ? " face" : " faces") + what;
            figures.Add(name + " (FaceTrackSet.Step)", step.Shared, "mesh, filter, pose, fit; state " + into[0].TrackingState + (frames.Length > 1 ? "; " + frames.Length + " noisy frames in turn" : "")
                + (helpers > 0 ? "; " + (helpers + 1) + " threads" : ""));
            figures.Add(name + ", Cv2.SetNumThreads(1)", step.Alone);
            return double.IsNaN(goalMs) ? 0 : Check(name, step.Alone.Ns / 1e6, goalMs);
        }
    }
}
