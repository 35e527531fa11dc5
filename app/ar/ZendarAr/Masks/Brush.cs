/*
 * Answers what colour a fill has at a given point. Callers get a brush from the static factories
 * or by passing a plain Color, and the canvas side only needs At. The implementations are private
 * nested classes, so those entry points are how outside code obtains them. Each built-in one
 * stores its settings in readonly fields when constructed, and At works only from those fields and
 * the point, while Custom hands the point to the caller's delegate.
 */
using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Render;

namespace ZendarAr.Masks
{
    /// <summary>The colour a shape is filled with, by place (straight alpha).</summary>
    public abstract class Brush
    {
        public abstract Color At(Vector2 p);

        /// <summary>
        /// Lets a Fill that expects a Brush take a Color directly, with the same colour everywhere.
        /// </summary>
        public static implicit operator Brush(Color c) => new Solid(c);

        public static Brush Of(Func<Vector2, Color> paint) => new Custom(paint);

        /// <summary>A linear gradient from <paramref name="from"/> at point <paramref name="a"/> to <paramref name="to"/> at point <paramref name="b"/>.</summary>
        public static Brush Linear(Vector2 a, Vector2 b, Color from, Color to) => new LinearGradient(a, b, from, to);

        /// <summary><paramref name="color"/> strongest at <paramref name="centre"/>, fading out towards the given radii.</summary>
        public static Brush Radial(Vector2 centre, Vector2 radii, Color color, float strength, float core = 0.1f) => new RadialFade(centre, radii, color, strength, core);

        /// <summary>
        /// A glittering colour: <paramref name="baseColor"/> with fine specks that catch the light
        /// in <paramref name="sparkle"/>.
        /// </summary>
        public static Brush Glitter(Color baseColor, Color sparkle, int seed, float grain = 0.9f, float density = 0.22f) =>
            new GlitterBrush(baseColor, sparkle, seed, grain, density);

        sealed class Solid : Brush
        {
            readonly Color _c;
            public Solid(Color c) => _c = c;
            public override Color At(Vector2 p) => _c;
        }

        sealed class Custom : Brush
        {
            readonly Func<Vector2, Color> _paint;
            public Custom(Func<Vector2, Color> paint) => _paint = paint;
            public override Color At(Vector2 p) => _paint(p);
        }

        sealed class LinearGradient : Brush
        {
            readonly Vector2 _a, _ab;
            readonly float _len2;
            readonly Color _from, _to;

            public LinearGradient(Vector2 a, Vector2 b, Color from, Color to)
            {
                _a = a;
                _ab = b - a;
                // The floor keeps the division in At finite when both points coincide; the dot
                // product is then 0 and the whole fill takes the from colour.
                _len2 = MathF.Max(_ab.LengthSquared(), 1e-6f);
                _from = from;
                _to = to;
            }

            /// <summary>
            /// Projects the point onto the line from a to b, so only the position along it counts.
            /// With a (0, 0) and b (0, 10), the point (7, 5) gives 50 / 100 = 0.5, an even mix;
            /// points beyond either end keep the end colour.
            /// </summary>
            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override Color At(Vector2 p) => Color.Lerp(_from, _to, Math.Clamp(Vector2.Dot(p - _a, _ab) / _len2, 0f, 1f));
        }

        sealed class RadialFade : Brush
        {
            readonly Vector2 _centre, _radii;
            readonly Color _color;
            readonly float _strength, _core;

            public RadialFade(Vector2 centre, Vector2 radii, Color color, float strength, float core)
            {
                _centre = centre;
                _radii = radii;
                _color = color;
                _strength = strength;
                _core = core;
            }

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override Color At(Vector2 p)
            {
                // Distance measured in radii: 1 lies on the edge of the ellipse, whatever its
                // proportions. Both radii must be non-zero.
                var d = ((p - _centre) / _radii).Length();
                return _color.WithAlpha(_color.A * _strength * (1f - Noise.SmoothStep(_core, 1f, d)));
            }
        }

        sealed class GlitterBrush : Brush
        {
            readonly Color _base, _sparkle;
            readonly int _seed;
            readonly float _grain, _density;

            public GlitterBrush(Color baseColor, Color sparkle, int seed, float grain, float density)
            {
                _base = baseColor;
                _sparkle = sparkle;
                _seed = seed;
                _grain = grain;
                _density = density;
            }

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public override Color At(Vector2 p)
            {
                // Floor rather than a bare cast, which would round towards zero and merge the
                // cells on both sides of the axis: at grain 0.9, -0.5 falls in cell -1 and 0.5 in
                // cell 0.
                var cx = (int)MathF.Floor(p.X / _grain);
                var cy = (int)MathF.Floor(p.Y / _grain);
                var h = Noise.Hash(cx, cy, _seed);
                var shimmer = Noise.Value(p * 0.35f, _seed + 3);
                var c = Color.Lerp(_base, _base * 1.25f, shimmer);
                // The cell's hash picks its look, so a speck is uniform across its cell. The
                // density test comes first, so a density above 0.93 leaves no white specks.
                if (h < _density) c = Color.Lerp(c, _sparkle, 0.45f + 0.55f * Noise.Hash(cx, cy, _seed + 11));
                else if (h > 0.93f) c = Color.Lerp(c, Color.White, 0.8f);
                // The mixes above can shift the alpha, so the base's own is put back and
                // translucent glitter stays evenly see-through.
                return c.WithAlpha(_base.A);
            }
        }
    }
}
