using System;
using Utils;

namespace UI.Start
{
    /// <summary>The start screen's self-timer choice: off, 3 s or 10 s, kept as the "selfTimer" setting.</summary>
    public sealed class SelfTimer
    {
        /// <summary>The lengths a user can choose, in the order the control cycles through them.</summary>
        public static readonly int[] CHOICES = { 0, 3, 10 };

        readonly SettingsStore _store;

        public SelfTimer(SettingsStore store)
        {
            _store = store ?? throw new ArgumentNullException(nameof(store));
            var stored = store.Settings.SelfTimer;
            Seconds = Array.IndexOf(CHOICES, stored) >= 0 ? stored : 0;
        }

        /// <summary>The countdown before a photo, in seconds; 0 is off.</summary>
        public int Seconds { get; private set; }

        /// <summary>Goes to the next length (off → 3 s → 10 s → off) and stores it; a store that fails is logged by the store, the choice still holds for this run.</summary>
        public int Cycle()
        {
            var at = Array.IndexOf(CHOICES, Seconds);
            Seconds = CHOICES[(at + 1) % CHOICES.Length];
            _store.Set("selfTimer", Seconds);
            return Seconds;
        }
    }
}
