using System;
using System.Collections.Concurrent;
using System.Text.Json;
using Lib.Hosting;
using Platform.Hosting;

namespace Platform.Sdk
{
    /// <summary>
    /// Stand-in for the deep-link SDK. <see cref="InitSession"/> calls back on the main thread,
    /// first with the link the app was started with (or <see cref="DeepLink.Empty"/>), then once per
    /// link handed over with <see cref="Deliver"/>, in order. A link that cannot be read calls back
    /// with empty link objects and an error text. Each link is also appended to "deeplinks.jsonl".
    /// Joins the frame loop of the engine it is made with; callbacks run in its update.
    /// </summary>
    public sealed class DeepLinkSdk : IEngineSystem
    {
        public const string LINKS_FILE = "deeplinks.jsonl";

        const string LOG_PREFIX = "[Deep-link SDK] ";

        readonly Engine _engine;
        readonly JsonLinesFile _file;
        readonly string _startUrl;
        readonly ConcurrentQueue<string> _delivered = new ConcurrentQueue<string>();
        Action<DeepLink, LinkProperties, string> _callback;
        bool _startReported;

        /// <param name="startUrl">The link the app was started with, or null.</param>
        public DeepLinkSdk(Engine engine, string dataFolder, string startUrl)
        {
            _engine = engine ?? throw new ArgumentNullException(nameof(engine));
            _file = new JsonLinesFile(dataFolder, LINKS_FILE);
            _startUrl = string.IsNullOrWhiteSpace(startUrl) ? null : startUrl;
            engine.AddSystem(this);
        }

        public bool SessionStarted => _callback != null;

        public string LinksPath => _file.Path;

        /// <summary>Starts the session; the first call back (the start link) comes at the next update. A second call is ignored.</summary>
        public void InitSession(Action<DeepLink, LinkProperties, string> callback)
        {
            ArgumentNullException.ThrowIfNull(callback);
            if (_callback != null)
            {
                _engine.Log.Warning(LOG_PREFIX + "session already started");
                return;
            }
            _callback = callback;
        }

        /// <summary>Hands a link to the running app. Any thread; links wait for the session to start.</summary>
        public void Deliver(string url) => _delivered.Enqueue(url);

        void IEngineSystem.Update()
        {
            if (_callback == null) return;
            if (!_startReported)
            {
                _startReported = true;
                if (_startUrl == null) Report(DeepLink.Empty, LinkProperties.Empty, null);
                else Dispatch("start", _startUrl);
            }
            // Links handed over during the callbacks wait for the next frame.
            for (var n = _delivered.Count; n > 0 && _delivered.TryDequeue(out var url); n--)
                Dispatch("deliver", url);
        }

        void Dispatch(string origin, string url)
        {
            // A link that does not read is reported with its error, as one that does with its parts.
            _ = DeepLinkParser.TryParse(url, out var link, out var properties, out var error);
            Record(origin, url, link, properties, error);
            if (error != null) _engine.Log.Warning(LOG_PREFIX + "link not readable: " + LogText.Escape(error));
            Report(link, properties, error);
        }

        void Report(DeepLink link, LinkProperties properties, string error)
        {
            try
            {
                _callback(link, properties, error);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
            }
        }

        void Record(string origin, string url, DeepLink link, LinkProperties properties, string error)
        {
            var written = _file.Append(json =>
            {
                json.WriteString("origin", origin);
                json.WriteString("url", url);
                if (error != null)
                {
                    json.WriteString("error", error);
                    return;
                }
                json.WriteString("path", link.Path);
                JsonLinesFile.WriteMap(json, "metadata", link.Metadata);
                JsonLinesFile.WriteMap(json, "control", properties.ControlParams);
            }, out var failure);
            if (!written) _engine.Log.Warning(LOG_PREFIX + "could not record a link: " + failure);
        }
    }
}
