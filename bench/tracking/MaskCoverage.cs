using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Tracking.Evaluation;

namespace Bench.Tracking
{
    /// <summary>
    /// Where a fitted canonical face lies on an annotated photo: the picture's pixels its triangles cover below the eye line
    /// and how many of them lie outside the annotated jaw and cheek line (what a full-face paint spills onto hair, neck and
    /// background), and how far its named vertices are from the annotated points they stand for, as a share of the eye
    /// distance.
    /// </summary>
    public static class MaskCoverage
    {
        public struct Tally
        {
            public int Faces;
            public long Painted, Outside;
            public double Error;

            public double OutsideShare => Painted > 0 ? (double)Outside / Painted : double.NaN;
            public double MeanError => Faces > 0 ? Error / Faces : double.NaN;
        }

        static readonly (int Vertex, int Point)[] NAMED =
        {
            (CanonicalFace.LEFT_EYE_OUTER, 36), (CanonicalFace.RIGHT_EYE_OUTER, 45), (CanonicalFace.LEFT_EYE_INNER, 39), (CanonicalFace.RIGHT_EYE_INNER, 42),
            (CanonicalFace.NOSE_TIP, 30), (CanonicalFace.LEFT_MOUTH_CORNER, 48), (CanonicalFace.RIGHT_MOUTH_CORNER, 54), (CanonicalFace.CHIN, 8),
        };

        /// <summary>Adds one face: its pose and fitted vertices against its annotation, in a picture of this size.</summary>
        public static void Add(ref Tally tally, LandmarkDataset.Face face, Vector3 position, Quaternion rotation, Vector3[] vertices, CameraProjection projection, int width, int height)
        {
            var shown = new Vector2[vertices.Length];
            for (var i = 0; i < vertices.Length; i++) shown[i] = projection.ToPixel(FaceSpace.ToCamera(position, rotation, vertices[i]));
            var truth = new Vector2[face.Points.Length];
            for (var k = 0; k < truth.Length; k++) truth[k] = face.Points[k] + new Vector2(0.5f);
            var eyes = Vector2.Distance(truth[36], truth[45]);
            var error = 0f;
            foreach (var (v, p) in NAMED) error += Vector2.Distance(shown[v], truth[p]);
            tally.Error += error / NAMED.Length / eyes;
            tally.Faces++;

            // The jaw and cheek line, closed along the eye line from its last point back to its first.
            var jaw = new Vector2[17];
            Array.Copy(truth, jaw, 17);
            var eyeLine = truth[45] - truth[36];
            var down = Vector2.Normalize(new Vector2(-eyeLine.Y, eyeLine.X));
            var eyeLevel = Vector2.Dot(0.5f * (truth[36] + truth[45]), down);
            var covered = new bool[width * height];
            var indices = CanonicalFace.Indices;
            for (var t = 0; t < indices.Length; t += 3) Fill(covered, width, height, shown[indices[t]], shown[indices[t + 1]], shown[indices[t + 2]]);
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    if (!covered[y * width + x]) continue;
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    if (Vector2.Dot(p, down) < eyeLevel) continue;
                    tally.Painted++;
                    if (!Inside(p, jaw)) tally.Outside++;
                }
        }

        static void Fill(bool[] covered, int width, int height, Vector2 a, Vector2 b, Vector2 c)
        {
            var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            var maxX = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            var maxY = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            var area = Cross(b - a, c - a);
            if (MathF.Abs(area) < 1e-6f) return;
            for (var y = minY; y <= maxY; y++)
                for (var x = minX; x <= maxX; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var w0 = Cross(b - a, p - a) / area;
                    var w1 = Cross(c - b, p - b) / area;
                    var w2 = Cross(a - c, p - c) / area;
                    if (w0 >= 0 && w1 >= 0 && w2 >= 0) covered[y * width + x] = true;
                }
        }

        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

        static bool Inside(Vector2 p, Vector2[] polygon)
        {
            var inside = false;
            for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            {
                var a = polygon[i];
                var b = polygon[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }
    }
}
