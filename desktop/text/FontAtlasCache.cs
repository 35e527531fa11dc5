using System;
using System.Collections.Generic;
using Desktop.Render;
using Raylib_cs;

namespace Desktop.Text
{
    /// <summary>
    /// Font atlases by font file and pixel size. The window library rasterises a fixed set of
    /// codepoints, so texts first <see cref="Request"/> theirs; an atlas whose set grew is built
    /// again the next time it is fetched. An atlas that cannot be built falls back to the
    /// built-in font (logged once per file); a codepoint missing from a font draws as that
    /// font's fallback glyph or nothing.
    /// </summary>
    internal sealed class FontAtlasCache : IDisposable
    {
        public const int MIN_PIXELS = 6;
        public const int MAX_PIXELS = 256;
        public const int EVICT_AFTER_FRAMES = 600;

        sealed class Atlas
        {
            public CodepointSet Codepoints = new CodepointSet();
            public Font Font;
            public bool Loaded;     // Font is ours to unload
            public bool Stale = true;
        }

        readonly FrameCache<(FontFace? Face, int Pixels), Atlas> _atlases = new FrameCache<(FontFace? Face, int Pixels), Atlas>(EVICT_AFTER_FRAMES, Release);
        readonly HashSet<FontFace> _failed = new HashSet<FontFace>();
        public int Count => _atlases.Count;

        /// <summary>Rebuilds so far, for diagnostics.</summary>
        public int Builds { get; private set; }

        /// <summary>
        /// The atlas size for text drawn at <paramref name="pixels"/>: exact up to 32 pixels,
        /// then in steps of 4 (larger steps keep animated sizes from building an atlas a frame).
        /// </summary>
        public static int AtlasPixels(float pixels)
        {
            var p = (int)MathF.Ceiling(pixels);
            if (p > 32) p = (p + 3) / 4 * 4;
            return Math.Clamp(p, MIN_PIXELS, MAX_PIXELS);
        }

        public void Request(FontFace? face, int pixels, string text)
        {
            var atlas = Get(face, pixels, use: false);
            if (atlas.Codepoints.AddText(text)) atlas.Stale = true;
        }

        /// <summary>The font to draw with; built now when codepoints were added since the last build.</summary>
        public Font Font(FontFace? face, int pixels)
        {
            var atlas = Get(face, pixels, use: true);
            if (atlas.Stale) Build(face, pixels, atlas);
            return atlas.Font;
        }

        Atlas Get(FontFace? face, int pixels, bool use)
        {
            var key = (face, pixels);
            if (!(use ? _atlases.TryUse(key, out var atlas) : _atlases.TryGet(key, out atlas)))
            {
                atlas = new Atlas();
                _atlases.Add(key, atlas);
            }
            return atlas;
        }

        void Build(FontFace? face, int pixels, Atlas atlas)
        {
            atlas.Stale = false;
            Release(atlas);
            Builds++;
            var data = face?.Data;
            if (data != null && face != null && !_failed.Contains(face))
            {
                var codepoints = atlas.Codepoints.ToSortedArray();
                var font = Raylib.LoadFontFromMemory(".ttf", data, pixels, codepoints, codepoints.Length);
                if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    atlas.Font = font;
                    atlas.Loaded = true;
                    return;
                }
                _failed.Add(face);
                DesktopLog.Warning("font " + face + " could not be rasterised; its texts use the built-in font");
            }
            atlas.Font = Raylib.GetFontDefault();
        }

        static void Release(Atlas atlas)
        {
            if (!atlas.Loaded) return;
            Raylib.UnloadFont(atlas.Font);
            atlas.Loaded = false;
            atlas.Font = default;
        }

        /// <summary>Ends a frame: atlases unused for <see cref="EVICT_AFTER_FRAMES"/> frames are freed.</summary>
        public void EndFrame()
        {
            _atlases.EndFrame();
        }

        public void Dispose() => _atlases.Dispose();
    }
}
