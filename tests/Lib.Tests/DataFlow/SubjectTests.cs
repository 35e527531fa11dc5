using System;
using System.Collections.Generic;
using Lib.Async;
using Lib.DataFlow;

namespace Lib.Tests.DataFlow
{
    public class SubjectTests
    {
        readonly List<string> _calls = new List<string>();
        readonly ScopeStack _owner = new ScopeStack();
        readonly ScopeStack _forever = new ScopeStack();

        Action Rec(string name) => () => _calls.Add(name);

        [Fact]
        public void Subscriber_added_during_a_delivery_lands_after_the_served_ones()
        {
            var subject = new Subject(_owner);
            var added = false;
            subject.OnNext(() =>
            {
                _calls.Add("A");
                if (!added) { added = true; subject.OnNext(Rec("D"), _forever); }
            }, _forever);
            subject.OnNext(Rec("B"), _forever);
            subject.OnNext(Rec("C"), _forever);

            subject.Next();
            _calls.Add("|");
            subject.Next();

            Assert.Equal(new[] { "A", "B", "C", "|", "A", "D", "B", "C" }, _calls);
        }

        [Fact]
        public void Ended_subscriber_scopes_are_skipped_and_dropped()
        {
            var subject = new Subject(_owner);
            var bScope = new ScopeStack();
            var selfEnding = new ScopeStack();
            subject.OnNext(() => { _calls.Add("A"); bScope.Dispose(); }, _forever);
            subject.OnNext(Rec("B"), bScope);
            subject.OnNext(() => { _calls.Add("C"); selfEnding.Dispose(); }, selfEnding);
            subject.OnNext(Rec("never"), ScopeNever.Never);
            var ended = new ScopeStack();
            ended.Dispose();
            subject.OnNext(Rec("ended"), ended);

            subject.Next();
            subject.Next();

            Assert.Equal(new[] { "A", "C", "A" }, _calls);
        }

        [Fact]
        public void An_ended_subject_ignores_subscribers_and_publications()
        {
            var subject = new Subject(_owner);
            subject.OnNext(Rec("before"), _forever);
            _owner.Dispose();

            subject.OnNext(Rec("after"), _forever);
            subject.Next();

            Assert.Empty(_calls);
        }

        [Fact]
        public void A_subject_made_on_an_ended_scope_starts_ended()
        {
            _owner.Dispose();
            var subject = new Subject(_owner);
            subject.OnNext(Rec("x"), _forever);
            subject.Next();
            Assert.Empty(_calls);
        }

        [Fact]
        public void Subject_ending_inside_its_delivery_stops_it_and_its_list_returns_empty()
        {
            var subject = new Subject(_owner);
            subject.OnNext(() => { _calls.Add("A"); _owner.Dispose(); }, _forever);
            subject.OnNext(Rec("B"), _forever);

            subject.Next();

            // The next subject takes the same pooled list: it must hold none of the old subscribers.
            var other = new ScopeStack();
            var next = new Subject(other);
            next.OnNext(Rec("new"), _forever);
            next.Next();
            Assert.Equal(new[] { "A", "new" }, _calls);
        }

        [Fact]
        public void A_throwing_subscriber_is_dropped_and_the_rest_are_served_next_time()
        {
            var subject = new Subject(_owner);
            subject.OnNext(Rec("A"), _forever);
            subject.OnNext(() => throw new InvalidOperationException(), _forever);
            subject.OnNext(Rec("C"), _forever);

            Assert.Throws<InvalidOperationException>(subject.Next);
            subject.Next();
            _calls.Add("|");
            subject.Next();

            // The unserved rest stays in the running queue, so the next delivery takes the nested-publish
            // path once (A is served twice); after that the list is back to normal.
            Assert.Equal(new[] { "A", "A", "C", "A", "|", "C", "A" }, _calls);
        }

        [Fact]
        public void Typed_subject_delivers_values_and_the_pair_is_one_object()
        {
            var (pub, sub) = React.PubSub<string>(_owner);
            var got = new List<string>();
            sub.OnNext(got.Add, _forever);

            pub.Next("a");
            pub.Next(null);

            Assert.Same(pub, sub);
            Assert.Equal(new[] { "a", null }, got);
        }
    }
}
