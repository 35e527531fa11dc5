using System;
using System.Collections.Generic;
using System.Linq;
using ZendarIntegration;

namespace App.Tests.Net
{
    /// <summary>A rich event as it arrived: a copy of its values, the map it was handed, the thread it came on.</summary>
    public sealed class RichEvent
    {
        public string Name;
        public List<KeyValuePair<string, string>> Values;
        public IReadOnlyDictionary<string, string> Handed;
        public int Thread;

        public string this[string key] => Values.FirstOrDefault(p => p.Key == key).Value;
        public string[] Keys => Values.Select(p => p.Key).ToArray();
    }

    /// <summary>Records rich events and the attribution SDK's set-up calls, in order.</summary>
    public sealed class RecordingAttribution : IAttribution
    {
        public readonly List<RichEvent> Events = new List<RichEvent>();
        public readonly List<string> Calls = new List<string>();

        public void SendRichEvent(string name, IReadOnlyDictionary<string, string> values) =>
            Events.Add(new RichEvent
            {
                Name = name,
                Values = values.ToList(),
                Handed = values,
                Thread = Environment.CurrentManagedThreadId,
            });

        public void SetDeveloperKey(string key) => Calls.Add("key " + key);
        public void SetAppId(string appId) => Calls.Add("app " + appId);
        public void Start(string developerKey, string receiverName) => Calls.Add("start " + developerKey + " " + receiverName);
    }
}
