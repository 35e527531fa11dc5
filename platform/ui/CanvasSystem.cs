using System.Collections.Generic;
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.Scene;

namespace Platform.UI
{
    /// <summary>
    /// Lays out the enabled canvases once per frame, in the late-update phase (after the scene's
    /// components), and keeps the drawing order: the canvases drawn into a camera's picture first
    /// (<see cref="Canvas.WorldCamera"/>), then the others, each group by sort order, each
    /// canvas's graphics depth first in hierarchy order, later ones on top. A canvas under another canvas is drawn
    /// on its own, not as part of its parent. The walk reuses its lists and allocates nothing.
    /// </summary>
    public sealed class CanvasSystem : IEngineSystem
    {
        readonly List<Canvas> _canvases = new List<Canvas>();
        readonly List<UiGraphic> _draw = new List<UiGraphic>();
        long _sequence;

        public CanvasSystem(Engine engine)
        {
            Engine = engine;
            engine.AddSystem(this);
        }

        public Engine Engine { get; }

        /// <summary>The engine's canvas system, made on first use together with its <see cref="UiEventSystem"/>.</summary>
        public static CanvasSystem Ensure(Engine engine)
        {
            var system = engine.GetSystem<CanvasSystem>() ?? new CanvasSystem(engine);
            if (engine.GetSystem<UiEventSystem>() == null)
            {
                var input = engine.GetSystem<InputState>();
                if (input != null) engine.AddSystem(new UiEventSystem(input, system));
            }
            return system;
        }

        /// <summary>Graphics of the last layout pass in drawing order (bottom first).</summary>
        public IReadOnlyList<UiGraphic> DrawList => _draw;

        /// <summary>
        /// How many graphics at the start of <see cref="DrawList"/> belong to canvases drawn into a
        /// camera's picture; the rest is drawn over the picture.
        /// </summary>
        public int CameraGraphicCount { get; private set; }

        /// <summary>Enabled canvases in drawing order, as of the last layout pass.</summary>
        public IReadOnlyList<Canvas> Canvases => _canvases;

        public long LayoutPasses { get; private set; }

        internal void Register(Canvas canvas)
        {
            canvas.System = this;
            canvas.Sequence = ++_sequence;
            if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        }

        internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

        /// <summary>Lays out every enabled canvas now and rebuilds the drawing order.</summary>
        public void UpdateLayout()
        {
            LayoutPasses++;
            SortCanvases();
            _draw.Clear();
            CameraGraphicCount = 0;
            for (var i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (!c.IsActiveAndEnabled) continue;
                Walk(c.Owner, c, c.LayoutRect, UiMap.Identity, 1f, true, true, true, true);
                if (c.IsInCameraPicture) CameraGraphicCount = _draw.Count;
            }
        }

        /// <summary>Adds to <paramref name="into"/> the graphics of the last layout pass that <paramref name="camera"/> draws into its picture, bottom first.</summary>
        public void GraphicsDrawnBy(Platform.Render.Camera camera, List<UiGraphic> into)
        {
            for (var i = 0; i < CameraGraphicCount; i++)
                if (_draw[i].Canvas.WorldCamera == camera) into.Add(_draw[i]);
        }

        /// <summary>The topmost graphic under <paramref name="screenPoint"/> that takes touches, from the last layout.</summary>
        public UiGraphic Raycast(Vector2 screenPoint)
        {
            for (var i = _draw.Count - 1; i >= 0; i--)
            {
                var g = _draw[i];
                if (g._hittable && g.IsActiveAndEnabled && g._screenRect.Contains(screenPoint)) return g;
            }
            return null;
        }

        void SortCanvases()
        {
            // Insertion sort: stable, no allocation, and the list is nearly always in order.
            for (var i = 1; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                var j = i - 1;
                while (j >= 0 && Before(c, _canvases[j]))
                {
                    _canvases[j + 1] = _canvases[j];
                    j--;
                }
                _canvases[j + 1] = c;
            }
        }

        static bool Before(Canvas a, Canvas b)
        {
            if (a.IsInCameraPicture != b.IsInCameraPicture) return a.IsInCameraPicture;
            return a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence < b.Sequence);
        }

        void Walk(SceneObject o, Canvas canvas, UiBounds parentLayout, UiMap parentMap, float alpha,
            bool raycasts, bool groupInteractable, bool buttonOk, bool root)
        {
            UiRect rect = null;
            UiButton button = null;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                switch (c)
                {
                    case Canvas _ when !root:
                        return;
                    case UiRect r:
                        if (rect == null) rect = r;
                        break;
                    case UiGroup g:
                        if (g.Enabled)
                        {
                            alpha *= g.Alpha;
                            raycasts &= g.BlocksRaycasts;
                            groupInteractable &= g.Interactable;
                        }
                        break;
                    case UiButton b:
                        if (button == null && b.Enabled) button = b;
                        break;
                }
            }

            var layout = parentLayout;
            var map = parentMap;
            if (!root && rect != null)
            {
                layout = rect.LayoutIn(parentLayout);
                map = parentMap.ScaledAround(rect.PivotPoint(layout), rect.Scale2);
            }
            var canvasRect = map.Apply(layout);
            var screenRect = canvas.CanvasToScreen(canvasRect);
            if (rect != null)
            {
                rect._layoutRect = layout;
                rect._rect = canvasRect;
                rect._screenRect = screenRect;
                rect._canvas = canvas;
            }
            if (button != null)
            {
                button.ApplyVisual(groupInteractable);
                buttonOk = button.Interactable && groupInteractable;
            }

            for (var i = 0; i < comps.Count; i++)
            {
                if (!(comps[i] is UiGraphic g) || g.IsDestroyed || !g.Enabled) continue;
                g._rect = canvasRect;
                g._screenRect = screenRect;
                g._canvas = canvas;
                g._groupAlpha = alpha;
                g._hittable = g.RaycastTarget && raycasts && buttonOk;
                _draw.Add(g);
            }

            var children = o.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (child.ActiveSelf && !child.IsDestroyed)
                    Walk(child, canvas, layout, map, alpha, raycasts, groupInteractable, buttonOk, false);
            }
        }

        public void LateUpdate() => UpdateLayout();
    }
}
