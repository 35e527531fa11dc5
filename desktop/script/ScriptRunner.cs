using System;
using System.Collections.Generic;
using System.Numerics;
using Lib.Hosting;
using Platform.Hosting;
using Platform.Input;
using Platform.Media;
using Platform.Scene;
using Platform.UI;

namespace Desktop.Script
{
    /// <summary>
    /// Plays a parsed script against an engine, one <see cref="Step"/> before every frame (or every
    /// turn of a paused loop), with the seconds that frame covers. Pointer actions go through the
    /// UI event system's scripted samples, so whoever drives the frames must not report a pointer
    /// of its own while the script runs. Actions that hand something to the app (a key, a link,
    /// focus, restart) let one frame run before the next line; waits and finds go on in the same step.
    /// While the system dialogs (<see cref="ScriptHooks.Overlay"/>) are shown, they take taps by name
    /// or point and the back key, as they take the user's; the app's elements under them cannot be tapped.
    /// </summary>
    public sealed class ScriptRunner
    {
        // The start of the line logged for each action; wait-for-log does not count these.
        const string OWN_LINE = "Script ";

        readonly IReadOnlyList<ScriptAction> _actions;
        readonly Engine _engine;
        readonly SceneSystem _scene;
        readonly InputState _input;
        readonly ScriptHooks _hooks;
        int _next;
        ScriptAction? _current;
        float _elapsed;
        int _phase;
        Vector2 _from, _to;
        bool _shotDone, _shotOk;
        readonly HashSet<SceneObject> _present = new HashSet<SceneObject>();
        readonly HashSet<SceneObject> _seen = new HashSet<SceneObject>();

        public ScriptRunner(IReadOnlyList<ScriptAction> actions, Engine engine, SceneSystem scene, InputState input, ScriptHooks? hooks = null)
        {
            _actions = actions ?? throw new ArgumentNullException(nameof(actions));
            _engine = engine ?? throw new ArgumentNullException(nameof(engine));
            _scene = scene ?? throw new ArgumentNullException(nameof(scene));
            _input = input ?? throw new ArgumentNullException(nameof(input));
            _hooks = hooks ?? new ScriptHooks();
        }

        public ScriptStatus Status { get; private set; }
        public bool Finished => Status != ScriptStatus.Running;

        /// <summary>0 when the script ran to its end or to quit; 1 when it failed.</summary>
        public int ExitCode => Status == ScriptStatus.Failed ? 1 : 0;

        /// <summary>Why the script failed, starting with the line and its action; null unless failed.</summary>
        public string? Failure { get; private set; }

        /// <summary>The line that failed; 0 unless failed on a line.</summary>
        public int FailedLine { get; private set; }

        /// <summary>The action being played; null between actions and once finished.</summary>
        public ScriptAction? Current => _current;

        UiEventSystem Ui => UiEventSystem.Ensure(_engine);

        IScriptOverlay? Overlay => _hooks.Overlay;

        bool OverlayShown => Overlay != null && Overlay.IsShown;

        /// <summary>Advances the script before a frame of <paramref name="deltaTime"/> seconds.</summary>
        public void Step(float deltaTime)
        {
            // Every action can finish at most once per step; the bound only guards the loop.
            for (var guard = 0; guard <= _actions.Count + 1 && !Finished; guard++)
            {
                if (_current == null)
                {
                    if (_next >= _actions.Count)
                    {
                        Status = ScriptStatus.Done;
                        return;
                    }
                    _current = _actions[_next++];
                    _elapsed = 0;
                    _phase = 0;
                    _engine.Log.Log(OWN_LINE + LogText.Escape(_current.ToString()));
                }
                if (!Tick(_current)) break;
                _current = null;
            }
            _elapsed += deltaTime;
        }

