using Platform.Media;
using Platform.Render;

namespace ZendarAr.Masks.Folders
{
    /// <summary>
    /// Decodes a PNG of a mask folder once its header has shown that the picture fits
    /// <see cref="MaskLimits.TEXTURE_SIDE"/>: a picture that claims to be huge is never allocated.
    /// </summary>
    public static class MaskPicture
    {
        static readonly byte[] SIGNATURE = { 137, 80, 78, 71, 13, 10, 26, 10 };

        /// <summary>The picture, or null with the reason.</summary>
        public static Texture2D Decode(byte[] png, string name, out string problem)
        {
            if (!TryHeader(png, out var width, out var height))
            {
                problem = png != null && png.Length >= 3 && png[0] == 0xFF && png[1] == 0xD8 ? "is a JPEG picture; mask pictures must be PNG" : "is not a PNG picture";
                return null;
            }
            if (width > MaskLimits.TEXTURE_SIDE || height > MaskLimits.TEXTURE_SIDE)
            {
                problem = "is too large a picture (" + width + "×" + height + "; at most " + MaskLimits.TEXTURE_SIDE + " pixels a side)";
                return null;
            }
            var texture = new Texture2D(1, 1, name);
            if (!PngDecoder.TryDecode(png, texture, out var error))
            {
                problem = "is not a readable PNG (" + error + ")";
                return null;
            }
            problem = null;
            return texture;
        }

        /// <summary>The size the PNG's header claims, without decoding anything.</summary>
        public static bool TryHeader(byte[] png, out int width, out int height)
        {
            width = height = 0;
            var signature = SIGNATURE;
            if (png == null || png.Length < signature.Length + 8 + 13) return false;
            for (var i = 0; i < signature.Length; i++)
                if (png[i] != signature[i]) return false;
            var at = signature.Length;
            if (png[at + 4] != 'I' || png[at + 5] != 'H' || png[at + 6] != 'D' || png[at + 7] != 'R') return false;
            width = BigEndian(png, at + 8);
            height = BigEndian(png, at + 12);
            return width > 0 && height > 0;
        }

        static int BigEndian(byte[] b, int at)
        {
            var v = ((uint)b[at] << 24) | ((uint)b[at + 1] << 16) | ((uint)b[at + 2] << 8) | b[at + 3];
            return v > int.MaxValue ? int.MaxValue : (int)v;
        }
    }
}
