using System.Collections.Generic;
using Lib.Async;
using Lib.DataFlow;

namespace Lib.Tests.Helpers
{
    public class ScopeApiTests
    {
        readonly List<string> _calls = new List<string>();

        [Fact]
        public void A_child_disposed_early_leaves_nothing_on_its_outer_scope()
        {
            var outer = new ScopeStack();
            var handle = ScopeApi.Scope(outer, out var child);
            child.OnDispose(() => _calls.Add("child"));
            outer.OnDispose(() => _calls.Add("outer"));

            handle.Dispose();
            outer.Dispose();

            Assert.Equal(new[] { "child", "outer" }, _calls);
            Assert.True(child.Completed);
        }

        [Fact]
        public void Ending_the_outer_scope_ends_open_children_newest_first()
        {
            var outer = new ScopeStack();
            outer.OnDispose(() => _calls.Add("outer's own"));
            ScopeApi.Scope(outer, out var first);
            ScopeApi.Scope(outer, out var second);
            first.OnDispose(() => _calls.Add("first"));
            second.OnDispose(() => _calls.Add("second"));

            outer.Dispose();

            Assert.Equal(new[] { "second", "first", "outer's own" }, _calls);
        }

        [Fact]
        public void A_child_of_an_ended_scope_is_ended_before_it_is_returned()
        {
            var outer = new ScopeStack();
            outer.Dispose();
            ScopeApi.Scope(outer, out var child);
            Assert.True(child.Completed);
        }

        [Fact]
        public void BranchOf_delivers_the_first_source_once()
        {
            var scope = new ScopeStack();
            var (pa, a) = React.PubSub(scope);
            var (pb, b) = React.PubSub(scope);
            var (pc, c) = React.PubSub(scope);
            var got = new List<(bool, bool, bool)>();
            ScopeApi.BranchOf(scope, a, b, c).OnNext(got.Add, scope);

            pb.Next();
            pa.Next();
            pc.Next();

            Assert.Equal(new[] { (false, true, false) }, got);
        }

        [Fact]
        public void BranchOf_loses_a_signal_that_comes_before_its_subscriber()
        {
            var scope = new ScopeStack();
            var (pa, a) = React.PubSub(scope);
            var (pb, b) = React.PubSub(scope);
            var branch = ScopeApi.BranchOf(scope, a, b);
            pa.Next();
            var got = new List<(bool, bool)>();
            branch.OnNext(got.Add, scope);
            pb.Next();
            Assert.Empty(got);
        }
    }
}
