using System;
using System.IO;

namespace Desktop.Text
{
    /// <summary>A font file on disk; its bytes (the first face of a collection) are read on first use and kept.</summary>
    internal sealed class FontFace
    {
        byte[]? _data;
        bool _tried;

        public FontFace(string path)
        {
            Path = path;
        }

        public string Path { get; }

        /// <summary>The face's vertical metrics; plain ones until <see cref="Data"/> was read successfully.</summary>
        public FontMetrics Metrics { get; private set; } = FontMetrics.Plain;

        /// <summary>The font file's bytes, a single face; null when the file cannot be read (logged once).</summary>
        public byte[]? Data
        {
            get
            {
                if (_tried) return _data;
                _tried = true;
                try
                {
                    _data = FontCollection.ExtractFace(File.ReadAllBytes(Path), 0);
                    Metrics = FontMetrics.Read(_data);
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is InvalidDataException || e is ArgumentException)
                {
                    DesktopLog.Warning("font " + Path + " cannot be read (" + e.Message + "); texts in it use the built-in font");
                }
                return _data;
            }
        }

        public override string ToString() => System.IO.Path.GetFileName(Path);
    }
}
