using System.Collections.Generic;
using System.Linq;
using Kesh;
using Maps;
using Platform.Hosting;
using UI;

namespace App.Tests.Flow
{
    /// <summary>The in-process restart (F5, a script's restart): the running flow and journal end, the app starts afresh.</summary>
    public class RestartFlowTests : AppRunFixture
    {
        bool PhotoShown => App.Screens.PhotoScreen.Owner.ActiveInHierarchy;

        bool JournalDrained(KeshService service) =>
            service.Pending == 0 && service.Object.Queue.Count == 0 && service.CurrentStatus == KeshService.Status.Waiting;

        [Fact]
        public void A_restart_on_the_photo_screen_starts_a_new_launch_with_one_journal_that_sends_each_record_once()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            var snap = App.StartScreen.SnapScrolling;
            Tap(snap.ButtonAt(snap.selectedMaskId).Owner);
            Assert.True(RunUntil(() => PhotoShown), "the photo screen");
            var before = Objects.KeshInit.kesh.Service;

            App.Flow.Restart();

            Assert.True(before.Stopped, "the running journal ends with the restart");
            Assert.False(PhotoShown);
            Assert.True(App.Screens.Ctx.LoadingScreen.ActiveInHierarchy, "the new launch shows the loading screen");
            var after = Objects.KeshInit.kesh.Service;
            Assert.NotSame(before, after);
            // The stored session number is 1 now, so this launch journals the first loading.
            Assert.True(RunUntil(() => StartScreenShown && JournalEvents.Contains("completeFirstLoading") && JournalDrained(after)),
                "a second launch journaled: " + string.Join(",", JournalEvents));

            Assert.Equal(2, GameState.State.Value.sessionNumber);
            var actions = Journal.Select(r => r[KeshObject.KESH_ACTION_ID]).ToList();
            Assert.Equal(actions.Distinct(), actions);
            Assert.Equal(after.Object.ActionID - 1, actions.Count);
            // The restart counts as a new journal session.
            Assert.Equal("1", Journal.Single(r => r["event_id"] == "startApp")[KeshObject.KESH_SESSION_ID]);
            Assert.Equal("2", Journal.Single(r => r["event_id"] == "completeFirstLoading")[KeshObject.KESH_SESSION_ID]);
        }

        [Fact]
        public void The_start_up_asks_the_host_for_60_fps_without_vertical_sync_and_a_screen_that_never_sleeps_at_every_start()
        {
            var asked = new List<FramePacing>();
            ApplyFramePacing = asked.Add;
            Launch(grantAll: true);
            RunToStartScreen();
            App.Flow.Restart();
            Assert.Equal(2, asked.Count);
            Assert.All(asked, p => Assert.Equal((60, 0, FramePacing.NEVER_SLEEP), (p.TargetFrameRate, p.VSyncCount, p.SleepTimeout)));
        }
    }
}
