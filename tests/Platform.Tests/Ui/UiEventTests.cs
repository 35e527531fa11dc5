using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Ui
{
    public class UiEventTests : IDisposable
    {
        readonly UiFixture _f = new UiFixture();
        public void Dispose() => _f.Dispose();

        sealed class Target
        {
            public readonly List<string> Calls = new List<string>();
            public void Hit() => Calls.Add("hit");
            public void Index(int i) => Calls.Add("index " + i);
        }

        [Fact]
        public void A_delegate_rebuilt_from_the_same_target_and_method_removes_the_added_listener()
        {
            var t = new Target();
            var other = new Target();
            var button = _f.Button("b", new Vector2(540, 960), new Vector2(100, 100)).GetComponent<UiButton>();
            button.OnClick.AddListener(t.Hit);
            button.OnClick.AddListener(other.Hit);

            Assert.True(button.OnClick.RemoveListener(new Action(t.Hit)));
            Assert.False(button.OnClick.RemoveListener(t.Hit));
            button.Click();

            Assert.Empty(t.Calls);
            Assert.Equal(new[] { "hit" }, other.Calls);
            Assert.Equal(1, button.OnClick.ListenerCount);
        }

        [Fact]
        public void IntEvent_passes_its_argument_and_forgets_a_removed_listener()
        {
            var t = new Target();
            var e = new IntEvent();
            e.AddListener(t.Index);
            e.AddListener(t.Index);
            e.Invoke(3);
            e.RemoveListener(t.Index);
            e.Invoke(4);

            Assert.Equal(new[] { "index 3", "index 3", "index 4" }, t.Calls);
            Assert.True(e.HasListener(t.Index));
        }

        [Fact]
        public void Listeners_changed_during_an_invocation_count_from_the_next_one()
        {
            var calls = new List<string>();
            var e = new UiEvent();
            Action late = () => calls.Add("late");
            Action second = () => calls.Add("second");
            e.AddListener(() =>
            {
                calls.Add("first");
                e.AddListener(late);
                e.RemoveListener(second);
            });
            e.AddListener(second);

            e.Invoke();
            e.Invoke();

            Assert.Equal(new[] { "first", "second", "first", "late" }, calls);
        }

        [Fact]
        public void A_cloned_button_starts_with_its_templates_listeners_and_graphic_but_keeps_its_own_list()
        {
            var calls = new List<string>();
            var template = _f.Button("template", new Vector2(300, 300), new Vector2(100, 100), () => calls.Add("wired"));
            template.GetComponent<UiButton>().TargetGraphic = template.GetComponent<UiImage>();
            var copy = template.Clone(_f.CanvasObject, "copy");
            var copyButton = copy.GetComponent<UiButton>();

            copyButton.OnClick.AddListener(() => calls.Add("copy only"));
            template.GetComponent<UiButton>().Click();
            copyButton.Click();

            Assert.Equal(new[] { "wired", "wired", "copy only" }, calls);
            Assert.Same(copy.GetComponent<UiImage>(), copyButton.TargetGraphic);
        }
    }
}
