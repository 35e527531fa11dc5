using System;

namespace Platform.Recording
{
    /// <summary>
    /// Fits an RGBA picture of one size into another by nearest sampling, scaled to cover the
    /// target and cut evenly on the overflowing side (a window resized during a recording).
    /// </summary>
    public static class FrameFit
    {
        public static void Cover(byte[] source, int sourceWidth, int sourceHeight, byte[] target, int targetWidth, int targetHeight)
        {
            ArgumentNullException.ThrowIfNull(source);
            Cover(source, sourceWidth, sourceHeight, false, target, targetWidth, targetHeight);
        }

        /// <summary>As above from a source whose rows may be stored bottom first (a GL read-back); the target is top row first.</summary>
        public static void Cover(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, bool sourceBottomRowFirst, byte[] target, int targetWidth, int targetHeight)
        {
            ArgumentNullException.ThrowIfNull(target);
            if (source.Length < sourceWidth * sourceHeight * 4) throw new ArgumentException("The source is smaller than its size.", nameof(source));
            if (target.Length < targetWidth * targetHeight * 4) throw new ArgumentException("The target is smaller than its size.", nameof(target));
            var scale = Math.Max(targetWidth / (double)sourceWidth, targetHeight / (double)sourceHeight);
            var offsetX = (sourceWidth - targetWidth / scale) / 2;
            var offsetY = (sourceHeight - targetHeight / scale) / 2;
            var columns = new int[targetWidth];
            for (var x = 0; x < targetWidth; x++)
                columns[x] = Math.Clamp((int)(offsetX + (x + 0.5) / scale), 0, sourceWidth - 1) * 4;
            for (var y = 0; y < targetHeight; y++)
            {
                var sy = Math.Clamp((int)(offsetY + (y + 0.5) / scale), 0, sourceHeight - 1);
                if (sourceBottomRowFirst) sy = sourceHeight - 1 - sy;
                var sourceRow = sy * sourceWidth * 4;
                var targetRow = y * targetWidth * 4;
                for (var x = 0; x < targetWidth; x++)
                {
                    var s = sourceRow + columns[x];
                    var t = targetRow + x * 4;
                    target[t] = source[s];
                    target[t + 1] = source[s + 1];
                    target[t + 2] = source[s + 2];
                    target[t + 3] = source[s + 3];
                }
            }
        }
    }
}
