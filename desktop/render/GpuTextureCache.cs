using System;
using System.Collections.Generic;
using Raylib_cs;
using EngineTexture = Platform.Render.Texture2D;

namespace Desktop.Render
{
    /// <summary>
    /// GPU copies of engine textures: uploaded on first use, updated when the texture's
    /// <c>Version</c> changes, released when a texture has not been drawn for a while.
    /// </summary>
    internal sealed unsafe class GpuTextureCache : IDisposable
    {
        public const int EVICT_AFTER_FRAMES = 300;

        sealed class Entry
        {
            public Texture2D Texture;
            public int Version;
        }

        readonly FrameCache<EngineTexture, Entry> _entries =
            new FrameCache<EngineTexture, Entry>(EVICT_AFTER_FRAMES, static e => Raylib.UnloadTexture(e.Texture), ReferenceEqualityComparer.Instance);

        public int Count => _entries.Count;

        public Texture2D Get(EngineTexture texture)
        {
            if (!_entries.TryUse(texture, out var entry))
            {
                entry = new Entry { Texture = Upload(texture), Version = texture.Version };
                _entries.Add(texture, entry);
            }
            else if (entry.Version != texture.Version)
            {
                if (entry.Texture.Width == texture.Width && entry.Texture.Height == texture.Height)
                {
                    fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(entry.Texture, p);
                }
                else
                {
                    Raylib.UnloadTexture(entry.Texture);
                    entry.Texture = Upload(texture);
                }
                entry.Version = texture.Version;
            }
            return entry.Texture;
        }

        /// <summary>Ends a frame: textures unused for <see cref="EVICT_AFTER_FRAMES"/> frames leave the GPU.</summary>
        public void EndFrame()
        {
            _entries.EndFrame();
        }

        static Texture2D Upload(EngineTexture texture)
        {
            Texture2D result;
            fixed (byte* p = texture.Pixels)
            {
                var image = new Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                result = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(result, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(result, TextureWrap.Clamp);
            return result;
        }

        public void Dispose() => _entries.Dispose();
    }
}
