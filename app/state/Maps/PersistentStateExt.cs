/*
 * Makes changed copies of the app record, which reach the disk only when the caller assigns the
 * result to FileState's Value. KnownMasks.Keep uses it to swap the index and both mask lists in
 * one step.
 */
using System.Collections.Generic;
using Lib.Hosting;
using Lib.Utility;

namespace Maps
{
    public static class PersistentStateExt
    {
        /// <summary>A copy of <paramref name="src"/> with each filled option replacing its field; lists are shared, not copied.</summary>
        public static PersistentState With(
            this PersistentState src,
            Option<int> CurrentSet = default,
            Option<List<int>> ownMasks = default,
            Option<List<int>> newMasks = default,
            Option<string> zendarId = default,
            Option<int> sessionNumber = default)
        {
            if (src.CurrentSet < 0) Host.Log.Log("tst");
            // StateVersion has no option, so it carries over from the source. A field added to
            // PersistentState must be listed here too, or each copy resets it to its type's
            // default.
            return new PersistentState
            {
                CurrentSet = CurrentSet.ValueOr(src.CurrentSet),
                StateVersion = src.StateVersion,
                ownMasks = ownMasks.ValueOr(src.ownMasks),
                newMasks = newMasks.ValueOr(src.newMasks),
                zendarId = zendarId.ValueOr(src.zendarId),
                sessionNumber = sessionNumber.ValueOr(src.sessionNumber),
            };
        }
    }
}
