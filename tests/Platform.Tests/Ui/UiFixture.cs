using System;
using System.Numerics;
using Platform.Hosting;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Ui
{
    /// <summary>
    /// A headless engine with one canvas on a 540 x 960 window (half a pixel per canvas unit,
    /// canvas 1080 x 1920) at 96 dpi, so the drag threshold is 10 pixels.
    /// </summary>
    public sealed class UiFixture : IDisposable
    {
        public UiFixture(int width = 540, int height = 960, float dpi = 96f)
        {
            Screen.Set(width, height, dpi);
            Driver = new HeadlessDriver();
            CanvasObject = new SceneObject("Canvas");
            Canvas = CanvasObject.AddComponent(new Canvas());
            Ui = Driver.Ui();
        }

        public HeadlessDriver Driver { get; }
        public SceneObject CanvasObject { get; }
        public Canvas Canvas { get; }
        public UiEventSystem Ui { get; }
        public CanvasSystem Canvases => Ui.Canvases;

        /// <summary>An element with its anchors at <paramref name="anchor"/>, the pivot in its centre, and an image.</summary>
        public SceneObject Element(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, bool image = true)
        {
            var o = new SceneObject(name, parent ?? CanvasObject);
            o.AddComponent(new UiRect()).Place(anchor, size, position);
            if (image) o.AddComponent(new UiImage());
            return o;
        }

        /// <summary>A centred element at canvas point <paramref name="center"/> (canvas units from the bottom-left).</summary>
        public SceneObject At(string name, Vector2 center, Vector2 size, SceneObject parent = null) =>
            Element(name, parent, Vector2.Zero, size, center);

        public SceneObject Button(string name, Vector2 center, Vector2 size, Action onClick = null, SceneObject parent = null)
        {
            var o = At(name, center, size, parent);
            var b = o.AddComponent(new UiButton());
            if (onClick != null) b.OnClick.AddListener(onClick);
            return o;
        }

        public Vector2 ToScreen(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

        public Vector2 CenterOf(SceneObject o) => UiEventSystem.ScreenCenterOf(o);

        /// <summary>Plays the queued scripted pointer samples, one frame each.</summary>
        public void Play() => Driver.RunScriptedInput();

        public void Dispose()
        {
            Driver.Dispose();
            Screen.Set(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, Screen.DEFAULT_DPI);
        }
    }
}
