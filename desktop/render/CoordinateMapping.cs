using System;
using System.Numerics;

namespace Desktop.Render
{
    /// <summary>
    /// The one place where the engine's space meets the GL side of the window.
    /// <para>
    /// Engine: System.Numerics row vectors (<c>v * M</c>); a transform's forward is +Z, up +Y and
    /// right +X (right = up × forward), so the space is left-handed, and a camera sees along its +Z.
    /// </para>
    /// <para>
    /// GL side: right-handed, a camera sees along −Z; matrices are handed to the window library
    /// in its column-vector layout, i.e. transposed System.Numerics matrices.
    /// </para>
    /// <para>
    /// Mapping: a point (x, y, z) of the engine is (x, y, −z) on the GL side, for positions and
    /// directions alike. The picture keeps its sense: what is on the camera's right (+X) stays on
    /// the right of the screen, +Y stays up. The flip reverses the handedness of triangles, so the
    /// scene is drawn without back-face culling and the winding of engine meshes does not matter.
    /// </para>
    /// <para>
    /// Textures: engine textures are top row first and are uploaded as they are; mesh UVs have
    /// v = 0 at the bottom of the picture, which the mesh shaders turn around.
    /// </para>
    /// </summary>
    internal static class CoordinateMapping
    {
        static readonly Matrix4x4 FLIP_Z = Matrix4x4.CreateScale(1f, 1f, -1f);

        public static Vector3 ToGl(Vector3 engine) => new Vector3(engine.X, engine.Y, -engine.Z);

        /// <summary>An engine local-to-world matrix as the model matrix of the window library.</summary>
        public static Matrix4x4 ModelMatrix(Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * FLIP_Z);

        /// <summary>The view matrix (window library layout) of a camera at <paramref name="position"/> with the given axes.</summary>
        public static Matrix4x4 ViewMatrix(Vector3 position, Vector3 forward, Vector3 up)
        {
            var eye = ToGl(position);
            var f = ToGl(SafeNormalize(forward, Vector3.UnitZ));
            var u = ToGl(SafeNormalize(up, Vector3.UnitY));
            // Right-handed look-at: the camera's −Z looks at the target.
            var zAxis = -f;
            var xAxis = Vector3.Cross(u, zAxis);
            if (xAxis.LengthSquared() < 1e-12f) xAxis = Vector3.Cross(Vector3.UnitX, zAxis);
            xAxis = Vector3.Normalize(xAxis);
            var yAxis = Vector3.Cross(zAxis, xAxis);
            // Row-vector view matrix, transposed into the library's layout.
            var view = new Matrix4x4(
                xAxis.X, yAxis.X, zAxis.X, 0,
                xAxis.Y, yAxis.Y, zAxis.Y, 0,
                xAxis.Z, yAxis.Z, zAxis.Z, 0,
                -Vector3.Dot(xAxis, eye), -Vector3.Dot(yAxis, eye), -Vector3.Dot(zAxis, eye), 1);
            return Matrix4x4.Transpose(view);
        }

        /// <summary>GL perspective projection (window library layout); <paramref name="verticalFovDegrees"/> is the vertical field of view.</summary>
        public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
        {
            var fov = Math.Clamp(verticalFovDegrees, 1f, 179f) * MathF.PI / 180f;
            near = Math.Max(near, 1e-4f);
            far = Math.Max(far, near * 1.001f);
            var f = 1f / MathF.Tan(fov * 0.5f);
            // Row-vector form of the usual OpenGL matrix: clip = v * P.
            var p = new Matrix4x4(
                f / Math.Max(aspect, 1e-6f), 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (near - far), -1,
                0, 0, 2f * far * near / (near - far), 0);
            return Matrix4x4.Transpose(p);
        }

        /// <summary>
        /// Where an engine world point lands on a target of the given size, in pixels from the top
        /// left, through the given view and projection (library layout); null behind the camera.
        /// </summary>
        public static Vector2? WorldToPixel(Vector3 engineWorld, Matrix4x4 view, Matrix4x4 projection, int width, int height)
        {
            var rowVp = Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection);
            var clip = Vector4.Transform(new Vector4(ToGl(engineWorld), 1f), rowVp);
            if (clip.W <= 1e-6f) return null;
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            return new Vector2((ndc.X * 0.5f + 0.5f) * width, (0.5f - ndc.Y * 0.5f) * height);
        }

        static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() < 1e-12f ? fallback : Vector3.Normalize(v);
    }
}
