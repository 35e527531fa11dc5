using System.Collections.Generic;
using System.Linq;
using Maps;

namespace App.Tests.Flow
{
    /// <summary>What each launch of the same installation journals, as the collector receives it.</summary>
    public class LaunchJournalTests : AppRunFixture
    {
        // Runs one launch to the start screen and returns the records the collector got from it.
        List<Dictionary<string, string>> LaunchAndCollect(params string[] expected)
        {
            var before = Journal.Count;
            Launch(grantAll: true);
            // Wait until this launch's journal is fully uploaded, so no record of it arrives during the next launch.
            Assert.True(RunUntil(() => StartScreenShown && expected.All(e => JournalEvents.Skip(before).Contains(e)) && JournalDrained),
                "launch journal: " + string.Join(",", JournalEvents.Skip(before)));
            return Journal.Skip(before).ToList();
        }

        bool JournalDrained
        {
            get
            {
                var service = Objects.KeshInit.kesh?.Service;
                return service != null && service.Pending == 0 && service.Object.Queue.Count == 0
                    && service.CurrentStatus == Kesh.KeshService.Status.Waiting;
            }
        }

        static Dictionary<string, string> Only(List<Dictionary<string, string>> records, string eventId) =>
            Assert.Single(records, r => r["event_id"] == eventId);

        [Fact]
        public void First_launch_journals_start_app_second_the_first_loading_third_start_app_again()
        {
            // A fresh installation: the stored session number is still 0.
            var first = LaunchAndCollect("startApp", "current_version");
            Assert.Equal("0", Only(first, "startApp")["session_number"]);
            Assert.DoesNotContain(first, r => r["event_id"] == "startFirstLoadingApp");
            Assert.Equal(1, GameState.State.Value.sessionNumber);

            var second = LaunchAndCollect("startFirstLoadingApp", "completeFirstLoading", "device_model", "install_version");
            Assert.Equal(new[] { "startFirstLoadingApp", "completeFirstLoading" },
                second.Where(r => r["event_id"].Contains("FirstLoading")).Select(r => r["event_id"]));
            Assert.All(second.Where(r => r["event_id"].Contains("FirstLoading")), r => Assert.Equal("1", r["session_number"]));
            Assert.DoesNotContain(second, r => r["event_id"] == "startApp");
            Assert.Contains(second, r => r["event_id"] == "user_qv" && r.GetValueOrDefault("platform") == "an");
            Assert.Equal(2, GameState.State.Value.sessionNumber);

            var third = LaunchAndCollect("startApp", "current_version");
            Assert.Equal("2", Only(third, "startApp")["session_number"]);
            Assert.DoesNotContain(third, r => r["event_id"] == "startFirstLoadingApp");
            Assert.Equal(3, GameState.State.Value.sessionNumber);
            Assert.All(first.Concat(second).Concat(third), r => Assert.Equal(DeviceId, r["user_id"]));
        }
    }
}
