using System;
using System.Collections.Generic;
using System.Text.RegularExpressions;
using Lib.Hosting;
using Platform.Hosting;

namespace Platform.Sdk
{
    /// <summary>
    /// Stand-in for the mobile attribution SDK. Every rich event is appended to
    /// "attribution-events.jsonl" in the data folder as {"time", "event", "values"}, the values in
    /// the map's order. The SDK buffers nothing: events sent before <see cref="Start"/> are
    /// written like any other. The developer key is kept in memory only; logs show its length.
    /// </summary>
    public sealed class AttributionSdk
    {
        public const string EVENTS_FILE = "attribution-events.jsonl";
        public const int DEVELOPER_KEY_LENGTH = 22;

        const string LOG_PREFIX = "[Attribution SDK] ";
        static readonly Regex KEY_SHAPE = new Regex("^[A-Za-z0-9]{22}$", RegexOptions.CultureInvariant);

        readonly EngineLog _log;
        readonly JsonLinesFile _file;
        string _developerKey;

        public AttributionSdk(EngineLog log, string dataFolder)
        {
            _log = log ?? throw new ArgumentNullException(nameof(log));
            _file = new JsonLinesFile(dataFolder, EVENTS_FILE);
        }

        public bool IsStarted { get; private set; }
        public bool HasDeveloperKey => !string.IsNullOrEmpty(_developerKey);
        public string AppId { get; private set; }

        /// <summary>Name of the scene object meant to receive the SDK's callbacks; this stand-in sends none.</summary>
        public string ReceiverObjectName { get; private set; }

        public string EventsPath => _file.Path;

        /// <summary>Takes the developer key (22 letters and digits); a key of another shape is kept with a warning.</summary>
        public void SetDeveloperKey(string key)
        {
            if (string.IsNullOrEmpty(key))
            {
                _log.Warning(LOG_PREFIX + "developer key is empty");
                _developerKey = null;
                return;
            }
            _developerKey = key;
            if (KEY_SHAPE.IsMatch(key))
                _log.Log(LOG_PREFIX + "developer key set (" + key.Length + " chars)");
            else
                _log.Warning(LOG_PREFIX + "developer key set (" + key.Length + " chars) but it is not "
                    + DEVELOPER_KEY_LENGTH + " letters and digits");
        }

        public void SetAppId(string id)
        {
            if (string.IsNullOrEmpty(id)) _log.Warning(LOG_PREFIX + "app id is empty");
            AppId = id;
            _log.Log(LOG_PREFIX + "app id = " + LogText.Escape(id));
        }

        public void Start(string devKey, string receiverObjectName)
        {
            if (IsStarted)
            {
                _log.Warning(LOG_PREFIX + "already started");
                return;
            }
            if (!HasDeveloperKey && !string.IsNullOrEmpty(devKey)) SetDeveloperKey(devKey);
            else if ((devKey ?? "") != (_developerKey ?? "")) _log.Warning(LOG_PREFIX + "started with a developer key other than the one set");
            if (!HasDeveloperKey) _log.Warning(LOG_PREFIX + "started without a developer key");
            if (string.IsNullOrEmpty(AppId)) _log.Warning(LOG_PREFIX + "started without an app id");
            ReceiverObjectName = receiverObjectName;
            IsStarted = true;
            _log.Log(LOG_PREFIX + "started, callbacks to " + LogText.Escape(receiverObjectName));
        }

        /// <summary>Reports an event with its string values, written in the map's enumeration order.</summary>
        public void SendRichEvent(string name, IReadOnlyDictionary<string, string> values)
        {
            if (string.IsNullOrEmpty(name))
            {
                _log.Warning(LOG_PREFIX + "rich event without a name dropped");
                return;
            }
            var written = _file.Append(json =>
            {
                json.WriteString("event", name);
                JsonLinesFile.WriteMap(json, "values", values);
            }, out var failure);
            if (!written) _log.Warning(LOG_PREFIX + "could not write rich event " + name + ": " + failure);
        }
    }
}
