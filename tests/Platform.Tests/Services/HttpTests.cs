using System;
using System.Collections.Generic;
using System.Net;
using Platform.Hosting;
using Platform.Services;

// The engine's main thread is the test's thread, so the tests wait for background work by
// blocking instead of awaiting (an await could resume the test on another thread).
#pragma warning disable xUnit1031

namespace Platform.Tests.Services
{
    public class HttpTests : IDisposable
    {
        static readonly TimeSpan WAIT_CAP = TimeSpan.FromSeconds(30);

        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly List<IDisposable> _servers = new List<IDisposable>();

        public void Dispose()
        {
            _driver.Dispose();
            foreach (var s in _servers) s.Dispose();
        }

        T Serve<T>(T server) where T : IDisposable
        {
            _servers.Add(server);
            return server;
        }

        string UrlFor(string kind)
        {
            switch (kind)
            {
                case "ok": return Serve(new LocalHttpServer(_ => (200, "hello"))).Url + "path?q=1";
                case "500": return Serve(new LocalHttpServer(_ => (500, "broken"))).Url;
                case "reset": return Serve(new ResettingServer()).Url;
                case "silent": return Serve(new LocalHttpServer(null, answer: false)).Url;
                default: throw new ArgumentException(kind);
            }
        }

        public static IEnumerable<object[]> Outcomes => new[]
        {
            new object[] { "ok", 200, "hello", null },
            new object[] { "500", 500, "broken", "HTTP 500 Internal Server Error" },
            new object[] { "reset", 0, "", "Network error: " },
            new object[] { "silent", 0, "", "Timed out after 0.3 s" },
        };

        [Theory]
        [MemberData(nameof(Outcomes))]
        public void A_send_completes_once_on_the_main_thread_during_a_frame(string kind, int status, string text, string errorStart)
        {
            var mainThread = Environment.CurrentManagedThreadId;
            var calls = new List<(int Thread, bool InFrame, bool IsDone)>();
            var request = HttpRequest.Get(UrlFor(kind)).WithTimeout(0.3);

            var op = request.Send(o => calls.Add((Environment.CurrentManagedThreadId, _driver.Engine.InFrame, o.IsDone)));

            // The exchange is over in the background, but the operation changes only in a frame.
            Assert.True(op.Answer.Wait(WAIT_CAP));
            Assert.False(op.IsDone);
            Assert.Null(op.Text);
            Assert.Empty(calls);

            _driver.Frame();
            _driver.Frames(3);

            Assert.True(op.IsDone);
            Assert.Equal(new[] { (mainThread, true, true) }, calls);
            Assert.Equal(status, op.StatusCode);
            Assert.Equal(text, op.Text);
            if (errorStart == null) Assert.Null(op.Error);
            else Assert.StartsWith(errorStart, op.Error);
            Assert.Equal(kind == "silent", op.Result.TimedOut);
            Assert.Equal(0, HttpSystem.Of(_driver.Engine).PendingCount);
        }

        [Fact]
        public void A_form_post_sends_the_fields_url_encoded_in_order_with_its_headers()
        {
            var server = Serve(new LocalHttpServer(_ => (200, "")));
            var request = HttpRequest.Post(server.Url + "qvar/user")
                .WithForm(new[]
                {
                    new KeyValuePair<string, string>("batchParams", "a=1#is#b=2&c"),
                    new KeyValuePair<string, string>("name", "Жёлтый ü"),
                    new KeyValuePair<string, string>("empty", ""),
                })
                .WithHeader("X-App", "mofeo");

            var op = request.Send();
            _driver.RunUntil(() => op.IsDone, 30, "the form post is answered");

            Assert.Null(op.Error);
            Assert.True(server.Seen.TryDequeue(out var seen));
            Assert.Equal("POST", seen.Method);
            Assert.Equal("/qvar/user", seen.Path);
            Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
            Assert.Equal("mofeo", seen.Header);
            Assert.Equal("batchParams=a%3D1%23is%23b%3D2%26c&name=%D0%96%D1%91%D0%BB%D1%82%D1%8B%D0%B9+%C3%BC&empty=", seen.Body);
            Assert.Equal("name=Жёлтый ü", WebUtility.UrlDecode(seen.Body.Split('&')[1]));
        }

