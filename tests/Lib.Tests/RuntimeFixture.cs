using System;
using System.Collections.Generic;
using System.Linq;
using Lib.Async;
using Platform.Hosting;

namespace Lib.Tests
{
    /// <summary>A started runtime on a headless engine with a manual clock.</summary>
    public sealed class RuntimeFixture : IDisposable
    {
        public RuntimeFixture(ScheduleSettings settings = null)
        {
            Driver = new HeadlessDriver();
            Sch.TryInit(settings);
        }

        public HeadlessDriver Driver { get; }
        public Engine Engine => Driver.Engine;

        public void Frame(float dt = HeadlessDriver.DEFAULT_FRAME, int fixedSteps = 0) => Driver.Frame(dt, fixedSteps);
        public void FrameAt(float time, int fixedSteps = 0) => Driver.FrameAt(time, fixedSteps);

        public IReadOnlyList<LogEntry> Log => Engine.Log.Entries;

        public IEnumerable<LogEntry> Exceptions => Engine.Log.Entries.Where(e => e.Kind == LogKind.Exception);

        /// <summary>A failure the test causes on purpose: <paramref name="error"/>, and the wrappers around it, are logged as part of the test.</summary>
        public void ExpectFailure(Exception error) => Driver.ExpectExceptions(e => Wraps(e.Exception, error));

        static bool Wraps(Exception e, Exception inner)
        {
            for (; e != null; e = e.InnerException)
                if (ReferenceEquals(e, inner)) return true;
            return false;
        }

        public void Dispose()
        {
            Driver.Dispose();
            // A runner started after the engine's quit notification has nobody left to end it.
            ScheduleRunner.Shutdown();
        }
    }
}
