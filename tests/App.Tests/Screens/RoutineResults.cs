using System.Collections.Generic;
using Lib.Async;

namespace App.Tests.Screens
{
    /// <summary>Collects what routines return, for tests that run them frame by frame.</summary>
    public static class RoutineResults
    {
        public static List<T> Collect<T>(Routine<T> routine)
        {
            var results = new List<T>();
            Await(routine, results).Forget();
            return results;
        }

        static async Routine Await<T>(Routine<T> routine, List<T> into) => into.Add(await routine);
    }
}
