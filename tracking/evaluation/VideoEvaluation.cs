using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using OpenCvSharp;
using Platform.AR;
using Tracking.Detection;
using Tracking.Frames;
using Tracking.Imaging;
using Tracking.Landmarks;
using Tracking.Tracker;

namespace Tracking.Evaluation
{
    /// <summary>
    /// Runs a test video through the app's tracking (detection rounds and face following as on the camera thread, the
    /// rounds run at once so that every run is the same) and compares the faces reported with where the face truly is.
    /// </summary>
    public static class VideoEvaluation
    {
        const double FPS = 30;
        // Share of the face's size a reported face's centre may be from the true one and still be that face.
        const float SAME_FACE = 0.35f;
        // A detection overlapping the true face's box less than this is a false one.
        const float SAME_BOX = 0.3f;

        /// <summary>
        /// The face of the first frame of the still video, as the face mesh places it after settling: the truth the
        /// other videos' frames are moved from.
        /// </summary>
        public static Vector2[] ReferenceFace(string stillVideo, TrackingModels models)
        {
            using var capture = new VideoCapture(stillVideo);
            using var bgr = new Mat();
            if (!capture.Read(bgr) || bgr.Empty()) throw new InvalidDataException("No picture in " + stillVideo + ".");
            var picture = new CameraFrame();
            FrameConverter.Convert(bgr, picture, mirror: false);
            var found = new List<FaceDetection>();
            var finder = models.MakeFinder();
            var mesh = models.MakeMesh();
            try
            {
                finder.Find(picture, found);
                if (found.Count != 1) throw new InvalidDataException(found.Count + " faces found in " + stillVideo + ", not one.");
                var points = new Vector3[MeshPoints.COUNT];
                var region = found[0].Region;
                for (var pass = 0; pass < 4; pass++)
                {
                    mesh.Predict(picture, region, points);
                    region = MeshPoints.Region(points);
                }
                var flat = new Vector2[points.Length];
                for (var k = 0; k < flat.Length; k++) flat[k] = new Vector2(points[k].X, points[k].Y);
                return flat;
            }
            finally
            {
                (finder as IDisposable)?.Dispose();
                (mesh as IDisposable)?.Dispose();
            }
        }

