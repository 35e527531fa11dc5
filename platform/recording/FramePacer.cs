using System;

namespace Platform.Recording
{
    /// <summary>
    /// Places timestamped frames on the fixed frame grid of a constant-rate video: slot n shows at
    /// n / rate seconds. A frame on time takes the next slot; a frame that comes before the next
    /// slot is due is left out; after a frame that missed whole slots (or frames that never came)
    /// the writer repeats the last frame over the empty slots, so picture and sound stay together. Small jitter
    /// never skips or repeats: the grid may lag the clock by up to <see cref="LATE_LIMIT"/> - 1
    /// frames before a repeat catches up. A recording starts at some point of the frame being
    /// drawn, whose time is then below 0: its slot is the first, and the frames after it are judged
    /// from where it began, so that frames that keep the rate stay a whole slot apart, half a slot
    /// or more from either limit, however far into its frame the recording started.
    /// </summary>
    public sealed class FramePacer
    {
        /// <summary>
        /// A frame less than this many slots after the last one is too early: it would be shown most of a slot
        /// after its own time. A frame is shown up to that much late, or up to a slot early (see <see cref="LATE_LIMIT"/>),
        /// before a frame is left out or repeated, so the app's frames may begin unevenly (a busy machine) without either.
        /// </summary>
        public const double EARLY_LIMIT = 0.25;

        /// <summary>
        /// A frame this many slots or more after the last one is placed by its own time, in the slot it began in
        /// (not the nearest one: the grid is never put ahead of the frames, so the frame after a late one is not
        /// left out as early); the slots between are for repeats.
        /// </summary>
        public const double LATE_LIMIT = 2;

        readonly double _slotsPerNano;
        double _phase;
        // The time, in slots, of the last frame placed.
        double _lastTarget;

        public FramePacer(int frameRate)
        {
            if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "The frame rate must be positive.");
            _slotsPerNano = frameRate / (double)RealtimeClock.NANOS_PER_SECOND;
        }

        /// <summary>The slot given last; -1 before the first frame.</summary>
        public long LastSlot { get; private set; } = -1;

        /// <summary>
        /// The slot after the video's last: after the slot nearest to the last frame's own time. A last frame
        /// placed in the slot it began in, most of a slot after that slot's time, is repeated over the next one,
        /// so that the video lasts as long as its frames did.
        /// </summary>
        public long EndSlot => LastSlot < 0 ? 0 : Math.Max(LastSlot, (long)Math.Round(_lastTarget - _phase, MidpointRounding.AwayFromZero)) + 1;

        /// <summary>
        /// The slot after the video's last when the recording stopped at <paramref name="stopTimestamp"/>: the
        /// picture lasts until the stop (its last frame repeated over the slots after it), as the sound does, also
        /// when the last frame began well before the stop (a slow frame on a busy machine). Never before
        /// <see cref="EndSlot"/>.
        /// </summary>
        public long EndSlotAt(long stopTimestamp)
        {
            if (LastSlot < 0) return 0;
            var stop = (long)Math.Round(stopTimestamp * _slotsPerNano - _phase, MidpointRounding.AwayFromZero);
            return Math.Max(EndSlot, stop);
        }

        /// <summary>
        /// The slot for a frame taken at <paramref name="timestamp"/> nanoseconds (below 0: before the clock
        /// started), or -1 when the frame is left out.
        /// </summary>
        public long Place(long timestamp)
        {
            var target = timestamp * _slotsPerNano;
            long slot;
            if (LastSlot < 0)
            {
                slot = Math.Max(0, (long)Math.Round(target, MidpointRounding.AwayFromZero));
                // Up to a slot back: the frames after one from long before the clock started are left out until they reach the grid.
                _phase = target < 0 ? Math.Max(target, -1) : 0;
            }
            else
            {
                var gap = target - _phase - LastSlot;
                if (gap < EARLY_LIMIT) return -1;
                // A hair's breadth under a slot's time (the clock's rounding) counts as that slot.
                slot = gap < LATE_LIMIT ? LastSlot + 1 : LastSlot + (long)Math.Floor(gap + 1e-3);
            }
            LastSlot = slot;
            _lastTarget = target;
            return slot;
        }
    }
}
