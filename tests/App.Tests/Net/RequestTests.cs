using System;
using System.Collections.Generic;
using System.Linq;
using Kesh;
using Platform.Hosting;

namespace App.Tests.Net
{
    public class RequestTests : NetFixture
    {
        readonly List<string> _ok = new List<string>();
        readonly List<string> _failed = new List<string>();

        TimeSpan _timeout = Request.DEFAULT_TIMEOUT;

        void Execute(Request r) => r.Via(Http, _timeout).Execute(_ok.Add, _failed.Add);

        [Theory]
        [InlineData(0, "m0.test")]
        [InlineData(1, "m1.test")]
        public void A_mirrored_host_goes_to_the_mirror_picked_at_setup_for_every_request(int pick, string mirror)
        {
            var draws = 0;
            Request.Setup("collector.test", new[] { "m0.test", "m1.test" }, n => { draws++; Assert.Equal(2, n); return pick; });

            var uris = Enumerable.Range(0, 4).Select(_ => new Request("https://collector.test:8443/qvar/user?x=1").Uri).ToList();
            var other = new Request("https://elsewhere.test/p").Uri;

            Assert.All(uris, u => Assert.Equal("https://" + mirror + ":8443/qvar/user?x=1", u.AbsoluteUri));
            Assert.Equal("elsewhere.test", other.Host);
            Assert.Equal(1, draws);
        }

        [Fact]
        public void Setup_again_replaces_the_set_of_that_domain()
        {
            Request.Setup("collector.test", new[] { "old.test" }, _ => 0);
            Request.Setup("collector.test", new[] { "new.test", "other.test" }, _ => 0);

            Assert.Equal("new.test", new Request("https://collector.test/").Uri.Host);
        }

        public static IEnumerable<object[]> MirrorFailures() => new[]
        {
            // Mirrors that are not table keys: retries and later requests stay on the picked mirror.
            new object[] { new[] { "m0.test", "m1.test" }, 1, new[] { false, false, false }, new[] { "m1.test", "m1.test", "m1.test" }, "m1.test" },
            // The domain is its own first mirror: every failed send moves the set on; retries keep their host.
            new object[] { new[] { "a.test", "b.test" }, 0, new[] { false, true }, new[] { "a.test", "a.test" }, "b.test" },
            new object[] { new[] { "a.test", "b.test", "c.test" }, 0, new[] { false, false, true }, new[] { "a.test", "a.test", "a.test" }, "c.test" },
            new object[] { new[] { "a.test", "b.test" }, 0, new[] { true }, new[] { "a.test" }, "a.test" },
            // Picked a mirror that is not a key: its failures advance nothing.
            new object[] { new[] { "a.test", "b.test" }, 1, new[] { false, false, false }, new[] { "b.test", "b.test", "b.test" }, "b.test" },
        };

        [Theory]
        [MemberData(nameof(MirrorFailures))]
        public void A_failure_advances_the_set_only_when_the_sent_host_is_a_table_key(string[] mirrors, int pick, bool[] answers, string[] sentHosts, string laterHost)
        {
            Request.Setup("a.test", mirrors, _ => pick);
            Http.Replies(answers.Select(ok => ok ? FakeReply.Ok() : FakeReply.Fail()).ToArray());

            Execute(new Request("https://a.test/p"));
            Run(0.5f);

            Assert.Equal(sentHosts, Http.Sent.Select(s => s.Uri.Host).ToArray());
            Assert.Equal(laterHost, new Request("https://a.test/p").Uri.Host);
        }

        [Theory]
        [InlineData("oops", "https://h.test/p?a=1\nerror: HTTP 503, oops")]
        [InlineData("", "https://h.test/p?a=1\nerror: HTTP 503, ")]
        [InlineData("oops\r\nerror: forged", "https://h.test/p?a=1\nerror: HTTP 503, oops\\r\\nerror: forged")]
        public void A_server_that_always_fails_gets_three_sends_then_one_failure_report(string body, string report)
        {
            Http.Reply = _ => FakeReply.Fail("HTTP 503", body, frames: 2);

            Execute(new Request("https://h.test/p").Parameters(new Dictionary<string, string> { ["a"] = "1" }));
            Run(1f);

            Assert.Equal(3, Http.Sent.Count);
            Assert.All(Http.Sent, s => Assert.Equal("https://h.test/p?a=1", s.Uri.AbsoluteUri));
            // Each retry goes out in the frame that saw the previous failure.
            var first = Http.Sent[0].Frame;
            Assert.Equal(new[] { first, first + 2, first + 4 }, Http.Sent.Select(s => s.Frame).ToArray());
            Assert.Equal(new[] { report }, _failed);
            Assert.Empty(_ok);
        }

