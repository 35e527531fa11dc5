using System.Collections.Generic;
using System.Numerics;
using Platform.Render;
using Platform.Scene;
using Platform.UI;
using ZendarAr;

namespace UI.Start
{
    /// <summary>
    /// Keeps an element of the camera screen (a hint, the countdown) off the tracked faces: while a
    /// face lies under it, it moves to the first of its <see cref="Places"/> that is clear of every
    /// face (the one with the least face under it when none is), and stays there while that place
    /// is clear. With no face it goes back to its first place.
    /// </summary>
    public sealed class KeepOffFaces : Component
    {
        /// <summary>A place: the anchor in the parent, the position from it (canvas units) and the size there (a scale).</summary>
        public readonly struct Place
        {
            public Place(Vector2 anchor, Vector2 position, float scale = 1f)
            {
                Anchor = anchor;
                Position = position;
                Scale = scale;
            }

            public Vector2 Anchor { get; }
            public Vector2 Position { get; }
            public float Scale { get; }
        }

        public ArCtx ArCtx;
        public Camera Camera;

        /// <summary>Where the element may sit, the usual place first.</summary>
        public Place[] Places = System.Array.Empty<Place>();

        readonly List<UiBounds> _faces = new List<UiBounds>();
        int _current;
        UiRect _rect;

        /// <summary>The place the element is at now (an index into <see cref="Places"/>).</summary>
        public int Current => _current;

        protected override void OnEnable()
        {
            _rect ??= GetComponent<UiRect>();
            Follow();
        }

        protected override void LateUpdate() => Follow();

        void Follow()
        {
            if (_rect == null || Places.Length == 0) return;
            FaceScreenAreas.Collect(ArCtx?.ArFaceManager, Camera ?? Camera.Main, _faces);
            if (_faces.Count == 0)
            {
                MoveTo(0);
                return;
            }
            if (Under(_current) == 0f) return;
            var best = _current;
            var least = float.MaxValue;
            for (var i = 0; i < Places.Length; i++)
            {
                var covered = Under(i);
                if (covered < least)
                {
                    least = covered;
                    best = i;
                }
                if (covered == 0f) break;
            }
            MoveTo(best);
        }

        void MoveTo(int index)
        {
            _current = index;
            var place = Places[index];
            _rect.Place(place.Anchor, _rect.SizeDelta, place.Position);
            Transform.LocalScale = new Vector3(place.Scale, place.Scale, 1f);
        }

        // The face area under the element at place <paramref name="index"/>, in square pixels.
        float Under(int index)
        {
            MoveTo(index);
            var box = UiEventSystem.ScreenRectOf(Owner);
            var covered = 0f;
            for (var i = 0; i < _faces.Count; i++)
            {
                var f = _faces[i];
                var w = System.MathF.Min(box.XMax, f.XMax) - System.MathF.Max(box.XMin, f.XMin);
                var h = System.MathF.Min(box.YMax, f.YMax) - System.MathF.Max(box.YMin, f.YMin);
                if (w > 0 && h > 0) covered += w * h;
            }
            return covered;
        }
    }
}
