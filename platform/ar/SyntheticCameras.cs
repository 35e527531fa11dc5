using Lib.Hosting;
using Platform.AR.Synthetic;
using Platform.Hosting;

namespace Platform.AR
{
    /// <summary>
    /// The synthetic camera for a setting: "synthetic" (one virtual person), "synthetic:2" (two
    /// people); "auto" gives one person here (the desktop looks for a real camera first and
    /// only comes here when there is none).
    /// </summary>
    public static class SyntheticCameras
    {
        /// <summary>The tracker for <paramref name="setting"/>; an unknown setting is logged and falls back to the synthetic camera.</summary>
        /// <param name="leaving">How often the people walk out of the picture; they stay when null.</param>
        public static IFaceTracker Create(string setting, int seed = 1, EngineLog log = null, bool threaded = true, LeaveSchedule leaving = null)
        {
            if (!TryPeople(setting, out var people))
            {
                log?.Warning("Unknown camera source \"" + LogText.Escape(setting) + "\"; using the synthetic camera.");
                people = 1;
            }
            return new SyntheticCamera(seed, people, threaded, leaving: leaving);
        }

        /// <summary>True for a setting the synthetic camera serves; <paramref name="people"/> is the number of people it asks for.</summary>
        public static bool TryPeople(string setting, out int people)
        {
            people = 1;
            var choice = CameraChoice.Parse(setting);
            if (choice.Kind == CameraChoiceKind.Auto) return true;
            if (choice.Kind != CameraChoiceKind.Synthetic) return false;
            if (choice.SyntheticPeople < 1 || choice.SyntheticPeople > SyntheticFrame.MAX_PEOPLE) return false;
            people = choice.SyntheticPeople;
            return true;
        }
    }
}
