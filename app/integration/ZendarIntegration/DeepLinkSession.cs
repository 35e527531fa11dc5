using System;
using System.Collections.Generic;
using System.Linq;
using App.Boot;
using Kesh;
using Lib.Async;
using Lib.DataFlow;
using Lib.Hosting;
using Maps;
using Platform.Scene;

namespace ZendarIntegration
{
    /// <summary>
    /// Takes the companion-game user id from deep links into the app record and tells the start
    /// screen to update the user; resuming the app does the same, so coming back from the game
    /// refreshes the unlocked masks.
    /// </summary>
    public sealed class DeepLinkSession : Component
    {
        public const float POLL_SECONDS = 2f;

        /// <summary>Logged for a link that carries a user id but no "$" control parameter, which the SDK treats as not a deep link.</summary>
        public const string IGNORED_ID_WITHOUT_CONTROL =
            "Deep link ignored: it has a zendarId but no control parameter (a key starting with \"$\", e.g. $source=game)";

        KeshInit kesh;
        IPub current;
        bool _updateFinished = true;
        bool _sessionStarted;

        protected override void Start()
        {
            Host.Log.Log("Start load branch ");
            kesh = Owner.GetComponent<KeshInit>();
            if (_sessionStarted) return;
            _sessionStarted = true;
            AppServices.Of(this)?.Sdks.DeepLinks?.InitSession(OnSession);
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused) RunUpdateUser();
        }

        public void SetCurrentFacePub(IPub current) => this.current = current;

        internal void OnSession(DeepLinkData link, string error)
        {
            Host.Log.Log("comple load branch ");
            if (!string.IsNullOrEmpty(error))
            {
                Host.Log.Log("Error : " + LogText.Escape(error));
            }
            else if (link != null && link.ControlParams.Count > 0 && link.Metadata.TryGetValue("zendarId", out var id))
            {
                var problem = ZendarIds.Problem(id);
                if (problem == null) TakeUserId(id);
                else Host.Log.Warning("Deeplink zendarId refused (" + problem + "); the stored id is kept.");
            }
            else if (link != null && link.Metadata.ContainsKey("zendarId"))
            {
                Host.Log.Warning(IGNORED_ID_WITHOUT_CONTROL);
            }
            Host.Log.Log("linkProps.controlParams = " + LogText.Escape(ToDebugString(link?.ControlParams ?? new Dictionary<string, string>())));
        }

        void TakeUserId(string id)
        {
            var state = GameState.State.Value;
            if (state.sessionNumber == 0 || state.sessionNumber == 1) kesh?.SendUserPropertiesInsert();
            GameState.State.Value = GameState.State.Value.With(zendarId: id);
            Host.Log.Log("Deeplink params : " + LogText.Escape(id));
            RunUpdateUser();
        }

        public void RunUpdateUser()
        {
            if (!_updateFinished) return;
            _updateFinished = false;
            UpdateUser().Forget();
        }

        async Routine UpdateUser()
        {
            while (true)
            {
                if (current != null)
                {
                    _updateFinished = true;
                    current.Next();
                    return;
                }
                await POLL_SECONDS;
            }
        }

        public static string ToDebugString(IReadOnlyDictionary<string, string> map) =>
            "{" + string.Join(",", map.Select(p => p.Key + "=" + p.Value)) + "}";

        /// <summary>The link into the companion game that carries the device's id.</summary>
        public static string GameLink(AppServices services) =>
            services.Sdks.DeepLinkBaseUrl + "?mofeo_id=" + Uri.EscapeDataString(services.Device.DeviceId);
    }
}
