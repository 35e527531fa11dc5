using System;
using System.Collections.Generic;
using Lib.Hosting;

namespace Kesh
{
    /// <summary>Where rich events go: the attribution SDK in the app, a recorder in tests.</summary>
    public interface IRichEventSink
    {
        void SendRichEvent(string name, IReadOnlyDictionary<string, string> values);
    }

    /// <summary>The journal's wiring, set once at start-up from the settings.</summary>
    public sealed class KeshConfig
    {
        /// <summary>Full upload URL, e.g. "https://kesh.example.com/qvar/user".</summary>
        public string CollectorUrl = "";

        /// <summary>The collector's host and its two mirrors.</summary>
        public string CollectorHost = "";
        public IReadOnlyList<string> Mirrors = Array.Empty<string>();

        public string DeviceId = "";
        public IRichEventSink Attribution;

        public static KeshConfig Current { get; set; } = new KeshConfig();
    }

    /// <summary>
    /// The facade the event senders use: every record is reported to the attribution SDK as a rich
    /// event named after its table, and handed to the journal service for upload.
    /// </summary>
    public sealed class Kesh
    {
        public const string PLATFORM = "em";

        public KeshService Service { get; private set; }

        /// <summary>Creates the service; a <paramref name="predecessor"/> still running is ended first and its state carried on.</summary>
        public void Load(KeshService predecessor = null)
        {
            var c = KeshConfig.Current;
            Service = new KeshService(c.CollectorUrl, c.DeviceId, PLATFORM, c.CollectorHost, c.Mirrors, predecessor);
        }

        public void Create(string table, UnclassifiedDictionary data) => Report(table, data);

        public void Insert(string table, UnclassifiedDictionary data) => Report(table, data);

        public void Update(string table, UnclassifiedDictionary data, UnclassifiedDictionary conditions) => Report(table, data);

        void Report(string table, UnclassifiedDictionary data)
        {
            KeshConfig.Current.Attribution?.SendRichEvent(table, data.Dictionary);
            // The service stamps its copy; the reported map stays as built.
            Service?.Send(new Dictionary<string, string>(data.Dictionary));
        }
    }
}
