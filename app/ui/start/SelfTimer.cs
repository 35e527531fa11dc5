using Lib.Hosting;
using Utils;

namespace UI.Start
{
    /// <summary>The start screen's self-timer choice: off, 3 s or 10 s, kept in the settings file of the data folder.</summary>
    public sealed class SelfTimer
    {
        readonly string _dataFolder;

        public SelfTimer(string dataFolder)
        {
            _dataFolder = dataFolder;
            Seconds = SelfTimerSetting.Load(dataFolder);
        }

        /// <summary>The countdown before a photo, in seconds; 0 is off.</summary>
        public int Seconds { get; private set; }

        /// <summary>Goes to the next length (off → 3 s → 10 s → off) and stores it; a store that fails is logged, the choice still holds for this run.</summary>
        public int Cycle()
        {
            var at = System.Array.IndexOf(SelfTimerSetting.CHOICES, Seconds);
            Seconds = SelfTimerSetting.CHOICES[(at + 1) % SelfTimerSetting.CHOICES.Length];
            if (!SelfTimerSetting.Save(_dataFolder, Seconds, out var problem))
                Host.Log.Warning("Self-timer: " + problem + "; the choice is not kept.");
            return Seconds;
        }
    }
}
