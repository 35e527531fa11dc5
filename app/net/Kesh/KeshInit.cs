/*
 * Turns user actions and device facts into journal records. Init has to run before a record can go
 * out: it hands the journal settings, and the running service if there is one, to a new facade,
 * and until then Send builds a record and drops it. The public senders pass Send a table name and
 * a lambda, based on Record or Full, which Send runs against the current state. Focus and quit
 * events bypass the records and act directly on the service under the facade.
 */
using System;
using System.Globalization;
using App.Boot;
using Lib.Async;
using Lib.Hosting;
using Maps;
using Platform.Scene;

namespace Kesh
{
    /// <summary>
    /// Owns the journal facade and sends one record per user action, built from fixed texts, the app
    /// record and device facts. A new journal session starts when the app regains focus; the queue is
    /// written when it loses focus and when the app quits, so no record waits on the save delay then.
    /// Initialising again (a restart) ends the running journal before the new one starts.
    /// </summary>
    public sealed class KeshInit : Component
    {
        public Kesh kesh { get; private set; }
        bool wasFocus = true;
        /// <summary>
        /// Filled from the start because Send builds a record before it looks at kesh: a send ahead
        /// of Init reads these default facts instead of hitting null.
        /// </summary>
        DeviceFacts _device = new DeviceFacts();

        /// <summary>Starts the journal the run's services describe (<see cref="AppServices.Journal"/>, <see cref="AppServices.Device"/>).</summary>
        public void Init()
        {
            var services = AppServices.Require(this);
            _device = services.Device;
            // Read before kesh is replaced: null on the first start, on a restart the service
            // whose queue and counters are carried on.
            var running = kesh?.Service;
            kesh = new Kesh();
            kesh.Load(services.Journal, running);
        }

        protected override void OnApplicationFocus(bool hasFocus)
        {
            if (!hasFocus) kesh?.Service?.Save(true);
            // wasFocus starts true, so a focus event at launch opens no second session; the
            // service's constructor has already opened one. After a real loss, UpdateSession also
            // lifts the suspension a failed upload left and lines the whole queue up for sending
            // again.
            if (hasFocus && !wasFocus && kesh?.Service != null) kesh.Service.UpdateSession();
            wasFocus = hasFocus;
        }

        /// <summary>
        /// The save on focus loss only starts a background write; Stop also waits for it, up to
        /// FLUSH_TIMEOUT (10 s).
        /// </summary>
        protected override void OnApplicationQuit() => kesh?.Service?.Stop();

        // A batch waiting for the collector's answer at a quit: answered, it leaves the queue instead of going out again next time.
        bool UploadInFlight() => kesh?.Service?.CurrentStatus == KeshService.Status.Process;

        /// <summary>
        /// The check looks kesh up at each call, so this one registration also covers a service
        /// made by a later Init, and no service counts as no upload.
        /// </summary>
        protected override void Awake() => Owner.Scene?.Engine?.HoldQuitWhile(UploadInFlight);

        protected override void OnDestroy() => Owner.Scene?.Engine?.ReleaseQuitHold(UploadInFlight);

        static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

        UnclassifiedDictionary Record(string eventId) =>
            new UnclassifiedDictionary().Add("user_id", _device.DeviceId).Add("event_id", eventId);

        void Send(string table, Func<PersistentState, UnclassifiedDictionary> build, bool insert = false)
        {
            // The record is built inside the try as well, so a fault in building or queuing it is
            // logged and does not reach the user action behind it.
            try
            {
                var record = build(GameState.State.Value);
                if (kesh == null) return;
                if (insert) kesh.Insert(table, record);
                else kesh.Create(table, record);
            }
            catch (Exception e)
            {
                Host.Log.Exception(e);
            }
        }

        UnclassifiedDictionary Full(string eventId, PersistentState s) =>
            Record(eventId).Add("session_number", Text(s.sessionNumber)).Add("mask_id", Text(s.CurrentSet))
                .Add("available_masks", ArrayListUtils.toString(s.ownMasks));

        public void SendStartApp() => Send("user_session", s => Full("startApp", s));

        public async Routine SendFirstLoading()
        {
            await Routine.SelfScope();
            // The session number is the fixed text "1", not the state's count.
            Send("first_loading", s => Record("startFirstLoadingApp").Add("session_number", "1"));
            Send("first_loading", s => Record("completeFirstLoading").Add("session_number", "1"));
        }

        public void SendShowAccessPopup() => Send("first_loading", s => Record("showAccessPopup").Add("session_number", Text(s.sessionNumber)));
        public void SendEnterMainScreen() => Send("first_loading", s => Record("enterMainScreen").Add("session_number", Text(s.sessionNumber)));
        public void SendCapturedPic() => Send("events", s => Full("capturedPic", s));
        public void SendCapturedVideo() => Send("events", s => Full("capturedVideo", s));
        public void SendTapShare(string source) => Send("events", s => Full("tapShare", s).Add("source", source));
        public void SendTapBack(string source) => Send("events", s => Full("tapBack", s).Add("source", source));
        public void SendTapSave(string source) => Send("events", s => Full("tapSave", s).Add("source", source));
        public void SendTapZendarLogo() => Send("events", s => Full("tapZendarLogo", s));

        /// <summary>
        /// Built on Record rather than Full, which would add the current set as mask_id.
        /// </summary>
        public void SendTapLockedMask() => Send("events", s =>
            Record("tapLockedMask").Add("session_number", Text(s.sessionNumber)).Add("available_masks", ArrayListUtils.toString(s.ownMasks)));

        public void SendTapUnlockMask() => Send("events", s =>
            Record("tapUnlockMask").Add("session_number", Text(s.sessionNumber)).Add("available_masks", ArrayListUtils.toString(s.ownMasks)));

        /// <summary>
        /// Here mask_id is the mask passed in, not the current set that Full would report.
        /// </summary>
        public void SendUnlockMask(int mask_id) => Send("mask_unlock", s =>
            Record("unlockMask").Add("session_number", Text(s.sessionNumber)).Add("mask_id", Text(mask_id))
                .Add("available_masks", ArrayListUtils.toString(s.ownMasks)));

        public void SendUserProperties()
        {
            // Read once, outside Send's try: a failure here or in Diagonal below reaches the
            // caller. The lambdas ignore their own state argument and use this one.
            var s = GameState.State.Value;
            if (s.zendarId != null) Send("users", _ => Record("user_qv").Add("value", s.zendarId));
            Send("users", _ => Record("user_qv").Add("platform", "an"));
            Send("users", _ => Record("device_type").Add("value", Text(_device.DeviceType)));
            Send("users", _ => Record("device_model").Add("value", _device.DeviceModel));
            Send("users", _ => Record("device_name").Add("value", _device.DeviceName));
            var diagonal = DeviceFacts.Diagonal().ToString(CultureInfo.InvariantCulture);
            Send("users", _ => Record("screen_size").Add("value", diagonal));
            Send("users", _ => Record("screen_size").Add("value", diagonal));
            Send("users", _ => Record("install_version").Add("value", _device.AppVersion));
        }

        public void SendUserPropertiesInsert()
        {
            var s = GameState.State.Value;
            Send("users", _ => Record("current_version").Add("value", _device.AppVersion), insert: true);
            if (s.zendarId != null) Send("users", _ => Record("user_qv").Add("value", s.zendarId), insert: true);
        }
    }
}
