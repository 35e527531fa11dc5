using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Desktop.Dialogs;
using Desktop.Script;
using Platform.Hosting;
using Platform.Permissions;
using Platform.Scene;
using Platform.UI;

namespace Desktop.Tests.Script
{
    /// <summary>Scripts played headless on a tiny scene: a canvas with a button "Go", a hidden button and a plain object.</summary>
    [Collection(OneAtATime.NAME)]
    public sealed class ScriptRunnerTests : IDisposable
    {
        const float FRAME = 1f / 60f;
        const int MAX_FRAMES = 2000;

        readonly HeadlessDriver _driver;
        readonly SceneObject _canvas;
        readonly SceneObject _go;
        readonly List<string> _events = new List<string>();

        public ScriptRunnerTests()
        {
            Screen.Set(540, 960, 96f);
            _driver = new HeadlessDriver();
            _canvas = new SceneObject("Canvas");
            _canvas.AddComponent(new Canvas());
            _go = Button("Go", new Vector2(540, 1400));
            Button("Hidden", new Vector2(540, 400)).SetActive(false);
            Button("Resting", new Vector2(540, 200)).GetComponent<UiButton>().Interactable = false;
            new SceneObject("Plain");
            _driver.Ui();
        }

        public void Dispose()
        {
            _driver.Dispose();
            Screen.Set(Screen.DEFAULT_WIDTH, Screen.DEFAULT_HEIGHT, Screen.DEFAULT_DPI);
        }

        SceneObject Button(string name, Vector2 center)
        {
            var o = new SceneObject(name, _canvas);
            o.AddComponent(new UiRect()).Place(Vector2.Zero, new Vector2(300, 200), center);
            o.AddComponent(new UiImage());
            o.AddComponent(new UiButton()).OnClick.AddListener(() => _events.Add("click " + name));
            o.AddComponent(new PressNotes { Note = what => Note(what + " " + name) });
            return o;
        }

        readonly Dictionary<string, float> _times = new Dictionary<string, float>();

        void Note(string what)
        {
            _events.Add(what);
            _times[what] = _driver.Engine.Clock.FrameTime;
        }

        /// <summary>Steps the runner before each frame until it finishes.</summary>
        ScriptRunner Play(string script, ScriptHooks hooks = null, Action<float> eachFrame = null)
        {
            var runner = new ScriptRunner(ScriptParser.Parse(script), _driver.Engine, _driver.Scene, _driver.Input, hooks);
            for (var i = 0; i < MAX_FRAMES && !runner.Finished; i++)
            {
                runner.Step(FRAME);
                if (runner.Finished) break;
                eachFrame?.Invoke(_driver.Engine.Clock.FrameTime);
                _driver.Frame(FRAME);
            }
            Assert.True(runner.Finished, "the script did not finish in " + MAX_FRAMES + " frames");
            return runner;
        }

        [Fact]
        public void Tapping_a_named_button_clicks_it_once_and_the_script_ends_with_code_zero()
        {
            var runner = Play("wait-for Go\ntap Go\n");

            Assert.Equal(ScriptStatus.Done, runner.Status);
            Assert.Equal(0, runner.ExitCode);
            Assert.Equal(new[] { "down Go", "up Go", "click Go" }, _events);
        }

        [Fact]
        public void A_tap_at_window_pixels_hits_what_is_drawn_there()
        {
            var c = UiEventSystem.ScreenCenterOf(_go);
            Play(string.Format(CultureInfo.InvariantCulture, "tap {0} {1}\ntap 5 5", c.X, c.Y));

            Assert.Equal(new[] { "down Go", "up Go", "click Go" }, _events);
        }

        [Fact]
        public void A_hold_keeps_the_pointer_down_for_its_seconds_before_the_release()
        {
            Play("hold Go 0.5");

            var held = _times["up Go"] - _times["down Go"];
            Assert.InRange(held, 0.5f - 1e-4f, 0.5f + 2 * FRAME);
            Assert.Contains("click Go", _events);
        }