        public static VideoReport Run(string path, TrackingVideo video, Vector2[] reference, TrackingModels models, TrackingOptions? options = null, Action<string>? log = null)
        {
            options ??= new TrackingOptions();
            var report = new VideoReport { Video = video.Name };
            using var capture = new VideoCapture(path);
            if (!capture.IsOpened()) throw new InvalidDataException("Cannot read " + path + ".");
            using var tracker = new FrameTracker(new FaceTrackSet(models.MakeMesh(), models.Layout, options) { Log = log }, new ImmediateDetection(models.MakeFinder()), options);
            var slots = new FaceObservation[options.MaxFaces];
            for (var i = 0; i < slots.Length; i++) slots[i] = new FaceObservation { Vertices = new Vector3[CanonicalFace.VertexCount] };
            using var bgr = new Mat();
            var picture = new CameraFrame();
            var truth = new Vector2[MeshPoints.COUNT];
            var lastTruth = new Vector2[MeshPoints.COUNT];
            var raw = new Vector2[MeshPoints.COUNT];
            var smoothed = new Vector2[MeshPoints.COUNT];
            var lastRaw = new Vector2[MeshPoints.COUNT];
            var lastSmoothed = new Vector2[MeshPoints.COUNT];
            var lastId = -1;
            var seen = false;
            double rawJitter = 0, smoothedJitter = 0, lagDot = 0, lagNorm = 0, error = 0;
            int jitterSamples = 0, errorSamples = 0, partlyOutSamples = 0;
            double partlyOutError = 0;

            for (var n = 0; capture.Read(bgr) && !bgr.Empty(); n++)
            {
                report.Frames++;
                FrameConverter.Convert(bgr, picture, mirror: false);
                var projection = new CameraProjection(45f, picture.Width, picture.Height);
                var count = tracker.Track(picture, n / FPS, projection, slots);

                for (var k = 0; k < truth.Length; k++) truth[k] = video.Place(reference[k], n);
                var centre = Centroid(truth);
                var size = Spread(truth, centre);
                var eyes = Vector2.Distance(truth[MeshPoints.LEFT_EYE_OUTER], truth[MeshPoints.RIGHT_EYE_OUTER]);
                var trueBox = FaceBox.Around(truth);
                var inPicture = video.HasFace ? ShareInPicture(trueBox, picture.Width, picture.Height) : 0f;
                var faceFrame = inPicture >= 1f / 3f;
                if (faceFrame) report.FaceFrames++;
                if (tracker.LastRound != null)
                {
                    foreach (var found in tracker.LastRound.Found)
                        if (!video.HasFace || inPicture <= 0 || found.Box.Overlap(trueBox) < SAME_BOX) report.FalseDetections++;
                }

                var matched = -1;
                for (var i = 0; i < count; i++)
                {
                    if (!tracker.Tracks.TryGetLandmarks(slots[i].Id, raw, smoothed)) continue;
                    var isTheFace = video.HasFace && inPicture > 0 && Vector2.Distance(Centroid(smoothed), centre) < SAME_FACE * size;
                    if (isTheFace && matched < 0) matched = i;
                    else report.FalseFaces++;
                }
                if (count > (matched >= 0 ? 1 : 0)) report.FalseFaceFrames++;

                if (faceFrame)
                {
                    if (matched < 0)
                    {
                        report.None++;
                        if (seen && report.FirstLostFrame < 0)
                        {
                            report.FirstLostFrame = n;
                            report.LostAtRoll = video.RollDegrees(n);
                            report.LostAtShare = inPicture;
                        }
                    }
                    else if (slots[matched].TrackingState == TrackingState.Tracking) report.Tracked++;
                    else report.Limited++;
                }
                else if (matched >= 0) report.ShownMostlyOut++;

                if (matched < 0)
                {
                    lastId = -1;
                    continue;
                }
                seen = true;
                tracker.Tracks.TryGetLandmarks(slots[matched].Id, raw, smoothed);
                var frameError = 0.0;
                for (var k = 0; k < truth.Length; k++) frameError += Vector2.Distance(smoothed[k], truth[k]);
                frameError /= truth.Length * eyes;
                if (inPicture >= 0.999f)
                {
                    error += frameError;
                    errorSamples++;
                    report.WorstError = Math.Max(report.WorstError, frameError);
                }
                else if (faceFrame)
                {
                    partlyOutError += frameError;
                    partlyOutSamples++;
                }
                // Jitter and lag while the whole face is in the picture: the movement left once the face's own is taken away.
                if (lastId == slots[matched].Id && inPicture >= 0.999f)
                {
                    for (var k = 0; k < truth.Length; k++)
                    {
                        var moved = truth[k] - lastTruth[k];
                        rawJitter += Vector2.Distance(raw[k] - lastRaw[k], moved);
                        smoothedJitter += Vector2.Distance(smoothed[k] - lastSmoothed[k], moved);
                        if (moved.LengthSquared() > 0.25f)
                        {
                            lagDot += Vector2.Dot(raw[k] - smoothed[k], moved);
                            lagNorm += moved.LengthSquared();
                        }
                    }
                    jitterSamples += truth.Length;
                }
                lastId = slots[matched].Id;
                Array.Copy(truth, lastTruth, truth.Length);
                Array.Copy(raw, lastRaw, raw.Length);
                Array.Copy(smoothed, lastSmoothed, smoothed.Length);
            }
            report.RawJitter = jitterSamples > 0 ? rawJitter / jitterSamples : double.NaN;
            report.SmoothedJitter = jitterSamples > 0 ? smoothedJitter / jitterSamples : double.NaN;
            report.LagFrames = lagNorm > 0 ? lagDot / lagNorm : double.NaN;
            report.MeanError = errorSamples > 0 ? error / errorSamples : double.NaN;
            if (partlyOutSamples > 0) report.PartlyOutError = partlyOutError / partlyOutSamples;
            return report;
        }

        static Vector2 Centroid(ReadOnlySpan<Vector2> points)
        {
            var sum = Vector2.Zero;
            foreach (var p in points) sum += p;
            return sum / points.Length;
        }

        static float Spread(ReadOnlySpan<Vector2> points, Vector2 centre)
        {
            var sum = 0f;
            foreach (var p in points) sum += Vector2.DistanceSquared(p, centre);
            return 2.5f * MathF.Sqrt(sum / points.Length);
        }

        static float ShareInPicture(FaceBox box, int width, int height)
        {
            var w = Math.Min(box.Right, width) - Math.Max(box.Left, 0);
            var h = Math.Min(box.Bottom, height) - Math.Max(box.Top, 0);
            return w <= 0 || h <= 0 ? 0f : w * h / box.Area;
        }
    }
}
