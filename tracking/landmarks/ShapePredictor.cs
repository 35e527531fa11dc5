using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tracking.Imaging;

namespace Tracking.Landmarks
{
    /// <summary>
    /// Places a model's landmarks inside a face box on a grey picture by the cascade of regression trees:
    /// each level samples pixel intensities at points tied to the current shape, and each of its trees adds
    /// the shape step of the leaf those intensities lead to. Thread-safe; allocates nothing per call once a
    /// thread's scratch has grown to the model.
    /// </summary>
    public sealed class ShapePredictor
    {
        [ThreadStatic] static PredictorScratch _threadScratch;

        public ShapePredictor(ShapePredictorModel model)
        {
            Model = model ?? throw new ArgumentNullException(nameof(model));
        }

        public ShapePredictorModel Model { get; }

        public int PointCount => Model.PointCount;

        /// <summary>
        /// Writes the first <see cref="PointCount"/> entries of <paramref name="points"/> with the landmarks in
        /// picture pixels. Box pixels run from Left to Left + Width - 1; feature pixels off the picture read as 0.
        /// Uses a scratch owned by the calling thread.
        /// </summary>
        public void Predict(GreyImage image, FaceBox box, Span<Vector2> points)
        {
            var scratch = _threadScratch ??= new PredictorScratch();
            Predict(image, box, points, scratch);
        }

        /// <summary>As <see cref="Predict(GreyImage, FaceBox, Span{Vector2})"/>, with the caller's scratch (one thread at a time).</summary>
        public void Predict(GreyImage image, FaceBox box, Span<Vector2> points, PredictorScratch scratch) => Predict(image, new BoxMap(box), points, scratch);

        /// <summary>
        /// As <see cref="Predict(GreyImage, FaceBox, Span{Vector2})"/> for a turned square: the model's unit box is laid on
        /// it turned by the region's angle, so a tilted head is seen as the model saw upright ones. With no turn this is the
        /// prediction for the region's upright square.
        /// </summary>
        public void Predict(GreyImage image, FaceRegion region, Span<Vector2> points)
        {
            var scratch = _threadScratch ??= new PredictorScratch();
            Predict(image, new BoxMap(region), points, scratch);
        }

        void Predict(GreyImage image, in BoxMap map, Span<Vector2> points, PredictorScratch scratch)
        {
            if (image == null) throw new ArgumentNullException(nameof(image));
            if (scratch == null) throw new ArgumentNullException(nameof(scratch));
            var model = Model;
            if (points.Length < model.PointCount)
                throw new ArgumentException("Room for " + points.Length + " points; the model has " + model.PointCount + ".", nameof(points));
            scratch.EnsureFits(model);

            var shapeLength = model.PointCount * 2;
            var shape = scratch.Shape.AsSpan(0, shapeLength);
            model.InitialShapeValues.AsSpan().CopyTo(shape);

            foreach (var level in model.Levels)
            {
                var features = scratch.Features.AsSpan(0, level.FeatureCount);
                SampleFeatures(model, level, image, map, shape, features);
                AddTreeSteps(level, features, shape);
            }

            var shapePoints = MemoryMarshal.Cast<float, Vector2>(shape);
            for (var i = 0; i < shapePoints.Length; i++) points[i] = map.ToPixels(shapePoints[i]);
        }

        /// <summary>Reads the level's feature pixels, placed by the similarity that takes the initial shape onto the current one.</summary>
        static void SampleFeatures(ShapePredictorModel model, CascadeLevel level, GreyImage image, in BoxMap map, ReadOnlySpan<float> shape, Span<float> features)
        {
            var current = MemoryMarshal.Cast<float, Vector2>(shape);
            FitSimilarity(model.CentredInitialShape, model.InitialShapeNormSquared, current, out var a, out var b);

            var anchors = level.Anchors;
            var deltas = level.Deltas;
            var pixels = image.Pixels;
            var width = image.Width;
            var height = image.Height;
            for (var i = 0; i < features.Length; i++)
            {
                var d = deltas[i];
                var anchor = current[anchors[i]];
                // [a -b; b a] · d + anchor, in the box's unit square.
                var u = a * d.X - b * d.Y + anchor.X;
                var v = b * d.X + a * d.Y + anchor.Y;
                var x = Math.Floor(map.X(u, v) + 0.5);
                var y = Math.Floor(map.Y(u, v) + 0.5);
                // Written so that NaN also counts as off the picture.
                features[i] = x >= 0 && x < width && y >= 0 && y < height ? pixels[(int)y * width + (int)x] : 0f;
            }
        }

