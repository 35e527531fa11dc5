using System;

namespace Lib.DataFlow
{
    public static class UtilsOnce
    {
        /// <summary>Runs <paramref name="action"/> for the next signal of <paramref name="sub"/> only.</summary>
        public static void OnNextOnce(this ISub sub, Action action)
        {
            var once = new PubOnceScopeOnce(action);
            sub.OnNext(once.Next, once);
        }

        /// <summary>Runs <paramref name="action"/> for the next message of <paramref name="sub"/> only.</summary>
        public static void OnNextOnce<T>(this ISub<T> sub, Action<T> action)
        {
            var once = new PubOnceScopeOnce<T>(action);
            sub.OnNext(once.Next, once);
        }
    }
}
