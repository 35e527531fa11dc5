using System;
using System.Numerics;

namespace Platform.UI
{
    /// <summary>
    /// An axis-aligned rectangle. In canvas units its origin is the bottom-left corner and y
    /// grows upwards; in screen pixels (see <see cref="UiRect.ScreenRect"/>) X/Y is the top-left
    /// corner and y grows downwards, like the window's pointer positions.
    /// </summary>
    public readonly struct UiBounds : IEquatable<UiBounds>
    {
        public UiBounds(float x, float y, float width, float height)
        {
            X = x;
            Y = y;
            Width = width;
            Height = height;
        }

        public readonly float X, Y, Width, Height;

        public float XMin => X;
        public float YMin => Y;
        public float XMax => X + Width;
        public float YMax => Y + Height;
        public Vector2 Min => new Vector2(X, Y);
        public Vector2 Max => new Vector2(X + Width, Y + Height);
        public Vector2 Size => new Vector2(Width, Height);
        public Vector2 Center => new Vector2(X + Width * 0.5f, Y + Height * 0.5f);

        /// <summary>A rectangle through two corners, in any order.</summary>
        public static UiBounds FromCorners(Vector2 a, Vector2 b)
        {
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new UiBounds(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }

        /// <summary>Min edges inclusive, max edges exclusive, so neighbours never both contain a point.</summary>
        public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

        public UiBounds Inflate(float by) => new UiBounds(X - by, Y - by, Width + 2 * by, Height + 2 * by);

        public bool Equals(UiBounds o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
        public override bool Equals(object obj) => obj is UiBounds b && Equals(b);
        public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

        public static bool operator ==(UiBounds a, UiBounds b) => a.Equals(b);
        public static bool operator !=(UiBounds a, UiBounds b) => !a.Equals(b);
        public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
    }
}
