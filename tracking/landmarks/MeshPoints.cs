using System;
using System.Numerics;
using Tracking.Imaging;

namespace Tracking.Landmarks
{
    /// <summary>
    /// Named points of the 468-point face mesh. "Left" is the picture's left for a face that looks into the camera (the
    /// face's own right), as on the canonical face.
    /// </summary>
    public static class MeshPoints
    {
        public const int COUNT = 468;

        public const int LEFT_EYE_OUTER = 33, LEFT_EYE_INNER = 133, RIGHT_EYE_INNER = 362, RIGHT_EYE_OUTER = 263;
        public const int LEFT_EYE_UPPER = 159, LEFT_EYE_LOWER = 145, RIGHT_EYE_UPPER = 386, RIGHT_EYE_LOWER = 374;
        public const int NOSE_TIP = 1, CHIN = 152, FOREHEAD = 10;
        public const int LEFT_MOUTH_CORNER = 61, RIGHT_MOUTH_CORNER = 291;
        public const int UPPER_LIP_INNER = 13, LOWER_LIP_INNER = 14;
        public const int LEFT_BROW_MIDDLE = 105, RIGHT_BROW_MIDDLE = 334;

        /// <summary>The eight points with a place in the common 68-point scheme, and those places.</summary>
        public static readonly int[] MAPPED = { LEFT_EYE_OUTER, LEFT_EYE_INNER, RIGHT_EYE_INNER, RIGHT_EYE_OUTER, NOSE_TIP, LEFT_MOUTH_CORNER, RIGHT_MOUTH_CORNER, CHIN };
        public static readonly int[] MAPPED_68 = { 36, 39, 42, 45, 30, 48, 54, 8 };

        /// <summary>The face's outline, clockwise in the picture from the top of the forehead.</summary>
        public static readonly int[] OVAL =
        {
            10, 338, 297, 332, 284, 251, 389, 356, 454, 323, 361, 288, 397, 365, 379, 378, 400, 377,
            152, 148, 176, 149, 150, 136, 172, 58, 132, 93, 234, 127, 162, 21, 54, 103, 67, 109,
        };

        /// <summary>Round the opening of each eye (the picture's left eye, then the right) and of the mouth.</summary>
        public static readonly int[] LEFT_EYE = { 33, 7, 163, 144, 145, 153, 154, 155, 133, 173, 157, 158, 159, 160, 161, 246 };
        public static readonly int[] RIGHT_EYE = { 263, 249, 390, 373, 374, 380, 381, 382, 362, 398, 384, 385, 386, 387, 388, 466 };
        public static readonly int[] INNER_LIPS = { 78, 95, 88, 178, 87, 14, 317, 402, 318, 324, 308, 415, 310, 311, 312, 13, 82, 81, 80, 191 };

        /// <summary>
        /// The square the mesh looks at in the next picture for a face with these points: round their extent in the frame
        /// turned with the eye line, <paramref name="scale"/> times its longer side.
        /// </summary>
        public static FaceRegion Region(ReadOnlySpan<Vector3> points, float scale = 1.5f)
        {
            var a = points[LEFT_EYE_OUTER];
            var b = points[RIGHT_EYE_OUTER];
            var angle = MathF.Atan2(b.Y - a.Y, b.X - a.X);
            var (sin, cos) = MathF.SinCos(angle);
            float minU = float.MaxValue, minV = float.MaxValue, maxU = float.MinValue, maxV = float.MinValue;
            for (var i = 0; i < COUNT; i++)
            {
                var p = points[i];
                var u = cos * p.X + sin * p.Y;
                var v = -sin * p.X + cos * p.Y;
                minU = Math.Min(minU, u); maxU = Math.Max(maxU, u);
                minV = Math.Min(minV, v); maxV = Math.Max(maxV, v);
            }
            var cu = 0.5f * (minU + maxU);
            var cv = 0.5f * (minV + maxV);
            var centre = new Vector2(cos * cu - sin * cv, sin * cu + cos * cv);
            return new FaceRegion(centre, scale * Math.Max(maxU - minU, maxV - minV), angle);
        }
    }
}
