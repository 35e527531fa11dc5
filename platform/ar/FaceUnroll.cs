using System;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.AR
{
    /// <summary>
    /// The canonical face laid flat: its layout plane (metres), in which its texture is painted and
    /// its mesh is triangulated. A point of the face at height y and angle φ round the head core's
    /// cross-section there (x = HalfWidth(y)·sin φ) lies at (s, t) = (S(φ, y), T(y)): S is the
    /// distance round the cross-section from the middle of the face, T the distance down the middle
    /// of the face. Where the face looks forward (|φ| up to <see cref="FLAT_UNTIL"/>, above the
    /// rounding under the chin) they are x and y themselves, so the middle of the face is laid as
    /// seen from the front; where it turns away (the sides, the jaw, the underside of the chin) the
    /// layout follows the surface instead of squeezing it.
    /// <para>
    /// The face covers the front of the head (|φ| up to <see cref="FRONT_ANGLE"/>) and goes on round
    /// the sides to the ears (<see cref="EdgeAngle"/>) below the temples; at the bottom it stops where
    /// it would go into the neck (<see cref="FaceShape.InThroat"/>).
    /// </para>
    /// </summary>
    /// <remarks>Trigonometry in double precision, rounded: the mesh built on this must not depend on the maths library.</remarks>
    internal static class FaceUnroll
    {
        public static readonly double FLAT_UNTIL = Radians(35);
        static readonly double ROUND_FROM = Radians(60);

        /// <summary>Where the front of the face ends, at <see cref="FaceShape.OutlineHalfWidth"/>.</summary>
        public static readonly double FRONT_ANGLE = Math.Asin(FaceShape.OUTLINE_SHARE);

        /// <summary>How far round the head the face reaches at the sides: to the front of the ear.</summary>
        public static readonly double SIDE_ANGLE = Radians(78);

        // At the temples the sides give way to the hair: the face is only its front from here up.
        const float SIDE_TAPER_FROM = 0.02f;
        const float SIDE_TAPER_TO = 0.06f;

        const int STEPS = 24;
        const int SEARCH = 24;
        const int NEWTON = 8;

        static double Radians(double degrees) => degrees * Math.PI / 180.0;

        /// <summary>How far round the head the face reaches at height y.</summary>
        public static double EdgeAngle(float y) =>
            SIDE_ANGLE + (FRONT_ANGLE - SIDE_ANGLE) * FaceShape.SmoothStep(SIDE_TAPER_FROM, SIDE_TAPER_TO, y);

        /// <summary>S: the layout distance from the middle of the face at angle <paramref name="phi"/> and height y.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float Round(double phi, float y)
        {
            var w = (double)FaceShape.HalfWidth(y);
            if (w <= 1e-7) return 0f;
            var k = FaceShape.FrontDepth(y) / w;
            var a = Math.Abs(phi);
            var flat = Math.Sin(Math.Min(a, FLAT_UNTIL));
            var rest = 0.0;
            if (a > FLAT_UNTIL)
            {
                // Simpson's rule over the part that stretches.
                var h = (a - FLAT_UNTIL) / STEPS;
                for (var i = 0; i <= STEPS; i++)
                {
                    var weight = i == 0 || i == STEPS ? 1 : (i & 1) == 1 ? 4 : 2;
                    rest += weight * Speed(FLAT_UNTIL + i * h, k);
                }
                rest *= h / 3;
            }
            return (float)(Math.Sign(phi) * w * (flat + rest));
        }

        // d S / d φ over the half-width: the front view's cos φ, turning into the length of the cross-section's arc.
        static double Speed(double phi, double k)
        {
            var c = Math.Cos(phi);
            var s = Math.Sin(phi);
            var arc = Math.Sqrt(c * c + k * k * s * s);
            var b = (phi - FLAT_UNTIL) / (ROUND_FROM - FLAT_UNTIL);
            b = b <= 0 ? 0 : b >= 1 ? 1 : b * b * (3 - 2 * b);
            return c + (arc - c) * b;
        }

        /// <summary>The angle round the head at layout distance <paramref name="s"/> and height y (the inverse of <see cref="Round"/>).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static double AngleAt(float s, float y)
        {
            var target = Math.Abs(s);
            var w = (double)FaceShape.HalfWidth(y);
            if (target <= 0f || w <= 1e-7) return 0.0;
            if (target >= Round(Math.PI / 2, y)) return Math.Sign(s) * Math.PI / 2;
            var k = FaceShape.FrontDepth(y) / w;
            // Newton's method from the front view's angle; S grows with φ, and its slope is known.
            var phi = Math.Asin(Math.Min(target / w, 1.0));
            for (var i = 0; i < NEWTON; i++)
            {
                var step = (Round(phi, y) - target) / (w * Speed(phi, k));
                phi = Math.Clamp(phi - step, 0.0, Math.PI / 2);
                if (Math.Abs(step) < 1e-12) break;
            }
            return Math.Sign(s) * phi;
        }

        static readonly double CAP_HEIGHT = FaceShape.BOTTOM_CAP_FROM - FaceShape.Y_BOTTOM;
        static readonly double CAP_DEPTH = FaceShape.FrontDepth(FaceShape.BOTTOM_CAP_FROM);

        /// <summary>T: the layout height of the face at height y.</summary>
        public static float Down(float y)
        {
            if (y >= FaceShape.BOTTOM_CAP_FROM) return y;
            var sin = Math.Min((FaceShape.BOTTOM_CAP_FROM - y) / CAP_HEIGHT, 1.0);
            return (float)(FaceShape.BOTTOM_CAP_FROM - CapArc(Math.Asin(sin)));
        }

        // The length of the middle of the face from the start of the rounding under the chin to the cap angle theta.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static double CapArc(double theta)
        {
            var h = theta / STEPS;
            var sum = 0.0;
            for (var i = 0; i <= STEPS; i++)
            {
                var weight = i == 0 || i == STEPS ? 1 : (i & 1) == 1 ? 4 : 2;
                var u = i * h;
                var dy = CAP_HEIGHT * Math.Cos(u);
                var dz = CAP_DEPTH * Math.Sin(u);
                sum += weight * Math.Sqrt(dy * dy + dz * dz);
            }
            return sum * h / 3;
        }

        /// <summary>The face's height for layout height <paramref name="t"/> (the inverse of <see cref="Down"/>).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float HeightAt(float t)
        {
            if (t >= FaceShape.BOTTOM_CAP_FROM) return t;
            var length = FaceShape.BOTTOM_CAP_FROM - (double)t;
            if (length >= CapArc(Math.PI / 2)) return FaceShape.Y_BOTTOM;
            // Newton's method: the arc grows with the cap angle at the speed under the integral.
            var theta = Math.Min(length / CAP_HEIGHT, Math.PI / 2);
            for (var i = 0; i < NEWTON; i++)
            {
                var dy = CAP_HEIGHT * Math.Cos(theta);
                var dz = CAP_DEPTH * Math.Sin(theta);
                var step = (CapArc(theta) - length) / Math.Sqrt(dy * dy + dz * dz);
                theta = Math.Clamp(theta - step, 0.0, Math.PI / 2);
                if (Math.Abs(step) < 1e-12) break;
            }
            return (float)(FaceShape.BOTTOM_CAP_FROM - CAP_HEIGHT * Math.Sin(theta));
        }

        /// <summary>Whether the layout is the front view itself at <paramref name="p"/>: there both ways are the identity, exactly.</summary>
        public static bool Flat(Vector2 p) =>
            p.Y >= FaceShape.BOTTOM_CAP_FROM && Math.Abs(p.X) <= FaceShape.HalfWidth(p.Y) * Math.Sin(FLAT_UNTIL);

        /// <summary>Where a point of the face, given by its (x, y), lies in the layout plane.</summary>
        public static Vector2 Lay(Vector2 face)
        {
            if (Flat(face)) return face;
            var w = FaceShape.HalfWidth(face.Y);
            var phi = w > 1e-7f ? Math.Asin(Math.Clamp(face.X / (double)w, -1.0, 1.0)) : 0.0;
            return new Vector2(Round(phi, face.Y), Down(face.Y));
        }

        /// <summary>The (x, y) of the face at a layout point (the inverse of <see cref="Lay"/>).</summary>
        public static Vector2 FacePlace(Vector2 laid)
        {
            if (Flat(laid)) return laid;
            var y = HeightAt(laid.Y);
            return new Vector2((float)(FaceShape.HalfWidth(y) * Math.Sin(AngleAt(laid.X, y))), y);
        }

        /// <summary>The neutral face's surface at a layout point.</summary>
        public static Vector3 Point(Vector2 laid)
        {
            var p = FacePlace(laid);
            return new Vector3(p.X, p.Y, FaceShape.FrontZ(p.X, p.Y));
        }

        /// <summary>Half the layout width of the front of the face at layout height t.</summary>
        public static float FrontHalfWidth(float t) => t > FaceShape.Y_FACE_TOP ? 0f : Round(FRONT_ANGLE, HeightAt(t));

        /// <summary>Half the layout width of the whole face, sides included, at layout height t.</summary>
        public static float EdgeHalfWidth(float t)
        {
            if (t > FaceShape.Y_FACE_TOP) return 0f;
            var y = HeightAt(t);
            return Round(EdgeAngle(y), y);
        }

        /// <summary>The lowest layout height of the face's edge at the side that reaches <paramref name="s"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static float LowestReaching(float s)
        {
            var target = Math.Abs(s);
            float lo = Down(FaceShape.Y_BOTTOM), hi = FaceShape.THROAT_TOP;
            if (EdgeHalfWidth(lo) >= target) return lo;
            for (var i = 0; i < SEARCH; i++)
            {
                var mid = 0.5f * (lo + hi);
                if (EdgeHalfWidth(mid) < target) lo = mid;
                else hi = mid;
            }
            return hi;
        }

        static bool InThroat(Vector2 laid)
        {
            var p = Point(laid);
            return FaceShape.InThroat(p.X, p.Y, p.Z);
        }

        /// <summary>
        /// The layout height where the face ends at the bottom, above the neck, at layout distance
        /// <paramref name="s"/> from the middle; beyond <see cref="ThroatHalfWidth"/> the face ends at its side edge.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float BottomAt(float s)
        {
            var lo = LowestReaching(s);
            if (!InThroat(new Vector2(s, lo))) return lo;
            var hi = FaceShape.THROAT_TOP;
            for (var i = 0; i < SEARCH; i++)
            {
                var mid = 0.5f * (lo + hi);
                if (InThroat(new Vector2(s, mid))) lo = mid;
                else hi = mid;
            }
            return hi;
        }

        /// <summary>Half the layout width of the cut above the neck: where it meets the side edges.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static float ThroatHalfWidth()
        {
            float lo = 0f, hi = EdgeHalfWidth(FaceShape.THROAT_TOP);
            for (var i = 0; i < SEARCH; i++)
            {
                var mid = 0.5f * (lo + hi);
                if (InThroat(new Vector2(mid, LowestReaching(mid)))) lo = mid;
                else hi = mid;
            }
            return lo;
        }
    }
}
