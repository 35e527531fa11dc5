using System;

namespace Platform.Render
{
    /// <summary>A linear RGBA colour, components 0..1.</summary>
    public readonly struct Color : IEquatable<Color>
    {
        public readonly float R, G, B, A;

        public Color(float r, float g, float b, float a = 1f)
        {
            R = r; G = g; B = b; A = a;
        }

        public static readonly Color White = new Color(1, 1, 1);
        public static readonly Color Black = new Color(0, 0, 0);
        public static readonly Color Clear = new Color(0, 0, 0, 0);
        public static readonly Color Gray = new Color(0.5f, 0.5f, 0.5f);

        public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new Color(r / 255f, g / 255f, b / 255f, a / 255f);

        /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
        public static Color FromHex(string hex)
        {
            var h = hex.TrimStart('#');
            byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
            return FromBytes(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
        }

        public Color WithAlpha(float a) => new Color(R, G, B, a);

        public static Color Lerp(Color a, Color b, float t) =>
            new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

        public static Color operator *(Color a, Color b) => new Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
        public static Color operator *(Color a, float k) => new Color(a.R * k, a.G * k, a.B * k, a.A);

        public byte R8 => ToByte(R);
        public byte G8 => ToByte(G);
        public byte B8 => ToByte(B);
        public byte A8 => ToByte(A);

        static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

        public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
        public override bool Equals(object obj) => obj is Color c && Equals(c);
        public override int GetHashCode() => HashCode.Combine(R, G, B, A);

        public static bool operator ==(Color a, Color b) => a.Equals(b);
        public static bool operator !=(Color a, Color b) => !a.Equals(b);
        public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
    }
}
