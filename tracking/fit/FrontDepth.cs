using System;
using System.Numerics;
using Platform.AR;

namespace Tracking.Fit
{
    /// <summary>
    /// The depth of the canonical face's front as seen from straight ahead, sampled on a grid over the face plane once:
    /// a vertex that the fit moves across the front takes the front's depth at its new place, so that it stays on the
    /// surface (in front of the head the mask's occluders stand for) instead of sinking into it or standing off it.
    /// </summary>
    internal sealed class FrontDepth
    {
        const float CELL = 0.001f;
        const float MIN_X = -0.1f, MIN_Y = -0.13f;
        const int COLUMNS = 201, ROWS = 261;

        readonly float[] _depth = new float[COLUMNS * ROWS];

        public static readonly FrontDepth Canonical = new FrontDepth(CanonicalFace.Vertices, CanonicalFace.Indices);

        FrontDepth(Vector3[] vertices, int[] indices)
        {
            Array.Fill(_depth, float.NegativeInfinity);
            for (var t = 0; t < indices.Length; t += 3)
            {
                Vector3 a = vertices[indices[t]], b = vertices[indices[t + 1]], c = vertices[indices[t + 2]];
                var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (MathF.Abs(area) < 1e-12f) continue;
                var x0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.X, MathF.Min(b.X, c.X)) - MIN_X) / CELL));
                var x1 = Math.Min(COLUMNS - 1, (int)MathF.Ceiling((MathF.Max(a.X, MathF.Max(b.X, c.X)) - MIN_X) / CELL));
                var y0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - MIN_Y) / CELL));
                var y1 = Math.Min(ROWS - 1, (int)MathF.Ceiling((MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - MIN_Y) / CELL));
                for (var row = y0; row <= y1; row++)
                    for (var column = x0; column <= x1; column++)
                    {
                        float px = MIN_X + column * CELL, py = MIN_Y + row * CELL;
                        var wa = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                        var wb = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                        var wc = 1f - wa - wb;
                        if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f) continue;
                        var z = wa * a.Z + wb * b.Z + wc * c.Z;
                        ref var cell = ref _depth[row * COLUMNS + column];
                        if (z > cell) cell = z;
                    }
            }
        }

        /// <summary>The front's depth at (x, y) of the face plane; false where the face does not cover it from the front.</summary>
        public bool TryAt(float x, float y, out float depth)
        {
            depth = 0f;
            var fx = (x - MIN_X) / CELL;
            var fy = (y - MIN_Y) / CELL;
            if (!(fx >= 0 && fy >= 0 && fx < COLUMNS - 1 && fy < ROWS - 1)) return false;
            var column = (int)fx;
            var row = (int)fy;
            var i = row * COLUMNS + column;
            float d00 = _depth[i], d10 = _depth[i + 1], d01 = _depth[i + COLUMNS], d11 = _depth[i + COLUMNS + 1];
            if (float.IsNegativeInfinity(d00) || float.IsNegativeInfinity(d10) || float.IsNegativeInfinity(d01) || float.IsNegativeInfinity(d11)) return false;
            var tx = fx - column;
            var ty = fy - row;
            depth = (d00 * (1 - tx) + d10 * tx) * (1 - ty) + (d01 * (1 - tx) + d11 * tx) * ty;
            return true;
        }
    }
}
