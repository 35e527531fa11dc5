using System;
using System.Collections.Generic;
using Lib.Async;
using Lib.DataFlow;

namespace Lib.Tests.Async
{
    public class AwaiterTests
    {
        static async Routine NotesFrames(Func<long> frame, List<long> frames, int count)
        {
            for (var i = 0; i < count; i++)
            {
                await Sch.Update;
                frames.Add(frame());
            }
        }

        [Fact]
        public void Awaiting_Update_inside_an_Update_publication_resumes_in_the_next_frame()
        {
            using var rt = new RuntimeFixture();
            var frames = new List<long>();
            _ = NotesFrames(() => rt.Engine.Clock.FrameCount, frames, 3);

            rt.Frame();
            Assert.Equal(new long[] { 1 }, frames);
            rt.Frame();
            rt.Frame();
            Assert.Equal(new long[] { 1, 2, 3 }, frames);
        }

        static async Routine WaitsSeconds(float seconds, bool asInt, Func<long> frame, List<long> frames)
        {
            await Sch.Update;
            frames.Add(frame());
            if (asInt) await (int)seconds;
            else await seconds;
            frames.Add(frame());
        }

        [Theory]
        [InlineData(0f, true)]
        [InlineData(-1f, true)]
        [InlineData(0f, false)]
        [InlineData(-1f, false)]
        public void A_wait_of_no_time_resumes_at_the_next_frames_Update(float seconds, bool asInt)
        {
            using var rt = new RuntimeFixture();
            var frames = new List<long>();
            _ = WaitsSeconds(seconds, asInt, () => rt.Engine.Clock.FrameCount, frames);

            rt.Frame();
            Assert.Equal(new long[] { 1 }, frames);
            rt.Frame();
            Assert.Equal(new long[] { 1, 2 }, frames);
        }

        static async Routine TwoSeconds(bool asInt, Func<float> clock, List<float> resumedAt)
        {
            if (asInt) await 2;
            else await 2f;
            resumedAt.Add(clock());
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void Two_seconds_from_clock_10_resume_at_the_first_frame_at_12_or_later(bool asInt)
        {
            using var rt = new RuntimeFixture();
            rt.FrameAt(10f);
            var resumedAt = new List<float>();
            _ = TwoSeconds(asInt, () => rt.Engine.Clock.FrameTime, resumedAt);

            rt.FrameAt(11.9f);
            Assert.Empty(resumedAt);
            rt.FrameAt(12f);
            rt.FrameAt(13f);
            Assert.Equal(new[] { 12f }, resumedAt);
        }

        [Fact]
        public void A_wait_started_in_a_fixed_step_counts_from_the_clock_of_its_frame()
        {
            using var rt = new RuntimeFixture();
            rt.FrameAt(9.5f);
            var resumedAt = new List<float>();
            var once = React.Scope(out var physics);
            Sch.Physics.OnNext(() =>
            {
                once.Dispose();
                _ = TwoSeconds(false, () => rt.Engine.Clock.FrameTime, resumedAt);
            }, physics);

            rt.FrameAt(10f, fixedSteps: 1);
            rt.FrameAt(11.5f);
            Assert.Empty(resumedAt);
            rt.FrameAt(12f);
            Assert.Equal(new[] { 12f }, resumedAt);
        }

        static async Routine AwaitsScope(IScope scope, List<string> steps)
        {
            steps.Add("before");
            await scope;
            steps.Add("after");
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void Awaiting_a_scope_resumes_when_it_ends_and_does_not_suspend_once_it_has(bool endedBefore)
        {
            using var rt = new RuntimeFixture();
            var end = React.Scope(out var scope);
            if (endedBefore) end.Dispose();
            var steps = new List<string>();

            var r = AwaitsScope(scope, steps);

            Assert.Equal(endedBefore, r.IsCompleted);
            end.Dispose();
            Assert.Equal(new[] { "before", "after" }, steps);
            Assert.True(r.IsCompleted);
        }

        static async Routine Receives(ISub<string> s, List<string> got) => got.Add(await s);

        [Theory]
        [InlineData("value")]
        [InlineData(null)]
        public void A_stream_wait_gives_the_published_value_null_included(string value)
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub<string>(Sch.Scope);
            var got = new List<string>();
            var r = Receives(sub, got);

            pub.Next(value);

            Assert.Equal(new[] { value }, got);
            Assert.True(r.IsCompleted);
        }

        static async Routine ReadsThree(ISub<int> s, List<int> got)
        {
            got.Add(await s);
            got.Add(await s);
            await Sch.Update;
            got.Add(await s);
        }

        [Fact]
        public void Each_stream_wait_sees_one_later_publication_and_a_value_sent_between_waits_is_lost()
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub<int>(Sch.Scope);
            var got = new List<int>();
            _ = ReadsThree(sub, got);

            // The body waits again inside the publication that resumed it: that publication is not its.
            pub.Next(1);
            Assert.Equal(new[] { 1 }, got);
            pub.Next(2);
            pub.Next(3);
            rt.Frame();
            pub.Next(4);

            Assert.Equal(new[] { 1, 2, 4 }, got);
        }

        static async Routine FiveSeconds(List<string> steps)
        {
            try
            {
                await 5;
                steps.Add("resumed");
            }
            catch (RoutineStoppedException)
            {
                steps.Add("stopped");
            }
        }

        [Fact]
        public void Stopping_a_timed_wait_resumes_at_once_and_the_time_running_out_later_changes_nothing()
        {
            using var rt = new RuntimeFixture();
            rt.FrameAt(1f);
            var steps = new List<string>();
            var r = FiveSeconds(steps);

            r.Dispose();
            Assert.Equal(new[] { "stopped" }, steps);

            rt.FrameAt(6f);
            rt.FrameAt(7f);
            Assert.Equal(new[] { "stopped" }, steps);
            Assert.Empty(rt.Log);
        }

        static async Routine WaitsOnStream(ISub s, List<string> steps)
        {
            try
            {
                await s;
                steps.Add("resumed");
            }
            catch (RoutineStoppedException)
            {
                steps.Add("stopped");
            }
        }

        [Fact]
        public void A_stream_that_ends_without_publishing_leaves_the_wait_pending_until_the_routine_stops()
        {
            using var rt = new RuntimeFixture();
            var end = React.Scope(out var streamScope);
            var (_, sub) = React.PubSub(streamScope);
            var steps = new List<string>();
            var r = WaitsOnStream(sub, steps);

            end.Dispose();
            rt.Frame();
            Assert.Empty(steps);
            Assert.False(r.IsCompleted);

            r.Dispose();
            Assert.Equal(new[] { "stopped" }, steps);
        }
    }
}
