using System;
using System.Numerics;

namespace Tracking.Imaging
{
    /// <summary>An upright box round a face, in pixels from the top left corner of the picture.</summary>
    public readonly struct FaceBox : IEquatable<FaceBox>
    {
        public FaceBox(float left, float top, float width, float height)
        {
            Left = left;
            Top = top;
            Width = width;
            Height = height;
        }

        public float Left { get; }
        public float Top { get; }
        public float Width { get; }
        public float Height { get; }

        public float Right => Left + Width;
        public float Bottom => Top + Height;
        public Vector2 Centre => new Vector2(Left + 0.5f * Width, Top + 0.5f * Height);
        public float Area => Width * Height;

        /// <summary>The smallest box round <paramref name="points"/>.</summary>
        public static FaceBox Around(ReadOnlySpan<Vector2> points)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var p in points)
            {
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
            return new FaceBox(minX, minY, maxX - minX, maxY - minY);
        }

        /// <summary>Area of the overlap over the area of the union; 0 for boxes that do not meet.</summary>
        public float Overlap(FaceBox other)
        {
            var w = Math.Min(Right, other.Right) - Math.Max(Left, other.Left);
            var h = Math.Min(Bottom, other.Bottom) - Math.Max(Top, other.Top);
            if (w <= 0 || h <= 0) return 0f;
            var inter = w * h;
            return inter / (Area + other.Area - inter);
        }

        public bool Equals(FaceBox other) => Left == other.Left && Top == other.Top && Width == other.Width && Height == other.Height;
        public override bool Equals(object? obj) => obj is FaceBox b && Equals(b);
        public override int GetHashCode() => HashCode.Combine(Left, Top, Width, Height);

        public static bool operator ==(FaceBox a, FaceBox b) => a.Equals(b);
        public static bool operator !=(FaceBox a, FaceBox b) => !a.Equals(b);
        public override string ToString() => FormattableString.Invariant($"({Left:0.#}, {Top:0.#}, {Width:0.#}×{Height:0.#})");
    }
}
