using System;
using System.IO;
using System.Numerics;
using OpenCvSharp;
using Platform.AR;
using Tracking.Evaluation;
using Tracking.Frames;
using Tracking.Tracker;

namespace Bench.Tracking
{
    /// <summary>
    /// The masks the app's tracker fits on the annotated photos of tests/data/faces (each photo for 30 frames): what a
    /// full-face paint covers beyond the jaw and cheek line, and how far the mask's named places are from the annotations.
    /// </summary>
    public static class MaskOnPhotos
    {
        public static void Run(TrackingModels models, TrackingFigures figures)
        {
            var set = LandmarkDataset.Load(Path.Combine(LandmarkDataset.FindTestFolder(), "landmarks.xml"));
            var tally = new MaskCoverage.Tally();
            var options = new TrackingOptions();
            foreach (var photo in set.Photos)
            {
                using var bgr = Cv2.ImRead(photo.Path, ImreadModes.Color);
                var picture = new CameraFrame();
                FrameConverter.Convert(bgr, picture, mirror: false);
                var projection = new CameraProjection(45f, picture.Width, picture.Height);
                var slots = new FaceObservation[options.MaxFaces];
                for (var i = 0; i < slots.Length; i++) slots[i] = new FaceObservation { Vertices = new Vector3[CanonicalFace.VertexCount] };
                using var tracker = new FrameTracker(new FaceTrackSet(models.MakeMesh(), models.Layout, options), new ImmediateDetection(models.MakeFinder()), options);
                var count = 0;
                for (var n = 0; n < 30; n++) count = tracker.Track(picture, n / 30.0, projection, slots);
                foreach (var face in photo.Faces)
                {
                    // The reported face nearest the annotated nose tip, if it is on this face.
                    var nose = face.Points[30] + new Vector2(0.5f);
                    var best = -1;
                    var bestDistance = 0.5f * face.Box.Width;
                    for (var i = 0; i < count; i++)
                    {
                        var d = Vector2.Distance(projection.ToPixel(FaceSpace.ToCamera(slots[i].Position, slots[i].Rotation, slots[i].Vertices[CanonicalFace.NOSE_TIP])), nose);
                        if (d < bestDistance) { best = i; bestDistance = d; }
                    }
                    if (best >= 0) MaskCoverage.Add(ref tally, face, slots[best].Position, slots[best].Rotation, slots[best].Vertices, projection, picture.Width, picture.Height);
                }
            }
            figures.Add("mask on the annotated photos: beyond the jaw line", (100 * tally.OutsideShare).ToString("F1") + " %", "-",
                "of the pixels a full-face paint covers below the eyes; " + tally.Faces + " faces");
            figures.Add("mask on the annotated photos: named places off", (100 * tally.MeanError).ToString("F1") + " %", "-", "of the eye distance (eyes, nose, mouth corners, chin)");
        }
    }
}
