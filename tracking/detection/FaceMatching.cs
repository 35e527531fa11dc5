using System;
using System.Collections.Generic;
using Tracking.Imaging;

namespace Tracking.Detection
{
    /// <summary>One found box paired with one reference box.</summary>
    public readonly struct BoxMatch
    {
        public BoxMatch(int found, int reference, float overlap)
        {
            Found = found;
            Reference = reference;
            Overlap = overlap;
        }

        /// <summary>Index into the found boxes.</summary>
        public int Found { get; }
        /// <summary>Index into the reference boxes.</summary>
        public int Reference { get; }
        /// <summary>IoU of the two boxes.</summary>
        public float Overlap { get; }
    }

    /// <summary>Pairs found boxes with reference boxes for measuring a detector.</summary>
    public static class FaceMatching
    {
        /// <summary>IoU from which a found box counts as the reference face.</summary>
        public const float MIN_OVERLAP = 0.3f;

        /// <summary>
        /// Greedy matching: the pair with the largest IoU is taken first, then the largest among the boxes left, and so on
        /// while the IoU is at least <paramref name="minOverlap"/>. Each box is in at most one pair.
        /// </summary>
        public static MatchCounts Match(IReadOnlyList<FaceBox> found, IReadOnlyList<FaceBox> reference, List<BoxMatch> pairs = null, float minOverlap = MIN_OVERLAP)
        {
            ArgumentNullException.ThrowIfNull(found);
            ArgumentNullException.ThrowIfNull(reference);
            pairs?.Clear();
            var candidates = new List<BoxMatch>();
            for (var f = 0; f < found.Count; f++)
                for (var r = 0; r < reference.Count; r++)
                {
                    var overlap = found[f].Overlap(reference[r]);
                    if (overlap >= minOverlap && overlap > 0f) candidates.Add(new BoxMatch(f, r, overlap));
                }
            // Ties keep the order of the inputs, so the outcome does not depend on the sort.
            candidates.Sort((a, b) =>
            {
                var c = b.Overlap.CompareTo(a.Overlap);
                if (c != 0) return c;
                c = a.Found.CompareTo(b.Found);
                return c != 0 ? c : a.Reference.CompareTo(b.Reference);
            });
            var foundUsed = new bool[found.Count];
            var referenceUsed = new bool[reference.Count];
            var hits = 0;
            foreach (var m in candidates)
            {
                if (foundUsed[m.Found] || referenceUsed[m.Reference]) continue;
                foundUsed[m.Found] = referenceUsed[m.Reference] = true;
                pairs?.Add(m);
                hits++;
            }
            return new MatchCounts(hits, reference.Count - hits, found.Count - hits);
        }
    }
}
