using System;
using System.Numerics;
using Platform.Hosting;
using Platform.Scene;

namespace Platform.Tests.Scene
{
    public class TransformTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        public void Dispose() => _driver.Dispose();

        [Fact]
        public void Child_world_position_follows_parent_rotation_scale_and_translation()
        {
            var parent = new SceneObject("parent");
            parent.Transform.LocalPosition = new Vector3(10, 0, 0);
            parent.Transform.LocalRotation = Transform.Euler(0, 90, 0);
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            var child = new SceneObject("child", parent);
            child.Transform.LocalPosition = new Vector3(0, 0, 1);

            var p = child.Transform.Position;

            // +Z turned 90 degrees about Y points along +X; scaled by 2.
            Assert.Equal(12f, p.X, 4);
            Assert.Equal(0f, p.Z, 4);
            child.Transform.Position = new Vector3(10, 4, 0);
            Assert.Equal(new Vector3(0, 2, 0), Round(child.Transform.LocalPosition));
        }

        [Theory]
        [InlineData(0, 0, 5)]
        [InlineData(3, 0, 0)]
        [InlineData(-2, 1, -2)]
        public void LookAt_points_forward_at_the_target(float x, float y, float z)
        {
            var o = new SceneObject("o");
            o.Transform.LocalPosition = new Vector3(0, 0, 0);
            var target = new Vector3(x, y, z);
            o.Transform.LookAt(target);
            var forward = o.Transform.Forward;
            var expected = Vector3.Normalize(target);
            Assert.True(Vector3.Distance(forward, expected) < 1e-4f, $"forward {forward} expected {expected}");
        }

        [Fact]
        public void World_rotation_agrees_with_the_world_matrix()
        {
            var parent = new SceneObject("parent");
            parent.Transform.LocalRotation = Transform.Euler(0, 90, 0);
            var child = new SceneObject("child", parent);
            child.Transform.LocalRotation = Transform.Euler(90, 0, 0);

            var fromMatrix = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, child.Transform.WorldMatrix));

            Assert.True(Vector3.Distance(fromMatrix, child.Transform.Forward) < 1e-4f, $"{fromMatrix} vs {child.Transform.Forward}");
            var target = Transform.Euler(10, 20, 30);
            child.Transform.Rotation = target;
            Assert.True(Quaternion.Dot(target, child.Transform.Rotation) > 0.9999f);
        }

        static Vector3 Round(Vector3 v) => new Vector3(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
    }
}