        /// <summary>Ends the script as failed when the run stops before it does (the window closed, the app quit).</summary>
        public void Abort(string reason)
        {
            if (Finished) return;
            var at = _current ?? (_next < _actions.Count ? _actions[_next] : null);
            // A key or tap already given that quit the app (the quit dialog's yes) is over: the next line is the one under way.
            var over = _current != null && _phase > 0 && _current.Verb != ScriptVerb.WaitForQuit;
            var following = _next < _actions.Count ? _actions[_next] : null;
            // The app quitting is what that line waits for (a quit the script pressed for, as a user would).
            if (at == null || at.Verb == ScriptVerb.WaitForQuit || (over && following?.Verb == ScriptVerb.WaitForQuit))
            {
                Status = ScriptStatus.Done;
                return;
            }
            Fail(at, reason);
        }

        void Fail(ScriptAction a, string message)
        {
            Status = ScriptStatus.Failed;
            FailedLine = a.Line;
            Failure = a + ": " + message;
            _current = null;
        }

        // One look at the action before a frame; true when it is over.
        bool Tick(ScriptAction a)
        {
            switch (a.Verb)
            {
                case ScriptVerb.Wait:
                    return _elapsed >= a.Seconds;
                case ScriptVerb.WaitFor:
                {
                    if (Overlay != null && Overlay.TryFind(a.Text!, out _)) return true;
                    var o = _scene.FindDeep(a.Text);
                    if (o != null && o.ActiveInHierarchy && !Unanswering(o)) return true;
                    if (_elapsed < a.Seconds) return false;
                    Fail(a, (o == null ? "no object named \"" : o.ActiveInHierarchy ? "no interactable button named \"" : "no active object named \"") + a.Text + "\" after " + a.Seconds + " s");
                    return false;
                }
                case ScriptVerb.WaitForNew:
                {
                    if (_phase == 0)
                    {
                        _present.Clear();
                        CollectNamed(a.Text!, _present);
                        _phase = 1;
                    }
                    if (FindNewActive(a.Text!) != null) return true;
                    if (_elapsed < a.Seconds) return false;
                    Fail(a, "no new active object named \"" + a.Text + "\" or \"" + a.Text + " …\" after " + a.Seconds + " s");
                    return false;
                }
                case ScriptVerb.WaitForFocus:
                {
                    var focus = UiFocus.Of(_engine);
                    if (focus.IsVisible && focus.Focused != null && focus.Focused.Name == a.Text) return true;
                    if (_elapsed < a.Seconds) return false;
                    Fail(a, "the keyboard focus is on " + (focus.Focused == null ? "nothing" : "\"" + focus.Focused.Name + "\"") + ", not on \"" + a.Text + "\", after " + a.Seconds + " s");
                    return false;
                }
                case ScriptVerb.WaitForLog:
                {
                    var entries = _engine.Log.Entries;
                    for (var i = 0; i < entries.Count; i++)
                        if (entries[i].Text != null && !entries[i].Text.StartsWith(OWN_LINE, StringComparison.Ordinal) && entries[i].Text.Contains(a.Text ?? "", StringComparison.Ordinal)) return true;
                    if (_elapsed < a.Seconds) return false;
                    Fail(a, "no line with \"" + a.Text + "\" in the log after " + a.Seconds + " s");
                    return false;
                }
                case ScriptVerb.WaitForQuit:
                    if (_elapsed < a.Seconds) return false;
                    Fail(a, "the app did not quit within " + a.Seconds + " s");
                    return false;
                case ScriptVerb.TapElement:
                    if (_phase == 0)
                    {
                        if (Overlay != null && Overlay.TryFind(a.Text!, out var onOverlay)) return OverlayTap(onOverlay);
                        if (!TryCenter(a, out var p)) return false;
                        Ui.Tap(p);
                        _phase = 1;
                    }
                    if (_phase >= OVERLAY_PRESSED) return OverlayTap(_from);
                    return !Ui.HasScriptedInput;
                case ScriptVerb.TapPoint:
                    if (_phase == 0 && OverlayShown) return OverlayTap(new Vector2(a.X1, a.Y1));
                    if (_phase == 0)
                    {
                        Ui.Tap(new Vector2(a.X1, a.Y1));
                        _phase = 1;
                    }
                    if (_phase >= OVERLAY_PRESSED) return OverlayTap(_from);
                    return !Ui.HasScriptedInput;
                case ScriptVerb.Hold:
                    return Hold(a);
                case ScriptVerb.Drag:
                    return Drag(a);
                case ScriptVerb.KeyBack:
                    return Once(() =>
                    {
                        if (OverlayShown) Overlay!.Back();
                        else _input.ReportBackKey();
                    });
                case ScriptVerb.Key:
                    // The app's keys do nothing while a system dialog has the input, as with the window's keys.
                    return Once(() =>
                    {
                        if (OverlayShown || !ScriptKeys.TryParse(a.Text!, out var key)) return;
                        // The focus keys need the focus to be there to take them.
                        if (key == Key.Tab || key == Key.BackTab || key == Key.Enter) UiFocus.Of(_engine);
                        _input.ReportKey(key);
                        // As the window's Enter does: it also confirms a text being typed.
                        if (key == Key.Enter) Platform.Input.TextInput.Current?.ReportEnter();
                    });
                case ScriptVerb.Type:
                    return Once(() => Platform.Input.TextInput.Current?.ReportText(a.Text));
                case ScriptVerb.Drop:
                    // As a file manager drops it: the whole path.
                    return Once(() => Platform.Input.TextInput.Current?.ReportDroppedFiles(new[] { System.IO.Path.GetFullPath(a.Text!) }));
                case ScriptVerb.Link:
                    if (_phase == 0 && _hooks.DeliverLink == null)
                    {
                        Fail(a, "this run cannot take links");
                        return false;
                    }
                    return Once(() => _hooks.DeliverLink!(a.Text!));
                case ScriptVerb.FocusLost:
                    return Once(() =>
                    {
                        _engine.SetFocus(false);
                        _engine.SetPaused(true);
                    });
                case ScriptVerb.FocusBack:
                    return Once(() =>
                    {
                        _engine.SetPaused(false);
                        _engine.SetFocus(true);
                    });
                case ScriptVerb.Restart:
                    if (_phase == 0 && _hooks.Restart == null)
                    {
                        Fail(a, "this run has no app to restart");
                        return false;
                    }
                    return Once(_hooks.Restart!);
                case ScriptVerb.Screenshot:
                    return Screenshot(a);
                case ScriptVerb.Quit:
                    Status = ScriptStatus.Done;
                    return true;
                default:
                    Fail(a, "unsupported action");
                    return false;
            }
        }

