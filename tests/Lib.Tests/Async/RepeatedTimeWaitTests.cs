using System;
using System.Collections.Generic;
using Lib.Async;
using Lib.DataFlow;

namespace Lib.Tests.Async
{
    /// <summary>
    /// A body resumed by the end of a time wait that waits again gets that awaiter back; these are the
    /// ways the reused awaiter could resume the wrong body, resume twice, or resume too early.
    /// </summary>
    public class RepeatedTimeWaitTests
    {
        readonly List<string> _steps = new List<string>();

        async Routine Waits(string name, float seconds, int count, RuntimeFixture rt)
        {
            try
            {
                for (var i = 0; i < count; i++)
                {
                    await seconds;
                    _steps.Add(name + "@" + rt.Engine.Clock.FrameTime);
                }
            }
            catch (RoutineStoppedException)
            {
                _steps.Add(name + " stopped@" + rt.Engine.Clock.FrameTime);
            }
        }

        [Theory]
        [InlineData(0f, new[] { "a@1", "b@1", "a@2", "b@2", "a@3", "b@3" })]
        [InlineData(1f, new[] { "a@1", "b@1", "a@2", "b@2", "a@3", "b@3" })]
        [InlineData(1.5f, new[] { "a@2", "b@2", "a@4", "b@4" })]
        public void Two_routines_waiting_again_and_again_each_resume_once_per_run_out_wait(float seconds, string[] expected)
        {
            using var rt = new RuntimeFixture();
            rt.FrameAt(0f);
            _ = Waits("a", seconds, expected.Length / 2, rt);
            _ = Waits("b", seconds, expected.Length / 2, rt);

            for (var t = 1; t <= 5; t++) rt.FrameAt(t);

            Assert.Equal(expected, _steps);
        }

        [Fact]
        public void Stopping_one_of_two_routines_mid_wait_resumes_it_at_once_and_the_other_keeps_its_time()
        {
            using var rt = new RuntimeFixture();
            rt.FrameAt(0f);
            var a = Waits("a", 2f, 3, rt);
            _ = Waits("b", 2f, 3, rt);

            rt.FrameAt(2f);
            rt.FrameAt(3f);
            a.Dispose();
            for (var t = 4; t <= 7; t++) rt.FrameAt(t);

            Assert.Equal(new[] { "a@2", "b@2", "a stopped@3", "b@4", "b@6" }, _steps);
            Assert.True(a.IsCompleted);
            Assert.Empty(rt.Log);
        }

        async Routine StartsAWaitThenWaits(RuntimeFixture rt, List<Routine> started)
        {
            await 1f;
            _steps.Add("outer@" + rt.Engine.Clock.FrameTime);
            // The inner routine's first wait begins inside the check that resumed this body.
            started.Add(Waits("inner", 2f, 2, rt));
            await 1f;
            _steps.Add("outer again@" + rt.Engine.Clock.FrameTime);
        }

        [Fact]
        public void A_wait_begun_inside_the_resume_of_another_keeps_its_own_time_and_so_does_the_next_wait_there()
        {
            using var rt = new RuntimeFixture();
            rt.FrameAt(0f);
            var started = new List<Routine>();
            var outer = StartsAWaitThenWaits(rt, started);

            for (var t = 1; t <= 6; t++) rt.FrameAt(t);

            Assert.Equal(new[] { "outer@1", "outer again@2", "inner@3", "inner@5" }, _steps);
            Assert.True(outer.IsCompleted);
            Assert.True(started[0].IsCompleted);
        }

        async Routine StopsThenWaits(Func<Routine> other, RuntimeFixture rt)
        {
            await 1f;
            // The stopped routine resumes inside this check, while this wait's awaiter is free again.
            other().Dispose();
            await 1f;
            _steps.Add("stopper@" + rt.Engine.Clock.FrameTime);
        }

        async Routine WaitsAgainWhenStopped(RuntimeFixture rt)
        {
            try
            {
                await 5f;
            }
            catch (RoutineStoppedException)
            {
                _steps.Add("stopped@" + rt.Engine.Clock.FrameTime);
            }
            // A stopped routine's next wait is broken at once.
            try
            {
                await 1f;
                _steps.Add("waited after the stop");
            }
            catch (RoutineStoppedException)
            {
                _steps.Add("stopped again@" + rt.Engine.Clock.FrameTime);
            }
        }

        [Fact]
        public void A_routine_stopped_inside_the_resume_of_a_wait_does_not_take_over_that_wait()
        {
            using var rt = new RuntimeFixture();
            rt.FrameAt(0f);
            Routine victim = null;
            _ = StopsThenWaits(() => victim, rt);
            victim = WaitsAgainWhenStopped(rt);

            for (var t = 1; t <= 7; t++) rt.FrameAt(t);

            Assert.Equal(new[] { "stopped@1", "stopped again@1", "stopper@2" }, _steps);
            Assert.True(victim.IsCompleted);
            Assert.Empty(rt.Log);
        }

        [Fact]
        public void A_wait_after_a_stopped_one_runs_its_own_time_while_the_broken_check_runs_out()
        {
            using var rt = new RuntimeFixture();
            rt.FrameAt(0f);
            var first = Waits("first", 3f, 1, rt);
            rt.FrameAt(1f);
            first.Dispose();
            var second = Waits("second", 1f, 3, rt);

            for (var t = 2; t <= 5; t++) rt.FrameAt(t);

            Assert.Equal(new[] { "first stopped@1", "second@2", "second@3", "second@4" }, _steps);
            Assert.True(second.IsCompleted);
        }

        [Fact]
        public void A_wait_begun_between_frames_after_another_wait_ended_resumes_once_per_frame()
        {
            using var rt = new RuntimeFixture();
            rt.FrameAt(0f);
            _ = Waits("first", 1f, 1, rt);
            rt.FrameAt(1f);
            // Begun outside any check: the awaiter that just resumed "first" is not free to take over yet.
            _ = Waits("next", 0f, 3, rt);

            for (var t = 2; t <= 4; t++) rt.FrameAt(t);

            Assert.Equal(new[] { "first@1", "next@2", "next@3", "next@4" }, _steps);
        }
    }
}