        [Fact]
        public void A_wait_for_goes_on_once_the_object_is_shown()
        {
            var late = Button("Late", new Vector2(540, 800));
            late.SetActive(false);
            var shownAt = float.NaN;

            var runner = Play("wait-for Late 2\ntap Late", eachFrame: t =>
            {
                if (t >= 0.8f && !late.ActiveSelf)
                {
                    late.SetActive(true);
                    shownAt = t;
                }
            });

            Assert.Equal(ScriptStatus.Done, runner.Status);
            Assert.True(shownAt >= 0.8f);
            Assert.Equal(new[] { "down Late", "up Late", "click Late" }, _events);
        }

        [Theory]
        // A numbered series whose numbers skip ("Face 2" never comes): the wait takes any new member.
        [InlineData(new[] { "Face 3" }, true)]
        [InlineData(new[] { "Face" }, true)]
        // Only a name of the series counts, and "Face 1", there from the start, is not new.
        [InlineData(new[] { "Faces", "Face3" }, false)]
        public void A_wait_for_new_goes_on_once_a_new_object_of_the_series_is_shown(string[] appearing, bool goesOn)
        {
            var first = new SceneObject("Face 1");
            var shown = new List<SceneObject>();
            var runner = Play("wait-for-new Face 2\ntap Go", eachFrame: t =>
            {
                if (t < 0.5f || shown.Count > 0) return;
                foreach (var name in appearing) shown.Add(new SceneObject(name));
            });

            Assert.True(first.ActiveInHierarchy);
            Assert.Equal(goesOn ? ScriptStatus.Done : ScriptStatus.Failed, runner.Status);
            if (goesOn) Assert.Contains("click Go", _events);
            else Assert.Equal("line 1 (wait-for-new Face 2): no new active object named \"Face\" or \"Face …\" after 2 s", runner.Failure);
        }

        [Fact]
        public void A_wait_for_a_button_goes_on_once_it_takes_presses()
        {
            var resting = _driver.Scene.FindDeep("Resting").GetComponent<UiButton>();
            var readyAt = float.NaN;

            var runner = Play("wait-for Resting 2\ntap Resting", eachFrame: t =>
            {
                if (t < 0.6f || resting.Interactable) return;
                resting.Interactable = true;
                readyAt = t;
            });

            Assert.Equal(ScriptStatus.Done, runner.Status);
            Assert.True(readyAt >= 0.6f);
            Assert.Contains("click Resting", _events);
        }

        [Theory]
        [InlineData("wait-for Resting 0.5\ntap Go", 1, "wait-for Resting 0.5", "no interactable button named \"Resting\" after 0.5 s")]
        [InlineData("tap Resting\ntap Go", 1, "tap Resting", "\"Resting\" is a button that takes no press now (wait-for it first)")]
        [InlineData("wait 0.1\nwait-for Nowhere 0.5\ntap Go", 2, "wait-for Nowhere 0.5", "no object named \"Nowhere\" after 0.5 s")]
        [InlineData("wait-for Hidden 0.5\ntap Go", 1, "wait-for Hidden 0.5", "no active object named \"Hidden\" after 0.5 s")]
        [InlineData("# first\n\ntap Missing\ntap Go", 3, "tap Missing", "no object named \"Missing\"")]
        [InlineData("tap Hidden\ntap Go", 1, "tap Hidden", "\"Hidden\" is not active")]
        [InlineData("hold Plain 1\ntap Go", 1, "hold Plain 1", "\"Plain\" is not a UI element")]
        [InlineData("wait 0\nrestart\ntap Go", 2, "restart", "this run has no app to restart")]
        [InlineData("link mofeo://x\ntap Go", 1, "link mofeo://x", "this run cannot take links")]
        [InlineData("screenshot shot.png\ntap Go", 1, "screenshot shot.png", "this run has no screen capture")]
        public void A_failing_line_stops_the_script_with_its_line_and_a_non_zero_code(string script, int line, string source, string message)
        {
            var runner = Play(script);

            Assert.Equal(ScriptStatus.Failed, runner.Status);
            Assert.NotEqual(0, runner.ExitCode);
            Assert.Equal(line, runner.FailedLine);
            Assert.Equal("line " + line + " (" + source + "): " + message, runner.Failure);
            Assert.DoesNotContain("click Go", _events);
        }

