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
        /// <summary>The picture, or null with the reason.</summary>
        public static Texture2D Decode(byte[] png, string name, out string problem)
        {
            if (!PngDecoder.TryReadSize(png, out var width, out var height))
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
    }
}
