using System;
using Platform.Hosting;

namespace Platform.Services
{
    /// <summary>Timers of the running engine; see <see cref="TimerSystem"/> for the clock they follow.</summary>
    public static class Timers
    {
        public static IDisposable Every(double periodSeconds, Action tick) =>
            TimerSystem.Of(ServiceSystem.Require(null)).Every(periodSeconds, tick);

        public static IDisposable After(double delaySeconds, Action tick) =>
            TimerSystem.Of(ServiceSystem.Require(null)).After(delaySeconds, tick);
    }
}
