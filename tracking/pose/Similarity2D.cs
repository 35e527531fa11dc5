using System;
using System.Numerics;

namespace Tracking.Pose
{
    /// <summary>A rotation, uniform scale and shift of the plane: p ↦ [a −b; b a]·p + t.</summary>
    public readonly struct Similarity2D
    {
        public Similarity2D(float a, float b, Vector2 shift)
        {
            A = a;
            B = b;
            Shift = shift;
        }

        public float A { get; }
        public float B { get; }
        public Vector2 Shift { get; }
        public Vector2 Apply(Vector2 p) => new Vector2(A * p.X - B * p.Y, B * p.X + A * p.Y) + Shift;

        /// <summary>Least-squares fit taking <paramref name="from"/>[i] onto the XY of <paramref name="to"/>[i] for i in [first, end).</summary>
        public static Similarity2D Fit(Vector2[] from, Vector3[] to, int first, int end)
        {
            var n = end - first;
            if (n < 2) throw new ArgumentException("A similarity needs two points.");
            Vector2 mf = default, mt = default;
            for (var i = first; i < end; i++)
            {
                mf += from[i];
                mt += new Vector2(to[i].X, to[i].Y);
            }
            mf /= n;
            mt /= n;
            double sxx = 0, sa = 0, sb = 0;
            for (var i = first; i < end; i++)
            {
                var f = from[i] - mf;
                var t = new Vector2(to[i].X, to[i].Y) - mt;
                sxx += f.X * f.X + f.Y * f.Y;
                sa += f.X * t.X + f.Y * t.Y;
                sb += f.X * t.Y - f.Y * t.X;
            }
            if (sxx <= 0) throw new ArgumentException("The points all coincide.");
            var a = (float)(sa / sxx);
            var b = (float)(sb / sxx);
            var shift = mt - new Vector2(a * mf.X - b * mf.Y, b * mf.X + a * mf.Y);
            return new Similarity2D(a, b, shift);
        }
    }
}
