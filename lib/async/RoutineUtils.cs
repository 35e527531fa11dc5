using System;
using Lib.DataFlow;

namespace Lib.Async
{
    public static class RoutineUtils
    {
        /// <summary>Empties the slot, then runs what it held; an action stored meanwhile stays for next time.</summary>
        public static void MoveNextAndClear(ref Action slot)
        {
            var action = slot;
            slot = ActionEmpty.Empty;
            action?.Invoke();
        }

        public static void MoveNextAndClear<T>(ref Action<T> slot, T msg)
        {
            var action = slot;
            slot = ActionEmpty<T>.Empty;
            action?.Invoke(msg);
        }

        /// <summary>Returns the flag's old value and sets it (a run-once guard).</summary>
        public static bool WasTrue(ref bool flag)
        {
            var was = flag;
            flag = true;
            return was;
        }
    }
}
