using System;

namespace Tracking.Detection
{
    /// <summary>Tally of found boxes against reference boxes: hits (matched), misses (reference left over), false finds (found left over).</summary>
    public readonly struct MatchCounts : IEquatable<MatchCounts>
    {
        public MatchCounts(int hits, int misses, int falseFinds)
        {
            Hits = hits;
            Misses = misses;
            FalseFinds = falseFinds;
        }

        public int Hits { get; }
        public int Misses { get; }
        public int FalseFinds { get; }
        public int References => Hits + Misses;
        public int Found => Hits + FalseFinds;

        /// <summary>Share of the reference faces that were found; 1 when there are none.</summary>
        public float Recall => References == 0 ? 1f : (float)Hits / References;

        public static MatchCounts operator +(MatchCounts a, MatchCounts b) =>
            new MatchCounts(a.Hits + b.Hits, a.Misses + b.Misses, a.FalseFinds + b.FalseFinds);

        public bool Equals(MatchCounts other) => Hits == other.Hits && Misses == other.Misses && FalseFinds == other.FalseFinds;
        public override bool Equals(object obj) => obj is MatchCounts c && Equals(c);
        public override int GetHashCode() => HashCode.Combine(Hits, Misses, FalseFinds);
        public override string ToString() => Hits + " found, " + Misses + " missed, " + FalseFinds + " false";
    }
}
