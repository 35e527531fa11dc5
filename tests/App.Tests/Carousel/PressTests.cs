using System.Linq;
using ZendarAr;

namespace App.Tests.Carousel
{
    /// <summary>Taps and holds on the centred button, through the pointer routing.</summary>
    public class PressTests : CarouselFixture
    {
        const float TOLERANCE = FRAME + 0.001f;

        [Fact]
        public void A_tap_on_the_centred_button_asks_for_one_photo_0_3_s_after_the_release()
        {
            Build(new[] { 0, 1, 4 });
            Press(0);
            var released = Release();

            Run(0.28f);
            Assert.Empty(Signals);
            Run(0.1f);

            Assert.Equal(new[] { "photo" }, Names);
            Assert.InRange(TimeOf("photo") - released, 0.3f - 0.001f, 0.3f + TOLERANCE);
            Assert.False(Snap.waitAllTouchUp);
            Assert.True(Snap.ScrollView.Horizontal);
        }

        [Theory]
        [InlineData(0.5f)]
        [InlineData(1.2f)]
        public void Holding_starts_a_video_the_hold_time_after_the_press_delay(float holdTime)
        {
            Build(new[] { 0, 1, 4 }, holdTime: holdTime);
            var pressed = Press(0);

            StepUntil(() => Signals.Count > 0, 3f);

            Assert.Equal(new[] { "start" }, Names);
            var delay = TimeOf("start") - pressed;
            Assert.InRange(delay, SnapScrolling.PRESS_DELAY + holdTime - TOLERANCE, SnapScrolling.PRESS_DELAY + holdTime + TOLERANCE);
            Assert.Equal(HoldOnButton.START_STATE, AnimatorOf(0).CurrentState);
            Assert.False(Snap.ScrollView.Horizontal);
            Assert.True(ButtonObject(0).ActiveSelf);
            Assert.All(Enumerable.Range(1, 14), i => Assert.False(ButtonObject(i).ActiveSelf));
        }

        [Fact]
        public void Releasing_a_recording_button_stops_its_animation_after_0_3_s_and_the_video_one_update_later()
        {
            Build(new[] { 0, 1, 4 });
            Press(0);
            Run(1f);
            var released = Release();

            StepUntil(() => AnimatorOf(0).CurrentState == HoldOnButton.STOP_STATE);
            Assert.InRange(Now - released, 0.3f - 0.001f, 0.3f + TOLERANCE);
            Assert.Equal(new[] { "start" }, Names);

            Step();
            Assert.Equal(new[] { "start", "stop" }, Names);
            Assert.All(Enumerable.Range(0, 15), i => Assert.True(ButtonObject(i).ActiveSelf));
            Assert.True(Snap.ScrollView.Horizontal);
            Assert.False(Snap.isVideoStart);

            Run(1f);
            Assert.Equal(new[] { "start", "stop" }, Names);
        }

        [Fact]
        public void Thirty_seconds_of_holding_stop_the_video_and_the_later_release_does_nothing()
        {
            Build(new[] { 0, 1, 4 });
            var pressed = Press(0);

            StepUntil(() => Names.Contains("stop"), 32f);
            // 0.1 s press delay, 30 s of counted holding, 0.3 s release delay, one update.
            Assert.InRange(TimeOf("stop") - pressed, 30.4f - 2 * TOLERANCE, 30.4f + 2 * TOLERANCE);
            Assert.False(Snap.pointerDown);

            Run(2f);
            Release();
            Run(1f);
            Assert.Equal(new[] { "start", "stop" }, Names);
        }

        [Fact]
        public void Losing_focus_while_recording_stops_the_video_at_once_and_the_release_adds_nothing()
        {
            Build(new[] { 0, 1, 4 });
            Press(0);
            Run(1f);
            Assert.Equal(new[] { "start" }, Names);

            Engine.SetFocus(false);
            Assert.Equal(HoldOnButton.STOP_STATE, AnimatorOf(0).CurrentState);
            Step();
            Assert.Equal(new[] { "start", "stop" }, Names);

            Engine.SetFocus(true);
            Release();
            Run(1f);
            Assert.Equal(new[] { "start", "stop" }, Names);
        }

        [Fact]
        public void Losing_focus_while_not_recording_changes_nothing()
        {
            Build(new[] { 0, 1, 4 });
            Run(0.5f);

            Engine.SetFocus(false);
            Run(0.5f);
            Engine.SetFocus(true);

            Assert.Empty(Signals);
            Assert.Null(AnimatorOf(0).CurrentState);
            Assert.True(Snap.ScrollView.Horizontal);
        }

        [Fact]
        public void A_tap_on_an_owned_neighbour_glides_there_and_names_it_once_0_1_s_after_the_touch()
        {
            Build(new[] { 0, 1, 4 });
            Run(0.5f);
            var pressed = Press(1);
            Release();

            StepUntil(() => Faces.Count > 0);
            Assert.True(Snap.isOnMoveTo);
            StepUntil(() => !Snap.isOnMoveTo);
            Run(2f);

            Assert.Equal(new[] { "face 1" }, Names);
            Assert.InRange(TimeOf("face 1") - pressed, 0.1f - 0.001f, 0.1f + TOLERANCE);
            Assert.Equal(-SPACING, X, 0);
            Assert.True(Button(1).background.Owner.ActiveSelf);
            Assert.False(Button(0).background.Owner.ActiveSelf);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void Taps_while_the_strip_still_glides_are_ignored(int tapped)
        {
            Build(new[] { 0, 1, 4 });
            Run(0.5f);
            // Leave the strip between slots 1 and 2; it then glides to slot 1.
            Drag(-60, 3);
            Step();
            Assert.Equal(1, Snap.selectedMaskId);
            Assert.True(Snap.isMove);
            Signals.Clear();

            Press(tapped);
            Release();
            Run(2f);

            Assert.Empty(Signals);
            Assert.Equal(1, Snap.selectedMaskId);
            Assert.Equal(-SPACING, X, 0);
        }

        [Fact]
        public void A_drag_that_starts_on_the_centred_button_takes_no_photo()
        {
            Build(new[] { 0, 1, 4 });
            Run(0.5f);

            Drag(-20, 3);
            Run(2f);

            Assert.DoesNotContain("photo", Names);
            Assert.Equal(0, Snap.selectedMaskId);
            Assert.Equal(0, X, 0);
        }
    }
}
