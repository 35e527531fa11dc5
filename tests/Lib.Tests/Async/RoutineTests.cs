using System;
using System.Collections.Generic;
using Lib.Async;
using Lib.DataFlow;

namespace Lib.Tests.Async
{
    public class RoutineTests
    {
        static async Routine StartsThenWaits(ISub trigger, List<string> steps)
        {
            steps.Add("start");
            await trigger;
            steps.Add("end");
        }

#pragma warning disable CS1998 // a body without await point
        static async Routine NeverSuspends(List<string> steps) => steps.Add("ran");
#pragma warning restore CS1998

        static async Routine AwaitsThenNotes(Routine awaited, List<string> steps)
        {
            await awaited;
            steps.Add("awaited");
        }

        static async Routine OwnScope(ISub trigger, Action<IScope> got)
        {
            got(await Routine.SelfScope());
            await trigger;
        }

        static async Routine<int> OwnScopeT(ISub trigger, Action<IScope> got)
        {
            got(await Routine.SelfScope());
            await trigger;
            return 1;
        }

        sealed class Probe
        {
            public Exception Caught;
            public bool CleanedUp;
            public int Resumed;
        }

        static async Routine Waits(ISub trigger, Probe p)
        {
            try
            {
                await trigger;
                p.Resumed++;
            }
            catch (Exception e)
            {
                p.Caught = e;
                throw;
            }
            finally
            {
                p.CleanedUp = true;
            }
        }

        static async Routine<int> WaitsT(ISub trigger, Probe p)
        {
            try
            {
                await trigger;
                p.Resumed++;
                return 1;
            }
            catch (Exception e)
            {
                p.Caught = e;
                throw;
            }
            finally
            {
                p.CleanedUp = true;
            }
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

        [Fact]
        public void The_body_runs_inside_the_call_up_to_its_first_suspension()
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub(Sch.Scope);
            var steps = new List<string>();

            var r = StartsThenWaits(sub, steps);

            Assert.Equal(new[] { "start" }, steps);
            Assert.False(r.IsCompleted);
            pub.Next();
            Assert.Equal(new[] { "start", "end" }, steps);
            Assert.True(r.IsCompleted);
        }

        [Fact]
        public void A_body_without_suspension_completes_inside_the_call_and_awaiting_it_does_not_suspend()
        {
            using var rt = new RuntimeFixture();
            var steps = new List<string>();

            var r = NeverSuspends(steps);
            Assert.True(r.IsCompleted);

            var waiter = AwaitsThenNotes(r, steps);
            Assert.True(waiter.IsCompleted);
            Assert.Equal(new[] { "ran", "awaited" }, steps);
        }

        [Theory]
        [InlineData(false, false)]
        [InlineData(false, true)]
        [InlineData(true, false)]
        [InlineData(true, true)]
        public void SelfScope_is_the_routines_own_scope_and_ends_with_it(bool generic, bool stop)
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub(Sch.Scope);
            IScope scope = null;

            IDisposable r = generic ? OwnScopeT(sub, s => scope = s) : OwnScope(sub, s => scope = s);

            Assert.NotNull(scope);
            Assert.False(scope.Completed);
            var released = 0;
            scope.OnDispose(() => released++);
            if (stop) r.Dispose();
            else pub.Next();
            Assert.True(scope.Completed);
            Assert.Equal(1, released);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Dispose_resumes_the_body_with_the_shared_stop_and_logs_nothing(bool generic)
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub(Sch.Scope);
            var published = new List<Exception>();
            Sch.OnError.OnNext(published.Add, Sch.Scope);
            var p = new Probe();
            IDisposable r = generic ? WaitsT(sub, p) : Waits(sub, p);
            var caught = new List<Exception>();
            _ = CatchesFrom(r, caught);
            _ = CatchesFrom(r, caught);

            r.Dispose();

            Assert.Same(RoutineStoppedException.Empty, p.Caught);
            Assert.True(p.CleanedUp);
            Assert.Equal(2, caught.Count);
            Assert.All(caught, e => Assert.Same(RoutineStoppedException.Empty, e));
            Assert.Empty(rt.Log);
            Assert.Empty(published);

