using System;
using System.Numerics;
using Platform.Scene;

namespace Platform.UI
{
    /// <summary>
    /// A horizontal scroll view: drags routed here by the <see cref="UiEventSystem"/> move
    /// <see cref="Content"/> with the finger; after a release the content coasts while
    /// <see cref="Inertia"/> is on, slowing by <see cref="DecelerationRate"/> per second, and
    /// springs back inside the view in about <see cref="Elasticity"/> seconds when pulled past an
    /// end. While not dragged and with inertia off the view leaves the content alone (its owner
    /// may move it) and reports zero velocity. Positions and <see cref="Velocity"/> are in the
    /// content's anchored-position units (canvas units unless a parent is scaled).
    /// A pointer going down on the view stops its motion. A clone keeps its template's listeners.
    /// </summary>
    public sealed class UiScrollRect : Component
    {
        const float VELOCITY_SMOOTHING = 10f;
        const float STOP_SPEED = 1f;
        const float EDGE_EPSILON = 0.001f;
        // A spring-back this close to the end, this slowly, lands on it.
        const float SETTLE_DISTANCE = 0.1f;
        const float SETTLE_SPEED = 10f;

        float _dragStartContentX;
        Vector2 _dragStartPointer;
        float _unitsPerPixel = 1f;

        /// <summary>The moving content; a child of the view (or of <see cref="Viewport"/>).</summary>
        public UiRect Content { get; set; }

        /// <summary>The visible area the content's ends are kept in; the view's own rectangle when not set.</summary>
        public UiRect Viewport { get; set; }

        /// <summary>Dragging moves the content. When off, drags are still reported but move nothing.</summary>
        public bool Horizontal { get; set; } = true;

        public bool Inertia { get; set; } = true;

        /// <summary>The fraction of the velocity left after one second of coasting.</summary>
        public float DecelerationRate { get; set; } = 0.135f;

        public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

        /// <summary>About how long the content takes to spring back inside the view.</summary>
        public float Elasticity { get; set; } = 0.1f;

        /// <summary>Horizontal velocity of the content, units per second.</summary>
        public float Velocity { get; set; }

        public bool IsDragging { get; private set; }

        public UiEvent<PointerEvent> OnBeginDrag { get; private set; } = new UiEvent<PointerEvent>();
        public UiEvent<PointerEvent> OnDrag { get; private set; } = new UiEvent<PointerEvent>();
        public UiEvent<PointerEvent> OnEndDrag { get; private set; } = new UiEvent<PointerEvent>();

        /// <summary>The content's anchored position.</summary>
        public Vector2 ContentPosition
        {
            get => Content?.AnchoredPosition ?? Vector2.Zero;
            set
            {
                if (Content != null) Content.AnchoredPosition = value;
            }
        }

        /// <summary>0 with the content's left end at the view's left edge, 1 with its right end at the right edge.</summary>
        public float NormalizedPosition
        {
            get
            {
                if (Content == null) return 0;
                var content = Content.ComputeRect();
                var view = ViewRect.ComputeRect();
                var range = content.Width - view.Width;
                return range <= 0 ? 0 : (view.XMin - content.XMin) / range;
            }
            set
            {
                if (Content == null) return;
                var content = Content.ComputeRect();
                var view = ViewRect.ComputeRect();
                var range = MathF.Max(0, content.Width - view.Width);
                var targetMin = view.XMin - value * range;
                SetContentX(Content.AnchoredPosition.X + (targetMin - content.XMin) / ParentScaleX());
            }
        }

        public void StopMovement() => Velocity = 0;

        UiRect ViewRect => Viewport ?? GetComponent<UiRect>();

        internal void PointerDown() => StopMovement();

        internal void BeginDrag(PointerEvent e)
        {
            IsDragging = true;
            _dragStartPointer = e.Position;
            if (Content != null)
            {
                _dragStartContentX = Content.AnchoredPosition.X;
                UiRect.Resolve(Content.Owner, out _, out _, out var canvas);
                var pixelsPerUnit = (canvas?.Scale ?? Canvas.ScaleFor(Canvas.REFERENCE_WIDTH, Canvas.REFERENCE_HEIGHT)) * ParentScaleX();
                _unitsPerPixel = pixelsPerUnit != 0 ? 1f / pixelsPerUnit : 0;
            }
            OnBeginDrag.Invoke(e);
        }

