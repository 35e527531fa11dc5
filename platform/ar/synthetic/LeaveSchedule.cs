using System;

namespace Platform.AR.Synthetic
{
    /// <summary>
    /// How often a synthetic person walks out of the picture. Time is cut into stretches of
    /// <see cref="Cycle"/> seconds; a stretch holds one walk out with the chance <see cref="Chance"/>,
    /// starting <see cref="EarliestStart"/> to <see cref="LatestStart"/> seconds into it
    /// (<see cref="FirstEarliestStart"/> in the first), fully out for <see cref="StayMin"/> to
    /// <see cref="StayMax"/> seconds.
    /// </summary>
    public sealed class LeaveSchedule
    {
        /// <summary>The default: the person stays in the picture.</summary>
        public static readonly LeaveSchedule Never = new LeaveSchedule(90f, 0f, 30f, 60f, 30f, 1.5f, 3f);

        /// <summary>
        /// One walk out every one to two minutes, none in the first half minute, out of the picture
        /// for a couple of seconds (the "syntheticWalksOut" setting).
        /// </summary>
        public static readonly LeaveSchedule Rare = new LeaveSchedule(90f, 1f, 30f, 60f, 30f, 1.5f, 3f);

        /// <summary>A walk out in most half minutes (the first after 12 s), out for 2.5–4.5 s: for tests of faces that come and go.</summary>
        public static readonly LeaveSchedule Often = new LeaveSchedule(32f, 0.7f, 6f, 22f, 12f, 2.5f, 4.5f);

        public LeaveSchedule(float cycle, float chance, float earliestStart, float latestStart, float firstEarliestStart, float stayMin, float stayMax)
        {
            if (!(cycle > 0f)) throw new ArgumentOutOfRangeException(nameof(cycle));
            if (!(earliestStart >= 0f && earliestStart <= latestStart && firstEarliestStart >= 0f && firstEarliestStart <= latestStart))
                throw new ArgumentException("The start window must lie in the cycle and not be empty.");
            if (!(stayMin >= 0f && stayMin <= stayMax)) throw new ArgumentException("The stay must not be negative or empty.");
            if (latestStart + stayMax + 2f * PersonMotion.MOVE > cycle) throw new ArgumentException("A walk out must end within its cycle.");
            Cycle = cycle;
            Chance = Math.Clamp(chance, 0f, 1f);
            EarliestStart = earliestStart;
            LatestStart = latestStart;
            FirstEarliestStart = firstEarliestStart;
            StayMin = stayMin;
            StayMax = stayMax;
        }

        public float Cycle { get; }
        public float Chance { get; }
        public float EarliestStart { get; }
        public float LatestStart { get; }
        public float FirstEarliestStart { get; }
        public float StayMin { get; }
        public float StayMax { get; }
    }
}
