/*
 * Reads and changes the consumables file, parsing it afresh on each call so that edits made by
 * hand show up without a restart. Answer and Held both go through Consumables, which hands out a
 * copy of one user's entry; Grant rewrites the whole file. The lock keeps a grant's read and write
 * together against other calls on this instance, but not against an editor outside it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Nodes;
using Utils;

namespace Kesh.Loopback
{
    /// <summary>
    /// Mask consumables per companion-game user, in "game-state.json":
    /// { "users": { "fb:123": { "faces_mask_1": 1, "faces_mask_14": 1 } } }. Editing the file unlocks masks.
    /// </summary>
    public sealed class GameStateStore
    {
        public const string FILE_NAME = "game-state.json";

        readonly string _path;
        readonly object _lock = new object();

        public GameStateStore(string path)
        {
            _path = path;
            // An existing file is left as it is, so grants and edits survive a restart.
            if (File.Exists(path)) return;
            try
            {
                AtomicFile.WriteAllText(path, "{\n  \"users\": {\n    \"example:user\": { \"faces_mask_1\": 1 }\n  }\n}\n");
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                // Only the example goes missing: without a file no user holds anything yet.
                Problem = FILE_NAME + " could not be written (" + Platform.Services.Files.Problem(e) + "); no user holds a mask until it can be.";
            }
        }

        public string Path => _path;

        /// <summary>Why the example file could not be written at start, or null.</summary>
        public string Problem { get; }

        /// <summary>The get-vars answer for <paramref name="userId"/>: an array with the user's record, or an empty array.</summary>
        public string Answer(string userId)
        {
            if (string.IsNullOrEmpty(userId)) return "[]";
            // The entry is passed on unfiltered: keys and values that Held would skip still appear
            // in the answer.
            var consumables = Consumables(userId);
            if (consumables == null) return "[]";
            var record = new JsonObject
            {
                ["_id"] = userId,
                ["consumables"] = consumables,
            };
            return new JsonArray(record).ToJsonString();
        }

        /// <summary>
        /// Missing levels are created on the way down, so a first grant works for an unknown user
        /// or an absent file. Granting a mask again just sets it to 1 once more. The range of
        /// consumable is not checked here; HandleUnlock admits 1 to 15.
        /// </summary>
        public void Grant(string userId, int consumable)
        {
            lock (_lock)
            {
                var root = ReadRoot();
                var users = root["users"] as JsonObject ?? new JsonObject();
                root["users"] = users;
                var user = users[userId] as JsonObject ?? new JsonObject();
                users[userId] = user;
                user["faces_mask_" + consumable] = 1;
                AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            }
        }

        public IReadOnlyCollection<int> Held(string userId)
        {
            var held = new List<int>();
            var c = Consumables(userId);
            if (c == null) return held;
            // Only whole numbers above zero count as held: 1 does, while 0, "1" and 2.5 do not.
            for (var i = 1; i <= 15; i++)
                if (c["faces_mask_" + i] is JsonValue v && v.TryGetValue<int>(out var n) && n > 0) held.Add(i);
            return held;
        }

        JsonObject Consumables(string userId)
        {
            lock (_lock)
            {
                var users = ReadRoot()["users"] as JsonObject;
                // The clone has no parent, which Answer needs: a JsonNode that already sits in one
                // tree cannot be added to another. Null means the user has no entry or it is not
                // an object.
                return users?[userId] is JsonObject user ? (JsonObject)user.DeepClone() : null;
            }
        }

        /// <summary>
        /// Callers hold _lock. A missing file, unparsable text or a root that is not an object
        /// reads as an empty object, so callers never get null.
        /// </summary>
        JsonObject ReadRoot()
        {
            try
            {
                return JsonNode.Parse(File.ReadAllText(_path)) as JsonObject ?? new JsonObject();
            }
            catch (Exception e) when (e is JsonException || e is IOException)
            {
                return new JsonObject();
            }
        }
    }
}
