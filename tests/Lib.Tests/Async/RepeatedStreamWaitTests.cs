using System.Collections.Generic;
using Lib.Async;
using Lib.DataFlow;

namespace Lib.Tests.Async
{
    /// <summary>
    /// A body resumed by a signal that awaits the same stream again gets its awaiter back; these are
    /// the ways that awaiter could be mistaken for another wait.
    /// </summary>
    public class RepeatedStreamWaitTests
    {
        readonly List<string> _steps = new List<string>();

        async Routine Frames(string name, int count, RuntimeFixture rt)
        {
            for (var i = 0; i < count; i++)
            {
                await Sch.Update;
                _steps.Add(name + "@" + rt.Engine.Clock.FrameCount);
            }
        }

        async Routine UpdateThenStream(ISub other, RuntimeFixture rt)
        {
            await Sch.Update;
            _steps.Add("update@" + rt.Engine.Clock.FrameCount);
            await other;
            _steps.Add("other@" + rt.Engine.Clock.FrameCount);
        }

        [Fact]
        public void A_wait_on_another_stream_after_a_frame_is_not_ended_by_the_next_frame()
        {
            using var rt = new RuntimeFixture();
            var end = React.Scope(out var scope);
            var (pub, sub) = React.PubSub(scope);
            _ = UpdateThenStream(sub, rt);

            rt.Frame();
            rt.Frame();
            rt.Frame();
            pub.Next();

            Assert.Equal(new[] { "update@1", "other@3" }, _steps);
            end.Dispose();
        }

        async Routine StartsAWaiterThenEnds(RuntimeFixture rt, List<Routine> started)
        {
            await Sch.Update;
            // The inner routine's first wait is on the stream that just resumed this body.
            started.Add(Frames("inner", 2, rt));
            _steps.Add("outer ends@" + rt.Engine.Clock.FrameCount);
        }

        [Fact]
        public void A_routine_that_ends_after_its_frame_does_not_stop_a_wait_begun_inside_that_frame()
        {
            using var rt = new RuntimeFixture();
            var started = new List<Routine>();
            _ = StartsAWaiterThenEnds(rt, started);

            rt.Frame();
            rt.Frame();
            rt.Frame();

            Assert.Equal(new[] { "outer ends@1", "inner@2", "inner@3" }, _steps);
            Assert.True(started[0].IsCompleted);
        }

        async Routine SubscribesThenWaits(RuntimeFixture rt, IScope scope)
        {
            await Sch.Update;
            // Takes the place of the entry that just resumed this body.
            Sch.Update.OnNext(() => _steps.Add("listener@" + rt.Engine.Clock.FrameCount), scope);
            await Sch.Update;
            _steps.Add("waited@" + rt.Engine.Clock.FrameCount);
        }

        [Fact]
        public void A_wait_after_subscribing_to_the_same_stream_still_resumes_at_the_next_frame()
        {
            using var rt = new RuntimeFixture();
            var end = React.Scope(out var scope);
            _ = SubscribesThenWaits(rt, scope);

            rt.Frame();
            rt.Frame();
            rt.Frame();

            Assert.Equal(new[] { "listener@2", "waited@2", "listener@3" }, _steps);
            end.Dispose();
        }

        [Fact]
        public void Stopping_one_of_two_routines_waiting_frame_after_frame_leaves_the_other_running()
        {
            using var rt = new RuntimeFixture();
            var a = Frames("a", 3, rt);
            var b = Frames("b", 3, rt);

            rt.Frame();
            a.Dispose();
            rt.Frame();
            rt.Frame();

            Assert.Equal(new[] { "a@1", "b@1", "b@2", "b@3" }, _steps);
            Assert.True(b.IsCompleted);
        }
    }
}
