using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.Scene;

namespace Platform.UI
{
    /// <summary>
    /// Routes the touch of <see cref="InputState"/> to the UI, in the update phase (after the
    /// scene's components):
    /// <list type="bullet">
    /// <item>on Began the layout is refreshed and the topmost graphic that takes touches is hit;
    /// the nearest object at or above it with <see cref="IPointerDownHandler"/> components gets
    /// the pointer-down, the nearest button is pressed and the nearest scroll view stops;</item>
    /// <item>once the touch has moved more than <see cref="DragThreshold"/> pixels from where it
    /// went down, a scroll view above the hit starts a drag, which cancels the click, and gets
    /// every later frame of the touch;</item>
    /// <item>on Ended the object that got the pointer-down gets the pointer-up, then the pressed
    /// button clicks if the release is still over it (within the drag threshold of its
    /// rectangle) and it is still interactable, then a running drag ends.</item>
    /// </list>
    /// A handler that throws is reported in the engine log and the routing goes on.
    /// The scripted helpers (<see cref="Tap"/>, <see cref="Press"/>, ...) queue pointer samples
    /// that are reported to the input state one per frame, so tests and scripted runs go through
    /// the same routing; the pointer stays as the last sample left it.
    /// </summary>
    public sealed class UiEventSystem : IEngineSystem
    {
        public const float DRAG_THRESHOLD_PIXELS = 10f;
        public const float REFERENCE_DPI = 96f;

        readonly InputState _input;
        readonly CanvasSystem _canvases;
        readonly Queue<Sample> _script = new Queue<Sample>();
        readonly List<Component> _handlers = new List<Component>();
        bool _headReported;
        Vector2 _lastScripted;

        bool _active;
        bool _dragging;
        bool _clickEligible;
        Vector2 _pressPosition;
        Vector2 _lastPosition;
        SceneObject _pressObject;
        SceneObject _downTarget;
        UiButton _button;
        UiScrollRect _scroll;

        /// <summary>Routes <paramref name="input"/>'s pointer to the graphics of <paramref name="canvases"/>; the engine runs it once added to it.</summary>
        public UiEventSystem(InputState input, CanvasSystem canvases)
        {
            Engine = canvases.Engine;
            _input = input;
            _canvases = canvases;
        }

        public Engine Engine { get; }
        public CanvasSystem Canvases => _canvases;

        /// <summary>The engine's event system (with its canvas system), made on first use.</summary>
        public static UiEventSystem Ensure(Engine engine)
        {
            CanvasSystem.Ensure(engine);
            return engine.GetSystem<UiEventSystem>();
        }

        /// <summary>Pixels a touch must move before it drags: 10 at 96 dpi, in proportion to the screen's density.</summary>
        public float DragThreshold => MathF.Max(1f, DRAG_THRESHOLD_PIXELS * Screen.Dpi / REFERENCE_DPI);

        /// <summary>The object the current touch went down on (the hit graphic's object); null when none.</summary>
        public SceneObject PressedObject => _pressObject;

        public bool IsDragging => _dragging;

        /// <summary>The topmost graphic under a screen point that takes touches, with the layout refreshed first.</summary>
        public UiGraphic Raycast(Vector2 screenPoint)
        {
            _canvases.UpdateLayout();
            return _canvases.Raycast(screenPoint);
        }

        // ---- scripted input ----

        public bool HasScriptedInput => _script.Count > 0;

        /// <summary>Queues the pointer going down at <paramref name="screenPoint"/>.</summary>
        public void Press(Vector2 screenPoint) => Enqueue(screenPoint, true);

        /// <summary>Queues the held pointer moving to <paramref name="screenPoint"/>.</summary>
        public void Move(Vector2 screenPoint) => Enqueue(screenPoint, true);

        /// <summary>Queues <paramref name="frames"/> frames of the pointer staying where the last sample put it.</summary>
        public void Hold(int frames)
        {
            for (var i = 0; i < frames; i++) Enqueue(_lastScripted, true);
        }

