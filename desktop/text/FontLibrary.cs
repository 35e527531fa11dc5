using System;
using System.Collections.Generic;
using System.IO;
using Platform.UI;

namespace Desktop.Text
{
    /// <summary>
    /// Turns the UI's font assets into font files. An asset's path is taken as a file when it
    /// exists, else as the name of a font file in the system font folders ("NotoSans-Bold",
    /// "DejaVuSans.ttf"); anything else, and texts without a font, get the default face (the
    /// best of the preferred system fonts). With no font file at all the window's built-in font
    /// is used (null here), which has ASCII only.
    /// </summary>
    internal sealed class FontLibrary
    {
        static readonly System.Buffers.SearchValues<char> SEPARATORS = System.Buffers.SearchValues.Create("/\\");

        readonly Dictionary<string, FontFace> _byPath = new Dictionary<string, FontFace>(StringComparer.Ordinal);
        readonly Dictionary<FontAsset, FontFace?> _byAsset = new Dictionary<FontAsset, FontFace?>(ReferenceEqualityComparer.Instance);
        readonly IReadOnlyList<string> _roots;
        FontFace? _default;
        bool _defaultSearched;
        List<string>? _systemFiles;

        public FontLibrary(IReadOnlyList<string>? roots = null)
        {
            _roots = roots ?? FontLocator.DefaultRoots();
        }

        public FontFace? Default
        {
            get
            {
                if (_defaultSearched) return _default;
                _defaultSearched = true;
                var path = FontLocator.FindDefault();
                if (path == null) DesktopLog.Warning("no system font found (fonts-noto-cjk, fonts-noto-core or fonts-dejavu-core); texts use the built-in font");
                else _default = Face(path);
                return _default;
            }
        }

        public FontFace? For(FontAsset asset)
        {
            if (asset == null) return Default;
            if (_byAsset.TryGetValue(asset, out var face)) return face;
            var path = Resolve(asset.Path) ?? Resolve(asset.Name);
            if (path == null && !string.IsNullOrEmpty(asset.Path))
                DesktopLog.Info("font \"" + asset.Name + "\" (" + asset.Path + ") is not installed; using " + (Default?.ToString() ?? "the built-in font"));
            face = path != null ? Face(path) : Default;
            _byAsset[asset] = face;
            return face;
        }

        string? Resolve(string nameOrPath)
        {
            if (string.IsNullOrEmpty(nameOrPath)) return null;
            if (File.Exists(nameOrPath)) return Path.GetFullPath(nameOrPath);
            if (nameOrPath.AsSpan().IndexOfAny(SEPARATORS) >= 0) return null;
            _systemFiles ??= ListFontFiles(_roots);
            foreach (var file in _systemFiles)
            {
                var name = Path.GetFileName(file);
                if (string.Equals(name, nameOrPath, StringComparison.OrdinalIgnoreCase)
                    || string.Equals(Path.GetFileNameWithoutExtension(name), nameOrPath, StringComparison.OrdinalIgnoreCase))
                    return file;
            }
            return null;
        }

        FontFace Face(string path)
        {
            if (!_byPath.TryGetValue(path, out var face))
            {
                face = new FontFace(path);
                _byPath[path] = face;
            }
            return face;
        }

        static List<string> ListFontFiles(IReadOnlyList<string> roots)
        {
            var files = new List<string>();
            foreach (var root in roots)
            {
                if (!Directory.Exists(root)) continue;
                try
                {
                    foreach (var f in Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                    {
                        var ext = Path.GetExtension(f).ToLowerInvariant();
                        if (ext == ".ttf" || ext == ".otf" || ext == ".ttc") files.Add(f);
                    }
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            files.Sort(StringComparer.Ordinal);
            return files;
        }
    }
}
