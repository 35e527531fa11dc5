using System;
using System.Collections.Generic;
using Lib.Async;
using Lib.DataFlow;
using Lib.Timers;

namespace Lib.Tests.Scheduling
{
    public class ScheduleRunnerTests : IDisposable
    {
        readonly RuntimeFixture _rt = new RuntimeFixture();
        readonly List<string> _calls = new List<string>();
        readonly ScopeStack _scope = new ScopeStack();

        public void Dispose() => _rt.Dispose();

        void RecordAll()
        {
            Sch.PhysicsTime.OnNext(t => _calls.Add("PhysicsTime " + t.ToString("0.00")), _scope);
            Sch.Physics.OnNext(() => _calls.Add("Physics"), _scope);
            Sch.UpdateTime.OnNext(t => _calls.Add("Update Time " + t.ToString("0.00")), _scope);
            Sch.Update.OnNext(() => _calls.Add("Update"), _scope);
            Sch.Logic.OnNext(() => _calls.Add("Logic"), _scope);
            Sch.LateUpdate.OnNext(() => _calls.Add("LateUpdate"), _scope);
            Sch.Render.OnNext(() => _calls.Add("Render"), _scope);
        }

        [Theory]
        [InlineData(0, new[] { "Update Time 0.50", "Update", "Logic", "LateUpdate", "Render" })]
        [InlineData(3, new[] { "PhysicsTime 0.02", "Physics", "PhysicsTime 0.04", "Physics", "PhysicsTime 0.06", "Physics",
            "Update Time 0.50", "Update", "Logic", "LateUpdate", "Render" })]
        public void Channels_fire_in_frame_order(int fixedSteps, string[] expected)
        {
            RecordAll();
            _rt.Frame(0.5f, fixedSteps);
            Assert.Equal(expected, _calls);
        }

        [Fact]
        public void Channel_labels()
        {
            Assert.Equal(
                new[] { "Update", "Update Time", "LateUpdate", "Render", "PhysicsTime", "Physics", "Fixed Update", "Logic" },
                Array.ConvertAll(
                    new object[] { Sch.Update, Sch.UpdateTime, Sch.LateUpdate, Sch.Render, Sch.PhysicsTime, Sch.Physics, Sch.FixedUpdate, Sch.Logic },
                    c => c.ToString()));
        }

        [Fact]
        public void Logic_comes_first_at_the_frame_a_full_period_after_start()
        {
            Sch.Logic.OnNext(() => _calls.Add("Logic@" + _rt.Engine.Clock.FrameTime.ToString("0.00")), _scope);
            _rt.FrameAt(0.05f);
            _rt.FrameAt(0.09f);
            _rt.FrameAt(0.10f);
            _rt.FrameAt(0.15f);
            _rt.FrameAt(0.21f);
            Assert.Equal(new[] { "Logic@0.10", "Logic@0.21" }, _calls);
        }

        [Fact]
        public void Settings_set_the_logic_period_and_a_second_init_changes_nothing()
        {
            _rt.Dispose();
            using var rt = new RuntimeFixture(new ScheduleSettings { Logic = 0.5f });
            var update = Sch.Update;
            Assert.False(Sch.TryInit(new ScheduleSettings { Logic = 0.01f }));
            Assert.Same(update, Sch.Update);
            var count = 0;
            Sch.Logic.OnNext(() => count++, _scope);
            rt.FrameAt(0.4f);
            rt.FrameAt(0.6f);
            rt.FrameAt(0.9f);
            Assert.Equal(1, count);
        }

        [Fact]
        public void Subscribing_to_update_inside_update_runs_from_the_next_frame()
        {
            var added = false;
            Sch.Update.OnNext(() =>
            {
                _calls.Add("outer");
                if (added) return;
                added = true;
                Sch.Update.OnNext(() => _calls.Add("inner"), _scope);
            }, _scope);
            _rt.Frame();
            _calls.Add("|");
            _rt.Frame();
            Assert.Equal(new[] { "outer", "|", "outer", "inner" }, _calls);
        }

        [Fact]
        public void Shutdown_ends_every_channel_and_a_new_init_starts_fresh()
        {
            Sch.Update.OnNext(() => _calls.Add("old"), _scope);
            var oldUpdate = Sch.Update;
            _rt.Engine.Quit();

            oldUpdate.OnNext(() => _calls.Add("late"), _scope);
            _rt.Frame();
            Assert.Empty(_calls);
            Assert.True(Sch.Scope.Completed);
            Assert.DoesNotContain("Schedulers", _rt.Engine.RootNames);

            Assert.True(Sch.TryInit());
            Assert.NotSame(oldUpdate, Sch.Update);
            Assert.Contains("Schedulers", _rt.Engine.RootNames);
        }

        [Fact]
        public void Error_channel_needs_no_subscriber()
        {
            SchPub.PubError.Next(new Exception("nobody listens"));
            var got = new List<Exception>();
            Sch.OnError.OnNext(got.Add, _scope);
            var e = new Exception("x");
            SchPub.PubError.Next(e);
            Assert.Same(e, Assert.Single(got));
        }

        [Theory]
        [InlineData(0f, 5f, 5f, false)]
        [InlineData(0f, 5f, 6f, false)]
        [InlineData(2f, 10f, 11.9f, true)]
        [InlineData(2f, 10f, 12f, false)]
        public void TimeToken_keeps_waiting_while_time_is_left(float delay, float start, float now, bool waiting)
        {
            var token = new TimeToken(delay, start);
            Assert.Equal(waiting, token.KeepWaiting(now));
            Assert.Equal(start - now + delay, token.TimeLeft(now), 5);
        }
    }
}
