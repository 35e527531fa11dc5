using System;
using System.Numerics;

namespace Platform.AR.Synthetic
{
    /// <summary>
    /// The room behind the people, seen from the fixed camera: worked out once per picture size by
    /// casting a ray through every pixel, and kept as two layers: what the room's own light lights
    /// (albedo times irradiance, scaled by the room light each frame) and what glows by itself
    /// (the daylight in the window). Each frame only mixes the two through lookup tables.
    /// </summary>
    internal sealed class RoomBackdrop
    {
        // Camera-space room: the camera 1.25 m above the floor looking at the back wall.
        const float BACK_WALL = 3.3f;
        const float RIGHT_WALL = 0.82f;
        const float FLOOR = -1.25f;
        const float CEILING = 1.45f;
        // The lit layer keeps values up to 2 (a lamp shade is brighter than white paper).
        const float LIT_SCALE = 127.5f;

        static readonly Vector3 LAMP = new Vector3(0.56f, 0.22f, 3.0f);

        readonly byte[] _lit;
        readonly byte[] _glow;
        readonly int[] _lutR = new int[256], _lutG = new int[256], _lutB = new int[256], _lutGlow = new int[256];

        public RoomBackdrop(CameraProjection projection)
        {
            Width = projection.Width;
            Height = projection.Height;
            _lit = new byte[Width * Height * 3];
            _glow = new byte[Width * Height * 3];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var ray = projection.RayThrough(x + 0.5f, y + 0.5f);
                    Trace(ray, out var lit, out var glow);
                    var u = (x + 0.5f) / Width - 0.5f;
                    var v = (y + 0.5f) / Height - 0.5f;
                    var vignette = 1f - 0.55f * (u * u + v * v);
                    var i = (y * Width + x) * 3;
                    Store(_lit, i, lit * vignette * LIT_SCALE);
                    Store(_glow, i, glow * vignette * 255f);
                }
            }
        }

        public int Width { get; }
        public int Height { get; }

        static void Store(byte[] into, int i, Vector3 v)
        {
            into[i] = (byte)Math.Clamp((int)(v.X + 0.5f), 0, 255);
            into[i + 1] = (byte)Math.Clamp((int)(v.Y + 0.5f), 0, 255);
            into[i + 2] = (byte)Math.Clamp((int)(v.Z + 0.5f), 0, 255);
        }

        /// <summary>Writes the room under <paramref name="light"/> into an RGBA picture of this size.</summary>
        public void Composite(RoomLight light, byte[] rgba)
        {
            var radiance = light.Radiance * (255f / LIT_SCALE);
            var glow = 0.85f + 0.15f * light.Intensity;
            for (var v = 0; v < 256; v++)
            {
                _lutR[v] = (int)(v * radiance.X);
                _lutG[v] = (int)(v * radiance.Y);
                _lutB[v] = (int)(v * radiance.Z);
                _lutGlow[v] = (int)(v * glow);
            }
            var lit = _lit;
            var gl = _glow;
            var n = Width * Height;
            for (int p = 0, i = 0, o = 0; p < n; p++, i += 3, o += 4)
            {
                var r = _lutR[lit[i]] + _lutGlow[gl[i]];
                var g = _lutG[lit[i + 1]] + _lutGlow[gl[i + 1]];
                var b = _lutB[lit[i + 2]] + _lutGlow[gl[i + 2]];
                rgba[o] = (byte)(r > 255 ? 255 : r);
                rgba[o + 1] = (byte)(g > 255 ? 255 : g);
                rgba[o + 2] = (byte)(b > 255 ? 255 : b);
                rgba[o + 3] = 255;
            }
        }

        static float Hash(float x, float y)
        {
            var h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.5453f;
            return h - MathF.Floor(h);
        }

        /// <summary>What the ray from the camera meets: the lit colour (albedo × irradiance) and the glow.</summary>
        static void Trace(Vector3 ray, out Vector3 lit, out Vector3 glow)
        {
            glow = Vector3.Zero;
            // Nearest of the back wall, the right wall, the floor and the ceiling.
            var t = BACK_WALL / ray.Z;
            var normal = new Vector3(0, 0, -1);
            var kind = 0;
            if (ray.X > 0 && RIGHT_WALL / ray.X < t) { t = RIGHT_WALL / ray.X; normal = new Vector3(-1, 0, 0); kind = 1; }
            if (ray.Y < 0 && FLOOR / ray.Y < t) { t = FLOOR / ray.Y; normal = new Vector3(0, 1, 0); kind = 2; }
            if (ray.Y > 0 && CEILING / ray.Y < t) { t = CEILING / ray.Y; normal = new Vector3(0, -1, 0); kind = 3; }
            var p = ray * t;

            var lamp = LampAlong(ray, t, out var lampLit, out var lampGlow);
            if (lamp)
            {
                lit = lampLit;
                glow = lampGlow;
                return;
            }

            Vector3 albedo;
            switch (kind)
            {
                case 2:
                {
                    // Floor boards running away from the camera.
                    var board = MathF.Floor(p.X / 0.16f);
                    var shade = 0.86f + 0.18f * Hash(board, 3f) + 0.05f * MathF.Sin(p.Z * 9f + board * 4f);
                    albedo = new Vector3(0.55f, 0.38f, 0.25f) * shade;
                    if (MathF.Abs(p.X / 0.16f - board) < 0.03f) albedo *= 0.7f;
                    break;
                }
                case 3:
                    albedo = new Vector3(0.86f, 0.85f, 0.82f);
                    break;
                default:
                {
                    var wallY = p.Y;
                    albedo = kind == 0 ? new Vector3(0.80f, 0.75f, 0.68f) : new Vector3(0.74f, 0.71f, 0.66f);
                    albedo *= 0.97f + 0.03f * Hash(MathF.Floor(p.X * 60f + p.Z * 60f), MathF.Floor(wallY * 60f));
                    if (wallY < FLOOR + 0.11f) albedo = new Vector3(0.90f, 0.89f, 0.86f);
                    if (kind == 0 && WallThings(p, ref albedo, ref glow))
                    {
                        lit = albedo * 0.95f;
                        return;
                    }
                    break;
                }
            }

            // Irradiance: the room's ambient, the lamp as a point light and its light spilling up and down from the shade.
            var toLamp = LAMP - p;
            var d2 = toLamp.LengthSquared();
            var cos = Math.Max(0f, Vector3.Dot(normal, toLamp / MathF.Sqrt(d2)));
            var irradiance = 0.52f + 0.45f * cos / (1f + 3.5f * d2);
            var vertical = MathF.Abs(toLamp.Y) / MathF.Sqrt(d2);
            if (kind != 2 && vertical > 0.72f) irradiance += 0.55f * FaceShape.SmoothStep(0.72f, 0.9f, vertical) / (1f + 2.5f * d2);
            // The corner and the ceiling get less.
            if (kind == 0) irradiance *= 0.9f + 0.1f * FaceShape.SmoothStep(RIGHT_WALL, RIGHT_WALL - 0.4f, p.X);
            if (kind == 3) irradiance *= 0.8f;
            lit = albedo * irradiance;

            // Daylight from the window on the wall round it.
            if (kind == 0)
            {
                var dx = Math.Max(0f, Math.Max(-0.95f - p.X, p.X + 0.3f));
                var dy = Math.Max(0f, Math.Max(-0.15f - p.Y, p.Y - 1.05f));
                glow += new Vector3(0.16f, 0.17f, 0.19f) * MathF.Exp(-(dx * dx + dy * dy) / 0.06f);
            }
        }

        /// <summary>The window, the picture and the clock on the back wall; true where one of them is.</summary>
        static bool WallThings(Vector3 p, ref Vector3 albedo, ref Vector3 glow)
        {
            // Window: frame, cross bars and the sky behind the glass.
            if (p.X > -0.98f && p.X < -0.27f && p.Y > -0.18f && p.Y < 1.08f)
            {
                var frame = p.X < -0.93f || p.X > -0.32f || p.Y < -0.13f || p.Y > 1.03f
                    || MathF.Abs(p.X + 0.625f) < 0.014f || MathF.Abs(p.Y - 0.45f) < 0.014f;
                if (frame)
                {
                    albedo = new Vector3(0.93f, 0.93f, 0.91f);
                    glow = new Vector3(0.05f);
                    return true;
                }
                var h = (p.Y + 0.13f) / 1.16f;
                var sky = Vector3.Lerp(new Vector3(0.80f, 0.86f, 0.92f), new Vector3(0.52f, 0.70f, 0.92f), h);
                // A hedge and a tree outside.
                var hedge = 0.18f + 0.04f * MathF.Sin(p.X * 31f) + 0.03f * MathF.Sin(p.X * 73f + 1f);
                var tree = new Vector2((p.X + 0.48f) / 0.17f, (p.Y - 0.42f) / 0.22f);
                var leaves = tree.LengthSquared() < 1f + 0.15f * MathF.Sin(MathF.Atan2(tree.Y, tree.X) * 7f);
                if (h < hedge) sky = new Vector3(0.28f, 0.42f, 0.24f) * (0.85f + 0.3f * Hash(MathF.Floor(p.X * 90f), MathF.Floor(p.Y * 90f)));
                else if (leaves) sky = new Vector3(0.33f, 0.50f, 0.28f) * (0.8f + 0.35f * Hash(MathF.Floor(p.X * 70f), MathF.Floor(p.Y * 70f)));
                else if (MathF.Abs(p.X + 0.48f) < 0.012f && p.Y < 0.3f && h >= hedge) sky = new Vector3(0.30f, 0.24f, 0.18f);
                albedo = Vector3.Zero;
                glow = sky;
                return true;
            }
            // A picture: dark frame round a painted landscape.
            if (p.X > -0.18f && p.X < 0.26f && p.Y > 0.98f && p.Y < 1.34f)
            {
                if (p.X < -0.15f || p.X > 0.23f || p.Y < 1.01f || p.Y > 1.31f)
                {
                    albedo = new Vector3(0.22f, 0.15f, 0.10f);
                    return true;
                }
                var k = (p.Y - 1.01f) / 0.3f;
                var hill = 0.35f + 0.12f * MathF.Sin(p.X * 14f + 1f);
                albedo = k < hill ? new Vector3(0.35f, 0.52f, 0.38f) : Vector3.Lerp(new Vector3(0.95f, 0.78f, 0.55f), new Vector3(0.55f, 0.68f, 0.85f), k);
                var sun = new Vector2(p.X - 0.12f, p.Y - 1.22f);
                if (sun.LengthSquared() < 0.0016f) albedo = new Vector3(0.98f, 0.88f, 0.55f);
                return true;
            }
            // A clock.
            var clock = new Vector2(p.X - 0.52f, p.Y - 1.12f);
            var r2 = clock.LengthSquared();
            if (r2 < 0.11f * 0.11f)
            {
                if (r2 > 0.095f * 0.095f) { albedo = new Vector3(0.15f, 0.15f, 0.17f); return true; }
                albedo = new Vector3(0.95f, 0.94f, 0.90f);
                var r = MathF.Sqrt(r2);
                var a = MathF.Atan2(clock.X, clock.Y);
                if (Hand(a, r, 0.9f, 0.055f, 0.006f) || Hand(a, r, 3.6f, 0.08f, 0.004f)) albedo = new Vector3(0.1f);
                return true;
            }
            return false;
        }

        static bool Hand(float angle, float r, float handAngle, float length, float width)
        {
            if (r > length) return false;
            var d = MathF.Abs(MathF.IEEERemainder(angle - handAngle, 2 * MathF.PI));
            return d * r < width && d < MathF.PI / 2;
        }

        /// <summary>The floor lamp (pole and shade); true when the ray meets it before distance <paramref name="limit"/>.</summary>
        static bool LampAlong(Vector3 ray, float limit, out Vector3 lit, out Vector3 glow)
        {
            lit = Vector3.Zero;
            glow = Vector3.Zero;
            // Where the ray crosses the plane through the lamp facing the camera is close enough for a flat lamp.
            var t = LAMP.Z / ray.Z;
            if (t > limit) return false;
            var p = ray * t;
            var dx = p.X - LAMP.X;
            const float SHADE_BOTTOM = 0.0f, SHADE_TOP = 0.36f;
            if (p.Y >= SHADE_BOTTOM && p.Y <= SHADE_TOP)
            {
                var k = (p.Y - SHADE_BOTTOM) / (SHADE_TOP - SHADE_BOTTOM);
                var half = 0.20f - 0.07f * k;
                if (MathF.Abs(dx) <= half)
                {
                    var across = dx / half;
                    // The shade glows, brightest in the middle, from the lamp's own (room) light.
                    lit = new Vector3(1.0f, 0.88f, 0.70f) * (1.25f + 0.55f * (1f - across * across)) * (0.9f + 0.1f * k);
                    return true;
                }
            }
            if (p.Y < SHADE_BOTTOM && p.Y > FLOOR && MathF.Abs(dx) < 0.012f)
            {
                lit = new Vector3(0.18f, 0.17f, 0.16f) * (1f + 0.6f * (1f - MathF.Abs(dx) / 0.012f));
                return true;
            }
            if (p.Y <= FLOOR + 0.03f && p.Y > FLOOR - 0.02f && MathF.Abs(dx) < 0.13f)
            {
                lit = new Vector3(0.15f, 0.15f, 0.15f);
                return true;
            }
            return false;
        }
    }
}
