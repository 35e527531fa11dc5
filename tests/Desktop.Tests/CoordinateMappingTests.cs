using System.Numerics;
using Desktop.Render;
using Platform.Scene;

namespace Desktop.Tests
{
    public sealed class CoordinateMappingTests
    {
        const int W = 540, H = 960;

        static Vector2 Pixel(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
            var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
            var view = CoordinateMapping.ViewMatrix(cameraPosition, forward, up);
            var projection = CoordinateMapping.Projection(60f, (float)W / H, 0.05f, 50f);
            var p = CoordinateMapping.WorldToPixel(world, view, projection, W, H);
            Assert.True(p.HasValue, "point should be in front of the camera");
            return p.Value;
        }

        [Theory]
        // camera at the origin looking along +Z
        [InlineData(0f, 0f, 5f, 0f, 0f, 270f, 480f)]
        // the camera's right (+X) is the screen's right, +Y is up
        [InlineData(1f, 0f, 5f, 0f, 0f, 270f + 1f / (5f * 0.57735f * 0.5625f) * 270f, 480f)]
        [InlineData(0f, 1f, 5f, 0f, 0f, 270f, 480f - 1f / (5f * 0.57735f) * 480f)]
        // turned 90 degrees to the right (yaw), the camera looks along +X; +Z is then on its left
        [InlineData(5f, 0f, 0f, 90f, 0f, 270f, 480f)]
        [InlineData(5f, 0f, 1f, 90f, 0f, 270f - 1f / (5f * 0.57735f * 0.5625f) * 270f, 480f)]
        // pitched down 90 degrees, it looks at the floor
        [InlineData(0f, -5f, 0f, 0f, 90f, 270f, 480f)]
        public void World_points_land_where_the_camera_sees_them(float x, float y, float z, float yaw, float pitch, float px, float py)
        {
            var p = Pixel(new Vector3(x, y, z), Vector3.Zero, Transform.Euler(pitch, yaw, 0f));
            Assert.Equal(px, p.X, 1);
            Assert.Equal(py, p.Y, 1);
        }

        [Fact]
        public void Points_behind_the_camera_are_not_on_screen()
        {
            var view = CoordinateMapping.ViewMatrix(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
            var projection = CoordinateMapping.Projection(60f, 0.5625f, 0.05f, 50f);
            Assert.Null(CoordinateMapping.WorldToPixel(new Vector3(0, 0, -3), view, projection, W, H));
        }

        [Fact]
        public void Model_matrix_moves_points_like_the_engine_transform_then_flips_z()
        {
            var world = Matrix4x4.CreateScale(2f, 1f, 0.5f)
                * Matrix4x4.CreateFromQuaternion(Transform.Euler(10f, 40f, -25f))
                * Matrix4x4.CreateTranslation(1f, -2f, 3f);
            var model = CoordinateMapping.ModelMatrix(world);
            var local = new Vector3(0.3f, -0.7f, 1.1f);
            // The library applies its matrices to column vectors.
            var column = Vector4.Transform(new Vector4(local, 1f), Matrix4x4.Transpose(model));
            var expected = CoordinateMapping.ToGl(Vector3.Transform(local, world));
            Assert.Equal(expected.X, column.X, 4);
            Assert.Equal(expected.Y, column.Y, 4);
            Assert.Equal(expected.Z, column.Z, 4);
            Assert.Equal(1f, column.W, 5);
        }

        [Fact]
        public void Depth_grows_from_near_to_far_plane()
        {
            var view = CoordinateMapping.ViewMatrix(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
            var projection = CoordinateMapping.Projection(60f, 1f, 0.5f, 10f);
            var rowVp = Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection);
            float Depth(float z)
            {
                var c = Vector4.Transform(new Vector4(CoordinateMapping.ToGl(new Vector3(0, 0, z)), 1f), rowVp);
                return c.Z / c.W;
            }
            Assert.Equal(-1f, Depth(0.5f), 4);
            Assert.Equal(1f, Depth(10f), 4);
            Assert.True(Depth(2f) < Depth(3f));
        }
    }
}
