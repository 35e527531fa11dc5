using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Maps;
using ZendarAr;

namespace App.Tests.Carousel
{
    /// <summary>Dragging and flinging the strip, and where it comes to rest.</summary>
    public class SnapTests : CarouselFixture
    {
        [Fact]
        public void After_a_slow_drag_the_strip_eases_to_the_nearest_slot_by_smooth_steps_without_overshoot()
        {
            Build(new[] { 0, 1, 4 });
            Run(0.5f);
            var stateBefore = File.ReadAllText(StatePath);

            // 72 pixels = 144 units: nearer to slot 1 (195) than to slot 0.
            Drag(-60, 3);
            Assert.Equal(new[] { 1 }, Faces);
            Step(2);

            var target = -SPACING;
            var k = Snap.snapSpeed * FRAME;
            for (var i = 0; i < 10; i++)
            {
                var before = X;
                Step();
                Assert.Equal(SnapMath.SmoothStep(before, target, k), X, 3);
                Assert.True(X >= target, "overshot to " + X);
            }
            Run(2f);

            Assert.Equal(target, X, 1);
            Assert.Equal(0, Snap.ContentRect.AnchoredPosition.Y);
            Assert.False(Snap.isMove);
            Assert.Equal(1f, Snap.maskMenuScale[1].X, 2);
            Assert.Equal(SnapMath.TargetScale(SPACING, Snap.scaleOffset), Snap.maskMenuScale[0].X, 2);
            Assert.Equal(new[] { 1 }, Faces);
            // The strip reports the face; storing it is the start screen's business.
            Assert.Equal(stateBefore, File.ReadAllText(StatePath));
            Assert.Equal(0, GameState.State.Value.CurrentSet);
        }

        [Theory]
        [InlineData(100f, 3f, 0)]     // pulled past the first slot
        [InlineData(-400f, 3f, 2)]    // dragged slowly deep into the locked slots
        [InlineData(-100f, 20f, 2)]   // flung towards the locked slots
        public void The_strip_comes_to_rest_on_an_owned_slot(float pixels, float perFrame, int slot)
        {
            Build(new[] { 0, 1, 4 });
            Run(0.5f);

            Drag(pixels, perFrame);
            var released = X;
            float lowest = X, highest = X;
            for (var t = 0f; t < 4f; t += FRAME)
            {
                Step();
                lowest = Math.Min(lowest, X);
                highest = Math.Max(highest, X);
            }

            // Once past the first or the last owned slot the strip stops coasting.
            Assert.True(lowest >= Math.Min(released, Snap.maskPos[2].X) - SPACING / 4, "coasted to " + lowest);
            Assert.True(highest <= Math.Max(released, Snap.maskPos[0].X) + SPACING / 4, "coasted to " + highest);
            Assert.Equal(slot, Snap.selectedMaskId);
            Assert.Equal(Snap.maskPos[slot].X, X, 1);
            Assert.False(Snap.ScrollView.Inertia);
            Assert.All(Enumerable.Range(3, 12), i => Assert.Equal(HoldOnButton.LOCKED_SCALE, ButtonObject(i).Transform.LocalScale.X));
            if (slot > 0) Assert.Equal(slot, Faces.Last());
        }

        [Fact]
        public void A_fling_coasts_on_with_inertia_before_it_snaps()
        {
            Build(new[] { 0, 1, 4, 5, 6, 7, 8, 9 });
            Run(0.5f);

            Drag(-80, 20);
            Step();
            Assert.True(Snap.ScrollView.Inertia);
            Assert.True(Math.Abs(Snap.ScrollView.Velocity) > SnapScrolling.SNAP_VELOCITY_LIMIT);
            var released = X;

            Run(4f);
            Assert.True(X < released - SPACING, "coasted from " + released + " to " + X);
            Assert.Equal(Snap.maskPos[Snap.selectedMaskId].X, X, 1);
        }

        [Theory]
        [InlineData(1, 1)]
        [InlineData(4, 4)]
        [InlineData(4, 5)]
        public void A_tap_on_a_locked_slot_only_asks_for_the_unlock_screen_at_its_release(int owned, int tapped)
        {
            Build(Enumerable.Range(0, owned).ToArray());
            SettleAt(owned - 1);

            Press(tapped);
            Run(0.3f);
            Assert.Empty(Names);
            var released = Release();
            Assert.Equal(new[] { "locked" }, Names);
            Assert.Equal(released, TimeOf("locked"));
            Run(1f);

            Assert.Equal(new[] { "locked" }, Names);
            Assert.Equal(owned - 1, Snap.selectedMaskId);
            Assert.Equal(HoldOnButton.LOCKED_SCALE, ButtonObject(tapped).Transform.LocalScale.X);
        }

        [Fact]
        public void A_drag_that_starts_on_a_locked_slot_scrolls_the_strip_and_asks_for_nothing()
        {
            Build(new[] { 0, 1, 4 });
            SettleAt(2);
            var before = X;

            // From the first locked slot towards the owned ones, past the drag threshold.
            var from = ScreenOf(3);
            Ui.Press(from);
            for (var i = 1; i <= 10; i++) Ui.Move(from + new Vector2(i * 8, 0));
            Play();
            Assert.True(X > before + 40, "the strip followed the drag: " + before + " to " + X);
            Ui.Release();
            Play();
            Run(2f);

            Assert.DoesNotContain("locked", Names);
            Assert.DoesNotContain("photo", Names);
            Assert.InRange(Snap.selectedMaskId, 0, 2);
        }

        [Fact]
        public void Of_two_slots_at_equal_distance_the_lower_one_becomes_current()
        {
            Build(new[] { 0, 1, 4 });
            Run(0.5f);
            Snap.ContentRect.AnchoredPosition = new System.Numerics.Vector2(-1.5f * SPACING, 0);

            Step();

            Assert.Equal(1, Snap.selectedMaskId);
            Assert.Equal(new[] { 1 }, Faces);
        }
    }
}
