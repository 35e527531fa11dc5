using System;
using System.Numerics;
using Platform.Hosting;
using Platform.Scene;

namespace Platform.UI
{
    /// <summary>
    /// The root of a UI tree: a portrait reference area (1080 x 1920 units unless set otherwise)
    /// fitted into the window. The scale is min(width / referenceWidth, height / referenceHeight),
    /// so the whole reference area is always visible and the canvas grows past it along the
    /// window's longer side; the canvas covers the whole window.
    /// Canvas units have their origin at the bottom-left corner with y up; screen pixels have
    /// theirs at the top-left corner with y down.
    /// Canvases are drawn in <see cref="SortOrder"/> order (ties: the one enabled first is below).
    /// A canvas given a <see cref="WorldCamera"/> is part of what that camera renders: it is drawn
    /// into the camera's picture over the scene, so recordings and photos of the camera hold it,
    /// and it lies under every canvas without a camera, which are drawn over the picture in the
    /// window only.
    /// </summary>
    public sealed class Canvas : Component
    {
        public const float REFERENCE_WIDTH = 1080f;
        public const float REFERENCE_HEIGHT = 1920f;

        public float ReferenceWidth { get; set; } = REFERENCE_WIDTH;
        public float ReferenceHeight { get; set; } = REFERENCE_HEIGHT;
        public int SortOrder { get; set; }

        /// <summary>The camera whose picture this canvas is drawn into; null for a canvas drawn over the picture.</summary>
        public Platform.Render.Camera WorldCamera { get; set; }

        /// <summary>Whether a camera draws this canvas into its picture.</summary>
        public bool IsInCameraPicture => WorldCamera != null;

        internal long Sequence;
        internal CanvasSystem System;

        /// <summary>Screen pixels per canvas unit.</summary>
        public float Scale => ScaleFor(ReferenceWidth, ReferenceHeight);

        /// <summary>The canvas size in canvas units (the window's size divided by <see cref="Scale"/>).</summary>
        public Vector2 Size => SizeFor(ReferenceWidth, ReferenceHeight);

        /// <summary>The canvas's own rectangle, in canvas units.</summary>
        public UiBounds LayoutRect => new UiBounds(0, 0, Size.X, Size.Y);

        public Vector2 ScreenToCanvas(Vector2 screen) => ScreenToCanvas(screen, ReferenceWidth, ReferenceHeight);
        public Vector2 CanvasToScreen(Vector2 canvas) => CanvasToScreen(canvas, ReferenceWidth, ReferenceHeight);

        /// <summary>A canvas rectangle in screen pixels: X/Y is its top-left corner.</summary>
        public UiBounds CanvasToScreen(UiBounds rect) => CanvasToScreen(rect, ReferenceWidth, ReferenceHeight);

        /// <summary>Screen pixels to canvas units for a distance (no origin change, y flipped).</summary>
        public Vector2 ScreenToCanvasDelta(Vector2 screenDelta)
        {
            var s = Scale;
            return new Vector2(screenDelta.X / s, -screenDelta.Y / s);
        }

        internal static float ScaleFor(float referenceWidth, float referenceHeight)
        {
            var s = MathF.Min(Screen.Width / referenceWidth, Screen.Height / referenceHeight);
            return s > 0 ? s : 1f;
        }

        internal static Vector2 SizeFor(float referenceWidth, float referenceHeight)
        {
            var s = ScaleFor(referenceWidth, referenceHeight);
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }

        internal static Vector2 ScreenToCanvas(Vector2 p, float refW, float refH)
        {
            var s = ScaleFor(refW, refH);
            return new Vector2(p.X / s, Screen.Height / s - p.Y / s);
        }

        internal static Vector2 CanvasToScreen(Vector2 p, float refW, float refH)
        {
            var s = ScaleFor(refW, refH);
            return new Vector2(p.X * s, Screen.Height - p.Y * s);
        }

        internal static UiBounds CanvasToScreen(UiBounds r, float refW, float refH)
        {
            var s = ScaleFor(refW, refH);
            return new UiBounds(r.X * s, Screen.Height - r.YMax * s, r.Width * s, r.Height * s);
        }

        /// <summary>The layout root of UI elements that are under no canvas (templates kept aside).</summary>
        internal static UiBounds DefaultLayoutRect
        {
            get
            {
                var size = SizeFor(REFERENCE_WIDTH, REFERENCE_HEIGHT);
                return new UiBounds(0, 0, size.X, size.Y);
            }
        }

        protected override void OnEnable()
        {
            var system = CanvasSystem.Ensure(Owner.Scene.Engine);
            system.Register(this);
        }

        protected override void OnDisable() => System?.Unregister(this);

        protected override Component CloneComponent()
        {
            var copy = (Canvas)base.CloneComponent();
            copy.System = null;
            copy.Sequence = 0;
            return copy;
        }
    }
}
