using System;
using System.Collections.Generic;
using System.IO;
using System.Net.Http;
using Kesh.Loopback;

namespace App.Tests.Loopback
{
    public class LoopbackServerTests : IDisposable
    {
        readonly string _folder = Path.Combine(Path.GetTempPath(), "mofeo-loopback-" + Guid.NewGuid().ToString("N"));
        readonly LoopbackServer _server;
        readonly HttpClient _http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        public LoopbackServerTests()
        {
            _server = new LoopbackServer(_folder).Start(0);
        }

        public void Dispose()
        {
            _server.Dispose();
            _http.Dispose();
            try { Directory.Delete(_folder, true); } catch (IOException) { }
        }

        [Theory]
        [InlineData("127.0.0.1")]
        [InlineData("localhost")]
        public void Journal_batches_are_accepted_under_both_loopback_names_and_split_into_records(string host)
        {
            var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["appName"] = "mq",
                ["user_id"] = "u&1",
                ["platform"] = "em",
                ["batchParams"] = "a=1#is#b=x y#os#a=2",
            });

            var response = _http.PostAsync("http://" + host + ":" + _server.Port + "/qvar/user", form).Result;

            Assert.True(response.IsSuccessStatusCode);
            var records = _server.Collector.Records();
            Assert.Equal(2, records.Count);
            Assert.Equal("x y", records[0]["b"]);
            Assert.Equal("2", records[1]["a"]);
        }

        [Fact]
        public void Get_vars_answers_from_the_editable_file_and_an_unknown_user_gets_an_empty_array()
        {
            _server.GameState.Grant("fb:1&2", 14);
            string Ask(string query) => _http.GetStringAsync(_server.BaseUrl + "/BUS/adapters/get-vars?" + query).Result;

            var known = Ask("users=" + Uri.EscapeDataString("fb:1&2") + "&sn=fb");
            var unknown = Ask("zendarArUserId=nobody&sn=fb");

            using var doc = System.Text.Json.JsonDocument.Parse(known);
            var record = Assert.Single(doc.RootElement.EnumerateArray());
            Assert.Equal("fb:1&2", record.GetProperty("_id").GetString());
            Assert.Equal(1, record.GetProperty("consumables").GetProperty("faces_mask_14").GetInt32());
            Assert.Equal("[]", unknown);
        }

        [Fact]
        public void The_game_page_escapes_the_user_id()
        {
            var page = _http.GetStringAsync(_server.BaseUrl + "/game?mofeo_id=" + Uri.EscapeDataString("<b>x</b>")).Result;
            Assert.DoesNotContain("<b>x</b>", page);
            Assert.Contains("&lt;b&gt;x&lt;/b&gt;", page);
        }

        [Theory]
        [InlineData("another stand-in")]
        [InlineData("a plain TCP listener")]
        public void A_taken_port_falls_back_to_a_free_one_and_says_so(string holder)
        {
            var taken = _server.Port;
            using var tcp = holder == "a plain TCP listener" ? new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0) : null;
            if (tcp != null)
            {
                tcp.Start();
                taken = ((System.Net.IPEndPoint)tcp.LocalEndpoint).Port;
            }
            var lines = new List<string>();
            var folder = Path.Combine(_folder, "second");

            using var second = new LoopbackServer(folder, line => { lock (lines) lines.Add(line); }).Start(taken);

            Assert.NotEqual(taken, second.Port);
            Assert.Contains("Loopback port " + taken + " is taken; using port " + second.Port + " instead.", lines);
            Assert.Equal("[]", _http.GetStringAsync(second.BaseUrl + "/journal").Result);
        }
    }
}
