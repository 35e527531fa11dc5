using System;
using System.IO;
using Platform.Media;
using Platform.Render;

namespace ZendarAr.Effects
{
    /// <summary>Reads a picture file into a texture; null with the reason, in words, when it cannot. Never throws for a bad file.</summary>
    public delegate Texture2D PictureReader(string path, out string problem);

    /// <summary>The pictures the app itself can read: PNG (the window reads JPEG and the others too).</summary>
    public static class PictureFiles
    {
        /// <summary>The largest picture taken: as large as a camera picture may be.</summary>
        public const int MAX_SIDE = 8192;
        public const long MAX_PIXELS = 40_000_000;

        public static Texture2D ReadPng(string path, out string problem)
        {
            problem = null;
            try
            {
                if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
                {
                    problem = "there is no such file";
                    return null;
                }
                var bytes = File.ReadAllBytes(path);
                if (PngDecoder.TryReadSize(bytes, out var width, out var height))
                {
                    problem = SizeProblem(width, height);
                    if (problem != null) return null;
                }
                var texture = new Texture2D(1, 1, Path.GetFileName(path));
                if (PngDecoder.TryDecode(bytes, texture, out var error)) return texture;
                problem = "it is not a picture this program can read (" + error + ")";
                return null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }

        /// <summary>Null when a picture of that size may be taken; else why not.</summary>
        public static string SizeProblem(long width, long height) =>
            width <= MAX_SIDE && height <= MAX_SIDE && width * height <= MAX_PIXELS ? null
                : "it is " + width + "×" + height + " pixels, larger than a picture may be (" + MAX_SIDE + " a side, " + MAX_PIXELS / 1_000_000 + " megapixels)";
    }
}
