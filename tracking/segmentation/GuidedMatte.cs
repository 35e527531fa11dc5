using System;
using System.Numerics;

namespace Tracking.Segmentation
{
    /// <summary>
    /// Fits the person mask to the picture's own edges: the guided filter (He, Sun, Tang 2010) with the colour picture
    /// as the guide. About every place the mask is taken as a linear function of the colour there,
    /// <c>q = A · rgb + B</c>, fitted over a square of radius <see cref="Radius"/>; where the colours inside the square
    /// differ (an outline: hair against a wall) the mask follows them, where they do not (a plain cheek, a plain
    /// wall) it stays the smooth mask it was. The coefficients are worked out on a small copy of the picture and
    /// vary slowly, so whoever draws the picture applies them to its own full-size pixels (bilinear between the
    /// coefficients' places): the outline is then as sharp as the picture.
    /// </summary>
    public sealed class GuidedMatte
    {
        /// <summary>Radius of the square in pixels of the small picture.</summary>
        public int Radius { get; set; } = 4;

        /// <summary>How much colour variance a square needs before the mask follows its colours (0..1 colour units, squared).</summary>
        public float Epsilon { get; set; } = 0.002f;

        readonly BoxMean _box = new BoxMean();
        float[] _planes = Array.Empty<float>();

        /// <summary>
        /// The coefficients for <paramref name="mask"/> on <paramref name="picture"/> (three planes, red, green, blue,
        /// 0..1), both <paramref name="width"/> × <paramref name="height"/>: four values per place (A red, A green,
        /// A blue, B) into <paramref name="coefficients"/>, rows top to bottom.
        /// </summary>
        public void Fit(float[] picture, float[] mask, int width, int height, float[] coefficients)
        {
            var n = width * height;
            if (picture.Length < 3 * n || mask.Length < n || coefficients.Length < 4 * n) throw new ArgumentException("The planes are smaller than their size says.");
            // Means of: r g b p, rr rg rb gg gb bb, rp gp bp (13 planes); then of a_r a_g a_b b (4, over the first 4).
            const int PLANES = 13;
            if (_planes.Length < PLANES * n) _planes = new float[PLANES * n];
            var planes = _planes;
            Products(picture, mask, planes, n);
            for (var k = 0; k < PLANES; k++)
            {
                var plane = planes.AsSpan(k * n, n);
                _box.Mean(plane, plane, width, height, Radius);
            }
            Solve(planes, n, Epsilon);
            for (var k = 0; k < 4; k++)
            {
                var plane = planes.AsSpan(k * n, n);
                _box.Mean(plane, plane, width, height, Radius);
            }
            for (var i = 0; i < n; i++)
            {
                coefficients[4 * i] = planes[i];
                coefficients[4 * i + 1] = planes[n + i];
                coefficients[4 * i + 2] = planes[2 * n + i];
                coefficients[4 * i + 3] = planes[3 * n + i];
            }
        }

        // The planes whose means the filter needs, 8 (or so) places at a time.
        static void Products(float[] picture, float[] mask, float[] planes, int n)
        {
            var w = Vector<float>.Count;
            var i = 0;
            for (; i + w <= n; i += w)
            {
                var r = new Vector<float>(picture, i);
                var g = new Vector<float>(picture, n + i);
                var b = new Vector<float>(picture, 2 * n + i);
                var p = new Vector<float>(mask, i);
                r.CopyTo(planes, i);
                g.CopyTo(planes, n + i);
                b.CopyTo(planes, 2 * n + i);
                p.CopyTo(planes, 3 * n + i);
                (r * r).CopyTo(planes, 4 * n + i);
                (r * g).CopyTo(planes, 5 * n + i);
                (r * b).CopyTo(planes, 6 * n + i);
                (g * g).CopyTo(planes, 7 * n + i);
                (g * b).CopyTo(planes, 8 * n + i);
                (b * b).CopyTo(planes, 9 * n + i);
                (r * p).CopyTo(planes, 10 * n + i);
                (g * p).CopyTo(planes, 11 * n + i);
                (b * p).CopyTo(planes, 12 * n + i);
            }
            for (; i < n; i++)
            {
                float r = picture[i], g = picture[n + i], b = picture[2 * n + i], p = mask[i];
                planes[i] = r;
                planes[n + i] = g;
                planes[2 * n + i] = b;
                planes[3 * n + i] = p;
                planes[4 * n + i] = r * r;
                planes[5 * n + i] = r * g;
                planes[6 * n + i] = r * b;
                planes[7 * n + i] = g * g;
                planes[8 * n + i] = g * b;
                planes[9 * n + i] = b * b;
                planes[10 * n + i] = r * p;
                planes[11 * n + i] = g * p;
                planes[12 * n + i] = b * p;
            }
        }

