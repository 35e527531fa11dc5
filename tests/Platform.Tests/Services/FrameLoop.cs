using System;
using System.Diagnostics;
using System.Threading;
using Platform.Hosting;

namespace Platform.Tests.Services
{
    static class FrameLoop
    {
        /// <summary>Runs frames until <paramref name="done"/> holds; the cap only guards against a hang.</summary>
        public static void Until(HeadlessDriver driver, Func<bool> done, double capSeconds = 30)
        {
            var watch = Stopwatch.StartNew();
            while (!done())
            {
                if (watch.Elapsed.TotalSeconds > capSeconds) throw new TimeoutException("Still not done after " + capSeconds + " s of frames.");
                driver.Frame();
                Thread.Sleep(1);
            }
        }
    }
}
