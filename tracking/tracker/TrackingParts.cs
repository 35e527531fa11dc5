using System;
using System.Collections.Generic;
using System.Numerics;
using Tracking.Detection;
using Tracking.Frames;
using Tracking.Imaging;

namespace Tracking.Tracker
{
    /// <summary>Faces in a picture (boxes in picture pixels); a round may look at part of the picture closer.</summary>
    public interface IFaceFinder
    {
        void Find(CameraFrame picture, List<FaceDetection> into);

        /// <summary>Rounds it takes to have looked at every part of a picture of this size closely.</summary>
        int RoundsToCover(int width, int height);
    }

    /// <summary>A face's dense points from a turned square of a picture, and how sure the model is that a face is there (0..1).</summary>
    public interface IFaceMeshModel
    {
        /// <summary>Points in picture pixels (continuous: pixel (x, y) covers [x, x + 1) × [y, y + 1)), z towards the camera.</summary>
        float Predict(CameraFrame picture, FaceRegion region, Span<Vector3> points);

        /// <summary>As <see cref="Predict(CameraFrame, FaceRegion, Span{Vector3})"/>, with the face's last run kept in <paramref name="memo"/> (a model may answer from it when its input is the same).</summary>
        float Predict(CameraFrame picture, FaceRegion region, Span<Vector3> points, Landmarks.MeshMemo? memo) => Predict(picture, region, points);
    }
}
