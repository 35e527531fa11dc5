using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Raylib_cs;
using EngineCamera = Platform.Render.Camera;
using EngineColor = Platform.Render.Color;
using EngineMaterial = Platform.Render.Material;
using EngineMesh = Platform.Render.Mesh;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Desktop.Render
{
    /// <summary>
    /// Draws the scene as <see cref="EngineCamera.Main"/> sees it: every active mesh renderer once
    /// per material, in <see cref="DrawOrder"/>, over the camera picture (<see cref="CameraPicturePass"/>).
    /// </summary>
    internal sealed unsafe class SceneRenderer : IDisposable
    {
        struct Pass
        {
            public DrawKey Key;
            public EngineMaterial Material;
            public EngineMesh Mesh;
            public Matrix4x4 World;
            // For the camera blur: the blurred camera frame.
            public RlTexture Blurred;
        }

        // A comparison delegate made once: sorting with a comparer object makes a delegate of it at every sort.
        static readonly Comparison<Pass> PASS_ORDER = (a, b) => DrawOrder.Instance.Compare(a.Key, b.Key);

        readonly GpuTextureCache _textures;
        readonly GpuMeshCache _meshes = new GpuMeshCache();
        readonly MaterialShaders _shaders = new MaterialShaders();
        readonly List<Pass> _passes = new List<Pass>();
        Light? _light;
        int _rendererCount;
        Vector3 _cameraPosition;
        Vector3 _cameraForward;
        bool _hasBlur;

        public SceneRenderer(GpuTextureCache textures)
        {
            _textures = textures;
        }

        /// <summary>View and projection of the last drawn frame (library layout), for overlays.</summary>
        public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
        public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;
        public bool HasCamera { get; private set; }

        /// <summary>Material passes drawn in the last frame.</summary>
        public int PassCount => _passes.Count;

        /// <summary>The colour table the frame is passed through, as of the last <see cref="Prepare"/>; null: none.</summary>
        public ColorGrade? Grade { get; private set; }

        /// <summary>The scene camera, when there is one that draws.</summary>
        public static EngineCamera? ActiveCamera()
        {
            var cam = EngineCamera.Main;
            return cam != null && cam.IsActiveAndEnabled ? cam : null;
        }

        /// <summary>
        /// Finds what the frame draws for a target of <paramref name="width"/> x <paramref name="height"/>:
        /// the view, the projection, every mesh pass in order; the camera blur's passes get the camera frame
        /// <paramref name="picture"/> found, blurred by <paramref name="blur"/>. Before <see cref="DrawMeshes"/>,
        /// outside any target's drawing.
        /// </summary>
        public void Prepare(SceneSystem scene, EngineCamera? camera, CameraPicturePass picture, CameraBlurPass blur, int width, int height)
        {
            _passes.Clear();
            _light = null;
            Grade = null;
            _rendererCount = 0;
            HasCamera = camera != null;
            if (camera == null || scene == null) return;

            var cameraWorld = camera.Transform.WorldMatrix;
            _cameraPosition = cameraWorld.Translation;
            _cameraForward = Vector3.TransformNormal(Vector3.UnitZ, cameraWorld);
            View = CoordinateMapping.ViewMatrix(_cameraPosition, _cameraForward, Vector3.TransformNormal(Vector3.UnitY, cameraWorld));
            var frame = camera.Background;
            Projection = SceneProjection.For(camera.FieldOfView, frame?.Width ?? 0, frame?.Height ?? 0,
                width, height, camera.Near, camera.Far);
            // Flipping the picture flips the meshes with it, over the same flipped background.
            if (camera.FlipPicture) Projection *= Matrix4x4.CreateScale(-1f, 1f, 1f);

            var roots = scene.Roots;
            _hasBlur = false;
            for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
            _passes.Sort(PASS_ORDER);

            if (!_hasBlur) return;
            var region = picture.HasFrame ? BlurRegion(picture, width, height) : default;
            for (var i = 0; i < _passes.Count; i++)
            {
                var material = _passes[i].Material;
                if (material.Shader != ShaderKind.CameraBlur) continue;
                var pass = _passes[i];
                pass.Blurred = picture.HasFrame
                    ? blur.Blurred(picture.Texture, picture.Texture.Width, picture.Texture.Height, material.BlurRadius, region)
                    : picture.Texture;
                _passes[i] = pass;
            }
        }

        // The camera frame's texels under the blur's meshes: their bounds as the target shows them,
        // the whole frame when a corner lies behind the camera.
        TexelRegion BlurRegion(CameraPicturePass picture, int width, int height)
        {
            float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
            for (var i = 0; i < _passes.Count; i++)
            {
                var pass = _passes[i];
                if (pass.Material.Shader != ShaderKind.CameraBlur) continue;
                var b = pass.Mesh.Bounds;
                for (var c = 0; c < 8; c++)
                {
                    var corner = new Vector3(
                        (c & 1) == 0 ? b.Min.X : b.Max.X,
                        (c & 2) == 0 ? b.Min.Y : b.Max.Y,
                        (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var at = CoordinateMapping.WorldToPixel(Vector3.Transform(corner, pass.World), View, Projection, width, height);
                    if (at == null) return TexelRegion.Whole(picture.Texture.Width, picture.Texture.Height);
                    left = Math.Min(left, at.Value.X);
                    right = Math.Max(right, at.Value.X);
                    top = Math.Min(top, at.Value.Y);
                    bottom = Math.Max(bottom, at.Value.Y);
                }
            }
            left = Math.Clamp(left, 0, width);
            right = Math.Clamp(right, 0, width);
            top = Math.Clamp(top, 0, height);
            bottom = Math.Clamp(bottom, 0, height);
            if (right <= left || bottom <= top) return default;
            return picture.Placement.Under(left, top, right, bottom);
        }

        /// <summary>
        /// Draws the prepared passes into the target being drawn (<paramref name="width"/> x <paramref name="height"/>),
        /// over the camera picture <paramref name="picture"/> drew there.
        /// </summary>
        public void DrawMeshes(CameraPicturePass picture, int width, int height)
        {
            if (!HasCamera) return;
            SetLight(_cameraForward);
            Begin3D();
            for (var i = 0; i < _passes.Count; i++) DrawPass(_passes[i], picture, width, height);
            End3D();
        }

        /// <summary>Draws the bounds of the last frame's meshes as wire boxes into the current target.</summary>
        public void DrawBounds(RlColor color)
        {
            if (!HasCamera) return;
            Begin3D();
            foreach (var pass in _passes)
            {
                if (pass.Key.MaterialIndex != 0) continue;
                Raylib.DrawBoundingBox(WorldBox(pass.Mesh, pass.World), color);
            }
            Rlgl.DrawRenderBatchActive();
            End3D();
        }

        /// <summary>Releases GPU copies nobody drew for a while.</summary>
        public void EndFrame() => _meshes.EndFrame();

        void Collect(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is MeshRenderer renderer && renderer.IsActiveAndEnabled) AddPasses(renderer);
                else if (_light == null && c is Light light && light.IsActiveAndEnabled) _light = light;
                else if (Grade == null && c is ColorGrade grade && grade.IsActiveAndEnabled && grade.Table != null) Grade = grade;
            }
            var children = o.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i]);
        }

        void AddPasses(MeshRenderer renderer)
        {
            var index = _rendererCount++;
            var mesh = renderer.Owner.GetComponent<MeshFilter>()?.Mesh;
            var materials = renderer.Materials;
            if (mesh == null || materials.Length == 0) return;
            var world = renderer.Transform.WorldMatrix;
            var center = Vector3.Transform(mesh.Bounds.Center, world);
            var distance = (center - _cameraPosition).LengthSquared();
            for (var m = 0; m < materials.Length; m++)
            {
                var material = materials[m];
                if (material == null) continue;
                if (material.Shader == ShaderKind.CameraBlur) _hasBlur = true;
                _passes.Add(new Pass
                {
                    Key = new DrawKey
                    {
                        RenderQueue = material.RenderQueue,
                        Transparent = material.Transparent,
                        SortingOrder = renderer.SortingOrder,
                        Distance = distance,
                        RendererIndex = index,
                        MaterialIndex = m,
                    },
                    Material = material,
                    Mesh = mesh,
                    World = world,
                });
            }
        }

        void SetLight(Vector3 cameraForward)
        {
            if (_light == null)
            {
                // No light in the scene: a white light from the viewer.
                _shaders.SetLight(CoordinateMapping.ToGl(cameraForward), Vector3.One);
                return;
            }
            var c = _light.EffectiveColor * _light.Intensity;
            var direction = Vector3.TransformNormal(Vector3.UnitZ, _light.Transform.WorldMatrix);
            _shaders.SetLight(CoordinateMapping.ToGl(direction), new Vector3(c.R, c.G, c.B));
        }

        void DrawPass(in Pass pass, CameraPicturePass picture, int width, int height)
        {
            if (!_meshes.TryGet(pass.Mesh, out var gpu)) return;
            var material = pass.Material;
            var kind = material.Shader;
            RlTexture texture;
            if (kind == ShaderKind.CameraBlur)
            {
                texture = pass.Blurred;
                _shaders.SetBlur(width, height, picture);
            }
            else texture = material.Texture != null ? _textures.Get(material.Texture) : DefaultTexture();

            if (material.Transparent)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
            }
            else
            {
                Rlgl.DisableColorBlend();
                Rlgl.EnableDepthMask();
            }
            if (kind == ShaderKind.SkinSmoothing)
            {
                // Over the picture by how much it smooths there (nothing off the skin), and the face's depth written as the blur it stands for writes it.
                Rlgl.EnableColorBlend();
                Rlgl.EnableDepthMask();
            }
            if (kind == ShaderKind.DepthOnly)
            {
                Rlgl.EnableDepthMask();
                Rlgl.ColorMask(false, false, false, false);
            }
            else Rlgl.ColorMask(true, true, true, true);

            if (kind == ShaderKind.SkinSmoothing)
            {
                if (material.Strength > 0f && picture.HasFrame)
                    Raylib.DrawMesh(gpu, _shaders.SkinSmoothing(width, height, picture, texture, material.Strength), CoordinateMapping.ModelMatrix(pass.World));
                return;
            }
            var color = ToRl(material.Color, opaque: !material.Transparent);
            Raylib.DrawMesh(gpu, _shaders.For(kind, texture, color), CoordinateMapping.ModelMatrix(pass.World));
        }

        void Begin3D()
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixProjection(Projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(View);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
        }

        static void End3D()
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }

        static BoundingBox WorldBox(EngineMesh mesh, Matrix4x4 world)
        {
            var b = mesh.Bounds;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? b.Min.X : b.Max.X,
                    (i & 2) == 0 ? b.Min.Y : b.Max.Y,
                    (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = CoordinateMapping.ToGl(Vector3.Transform(corner, world));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return new BoundingBox(min, max);
        }

        public static RlTexture DefaultTexture() =>
            new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        public static RlColor ToRl(EngineColor c, bool opaque = false) =>
            new RlColor(c.R8, c.G8, c.B8, opaque ? (byte)255 : c.A8);

        public void Dispose()
        {
            _meshes.Dispose();
            _shaders.Dispose();
        }
    }
}