        [Theory]
        [InlineData(1)]
        [InlineData(5)]
        public void Reattempts_sets_the_total_number_of_sends(int reattempts)
        {
            Http.Reply = _ => FakeReply.Fail();

            Execute(new Request("https://h.test/").Reattempts(reattempts));
            Run(1f);

            Assert.Equal(reattempts, Http.Sent.Count);
            Assert.Single(_failed);
        }

        [Fact]
        public void A_retry_that_succeeds_reports_the_body_once_and_no_failure()
        {
            Http.Replies(FakeReply.Fail(), FakeReply.Ok("accepted"));

            Execute(new Request("https://h.test/"));
            Run(0.5f);

            Assert.Equal(2, Http.Sent.Count);
            Assert.Equal(new[] { "accepted" }, _ok);
            Assert.Empty(_failed);
        }

        [Fact]
        public void Missing_callbacks_are_skipped()
        {
            Http.Reply = s => s.Uri.Host == "bad.test" ? FakeReply.Fail() : FakeReply.Ok();
            new Request("https://bad.test/").Via(Http, _timeout).Execute(null, null);
            new Request("https://good.test/").Via(Http, _timeout).Execute(null, null);
            Run(0.5f);

            Assert.Equal(4, Http.Sent.Count);
            Assert.DoesNotContain(Entries, e => e.Kind == LogKind.Exception);
        }

        public static IEnumerable<object[]> Bodies() => new[]
        {
            new object[] { new Dictionary<string, string> { ["appName"] = "mq", ["b c"] = "x&y=z#é" }, "raw", "appName=mq|b c=x&y=z#é", "application/x-www-form-urlencoded" },
            new object[] { new Dictionary<string, string>(), "héllo wörld", null, "text/plain" },
            new object[] { null, "plain", null, "text/plain" },
            new object[] { null, null, null, "text/plain" },
        };

        [Theory]
        [MemberData(nameof(Bodies))]
        public void A_form_wins_over_data_and_sets_the_content_type(Dictionary<string, string> form, string data, string formFields, string contentType)
        {
            var r = new Request("https://h.test/").Method("POST").Data(data);
            if (form != null) r.Form(form);
            Execute(r);

            var sent = Http.Sent.Single();
            Assert.Equal("POST", sent.Method);
            Assert.Equal(contentType, sent.ContentType);
            if (formFields != null)
                Assert.Equal(formFields, string.Join("|", sent.FormFields().Select(p => p.Key + "=" + p.Value)));
            else
                Assert.Equal(string.IsNullOrEmpty(data) ? null : data, sent.Body);
        }

        [Fact]
        public void The_default_method_is_GET()
        {
            Execute(new Request("https://h.test/"));
            Assert.Equal("GET", Http.Sent.Single().Method);
        }

        [Theory]
        [InlineData("https://h.test/p", "?a=1&b=2")]
        [InlineData("https://h.test/p?", "?a=1&b=2")]
        [InlineData("https://h.test/p?x=0", "?x=0&a=1&b=2")]
        public void Query_appends_pairs_in_order_behind_one_question_mark(string uri, string query)
        {
            var one = new Uri(uri).Query("a", "1").Query("b", "2");
            var map = new Uri(uri).Query(new[] { new KeyValuePair<string, string>("a", "1"), new KeyValuePair<string, string>("b", "2") });

            Assert.Equal(query, one.Query);
            Assert.Equal(query, map.Query);
            Assert.Equal("/p", one.AbsolutePath);
        }

        [Fact]
        public void Query_inserts_values_as_given()
        {
            Assert.Equal("?k=a%26b", new Uri("https://h.test/").Query("k", "a%26b").Query);
        }

        [Fact]
        public void Parameters_are_appended_at_send_time_and_an_empty_map_leaves_the_uri()
        {
            Execute(new Request("https://h.test/p?x=0").Parameters(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }));
            Execute(new Request("https://h.test/p").Parameters(new Dictionary<string, string>()));

            Assert.Equal("https://h.test/p?x=0&a=1&b=2", Http.Sent[0].Uri.AbsoluteUri);
            Assert.Equal("https://h.test/p", Http.Sent[1].Uri.AbsoluteUri);
        }

        [Fact]
        public void A_send_that_gets_no_answer_within_the_timeout_counts_as_failed()
        {
            _timeout = TimeSpan.FromSeconds(0.5);
            Http.Reply = _ => FakeReply.Hung();

            Execute(new Request("https://h.test/"));
            Run(1.2f, 0.1f);
            Assert.Equal(3, Http.Sent.Count);
            Assert.Empty(_failed);
            Run(0.5f, 0.1f);

            Assert.All(Http.Sent, s => Assert.Equal(TimeSpan.FromSeconds(0.5), s.Timeout));
            Assert.Equal(new[] { "https://h.test/\nerror: timed out, " }, _failed);
            Assert.Empty(_ok);
        }
    }
}
