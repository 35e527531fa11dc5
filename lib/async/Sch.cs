using System;
using Lib.DataFlow;

namespace Lib.Async
{
    /// <summary>The scheduler channels. Written only by <see cref="ScheduleRunner"/>; null until the runtime starts.</summary>
    public static class Sch
    {
        public static ISub? Update { get; internal set; }
        public static ISub<float>? UpdateTime { get; internal set; }
        public static ISub? LateUpdate { get; internal set; }
        public static ISub? Render { get; internal set; }
        public static ISub<float>? PhysicsTime { get; internal set; }
        public static ISub? Physics { get; internal set; }
        public static ISub? FixedUpdate { get; internal set; }
        public static ISub? Logic { get; internal set; }
        public static ISub<Exception>? OnError { get; internal set; }

        /// <summary>The runtime scope: every channel lives on it; it ends at shutdown.</summary>
        public static IScope? Scope { get; internal set; }

        /// <summary>Starts the runtime; false when a live runner already exists.</summary>
        public static bool TryInit(ScheduleSettings? settings = null) => ScheduleRunner.TryInit(settings);
    }

    /// <summary>Publish side of the routine error channel.</summary>
    internal static class SchPub
    {
        public static IPub<Exception>? PubError { get; set; }
    }
}
