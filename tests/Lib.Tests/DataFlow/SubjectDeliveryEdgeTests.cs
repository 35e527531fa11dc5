using System;
using System.Collections.Generic;
using Lib.DataFlow;

namespace Lib.Tests.DataFlow
{
    /// <summary>
    /// A delivery serves the subscriber list in place; these are the places where entries move:
    /// newcomers during a delivery, drops, a throw, and a publish from inside a callback. Every case
    /// runs on the signal subject and on the subject of T, whose deliveries are separate code.
    /// </summary>
    public class SubjectDeliveryEdgeTests
    {
        readonly List<string> _calls = new List<string>();
        readonly ScopeStack _owner = new ScopeStack();
        readonly ScopeStack _forever = new ScopeStack();

        public static TheoryData<bool> Kinds => new TheoryData<bool> { false, true };

        sealed class Stream
        {
            public Action<Action, IScope> Sub;
            public Action Pub;
        }

        Stream Make(bool typed)
        {
            if (!typed)
            {
                var s = new Subject(_owner);
                return new Stream { Sub = s.OnNext, Pub = s.Next };
            }
            var t = new Subject<int>(_owner);
            return new Stream { Sub = (a, scope) => t.OnNext(_ => a(), scope), Pub = () => t.Next(1) };
        }

        Action Rec(string name) => () => _calls.Add(name);

        void Publish(Stream s, int times = 1)
        {
            for (var i = 0; i < times; i++)
            {
                if (_calls.Count > 0) _calls.Add("|");
                s.Pub();
            }
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void A_newcomer_from_a_callback_that_ended_its_own_scope_takes_its_place(bool typed)
        {
            var s = Make(typed);
            var once = new ScopeStack();
            s.Sub(() =>
            {
                _calls.Add("A");
                once.Dispose();
                s.Sub(Rec("D"), _forever);
                s.Sub(Rec("E"), _forever);
            }, once);
            s.Sub(Rec("B"), _forever);
            s.Sub(Rec("C"), _forever);

            Publish(s, 3);

            Assert.Equal(new[] { "A", "B", "C", "|", "D", "E", "B", "C", "|", "D", "E", "B", "C" }, _calls);
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void Newcomers_land_after_their_subscriber_when_earlier_entries_were_dropped(bool typed)
        {
            var s = Make(typed);
            var bScope = new ScopeStack();
            var added = false;
            s.Sub(() => { _calls.Add("A"); bScope.Dispose(); }, _forever);
            s.Sub(Rec("B"), bScope);
            s.Sub(() =>
            {
                _calls.Add("C");
                if (!added) { added = true; s.Sub(Rec("E"), _forever); }
            }, _forever);
            s.Sub(Rec("D"), _forever);

            Publish(s, 2);

            Assert.Equal(new[] { "A", "C", "D", "|", "A", "C", "E", "D" }, _calls);
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void A_thrower_is_dropped_but_what_it_subscribed_stays(bool typed)
        {
            var s = Make(typed);
            var thrown = false;
            s.Sub(Rec("A"), _forever);
            s.Sub(() =>
            {
                _calls.Add("B");
                if (thrown) return;
                thrown = true;
                s.Sub(Rec("N"), _forever);
                throw new InvalidOperationException();
            }, _forever);
            s.Sub(Rec("C"), _forever);

            Assert.Throws<InvalidOperationException>(s.Pub);
            Publish(s, 2);

            // The first publish after the throw serves the ones already served, then everyone left.
            Assert.Equal(new[] { "A", "B", "|", "A", "N", "C", "A", "N", "|", "C", "A", "N" }, _calls);
        }

        // A list of one is served on a path of its own: the same rules hold there.
        [Theory]
        [MemberData(nameof(Kinds))]
        public void A_lone_subscriber_that_throws_is_dropped_and_what_it_subscribed_is_served(bool typed)
        {
            var s = Make(typed);
            s.Sub(() =>
            {
                _calls.Add("S");
                s.Sub(Rec("N"), _forever);
                throw new InvalidOperationException();
            }, _forever);

            Assert.Throws<InvalidOperationException>(s.Pub);
            Publish(s, 2);

            Assert.Equal(new[] { "S", "|", "N", "|", "N" }, _calls);
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void A_lone_subscriber_publishing_from_its_callback_is_not_called_by_it_and_keeps_its_place(bool typed)
        {
            var s = Make(typed);
            var depth = 0;
            s.Sub(() =>
            {
                _calls.Add("S" + depth);
                if (depth > 0) return;
                depth++;
                s.Sub(Rec("N"), _forever);
                s.Pub();
            }, _forever);

            Publish(s, 2);

            // The nested publish reaches only the newcomer; the next one both, the lone subscriber first.
            Assert.Equal(new[] { "S0", "N", "|", "S1", "N" }, _calls);
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void A_lone_subscriber_ending_its_scope_or_ended_before_is_dropped(bool typed)
        {
            var s = Make(typed);
            var own = new ScopeStack();
            s.Sub(() =>
            {
                _calls.Add("S");
                own.Dispose();
                s.Sub(Rec("N"), _forever);
            }, own);
            Publish(s, 2);

            var t = Make(typed);
            var ended = new ScopeStack();
            t.Sub(Rec("X"), ended);
            ended.Dispose();
            t.Pub();
            t.Sub(Rec("Y"), _forever);
            Publish(t);

            Assert.Equal(new[] { "S", "|", "N", "|", "Y" }, _calls);
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void A_publish_from_inside_a_callback_skips_the_publisher_and_keeps_its_place(bool typed)
        {
            var s = Make(typed);
            var depth = 0;
            s.Sub(Rec("A"), _forever);
            s.Sub(() =>
            {
                _calls.Add("B" + depth);
                if (depth > 0) return;
                depth++;
                s.Pub();
                s.Sub(Rec("N"), _forever);
            }, _forever);
            s.Sub(Rec("C"), _forever);

            Publish(s, 2);

            // Inside B: A (served) gets the nested message and moves behind C, then C and A get it.
            Assert.Equal(new[] { "A", "B0", "A", "C", "A", "|", "C", "B1", "A", "N" }, _calls);
        }

        [Theory]
        [MemberData(nameof(Kinds))]
        public void Many_subscribers_joining_and_leaving_keep_the_order_of_subscription(bool typed)
        {
            var s = Make(typed);
            var scopes = new List<ScopeStack>();
            for (var i = 0; i < 40; i++)
            {
                var scope = new ScopeStack();
                scopes.Add(scope);
                var name = i.ToString();
                s.Sub(() =>
                {
                    _calls.Add(name);
                    // Every third ends itself, and its successor joins in its place.
                    if (int.Parse(name) % 3 == 0 && int.Parse(name) < 40)
                    {
                        scope.Dispose();
                        s.Sub(Rec("n" + name), _forever);
                    }
                }, scope);
            }

            s.Pub();
            _calls.Clear();
            s.Pub();

            var expected = new List<string>();
            for (var i = 0; i < 40; i++) expected.Add(i % 3 == 0 ? "n" + i : i.ToString());
            Assert.Equal(expected, _calls);
        }
    }
}