            // A second stop and a later publication of the abandoned stream change nothing.
            r.Dispose();
            pub.Next();
            Assert.Equal(0, p.Resumed);
            Assert.Equal(2, caught.Count);
            Assert.Empty(rt.Log);
        }

        static async Routine Outer(object inner, List<string> steps)
        {
            try
            {
                if (inner is Routine r) await r;
                else await (Routine<int>)inner;
            }
            finally
            {
                steps.Add("A unwinds");
            }
        }

        static async Routine Inner(ISub trigger, List<string> steps)
        {
            var scope = await Routine.SelfScope();
            scope.OnDispose(() => steps.Add("B scope released"));
            try
            {
                await trigger;
            }
            finally
            {
                steps.Add("B unwinds");
            }
        }

        static async Routine<int> InnerT(ISub trigger, List<string> steps)
        {
            var scope = await Routine.SelfScope();
            scope.OnDispose(() => steps.Add("B scope released"));
            try
            {
                await trigger;
                return 1;
            }
            finally
            {
                steps.Add("B unwinds");
            }
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Stopping_a_routine_stops_the_routine_it_awaits_which_unwinds_before_its_scope_is_released(bool generic)
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub(Sch.Scope);
            var steps = new List<string>();
            IDisposable b = generic ? InnerT(sub, steps) : Inner(sub, steps);
            var a = Outer(b, steps);

            a.Dispose();

            Assert.Equal(new[] { "A unwinds", "B unwinds", "B scope released" }, steps);
            Assert.True(a.IsCompleted);
            Assert.True(generic ? ((Routine<int>)b).IsCompleted : ((Routine)b).IsCompleted);
            pub.Next();
            Assert.Equal(3, steps.Count);
            Assert.Empty(rt.Log);
        }

        static async Routine Ends(ISub trigger, bool fail, List<string> steps)
        {
            var scope = await Routine.SelfScope();
            scope.OnDispose(() => steps.Add("B scope released"));
            try
            {
                await trigger;
            }
            finally
            {
                steps.Add("B body ends");
            }
            if (fail) throw new InvalidOperationException("B failed");
        }

        static async Routine<int> EndsT(ISub trigger, bool fail, List<string> steps)
        {
            var scope = await Routine.SelfScope();
            scope.OnDispose(() => steps.Add("B scope released"));
            try
            {
                await trigger;
            }
            finally
            {
                steps.Add("B body ends");
            }
            if (fail) throw new InvalidOperationException("B failed");
            return 1;
        }

        static async Routine NotesResume(object awaited, string name, List<string> steps)
        {
            try
            {
                if (awaited is Routine r) await r;
                else await (Routine<int>)awaited;
            }
            catch (Exception)
            {
                // only the order of resumption is looked at here
            }
            steps.Add(name);
            // Waiting on, so that this body's end cannot reach back into the awaited routine.
            await Sch.Update;
        }

        public static IEnumerable<object[]> EndingsAndOrder => new[]
        {
            // Success: the awaiters resume oldest first, after the routine's scope is released.
            new object[] { "succeeds", false, new[] { "B body ends", "B scope released", "A1", "A2" } },
            new object[] { "succeeds", true, new[] { "B body ends", "B scope released", "A1", "A2" } },
            // Failure: newest first, before the scope is released.
            new object[] { "fails", false, new[] { "B body ends", "A2", "A1", "B scope released" } },
            new object[] { "fails", true, new[] { "B body ends", "A2", "A1", "B scope released" } },
            // A stopped Routine hands the stop to its awaiters before its scope ends;
            // a stopped Routine<T> ends its scope, and its unwinding body hands the stop on.
            new object[] { "stopped", false, new[] { "A2", "A1", "B body ends", "B scope released" } },
            new object[] { "stopped", true, new[] { "B body ends", "A2", "A1", "B scope released" } },
        };

        [Theory]
        [MemberData(nameof(EndingsAndOrder))]
        public void Two_awaiters_resume_in_the_order_the_ending_dictates(string ending, bool generic, string[] expected)
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub(Sch.Scope);
            var steps = new List<string>();
            var fail = ending == "fails";
            if (fail) rt.Driver.ExpectException<InvalidOperationException>("B failed");
            IDisposable b = generic ? EndsT(sub, fail, steps) : Ends(sub, fail, steps);
            _ = NotesResume(b, "A1", steps);
            _ = NotesResume(b, "A2", steps);

