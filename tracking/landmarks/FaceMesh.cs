using System;
using System.Numerics;
using Tracking.Frames;
using Tracking.Imaging;
using Tracking.Inference;

namespace Tracking.Landmarks
{
    /// <summary>
    /// The 468-point face mesh on one turned square of a picture: the square sampled into the model's 192 × 192 input,
    /// the points mapped back into the picture (continuous pixels), and the model's face score, 0..1 (how sure it is that
    /// a face fills the square). One per thread.
    /// </summary>
    public sealed class FaceMesh : Tracker.IFaceMeshModel, IDisposable
    {
        public const int INPUT = 192;
        public const int POINTS = MeshPoints.COUNT;

        readonly ITensorModel _model;

        public FaceMesh(ITensorModel model)
        {
            _model = model ?? throw new ArgumentNullException(nameof(model));
            if (model.InputWidth != INPUT || model.InputHeight != INPUT) throw new ArgumentException("The face mesh takes " + INPUT + "×" + INPUT + " pictures.", nameof(model));
            Outputs(out _, out _);
        }

        /// <summary>
        /// Points of the face in <paramref name="region"/>: x and y in picture pixels, z towards the camera in pixels
        /// of the same scale. Returns the face score.
        /// </summary>
        public float Predict(CameraFrame picture, FaceRegion region, Span<Vector3> points) => Predict(picture, region, points, null);

        /// <summary>
        /// As <see cref="Predict(CameraFrame, FaceRegion, Span{Vector3})"/>; when <paramref name="memo"/> holds a run on
        /// exactly this input, its points and score are taken instead of running the model, and this run is kept in it.
        /// </summary>
        public float Predict(CameraFrame picture, FaceRegion region, Span<Vector3> points, MeshMemo? memo)
        {
            if (points.Length < POINTS) throw new ArgumentException("Room for " + POINTS + " points is needed.", nameof(points));
            var (sin, cos) = MathF.SinCos(region.Angle);
            var step = region.Size / INPUT;
            var stepX = new Vector2(cos, sin) * step;
            var stepY = new Vector2(-sin, cos) * step;
            var origin = region.ToPicture(-0.5f, -0.5f);
            PictureSampler.Sample(picture.Rgba, picture.Width, picture.Height, origin, stepX, stepY, _model.Input, INPUT, INPUT, 0f, 1f);
            if (memo != null && memo.TryRecall(_model.Input, region, points, out var recalled)) return recalled;
            _model.Run();
            Outputs(out var flag, out var values);
            for (var i = 0; i < POINTS; i++)
            {
                float u = values[3 * i], v = values[3 * i + 1];
                points[i] = new Vector3(origin + u * stepX + v * stepY, -values[3 * i + 2] * step);
            }
            var logit = Math.Clamp(flag[0], -50f, 50f);
            var score = 1f / (1f + MathF.Exp(-logit));
            memo?.Remember(_model.Input, region, points, score);
            return score;
        }

        void Outputs(out float[] flag, out float[] values)
        {
            float[]? f = null, v = null;
            foreach (var o in _model.Outputs)
            {
                if (o.Length == 1) f = o;
                else if (o.Length == 3 * POINTS) v = o;
            }
            (flag, values) = (f, v) is (float[] score, float[] points) ? (score, points) : throw new ArgumentException("The face mesh's outputs are not a score and " + POINTS + " points.");
        }

        public void Dispose() => _model.Dispose();
    }
}
