using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using App.Tests.Net;
using Kesh;
using Lib.Async;
using Maps;
using Platform.Hosting;
using Platform.Scene;
using ZendarIntegration;
using Entitlements = ZendarIntegration.Integration;

namespace App.Tests.Integration
{
    /// <summary>The journal and social glue on one object, as the main flow has them, and a run of the entitlement query.</summary>
    public class EntitlementFixture : NetFixture
    {
        public EntitlementFixture()
        {
            Services.Sdks = new Sdks { Attribution = Events, Social = Social };
            Social.Complete();
            Flow = AddKeshInit();
            AppEvents = Flow.Owner.AddComponent<AppEventsManager>();
        }

        public FakeSocial Social { get; } = new FakeSocial();
        public KeshInit Flow { get; }
        public AppEventsManager AppEvents { get; }

        /// <summary>Stores owned and new lists, then removes the file so that a later store shows.</summary>
        public void Owned(int[] owned, int[] fresh = null)
        {
            GameState.State.Value = GameState.State.Value.With(ownMasks: owned.ToList(), newMasks: (fresh ?? new int[0]).ToList());
            File.Delete(StatePath);
        }

        public Routine GetMasks() => Entitlements.GetMasks(GameState.State, Flow, AppEvents, Services);

        /// <summary>The game-state server asked (<see cref="App.Boot.AppServices.GameStateServer"/>).</summary>
        public GameStateServer Server => Services.GameStateServer;

        public static string Answer(string consumables) => "[{\"_id\":\"u1\",\"consumables\":" + consumables + "}]";

        /// <summary>Unlock reports in order: "journal n" for the journal record, "sdk n" for the direct rich event.</summary>
        public string[] Unlocks() => Events.Events.Where(e => e.Name == "mask_unlock").Select(e =>
            e["event_id"] == "unlockMask" ? "journal " + e["mask_id"] : "sdk " + e["unlockMask"]).ToArray();

        public LogEntry[] Failures() => Entries.Where(e => e.Kind == LogKind.Exception).ToArray();

        public void AssertUnchanged(int[] owned, int[] fresh = null)
        {
            Assert.Equal(owned, GameState.State.Value.ownMasks);
            Assert.Equal(fresh ?? new int[0], GameState.State.Value.newMasks);
            Assert.False(File.Exists(StatePath));
            Assert.Empty(Unlocks());
            Assert.Empty(Social.Logged);
        }
    }
}
