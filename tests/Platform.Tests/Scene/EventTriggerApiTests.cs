using System;
using Lib.Async;
using Merge.View;
using Platform.Hosting;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Scene
{
    public class EventTriggerApiTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        public void Dispose() => _driver.Dispose();

        [Fact]
        public void Presses_reach_every_subscriber_until_the_scope_ends_and_the_listener_goes()
        {
            var o = new SceneObject("button");
            var btn = o.AddComponent(new UiButton());
            var d = React.Scope(out var scope);
            var stream = btn.ToSub(scope);
            int a = 0, b = 0;
            stream.OnNext(() => a++, scope);
            stream.OnNext(() => b++, scope);

            btn.OnClick.Invoke();
            btn.OnClick.Invoke();
            d.Dispose();
            btn.OnClick.Invoke();

            Assert.Equal((2, 2), (a, b));
            Assert.Equal(0, btn.OnClick.ListenerCount);
        }
    }
}
