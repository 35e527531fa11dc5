using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking.Detection;
using Tracking.Imaging;
using Tracking.Landmarks;

namespace Tracking.Tracker
{
    /// <summary>The landmark predictor behind the tracker's interface.</summary>
    public sealed class PredictorAdapter : ILandmarkPredictor
    {
        readonly ShapePredictor _predictor;

        public PredictorAdapter(ShapePredictor predictor) => _predictor = predictor ?? throw new ArgumentNullException(nameof(predictor));

        public void Predict(GreyImage image, FaceBox box, Span<Vector2> points) => _predictor.Predict(image, box, points);

        public void Predict(GreyImage image, FaceRegion region, Span<Vector2> points) => _predictor.Predict(image, region, points);

        public ReadOnlySpan<Vector2> MeanShape => _predictor.Model.InitialShape;
    }

    /// <summary>
    /// The cascade detector behind the tracker's interface (its boxes already in the predictor's convention): the main
    /// search, one band of the small-face sweep per round, and the second look at followed faces.
    /// </summary>
    public sealed class DetectorAdapter : IFaceFinder, IDisposable
    {
        readonly FaceDetector _detector;
        readonly SmallFaceSweep _small;
        readonly AlignedLook _look;
        readonly List<FaceBox> _scratch = new List<FaceBox>();

        public DetectorAdapter(FaceDetector detector, SmallFaceSweep smallFaces = null, AlignedLook look = null)
        {
            _detector = detector ?? throw new ArgumentNullException(nameof(detector));
            _small = smallFaces;
            _look = look;
        }

        /// <summary>Rounds it takes to search the whole picture for small faces.</summary>
        public int RoundsPerSweep => _small?.Bands ?? 1;

        public void Find(GreyImage image, List<FaceBox> into)
        {
            _detector.Detect(image, into);
            _small?.SearchNextBand(image, into, _scratch);
        }

        /// <summary>The main search and the whole small-face sweep at once, for a photo.</summary>
        public void FindEverywhere(GreyImage image, List<FaceBox> into)
        {
            _detector.Detect(image, into);
            _small?.SearchAll(image, into, _scratch);
        }

        public bool Look(GreyImage image, FaceRegion region) => _look != null && _look.Sees(image, region);

        public void Dispose()
        {
            _detector.Dispose();
            _small?.Dispose();
            _look?.Dispose();
        }
    }

    /// <summary>Boxes from landmarks, as fitted on the reference data.</summary>
    public sealed class LandmarkBoxer : ILandmarkBoxer
    {
        readonly LandmarkBox _box;

        public LandmarkBoxer(LandmarkBox box) => _box = box;

        public FaceBox FromLandmarks(ReadOnlySpan<Vector2> points) => _box.Apply(points);

        public FaceRegion RegionFromLandmarks(ReadOnlySpan<Vector2> points) => _box.Region(points);
    }
}
