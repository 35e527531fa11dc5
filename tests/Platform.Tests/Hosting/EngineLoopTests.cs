using System;
using System.Collections.Generic;
using System.Linq;
using Lib.Hosting;
using Platform.Hosting;

namespace Platform.Tests.Hosting
{
    public class EngineLoopTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly List<string> _calls = new List<string>();

        public void Dispose() => _driver.Dispose();

        sealed class Recorder : IFrameCallbacks, IEngineSystem
        {
            readonly List<string> _calls;
            readonly string _name;
            public Recorder(List<string> calls, string name) { _calls = calls; _name = name; }
            public void OnFrameUpdate() => _calls.Add(_name + ".update");
            public void OnLateUpdate() => _calls.Add(_name + ".late");
            public void OnFixedStep() => _calls.Add(_name + ".fixed");
            public void OnRenderDone() => _calls.Add(_name + ".renderDone");
            public void FixedStep() => _calls.Add(_name + ".fixed");
            public void Update() => _calls.Add(_name + ".update");
            public void LateUpdate() => _calls.Add(_name + ".late");
            public void Render() => _calls.Add(_name + ".render");
            public void EndOfFrame() => _calls.Add(_name + ".endOfFrame");
            public void Focus(bool hasFocus) => _calls.Add(_name + ".focus " + hasFocus);
            public void Pause(bool paused) => _calls.Add(_name + ".pause " + paused);
            public void Quit() => _calls.Add(_name + ".quit");
        }

        [Fact]
        public void A_frame_runs_its_phases_in_order()
        {
            var engine = _driver.Engine;
            var root = engine.CreateRoot("root", new Recorder(_calls, "root"));
            engine.AddSystem(new Recorder(_calls, "sys"));
            root.StartTimer(0f, () => _calls.Add("timer"));
            engine.AtEndOfFrame(() => _calls.Add("capture"));

            _driver.Frame(0.1f, fixedSteps: 2);

            Assert.Equal(new[]
            {
                "root.fixed", "sys.fixed", "root.fixed", "sys.fixed",
                "root.update", "sys.update", "timer", "root.late", "sys.late",
                "sys.render", "root.renderDone", "capture", "sys.endOfFrame",
            }, _calls);
            Assert.Equal(0.04f, engine.Clock.FixedTime, 5);
            Assert.Equal(0.1f, engine.Clock.FrameTime, 5);
        }

        [Fact]
        public void A_throwing_callback_is_logged_and_the_frame_goes_on()
        {
            _driver.ExpectException<InvalidOperationException>("update failed");
            var engine = _driver.Engine;
            engine.AddSystem(new Throwing());
            engine.AddSystem(new Recorder(_calls, "next"));

            _driver.Frame();

            Assert.Contains("next.update", _calls);
            Assert.Contains(engine.Log.Entries, e => e.Kind == LogKind.Exception && e.Exception is InvalidOperationException);
        }

        sealed class Throwing : IEngineSystem
        {
            public void Update() => throw new InvalidOperationException("update failed");
        }

        [Fact]
        public void Timers_repeat_per_period_and_stop_with_their_root()
        {
            var engine = _driver.Engine;
            var root = engine.CreateRoot("timers", new Recorder(new List<string>(), "r"));
            var ticks = new List<float>();
            root.StartTimer(0.25f, () => ticks.Add(engine.Clock.FrameTime));

            foreach (var t in new[] { 0.1f, 0.24f, 0.25f, 0.4f, 0.51f, 0.6f }) _driver.FrameAt(t);
            root.Destroy();
            _driver.FrameAt(2f);

            Assert.Equal(new[] { 0.25f, 0.51f }, ticks);
            Assert.DoesNotContain("timers", engine.RootNames);
        }

        [Fact]
        public void Quit_notifies_once_and_focus_and_pause_only_on_change()
        {
            var engine = _driver.Engine;
            engine.AddSystem(new Recorder(_calls, "s"));
            var quits = 0;
            engine.OnAppQuit(() => quits++);

            engine.SetFocus(true);
            engine.SetFocus(false);
            engine.SetPaused(true);
            engine.Quit();
            engine.Quit();

            Assert.Equal(new[] { "s.focus False", "s.pause True", "s.quit" }, _calls);
            Assert.Equal(1, quits);
            Assert.True(engine.QuitRequested);
        }

        [Fact]
        public void Installing_makes_the_engine_the_host_of_the_runtime()
        {
            Assert.Same(_driver.Engine, Host.Loop);
            Host.Log.Warning("seen by tests");
            Assert.Contains(_driver.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Text == "seen by tests");
        }

        [Theory]
        [InlineData(new[] { 0.016f, 0.016f, 0.016f, 0.004f }, new[] { 0, 1, 1, 0 })]
        [InlineData(new[] { 0.05f }, new[] { 2 })]
        [InlineData(new[] { 1.0f, 0.016f }, new[] { 5, 0 })] // a stall does not make the next frames catch up
        public void Fixed_steps_follow_real_time(float[] deltas, int[] steps)
        {
            var acc = new FixedStepAccumulator();
            Assert.Equal(steps, deltas.Select(d => acc.StepsFor(d, 0.02f)).ToArray());
        }
    }
}
