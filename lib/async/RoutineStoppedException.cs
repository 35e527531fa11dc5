using System;

namespace Lib.Async
{
    /// <summary>The stop signal of routines. Every stop raises the one shared instance.</summary>
    public sealed class RoutineStoppedException : Exception
    {
        public static readonly RoutineStoppedException Empty = new RoutineStoppedException();

        RoutineStoppedException() { }
    }

    /// <summary>What a routine awaiting a failed routine receives; the failure is the inner exception.</summary>
    public sealed class RoutineFailedException : Exception
    {
        public const string MESSAGE = "See Inner";

        public RoutineFailedException(Exception inner) : base(MESSAGE, inner) { }
    }
}
