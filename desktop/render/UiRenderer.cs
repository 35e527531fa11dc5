using System;
using System.Collections.Generic;
using System.Numerics;
using Desktop.Text;
using Platform.Hosting;
using Platform.Scene;
using Platform.UI;
using Raylib_cs;
using EngineColor = Platform.Render.Color;
using RlColor = Raylib_cs.Color;

namespace Desktop.Render
{
    /// <summary>
    /// Draws the UI from the model's last layout pass, in screen pixels: the canvases a camera
    /// draws into its picture, and the ones over the picture, each group in the canvas system's
    /// order. Images and raw images are drawn
    /// with their tint and alpha (a missing picture draws a plain rectangle of the colour, as
    /// a UI image does); texts are laid out here and drawn with atlases of the fonts they use.
    /// Content of a scroll view is clipped to its viewport.
    /// </summary>
    internal sealed unsafe class UiRenderer : IDisposable, IGlyphMetrics
    {
        readonly Engine _engine;
        readonly GpuTextureCache _textures;
        readonly FontLibrary _fonts = new FontLibrary();
        readonly FontAtlasCache _atlases = new FontAtlasCache();
        readonly TextLayout _layout = new TextLayout();
        readonly List<(string Text, float Size)> _runSizes = new List<(string, float)>();
        readonly List<(Font Font, float Pixels, FontMetrics Metrics)> _runFonts = new List<(Font, float, FontMetrics)>();
        CanvasSystem? _system;
        bool _clipping;
        int _clipX, _clipY, _clipW, _clipH;

        public UiRenderer(Engine engine, GpuTextureCache textures)
        {
            _engine = engine;
            _textures = textures;
        }

        public int GraphicsDrawn { get; private set; }

        /// <summary>Starts a frame: every text of the last layout says which glyphs it needs, so that each atlas is built once.</summary>
        public void BeginFrame()
        {
            GraphicsDrawn = 0;
            _system = _engine.GetSystem<CanvasSystem>();
            if (_system == null) return;
            var list = _system.DrawList;
            for (var i = 0; i < list.Count; i++)
            {
                if (!(list[i] is UiText text) || !text.IsActiveAndEnabled) continue;
                var scale = UiGeometry.TextScale(text);
                var runs = text.Runs;
                for (var r = 0; r < runs.Count; r++)
                {
                    var face = _fonts.For(runs[r].Font);
                    _atlases.Request(face, FontAtlasCache.AtlasPixels(runs[r].FontSize * scale * MetricsOf(face).LineScale), runs[r].Text);
                }
            }
        }

        /// <summary>Draws the canvases that <paramref name="camera"/> draws into its picture, into the target being drawn.</summary>
        public void DrawCameraCanvases(Platform.Render.Camera? camera, int width, int height)
        {
            if (_system == null || camera == null) return;
            var list = _system.DrawList;
            for (var i = 0; i < _system.CameraGraphicCount; i++)
                if (list[i].Canvas?.WorldCamera == camera) DrawGraphic(list[i], width, height);
            EndClip();
        }

        /// <summary>Draws the canvases that lie over the camera's picture, into the target being drawn.</summary>
        public void DrawOverlays(int width, int height)
        {
            if (_system == null) return;
            var list = _system.DrawList;
            for (var i = _system.CameraGraphicCount; i < list.Count; i++) DrawGraphic(list[i], width, height);
            EndClip();
        }

        public void EndFrame() => _atlases.EndFrame();

        void DrawGraphic(UiGraphic g, int width, int height)
        {
            if (!g.IsActiveAndEnabled || g.Canvas == null || !g.Canvas.IsActiveAndEnabled) return;
            if (!Clip(g, width, height)) return;
            switch (g)
            {
                case UiImage image: DrawImage(image); break;
                case UiRawImage raw: DrawRawImage(raw); break;
                case UiText text: DrawText(text); break;
                default: return;
            }
            GraphicsDrawn++;
        }

