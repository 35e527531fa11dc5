using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform.Hosting;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Ui
{
    public class ButtonTests : IDisposable
    {
        readonly UiFixture _f = new UiFixture();
        readonly List<string> _events = new List<string>();
        readonly SceneObject _plain;
        readonly SceneObject _inStrip;
        readonly UiScrollRect _scroll;

        // A plain button (150 x 100 pixels) and, below it, a scroll view with a button in its content.
        public ButtonTests()
        {
            _plain = _f.Button("plain", new Vector2(540, 1400), new Vector2(300, 200), () => _events.Add("click plain"));
            var strip = _f.At("strip", new Vector2(540, 600), new Vector2(1080, 300));
            var content = _f.Element("content", strip, new Vector2(0, 0.5f), new Vector2(3000, 300), Vector2.Zero, image: false);
            content.GetComponent<UiRect>().Pivot = new Vector2(0, 0.5f);
            _scroll = strip.AddComponent(new UiScrollRect { Content = content.GetComponent<UiRect>() });
            _inStrip = _f.Element("inStrip", content, new Vector2(0, 0.5f), new Vector2(300, 200), new Vector2(540, 0));
            _inStrip.AddComponent(new UiButton()).OnClick.AddListener(() => _events.Add("click strip"));
        }

        public void Dispose() => _f.Dispose();

        int Clicks => _events.Count(e => e.StartsWith("click"));

        void PressMoveRelease(SceneObject target, float[] moves)
        {
            var c = _f.CenterOf(target);
            _f.Ui.Press(c);
            for (var i = 0; i + 1 < moves.Length; i += 2) _f.Ui.Move(c + new Vector2(moves[i], moves[i + 1]));
            _f.Ui.Release();
            _f.Play();
        }

        [Theory]
        [InlineData("plain", new float[0], 1)]
        [InlineData("plain", new float[] { 4, 3 }, 1)]
        [InlineData("plain", new float[] { 80, 0 }, 1)] // 5 pixels past the edge: within the tolerance
        [InlineData("plain", new float[] { 200, 0 }, 0)] // released outside
        [InlineData("plain", new float[] { 0, 120, 0, 0 }, 1)] // left and came back before the release
        [InlineData("inStrip", new float[0], 1)]
        [InlineData("inStrip", new float[] { 6, 0 }, 1)] // below the drag threshold
        [InlineData("inStrip", new float[] { 40, 0 }, 0)] // the scroll view took it as a drag
        [InlineData("inStrip", new float[] { 40, 0, 0, 0 }, 0)] // a drag stays a drag
        public void A_release_clicks_only_over_the_pressed_button_and_only_if_no_drag_started(string target, float[] moves, int clicks)
        {
            PressMoveRelease(target == "plain" ? _plain : _inStrip, moves);

            Assert.Equal(clicks, Clicks);
        }

        [Fact]
        public void Pressing_one_button_and_releasing_over_another_clicks_neither()
        {
            var other = _f.Button("other", new Vector2(540, 1000), new Vector2(300, 200), () => _events.Add("click other"));
            _f.Ui.Press(_f.CenterOf(_plain));
            _f.Ui.Move(_f.CenterOf(other));
            _f.Ui.Release();
            _f.Ui.Press(_f.ToScreen(new Vector2(30, 1900)));
            _f.Ui.Release(_f.CenterOf(other));
            _f.Play();

            Assert.Equal(0, Clicks);
        }

        [Fact]
        public void A_tap_takes_two_frames_and_the_click_comes_on_the_release_frame()
        {
            _f.Ui.TapElement(_plain);
            _f.Driver.Frame();
            Assert.True(_plain.GetComponent<UiButton>().IsPressed);
            Assert.Equal(0, Clicks);
            _f.Driver.Frame();
            Assert.Equal(1, Clicks);
            Assert.False(_f.Ui.HasScriptedInput);
        }

        [Fact]
        public void The_pressed_and_disabled_states_tint_the_target_graphic()
        {
            var button = _plain.GetComponent<UiButton>();
            var image = _plain.GetComponent<UiImage>();

            _f.Ui.Press(_f.CenterOf(_plain));
            _f.Driver.Frame();
            Assert.Equal(ButtonState.Pressed, button.State);
            Assert.Equal(UiButton.DEFAULT_PRESSED_TINT, image.DrawColor);

            _f.Ui.Release();
            _f.Play();
            Assert.Equal(Render.Color.White, image.DrawColor);

            _plain.AddComponent(new UiGroup { Interactable = false });
            _f.Driver.Frame();
            Assert.Equal(ButtonState.Disabled, button.State);
            Assert.Equal(UiButton.DEFAULT_DISABLED_TINT, image.DrawColor);
        }

        public enum Block
        {
            None,
            NotInteractable,
            ObjectInactive,
            ComponentDisabled,
            GroupNotInteractable,
        }

        [Theory]
        [InlineData(Block.None, 1)]
        [InlineData(Block.NotInteractable, 0)]
        [InlineData(Block.ObjectInactive, 0)]
        [InlineData(Block.ComponentDisabled, 0)]
        [InlineData(Block.GroupNotInteractable, 0)]
        public void Click_from_code_runs_the_listeners_only_on_an_interactable_active_button(Block block, int clicks)
        {
            var button = _plain.GetComponent<UiButton>();
            switch (block)
            {
                case Block.NotInteractable: button.Interactable = false; break;
                case Block.ObjectInactive: _plain.SetActive(false); break;
                case Block.ComponentDisabled: button.Enabled = false; break;
                case Block.GroupNotInteractable: _f.CanvasObject.AddComponent(new UiGroup { Interactable = false }); break;
            }

            button.Click();

            Assert.Equal(clicks, Clicks);
        }

        [Fact]
        public void A_button_made_not_interactable_while_held_does_not_click()
        {
            _f.Ui.Press(_f.CenterOf(_plain));
            _f.Driver.Frame();
            _plain.GetComponent<UiButton>().Interactable = false;
            _f.Ui.Release();
            _f.Play();

            Assert.Equal(0, Clicks);
        }

        [Fact]
        public void Pointer_down_and_up_reach_the_notifier_above_the_hit_even_when_the_touch_becomes_a_drag()
        {
            var notifier = _inStrip.AddComponent(new PointerDownNotifier());
            var icon = _f.Element("icon", _inStrip, UiRect.Half, new Vector2(100, 100), Vector2.Zero);
            notifier.OnDown.AddListener(e => _events.Add("down " + e.Target.Name));
            notifier.OnUp.AddListener(e => _events.Add("up " + e.Target.Name));
            _scroll.OnBeginDrag.AddListener(_ => _events.Add("begin"));
            _scroll.OnEndDrag.AddListener(_ => _events.Add("end"));

            _f.Ui.Drag(_f.CenterOf(icon), _f.CenterOf(icon) + new Vector2(300, 0), 3);
            _f.Play();

            Assert.Equal(new[] { "down inStrip", "begin", "up inStrip", "end" }, _events);
        }

        [Fact]
        public void A_listener_that_throws_is_logged_and_later_touches_still_work()
        {
            _f.Driver.ExpectException<InvalidOperationException>("boom");
            _plain.GetComponent<UiButton>().OnClick.AddListener(() => throw new InvalidOperationException("boom"));

            _f.Ui.TapElement(_plain);
            _f.Ui.TapElement(_inStrip);
            _f.Play();

            Assert.Equal(new[] { "click plain", "click strip" }, _events);
            Assert.Contains(_f.Driver.Engine.Log.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("boom"));
        }

        [Fact]
        public void Losing_focus_mid_touch_cancels_the_click_and_ends_the_drag()
        {
            _scroll.OnEndDrag.AddListener(_ => _events.Add("end"));
            _f.Ui.Press(_f.CenterOf(_inStrip));
            _f.Ui.Move(_f.CenterOf(_inStrip) + new Vector2(50, 0));
            _f.Play();
            Assert.True(_scroll.IsDragging);

            _f.Driver.Engine.SetFocus(false);
            _f.Ui.Release();
            _f.Play();

            Assert.Equal(new[] { "end" }, _events);
            Assert.False(_scroll.IsDragging);
        }
    }
}
