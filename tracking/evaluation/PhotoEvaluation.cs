using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using OpenCvSharp;
using Platform.AR;
using Tracking.Frames;
using Tracking.Landmarks;
using Tracking.Tracker;

namespace Tracking.Evaluation
{
    /// <summary>
    /// The app's whole tracker (detection rounds, following, the face score) on still photos with annotated faces: each
    /// photo shown for a number of frames, at its own size and fitted into 640 × 480, and the faces of the last frame
    /// compared with the annotations by the eight points the face mesh shares with the 68-point scheme.
    /// </summary>
    public static class PhotoEvaluation
    {
        public const int FRAMES = 60;
        public const int FITTED_WIDTH = 640, FITTED_HEIGHT = 480;

        // A reported face is an annotated one when its eight points are this near them on average, as a share of the eye distance.
        const float SAME_FACE = 0.5f;

        public sealed class Result
        {
            public string? Photo;
            public int Width, Height;
            public int Faces, Found, Missed, False;

            /// <summary>Summed over the faces found: mean distance of the eight points as a share of the eye distance.</summary>
            public double ErrorSum;

            public double MeanError => Found > 0 ? ErrorSum / Found : double.NaN;

            public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} {1}x{2}: found {3} of {4}, missed {5}, false {6}, error {7} %",
                Photo, Width, Height, Found, Faces, Missed, False, double.IsNaN(MeanError) ? "-" : (100 * MeanError).ToString("F1", CultureInfo.InvariantCulture));
        }

        /// <summary>The summary line over results, as <c>tracking-eval</c> prints it last.</summary>
        public static string Summary(IEnumerable<Result> results)
        {
            int faces = 0, found = 0, missed = 0, wrong = 0;
            double error = 0;
            foreach (var r in results)
            {
                faces += r.Faces;
                found += r.Found;
                missed += r.Missed;
                wrong += r.False;
                error += r.ErrorSum;
            }
            var e = found > 0 ? (100 * error / found).ToString("F1", CultureInfo.InvariantCulture) : "-";
            return "tracking-eval: found " + found + " of " + faces + ", missed " + missed + ", false " + wrong + ", error " + e + " %";
        }

        /// <summary>
        /// Each photo of the data set at its own size and fitted into each of <paramref name="fitted"/> (default 640 × 480):
        /// one result per photo and size, for <paramref name="frames"/> frames each.
        /// </summary>
        public static List<Result> Run(LandmarkDataset set, TrackingModels models, TrackingOptions? options = null, int frames = FRAMES, params (int Width, int Height)[] fitted)
        {
            if (fitted == null || fitted.Length == 0) fitted = new[] { (FITTED_WIDTH, FITTED_HEIGHT) };
            var results = new List<Result>();
            foreach (var photo in set.Photos)
            {
                using var bgr = Cv2.ImRead(photo.Path, ImreadModes.Color);
                if (bgr.Empty()) throw new System.IO.FileNotFoundException("No picture could be read from " + photo.Path + ".", photo.Path);
                results.Add(RunOne(photo, bgr, 1f, Vector2.Zero, models, options, frames));
                foreach (var (width, height) in fitted)
                {
                    var scale = Math.Min((float)width / bgr.Cols, (float)height / bgr.Rows);
                    var w = (int)Math.Round(bgr.Cols * scale);
                    var h = (int)Math.Round(bgr.Rows * scale);
                    using var resized = new Mat();
                    Cv2.Resize(bgr, resized, new Size(w, h), 0, 0, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
                    using var canvas = new Mat(height, width, MatType.CV_8UC3, new Scalar(32, 32, 32));
                    var offset = new Vector2((width - w) / 2, (height - h) / 2);
                    using (var target = new Mat(canvas, new Rect((int)offset.X, (int)offset.Y, w, h))) resized.CopyTo(target);
                    // The resize maps pixel centres: x + 0.5 → (x + 0.5) · scale.
                    results.Add(RunOne(photo, canvas, (float)w / bgr.Cols, offset, models, options, frames));
                }
            }
            return results;
        }

        static Result RunOne(LandmarkDataset.Photo photo, Mat bgr, float scale, Vector2 offset, TrackingModels models, TrackingOptions? options, int frames)
        {
            options ??= new TrackingOptions();
            var picture = new CameraFrame();
            FrameConverter.Convert(bgr, picture, mirror: false);
            var slots = new FaceObservation[options.MaxFaces];
            for (var i = 0; i < slots.Length; i++) slots[i] = new FaceObservation { Vertices = new Vector3[CanonicalFace.VertexCount] };
            var projection = new CameraProjection(45f, picture.Width, picture.Height);
            var count = 0;
            using (var tracker = new FrameTracker(new FaceTrackSet(models.MakeMesh(), models.Layout, options), new ImmediateDetection(models.MakeFinder()), options))
            {
                for (var n = 0; n < frames; n++) count = tracker.Track(picture, n / 30.0, projection, slots);
                var raw = new Vector2[MeshPoints.COUNT];
                var smoothed = new Vector2[MeshPoints.COUNT];
                var reported = new List<Vector2[]>();
                for (var i = 0; i < count; i++)
                {
                    if (!tracker.Tracks.TryGetLandmarks(slots[i].Id, raw, smoothed)) continue;
                    var eight = new Vector2[MeshPoints.MAPPED.Length];
                    for (var k = 0; k < eight.Length; k++) eight[k] = smoothed[MeshPoints.MAPPED[k]];
                    reported.Add(eight);
                }
                return Compare(photo, picture.Width, picture.Height, scale, offset, reported);
            }
        }

        /// <summary>Matches reported faces (their eight mapped points, continuous pixels) with the annotated ones, nearest first.</summary>
        internal static Result Compare(LandmarkDataset.Photo photo, int width, int height, float scale, Vector2 offset, List<Vector2[]> reported)
        {
            var result = new Result { Photo = photo.File, Width = width, Height = height, Faces = photo.Faces.Count };
            var pairs = new List<(float Error, int Face, int Reported)>();
            for (var f = 0; f < photo.Faces.Count; f++)
            {
                var truth = new Vector2[MeshPoints.MAPPED_68.Length];
                // Annotations are whole pixels: the point sits at the pixel's centre.
                for (var k = 0; k < truth.Length; k++) truth[k] = (photo.Faces[f].Points[MeshPoints.MAPPED_68[k]] + new Vector2(0.5f)) * scale + offset;
                var eyes = Vector2.Distance(truth[0], truth[3]);
                for (var r = 0; r < reported.Count; r++)
                {
                    var sum = 0f;
                    for (var k = 0; k < truth.Length; k++) sum += Vector2.Distance(truth[k], reported[r][k]);
                    var error = sum / truth.Length / Math.Max(eyes, 1f);
                    if (error < SAME_FACE) pairs.Add((error, f, r));
                }
            }
            pairs.Sort((a, b) => a.Error.CompareTo(b.Error));
            var faceTaken = new bool[photo.Faces.Count];
            var reportedTaken = new bool[reported.Count];
            foreach (var (error, f, r) in pairs)
            {
                if (faceTaken[f] || reportedTaken[r]) continue;
                faceTaken[f] = reportedTaken[r] = true;
                result.Found++;
                result.ErrorSum += error;
            }
            result.Missed = result.Faces - result.Found;
            result.False = reported.Count - result.Found;
            return result;
        }
    }
}
