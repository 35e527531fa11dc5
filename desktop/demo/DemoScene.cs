/*
 * Builds the demo's object tree under one root, created with the given scene, and returns that
 * root. Visible objects get their place from a Transform and their look from a mesh filter and
 * renderer pair, fed by DemoMeshes and DemoPictures. After that Spin turns the head frame by
 * frame. The callback passed to DemoUi.Build captures that same Spin, which is how a button press
 * reaches the head.
 */
using System.Numerics;
using Platform.Render;
using Platform.Scene;

namespace Desktop.Demo
{
    /// <summary>
    /// A small scene that shows what the window draws: a camera picture (gradient, stripes,
    /// a sun at its top left, shown mirrored), a lit turning head with eyes, a frosted panel
    /// that blurs the picture under it, a translucent badge, and a UI panel with a title and a
    /// button (it turns the head the other way).
    /// </summary>
    public static class DemoScene
    {
        public const int PICTURE_WIDTH = 720;
        public const int PICTURE_HEIGHT = 1280;

        public static readonly Color SKIN = Color.FromBytes(240, 190, 160);
        public static readonly Color EYES = Color.FromBytes(30, 30, 45);
        public static readonly Color BADGE = new Color(0.1f, 0.85f, 0.9f, 0.5f);

        /// <summary>Where the head's centre is, in front of the camera.</summary>
        public static readonly Vector3 HEAD_POSITION = new Vector3(0f, 0.05f, 3.2f);

        public static SceneObject Build(SceneSystem scene)
        {
            var root = new SceneObject("Demo", null, scene);

            var cameraObject = new SceneObject("Camera", root);
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.Background = DemoPictures.CameraPicture(PICTURE_WIDTH, PICTURE_HEIGHT);
            camera.MirrorBackground = true;

            var lightObject = new SceneObject("Light", root);
            // The direction runs down and deeper into the scene, since +Z is in front of the
            // camera. Its length is about 1.25, so it is normalized first.
            lightObject.Transform.LocalRotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.5f, -0.55f, 1f)), Vector3.UnitY);
            var light = lightObject.AddComponent<Light>();
            light.Intensity = 1.1f;

            var head = new SceneObject("Head", root);
            head.Transform.LocalPosition = HEAD_POSITION;
            // Uneven scale makes the sphere an egg shape, narrowest across. The eyes are children
            // of the head, so it squeezes them and their offsets too.
            head.Transform.LocalScale = new Vector3(0.82f, 1f, 0.88f);
            head.AddComponent<MeshFilter>().Mesh = DemoMeshes.Sphere(0.5f, 32, 48);
            head.AddComponent<MeshRenderer>().Material = new Material("skin", ShaderKind.Lit)
            {
                Color = SKIN,
                Texture = DemoPictures.Bands(64, 32, 12),
            };
            var spin = head.AddComponent<Spin>();
            spin.DegreesPerSecond = 35f;

            // Both eyes use this one mesh and the one material below, so a change to either shows
            // on both.
            var eye = DemoMeshes.Sphere(0.07f, 12, 16);
            var eyeMaterial = new Material("eyes", ShaderKind.Unlit) { Color = EYES };
            foreach (var x in new[] { -0.17f, 0.17f })
            {
                var e = new SceneObject(x < 0 ? "EyeLeft" : "EyeRight", head);
                // Negative Z is the side facing the camera at the start. Scaled by the head's
                // 0.88, -0.44 puts the eye at depth 3.2 - 0.387, about 2.81.
                e.Transform.LocalPosition = new Vector3(x, 0.12f, -0.44f);
                e.AddComponent<MeshFilter>().Mesh = eye;
                e.AddComponent<MeshRenderer>().Material = eyeMaterial;
            }

            var frost = new SceneObject("Frost", root);
            frost.Transform.LocalPosition = new Vector3(0f, -0.75f, 3f);
            frost.AddComponent<MeshFilter>().Mesh = DemoMeshes.Quad(1.4f, 0.45f);
            frost.AddComponent<MeshRenderer>().Material = new Material("frost", ShaderKind.CameraBlur)
            {
                Color = new Color(0.92f, 0.96f, 1f),
                BlurRadius = 24f,
            };

            var badge = new SceneObject("Badge", root);
            badge.Transform.LocalPosition = new Vector3(0.42f, 0.55f, 2.7f);
            badge.Transform.LocalRotation = Transform.Euler(0f, 0f, 20f);
            badge.AddComponent<MeshFilter>().Mesh = DemoMeshes.Quad(0.35f, 0.35f);
            // BADGE has an alpha of 0.5, hence the Transparent flag. At depth 2.7 the badge stands
            // nearer than the head's centre at 3.2.
            badge.AddComponent<MeshRenderer>().Material = new Material("badge", ShaderKind.Unlit)
            {
                Color = BADGE,
                Transparent = true,
                RenderQueue = 3000,
            };
            DemoUi.Build(root, () =>
            {
                // Only the sign flips, 35 to -35 and back, so the speed stays the same. Spin reads
                // the value at its next Update and goes on from the current angle without a jump.
                spin.DegreesPerSecond = -spin.DegreesPerSecond;
                DesktopLog.Info("demo: the head turns the other way");
            });
            return root;
        }
    }
}
