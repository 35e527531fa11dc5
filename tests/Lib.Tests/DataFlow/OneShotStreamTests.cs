using System;
using System.Collections.Generic;
using Lib.DataFlow;

namespace Lib.Tests.DataFlow
{
    public class OneShotStreamTests
    {
        readonly List<string> _got = new List<string>();
        readonly ScopeStack _owner = new ScopeStack();

        [Fact]
        public void Pub1Sub1_value_before_any_subscriber_is_lost_for_good()
        {
            var s = new Pub1Sub1<string>(_owner);
            s.Next("early");
            s.OnNext(_got.Add, new ScopeStack());
            s.Next("late");
            Assert.Empty(_got);
            Assert.True(s.Completed);
        }

        [Fact]
        public void Pub1Sub1_second_subscriber_replaces_the_first()
        {
            var s = new Pub1Sub1<string>(_owner);
            s.OnNext(v => _got.Add("first " + v), new ScopeStack());
            s.OnNext(v => _got.Add("second " + v), new ScopeStack());
            s.Next("x");
            s.Next("y");
            Assert.Equal(new[] { "second x" }, _got);
        }

        [Fact]
        public void Pub1Sub1_subscriber_scope_ending_first_sends_the_value_to_nobody()
        {
            var s = new Pub1Sub1<string>(_owner);
            var subScope = new ScopeStack();
            s.OnNext(_got.Add, subScope);
            subScope.Dispose();
            s.Next("x");
            Assert.Empty(_got);
            Assert.True(s.Completed);
        }

        [Fact]
        public void Pub1Sub1_owner_ending_first_completes_it()
        {
            var s = new Pub1Sub1<string>(_owner);
            s.OnNext(_got.Add, new ScopeStack());
            _owner.Dispose();
            s.Next("x");
            Assert.Empty(_got);
        }

        [Fact]
        public void Pub1Sub1_ignores_a_publish_from_inside_its_subscriber()
        {
            var s = new Pub1Sub1<string>(_owner);
            s.OnNext(v => { _got.Add(v); s.Next("nested"); }, new ScopeStack());
            s.Next("x");
            Assert.Equal(new[] { "x" }, _got);
        }

        [Fact]
        public void OnNextOnce_takes_only_the_first_value_after_the_call()
        {
            var subject = new Subject<int>(_owner);
            var got = new List<int>();
            subject.Next(0);
            subject.OnNextOnce(got.Add);
            subject.Next(1);
            subject.Next(2);
            subject.Next(3);
            Assert.Equal(new[] { 1 }, got);
        }

        [Fact]
        public void PubOnceScopeOnce_runs_once_and_keeps_only_the_last_dispose_callback()
        {
            var once = new PubOnceScopeOnce(() => _got.Add("action"));
            once.OnDispose(() => _got.Add("dropped"));
            once.OnDispose(() => _got.Add("kept"));
            once.Next();
            once.Next();
            once.OnDispose(() => _got.Add("after"));
            Assert.Equal(new[] { "action", "kept", "after" }, _got);
            Assert.True(once.Completed);
        }

        [Fact]
        public void PubOnceScopeOnce_is_not_completed_while_its_action_runs()
        {
            PubOnceScopeOnce once = null;
            var seen = true;
            once = new PubOnceScopeOnce(() => seen = once.Completed);
            once.Next();
            Assert.False(seen);
        }
    }
}