            if (ending == "stopped") b.Dispose();
            else pub.Next();

            Assert.Equal(expected, steps);
        }

        static async Routine<string> Returns(ISub trigger, string value)
        {
            await trigger;
            return value;
        }

        static async Routine Receives(Routine<string> r, List<string> got) => got.Add(await r);

        [Theory]
        [InlineData("value", false)]
        [InlineData("value", true)]
        [InlineData(null, false)]
        [InlineData(null, true)]
        public void Awaiters_of_a_routine_with_a_result_receive_it_null_included(string value, bool awaitLate)
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub(Sch.Scope);
            var got = new List<string>();
            var r = Returns(sub, value);

            if (awaitLate)
            {
                pub.Next();
                _ = Receives(r, got);
            }
            else
            {
                _ = Receives(r, got);
                pub.Next();
            }

            Assert.Equal(new[] { value }, got);
        }

        static async Routine CleansUpLate(ISub trigger, List<string> steps)
        {
            var scope = await Routine.SelfScope();
            await trigger;
            scope.OnDispose(() => steps.Add("clean-up"));
            try
            {
                await trigger;
            }
            finally
            {
                steps.Add("body unwinds");
            }
        }

        [Fact]
        public void A_stop_unwinds_the_body_before_clean_ups_registered_after_earlier_suspensions()
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub(Sch.Scope);
            var steps = new List<string>();
            var r = CleansUpLate(sub, steps);
            pub.Next();

            r.Dispose();

            Assert.Equal(new[] { "body unwinds", "clean-up" }, steps);
        }

        static async Routine StopsItself(ISub trigger, IDisposable outer, List<string> steps)
        {
            await trigger;
            outer.Dispose();
            steps.Add("still running");
            try
            {
                await Sch.Update;
                steps.Add("resumed");
            }
            catch (RoutineStoppedException)
            {
                steps.Add("stopped");
            }
            try
            {
                await Sch.Update;
                steps.Add("resumed again");
            }
            catch (RoutineStoppedException)
            {
                steps.Add("stopped again");
            }
        }

        [Fact]
        public void A_stop_while_the_body_executes_breaks_its_next_wait_and_every_later_one()
        {
            using var rt = new RuntimeFixture();
            var (pub, sub) = React.PubSub(Sch.Scope);
            var steps = new List<string>();
            var outer = React.Scope(out var outerScope);
            var r = StopsItself(sub, outer, steps).DisposeOn(outerScope);

            pub.Next();

            Assert.Equal(new[] { "still running", "stopped", "stopped again" }, steps);
            Assert.True(r.IsCompleted);
            rt.Frame();
            Assert.Equal(3, steps.Count);
            Assert.Empty(rt.Log);
        }

        [Fact]
        public void MoveNextAndClear_runs_the_slot_once_and_keeps_an_action_stored_meanwhile()
        {
            var calls = new List<string>();
            Action slot = null;
            slot = () =>
            {
                calls.Add("first");
                slot = () => calls.Add("second");
            };

            RoutineUtils.MoveNextAndClear(ref slot);
            Assert.Equal(new[] { "first" }, calls);
            RoutineUtils.MoveNextAndClear(ref slot);
            RoutineUtils.MoveNextAndClear(ref slot);

            Assert.Equal(new[] { "first", "second" }, calls);
            Assert.Same(ActionEmpty.Empty, slot);
        }

        [Fact]
        public void MoveNextAndClear_with_a_message_runs_the_slot_once_and_empties_it()
        {
            var got = new List<int>();
            Action<int> slot = got.Add;

            RoutineUtils.MoveNextAndClear(ref slot, 7);
            RoutineUtils.MoveNextAndClear(ref slot, 8);

            Assert.Equal(new[] { 7 }, got);
            Assert.Same(ActionEmpty<int>.Empty, slot);
        }

        [Fact]
        public void WasTrue_is_false_only_the_first_time()
        {
            var flag = false;

            Assert.False(RoutineUtils.WasTrue(ref flag));
            Assert.True(flag);
            Assert.True(RoutineUtils.WasTrue(ref flag));
            Assert.True(RoutineUtils.WasTrue(ref flag));
        }
    }
}
