/*
 * Rasterizes meshes into float colour and depth buffers and reduces the result to bytes. The
 * caller sets View, Scale and Centre, then calls Draw per mesh, which projects the vertices, tests
 * depth per pixel, and colours through Sample, Shade and Blend; Downsample comes last. Pixels and
 * Depth persist between calls, so draw order matters: transparent meshes test depth but do not
 * write it, so they belong after the opaque ones, farthest first. Sample, Shade and Downsample
 * deal in straight alpha, and only Pixels is premultiplied.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>
    /// A small software renderer for pictures of masks: orthographic view, depth buffer, Lit
    /// shading with a highlight, textures, transparent passes. Colours are kept premultiplied;
    /// nearer means larger depth.
    /// </summary>
    public sealed class SoftRaster
    {
        /// <summary>
        /// Direction towards the light in view space, so it stays at the viewer's upper left
        /// however the mask is turned.
        /// </summary>
        public static readonly Vector3 LIGHT = Vector3.Normalize(new Vector3(-0.35f, 0.55f, 0.75f));
        const float AMBIENT = 0.42f;

        public SoftRaster(int width, int height)
        {
            Width = width;
            Height = height;
            Pixels = new float[width * height * 4];
            Depth = new float[width * height];
            // Every finite depth is larger than this, so the first surface at a pixel passes the
            // test.
            Array.Fill(Depth, float.NegativeInfinity);
        }

        public int Width { get; }
        public int Height { get; }
        public float[] Pixels { get; }
        public float[] Depth { get; }

        /// <summary>World to view: view x to the right, y up, z towards the viewer.</summary>
        public Matrix4x4 View { get; set; } = Matrix4x4.Identity;

        /// <summary>Pixels per metre, and the pixel the view's origin lands on.</summary>
        public float Scale { get; set; } = 1000f;
        public Vector2 Centre { get; set; }

        /// <summary>
        /// Pixel rows grow downwards while view y grows upwards, hence the minus. At Scale 1000, a
        /// point 0.01 higher lands 10 rows nearer the top.
        /// </summary>
        public Vector2 ToPixel(Vector3 view) => new Vector2(Centre.X + view.X * Scale, Centre.Y - view.Y * Scale);

        /// <summary>View metres of the centre of pixel (x, y).</summary>
        public Vector2 ToView(int x, int y) => new Vector2((x + 0.5f - Centre.X) / Scale, (Centre.Y - y - 0.5f) / Scale);

        /// <summary>Lays a colour over pixel i.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Blend(int i, Color c, float alpha)
        {
            // The incoming colour is straight and is multiplied by alpha here; what is already
            // stored is premultiplied and is only scaled by the rest. White at 0.5 over opaque
            // black gives 0.5 in each colour and alpha 1.
            var a = Math.Clamp(alpha, 0f, 1f);
            var k = 1f - a;
            var p = Pixels;
            var o = i * 4;
            p[o] = c.R * a + p[o] * k;
            p[o + 1] = c.G * a + p[o + 1] * k;
            p[o + 2] = c.B * a + p[o + 2] * k;
            p[o + 3] = a + p[o + 3] * k;
        }

        /// <summary>Draws one mesh; a depth-only material only writes depth.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Draw(Mesh mesh, Matrix4x4 world, Material material, float depthBias = 0f)
        {
            if (mesh == null || material == null) return;
            var vertices = mesh.Vertices;
            var triangles = mesh.Triangles;
            // Normals or UVs whose count differs from the vertices are ignored: the surface then
            // faces the viewer, or goes untextured.
            var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : null;
            var uvs = mesh.UV.Length == vertices.Length ? mesh.UV : null;
            // Vectors are rows here, so world is applied first and View second.
            var toView = world * View;
            Matrix4x4.Invert(toView, out var inverse);
            // The inverse transpose keeps normals perpendicular to their surface under uneven
            // scaling, where toView itself would tilt them.
            var normalMatrix = Matrix4x4.Transpose(inverse);

            var screen = new Vector3[vertices.Length];
            var viewNormals = new Vector3[vertices.Length];
            for (var i = 0; i < vertices.Length; i++)
            {
                var v = Vector3.Transform(vertices[i], toView);
                var px = ToPixel(v);
                screen[i] = new Vector3(px, v.Z);
                viewNormals[i] = normals != null ? MeshBuilder.SafeNormalize(Vector3.TransformNormal(normals[i], normalMatrix), Vector3.UnitZ) : Vector3.UnitZ;
            }

            var depthOnly = material.Shader == ShaderKind.DepthOnly;
            var lit = material.Shader == ShaderKind.Lit;
            var transparent = material.Transparent;
            var texture = material.Texture;
            var baseColor = material.Color;
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                int ia = triangles[t], ib = triangles[t + 1], ic = triangles[t + 2];
                // The cast turns a negative index into a huge one, so one comparison rejects both
                // ends and the bad triangle is skipped.
                if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length) continue;
                var a = screen[ia];
                var b = screen[ib];
                var c = screen[ic];
                // Twice the signed area. Its sign depends on the winding, and dividing the weights
                // by it cancels that, so both sides of a triangle are drawn.
                var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (MathF.Abs(area) < 1e-9f) continue;
                // The box is clipped to the picture, which keeps k within the buffers for
                // triangles partly or wholly outside.
                var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
                var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
                var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
                var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
                var inv = 1f / area;
                for (var y = y0; y <= y1; y++)
                    for (var x = x0; x <= x1; x++)
                    {
                        var px = x + 0.5f;
                        var py = y + 0.5f;
                        // Barycentric weights at the pixel's centre. For a (0,0), b (4,0), c (0,4)
                        // the area is 16, and pixel (0,0) gives w0 = (12.25 - 0.25) / 16 = 0.75
                        // and w1 = w2 = 0.125. Being orthographic, the view needs no perspective
                        // correction of them.
                        var w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                        var w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                        var w2 = 1f - w0 - w1;
                        if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                        var z = w0 * a.Z + w1 * b.Z + w2 * c.Z + depthBias;
                        var k = y * Width + x;
                        // On equal depth the earlier surface stays. A positive depthBias brings a
                        // mesh nearer, letting it win over a coplanar one.
                        if (z <= Depth[k]) continue;
                        if (depthOnly)
                        {
                            Depth[k] = z;
                            continue;
                        }
                        var color = baseColor;
                        if (texture != null && uvs != null)
                            color = color * Sample(texture, uvs[ia] * w0 + uvs[ib] * w1 + uvs[ic] * w2);
                        if (lit)
                        {
                            var n = viewNormals[ia] * w0 + viewNormals[ib] * w1 + viewNormals[ic] * w2;
                            n = MeshBuilder.SafeNormalize(n, Vector3.UnitZ);
                            // A surface seen from behind is lit as if it faced the viewer.
                            if (n.Z < 0) n = -n;
                            color = Shade(color, n);
                        }
                        if (transparent) Blend(k, color, color.A);
                        else
                        {
                            // Alpha 1 replaces the pixel outright, so an opaque material ignores
                            // its colour's and texture's alpha.
                            Blend(k, color, 1f);
                            Depth[k] = z;
                        }
                    }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Color Shade(Color c, Vector3 n)
        {
            // Expects a unit normal in view space. Facing the viewer, diffuse is about 0.75 and k
            // = 0.42 + 0.58 * 0.75, about 0.86; turned from the light, k is AMBIENT alone. The
            // highlight is added after the colour is scaled, so it is white, and alpha passes
            // through.
            var diffuse = MathF.Max(0f, Vector3.Dot(n, LIGHT));
            var half = Vector3.Normalize(LIGHT + Vector3.UnitZ);
            var specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 28f) * 0.32f;
            var k = AMBIENT + (1f - AMBIENT) * diffuse;
            return new Color(MathF.Min(1f, c.R * k + specular), MathF.Min(1f, c.G * k + specular), MathF.Min(1f, c.B * k + specular), c.A);
        }

        /// <summary>Bilinear sample at a texture coordinate (v = 0 at the bottom row), clamped at the edges.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static Color Sample(Texture2D texture, Vector2 uv)
        {
            var w = texture.Width;
            var h = texture.Height;
            // Texel centres lie at half units. In a texture 2 wide, u = 0.5 gives fx = 0.5, an
            // even mix of both texels; u = 0 gives -0.5, so x0 is -1 and both taps clamp to texel
            // 0. Floor is needed there, since a plain cast would round towards zero.
            var fx = Math.Clamp(uv.X, 0f, 1f) * w - 0.5f;
            var fy = (1f - Math.Clamp(uv.Y, 0f, 1f)) * h - 0.5f;
            var x0 = (int)MathF.Floor(fx);
            var y0 = (int)MathF.Floor(fy);
            var tx = fx - x0;
            var ty = fy - y0;
            var p = texture.Pixels;
            float r = 0, g = 0, b = 0, a = 0;
            for (var j = 0; j < 2; j++)
                for (var i = 0; i < 2; i++)
                {
                    var sx = Math.Clamp(x0 + i, 0, w - 1);
                    var sy = Math.Clamp(y0 + j, 0, h - 1);
                    var weight = (i == 0 ? 1 - tx : tx) * (j == 0 ? 1 - ty : ty);
                    var o = (sy * w + sx) * 4;
                    // Premultiplied while filtering, so clear texels do not tint the edge.
                    var al = p[o + 3] / 255f * weight;
                    r += p[o] / 255f * al;
                    g += p[o + 1] / 255f * al;
                    b += p[o + 2] / 255f * al;
                    a += al;
                }
            // Dividing by the summed alpha returns to straight colour; the threshold avoids
            // dividing by zero on clear areas.
            return a <= 1e-6f ? Color.Clear : new Color(r / a, g / a, b / a, a);
        }

        /// <summary>The picture scaled down by <paramref name="factor"/> (box filter), as straight RGBA bytes.</summary>
        public byte[] Downsample(int factor, out int width, out int height)
        {
            // The factor must be at least 1. Leftover columns and rows are dropped: 130 wide at
            // factor 4 gives 32, without the last two.
            width = Width / factor;
            height = Height / factor;
            var bytes = new byte[width * height * 4];
            var n = factor * factor;
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    for (var j = 0; j < factor; j++)
                        for (var i = 0; i < factor; i++)
                        {
                            var o = ((y * factor + j) * Width + x * factor + i) * 4;
                            r += Pixels[o];
                            g += Pixels[o + 1];
                            b += Pixels[o + 2];
                            a += Pixels[o + 3];
                        }
                    var d = (y * width + x) * 4;
                    // An empty block keeps the array's zeros, transparent black.
                    if (a <= 1e-6f) continue;
                    // Colour is divided by the summed alpha, but alpha by the pixel count. One
                    // opaque red pixel among four gives red 255 and alpha 64, so edges fade
                    // without darkening.
                    bytes[d] = ToByte(r / a);
                    bytes[d + 1] = ToByte(g / a);
                    bytes[d + 2] = ToByte(b / a);
                    bytes[d + 3] = ToByte(a / n);
                }
            return bytes;
        }

        /// <summary>
        /// Adding 0.5 before the cast rounds to nearest: 63.75 becomes 64.
        /// </summary>
        static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    }
}
