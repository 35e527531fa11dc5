using System;
using System.IO;
using System.Linq;
using System.Net.Http;
using Kesh.Loopback;
using Maps;
using Platform.Services;
using Entitlements = ZendarIntegration.Integration;

namespace App.Tests.Integration
{
    /// <summary>The entitlement query over real HTTP against the stand-in game-state server.</summary>
    public class GetMasksLoopbackTests : EntitlementFixture
    {
        readonly LoopbackServer _server;

        public GetMasksLoopbackTests()
        {
            _server = Own(new LoopbackServer(Path.Combine(DataFolder, "loopback")).Start(0));
            Server.Url = _server.BaseUrl;
            Services.Http = HttpSystem.Of(Engine);
        }

        [Theory]
        [InlineData("fb:7", "fb:7")]
        [InlineData(null, DEVICE_ID)]
        [InlineData("fb:1&2#x y", "fb:1&2#x y")]
        [InlineData("вк:ü€", "вк:ü€")]
        public void The_server_answers_for_the_user_of_the_query(string zendarId, string serverUser)
        {
            if (zendarId != null) GameState.State.Value = GameState.State.Value.With(zendarId: zendarId);
            Owned(new[] { 0, 1, 2 });
            _server.GameState.Grant(serverUser, 14);

            var run = GetMasks();
            Assert.True(RunUntil(() => run.IsCompleted));

            Assert.Empty(Failures());
            Assert.Equal(new[] { 0, 1, 2, 3 }, GameState.State.Value.ownMasks);
            Assert.Equal(new[] { "journal 4", "sdk 4" }, Unlocks());
        }

        [Theory]
        [InlineData("huge", typeof(HttpRequestException))]
        [InlineData("status 500", typeof(HttpRequestException))]
        [InlineData("not found", typeof(HttpRequestException))]
        [InlineData("no answer", typeof(TimeoutException))]
        public void A_failed_exchange_fails_the_routine_and_leaves_the_record(string failure, Type error)
        {
            Current.ExpectExceptions(e => error.IsInstanceOfType(e.Exception));
            GameState.State.Value = GameState.State.Value.With(zendarId: "fb:7");
            Owned(new[] { 0, 1, 2 });
            _server.GameState.Grant("fb:7", 1);
            switch (failure)
            {
                case "huge":
                    File.WriteAllText(_server.GameState.Path,
                        "{\"users\":{\"fb:7\":{\"faces_mask_1\":1,\"pad\":\"" + new string('x', 2 * Entitlements.MAX_ANSWER_BYTES) + "\"}}}");
                    break;
                case "status 500":
                    _server.ForcedStatus = 500;
                    break;
                case "not found":
                    Server.Url = _server.BaseUrl + "/elsewhere";
                    break;
                case "no answer":
                    Server.Timeout = TimeSpan.FromSeconds(0.3);
                    _server.Hang = true;
                    break;
            }

            var run = GetMasks();
            var frames = Current.Engine.Clock.FrameCount;
            Assert.True(RunUntil(() => run.IsCompleted));

            Assert.True(Current.Engine.Clock.FrameCount - frames > 1);
            Assert.IsType(error, Failures().Single().Exception);
            AssertUnchanged(new[] { 0, 1, 2 });
        }
    }
}
