using System;
using System.Collections.Generic;
using System.Linq;
using Lib.Async;
using Lib.DataFlow;

namespace Lib.Tests.Async
{
    public class BridgeTests
    {
        static async Routine Waits(ISub trigger, bool fail, Exception error, List<string> steps)
        {
            try
            {
                await trigger;
            }
            catch (RoutineStoppedException)
            {
                steps.Add("r stopped");
                throw;
            }
            if (fail) throw error;
            steps.Add("r succeeded");
        }

        static async Routine AwaitsStream(ISub s, List<string> steps)
        {
            try
            {
                await s;
                steps.Add("waiter resumed");
            }
            catch (Exception e)
            {
                steps.Add("waiter got " + e.GetType().Name);
            }
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void DisposeOn_returns_the_object_and_disposes_it_when_the_scope_ends_or_at_once(bool endedBefore)
        {
            using var rt = new RuntimeFixture();
            var (_, trigger) = React.PubSub(Sch.Scope);
            var end = React.Scope(out var scope);
            if (endedBefore) end.Dispose();
            var steps = new List<string>();
            var r = Waits(trigger, false, null, steps);

            Assert.Same(r, r.DisposeOn(scope));

            Assert.Equal(endedBefore, r.IsCompleted);
            end.Dispose();
            Assert.True(r.IsCompleted);
            Assert.Equal(new[] { "r stopped" }, steps);
        }

        [Fact]
        public void ToSub_on_an_ended_scope_stops_the_routine_at_once_and_never_fires()
        {
            using var rt = new RuntimeFixture();
            var (pub, trigger) = React.PubSub(Sch.Scope);
            var end = React.Scope(out var scope);
            end.Dispose();
            var steps = new List<string>();
            var r = Waits(trigger, false, null, steps);

            var ended = r.ToSub(scope);
            var fired = 0;
            ended.OnNext(() => fired++, Sch.Scope);

            Assert.True(r.IsCompleted);
            Assert.Equal(new[] { "r stopped" }, steps);
            pub.Next();
            rt.Frame();
            Assert.Equal(0, fired);
            Assert.Empty(rt.Log);
        }

        [Theory]
        [InlineData("succeeds")]
        [InlineData("fails")]
        [InlineData("stopped")]
        [InlineData("bridge scope ends")]
        public void ToSub_fires_once_whatever_way_the_routine_ends_and_its_waiter_resumes_normally(string ending)
        {
            using var rt = new RuntimeFixture();
            var (pub, trigger) = React.PubSub(Sch.Scope);
            var end = React.Scope(out var scope);
            var error = new InvalidOperationException("E");
            if (ending == "fails") rt.ExpectFailure(error);
            var steps = new List<string>();
            var r = Waits(trigger, ending == "fails", error, steps);
            var ended = r.ToSub(scope);
            var fired = 0;
            ended.OnNext(() => fired++, Sch.Scope);
            var waiter = AwaitsStream(ended, steps);

            switch (ending)
            {
                case "stopped":
                    r.Dispose();
                    break;
                case "bridge scope ends":
                    end.Dispose();
                    break;
                default:
                    pub.Next();
                    break;
            }

            Assert.True(r.IsCompleted);
            Assert.True(waiter.IsCompleted);
            Assert.Equal(1, fired);
            Assert.Equal("waiter resumed", Assert.Single(steps, s => s.StartsWith("waiter")));
            pub.Next();
            end.Dispose();
            Assert.Equal(1, fired);
        }

        [Fact]
        public void ToSub_on_a_failing_routine_logs_the_error_and_the_bridges_See_Inner_wrapper()
        {
            using var rt = new RuntimeFixture();
            var (pub, trigger) = React.PubSub(Sch.Scope);
            var error = new InvalidOperationException("E");
            rt.ExpectFailure(error);
            var r = Waits(trigger, true, error, new List<string>());
            var fired = 0;
            r.ToSub(Sch.Scope).OnNext(() => fired++, Sch.Scope);

            pub.Next();

            Assert.Equal(1, fired);
            Assert.Equal(2, rt.Log.Count);
            var logged = rt.Exceptions.Select(e => e.Exception).ToList();
            Assert.Contains(error, logged);
            var wrapper = Assert.Single(logged, e => !ReferenceEquals(e, error));
            Assert.Equal("See Inner", wrapper.Message);
            Assert.Same(error, wrapper.InnerException);
        }

        [Fact]
        public void Stopping_a_routine_that_awaits_the_stream_leaves_the_routine_running()
        {
            using var rt = new RuntimeFixture();
            var (pub, trigger) = React.PubSub(Sch.Scope);
            var steps = new List<string>();
            var r = Waits(trigger, false, null, steps);
            var waiter = AwaitsStream(r.ToSub(Sch.Scope), steps);

            waiter.Dispose();
            Assert.False(r.IsCompleted);
            pub.Next();

            Assert.Equal(new[] { "waiter got RoutineStoppedException", "r succeeded" }, steps);
        }

        [Fact]
        public void PubSub_is_one_subject_in_two_roles_and_ends_with_its_scope()
        {
            var end = React.Scope(out var scope);
            var (pub, sub) = React.PubSub(scope);
            var (pubInt, subInt) = React.PubSub<int>(scope);
            var signals = 0;
            var values = new List<int>();
            sub.OnNext(() => signals++, scope);
            subInt.OnNext(values.Add, scope);

            Assert.Same(pub, sub);
            Assert.Same(pubInt, subInt);
            pub.Next();
            pubInt.Next(5);
            end.Dispose();
            pub.Next();
            pubInt.Next(6);

            Assert.Equal(1, signals);
            Assert.Equal(new[] { 5 }, values);
        }

        [Fact]
        public void Scope_is_one_object_as_disposer_and_scope()
        {
            var end = React.Scope(out var scope);
            var ran = 0;
            scope.OnDispose(() => ran++);

            Assert.Same(end, scope);
            end.Dispose();
            Assert.True(scope.Completed);
            Assert.Equal(1, ran);
        }
    }
}