        const int OVERLAY_PRESSED = 10;
        const int OVERLAY_RELEASED = 11;

        // A tap on the overlay: the press, a frame, the release, a frame.
        bool OverlayTap(Vector2 point)
        {
            switch (_phase)
            {
                case OVERLAY_PRESSED:
                    Overlay!.Release(_from);
                    _phase = OVERLAY_RELEASED;
                    return false;
                case OVERLAY_RELEASED:
                    return true;
                default:
                    _from = point;
                    Overlay!.Press(point);
                    _phase = OVERLAY_PRESSED;
                    return false;
            }
        }

        // Applies the action now and lets one frame see it.
        bool Once(Action apply)
        {
            if (_phase == 0)
            {
                _phase = 1;
                apply();
                return false;
            }
            return true;
        }

        bool Hold(ScriptAction a)
        {
            switch (_phase)
            {
                case 0:
                    if (!TryCenter(a, out var p)) return false;
                    Ui.Press(p);
                    _elapsed = 0;
                    _phase = 1;
                    return false;
                case 1:
                    // The pointer stays down as the press left it until the release.
                    if (_elapsed < a.Seconds) return false;
                    Ui.Release();
                    _phase = 2;
                    return false;
                default:
                    return !Ui.HasScriptedInput;
            }
        }

        bool Drag(ScriptAction a)
        {
            switch (_phase)
            {
                case 0:
                    _from = new Vector2(a.X1, a.Y1);
                    _to = new Vector2(a.X2, a.Y2);
                    Ui.Press(_from);
                    _elapsed = 0;
                    _phase = 1;
                    return false;
                case 1:
                    if (Ui.HasScriptedInput) return false;
                    if (_elapsed < a.Seconds)
                    {
                        Ui.Move(Vector2.Lerp(_from, _to, _elapsed / a.Seconds));
                        return false;
                    }
                    Ui.Release(_to);
                    _phase = 2;
                    return false;
                default:
                    return !Ui.HasScriptedInput;
            }
        }

