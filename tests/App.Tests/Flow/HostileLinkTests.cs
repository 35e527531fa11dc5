using System.Collections.Generic;
using System.Linq;
using Maps;
using Platform.Hosting;
using Entitlements = ZendarIntegration.Integration;

namespace App.Tests.Flow
{
    /// <summary>Links any web page can open: their user id is refused, and what the app does next is as without them.</summary>
    public class HostileLinkTests : AppRunFixture
    {
        const string LATER_USER = "fb:later";
        const int LATER_CONSUMABLE = 1;

        public static IEnumerable<object[]> Links() => new[]
        {
            // The batch text leaves values unescaped: this id made a record of its own at the collector.
            new object[] { "mofeo://open?zendarId=fb%3A1%23os%23event_id%3Dforged&%24source=game" },
            // "%0A": a log line of the link's making.
            new object[] { "mofeo://open?zendarId=fb%3A1%0Aforged&%24source=game" },
            // Stored, it made every later entitlement query too long for the server.
            new object[] { "mofeo://open?zendarId=" + new string('9', 100_000) + "&%24source=game" },
        };

        [Theory]
        [MemberData(nameof(Links))]
        public void A_hostile_link_forges_nothing_and_the_next_user_is_taken_as_usual(string link)
        {
            Launch(grantAll: true);
            RunToStartScreen();
            Services.Loopback.GameState.Grant(LATER_USER, LATER_CONSUMABLE);

            Services.DeepLinks.Deliver(link);
            Assert.True(RunUntil(() => Log.Entries.Any(e => e.Text.StartsWith("Deeplink zendarId refused"))), "the link is refused");
            Assert.True(StartScreenShown);
            Services.DeepLinks.Deliver("mofeo://open?zendarId=fb%3Alater&%24source=game");
            var unlocked = Entitlements.MASK_OF_CONSUMABLE[LATER_CONSUMABLE - 1];
            Assert.True(RunUntil(() => GameState.State.Value.ownMasks.Contains(unlocked)), "the next user's masks are fetched");
            var service = Objects.KeshInit.kesh.Service;
            Assert.True(RunUntil(() => service.Pending == 0 && service.Object.Queue.Count == 0), "the journal is uploaded");

            Assert.Equal(LATER_USER, GameState.State.Value.zendarId);
            Assert.DoesNotContain(Log.Entries, e => e.Text.Contains("could not be fetched"));
            Assert.DoesNotContain(Log.Entries, e => e.Text.Split('\n').Skip(1).Any(line => line.StartsWith("forged")));
            Assert.DoesNotContain(Journal, r => r.Values.Any(v => v.Contains("forged")) || r.Keys.Any(k => k.Contains("forged")));
            Assert.All(Journal, r => Assert.True(r.ContainsKey("kesh_a_id"), "every record at the collector is one the app made"));
        }
    }
}
