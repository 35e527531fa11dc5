using System;
using System.Numerics;

namespace Tracking.Imaging
{
    /// <summary>
    /// A square round a face, turned with the face: its centre and side in pixels and the turn of the face's eye line
    /// (radians, clockwise on the picture, which has y down). With no turn it is the square <see cref="FaceBox"/> of the
    /// same centre and side.
    /// </summary>
    public readonly struct FaceRegion
    {
        public FaceRegion(Vector2 centre, float size, float angle)
        {
            Centre = centre;
            Size = size;
            Angle = angle;
        }

        public Vector2 Centre { get; }
        public float Size { get; }
        public float Angle { get; }

        /// <summary>The upright square of the same centre and side.</summary>
        public FaceBox UprightBox => new FaceBox(Centre.X - 0.5f * Size, Centre.Y - 0.5f * Size, Size, Size);

        /// <summary>The square of a box's centre and mean side, turned by <paramref name="angle"/>.</summary>
        public static FaceRegion Of(FaceBox box, float angle = 0f) => new FaceRegion(box.Centre, 0.5f * (box.Width + box.Height), angle);

        /// <summary>A point given in the region's own frame (−0.5..0.5 across the square, y towards the chin) in the picture.</summary>
        public Vector2 ToPicture(float u, float v)
        {
            var (sin, cos) = MathF.SinCos(Angle);
            return Centre + Size * new Vector2(cos * u - sin * v, sin * u + cos * v);
        }

        /// <summary>Share of the region's upright square that lies inside a picture of this size.</summary>
        public float ShareInside(int width, int height)
        {
            var box = UprightBox;
            var w = Math.Min(box.Right, width) - Math.Max(box.Left, 0);
            var h = Math.Min(box.Bottom, height) - Math.Max(box.Top, 0);
            return w <= 0 || h <= 0 || !(box.Area > 0) ? 0f : w * h / box.Area;
        }

        public override string ToString() => FormattableString.Invariant($"({Centre.X:0.#}, {Centre.Y:0.#}) {Size:0.#} px {Angle * 180 / MathF.PI:0.#}°");
    }
}
