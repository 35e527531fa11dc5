using System;
using System.IO;
using OpenCvSharp;

namespace Tracking.Camera
{
    /// <summary>A picture file (any kind OpenCV reads: PNG, JPEG, WebP, …) as a texture, for pictures shown in the camera picture.</summary>
    public static class PictureFile
    {
        /// <summary>Pictures larger than this on their longer side are made smaller as they are read: the window never shows more.</summary>
        public const int KEPT_SIDE = 2048;

        /// <summary>
        /// The picture at <paramref name="path"/>, RGBA; null with the reason when it is missing, not a picture, or larger
        /// than <see cref="PictureLimits"/> allow (told by its header, before anything is decoded). Never throws for a bad file.
        /// </summary>
        public static Platform.Render.Texture2D? Read(string path, out string? problem)
        {
            problem = string.IsNullOrWhiteSpace(path) ? "no file was named" : PictureSize.Refusal(path);
            if (problem != null) return null;
            try
            {
                using var image = Cv2.ImRead(path, ImreadModes.Color);
                if (image.Empty())
                {
                    problem = "it is not a picture this program can read";
                    return null;
                }
                var scale = Math.Min(1.0, (double)KEPT_SIDE / Math.Max(image.Cols, image.Rows));
                using var sized = scale < 1 ? image.Resize(new Size(Math.Max(1, (int)(image.Cols * scale)), Math.Max(1, (int)(image.Rows * scale))), 0, 0, InterpolationFlags.Area) : image.Clone();
                using var rgba = new Mat();
                Cv2.CvtColor(sized, rgba, ColorConversionCodes.BGR2RGBA);
                var bytes = new byte[rgba.Cols * rgba.Rows * 4];
                System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
                var texture = new Platform.Render.Texture2D(rgba.Cols, rgba.Rows, Path.GetFileName(path));
                texture.SetPixels(rgba.Cols, rgba.Rows, bytes);
                return texture;
            }
            catch (Exception e) when (e is OpenCvSharpException || e is IOException || e is UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }
    }
}
