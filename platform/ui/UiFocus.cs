using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.Scene;

namespace Platform.UI
{
    /// <summary>
    /// The keyboard focus of the UI. Tab moves it to the next control that takes a press now (an
    /// interactable button or a <see cref="UiFocusable"/> that nothing covers), Shift+Tab to the one
    /// before, in the order of the layout: row by row from the top, each row from the left. Enter or
    /// Space presses the control that has it (Space only while no text is being typed). The focus shows
    /// (<see cref="IsVisible"/>) from the first Tab until the pointer is pressed. When its control goes
    /// (its screen closed, a popup opened over it) the first control of what is on top now takes it; a
    /// control that only waits (a button that takes no press for a moment, or no more) keeps it, and Tab
    /// goes on from where it is. Runs in the update phase, after the scene's components.
    /// </summary>
    public sealed class UiFocus : IEngineSystem
    {
        readonly Engine _engine;
        readonly InputState _input;
        readonly CanvasSystem _canvases;
        readonly List<Candidate> _found = new List<Candidate>();
        int _framesSinceLook;

        /// <summary>Frames between looks for a control to take the focus while none has it.</summary>
        const int LOOK_EVERY = 6;

        readonly struct Candidate
        {
            public Candidate(SceneObject element, UiBounds rect)
            {
                Element = element;
                Rect = rect;
            }

            public SceneObject Element { get; }
            public UiBounds Rect { get; }
        }

        UiFocus(Engine engine, InputState input, CanvasSystem canvases)
        {
            _engine = engine;
            _input = input;
            _canvases = canvases;
            engine.AddSystem(this);
        }

        /// <summary>The engine's focus, made on first use (with the canvas and event systems).</summary>
        public static UiFocus Of(Engine engine)
        {
            var focus = engine.GetSystem<UiFocus>();
            if (focus != null) return focus;
            var canvases = CanvasSystem.Ensure(engine);
            return new UiFocus(engine, engine.GetSystem<InputState>(), canvases);
        }

        /// <summary>The control that has the focus; null when none has.</summary>
        public SceneObject Focused { get; private set; }

        /// <summary>The focus is in use (a Tab was pressed since the pointer last was): it shows, and Enter and Space go to it.</summary>
        public bool IsVisible { get; private set; }

        /// <summary>Set while a text field takes the typing: Space is a character then, not a press.</summary>
        public bool Typing { get; set; }

        /// <summary>Enter and Space belong to the focused control now (the focus is in use and on a control).</summary>
        public bool TakesKeys => IsVisible && Focused != null;

        /// <summary>Moves the focus by <paramref name="step"/> controls (1 next, -1 previous) and shows it.</summary>
        public void Move(int step)
        {
            IsVisible = true;
            Collect();
            if (_found.Count == 0)
            {
                SetFocus(null);
                return;
            }
            var at = IndexOf(Focused);
            int next;
            if (at >= 0) next = ((at + step) % _found.Count + _found.Count) % _found.Count;
            else if (Focused != null && !Gone(Focused))
            {
                // A control that takes no press now: on from where it stands in the layout.
                var here = new Candidate(Focused, UiEventSystem.ScreenRectOf(Focused));
                var before = 0;
                foreach (var c in _found) if (ByLayout(c, here) < 0) before++;
                next = ((step > 0 ? before : before - 1) % _found.Count + _found.Count) % _found.Count;
            }
            else next = step > 0 ? 0 : _found.Count - 1;
            SetFocus(_found[next].Element);
        }

        /// <summary>Presses the focused control, as a click would; false when there is none or it took no press.</summary>
        public bool PressFocused()
        {
            var o = Focused;
            if (o == null || !Takes(o)) return false;
            var button = o.GetComponent<UiButton>();
            if (button != null && button.IsInteractable)
            {
                Log("Focus: press " + o.Name);
                button.Click();
                return true;
            }
            var focusable = o.GetComponent<UiFocusable>();
            if (focusable == null || !focusable.IsActiveAndEnabled) return false;
            Log("Focus: press " + o.Name);
            return focusable.Press();
        }

