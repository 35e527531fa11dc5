using System.Globalization;

namespace Tracking.Camera
{
    /// <summary>
    /// How large a camera picture may be: a picture or video frame beyond it would take gigabytes once
    /// decoded (a 20 000 × 20 000 PNG of a megabyte is 1.2 GB of pixels), so it is refused before that.
    /// </summary>
    public static class PictureLimits
    {
        public const int MAX_SIDE = 8192;
        public const long MAX_PIXELS = 40_000_000;

        /// <summary>Null when a <paramref name="width"/> × <paramref name="height"/> picture is within the limits; else why not, in words.</summary>
        public static string? Problem(long width, long height)
        {
            if (width <= MAX_SIDE && height <= MAX_SIDE && width * height <= MAX_PIXELS) return null;
            return "it is " + width.ToString(CultureInfo.InvariantCulture) + "×" + height.ToString(CultureInfo.InvariantCulture)
                + " pixels, larger than a camera picture may be (" + MAX_SIDE + " a side, " + MAX_PIXELS / 1_000_000 + " megapixels)";
        }
    }
}
