using System.Collections.Generic;
using System.Linq;
using App.Tests.Net;
using Kesh;
using Maps;
using ZendarIntegration;

namespace App.Tests.Integration
{
    public class DeepLinkSessionTests : NetFixture
    {
        readonly FakeDeepLinks _links = new FakeDeepLinks();
        readonly DeepLinkSession _session;
        readonly CountingPub _pub = new CountingPub();

        public DeepLinkSessionTests()
        {
            Services.Sdks.DeepLinks = _links;
            var flow = AddKeshInit();
            _session = flow.Owner.AddComponent<DeepLinkSession>();
            Current.Frame();
        }

        static DeepLinkData Link(Dictionary<string, string> metadata, Dictionary<string, string> control) =>
            new DeepLinkData { Metadata = metadata, ControlParams = control };

        string[] Lines(int from) => Entries.Skip(from).Select(e => e.Text).ToArray();

        void Session(DeepLinkData link, string error) => _links.Sessions.Single()(link, error);

        [Fact]
        public void The_first_frame_logs_and_starts_one_session()
        {
            Current.Frame();

            Assert.Single(_links.Sessions);
            Assert.Single(Entries, e => e.Text == "Start load branch ");
        }

        public static IEnumerable<object[]> IgnoredResults() => new[]
        {
            new object[] { null, "boom", new[] { "comple load branch ", "Error : boom", "linkProps.controlParams = {}" } },
            new object[]
            {
                Link(new Dictionary<string, string> { ["zendarId"] = "fb:9" }, new Dictionary<string, string> { ["$source"] = "game" }), "offline",
                new[] { "comple load branch ", "Error : offline", "linkProps.controlParams = {$source=game}" },
            },
            new object[]
            {
                Link(new Dictionary<string, string> { ["other"] = "1" }, new Dictionary<string, string> { ["$a"] = "1", ["$b"] = "2" }), null,
                new[] { "comple load branch ", "linkProps.controlParams = {$a=1,$b=2}" },
            },
            new object[]
            {
                Link(new Dictionary<string, string> { ["zendarId"] = "fb:9" }, new Dictionary<string, string>()), null,
                new[] { "comple load branch ", DeepLinkSession.IGNORED_ID_WITHOUT_CONTROL, "linkProps.controlParams = {}" },
            },
            // Texts from the link or the SDK stay on their line.
            new object[] { null, "bad\nError : forged\u001b[2J", new[] { "comple load branch ", "Error : bad\\nError : forged\\u001b[2J", "linkProps.controlParams = {}" } },
            new object[]
            {
                Link(new Dictionary<string, string>(), new Dictionary<string, string> { ["$a"] = "1\r\nDeeplink params : fb:admin" }), null,
                new[] { "comple load branch ", "linkProps.controlParams = {$a=1\\r\\nDeeplink params : fb:admin}" },
            },
        };

        [Theory]
        [MemberData(nameof(IgnoredResults))]
        public void A_session_without_a_usable_user_id_only_logs(DeepLinkData link, string error, string[] lines)
        {
            _session.SetCurrentFacePub(_pub);
            var from = Entries.Count;

            Session(link, error);
            Run(3f);

            Assert.Equal(lines, Lines(from));
            Assert.Null(GameState.State.Value.zendarId);
            Assert.Empty(Events.Events);
            Assert.Empty(_pub.Times);
        }

        [Theory]
        [InlineData(0, null, new[] { "current_version" })]
        [InlineData(1, "fb:old", new[] { "current_version", "user_qv=fb:old" })]
        [InlineData(2, "fb:old", new string[0])]
        public void A_user_id_is_stored_after_the_first_sessions_report_the_old_one(int sessionNumber, string oldId, string[] reported)
        {
            GameState.State.Value = GameState.State.Value.With(sessionNumber: sessionNumber, zendarId: oldId);
            _session.SetCurrentFacePub(_pub);
            var from = Entries.Count;

            Session(Link(new Dictionary<string, string> { ["zendarId"] = "fb:new" }, new Dictionary<string, string> { ["$source"] = "game" }), null);

            Assert.Equal(reported, Events.Events.Select(e => e["event_id"] + (e["event_id"] == "user_qv" ? "=" + e["value"] : "")));
            Assert.All(Events.Events, e => Assert.Equal("users", e.Name));
            Assert.Equal(new[] { "comple load branch ", "Deeplink params : fb:new", "linkProps.controlParams = {$source=game}" }, Lines(from));
            Assert.Single(_pub.Times);
            Assert.Equal("fb:new", GameState.State.Value.zendarId);
            GameState.Reset();
            Assert.Equal("fb:new", GameState.State.Value.zendarId);
        }

