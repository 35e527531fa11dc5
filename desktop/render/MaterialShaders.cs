/*
 * Compiles the scene's shaders once, wraps each in a material of its own and hands those materials
 * out ready for a mesh draw. SceneRenderer calls SetLight once before its passes. For each pass it
 * then calls For, preceded by SetBlur for the camera blur, or SkinSmoothing instead. Uniform
 * values stay in the shader program until set again, while textures and colours sit in map arrays
 * that each call overwrites, so a returned material must be drawn before the next request for the
 * same shader.
 */
using System;
using System.Numerics;
using Platform.Render;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Desktop.Render
{
    /// <summary>The compiled shaders of the scene materials and one library material per shader to draw with.</summary>
    internal sealed unsafe class MaterialShaders : IDisposable
    {
        /// <summary>
        /// Sent to the lit shader with each SetLight call, whatever the light's colour or
        /// intensity.
        /// </summary>
        public const float AMBIENT = 0.35f;

        RlMaterial _lit;
        RlMaterial _unlit;
        RlMaterial _blur;
        RlMaterial _skin;
        /// <summary>
        /// A uniform location is valid only for the shader it was looked up in, so blur and skin
        /// keep separate ones for the same uniform names.
        /// </summary>
        readonly int _skinTargetSize, _skinOrigin, _skinSpan, _skinTexel, _skinStrength;
        readonly int _litLightDirection;
        readonly int _litLightColor;
        readonly int _litAmbient;
        readonly int _blurTargetSize;
        readonly int _blurOrigin;
        readonly int _blurSpan;


        /// <summary>
        /// Needs a live GL context, as the shaders compile here. Locations are looked up once by
        /// name so that drawing needs no string lookups; a name a shader lacks gives -1, and
        /// setting that location does nothing.
        /// </summary>
        public MaterialShaders()
        {
            var lit = Load(ShaderSources.LIT_FRAGMENT, "lit");
            var unlit = Load(ShaderSources.UNLIT_FRAGMENT, "unlit");
            var blur = Load(ShaderSources.CAMERA_BLUR_FRAGMENT, "camera blur");
            _lit = MaterialWith(lit);
            _unlit = MaterialWith(unlit);
            _blur = MaterialWith(blur);
            var skin = Load(ShaderSources.SKIN_SMOOTHING_FRAGMENT, "skin smoothing");
            _skin = MaterialWith(skin);
            _skinTargetSize = Raylib.GetShaderLocation(skin, "targetSize");
            _skinOrigin = Raylib.GetShaderLocation(skin, "pictureOrigin");
            _skinSpan = Raylib.GetShaderLocation(skin, "pictureSpan");
            _skinTexel = Raylib.GetShaderLocation(skin, "texel");
            _skinStrength = Raylib.GetShaderLocation(skin, "strength");
            _litLightDirection = Raylib.GetShaderLocation(lit, "lightDirection");
            _litLightColor = Raylib.GetShaderLocation(lit, "lightColor");
            _litAmbient = Raylib.GetShaderLocation(lit, "ambient");
            _blurTargetSize = Raylib.GetShaderLocation(blur, "targetSize");
            _blurOrigin = Raylib.GetShaderLocation(blur, "pictureOrigin");
            _blurSpan = Raylib.GetShaderLocation(blur, "pictureSpan");
        }

        static Shader Load(string fragment, string name)
        {
            return ShaderLoader.Load(ShaderSources.MESH_VERTEX, fragment, "the " + name + " shader did not compile; that material draws with the default shader");
        }

        /// <summary>
        /// Every call allocates a new map array, so a texture set on one material does not show up
        /// in another.
        /// </summary>
        static RlMaterial MaterialWith(Shader shader)
        {
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader;
            return m;
        }

        /// <summary>Sets the scene light for lit materials: the way it travels (GL side) and colour times intensity.</summary>
        public void SetLight(Vector3 glDirection, Vector3 color)
        {
            // Normalizing a zero vector would give NaN. Squared length 1e-12 means a length of
            // 0.000001; at or below that the light travels along -Z, GL's forward.
            var dir = glDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(glDirection) : new Vector3(0, 0, -1);
            Raylib.SetShaderValue(_lit.Shader, _litLightDirection, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_lit.Shader, _litLightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_lit.Shader, _litAmbient, AMBIENT, ShaderUniformDataType.Float);
        }

        /// <summary>The library material for <paramref name="kind"/> with the given texture and colour.</summary>
        public RlMaterial For(ShaderKind kind, RlTexture texture, RlColor color)
        {
            RlMaterial m;
            switch (kind)
            {
                case ShaderKind.Lit: m = _lit; break;
                case ShaderKind.CameraBlur: m = _blur; break;
                // Every other kind draws unlit, DepthOnly included: SceneRenderer masks its colour
                // writes, so only depth matters there.
                default: m = _unlit; break;
            }
            // The struct was copied but Maps is a pointer, so this writes into the array the kept
            // material also uses.
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            return m;
        }

        /// <summary>
        /// The skin smoothing material: the camera frame (as <see cref="CameraPicturePass"/> placed it) under the mesh,
        /// the skin map in the mesh's layout, and how strong.
        /// </summary>
        public RlMaterial SkinSmoothing(int targetWidth, int targetHeight, CameraPicturePass picture, RlTexture skinMap, float strength)
        {
            var shader = _skin.Shader;
            Raylib.SetShaderValue(shader, _skinTargetSize, new Vector2(targetWidth, targetHeight), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, _skinOrigin, picture.Placement.Origin, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, _skinSpan, picture.Placement.Span, ShaderUniformDataType.Vec2);
            var size = picture.Placement.TextureSize;
            // The size of one texel in texture coordinates: a 1280 x 720 frame gives 1/1280 and
            // 1/720. The lower bound of 1 prevents division by zero.
            Raylib.SetShaderValue(shader, _skinTexel, new Vector2(1f / Math.Max(1f, size.X), 1f / Math.Max(1f, size.Y)), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, _skinStrength, strength, ShaderUniformDataType.Float);
            _skin.Maps[(int)MaterialMapIndex.Albedo].Texture = picture.Texture;
            _skin.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            // DrawMesh binds each map to the texture unit of its index, so the skin map takes unit
            // 1 beside the frame on unit 0.
            _skin.Maps[(int)MaterialMapIndex.Metalness].Texture = skinMap;
            return _skin;
        }

        /// <summary>Where the camera blur finds the target's pixels in the (blurred) camera frame: the target's size and <see cref="CameraPicturePass"/>'s placing.</summary>
        public void SetBlur(int targetWidth, int targetHeight, CameraPicturePass picture)
        {
            // Sets uniforms only; the blurred frame itself arrives as the texture passed to For.
            Raylib.SetShaderValue(_blur.Shader, _blurTargetSize, new Vector2(targetWidth, targetHeight), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_blur.Shader, _blurOrigin, picture.Placement.Origin, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_blur.Shader, _blurSpan, picture.Placement.Span, ShaderUniformDataType.Vec2);
        }

        public void Dispose()
        {
            Unload(ref _lit);
            Unload(ref _unlit);
            Unload(ref _blur);
            Unload(ref _skin);
        }

        // The maps point at textures of the caches; give them back the default texture so that
        // unloading the material frees only its shader and map array.
        static void Unload(ref RlMaterial m)
        {
            // Maps is null once a material was unloaded, which makes a second Dispose harmless.
            if (m.Maps == null) return;
            var defaultTexture = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Twelve is the length of the library's map array. The other slots get id 0, which GL
            // ignores when deleting textures.
            for (var i = 0; i < 12; i++) m.Maps[i].Texture = i == 0 ? defaultTexture : default;
            Raylib.UnloadMaterial(m);
            m = default;
        }
    }
}