        [Theory]
        [InlineData("tap Go", "\"Go\" is covered by \"Ok\" (Canvas/Prompt/Ok); the tap would go to it")]
        [InlineData("hold Go 1", "\"Go\" is covered by \"Ok\" (Canvas/Prompt/Ok); the tap would go to it")]
        [InlineData("tap Resting", "\"Resting\" is a button that takes no press now (wait-for it first)")]
        [InlineData("tap Elsewhere", "\"Elsewhere\" is covered by \"Scrim\" (Canvas/Prompt/Scrim); the tap would go to it")]
        public void A_tap_on_an_element_something_else_covers_fails_naming_what_covers_it(string line, string message)
        {
            // A prompt over the screen: a scrim over all of it and its OK button just where "Go" is.
            Button("Elsewhere", new Vector2(540, 800));
            var prompt = new SceneObject("Prompt", _canvas);
            prompt.AddComponent(new UiRect()).Stretch();
            var scrim = new SceneObject("Scrim", prompt);
            scrim.AddComponent(new UiRect()).Stretch();
            scrim.AddComponent(new UiImage());
            var ok = new SceneObject("Ok", prompt);
            ok.AddComponent(new UiRect()).Place(Vector2.Zero, new Vector2(300, 200), new Vector2(540, 1400));
            ok.AddComponent(new UiImage());
            ok.AddComponent(new UiButton()).OnClick.AddListener(() => _events.Add("click Ok"));

            var runner = Play(line + "\ntap Go");

            Assert.Equal(ScriptStatus.Failed, runner.Status);
            Assert.Equal("line 1 (" + line + "): " + message, runner.Failure);
            Assert.DoesNotContain("click Ok", _events);
            Assert.DoesNotContain("click Go", _events);

            // Without the prompt the tap reaches the button.
            prompt.SetActive(false);
            Assert.Equal(ScriptStatus.Done, Play("tap Go").Status);
            Assert.Contains("click Go", _events);
        }

        [Fact]
        public void Tab_and_enter_press_the_focused_button_and_wait_for_focus_says_where_the_focus_is()
        {
            var runner = Play("key tab\nwait-for-focus Go 1\nkey enter\nwait 0.1\nwait-for-focus Resting 0.3");

            Assert.Contains("click Go", _events);
            Assert.Equal(ScriptStatus.Failed, runner.Status);
            Assert.Equal("line 5 (wait-for-focus Resting 0.3): the keyboard focus is on \"Go\", not on \"Resting\", after 0.3 s", runner.Failure);
        }

        [Theory]
        [InlineData("key tab\nwait-for-quit 5", ScriptStatus.Done)]
        [InlineData("wait-for-quit 5", ScriptStatus.Done)]
        [InlineData("key tab\nwait 5", ScriptStatus.Failed)]
        public void The_app_quitting_ends_a_script_well_only_where_it_waits_for_that(string script, ScriptStatus expected)
        {
            var runner = new ScriptRunner(ScriptParser.Parse(script), _driver.Engine, _driver.Scene, _driver.Input, null);
            for (var i = 0; i < 3; i++)
            {
                runner.Step(FRAME);
                _driver.Frame(FRAME);
            }
            runner.Abort("the run ended before the script did");
            Assert.Equal(expected, runner.Status);
        }

        [Fact]
        public void A_wait_for_fails_only_after_its_timeout()
        {
            var runner = Play("wait-for Nowhere 0.5");

            Assert.Equal(ScriptStatus.Failed, runner.Status);
            Assert.InRange(_driver.Engine.Clock.FrameTime, 0.5f - 1e-4f, 0.5f + 2 * FRAME);
        }

        [Fact]
        public void Quit_ends_the_script_there_with_code_zero()
        {
            var runner = Play("quit\ntap Missing");

            Assert.Equal(ScriptStatus.Done, runner.Status);
            Assert.Equal(0, runner.ExitCode);
        }