        internal void Drag(PointerEvent e, float dt)
        {
            if (Horizontal && Content != null)
            {
                var target = _dragStartContentX + (e.Position.X - _dragStartPointer.X) * _unitsPerPixel;
                if (Movement != ScrollMovement.Unrestricted)
                {
                    var offset = EdgeOffset(target);
                    if (offset != 0)
                        target = Movement == ScrollMovement.Clamped
                            ? target + offset
                            : target + offset - UiMath.Resist(offset, ViewWidthUnits());
                }
                var previous = Content.AnchoredPosition.X;
                SetContentX(target);
                if (dt > 0)
                {
                    var now = (target - previous) / dt;
                    Velocity += (now - Velocity) * MathF.Min(1f, dt * VELOCITY_SMOOTHING);
                }
            }
            else
            {
                Velocity = 0;
            }
            OnDrag.Invoke(e);
        }

        internal void EndDrag(PointerEvent e)
        {
            IsDragging = false;
            OnEndDrag.Invoke(e);
        }

        protected override void LateUpdate()
        {
            if (Content == null || IsDragging) return;
            if (!Inertia || !Horizontal)
            {
                Velocity = 0;
                return;
            }
            var dt = Owner.Scene.Engine.Clock.DeltaTime;
            if (dt <= 0) return;
            var x = Content.AnchoredPosition.X;
            var offset = Movement == ScrollMovement.Unrestricted ? 0 : EdgeOffset(x);
            if (offset != 0 && Movement == ScrollMovement.Elastic)
            {
                var v = Velocity;
                var next = UiMath.SmoothDamp(x, x + offset, ref v, Elasticity, dt);
                if (MathF.Abs(x + offset - next) < SETTLE_DISTANCE && MathF.Abs(v) < SETTLE_SPEED)
                {
                    next = x + offset;
                    v = 0;
                }
                Velocity = v;
                SetContentX(next);
            }
            else if (offset != 0)
            {
                Velocity = 0;
                SetContentX(x + offset);
            }
            else if (Velocity != 0)
            {
                Velocity *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(Velocity) < STOP_SPEED) Velocity = 0;
                var next = x + Velocity * dt;
                if (Movement == ScrollMovement.Clamped)
                {
                    var o = EdgeOffset(next);
                    if (o != 0)
                    {
                        next += o;
                        Velocity = 0;
                    }
                }
                SetContentX(next);
            }
        }

        void SetContentX(float x)
        {
            var p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(x, p.Y);
        }

        /// <summary>
        /// How far the content, placed at anchored x <paramref name="x"/>, must move to have no gap
        /// at either end of the view (0 when it has none). Content narrower than the view keeps its
        /// left end at the view's left edge.
        /// </summary>
        float EdgeOffset(float x)
        {
            var scale = ParentScaleX();
            if (scale == 0) return 0;
            var content = Content.ComputeRect();
            var view = ViewRect?.ComputeRect() ?? content;
            var shift = (x - Content.AnchoredPosition.X) * scale;
            var min = content.XMin + shift;
            var max = content.XMax + shift;
            float correction;
            if (max - min <= view.Width) correction = view.XMin - min;
            else if (min > view.XMin) correction = view.XMin - min;
            else if (max < view.XMax) correction = view.XMax - max;
            else correction = 0;
            var units = correction / scale;
            return MathF.Abs(units) < EDGE_EPSILON ? 0 : units;
        }

        float ViewWidthUnits()
        {
            var scale = ParentScaleX();
            var view = ViewRect?.ComputeRect() ?? default;
            return scale == 0 ? 0 : MathF.Abs(view.Width / scale);
        }

        // Canvas units per anchored unit of the content: the scale of the content's parent chain.
        float ParentScaleX()
        {
            var parent = Content.Owner.Parent;
            if (parent == null) return 1f;
            UiRect.Resolve(parent, out _, out var map, out _);
            return map.Scale.X;
        }

        protected override void OnDisable()
        {
            IsDragging = false;
            Velocity = 0;
        }

        protected override Component CloneComponent()
        {
            var copy = (UiScrollRect)base.CloneComponent();
            copy.OnBeginDrag = OnBeginDrag.Copy();
            copy.OnDrag = OnDrag.Copy();
            copy.OnEndDrag = OnEndDrag.Copy();
            copy.IsDragging = false;
            return copy;
        }

        protected override void RemapReferences(CloneMap map)
        {
            Content = map.Map(Content);
            Viewport = map.Map(Viewport);
        }
    }
}
