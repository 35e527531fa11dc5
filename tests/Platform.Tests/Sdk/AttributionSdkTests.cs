using System;
using System.Collections.Generic;
using System.Linq;
using Platform.Hosting;
using Platform.Sdk;
using Platform.Testing;

namespace Platform.Tests.Sdk
{
    public class AttributionSdkTests : IDisposable
    {
        const string GOOD_KEY = "Ab3dEf6hIj9kLm2nOp5qRs";

        readonly EngineLog _log = new EngineLog();
        readonly TempFolder _data = new TempFolder();

        public void Dispose() => _data.Dispose();

        [Fact]
        public void Rich_events_are_json_lines_with_the_values_in_map_order_also_before_start()
        {
            var sdk = new AttributionSdk(_log, _data.Path);
            var early = new Dictionary<string, string> { ["user_id"] = "u1", ["event_id"] = "startApp", ["available_masks"] = "0,1,4" };
            sdk.SendRichEvent("user_session", early);
            sdk.SetDeveloperKey(GOOD_KEY);
            sdk.SetAppId("app.mofeo");
            sdk.Start(GOOD_KEY, "AttributionReceiver");
            var later = new Dictionary<string, string> { ["z"] = "last letter", ["a"] = "ünïcode & \"quotes\"", ["m"] = "" };
            sdk.SendRichEvent("events", later);

            var lines = _data.ReadLines(AttributionSdk.EVENTS_FILE);
            Assert.Equal(new[] { "user_session", "events" }, lines.Select(l => l.GetProperty("event").GetString()));
            Assert.Equal(early.ToArray(), Values(lines[0]));
            Assert.Equal(later.ToArray(), Values(lines[1]));
        }

        static KeyValuePair<string, string>[] Values(System.Text.Json.JsonElement line)
            => line.GetProperty("values").EnumerateObject().Select(p => new KeyValuePair<string, string>(p.Name, p.Value.GetString())).ToArray();

        [Theory]
        [InlineData(GOOD_KEY, false)]
        [InlineData("not-a-22-character-key-at-all", true)]
        public void The_developer_key_is_logged_only_by_its_length_and_written_nowhere(string key, bool shapeWarning)
        {
            var sdk = new AttributionSdk(_log, _data.Path);
            sdk.SetDeveloperKey(key);
            sdk.SetAppId("app.mofeo");
            sdk.Start(key, "AttributionReceiver");
            sdk.SendRichEvent("events", new Dictionary<string, string> { ["event_id"] = "tapShare" });

            Assert.True(sdk.IsStarted);
            Assert.Contains(_log.Entries, e => e.Text.Contains("set (" + key.Length + " chars)"));
            Assert.Equal(shapeWarning, _log.Entries.Any(e => e.Kind == LogKind.Warning));
            Assert.DoesNotContain(_log.Entries, e => e.Text.Contains(key));
            Assert.DoesNotContain(key, _data.AllText());
        }
    }
}