        /// <summary>Queues the release where the last sample put the pointer.</summary>
        public void Release() => Enqueue(_lastScripted, false);

        public void Release(Vector2 screenPoint) => Enqueue(screenPoint, false);

        /// <summary>Queues a press and a release at the same point: two frames.</summary>
        public void Tap(Vector2 screenPoint)
        {
            Press(screenPoint);
            Release(screenPoint);
        }

        /// <summary>Queues a tap at the centre of <paramref name="element"/>'s rectangle (what is on top there gets it).</summary>
        public void TapElement(SceneObject element) => Tap(ScreenCenterOf(element));

        /// <summary>Queues a press at <paramref name="from"/>, <paramref name="steps"/> moves to <paramref name="to"/> and a release there.</summary>
        public void Drag(Vector2 from, Vector2 to, int steps)
        {
            Press(from);
            for (var i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, (float)i / steps));
            Release(to);
        }

        /// <summary>The centre of an element's rectangle in screen pixels, worked out now.</summary>
        public static Vector2 ScreenCenterOf(SceneObject element)
        {
            ArgumentNullException.ThrowIfNull(element);
            return ScreenRectOf(element).Center;
        }

        /// <summary>An element's rectangle in screen pixels, worked out now.</summary>
        public static UiBounds ScreenRectOf(SceneObject o)
        {
            UiRect.Resolve(o, out var layout, out var map, out var canvas);
            return UiRect.ToScreen(map.Apply(layout), canvas);
        }

        void Enqueue(Vector2 position, bool down)
        {
            _script.Enqueue(new Sample(position, down));
            _lastScripted = position;
            if (_script.Count == 1 && !Engine.InFrame) ReportHead();
        }

        void ReportHead()
        {
            var s = _script.Peek();
            _input.ReportPointer(s.Position, s.Down);
            _headReported = true;
        }

        // ---- routing ----

