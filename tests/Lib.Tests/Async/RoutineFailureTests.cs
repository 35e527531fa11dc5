using System;
using System.Collections.Generic;
using System.Linq;
using Lib.Async;
using Lib.DataFlow;

namespace Lib.Tests.Async
{
    public class RoutineFailureTests
    {
        static async Routine Chain(int depth, ISub trigger, Exception error)
        {
            if (depth == 1)
            {
                await trigger;
                throw error;
            }
            await Chain(depth - 1, trigger, error);
        }

        static async Routine FailsAfterWait(ISub trigger, Exception error)
        {
            await trigger;
            throw error;
        }

        static async Routine<int> FailsAfterWaitT(ISub trigger, Exception error)
        {
            await trigger;
            throw error;
        }

#pragma warning disable CS1998 // bodies that fail before any await
        static async Routine FailsAtOnce(Exception error) => throw error;

        static async Routine<int> FailsAtOnceT(Exception error) => throw error;
#pragma warning restore CS1998

        static async Routine WaitsForever(ISub trigger) => await trigger;

        static async Routine<int> WaitsForeverT(ISub trigger)
        {
            await trigger;
            return 1;
        }

        static async Routine CatchesFrom(object routine, List<Exception> caught)
        {
            try
            {
                if (routine is Routine r) await r;
                else await (Routine<int>)routine;
            }
            catch (Exception e)
            {
                caught.Add(e);
            }
        }

        static List<Exception> RecordErrors()
        {
            var published = new List<Exception>();
            Sch.OnError.OnNext(published.Add, Sch.Scope);
            return published;
        }

        // How many "See Inner" wrappers lie around the innermost error.
        static int WrapDepth(Exception e, Exception innermost)
        {
            var depth = 0;
            while (!ReferenceEquals(e, innermost))
            {
                Assert.Equal("See Inner", e.Message);
                Assert.NotNull(e.InnerException);
                e = e.InnerException;
                depth++;
            }
            return depth;
        }

        [Theory]
        [InlineData(1)]
        [InlineData(2)]
        [InlineData(3)]
        public void A_failure_is_logged_and_published_once_per_routine_wrapped_once_more_per_level(int depth)
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub(Sch.Scope);
            var published = RecordErrors();
            var error = new InvalidOperationException("E");
            rt.ExpectFailure(error);
            var top = Chain(depth, sub, error);

            pub.Next();

            Assert.True(top.IsCompleted);
            Assert.Equal(depth, rt.Log.Count);
            var logged = rt.Exceptions.Select(x => x.Exception).ToList();
            Assert.Equal(logged, published);
            Assert.Equal(Enumerable.Range(0, depth), logged.Select(e => WrapDepth(e, error)).OrderBy(d => d));
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void An_awaiter_of_a_failed_routine_gets_See_Inner_wrapping_the_error(bool generic)
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub(Sch.Scope);
            var published = RecordErrors();
            var error = new InvalidOperationException("E");
            rt.ExpectFailure(error);
            object b = generic ? FailsAfterWaitT(sub, error) : FailsAfterWait(sub, error);
            var caught = new List<Exception>();
            var a = CatchesFrom(b, caught);

            pub.Next();

            var wrapper = Assert.Single(caught);
            Assert.Equal("See Inner", wrapper.Message);
            Assert.Same(error, wrapper.InnerException);
            Assert.True(a.IsCompleted);
            // Only the failing routine reports; the awaiter caught the wrapper.
            Assert.Same(error, Assert.Single(rt.Exceptions).Exception);
            Assert.Same(error, Assert.Single(published));
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_body_that_fails_before_its_first_await_does_not_throw_to_the_caller(bool generic)
        {
            using var rt = new RuntimeFixture();
            var published = RecordErrors();
            var error = new InvalidOperationException("E");
            rt.ExpectFailure(error);

            var completed = generic ? FailsAtOnceT(error).IsCompleted : FailsAtOnce(error).IsCompleted;

            Assert.True(completed);
            Assert.Same(error, Assert.Single(rt.Log).Exception);
            Assert.Same(error, Assert.Single(published));
        }

        static async Routine AwaitsLate(Routine r, Routine<int> t, List<string> steps)
        {
            await r;
            steps.Add("routine");
            steps.Add("result " + await t);
        }

        [Theory]
        [InlineData("fails at once")]
        [InlineData("fails after a wait")]
        [InlineData("stopped")]
        public void A_late_awaiter_of_an_ended_routine_gets_no_error(string ending)
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub(Sch.Scope);
            var error = new InvalidOperationException("E");
            rt.ExpectFailure(error);
            Routine r;
            Routine<int> t;
            switch (ending)
            {
                case "fails at once":
                    r = FailsAtOnce(error);
                    t = FailsAtOnceT(error);
                    break;
                case "fails after a wait":
                    r = FailsAfterWait(sub, error);
                    t = FailsAfterWaitT(sub, error);
                    pub.Next();
                    break;
                default:
                    r = WaitsForever(sub);
                    t = WaitsForeverT(sub);
                    r.Dispose();
                    t.Dispose();
                    break;
            }
            var loggedBefore = rt.Log.Count;
            var steps = new List<string>();

            var late = AwaitsLate(r, t, steps);

            Assert.True(late.IsCompleted);
            Assert.Equal(new[] { "routine", "result 0" }, steps);
            Assert.Equal(loggedBefore, rt.Log.Count);
        }
    }
}
