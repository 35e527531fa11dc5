using System.Collections.Generic;
using Platform.Scene;
using Platform.UI;
using UI;
using ZendarAr;

namespace App.Tests.Carousel
{
    /// <summary>One mask button made by the strip's builder, on its own.</summary>
    public class HoldOnButtonTests : CarouselFixture
    {
        readonly HoldOnButton _button;

        public HoldOnButtonTests()
        {
            var snap = MaskCarouselBuilder.Build(CanvasObject, Config);
            var o = snap.recordButtonPref.Clone(CanvasObject, "button");
            o.SetActive(true);
            _button = o.GetComponent<HoldOnButton>();
        }

        public static IEnumerable<object[]> States => new[]
        {
            // operations, mask, lock, highlight, badge and glow, IsNew, scale
            new object[] { "SetLock", false, true, false, false, false, 0.7f },
            new object[] { "SetLock SetUnlock", true, false, false, false, false, 1f },
            new object[] { "EnableNew", true, false, false, true, true, 1f },
            new object[] { "EnableNew DisableNew", true, false, false, false, false, 1f },
            new object[] { "SetCurrent", true, false, true, false, false, 1f },
            new object[] { "SetCurrent UnSetCurrent", true, false, false, false, false, 1f },
            new object[] { "SetLock SetCurrent EnableNew", false, true, true, true, true, 0.7f },
        };

        [Theory]
        [MemberData(nameof(States))]
        public void Each_state_shows_its_images(string operations, bool mask, bool lockShown, bool highlight, bool badge, bool isNew, float scale)
        {
            foreach (var op in operations.Split(' '))
                typeof(HoldOnButton).GetMethod(op).Invoke(_button, null);

            Assert.Equal(mask, _button.mask.Owner.ActiveSelf);
            Assert.Equal(lockShown, _button.lockMask.Owner.ActiveSelf);
            Assert.Equal(highlight, _button.background.Owner.ActiveSelf);
            Assert.Equal(badge, _button.newMask.Owner.ActiveSelf);
            Assert.Equal(badge, _button.bgLight.Owner.ActiveSelf);
            Assert.Equal(isNew, _button.IsNew);
            Assert.Equal(scale, _button.Transform.LocalScale.X, 3);
            Assert.Equal(scale, _button.Transform.LocalScale.Y, 3);
        }

        [Fact]
        public void A_clone_works_on_its_own_images_and_has_its_own_touch_event()
        {
            var presses = new List<int>();
            _button.onTouchDown.AddListener(presses.Add);
            var copy = _button.Owner.Clone(CanvasObject, "copy").GetComponent<HoldOnButton>();
            copy.maskId = 7;
            copy.onTouchDown.AddListener(i => presses.Add(-i));

            copy.SetLock();
            copy.SetMaskSprite(3);
            _button.OnPointerDown(default);
            copy.OnPointerDown(default);

            Assert.True(_button.mask.Owner.ActiveSelf);
            Assert.Same(Sprites[3], copy.mask.Sprite);
            Assert.NotSame(Sprites[3], _button.mask.Sprite);
            Assert.Equal(1, _button.onTouchDown.ListenerCount);
            Assert.Equal(new[] { 0, 7, -7 }, presses);
        }

        [Fact]
        public void A_press_on_the_button_reports_its_slot_through_the_pointer_routing()
        {
            var presses = new List<int>();
            _button.maskId = 5;
            _button.onTouchDown.AddListener(presses.Add);

            Ui.Tap(UiEventSystem.ScreenCenterOf(_button.Owner));
            Play();

            Assert.Equal(new[] { 5 }, presses);
        }

        [Fact]
        public void Pausing_plays_the_stop_state_and_resuming_plays_nothing()
        {
            _button.PlayAnim();
            Assert.Equal(HoldOnButton.START_STATE, _button.animator.CurrentState);

            Engine.SetPaused(true);
            Assert.Equal(HoldOnButton.STOP_STATE, _button.animator.CurrentState);
            Step(20);
            Engine.SetPaused(false);

            Assert.Equal(HoldOnButton.STOP_STATE, _button.animator.CurrentState);
            Assert.False(_button.animator.IsPlaying);
        }
    }
}
