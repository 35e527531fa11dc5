using System;
using Raylib_cs;
using EngineColorTable = Platform.Render.ColorTable;

namespace Desktop.Render
{
    /// <summary>
    /// Passes the frame's picture through a colour table (<see cref="Platform.Render.ColorGrade"/>):
    /// the picture into a target of its own through the table's shader, which then becomes the picture. The table's
    /// strip is a texture like any other; a colour between the cube's points is blended from the
    /// eight round it (the strip's filter blends red and green, the shader two blue steps).
    /// </summary>
    internal sealed class ColourTablePass : IDisposable
    {
        readonly GpuTextureCache _textures;
        Shader _shader;
        int _tableLocation;
        int _sizeLocation;
        bool _loaded;
        RenderTexture2D _scratch;

        public ColourTablePass(GpuTextureCache textures) => _textures = textures;

        public void Apply(FrameTargets targets, EngineColorTable table)
        {
            if (!Load()) return;
            var width = targets.Width;
            var height = targets.Height;
            FrameTargets.EnsureSize(ref _scratch, width, height, TextureFilter.Point);
            var strip = _textures.Get(table.Strip);
            Raylib.SetTextureFilter(strip, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(strip, TextureWrap.Clamp);
            float size = table.Size;

            // Read upside down (a target keeps its rows bottom first), so the graded picture has the picture's rows.
            Raylib.BeginTextureMode(_scratch);
            Raylib.BeginShaderMode(_shader);
            Raylib.SetShaderValueTexture(_shader, _tableLocation, strip);
            Raylib.SetShaderValue(_shader, _sizeLocation, size, ShaderUniformDataType.Float);
            Rlgl.DisableColorBlend();
            var picture = targets.Picture.Texture;
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            targets.ExchangePicture(ref _scratch);
        }

        bool Load()
        {
            if (_loaded) return _shader.Id != 0;
            _loaded = true;
            _shader = ShaderLoader.Load(null, ShaderSources.COLOUR_TABLE_FRAGMENT, "the colour table's shader did not compile; masks' colour tables are not applied");
            if (!ShaderLoader.Compiled(_shader))
            {
                _shader = default;
                return false;
            }
            _tableLocation = Raylib.GetShaderLocation(_shader, "table");
            _sizeLocation = Raylib.GetShaderLocation(_shader, "size");
            return true;
        }

        public void Dispose()
        {
            if (_scratch.Id != 0) Raylib.UnloadRenderTexture(_scratch);
            _scratch = default;
            if (_shader.Id != 0) Raylib.UnloadShader(_shader);
            _shader = default;
        }
    }
}