        bool Screenshot(ScriptAction a)
        {
            if (_phase == 0)
            {
                var capture = _engine.GetService<ScreenCapture>();
                if (capture == null)
                {
                    Fail(a, "this run has no screen capture");
                    return false;
                }
                _shotDone = false;
                _phase = 1;
                capture.CaptureToFile(a.Text, ok =>
                {
                    _shotOk = ok;
                    _shotDone = true;
                });
                return false;
            }
            if (!_shotDone) return false;
            if (!_shotOk) Fail(a, "could not write the screenshot to " + a.Text);
            return _shotOk;
        }

        // The screen centre of the named UI element, or a failure when it is missing, hidden or not a UI element.
        // Objects named NAME or "NAME …" (a numbered series, such as the tracked faces' "AR Face 3").
        static bool NamedLike(SceneObject o, string name) =>
            o.Name == name || (o.Name.Length > name.Length + 1 && o.Name.StartsWith(name, StringComparison.Ordinal) && o.Name[name.Length] == ' ');

        void CollectNamed(string name, HashSet<SceneObject> into)
        {
            void Visit(SceneObject o)
            {
                if (o.IsDestroyed) return;
                if (NamedLike(o, name)) into.Add(o);
                foreach (var child in o.Children) Visit(child);
            }
            foreach (var root in _scene.Roots) Visit(root);
        }

        // One that was not there when the wait began.
        SceneObject? FindNewActive(string name)
        {
            _seen.Clear();
            CollectNamed(name, _seen);
            foreach (var o in _seen)
                if (!_present.Contains(o) && o.ActiveInHierarchy) return o;
            return null;
        }

        // A button that would not take a press now: what wait-for waits out and tap refuses.
        static bool Unanswering(SceneObject o)
        {
            var button = o.GetComponent<UiButton>();
            return button != null && !button.IsInteractable;
        }

        bool TryCenter(ScriptAction a, out Vector2 point)
        {
            point = default;
            var o = _scene.FindDeep(a.Text);
            if (o == null)
            {
                Fail(a, "no object named \"" + a.Text + "\"");
                return false;
            }
            if (!o.ActiveInHierarchy)
            {
                Fail(a, "\"" + a.Text + "\" is not active");
                return false;
            }
            if (o.GetComponent<UiRect>() == null)
            {
                Fail(a, "\"" + a.Text + "\" is not a UI element");
                return false;
            }
            if (Unanswering(o))
            {
                Fail(a, "\"" + a.Text + "\" is a button that takes no press now (wait-for it first)");
                return false;
            }
            if (OverlayShown)
            {
                Fail(a, "\"" + a.Text + "\" is under a system dialog; tap one of its buttons first (see the README)");
                return false;
            }
            point = UiEventSystem.ScreenCenterOf(o);
            var cover = CoveringAt(o, point);
            if (cover != null)
            {
                Fail(a, "\"" + a.Text + "\" is covered by \"" + cover.Name + "\" (" + PathOf(cover) + "); the tap would go to it");
                return false;
            }
            return true;
        }

        // What takes a tap at the element's centre when that is not the element (nor a part of it, nor
        // the button it is a part of): a popup, a dialog, a panel over it. Null when the tap reaches it.
        SceneObject? CoveringAt(SceneObject element, Vector2 point)
        {
            var hit = Ui.Raycast(point)?.Owner;
            if (hit == null) return null;
            if (IsWithin(hit, element) || IsWithin(element, hit)) return null;
            return hit;
        }

        static bool IsWithin(SceneObject o, SceneObject ancestor)
        {
            for (var p = o; p != null; p = p.Parent)
                if (p == ancestor) return true;
            return false;
        }

        static string PathOf(SceneObject o)
        {
            var names = new List<string>();
            for (var p = o; p != null; p = p.Parent) names.Insert(0, p.Name);
            return string.Join("/", names);
        }
    }
}
