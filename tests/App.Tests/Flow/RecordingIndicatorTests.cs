using Platform.UI;
using UI.Start;

namespace App.Tests.Flow
{
    /// <summary>While a hold on the current mask records, the start screen shows the time recorded and the progress to the limit.</summary>
    public class RecordingIndicatorTests : AppRunFixture
    {
        RecordingIndicator Indicator => App.StartScreen.Recording;

        string Shown(string child) => Indicator.Owner.Find(child).GetComponent<UiText>().Text;

        void PressCurrentMask()
        {
            Launch(grantAll: true);
            RunToStartScreen();
            var snap = App.StartScreen.SnapScrolling;
            Driver.Ui().Press(UiEventSystem.ScreenCenterOf(snap.ButtonAt(snap.selectedMaskId).Owner));
            Assert.True(RunUntil(() => snap.isVideoStart), "the hold starts a recording");
        }

        [Fact]
        public void The_indicator_counts_from_the_start_of_the_recording_and_goes_with_its_stop()
        {
            PressCurrentMask();
            Assert.True(Indicator.Owner.ActiveInHierarchy);
            Assert.Equal("Recording", Shown("Label"));
            Assert.Equal("0:00 / 0:30", Shown("Time"));

            Run(2.05f);
            Assert.Equal("0:02 / 0:30", Shown("Time"));
            Assert.InRange(Indicator.fill.AnchorMax.X, 2f / 30f, 2.2f / 30f);

            Driver.Ui().Release();
            Assert.True(RunUntil(() => !Indicator.Owner.ActiveInHierarchy), "hidden at the stop");
            Assert.True(RunUntil(() => App.Screens.VideoScreen.Owner.ActiveInHierarchy), "the video screen follows");
        }

        [Fact]
        public void At_the_limit_the_bar_is_full_and_the_recording_stops_without_a_release()
        {
            PressCurrentMask();

            Assert.True(RunUntil(() => !Indicator.Owner.ActiveInHierarchy, 120), "the limit stops the recording");

            Assert.InRange(Indicator.Progress, 0.98f, 1f);
            Assert.Equal("0:29 / 0:30", Shown("Time"));
            Driver.Ui().Release();
        }
    }
}