        public void Update()
        {
            if (_input.TouchCount == 0)
            {
                if (_active) Release(_lastPosition, false);
                return;
            }
            var t = _input.GetTouch(0);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (_active) Release(_lastPosition, false);
                    Begin(t);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_active) Track(t.Position);
                    break;
                case TouchPhase.Ended:
                    if (!_active) break;
                    if (t.Position != _lastPosition) Track(t.Position);
                    Release(t.Position, true);
                    break;
                default:
                    if (_active) Release(t.Position, false);
                    break;
            }
        }

        void Begin(Touch t)
        {
            var p = t.Position;
            _active = true;
            _dragging = false;
            _clickEligible = false;
            _pressPosition = p;
            _lastPosition = p;
            _canvases.UpdateLayout();
            var hit = _canvases.Raycast(p);
            if (hit == null) return;
            _pressObject = hit.Owner;
            _button = FindUp<UiButton>(_pressObject);
            _scroll = FindUp<UiScrollRect>(_pressObject);
            if (_scroll != null) Guard(_scroll.PointerDown);
            if (_button != null && _button.IsInteractable)
            {
                _button.IsPressed = true;
                _clickEligible = true;
            }
            else
            {
                _button = null;
            }
            _downTarget = DeliverDown(_pressObject, new PointerEvent(p, p, Vector2.Zero, null));
        }

        void Track(Vector2 position)
        {
            var delta = position - _lastPosition;
            _lastPosition = position;
            if (_scroll != null && !_scroll.IsActiveAndEnabled)
            {
                _scroll = null;
                _dragging = false;
            }
            if (!_dragging && _scroll != null && Vector2.Distance(position, _pressPosition) > DragThreshold)
            {
                _dragging = true;
                CancelClick();
                try
                {
                    _scroll.BeginDrag(new PointerEvent(position, _pressPosition, delta, _scroll.Owner));
                }
                catch (Exception e)
                {
                    Engine.Log.Exception(e);
                }
            }
            if (_dragging && _scroll != null)
            {
                try
                {
                    _scroll.Drag(new PointerEvent(position, _pressPosition, delta, _scroll.Owner), Engine.Clock.DeltaTime);
                }
                catch (Exception e)
                {
                    Engine.Log.Exception(e);
                }
            }
        }

        void Release(Vector2 position, bool mayClick)
        {
            var delta = position - _lastPosition;
            var button = _button;
            var scroll = _dragging ? _scroll : null;
            var downTarget = _downTarget;
            var click = mayClick && _clickEligible && button != null && button.IsInteractable
                && ScreenRectOf(button.Owner).Inflate(DragThreshold).Contains(position);
            var pressPosition = _pressPosition;
            ResetPress();
            if (button != null) button.IsPressed = false;
            if (downTarget != null && !downTarget.IsDestroyed)
                DeliverUp(downTarget, new PointerEvent(position, pressPosition, delta, downTarget));
            if (click) Guard(button.OnClick.Invoke);
            if (scroll != null && scroll.IsActiveAndEnabled)
            {
                try
                {
                    scroll.EndDrag(new PointerEvent(position, pressPosition, delta, scroll.Owner));
                }
                catch (Exception e)
                {
                    Engine.Log.Exception(e);
                }
            }
        }

        void CancelClick()
        {
            _clickEligible = false;
            if (_button != null) _button.IsPressed = false;
        }

        void ResetPress()
        {
            _active = false;
            _dragging = false;
            _clickEligible = false;
            _pressObject = null;
            _downTarget = null;
            _button = null;
            _scroll = null;
        }

        /// <summary>The first enabled component of type T on <paramref name="o"/> or a parent, up to the canvas.</summary>
        static T FindUp<T>(SceneObject o) where T : Component
        {
            for (var p = o; p != null; p = p.Parent)
            {
                var comps = p.Components;
                var isCanvas = false;
                for (var i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c is T t && t.IsActiveAndEnabled) return t;
                    if (c is Canvas) isCanvas = true;
                }
                if (isCanvas) break;
            }
            return null;
        }

        SceneObject DeliverDown(SceneObject from, PointerEvent e)
        {
            for (var p = from; p != null; p = p.Parent)
            {
                CollectHandlers<IPointerDownHandler>(p);
                if (_handlers.Count > 0)
                {
                    var ev = new PointerEvent(e.Position, e.PressPosition, e.Delta, p);
                    foreach (var h in _handlers.ToArray())
                    {
                        var handler = (IPointerDownHandler)h;
                        Guard(() => handler.OnPointerDown(ev));
                    }
                    _handlers.Clear();
                    return p;
                }
                if (p.GetComponent<Canvas>() != null) break;
            }
            return null;
        }

        void DeliverUp(SceneObject target, PointerEvent e)
        {
            CollectHandlers<IPointerUpHandler>(target);
            foreach (var h in _handlers.ToArray())
            {
                var handler = (IPointerUpHandler)h;
                Guard(() => handler.OnPointerUp(e));
            }
            _handlers.Clear();
        }

        void CollectHandlers<T>(SceneObject o) where T : class
        {
            _handlers.Clear();
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) _handlers.Add(comps[i]);
        }

        void Guard(Action action)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }

        public void Focus(bool hasFocus)
        {
            if (!hasFocus && _active) Release(_lastPosition, false);
        }

        public void EndOfFrame()
        {
            if (_script.Count == 0) return;
            if (_headReported)
            {
                _script.Dequeue();
                _headReported = false;
            }
            if (_script.Count > 0) ReportHead();
        }


        readonly struct Sample
        {
            public Sample(Vector2 position, bool down)
            {
                Position = position;
                Down = down;
            }

            public readonly Vector2 Position;
            public readonly bool Down;
        }
    }
}
