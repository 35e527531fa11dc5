using System;
using System.IO.Compression;
using Platform.Hosting;
using Platform.Render;

namespace Platform.Media
{
    /// <summary>
    /// Saves the screen as a PNG file. A capture asked for during a frame reads the frame once it
    /// has been rendered (at the end of that frame); one asked for between frames reads the end
    /// of the next. The file is written on the main thread before the completion callback runs,
    /// so whoever sees it exists sees it whole. Registered as an engine service: find it with
    /// <c>engine.GetService&lt;ScreenCapture&gt;()</c>.
    /// </summary>
    public sealed class ScreenCapture
    {
        readonly Engine _engine;
        readonly Texture2D _frame = new Texture2D(1, 1, "capture");

        public ScreenCapture(Engine engine, IFrameSource source)
        {
            _engine = engine;
            Source = source;
            engine.AddService(this);
        }

        /// <summary>The window replaces the headless stand-in with its own source.</summary>
        public IFrameSource Source { get; set; }

        /// <summary>Captures asked for and not yet written.</summary>
        public int Pending { get; private set; }

        /// <summary>
        /// Writes the current frame to <paramref name="path"/> (folders are created). <paramref name="onDone"/>
        /// gets true once the file is written, false when there was no frame or the file could not be
        /// written (the reason is logged). <paramref name="source"/> reads another picture than
        /// <see cref="Source"/> (the camera's picture without the UI, for a photo). <paramref name="onPicture"/>
        /// gets the picture read, as a texture of its own, before the file is written: a screen can show it
        /// at once rather than read the file back.
        /// </summary>
        public void CaptureToFile(string path, Action<bool> onDone = null, IFrameSource source = null, Action<Texture2D> onPicture = null)
        {
            if (string.IsNullOrEmpty(path)) throw new ArgumentException("A capture needs a file path.", nameof(path));
            Pending++;
            _engine.AtEndOfFrame(() =>
            {
                Pending--;
                var ok = Write(path, source ?? Source, onPicture);
                onDone?.Invoke(ok);
            });
        }

        bool Write(string path, IFrameSource source, Action<Texture2D> onPicture)
        {
            bool read;
            try
            {
                read = source != null && source.ReadFrame(_frame);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
                read = false;
            }
            if (!read)
            {
                _engine.Log.Error("Screen capture: no frame to read for " + path);
                return false;
            }
            if (onPicture != null)
            {
                var picture = new Texture2D(_frame.Width, _frame.Height, System.IO.Path.GetFileName(path));
                _frame.Pixels.AsSpan(0, _frame.Width * _frame.Height * 4).CopyTo(picture.Pixels);
                picture.MarkChanged();
                onPicture(picture);
            }
            // Captures run inside the frame; fast compression keeps the frame short.
            return PngFile.TrySave(path, _frame, _engine.Log, CompressionLevel.Fastest);
        }
    }
}
