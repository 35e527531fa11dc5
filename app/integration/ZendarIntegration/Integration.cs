using System;
using System.Collections.Generic;
using System.Linq;
using System.Net.Http;
using System.Text.Json;
using App.Boot;
using Kesh;
using Lib.Async;
using Lib.Hosting;
using Maps;
using Platform.Services;

namespace ZendarIntegration
{
    /// <summary>Unlocks masks from the user's consumables on the companion game's state server.</summary>
    public static class Integration
    {
        public const string PATH = "/BUS/adapters/get-vars";
        public const int MAX_ANSWER_BYTES = 1024 * 1024;

        /// <summary>Mask id for each consumable, faces_mask_1 first.</summary>
        public static readonly int[] MASK_OF_CONSUMABLE = { 9, 0, 4, 2, 10, 6, 14, 5, 13, 12, 7, 8, 11, 3, 1 };

        public static readonly string KEYS = string.Join(",", Enumerable.Range(1, 15).Select(i => "consumables.faces_mask_" + i));

        static readonly JsonSerializerOptions Options = new JsonSerializerOptions
        {
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        };

        /// <summary>
        /// The query to the server at <paramref name="gameStateUrl"/>, values escaped so that an id holding "&amp;" or "#"
        /// keeps the parameters as they are; without a user id in the record the device's id asks.
        /// </summary>
        public static Uri QueryUri(string gameStateUrl, string deviceId, PersistentState s)
        {
            var pairs = new List<KeyValuePair<string, string>>();
            if (s.zendarId != null)
            {
                pairs.Add(new("users", s.zendarId));
                var colon = s.zendarId.IndexOf(':');
                pairs.Add(new("sn", colon >= 0 ? s.zendarId.Substring(0, colon) : "fb"));
            }
            else
            {
                pairs.Add(new("zendarArUserId", deviceId));
                pairs.Add(new("sn", "fb"));
            }
            pairs.Add(new("env", "prod"));
            pairs.Add(new("keys", KEYS));
            pairs.Add(new("table", "state"));
            pairs.Add(new("game", "qv"));
            pairs.Add(new("reqId", "ignore"));
            var uri = new Uri(gameStateUrl.TrimEnd('/') + PATH);
            return uri.Query(pairs.Select(p => new KeyValuePair<string, string>(p.Key, Uri.EscapeDataString(p.Value ?? ""))));
        }

        /// <summary>
        /// Queries the state server of <paramref name="services"/> and appends newly unlocked masks to the owned
        /// and new lists. The exchange runs off the main thread with a time-out; the routine resumes on the main thread.
        /// </summary>
        public static async Routine GetMasks(GameState gs, KeshInit kesh, AppEventsManager appEventsManager, AppServices services)
        {
            var scope = await Routine.SelfScope();
            var server = services.GameStateServer;
            // No server (its setting is not an address, or the stand-in could not start; the start said so): nothing changes.
            if (string.IsNullOrEmpty(server.Url))
            {
                Host.Log.Log("No game-state server to ask; the masks already owned stay.");
                return;
            }
            var uri = QueryUri(server.Url, services.Device.DeviceId, gs.Value);
            Host.Log.Log("gs.Value.zendarId = " + LogText.Escape(gs.Value.zendarId));

            var timeout = server.Timeout;
            var request = HttpRequest.Get(uri.AbsoluteUri);
            request.Timeout = timeout;
            request.MaxAnswerBytes = MAX_ANSWER_BYTES;
            HttpOperation done = null;
            var timedOut = false;
            var (answered, sAnswered) = React.PubSub(scope);
            var op = services.Http.Send(request, o =>
            {
                done = o;
                answered.Next();
            });
            // The time-out is also kept here, on the frame clock, in case a transport ignores its own.
            Deadline((float)timeout.TotalSeconds, () =>
            {
                timedOut = true;
                answered.Next();
            }).DisposeOn(scope).Forget();
            try
            {
                // At least one frame first: a routine that fails before its first wait gives an awaiter
                // that comes late no error, so an exchange refused at once would reach the flow as a success.
                await Sch.Update;
                if (done == null && !timedOut) await sAnswered;
            }
            finally
            {
                if (!op.IsDone) op.Cancel();
            }
            if (done == null || done.Result.TimedOut)
                throw new TimeoutException("The game-state server did not answer within " + timeout.TotalSeconds + " s.");
            if (done.Error != null)
                throw new HttpRequestException(done.StatusCode != 0
                    ? "The game-state server answered " + done.StatusCode + ": " + LogText.Escape(Shorten(done.Text))
                    : "The game-state server could not be asked: " + LogText.Escape(done.Error));
            var body = done.Text;

            var masks = Parse(body);
            Host.Log.Detail("deser = " + masks.Length);
            if (masks.Length == 0 || masks[0] == null || masks[0]._id == null || masks[0].consumables == null) return;

            var state = gs.Value;
            var owned = state.ownMasks;
            var fresh = state.newMasks ?? new List<int>();
            var countBefore = owned.Count;
            var held = masks[0].consumables.InOrder();
            for (var i = 0; i < held.Length; i++)
            {
                var maskId = MASK_OF_CONSUMABLE[i];
                if (held[i] <= 0 || owned.Contains(maskId)) continue;
                owned.Add(maskId);
                fresh.Add(maskId);
                kesh?.SendUnlockMask(maskId + 1);
                SendEvent(services.Sdks, maskId + 1);
            }
            gs.Value = gs.Value.With(ownMasks: owned, newMasks: fresh);
            if (countBefore == 3 && owned.Count > 3) appEventsManager?.SendEvent("fb_mobile_level_achieved");
        }

        public static void SendEvent(Sdks sdks, int mask_id) =>
            sdks.Attribution?.SendRichEvent("mask_unlock", new Dictionary<string, string> { ["unlockMask"] = mask_id.ToString(System.Globalization.CultureInfo.InvariantCulture) });

        /// <summary>The answer as an array of records; anything else is a failure with a clear message.</summary>
        public static Masks[] Parse(string body)
        {
            if (string.IsNullOrWhiteSpace(body)) throw new FormatException("The game-state server sent an empty answer.");
            try
            {
                return JsonSerializer.Deserialize<Masks[]>(body, Options) ?? throw new FormatException("The game-state server sent null.");
            }
            catch (JsonException e)
            {
                throw new FormatException("The game-state server's answer is not an array of user records: " + e.Message, e);
            }
        }

        static async Routine Deadline(float seconds, Action passed)
        {
            await seconds;
            passed();
        }

        static string Shorten(string s) => s == null ? "" : s.Length <= 200 ? s : string.Concat(s.AsSpan(0, 200), "…");
    }
}
