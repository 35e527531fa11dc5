using System;
using System.Collections.Generic;
using System.IO;
using System.Net.Http;
using System.Threading.Tasks;
using Kesh.Loopback;
using Platform.Testing;

namespace App.Tests.Loopback
{
    public class LoopbackServerTests : IDisposable
    {
        readonly TempFolder _temp = new TempFolder();
        readonly LoopbackServer _server;
        readonly HttpClient _http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        public LoopbackServerTests()
        {
            _server = new LoopbackServer(_temp.Path).Start(0);
        }

        public void Dispose()
        {
            _server.Dispose();
            _http.Dispose();
            _temp.Dispose();
        }

        [Theory]
        [InlineData("127.0.0.1")]
        [InlineData("localhost")]
        public async Task Journal_batches_are_accepted_under_both_loopback_names_and_split_into_records(string host)
        {
            var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["appName"] = "mq",
                ["user_id"] = "u&1",
                ["platform"] = "em",
                ["batchParams"] = "a=1#is#b=x y#os#a=2",
            });

            var response = await _http.PostAsync("http://" + host + ":" + _server.Port + "/qvar/user", form);

            Assert.True(response.IsSuccessStatusCode);
            var records = _server.Collector.Records();
            Assert.Equal(2, records.Count);
            Assert.Equal("x y", records[0]["b"]);
            Assert.Equal("2", records[1]["a"]);
        }

        [Fact]
        public async Task Get_vars_answers_from_the_editable_file_and_an_unknown_user_gets_an_empty_array()
        {
            _server.GameState.Grant("fb:1&2", 14);
            Task<string> Ask(string query) => _http.GetStringAsync(_server.BaseUrl + "/BUS/adapters/get-vars?" + query);

            var known = await Ask("users=" + Uri.EscapeDataString("fb:1&2") + "&sn=fb");
            var unknown = await Ask("zendarArUserId=nobody&sn=fb");

            using var doc = System.Text.Json.JsonDocument.Parse(known);
            var record = Assert.Single(doc.RootElement.EnumerateArray());
            Assert.Equal("fb:1&2", record.GetProperty("_id").GetString());
            Assert.Equal(1, record.GetProperty("consumables").GetProperty("faces_mask_14").GetInt32());
            Assert.Equal("[]", unknown);
        }

        static FormUrlEncodedContent Batch(string batchParams) => new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["appName"] = "mq",
            ["user_id"] = "u1",
            ["platform"] = "em",
            ["batchParams"] = batchParams,
        });

        Task<HttpResponseMessage> Send(HttpMethod method, string path, HttpContent content, params string[] headers)
        {
            var request = new HttpRequestMessage(method, _server.BaseUrl + path) { Content = content };
            for (var i = 0; i < headers.Length; i += 2) request.Headers.TryAddWithoutValidation(headers[i], headers[i + 1]);
            return _http.SendAsync(request);
        }

        FormUrlEncodedContent UnlockForm(string token, string user = "fb:7", int mask = 4) => new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["mofeo_id"] = user,
            ["mask"] = mask.ToString(),
            ["token"] = token,
        });

        // What a web page of another site can make a browser send; browsers name the page's origin.
        public static IEnumerable<object[]> CrossSiteHeaders() => new[]
        {
            new object[] { new[] { "Origin", "https://evil.example" } },
            new object[] { new[] { "Origin", "null" } },
            new object[] { new[] { "Origin", "http://127.0.0.1:1" } },
            new object[] { new[] { "Sec-Fetch-Site", "cross-site" } },
            // Another port of this computer is the same site to a browser, and still another program.
            new object[] { new[] { "Sec-Fetch-Site", "same-site" } },
            new object[] { new[] { "Origin", "https://evil.example", "Sec-Fetch-Site", "cross-site" } },
        };

        [Theory]
        [MemberData(nameof(CrossSiteHeaders))]
        public async Task A_batch_posted_by_another_site_is_refused_and_not_stored(string[] headers)
        {
            var form = await Send(HttpMethod.Post, "/qvar/user", Batch("event_id=forged"), headers);
            var plain = await Send(HttpMethod.Post, "/qvar/user", new StringContent("appName=mq&user_id=u&platform=em&batchParams=event_id%3Dforged"), headers);

            Assert.Equal(System.Net.HttpStatusCode.Forbidden, form.StatusCode);
            Assert.Equal(System.Net.HttpStatusCode.Forbidden, plain.StatusCode);
            Assert.Empty(_server.Collector.Records());
        }

        [Theory]
        [MemberData(nameof(CrossSiteHeaders))]
        public async Task An_unlock_sent_by_another_site_is_refused_even_with_the_token(string[] headers)
        {
            var response = await Send(HttpMethod.Post, "/game/unlock", UnlockForm(_server.UnlockToken), headers);

            Assert.Equal(System.Net.HttpStatusCode.Forbidden, response.StatusCode);
            Assert.Empty(_server.GameState.Held("fb:7"));
        }

        [Theory]
        [InlineData(null)]
        [InlineData("")]
        [InlineData("0123456789abcdef0123456789abcdef")]
        public async Task An_unlock_without_the_pages_token_is_refused(string token)
        {
            var response = await Send(HttpMethod.Post, "/game/unlock", UnlockForm(token == null ? _server.UnlockToken + "0" : token));

            Assert.Equal(System.Net.HttpStatusCode.Forbidden, response.StatusCode);
            Assert.Empty(_server.GameState.Held("fb:7"));
        }

        [Fact]
        public async Task An_unlock_link_no_longer_writes_grants()
        {
            var response = await Send(HttpMethod.Get, "/game/unlock?mofeo_id=fb%3A7&mask=4&token=" + _server.UnlockToken, null);

            Assert.Equal(System.Net.HttpStatusCode.MethodNotAllowed, response.StatusCode);
            Assert.Empty(_server.GameState.Held("fb:7"));
        }

        [Fact]
        public async Task The_game_pages_own_form_unlocks_and_leads_back_to_the_page()
        {
            using var noRedirect = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
            var page = await _http.GetAsync(_server.BaseUrl + "/game?mofeo_id=fb%3A7");
            var html = await page.Content.ReadAsStringAsync();
            var token = System.Text.RegularExpressions.Regex.Match(html, "name=\"token\" value=\"([0-9a-f]+)\"").Groups[1].Value;
            var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + "/game/unlock") { Content = UnlockForm(token) };
            request.Headers.Add("Origin", _server.BaseUrl);
            request.Headers.Add("Sec-Fetch-Site", "same-origin");

            var response = await noRedirect.SendAsync(request);

            Assert.Equal(_server.UnlockToken, token);
            Assert.Equal("DENY", string.Join(",", page.Headers.GetValues("X-Frame-Options")));
            Assert.Equal(System.Net.HttpStatusCode.SeeOther, response.StatusCode);
            Assert.Equal("/game?mofeo_id=fb%3A7", response.Headers.Location?.OriginalString);
            Assert.Equal(new[] { 4 }, _server.GameState.Held("fb:7"));
        }

        [Fact]
        public void Each_server_has_its_own_unlock_token()
        {
            using var other = new LoopbackServer(Path.Combine(_temp.Path, "other")).Start(0);
            Assert.NotEqual(_server.UnlockToken, other.UnlockToken);
            Assert.Matches("^[0-9a-f]{32}$", _server.UnlockToken);
        }

        [Theory]
        [InlineData("localhost")]
        [InlineData("127.0.0.1")]
        public async Task A_batch_from_the_stand_ins_own_origin_is_accepted(string host)
        {
            var response = await Send(HttpMethod.Post, "/qvar/user", Batch("a=1"), "Origin", "http://" + host + ":" + _server.Port, "Sec-Fetch-Site", "same-origin");

            Assert.True(response.IsSuccessStatusCode);
            Assert.Single(_server.Collector.Records());
        }

        // A chunked body states no length: only counting the bytes read keeps it within the limit.
        [Theory]
        [InlineData(LoopbackServer.MAX_BODY_BYTES + 1, false)]
        [InlineData(3 * LoopbackServer.MAX_BODY_BYTES, false)]
        [InlineData(LoopbackServer.MAX_BODY_BYTES - 100, true)]
        public async Task A_chunked_body_past_the_limit_is_refused_and_not_stored(int bytes, bool stored)
        {
            var prefix = "appName=mq&user_id=u&platform=em&batchParams=a%3D";
            var body = prefix + new string('1', bytes - prefix.Length);
            var content = new StreamContent(new NoLengthStream(System.Text.Encoding.ASCII.GetBytes(body)));
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");

            System.Net.HttpStatusCode status;
            try
            {
                status = (await Send(HttpMethod.Post, "/qvar/user", content)).StatusCode;
            }
            catch (HttpRequestException) when (!stored)
            {
                // The server may close the connection before the client has sent the rest.
                status = System.Net.HttpStatusCode.RequestEntityTooLarge;
            }

            Assert.Equal(stored ? System.Net.HttpStatusCode.OK : System.Net.HttpStatusCode.RequestEntityTooLarge, status);
            Assert.Equal(stored ? 1 : 0, _server.Collector.Records().Count);
        }

        /// <summary>A stream that cannot tell its length, so that the client sends it chunked.</summary>
        sealed class NoLengthStream : MemoryStream
        {
            public NoLengthStream(byte[] bytes) : base(bytes) { }
            public override bool CanSeek => false;
        }

        [Fact]
        public async Task The_game_page_escapes_the_user_id()
        {
            var page = await _http.GetStringAsync(_server.BaseUrl + "/game?mofeo_id=" + Uri.EscapeDataString("<b>x</b>"));
            Assert.DoesNotContain("<b>x</b>", page);
            Assert.Contains("&lt;b&gt;x&lt;/b&gt;", page);
        }

        [Theory]
        [InlineData("another stand-in")]
        [InlineData("a plain TCP listener")]
        public async Task A_taken_port_falls_back_to_a_free_one_and_says_so(string holder)
        {
            var taken = _server.Port;
            using var tcp = holder == "a plain TCP listener" ? new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0) : null;
            if (tcp != null)
            {
                tcp.Start();
                taken = ((System.Net.IPEndPoint)tcp.LocalEndpoint).Port;
            }
            var lines = new List<string>();
            var folder = Path.Combine(_temp.Path, "second");

            using var second = new LoopbackServer(folder, line => { lock (lines) lines.Add(line); }).Start(taken);

            Assert.NotEqual(taken, second.Port);
            Assert.Contains("Loopback port " + taken + " is taken; using port " + second.Port + " instead.", lines);
            Assert.Equal("[]", await _http.GetStringAsync(second.BaseUrl + "/journal"));
        }
    }
}
