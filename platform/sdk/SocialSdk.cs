using System;
using System.Collections.Generic;
using Platform.Hosting;

namespace Platform.Sdk
{
    /// <summary>
    /// Stand-in for the social network's app-events SDK. Initialisation completes on the main
    /// thread a little later (never inside <see cref="Initialize"/>); every event logged after
    /// that is appended to "social-events.jsonl" in the data folder as {"time", "event"}.
    /// Joins the frame loop of the engine it is made with. The app id is kept in memory only; logs
    /// show its length.
    /// </summary>
    public sealed class SocialSdk : IEngineSystem
    {
        public const string EVENTS_FILE = "social-events.jsonl";

        /// <summary>Frame time from <see cref="Initialize"/> to its completion; completion also waits for a later frame.</summary>
        public const float INIT_DELAY = 0.2f;

        const string LOG_PREFIX = "[Social SDK] ";

        readonly Engine _engine;
        readonly JsonLinesFile _file;
        readonly List<Action> _onInitComplete = new List<Action>();
        bool _initStarted;
        long _initFrame;
        float _initTime;

        readonly string _appId;

        /// <param name="appId">the app's id at the social network (a setting); empty or null when none is set</param>
        public SocialSdk(Engine engine, string dataFolder, string appId = null)
        {
            _engine = engine ?? throw new ArgumentNullException(nameof(engine));
            _appId = string.IsNullOrEmpty(appId) ? null : appId;
            _file = new JsonLinesFile(dataFolder, EVENTS_FILE);
            engine.AddSystem(this);
        }

        public bool IsInitialized { get; private set; }

        public bool HasAppId => _appId != null;

        public string EventsPath => _file.Path;

        /// <summary>
        /// Starts initialisation; <paramref name="onInitComplete"/> runs on the main thread once it
        /// completes. Called again, the new callback runs at the next update (after completion).
        /// </summary>
        public void Initialize(Action onInitComplete)
        {
            if (onInitComplete != null) _onInitComplete.Add(onInitComplete);
            if (_initStarted) return;
            _initStarted = true;
            _initFrame = _engine.Clock.FrameCount;
            _initTime = _engine.Clock.FrameTime;
            if (HasAppId) _engine.Log.Log(LOG_PREFIX + "initialising with the app id (" + _appId.Length + " chars)");
            else _engine.Log.Warning(LOG_PREFIX + "initialising without an app id (setting socialAppId)");
        }

        /// <summary>Reports an app event by name only. Before initialisation completes the event is dropped with a warning.</summary>
        public void LogAppEvent(string name)
        {
            if (string.IsNullOrEmpty(name))
            {
                _engine.Log.Warning(LOG_PREFIX + "app event without a name dropped");
                return;
            }
            if (!IsInitialized)
            {
                _engine.Log.Warning(LOG_PREFIX + "not initialised; app event dropped: " + name);
                return;
            }
            if (!_file.Append(json => json.WriteString("event", name), out var failure))
                _engine.Log.Warning(LOG_PREFIX + "could not write app event " + name + ": " + failure);
        }

        void IEngineSystem.Update()
        {
            if (!_initStarted) return;
            if (!IsInitialized)
            {
                var clock = _engine.Clock;
                if (clock.FrameCount <= _initFrame || clock.FrameTime - _initTime < INIT_DELAY - 1e-4f) return;
                IsInitialized = true;
                _engine.Log.Log(LOG_PREFIX + "initialised");
            }
            if (_onInitComplete.Count == 0) return;
            var callbacks = _onInitComplete.ToArray();
            _onInitComplete.Clear();
            foreach (var callback in callbacks)
            {
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e);
                }
            }
        }
    }
}
