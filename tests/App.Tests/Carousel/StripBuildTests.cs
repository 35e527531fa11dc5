using System.Linq;
using Platform.Hosting;
using ZendarAr;

namespace App.Tests.Carousel
{
    /// <summary>The buttons the strip makes from the app record, and building it again.</summary>
    public class StripBuildTests : CarouselFixture
    {
        [Fact]
        public void Owned_masks_fill_the_first_slots_in_record_order_and_the_rest_are_locked()
        {
            Build(new[] { 4, 0, 9, 2 });
            Run(1f);

            Assert.Equal(15, Snap.maskMenuPref.Length);
            for (var i = 0; i < 15; i++)
            {
                var o = ButtonObject(i);
                Assert.Same(Snap.ContentRect.Owner, o.Parent);
                Assert.Equal(i * SPACING, o.Transform.LocalPosition.X, 3);
                Assert.Equal(-i * SPACING, Snap.maskPos[i].X, 3);
                Assert.Equal(i, Button(i).maskId);
                Assert.Equal(i >= 4, Button(i).lockMask.Owner.ActiveSelf);
                Assert.Equal(i < 4, Button(i).mask.Owner.ActiveSelf);
            }
            Assert.Equal(new[] { 4, 0, 9, 2 }.Select(id => Sprites[id]), Enumerable.Range(0, 4).Select(i => Button(i).mask.Sprite));
            Assert.All(Enumerable.Range(4, 11), i => Assert.Equal(HoldOnButton.LOCKED_SCALE, ButtonObject(i).Transform.LocalScale.X));
            Assert.True(ButtonObject(1).Transform.LocalScale.X < 1f);
            Assert.Equal(1f, ButtonObject(0).Transform.LocalScale.X, 3);
        }

        [Fact]
        public void Building_again_after_new_masks_reuses_the_buttons_and_unlocks_the_new_slots()
        {
            Build(new[] { 0, 1, 4 });
            var objects = Snap.maskMenuPref.ToArray();
            SetMasks(new[] { 0, 1, 4, 7 }, new[] { 7 });

            Snap.Init();

            Assert.Equal(objects, Snap.maskMenuPref);
            Assert.Equal(4, Snap.maxOwned);
            Assert.True(Button(3).mask.Owner.ActiveSelf);
            Assert.False(Button(3).lockMask.Owner.ActiveSelf);
            Assert.Same(Sprites[7], Button(3).mask.Sprite);
            Assert.True(Button(3).IsNew);
            Assert.True(Button(3).newMask.Owner.ActiveSelf);
            Assert.True(Button(3).bgLight.Owner.ActiveSelf);
            Assert.False(Button(2).IsNew);
            Assert.All(Enumerable.Range(0, 15), i => Assert.Equal(1, Button(i).onTouchDown.ListenerCount));

            SettleAt(2);
            Press(3);
            Release();
            Run(1f);
            Assert.Equal(new[] { "face 3" }, Names);
        }

        [Fact]
        public void Building_again_keeps_the_current_ring_on_the_centred_mask()
        {
            Build(new[] { 0, 1, 4 });
            SettleAt(1);
            SetMasks(new[] { 0, 1, 4, 7 }, new[] { 7 });

            Snap.Init();

            Assert.True(Button(1).background.Owner.ActiveSelf);
            Assert.All(new[] { 0, 2, 3 }, i => Assert.False(Button(i).background.Owner.ActiveSelf));
            Step();
            Assert.True(Button(1).background.Owner.ActiveSelf);
            Assert.Equal(1, Snap.selectedMaskId);
        }

        [Fact]
        public void Building_again_with_as_many_owned_masks_changes_nothing()
        {
            Build(new[] { 0, 1, 4 });
            SettleAt(1);
            var logged = Log.Entries.Count;

            Snap.Init();

            Assert.Equal(logged, Log.Entries.Count);
            Assert.True(Button(1).background.Owner.ActiveSelf);
            Assert.Equal(1, Snap.selectedMaskId);
        }

        [Fact]
        public void A_new_mask_loses_its_badge_when_it_becomes_current()
        {
            Build(new[] { 0, 1, 4 }, new[] { 4 });
            Assert.True(Button(2).IsNew);
            Assert.False(Button(1).IsNew);

            SettleAt(2);

            Assert.False(Button(2).IsNew);
            Assert.False(Button(2).newMask.Owner.ActiveSelf);
            Assert.False(Button(2).bgLight.Owner.ActiveSelf);
            Assert.True(Button(2).background.Owner.ActiveSelf);
        }

        [Fact]
        public void Moving_to_another_mask_takes_the_highlight_off_the_old_one_and_logs_it()
        {
            Build(new[] { 0, 1, 4 });
            SettleAt(0);
            Assert.True(Button(0).background.Owner.ActiveSelf);

            Snap.OnMoveTo(2);

            Assert.False(Button(0).background.Owner.ActiveSelf);
            Assert.Contains(Log.Entries, e => e.Kind == LogKind.Plain && e.Text == "UnSetCurrent: 0");
            Assert.Equal(new[] { 2 }, Faces);
        }
    }
}