        /// <summary>Hides the focus (a pointer press): the keys do their own work again until the next Tab.</summary>
        public void Hide()
        {
            IsVisible = false;
            SetFocus(null);
        }

        void IEngineSystem.Update()
        {
            if (_input == null) return;
            if (_input.TouchCount > 0 && _input.GetTouch(0).Phase == TouchPhase.Began) Hide();
            var next = _input.KeyPressed(Key.Tab);
            var previous = _input.KeyPressed(Key.BackTab);
            if (next || previous)
            {
                Move(next ? 1 : -1);
                return;
            }
            if (!IsVisible) return;
            if (Focused != null && Gone(Focused)) SetFocus(null);
            if (Focused == null && ++_framesSinceLook >= LOOK_EVERY) FocusFirst();
            if (_input.KeyPressed(Key.Enter) || (_input.KeyPressed(Key.Space) && !Typing)) PressFocused();
        }

        void FocusFirst()
        {
            _framesSinceLook = 0;
            Collect();
            SetFocus(_found.Count > 0 ? _found[0].Element : null);
        }

        void SetFocus(SceneObject o)
        {
            if (o == Focused) return;
            Focused = o;
            if (o != null) Log("Focus: " + o.Name);
        }

        void Log(string line) => _engine.Log.Detail(line);

        int IndexOf(SceneObject o)
        {
            if (o == null) return -1;
            for (var i = 0; i < _found.Count; i++)
                if (_found[i].Element == o) return i;
            return -1;
        }

        // ---- what takes the focus ----

        void Collect()
        {
            _found.Clear();
            _canvases.UpdateLayout();
            var canvases = _canvases.Canvases;
            for (var i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (!c.IsActiveAndEnabled || c.IsInCameraPicture) continue;
                Walk(c.Owner, true);
            }
            _found.Sort(ByLayout);
        }

        void Walk(SceneObject o, bool root)
        {
            if (!o.ActiveInHierarchy) return;
            if (!root && o.GetComponent<Canvas>() != null) return;
            if (Takes(o) && !o.IsDestroyed)
            {
                var rect = UiEventSystem.ScreenRectOf(o);
                if (Reachable(o, rect)) _found.Add(new Candidate(o, rect));
            }
            foreach (var child in o.Children) Walk(child, false);
        }

        static bool Takes(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return false;
            var button = o.GetComponent<UiButton>();
            if (button != null) return button.IsInteractable;
            var focusable = o.GetComponent<UiFocusable>();
            return focusable != null && focusable.IsActiveAndEnabled;
        }

        // A control that takes presses now, at rect: on the screen, and what a tap at its middle would reach.
        bool Reachable(SceneObject o, UiBounds rect)
        {
            if (rect.Width <= 0 || rect.Height <= 0) return false;
            var centre = rect.Center;
            if (centre.X < 0 || centre.Y < 0 || centre.X >= Screen.Width || centre.Y >= Screen.Height) return false;
            var hit = _canvases.Raycast(centre)?.Owner;
            return hit != null && (IsWithin(hit, o) || IsWithin(o, hit));
        }

        // Closed, hidden, or under something else (a popup, another screen): the focus cannot stay.
        bool Gone(SceneObject o)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) return true;
            var hit = _canvases.Raycast(UiEventSystem.ScreenRectOf(o).Center)?.Owner;
            return hit != null && !IsWithin(hit, o) && !IsWithin(o, hit);
        }

        static bool IsWithin(SceneObject o, SceneObject ancestor)
        {
            for (var p = o; p != null; p = p.Parent)
                if (p == ancestor) return true;
            return false;
        }

        // Row by row from the top (two controls are in one row when their middles are closer than
        // half the lower one's height), each row from the left.
        static int ByLayout(Candidate a, Candidate b)
        {
            var ay = a.Rect.Center.Y;
            var by = b.Rect.Center.Y;
            var rowTolerance = 0.5f * MathF.Min(a.Rect.Height, b.Rect.Height);
            if (MathF.Abs(ay - by) > rowTolerance) return ay.CompareTo(by);
            return a.Rect.Center.X.CompareTo(b.Rect.Center.X);
        }
    }
}
