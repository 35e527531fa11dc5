using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking.Imaging;

namespace Tracking.Tracker
{
    /// <summary>68 landmarks for a face box, in picture pixels as whole-pixel indices (a point at x lies in pixel column x).</summary>
    public interface ILandmarkPredictor
    {
        void Predict(GreyImage image, FaceBox box, Span<Vector2> points);

        /// <summary>As for a box, with the model's box laid on the region turned by its angle.</summary>
        void Predict(GreyImage image, FaceRegion region, Span<Vector2> points);

        /// <summary>The predictor's average face, picture coordinates (y down), any scale.</summary>
        ReadOnlySpan<Vector2> MeanShape { get; }
    }

    /// <summary>Faces in a picture, as boxes in the convention the <see cref="ILandmarkPredictor"/> expects.</summary>
    public interface IFaceFinder
    {
        void Find(GreyImage image, List<FaceBox> into);

        /// <summary>
        /// A second look at one followed face: whether a face is there in a copy of the region turned upright (so a tilted
        /// head is seen as an upright one), frontal or turned to the side.
        /// </summary>
        bool Look(GreyImage image, FaceRegion region);
    }

    /// <summary>The box the predictor would want for a face whose landmarks are known (to follow a face from frame to frame).</summary>
    public interface ILandmarkBoxer
    {
        FaceBox FromLandmarks(ReadOnlySpan<Vector2> points);

        /// <summary>The same as a square turned with the face's eye line.</summary>
        FaceRegion RegionFromLandmarks(ReadOnlySpan<Vector2> points);
    }
}
