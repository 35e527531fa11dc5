using System;
using System.Collections.Generic;
using Lib.DataFlow;

namespace Lib.Tests.DataFlow
{
    public class ScopeStackTests
    {
        sealed class Recorder
        {
            public readonly List<string> Calls = new List<string>();
            public void A() => Calls.Add("A");
            public void B() => Calls.Add("B");
            public void C() => Calls.Add("C");
        }

        [Fact]
        public void Callbacks_run_newest_first_and_once()
        {
            var r = new Recorder();
            var scope = new ScopeStack();
            scope.OnDispose(r.A);
            scope.OnDispose(r.B);
            scope.OnDispose(r.C);
            scope.OnDispose(r.A); // rebuilt delegate, same target and method: not added again

            scope.Dispose();
            scope.Dispose();

            Assert.Equal(new[] { "C", "B", "A" }, r.Calls);
            Assert.True(scope.Completed);
        }

        [Fact]
        public void Unsubscribe_then_register_again_makes_the_callback_newest()
        {
            var r = new Recorder();
            var scope = new ScopeStack();
            scope.OnDispose(r.A);
            scope.OnDispose(r.B);
            scope.Unsubscribe(new Action(r.A));
            scope.OnDispose(r.A);
            scope.Unsubscribe(r.C); // never registered

            scope.Dispose();

            Assert.Equal(new[] { "A", "B" }, r.Calls);
        }

        [Fact]
        public void Registering_on_an_ended_scope_runs_at_once_and_keeps_nothing()
        {
            var r = new Recorder();
            var scope = new ScopeStack();
            scope.Dispose();

            scope.OnDispose(r.A);
            scope.Unsubscribe(r.A);
            scope.Dispose();

            Assert.Equal(new[] { "A" }, r.Calls);
        }

        [Fact]
        public void The_set_to_run_is_fixed_when_disposal_starts()
        {
            var calls = new List<string>();
            var scope = new ScopeStack();
            Action first = () => calls.Add("first");
            scope.OnDispose(first);
            scope.OnDispose(() => calls.Add("middle"));
            scope.OnDispose(() =>
            {
                calls.Add("last");
                Assert.True(scope.Completed);
                scope.Unsubscribe(first);                         // ignored: still runs
                scope.OnDispose(() => calls.Add("nested"));       // runs at once, inside this callback
                scope.Dispose();                                  // ending again does nothing
                calls.Add("last-end");
            });

            scope.Dispose();

            Assert.Equal(new[] { "last", "nested", "last-end", "middle", "first" }, calls);
        }

        [Fact]
        public void A_throwing_callback_stops_disposal_and_reaches_the_caller()
        {
            var r = new Recorder();
            var scope = new ScopeStack();
            scope.OnDispose(r.A);
            scope.OnDispose(() => throw new InvalidOperationException("boom"));
            scope.OnDispose(r.C);

            var e = Assert.Throws<InvalidOperationException>(scope.Dispose);

            Assert.Equal("boom", e.Message);
            Assert.Equal(new[] { "C" }, r.Calls);
            Assert.True(scope.Completed);
            // The list went back to the pool despite the throw: the next scope disposes normally.
            var next = new ScopeStack();
            next.OnDispose(r.B);
            next.Dispose();
            Assert.Equal(new[] { "C", "B" }, r.Calls);
        }

        [Fact]
        public void Many_reregistrations_keep_order_after_compaction()
        {
            var r = new Recorder();
            var scope = new ScopeStack();
            scope.OnDispose(r.A);
            scope.OnDispose(r.B);
            for (var i = 0; i < 100; i++)
            {
                scope.Unsubscribe(r.C);
                scope.OnDispose(r.C);
            }
            scope.Unsubscribe(r.A);
            scope.OnDispose(r.A);

            scope.Dispose();

            Assert.Equal(new[] { "A", "C", "B" }, r.Calls);
        }

        [Fact]
        public void Unsubscribing_the_newest_behind_a_hole_then_registering_again_keeps_the_order()
        {
            var r = new Recorder();
            var scope = new ScopeStack();
            scope.OnDispose(r.A);
            scope.OnDispose(r.B);
            scope.OnDispose(r.C);
            scope.Unsubscribe(r.B);
            scope.Unsubscribe(r.C);
            scope.Unsubscribe(r.C);
            scope.OnDispose(r.C);
            scope.OnDispose(r.B);
            scope.OnDispose(r.C);

            scope.Dispose();

            Assert.Equal(new[] { "B", "C", "A" }, r.Calls);
        }

        [Fact]
        public void ScopeNever_instances_report_completed_and_never_run_callbacks()
        {
            var ran = false;
            foreach (var scope in new IScope[] { ScopeNever.Never, ScopeNever.Already })
            {
                scope.OnDispose(() => ran = true);
                Assert.True(scope.Completed);
            }
            Assert.False(ran);
        }
    }
}
