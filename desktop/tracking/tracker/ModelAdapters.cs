using System;
using System.Collections.Generic;
using System.Numerics;
using Desktop.Tracking.Detection;
using Desktop.Tracking.Imaging;
using Desktop.Tracking.Landmarks;

namespace Desktop.Tracking.Tracker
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

    /// <summary>The cascade detector behind the tracker's interface (its boxes already in the predictor's convention), with its second look at followed faces.</summary>
    public sealed class DetectorAdapter : IFaceFinder, IDisposable
    {
        readonly FaceDetector _detector;
        readonly AlignedLook _look;

        public DetectorAdapter(FaceDetector detector, AlignedLook look = null)
        {
            _detector = detector ?? throw new ArgumentNullException(nameof(detector));
            _look = look;
        }

        public void Find(GreyImage image, List<FaceBox> into) => _detector.Detect(image, into);

        public bool Look(GreyImage image, FaceRegion region) => _look != null && _look.Sees(image, region);

        public void Dispose()
        {
            _detector.Dispose();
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
