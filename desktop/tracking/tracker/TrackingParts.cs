using System;
using System.Collections.Generic;
using System.Numerics;
using Desktop.Tracking.Imaging;

namespace Desktop.Tracking.Tracker
{
    /// <summary>68 landmarks for a face box, in picture pixels as whole-pixel indices (a point at x lies in pixel column x).</summary>
    public interface ILandmarkPredictor
    {
        void Predict(GreyImage image, FaceBox box, Span<Vector2> points);

        /// <summary>The predictor's average face, picture coordinates (y down), any scale.</summary>
        ReadOnlySpan<Vector2> MeanShape { get; }
    }

    /// <summary>Faces in a picture, as boxes in the convention the <see cref="ILandmarkPredictor"/> expects.</summary>
    public interface IFaceFinder
    {
        void Find(GreyImage image, List<FaceBox> into);
    }

    /// <summary>The box the predictor would want for a face whose landmarks are known (to follow a face from frame to frame).</summary>
    public interface ILandmarkBoxer
    {
        FaceBox FromLandmarks(ReadOnlySpan<Vector2> points);
    }
}
