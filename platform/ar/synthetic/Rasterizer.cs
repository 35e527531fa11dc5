using System;
using System.Numerics;

namespace Platform.AR.Synthetic
{
    /// <summary>A vertex after projection: pixel position, 1/z for the depth test, and its lit colour (0..255).</summary>
    internal struct ScreenVertex
    {
        public float X, Y, InvZ;
        public float R, G, B;
        /// <summary>False when the point is at or behind the near plane.</summary>
        public bool Valid;
    }

    /// <summary>
    /// Triangles into an RGBA picture with a depth buffer of 1/z (larger is nearer), colours
    /// interpolated across each triangle. Pixels are sampled at their centres.
    /// </summary>
    internal sealed class Rasterizer
    {
        float[] _depth = Array.Empty<float>();
        byte[] _target;

        public int Width { get; private set; }
        public int Height { get; private set; }

        public void Begin(byte[] target, int width, int height)
        {
            if (target.Length < width * height * 4) throw new ArgumentException("The picture is smaller than its size.", nameof(target));
            _target = target;
            Width = width;
            Height = height;
            if (_depth.Length != width * height) _depth = new float[width * height];
            else Array.Clear(_depth);
        }

        /// <summary>Depth at a pixel as a distance along z; infinity where nothing was drawn.</summary>
        public float DepthAt(int x, int y)
        {
            var d = _depth[y * Width + x];
            return d > 0f ? 1f / d : float.PositiveInfinity;
        }

        /// <summary>
        /// Draws one triangle. Seen from the camera a front face runs clockwise on the picture
        /// (its signed area with y down is negative); with <paramref name="cull"/> back faces are skipped.
        /// </summary>
        public void Triangle(in ScreenVertex a, in ScreenVertex b, in ScreenVertex c, bool cull)
        {
            if (!a.Valid || !b.Valid || !c.Valid) return;
            var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (area < 0f) Fill(a, c, b, -area);
            else if (!cull && area > 0f) Fill(a, b, c, area);
        }

        // Here the triangle has positive area (a, b, c counter-clockwise on the picture with y down).
        void Fill(in ScreenVertex a, in ScreenVertex b, in ScreenVertex c, float area)
        {
            if (area < 1e-6f) return;
            var minX = Math.Max(0, (int)MathF.Floor(Math.Min(a.X, Math.Min(b.X, c.X))));
            var maxX = Math.Min(Width - 1, (int)MathF.Ceiling(Math.Max(a.X, Math.Max(b.X, c.X))));
            var minY = Math.Max(0, (int)MathF.Floor(Math.Min(a.Y, Math.Min(b.Y, c.Y))));
            var maxY = Math.Min(Height - 1, (int)MathF.Ceiling(Math.Max(a.Y, Math.Max(b.Y, c.Y))));
            if (minX > maxX || minY > maxY) return;

            var inv = 1f / area;
            // Edge functions: wA is the weight of a (opposite edge b-c), and so on; each steps linearly in x and y.
            float aStepX = (b.Y - c.Y) * inv, aStepY = (c.X - b.X) * inv;
            float bStepX = (c.Y - a.Y) * inv, bStepY = (a.X - c.X) * inv;
            float cStepX = (a.Y - b.Y) * inv, cStepY = (b.X - a.X) * inv;
            var px = minX + 0.5f;
            var py = minY + 0.5f;
            var wA0 = ((c.X - b.X) * (py - b.Y) - (c.Y - b.Y) * (px - b.X)) * inv;
            var wB0 = ((a.X - c.X) * (py - c.Y) - (a.Y - c.Y) * (px - c.X)) * inv;
            var wC0 = ((b.X - a.X) * (py - a.Y) - (b.Y - a.Y) * (px - a.X)) * inv;

            // Depth and colour as planes over the picture.
            var zX = a.InvZ * aStepX + b.InvZ * bStepX + c.InvZ * cStepX;
            var rX = a.R * aStepX + b.R * bStepX + c.R * cStepX;
            var gX = a.G * aStepX + b.G * bStepX + c.G * cStepX;
            var bX = a.B * aStepX + b.B * bStepX + c.B * cStepX;

            var depth = _depth;
            var target = _target;
            var width = Width;
            const float EPS = -1e-5f;
            for (var y = minY; y <= maxY; y++)
            {
                var wA = wA0;
                var wB = wB0;
                var wC = wC0;
                // Skip to where the row enters the triangle.
                var x = minX;
                while (x <= maxX && (wA < EPS || wB < EPS || wC < EPS))
                {
                    wA += aStepX; wB += bStepX; wC += cStepX;
                    x++;
                }
                if (x <= maxX)
                {
                    var z = a.InvZ * wA + b.InvZ * wB + c.InvZ * wC;
                    var r = a.R * wA + b.R * wB + c.R * wC;
                    var g = a.G * wA + b.G * wB + c.G * wC;
                    var bl = a.B * wA + b.B * wB + c.B * wC;
                    var i = y * width + x;
                    for (; x <= maxX; x++, i++)
                    {
                        if (wA < EPS || wB < EPS || wC < EPS) break;
                        if (z > depth[i])
                        {
                            depth[i] = z;
                            var o = i * 4;
                            target[o] = ToByte(r);
                            target[o + 1] = ToByte(g);
                            target[o + 2] = ToByte(bl);
                            target[o + 3] = 255;
                        }
                        wA += aStepX; wB += bStepX; wC += cStepX;
                        z += zX; r += rX; g += gX; bl += bX;
                    }
                }
                wA0 += aStepY; wB0 += bStepY; wC0 += cStepY;
            }
        }

        byte[] _copy = Array.Empty<byte>();

        /// <summary>
        /// Softens the stair-steps along silhouettes (where the depth jumps between neighbours) by
        /// blending those pixels with their four neighbours, as a camera's optics would.
        /// </summary>
        public void SoftenEdges()
        {
            var n = Width * Height * 4;
            if (_copy.Length != n) _copy = new byte[n];
            Buffer.BlockCopy(_target, 0, _copy, 0, n);
            var depth = _depth;
            var src = _copy;
            var dst = _target;
            var w = Width;
            for (var y = 1; y < Height - 1; y++)
            {
                var i = y * w + 1;
                for (var x = 1; x < w - 1; x++, i++)
                {
                    var d = depth[i];
                    var l = depth[i - 1];
                    var r = depth[i + 1];
                    var u = depth[i - w];
                    var b = depth[i + w];
                    if (d == l && d == r && d == u && d == b) continue;
                    var lo = Math.Min(Math.Min(Math.Min(l, r), Math.Min(u, b)), d);
                    var hi = Math.Max(Math.Max(Math.Max(l, r), Math.Max(u, b)), d);
                    // 1/z jumps by more than a twentieth: an outline, not a slope of one surface.
                    if (hi <= 0f || hi - lo < 0.05f * hi) continue;
                    var o = i * 4;
                    for (var c = 0; c < 3; c++)
                        dst[o + c] = (byte)((4 * src[o + c] + src[o - 4 + c] + src[o + 4 + c] + src[o - w * 4 + c] + src[o + w * 4 + c] + 4) >> 3);
                }
            }
        }

        static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);
    }
}
