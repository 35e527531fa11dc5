using System;
using System.Globalization;
using Platform.Render;

namespace ZendarAr.Effects
{
    /// <summary>The words of the "background" settings and what they mean.</summary>
    public static class BackgroundChoice
    {
        public const string NONE = "none", BLUR = "blur", PICTURE = "picture", COLOUR = "colour";

        /// <summary>All the modes, in the order the settings list them.</summary>
        public static readonly string[] ALL = { NONE, BLUR, PICTURE, COLOUR };

        /// <summary>What the start screen's control and the B key go through, in order.</summary>
        public static readonly string[] CYCLE = { NONE, BLUR, PICTURE };

        /// <summary>The mode a setting names (any case, "color" too); anything else is none.</summary>
        public static BackgroundMode Parse(string setting)
        {
            switch ((setting ?? "").Trim().ToLowerInvariant())
            {
                case BLUR: return BackgroundMode.Blur;
                case PICTURE: return BackgroundMode.Picture;
                case COLOUR:
                case "color": return BackgroundMode.Colour;
                default: return BackgroundMode.None;
            }
        }

        public static string Name(BackgroundMode mode) => mode switch
        {
            BackgroundMode.Blur => BLUR,
            BackgroundMode.Picture => PICTURE,
            BackgroundMode.Colour => COLOUR,
            _ => NONE,
        };

        /// <summary>The mode after <paramref name="setting"/> in <see cref="CYCLE"/>; a colour goes on to none, as the last of the cycle does.</summary>
        public static string Next(string setting)
        {
            var at = Array.IndexOf(CYCLE, Name(Parse(setting)));
            return at < 0 ? NONE : CYCLE[(at + 1) % CYCLE.Length];
        }

        /// <summary>A colour "#RRGGBB" (or "RRGGBB"); null when the text is not one.</summary>
        public static Color? ParseColour(string text)
        {
            var t = (text ?? "").Trim().TrimStart('#');
            if (t.Length != 6 || !int.TryParse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb)) return null;
            return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
        }

        public static string ColourText(Color c) => "#" + c.R8.ToString("X2", CultureInfo.InvariantCulture) + c.G8.ToString("X2", CultureInfo.InvariantCulture) + c.B8.ToString("X2", CultureInfo.InvariantCulture);
    }
}
