using System;
using System.Linq;
using Platform.Hosting;
using Platform.Sdk;
using Platform.Testing;

namespace Platform.Tests.Sdk
{
    public class SocialSdkTests : IDisposable
    {
        readonly HeadlessDriver _driver = new HeadlessDriver();
        readonly TempFolder _data = new TempFolder();

        public void Dispose()
        {
            _driver.Dispose();
            _data.Dispose();
        }

        [Fact]
        public void Initialisation_completes_on_a_later_frame_on_the_main_thread()
        {
            var sdk = new SocialSdk(_driver.Engine, _data.Path);
            var mainThread = Environment.CurrentManagedThreadId;
            var completions = 0;
            var onMainThreadInFrame = false;

            sdk.Initialize(() =>
            {
                completions++;
                onMainThreadInFrame = Environment.CurrentManagedThreadId == mainThread && _driver.Engine.InFrame;
            });
            Assert.Equal(0, completions);

            _driver.Frame(0.1f);
            Assert.Equal(0, completions);
            Assert.False(sdk.IsInitialized);

            _driver.Run(SocialSdk.INIT_DELAY);
            _driver.Frames(3);
            Assert.Equal(1, completions);
            Assert.True(onMainThreadInFrame);
            Assert.True(sdk.IsInitialized);
        }

        [Fact]
        public void Events_before_initialisation_are_dropped_with_a_warning_and_later_ones_are_written_in_order()
        {
            var sdk = new SocialSdk(_driver.Engine, _data.Path);
            sdk.LogAppEvent("too_early");
            Assert.Contains(_driver.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("too_early"));

            sdk.Initialize(() => sdk.LogAppEvent("fb_mobile_tutorial_completion"));
            _driver.Run(1f);
            sdk.LogAppEvent("fb_mobile_level_achieved");

            var lines = _data.ReadLines(SocialSdk.EVENTS_FILE);
            Assert.Equal(new[] { "fb_mobile_tutorial_completion", "fb_mobile_level_achieved" },
                lines.Select(l => l.GetProperty("event").GetString()));
            Assert.All(lines, l =>
            {
                Assert.Equal(new[] { "time", "event" }, l.EnumerateObject().Select(p => p.Name));
                var time = l.GetProperty("time").GetString();
                Assert.EndsWith("Z", time);
                Assert.True(DateTime.TryParse(time, null, System.Globalization.DateTimeStyles.RoundtripKind, out var parsed));
                Assert.Equal(DateTimeKind.Utc, parsed.Kind);
            });
        }

        [Theory]
        [InlineData("1234567890123456", LogKind.Plain, "initialising with the app id (16 chars)")]
        [InlineData("", LogKind.Warning, "initialising without an app id (setting socialAppId)")]
        public void The_app_id_is_taken_and_only_its_length_is_logged(string appId, LogKind kind, string line)
        {
            var sdk = new SocialSdk(_driver.Engine, _data.Path, appId);

            sdk.Initialize(null);
            _driver.Run(1f);

            Assert.Equal(appId.Length > 0, sdk.HasAppId);
            Assert.Contains(_driver.Engine.Log.Entries, e => e.Kind == kind && e.Text == "[Social SDK] " + line);
            if (appId.Length > 0) Assert.DoesNotContain(_driver.Engine.Log.Entries, e => e.Text.Contains(appId));
        }
    }
}