        void DrawImage(UiImage image)
        {
            var color = ToRl(image.DrawColor);
            if (color.A == 0) return;
            var dst = Rect(image.DrawScreenRect);
            var picture = image.Sprite?.Texture;
            if (picture == null)
            {
                Raylib.DrawRectangleRec(dst, color);
                return;
            }
            var texture = _textures.Get(picture);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, picture.Width, picture.Height), dst, Vector2.Zero, 0f, color);
        }

        void DrawRawImage(UiRawImage raw)
        {
            var color = ToRl(raw.DrawColor);
            if (color.A == 0) return;
            var dst = Rect(raw.ScreenRect);
            var picture = raw.Texture;
            if (picture == null)
            {
                Raylib.DrawRectangleRec(dst, color);
                return;
            }
            var texture = _textures.Get(picture);
            var uv = raw.UvRect;
            var src = new Rectangle(uv.X * picture.Width, uv.Y * picture.Height, uv.Width * picture.Width, uv.Height * picture.Height);
            Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, color);
        }

        void DrawText(UiText text)
        {
            var runs = text.Runs;
            if (runs.Count == 0) return;
            var scale = UiGeometry.TextScale(text);
            _runSizes.Clear();
            _runFonts.Clear();
            for (var r = 0; r < runs.Count; r++)
            {
                var em = runs[r].FontSize * scale;
                var face = _fonts.For(runs[r].Font);
                var metrics = MetricsOf(face);
                var font = _atlases.Font(face, FontAtlasCache.AtlasPixels(em * metrics.LineScale));
                // The built-in font stands in for a face that failed: its sizes are plain.
                if (face != null && font.Texture.Id == Raylib.GetFontDefault().Texture.Id) metrics = FontMetrics.Plain;
                _runSizes.Add((runs[r].Text, em));
                _runFonts.Add((font, em, metrics));
            }
            var rect = text.ScreenRect;
            _layout.Layout(_runSizes, rect.Width, rect.Height, text.Alignment, text.WordWrap, this);

            var tint = UiGeometry.Tint(text);
            for (var i = 0; i < _layout.Glyphs.Count; i++)
            {
                var glyph = _layout.Glyphs[i];
                var run = runs[glyph.Run];
                var color = ToRl(new EngineColor(run.Color.R * tint.R, run.Color.G * tint.G, run.Color.B * tint.B, run.Color.A * tint.A));
                if (color.A == 0) continue;
                var (font, _, metrics) = _runFonts[glyph.Run];
                var at = new Vector2(MathF.Round(rect.X + glyph.X), MathF.Round(rect.Y + glyph.Y));
                var size = glyph.Size * metrics.LineScale;
                Raylib.DrawTextCodepoint(font, glyph.Codepoint, at, size, color);
                // No bold faces are loaded: bold is the same glyph drawn again a little to the right.
                if (run.Bold) Raylib.DrawTextCodepoint(font, glyph.Codepoint, at + new Vector2(MathF.Max(1f, glyph.Size / 20f), 0), size, color);
            }
        }

        /// <summary>IGlyphMetrics: the pen advance of a codepoint in the font and size of a run being laid out.</summary>
        public float Advance(int run, int codepoint)
        {
            var (font, em, metrics) = _runFonts[run];
            if (font.GlyphCount <= 0 || font.BaseSize <= 0) return em * 0.5f;
            var index = Raylib.GetGlyphIndex(font, codepoint);
            if (index < 0 || index >= font.GlyphCount) return em * 0.5f;
            var advance = font.Glyphs[index].AdvanceX;
            var width = advance != 0 ? advance : font.Recs[index].Width;
            return width * em * metrics.LineScale / font.BaseSize;
        }

        /// <summary>IGlyphMetrics: the library puts a glyph cell's top on the font's ascender line.</summary>
        public float CellAscent(int run) => _runFonts[run].Metrics.Ascender;

        // Reading the face's bytes also reads its metrics.
        static FontMetrics MetricsOf(FontFace? face) => face?.Data != null ? face.Metrics : FontMetrics.Plain;

        /// <summary>Sets the scissor for <paramref name="g"/>; false when nothing of it can show.</summary>
        bool Clip(UiGraphic g, int width, int height)
        {
            var clip = UiGeometry.Clip(g, width, height, out var clipped);
            if (!clipped)
            {
                EndClip();
                return true;
            }
            var cx = (int)MathF.Floor(clip.XMin);
            var cy = (int)MathF.Floor(clip.YMin);
            var cw = (int)MathF.Ceiling(clip.XMax) - cx;
            var ch = (int)MathF.Ceiling(clip.YMax) - cy;
            if (clip.Width <= 0 || clip.Height <= 0 || cw <= 0 || ch <= 0) return false;
            if (_clipping && cx == _clipX && cy == _clipY && cw == _clipW && ch == _clipH) return true;
            if (_clipping) Raylib.EndScissorMode();
            Raylib.BeginScissorMode(cx, cy, cw, ch);
            _clipping = true;
            _clipX = cx; _clipY = cy; _clipW = cw; _clipH = ch;
            return true;
        }

        void EndClip()
        {
            if (!_clipping) return;
            Raylib.EndScissorMode();
            _clipping = false;
        }

        static Rectangle Rect(UiBounds b) => new Rectangle(b.X, b.Y, b.Width, b.Height);

        static RlColor ToRl(EngineColor c) => new RlColor(c.R8, c.G8, c.B8, c.A8);

        public void Dispose() => _atlases.Dispose();
    }
}
