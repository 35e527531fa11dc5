using System;
using System.IO;
using System.IO.Compression;
using Platform.Hosting;
using Platform.Render;
using Platform.Services;

namespace Platform.Media
{
    /// <summary>PNG files on disk. Failures (missing, unreadable, corrupt, unwritable) return false with one log line; nothing throws.</summary>
    public static class PngFile
    {
        /// <summary>Reads the PNG at <paramref name="path"/> into <paramref name="into"/>, which takes the picture's size.</summary>
        public static bool TryLoad(string path, Texture2D into, EngineLog log = null)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                MediaLog.Of(log).Error("PNG: cannot read " + path + ": " + e.Message);
                return false;
            }
            if (PngDecoder.TryDecode(bytes, into, out var error)) return true;
            MediaLog.Of(log).Error("PNG: cannot decode " + path + ": " + error);
            return false;
        }

        /// <summary>Reads the PNG at <paramref name="path"/> into a new texture; null on failure.</summary>
        public static Texture2D Load(string path, EngineLog log = null)
        {
            var texture = new Texture2D(2, 2, Path.GetFileName(path));
            return TryLoad(path, texture, log) ? texture : null;
        }

        /// <summary>Writes <paramref name="texture"/> as a PNG file, creating its folder when needed; a file already there is replaced only by a whole new one.</summary>
        public static bool TrySave(string path, Texture2D texture, EngineLog log = null, CompressionLevel level = CompressionLevel.Optimal) =>
            TrySave(path, texture.Width, texture.Height, texture.Pixels, log, level);

        public static bool TrySave(string path, int width, int height, byte[] rgba, EngineLog log = null, CompressionLevel level = CompressionLevel.Optimal)
        {
            try
            {
                var bytes = PngEncoder.Encode(width, height, rgba, level);
                // Whole or not at all: a reader that sees the file (the photo screen) never gets half a picture.
                Files.ReplaceFile(Path.GetFullPath(path), bytes);
                return true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                MediaLog.Of(log).Error("PNG: cannot write " + path + ": " + Files.Problem(e));
                return false;
            }
        }
    }
}