        // Per place, from the means: A = (Σ + eps·I)⁻¹ c by the adjugate (Σ + eps·I is symmetric, positive definite) and
        // B = mean p − A · mean rgb, into the first four planes. All places at once, a vector of them at a time.
        static void Solve(float[] planes, int n, float epsilon)
        {
            var w = Vector<float>.Count;
            var eps = new Vector<float>(epsilon);
            var tiny = new Vector<float>(1e-12f);
            var i = 0;
            for (; i + w <= n; i += w)
            {
                var mr = new Vector<float>(planes, i);
                var mg = new Vector<float>(planes, n + i);
                var mb = new Vector<float>(planes, 2 * n + i);
                var mp = new Vector<float>(planes, 3 * n + i);
                var srr = new Vector<float>(planes, 4 * n + i) - mr * mr + eps;
                var srg = new Vector<float>(planes, 5 * n + i) - mr * mg;
                var srb = new Vector<float>(planes, 6 * n + i) - mr * mb;
                var sgg = new Vector<float>(planes, 7 * n + i) - mg * mg + eps;
                var sgb = new Vector<float>(planes, 8 * n + i) - mg * mb;
                var sbb = new Vector<float>(planes, 9 * n + i) - mb * mb + eps;
                var cr = new Vector<float>(planes, 10 * n + i) - mr * mp;
                var cg = new Vector<float>(planes, 11 * n + i) - mg * mp;
                var cb = new Vector<float>(planes, 12 * n + i) - mb * mp;
                var i00 = sgg * sbb - sgb * sgb;
                var i01 = srb * sgb - srg * sbb;
                var i02 = srg * sgb - srb * sgg;
                var i11 = srr * sbb - srb * srb;
                var i12 = srb * srg - srr * sgb;
                var i22 = srr * sgg - srg * srg;
                var det = srr * i00 + srg * i01 + srb * i02;
                var inv = Vector.ConditionalSelect(Vector.GreaterThan(det, tiny), Vector<float>.One / det, Vector<float>.Zero);
                var ar = (i00 * cr + i01 * cg + i02 * cb) * inv;
                var ag = (i01 * cr + i11 * cg + i12 * cb) * inv;
                var ab = (i02 * cr + i12 * cg + i22 * cb) * inv;
                ar.CopyTo(planes, i);
                ag.CopyTo(planes, n + i);
                ab.CopyTo(planes, 2 * n + i);
                (mp - ar * mr - ag * mg - ab * mb).CopyTo(planes, 3 * n + i);
            }
            for (; i < n; i++)
            {
                float mr = planes[i], mg = planes[n + i], mb = planes[2 * n + i], mp = planes[3 * n + i];
                var srr = planes[4 * n + i] - mr * mr + epsilon;
                var srg = planes[5 * n + i] - mr * mg;
                var srb = planes[6 * n + i] - mr * mb;
                var sgg = planes[7 * n + i] - mg * mg + epsilon;
                var sgb = planes[8 * n + i] - mg * mb;
                var sbb = planes[9 * n + i] - mb * mb + epsilon;
                var cr = planes[10 * n + i] - mr * mp;
                var cg = planes[11 * n + i] - mg * mp;
                var cb = planes[12 * n + i] - mb * mp;
                var i00 = sgg * sbb - sgb * sgb;
                var i01 = srb * sgb - srg * sbb;
                var i02 = srg * sgb - srb * sgg;
                var i11 = srr * sbb - srb * srb;
                var i12 = srb * srg - srr * sgb;
                var i22 = srr * sgg - srg * srg;
                var det = srr * i00 + srg * i01 + srb * i02;
                var inv = det > 1e-12f ? 1f / det : 0f;
                var ar = (i00 * cr + i01 * cg + i02 * cb) * inv;
                var ag = (i01 * cr + i11 * cg + i12 * cb) * inv;
                var ab = (i02 * cr + i12 * cg + i22 * cb) * inv;
                planes[i] = ar;
                planes[n + i] = ag;
                planes[2 * n + i] = ab;
                planes[3 * n + i] = mp - ar * mr - ag * mg - ab * mb;
            }
        }

        /// <summary>The mask at a colour, from the coefficients at its place (what the drawing does per pixel), clamped to 0..1.</summary>
        public static float Apply(ReadOnlySpan<float> at, float r, float g, float b) =>
            Math.Clamp(at[0] * r + at[1] * g + at[2] * b + at[3], 0f, 1f);
    }
}
