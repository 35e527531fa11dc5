using System.Collections.Generic;
using System.Linq;

namespace Maps
{
    /// <summary>
    /// Keeps a record's mask lists to the ids the catalogue has. A stored id outside it (a damaged
    /// file, a later version's mask) would send the carousel and the face masks out of range.
    /// </summary>
    public static class KnownMasks
    {
        /// <summary>
        /// A copy of <paramref name="src"/> without the ids outside 0 .. <paramref name="maskCount"/> − 1,
        /// whose face index still points at the same mask (the first when that mask is dropped). The
        /// rest of the record is kept; an owned list left empty falls back to the default masks.
        /// <paramref name="dropped"/> lists the ids taken out, empty when the record was fine.
        /// </summary>
        public static PersistentState Keep(PersistentState src, int maskCount, out List<int> dropped)
        {
            bool Known(int id) => id >= 0 && id < maskCount;
            var unknown = new List<int>();
            dropped = unknown;
            if (src.ownMasks == null) return src;
            unknown.AddRange(src.ownMasks.Where(id => !Known(id)));
            if (src.newMasks != null) unknown.AddRange(src.newMasks.Where(id => !Known(id) && !unknown.Contains(id)));
            if (unknown.Count == 0) return src;

            var owned = src.ownMasks.Where(Known).ToList();
            var current = 0;
            if (src.CurrentSet >= 0 && src.CurrentSet < src.ownMasks.Count && Known(src.ownMasks[src.CurrentSet]))
                current = src.ownMasks.Take(src.CurrentSet).Count(Known);
            if (owned.Count == 0) owned = PersistentState.Default().ownMasks;
            var fresh = src.newMasks?.Where(Known).ToList() ?? new List<int>();
            return src.With(CurrentSet: current, ownMasks: owned, newMasks: fresh);
        }
    }
}
