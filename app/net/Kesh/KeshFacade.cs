using System.Collections.Generic;

namespace Kesh
{
    /// <summary>Where rich events go: the attribution SDK in the app, a recorder in tests.</summary>
    public interface IRichEventSink
    {
        void SendRichEvent(string name, IReadOnlyDictionary<string, string> values);
    }

    /// <summary>
    /// The facade the event senders use: every record is reported to the attribution SDK as a rich
    /// event named after its table, and handed to the journal service for upload.
    /// </summary>
    public sealed class Kesh
    {
        public const string PLATFORM = "em";

        IRichEventSink _attribution;

        public KeshService Service { get; private set; }

        /// <summary>Creates the service from <paramref name="config"/>; a <paramref name="predecessor"/> still running is ended first and its state carried on.</summary>
        public void Load(KeshConfig config, KeshService predecessor = null)
        {
            _attribution = config.Attribution;
            Service = new KeshService(config, PLATFORM, predecessor);
        }

        public void Create(string table, UnclassifiedDictionary data) => Report(table, data);

        public void Insert(string table, UnclassifiedDictionary data) => Report(table, data);

        public void Update(string table, UnclassifiedDictionary data, UnclassifiedDictionary conditions) => Report(table, data);

        void Report(string table, UnclassifiedDictionary data)
        {
            _attribution?.SendRichEvent(table, data.Dictionary);
            // The service stamps its copy; the reported map stays as built.
            Service?.Send(new Dictionary<string, string>(data.Dictionary));
        }
    }
}