        /// <summary>
        /// Least-squares rotation and uniform scale [a -b; b a] taking the centred initial shape onto the centred
        /// current shape: a = Σ p·q / Σ|p|², b = Σ p×q / Σ|p|².
        /// </summary>
        static void FitSimilarity(Vector2[] centredInitial, double initialNormSquared, ReadOnlySpan<Vector2> current, out float a, out float b)
        {
            var mean = Vector2.Zero;
            foreach (var q in current) mean += q;
            mean /= current.Length;
            double dot = 0, cross = 0;
            for (var i = 0; i < current.Length; i++)
            {
                var p = centredInitial[i];
                var q = current[i] - mean;
                dot += (double)p.X * q.X + (double)p.Y * q.Y;
                cross += (double)p.X * q.Y - (double)p.Y * q.X;
            }
            if (initialNormSquared > 0)
            {
                a = (float)(dot / initialNormSquared);
                b = (float)(cross / initialNormSquared);
            }
            else
            {
                a = 1f;
                b = 0f;
            }
        }

        static void AddTreeSteps(CascadeLevel level, ReadOnlySpan<float> features, Span<float> shape)
        {
            var splits = level.Splits;
            var splitStart = level.SplitStart;
            var leafStart = level.LeafStart;
            var leaves = level.Leaves;
            var shapeLength = level.ShapeLength;
            var trees = level.TreeCount;
            for (var t = 0; t < trees; t++)
            {
                var first = splitStart[t];
                var count = splitStart[t + 1] - first;
                var node = 0;
                while (node < count)
                {
                    ref readonly var split = ref splits[first + node];
                    node = features[split.FeatureA] - features[split.FeatureB] > split.Threshold ? 2 * node + 1 : 2 * node + 2;
                }
                var leaf = leafStart[t] + node - count;
                Add(shape, leaves.AsSpan(leaf * shapeLength, shapeLength));
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static void Add(Span<float> into, ReadOnlySpan<float> step)
        {
            var i = 0;
            if (Vector.IsHardwareAccelerated)
            {
                var target = MemoryMarshal.Cast<float, Vector<float>>(into);
                var source = MemoryMarshal.Cast<float, Vector<float>>(step);
                for (var k = 0; k < target.Length; k++) target[k] += source[k];
                i = target.Length * Vector<float>.Count;
            }
            for (; i < into.Length; i++) into[i] += step[i];
        }

        /// <summary>
        /// The box's unit square onto pixels: the least-squares similarity (uniform scale, rotation, shift) taking the
        /// corners (0,0), (1,0), (1,1) onto the box's top-left, top-right and bottom-right pixels (the last pixel column
        /// is Left + Width - 1). For a square box that is x = Left + u·(Width - 1), y = Top + v·(Height - 1); a box that
        /// is not square gets scale (W + H) / 2 and a slight turn, which is what the model was trained with.
        /// Kept in doubles: features are rounded to pixels, and float error flips some of them.
        /// </summary>
        readonly struct BoxMap
        {
            public BoxMap(FaceBox box)
            {
                var w = box.Width - 1d;
                var h = box.Height - 1d;
                // Closed form of the fit for these three corner pairs: [a -b; b a] · (u, v) + (x0, y0).
                _a = (w + h) / 2;
                _b = (h - w) / 4;
                // Through the centroids: (2/3, 1/3) maps to (Left + 2w/3, Top + h/3).
                _x0 = box.Left + 2 * w / 3 - (_a * 2 / 3 - _b / 3);
                _y0 = box.Top + h / 3 - (_b * 2 / 3 + _a / 3);
            }

            /// <summary>
            /// A square of side S turned by θ about its centre: (0.5, 0.5) lands where it does for the upright square,
            /// the corners turn about it, scale S − 1 as above.
            /// </summary>
            public BoxMap(FaceRegion region)
            {
                var scale = region.Size - 1d;
                var (sin, cos) = Math.SinCos((double)region.Angle);
                _a = scale * cos;
                _b = scale * sin;
                var cx = region.Centre.X - 0.5 * region.Size + 0.5 * scale;
                var cy = region.Centre.Y - 0.5 * region.Size + 0.5 * scale;
                _x0 = cx - 0.5 * (_a - _b);
                _y0 = cy - 0.5 * (_b + _a);
            }

            readonly double _a, _b, _x0, _y0;

            public double X(double u, double v) => _x0 + _a * u - _b * v;
            public double Y(double u, double v) => _y0 + _b * u + _a * v;

            public Vector2 ToPixels(Vector2 p) => new Vector2((float)X(p.X, p.Y), (float)Y(p.X, p.Y));
        }
    }
}
