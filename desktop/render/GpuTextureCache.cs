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
            public long LastUsed;
        }

        readonly Dictionary<EngineTexture, Entry> _entries = new Dictionary<EngineTexture, Entry>(ReferenceEqualityComparer.Instance);
        readonly UnusedEviction<EngineTexture, Entry> _eviction;
        long _frame;

        public GpuTextureCache() =>
            _eviction = new UnusedEviction<EngineTexture, Entry>(_entries, EVICT_AFTER_FRAMES, static e => e.LastUsed, static e => Raylib.UnloadTexture(e.Texture));

        public int Count => _entries.Count;

        public Texture2D Get(EngineTexture texture)
        {
            if (!_entries.TryGetValue(texture, out var entry))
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
            entry.LastUsed = _frame;
            return entry.Texture;
        }

        /// <summary>Ends a frame: textures unused for <see cref="EVICT_AFTER_FRAMES"/> frames leave the GPU.</summary>
        public void EndFrame()
        {
            _frame++;
            _eviction.Evict(_frame);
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

        public void Dispose()
        {
            foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Texture);
            _entries.Clear();
        }
    }
}
