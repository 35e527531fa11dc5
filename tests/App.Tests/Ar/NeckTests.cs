using System.Numerics;
using Platform.Scene;
using ZendarAr;

namespace App.Tests.Ar
{
    public class NeckTests : ArFixture
    {
        static void AssertNear(Vector3 expected, Vector3 actual) =>
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);

        [Fact]
        public void It_keeps_facing_the_ar_camera_with_world_up()
        {
            var origin = new SceneObject("AR Session Origin");
            var camera = new SceneObject("AR Camera", origin);
            camera.Transform.LocalPosition = new Vector3(0, 0, -2);
            var neck = new SceneObject("Neck");
            neck.Transform.LocalPosition = new Vector3(2, 0, 0);
            var component = neck.AddComponent<Neck>();
            Driver.Frame();

            Assert.Same(camera, component.root);
            AssertNear(Vector3.Normalize(new Vector3(-2, 0, -2)), neck.Transform.Forward);
            Assert.True(System.MathF.Abs(neck.Transform.Right.Y) < 1e-4f);

            camera.Transform.LocalPosition = new Vector3(2, 3, 0);
            Driver.Frame();
            AssertNear(Vector3.UnitY, neck.Transform.Forward);
        }

        [Fact]
        public void Under_a_turned_mirrored_face_its_world_forward_still_points_at_the_camera()
        {
            var camera = new SceneObject("AR Camera");
            var face = new SceneObject("face");
            face.Transform.LocalPosition = new Vector3(0.1f, 0, 0.5f);
            face.Transform.LocalRotation = Transform.Euler(0, 180 + 23, 0);
            face.Transform.LocalScale = new Vector3(-1, 1, 1);
            var halo = new SceneObject("halo", face);
            halo.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            halo.AddComponent<Neck>();
            Driver.Frame();

            var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, halo.Transform.WorldMatrix));
            AssertNear(Vector3.Normalize(-halo.Transform.Position), forward);
        }

        [Fact]
        public void Without_an_ar_camera_it_stays_as_it_is()
        {
            var neck = new SceneObject("Neck");
            neck.AddComponent<Neck>();
            Driver.Frames(2);

            Assert.Equal(Quaternion.Identity, neck.Transform.LocalRotation);
        }
    }
}