        [Fact]
        public void A_text_body_goes_as_utf8_plain_text()
        {
            var server = Serve(new LocalHttpServer(s => (200, s.Body.ToUpperInvariant())));

            var op = HttpRequest.Post(server.Url).WithText("привет").Send();
            _driver.RunUntil(() => op.IsDone, 30, "the text post is answered");

            Assert.True(server.Seen.TryDequeue(out var seen));
            Assert.Equal("text/plain; charset=utf-8", seen.ContentType);
            Assert.Equal("ПРИВЕТ", op.Text);
        }

        [Fact]
        public void Quitting_the_engine_drops_exchanges_still_in_flight()
        {
            var completed = 0;
            var op = HttpRequest.Get(UrlFor("silent")).Send(_ => completed++);

            _driver.Engine.Quit();

            Assert.True(op.Answer.Wait(WAIT_CAP));
            _driver.Frames(2);
            Assert.False(op.IsDone);
            Assert.Equal(0, completed);
        }

        [Theory]
        [InlineData(5, null)]
        [InlineData(4, "The answer is longer than 4 bytes")]
        public void An_answer_longer_than_the_limit_ends_the_exchange_as_a_failure(long limit, string error)
        {
            var request = HttpRequest.Get(UrlFor("ok")).WithTimeout(10);
            request.MaxAnswerBytes = limit;

            var op = request.Send();
            _driver.RunUntil(() => op.IsDone, 30, "the get is answered");

            Assert.Equal(error, op.Error);
            Assert.Equal(error == null ? "hello" : "", op.Text);
        }

        [Fact]
        public void A_cancelled_exchange_completes_once_as_cancelled_without_waiting_for_its_time_out()
        {
            var calls = 0;
            var op = HttpRequest.Get(UrlFor("silent")).WithTimeout(60).Send(_ => calls++);
            _driver.Frames(2);

            op.Cancel();
            _driver.RunUntil(() => op.IsDone, 30, "the cancelled get completes");
            _driver.Frames(2);

            Assert.True(op.Cancelled);
            Assert.Equal(1, calls);
            Assert.Equal("Cancelled", op.Error);
            Assert.False(op.Result.TimedOut);
        }

        [Fact]
        public void A_blocking_get_returns_the_response_or_the_time_out()
        {
            var ok = Http.GetBlocking(UrlFor("ok"), 10);
            var late = Http.GetBlocking(UrlFor("silent"), 0.3);

            Assert.Equal((200, "hello", (string)null), (ok.StatusCode, ok.Text, ok.Error));
            Assert.Equal((0, "Timed out after 0.3 s"), (late.StatusCode, late.Error));
        }

        [Fact]
        public void A_blocking_get_run_in_the_background_resumes_on_the_main_thread()
        {
            var url = UrlFor("ok");
            var mainThread = Environment.CurrentManagedThreadId;
            var workThread = -1;
            HttpResult got = null;
            var resumedOn = -1;

            MainThread.RunInBackground(() =>
            {
                workThread = Environment.CurrentManagedThreadId;
                return Http.GetBlocking(url, 10);
            }, r =>
            {
                got = r;
                resumedOn = Environment.CurrentManagedThreadId;
            });
            _driver.RunUntil(() => got != null, 30, "the background get hands its result to the main thread");

            Assert.NotEqual(mainThread, workThread);
            Assert.Equal(mainThread, resumedOn);
            Assert.Equal("hello", got.Text);
        }

        [Theory]
        [InlineData("ftp://127.0.0.1/file")]
        [InlineData("not a url")]
        public void A_request_that_is_not_http_fails_at_send(string url)
        {
            Assert.Throws<ArgumentException>(() => HttpRequest.Get(url).Send());
        }
    }
}
