using System;

namespace Platform.Recording
{
    /// <summary>
    /// Places timestamped frames on the fixed frame grid of a constant-rate video: slot n shows at
    /// n / rate seconds. A frame on time takes the next slot; a frame that comes before the next
    /// slot is due is left out; after a late frame (or frames that never came) the writer repeats
    /// the last frame over the empty slots, so picture and sound stay together. Small jitter
    /// never skips or repeats: the grid may lag the clock by up to <see cref="LATE_LIMIT"/> - 1
    /// frames before a repeat catches up.
    /// </summary>
    public sealed class FramePacer
    {
        /// <summary>A frame less than this many slots after the last one is too early.</summary>
        public const double EARLY_LIMIT = 0.5;

        /// <summary>A frame this many slots or more after the last one is placed by its own time.</summary>
        public const double LATE_LIMIT = 1.75;

        readonly double _slotsPerNano;

        public FramePacer(int frameRate)
        {
            if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "The frame rate must be positive.");
            _slotsPerNano = frameRate / (double)RealtimeClock.NANOS_PER_SECOND;
        }

        /// <summary>The slot given last; -1 before the first frame.</summary>
        public long LastSlot { get; private set; } = -1;

        /// <summary>The slot for a frame taken at <paramref name="timestamp"/> nanoseconds, or -1 when the frame is left out.</summary>
        public long Place(long timestamp)
        {
            var target = Math.Max(0, timestamp) * _slotsPerNano;
            long slot;
            if (LastSlot < 0)
            {
                slot = (long)Math.Round(target, MidpointRounding.AwayFromZero);
            }
            else
            {
                var gap = target - LastSlot;
                if (gap < EARLY_LIMIT) return -1;
                slot = gap < LATE_LIMIT ? LastSlot + 1 : (long)Math.Round(target, MidpointRounding.AwayFromZero);
            }
            LastSlot = slot;
            return slot;
        }
    }
}
