using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Tracking.Detection;
using Tracking.Evaluation;
using Tracking.Imaging;

namespace Tracking.Tests.Detection
{
    /// <summary>The test photos of tests/data/faces, loaded once per test class.</summary>
    public sealed class DetectionPhotos
    {
        public const int ANNOTATED_FACES = 31;

        public DetectionPhotos()
        {
            Folder = LandmarkDataset.FindTestFolder();
            Set = LandmarkDataset.Load(Path.Combine(Folder, "landmarks.xml"));
            Annotated = Set.Photos.Select(p => (p, GreyPhoto.Load(p.Path))).ToList();
            Dogs = GreyPhoto.Load(Path.Combine(Folder, "dogs.jpg"));
            Portrait = GreyPhoto.Load(Path.Combine(Folder, "Tom_Cruise_avp_2014_4.jpg"));
            // The portrait letterboxed into a camera-sized frame: the face is about 250 px, as a webcam face is.
            CameraFrame = GreyPhoto.LoadFramed(Path.Combine(Folder, "Tom_Cruise_avp_2014_4.jpg"), 640, 480);
        }

        public string Folder { get; }
        public LandmarkDataset Set { get; }
        public List<(LandmarkDataset.Photo Photo, GreyImage Grey)> Annotated { get; }
        public GreyImage Dogs { get; }
        public GreyImage Portrait { get; }
        public GreyImage CameraFrame { get; }

        /// <summary>
        /// Runs the detector over the annotated photos, each resized by <paramref name="scale"/> (1: as they are), and tallies
        /// its boxes against the reference boxes; <paramref name="pairs"/> collects the matched (found, reference) boxes.
        /// </summary>
        public MatchCounts Survey(FaceDetector detector, double scale, List<(FaceBox Found, FaceBox Reference)> pairs = null)
        {
            var settings = detector.Settings;
            var boxes = new List<FaceBox>();
            var matches = new List<BoxMatch>();
            var total = new MatchCounts();
            try
            {
                foreach (var (photo, grey) in Annotated)
                {
                    detector.Settings = settings with { WorkingWidth = scale == 1 ? 0 : (int)Math.Round(grey.Width * scale) };
                    detector.Detect(grey, boxes);
                    var reference = photo.Faces.Select(f => f.Box).ToList();
                    total += FaceMatching.Match(boxes, reference, matches);
                    if (pairs != null)
                        foreach (var m in matches) pairs.Add((boxes[m.Found], reference[m.Reference]));
                }
            }
            finally
            {
                detector.Settings = settings;
            }
            return total;
        }
    }
}