        public static IEnumerable<object[]> RefusedIds() => new[]
        {
            // Stored, it broke every later entitlement query (414).
            new object[] { new string('9', 100_000), "it is 100000 characters long (at most 256)" },
            new object[] { "fb:" + new string('1', 254), "it is 257 characters long (at most 256)" },
            // "%0A" in the link: a forged log line.
            new object[] { "fb:1\nDeeplink params : fb:admin", "it holds a control character" },
            new object[] { "fb:1\u001b[2J", "it holds a control character" },
            new object[] { "fb:1\u2028x", "it holds a control character" },
            // The journal's batch text does not escape values: each of these splits a record at the collector.
            new object[] { "fb:1#os#event_id=forged", "it holds \"#os\", the start of a journal batch separator" },
            new object[] { "fb:1#is#event_id=forged", "it holds \"#is\", the start of a journal batch separator" },
            new object[] { "fb:1#os", "it holds \"#os\", the start of a journal batch separator" },
            new object[] { "", "it is empty" },
        };

        [Theory]
        [MemberData(nameof(RefusedIds))]
        public void A_link_with_an_unfit_user_id_is_refused_and_the_stored_id_kept(string id, string reason)
        {
            GameState.State.Value = GameState.State.Value.With(sessionNumber: 1, zendarId: "fb:old");
            _session.SetCurrentFacePub(_pub);
            var from = Entries.Count;

            Session(Link(new Dictionary<string, string> { ["zendarId"] = id }, new Dictionary<string, string> { ["$source"] = "game" }), null);
            Run(3f);

            Assert.Equal(new[]
            {
                "comple load branch ",
                "Deeplink zendarId refused (" + reason + "); the stored id is kept.",
                "linkProps.controlParams = {$source=game}",
            }, Lines(from));
            Assert.Empty(Events.Events);
            Assert.Empty(_pub.Times);
            GameState.Reset();
            Assert.Equal("fb:old", GameState.State.Value.zendarId);
        }

        public static IEnumerable<object[]> TakenIds() => new[]
        {
            new object[] { "fb:" + new string('7', 253) },
            new object[] { "ab:c#d x=y&sn=zz:1" },
            new object[] { "фб:ü€ #o#i#s" },
        };

        [Theory]
        [MemberData(nameof(TakenIds))]
        public void Ids_within_the_limits_are_taken(string id)
        {
            _session.SetCurrentFacePub(_pub);

            Session(Link(new Dictionary<string, string> { ["zendarId"] = id }, new Dictionary<string, string> { ["$source"] = "game" }), null);

            Assert.Equal(id, GameState.State.Value.zendarId);
            Assert.Contains(Entries, e => e.Text == "Deeplink params : " + id);
            Assert.Single(_pub.Times);
        }

        [Fact]
        public void Update_user_polls_every_two_seconds_until_a_publisher_is_set()
        {
            var start = Current.Engine.Clock.FrameTime;
            _session.RunUpdateUser();
            Run(0.5f);
            _session.SetCurrentFacePub(_pub);
            Run(1.4f);
            Assert.Empty(_pub.Times);

            Run(0.3f);
            Run(5f);

            Assert.Single(_pub.Times);
            Assert.InRange(_pub.Times[0] - start, 2f, 2.1f);
        }

        [Fact]
        public void Resuming_while_a_run_polls_starts_no_second_run()
        {
            for (var i = 0; i < 2; i++)
            {
                Current.Engine.SetPaused(true);
                Current.Engine.SetPaused(false);
                Run(0.5f);
            }
            _session.SetCurrentFacePub(_pub);
            Run(5f);
            Assert.Single(_pub.Times);

            Current.Engine.SetPaused(true);
            Current.Engine.SetPaused(false);

            Assert.Equal(2, _pub.Times.Count);
        }

        [Fact]
        public void A_publisher_of_an_ended_screen_still_ends_the_run()
        {
            var screen = Lib.Async.React.Scope(out var scope);
            var ended = new Lib.DataFlow.Subject(scope);
            screen.Dispose();
            _session.SetCurrentFacePub(ended);
            _session.RunUpdateUser();

            _session.SetCurrentFacePub(_pub);
            _session.RunUpdateUser();

            Assert.Single(_pub.Times);
        }

        [Theory]
        [InlineData(new string[0], "{}")]
        [InlineData(new[] { "a", "1" }, "{a=1}")]
        [InlineData(new[] { "$a", "1", "b", "" }, "{$a=1,b=}")]
        public void Debug_text_lists_the_pairs_in_braces(string[] flat, string text)
        {
            var map = new Dictionary<string, string>();
            for (var i = 0; i < flat.Length; i += 2) map[flat[i]] = flat[i + 1];
            Assert.Equal(text, DeepLinkSession.ToDebugString(map));
        }

        [Fact]
        public void The_game_link_carries_the_device_id()
        {
            Services.Sdks.DeepLinkBaseUrl = "https://game.test/open";
            Assert.Equal("https://game.test/open?mofeo_id=" + DEVICE_ID, DeepLinkSession.GameLink(Services));
        }
    }
}
