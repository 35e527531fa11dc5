using System;
using System.Numerics;

namespace Platform.AR
{
    /// <summary>
    /// Where the 68 points of the common facial landmark scheme lie on the canonical face, in face
    /// space (<see cref="FaceSpace"/>): 0–16 the jaw line from the picture's left to its
    /// right, 17–21 and 22–26 the brows, 27–30 down the nose to its tip, 31–35 under the nose,
    /// 36–41 and 42–47 round the eyes (clockwise from the outer corner of the left one, from the
    /// inner corner of the right one), 48–59 round the outside of the lips, 60–67 round the
    /// opening of the mouth. A tracker deforms the canonical face so that these places land on the
    /// landmarks it finds.
    /// </summary>
    public static class CanonicalLandmarks
    {
        public const int COUNT = 68;

        public const int JAW_FIRST = 0, JAW_LAST = 16, CHIN = 8;
        public const int LEFT_BROW_FIRST = 17, RIGHT_BROW_LAST = 26;
        public const int NOSE_TIP = 30;
        public const int LEFT_EYE_OUTER = 36, LEFT_EYE_INNER = 39, RIGHT_EYE_INNER = 42, RIGHT_EYE_OUTER = 45;
        public const int LEFT_MOUTH_CORNER = 48, RIGHT_MOUTH_CORNER = 54;
        public const int INNER_LIPS_FIRST = 60;

        /// <summary>The 68 places, metres. Shared: read, do not change.</summary>
        public static readonly Vector3[] Points = Build();

        static Vector3[] Build()
        {
            var xy = new Vector2[COUNT];

            // Jaw: on the outline of the face, from level with the eyes down to the bottom of the chin.
            var top = FaceDeformer.LeftEye.Centre.Y - 0.004f;
            var chin = FaceShape.Y_BOTTOM + 0.003f;
            for (var k = 0; k <= 8; k++)
            {
                var y = top + (chin - top) * (k / 8f);
                var x = k == 8 ? 0f : 0.97f * FaceShape.OutlineHalfWidth(y);
                xy[k] = new Vector2(-x, y);
                xy[16 - k] = new Vector2(x, y);
            }

            var eyeY = FaceDeformer.LeftEye.Centre.Y;
            var brows = new[] { new Vector2(0.046f, 0.011f), new Vector2(0.039f, 0.017f), new Vector2(0.030f, 0.020f), new Vector2(0.021f, 0.019f), new Vector2(0.012f, 0.016f) };
            for (var i = 0; i < 5; i++)
            {
                xy[17 + i] = new Vector2(-brows[i].X, eyeY + brows[i].Y);
                xy[26 - i] = new Vector2(brows[i].X, eyeY + brows[i].Y);
            }

            var tipY = FacePlaces.NOSE_TIP.Y;
            for (var i = 0; i < 4; i++) xy[27 + i] = new Vector2(0f, eyeY + (tipY - eyeY) * (i / 3f));
            var nostrils = new[] { new Vector2(-0.013f, 0.010f), new Vector2(-0.0065f, 0.0125f), new Vector2(0f, 0.0135f), new Vector2(0.0065f, 0.0125f), new Vector2(0.013f, 0.010f) };
            for (var i = 0; i < 5; i++) xy[31 + i] = new Vector2(nostrils[i].X, tipY - nostrils[i].Y);

            Eye(xy, 36, FaceDeformer.LeftEye);
            Eye(xy, 42, FaceDeformer.RightEye);

            var m = FaceDeformer.Mouth;
            var c = m.Centre;
            var outer = new[]
            {
                new Vector2(-1.03f, 0f), new Vector2(-0.70f, 0.0085f), new Vector2(-0.29f, 0.0105f), new Vector2(0f, 0.0095f),
                new Vector2(0.29f, 0.0105f), new Vector2(0.70f, 0.0085f), new Vector2(1.03f, 0f), new Vector2(0.70f, -0.0095f),
                new Vector2(0.29f, -0.0125f), new Vector2(0f, -0.013f), new Vector2(-0.29f, -0.0125f), new Vector2(-0.70f, -0.0095f),
            };
            for (var i = 0; i < outer.Length; i++) xy[48 + i] = new Vector2(c.X + outer[i].X * m.HalfSize.X, c.Y + outer[i].Y);
            // The opening of the mouth is the rim of the mesh's mouth hole.
            var inner = new[] { -0.96f, -0.34f, 0f, 0.34f, 0.96f, 0.34f, 0f, -0.34f };
            for (var i = 0; i < inner.Length; i++)
            {
                var x = c.X + inner[i] * m.HalfSize.X;
                var half = m.HalfHeightAt(x);
                var upper = i > 0 && i < 4;
                var lower = i > 4;
                xy[60 + i] = new Vector2(x, c.Y + (upper ? half : lower ? -half : 0f));
            }

            var points = new Vector3[COUNT];
            for (var i = 0; i < COUNT; i++) points[i] = new Vector3(xy[i], FaceShape.FrontZ(xy[i].X, xy[i].Y));
            return points;
        }

        /// <summary>
        /// The outer edge of the lips as a smooth closed curve through the places 48–59 (Catmull-Rom,
        /// <paramref name="perSpan"/> points from each place to the next), in the face plane: from the
        /// left corner over the upper lip to the right corner and back under the lower lip.
        /// </summary>
        public static Vector2[] OuterLips(int perSpan = 8)
        {
            const int N = 12;
            var curve = new Vector2[N * perSpan];
            Vector2 At(int i)
            {
                var p = Points[LEFT_MOUTH_CORNER + (i + N) % N];
                return new Vector2(p.X, p.Y);
            }
            for (var i = 0; i < N; i++)
            {
                Vector2 p0 = At(i - 1), p1 = At(i), p2 = At(i + 1), p3 = At(i + 2);
                for (var k = 0; k < perSpan; k++)
                {
                    var t = k / (float)perSpan;
                    var t2 = t * t;
                    var t3 = t2 * t;
                    curve[i * perSpan + k] = 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
                }
            }
            return curve;
        }

        // Six points round an eye: a corner, two on the upper lid, the other corner, two on the lower lid.
        static void Eye(Vector2[] xy, int first, FaceHole eye)
        {
            var c = eye.Centre;
            var hw = eye.HalfSize.X;
            // Going clockwise as seen in the picture: from the left corner over the top to the right corner and back under.
            var xs = new[] { -1f, -0.4f, 0.4f, 1f, 0.4f, -0.4f };
            for (var i = 0; i < 6; i++)
            {
                var x = c.X + xs[i] * hw;
                var half = eye.HalfHeightAt(x);
                var y = i == 1 || i == 2 ? c.Y + half : i == 4 || i == 5 ? c.Y - half : c.Y;
                xy[first + i] = new Vector2(x, y);
            }
        }
    }
}