        [Fact]
        public void The_back_key_links_focus_and_restart_reach_the_app_once_each()
        {
            var back = 0;
            var links = new List<string>();
            var restarts = 0;
            var focus = new List<string>();
            var hooks = new ScriptHooks { DeliverLink = links.Add, Restart = () => restarts++ };

            var runner = Play("key back\nlink mofeo://open?mask=2\nfocus lost\nwait 0.2\nfocus back\nrestart\nwait 0.1", hooks, _ =>
            {
                if (_driver.Input.BackKeyUp) back++;
                focus.Add((_driver.Engine.HasFocus ? "focus" : "no focus") + (_driver.Engine.Paused ? " paused" : ""));
            });

            Assert.Equal(ScriptStatus.Done, runner.Status);
            Assert.Equal(1, back);
            Assert.Equal(new[] { "mofeo://open?mask=2" }, links);
            Assert.Equal(1, restarts);
            Assert.Contains("no focus paused", focus);
            Assert.Equal("focus", focus[focus.Count - 1]);
        }

        /// <summary>Reports the pointer going down and up on its object.</summary>
        // ---- the system dialogs over the app ----

        readonly PermissionService _permissions = new PermissionService(null, new EngineLog());
        PermissionState[] _answered;

        ScriptHooks DialogHooks()
        {
            var input = new SystemDialogInput { Service = _permissions };
            return new ScriptHooks { Overlay = new SystemDialogScript(input, () => (540, 960)) };
        }

        void RequestAll() => _permissions.Request(PermissionNames.All, states => _answered = states);

        [Fact]
        public void A_script_answers_the_permission_questions_by_name_and_with_the_back_key()
        {
            RequestAll();

            var runner = Play("wait-for PermissionAllow 1\ntap PermissionAllow\ntap PermissionDenyForGood\nkey back\ntap Go\n", DialogHooks());

            Assert.Equal(ScriptStatus.Done, runner.Status);
            Assert.Equal(new[] { PermissionState.Granted, PermissionState.Denied, PermissionState.ShouldAsk }, _answered);
            Assert.False(_permissions.Dialog.IsOpen);
            Assert.Equal(new[] { "down Go", "up Go", "click Go" }, _events);
        }

        [Fact]
        public void A_tap_at_a_point_goes_to_the_dialog_on_top_and_the_settings_page_takes_its_toggles_by_name()
        {
            _permissions.Request(new[] { PermissionNames.CAMERA }, states => _answered = states);
            var allow = PermissionDialogLayout.For(540, 960).Button(PermissionAnswer.Allow).Center;

            Play(string.Format(CultureInfo.InvariantCulture, "tap {0} {1}\n", allow.X, allow.Y), DialogHooks());
            Assert.Equal(new[] { PermissionState.Granted }, _answered);

            _permissions.OpenSettings();
            var runner = Play("tap MicrophoneToggle\ntap CameraToggle\ntap SettingsClose\ntap Go\n", DialogHooks());

            Assert.Equal(ScriptStatus.Done, runner.Status);
            Assert.True(_permissions.IsGranted(PermissionNames.MICROPHONE));
            Assert.False(_permissions.IsGranted(PermissionNames.CAMERA));
            Assert.False(_permissions.Settings.IsOpen);
            Assert.Contains("click Go", _events);
        }

        [Theory]
        [InlineData(true, "tap Go", "\"Go\" is under a system dialog; tap one of its buttons first (see the README)")]
        [InlineData(true, "hold Go 1", "\"Go\" is under a system dialog; tap one of its buttons first (see the README)")]
        [InlineData(false, "tap PermissionAllow", "no object named \"PermissionAllow\"")]
        public void The_app_under_a_dialog_and_a_dialog_not_shown_cannot_be_tapped(bool asking, string line, string message)
        {
            if (asking) RequestAll();

            var runner = Play(line + "\n", DialogHooks());

            Assert.Equal(ScriptStatus.Failed, runner.Status);
            Assert.Equal("line 1 (" + line + "): " + message, runner.Failure);
            Assert.Empty(_events);
        }

        sealed class PressNotes : Component, IPointerDownHandler, IPointerUpHandler
        {
            public Action<string> Note;

            public void OnPointerDown(PointerEvent e) => Note("down");
            public void OnPointerUp(PointerEvent e) => Note("up");
        }
    }
}
