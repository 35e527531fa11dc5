using System.Collections.Generic;
using System.Numerics;
using Lib.Async;
using Platform.Anim;
using Platform.Hosting;
using Platform.Render;
using Platform.Scene;
using Platform.UI;

namespace Bench
{
    /// <summary>
    /// One headless frame of a scene of 200 objects (150 plain, some turning) with 50 UI elements
    /// (images, texts with a style tag, buttons, a scroll view, an animator), the runtime running.
    /// Steady state must allocate nothing and take well under a millisecond.
    /// </summary>
    public static class SceneFrameBench
    {
        const int FRAMES = 2000;

        public static IEnumerable<Case> Cases()
        {
            var driver = new HeadlessDriver();
            Sch.TryInit();
            Build();
            driver.Frames(300);
            var c = new Case
            {
                Title = "Headless frame, 200 scene objects with 50 UI elements",
                Unit = "frame",
                MustBeZero = true,
                Note = "goal: 0 B and well under 1 ms (1000000 ns)",
            }
                .Add("Scene + UI + runtime on HeadlessDriver", true, n => driver.Frames(n), 1, FRAMES);
            Measure.Run(c);
            driver.Dispose();
            ScheduleRunner.Shutdown();
            return new[] { c };
        }

        static void Build()
        {
            var canvasObject = new SceneObject("Canvas");
            canvasObject.AddComponent(new Canvas());
            SceneObject Element(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 pos, bool image)
            {
                var o = new SceneObject(name, parent ?? canvasObject);
                var r = o.AddComponent(new UiRect());
                r.AnchorMin = r.AnchorMax = anchor;
                r.SizeDelta = size;
                r.AnchoredPosition = pos;
                if (image) o.AddComponent(new UiImage());
                return o;
            }
            var strip = Element("strip", null, new Vector2(0.5f, 0.2f), new Vector2(1080, 300), Vector2.Zero, true);
            var content = Element("content", strip, new Vector2(0, 0.5f), new Vector2(3000, 300), Vector2.Zero, false);
            strip.AddComponent(new UiScrollRect { Content = content.GetComponent<UiRect>() });
            var states = new AnimatorStateSet().State("Pulse", 1f, s => s.Scale(1f, 1.2f).Looping(LoopMode.PingPong));
            for (var i = 0; i < 48; i++)
            {
                var e = Element("e" + i, i < 15 ? content : null, new Vector2(0.1f, 0.5f), new Vector2(100, 100), new Vector2(i * 20, 0), i % 5 != 0);
                if (i % 3 == 0) e.AddComponent(new UiButton());
                if (i % 5 == 0) e.AddComponent(new UiText { Text = "<style=\"Title\">T</style> " + i });
                if (i == 7) e.AddComponent(new Animator { States = states }).Play("Pulse");
            }
            var light = new SceneObject("Light");
            light.AddComponent(new Light());
            for (var i = 0; i < 150; i++)
            {
                var o = new SceneObject("plain" + i);
                if (i % 10 == 0) o.AddComponent(new Turner());
                if (i % 25 == 0)
                {
                    o.AddComponent(new MeshFilter { Mesh = new Mesh() });
                    o.AddComponent(new MeshRenderer { Material = new Material("m") });
                }
            }
        }

        sealed class Turner : Component
        {
            float _angle;

            protected override void Update()
            {
                _angle += 0.01f;
                Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(_angle, 0, 0);
            }
        }
    }
}
