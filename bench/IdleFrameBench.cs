using System;
using System.Collections.Generic;
using Lib.Async;
using Lib.Hosting;
using Platform.Hosting;
using Platform.Services;

namespace Bench
{
    /// <summary>
    /// A headless frame with 1000 idle Update subscribers, which must allocate nothing. More
    /// lines split the frame: the runtime's channels alone (frame callbacks called directly) and
    /// engine frames without the runtime, bare and with one no-op root or system.
    /// </summary>
    public static class IdleFrameBench
    {
        public const int SUBSCRIBERS = 1000;
        const int FRAMES = 10000;
        const int TIMERS = 10;

        static readonly Action NoOp = () => { };

        public static IEnumerable<Case> Cases(HeadlessDriver driver)
        {
            // Kept until the process ends, like the long-lived owner of real subscribers.
            React.Scope(out var scope);
            var idle = new Idle[SUBSCRIBERS];
            for (var i = 0; i < SUBSCRIBERS; i++)
            {
                idle[i] = new Idle();
                Sch.Update.OnNext(idle[i].Action, scope);
            }

            var full = new Case
            {
                Title = "Headless frame, " + SUBSCRIBERS + " idle Update subscribers",
                Unit = "frame",
                MustBeZero = true,
            }
                .Add("Lib runtime on HeadlessDriver", true, n => driver.Frames(n), 1, FRAMES);

            IFrameCallbacks runner = ScheduleRunner.Instance;
            var channels = new Case
            {
                Title = "  split: runtime channels only (frame callbacks called directly)",
                Unit = "frame",
                MustBeZero = true,
            }
                .Add("Lib ScheduleRunner callbacks", true, n => Callbacks(runner, n), 1, FRAMES);

            var bareEngine = new Engine();
            var withRoot = new Engine();
            withRoot.CreateRoot("no-op root", new NoOpRoot());
            var withSystem = new Engine();
            withSystem.AddSystem(new NoOpSystem());
            var split = Timed(new Case
            {
                Title = "  split: bare engine frames, no runtime (platform layer)",
                Unit = "frame",
            }
                .Add("Engine, no roots, no systems", false, n => BareFrames(bareEngine, n), 1, FRAMES)
                .Add("Engine + 1 no-op root", false, n => BareFrames(withRoot, n), 1, FRAMES)
                .Add("Engine + 1 no-op system", false, n => BareFrames(withSystem, n), 1, FRAMES));

            Timed(full);
            var bare = split.Contenders[0].Result.Bytes;
            var perRoot = split.Contenders[1].Result.Bytes - bare;
            var perSystem = split.Contenders[2].Result.Bytes - bare;
            var roots = driver.Engine.RootNames.Count;
            var rest = full.Contenders[0].Result.Bytes - bare - roots * perRoot;
            split.Note = string.Format(
                "per root {0:F0} B, per system {1:F0} B; driver frame = {2:F0} bare + {3} root(s) * {0:F0} + {4:F0} B left = {5:F1} systems' worth",
                perRoot, perSystem, bare, roots, rest, perSystem > 0 ? rest / perSystem : 0);

            // Timers waiting for their time: an update looks at each and copies nothing.
            var timed = new Engine();
            var timers = TimerSystem.Of(timed);
            for (var i = 0; i < TIMERS; i++) timers.Every(1e6, NoOp);
            var waiting = new Case
            {
                Title = "Engine frame, " + TIMERS + " timers waiting (TimerSystem)",
                Unit = "frame",
                MustBeZero = true,
            }
                .Add("Platform TimerSystem", true, n => BareFrames(timed, n), 1, FRAMES);

            return new[] { full, Timed(channels), split, Timed(waiting) };
        }

        static Case Timed(Case c)
        {
            Measure.Run(c);
            return c;
        }

        static void Callbacks(IFrameCallbacks runner, int n)
        {
            for (var i = 0; i < n; i++)
            {
                runner.OnFrameUpdate();
                runner.OnLateUpdate();
                runner.OnRenderDone();
            }
        }

        static void BareFrames(Engine engine, int n)
        {
            for (var i = 0; i < n; i++) engine.RunFrame(HeadlessDriver.DEFAULT_FRAME, 0);
        }

        sealed class NoOpRoot : IFrameCallbacks
        {
            public void OnFrameUpdate() { }
            public void OnLateUpdate() { }
            public void OnFixedStep() { }
            public void OnRenderDone() { }
        }

        sealed class NoOpSystem : IEngineSystem
        {
        }

        sealed class Idle
        {
            public readonly Action Action;
            int _ticks;

            public Idle() { Action = Tick; }

            void Tick() => _ticks++;
        }
    }
}
