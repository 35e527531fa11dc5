using System;
using Lib.DataFlow;
using Lib.Hosting;
using Lib.Timers;

namespace Lib.Async
{
    /// <summary>Makes streams, scopes and seconds awaitable inside routine bodies.</summary>
    public static class GetAwaiters
    {
        /// <summary>The channel on which time waits are checked.</summary>
        public static ISub DefaultSch => Sch.Update ?? throw new InvalidOperationException("The runtime is not started.");

        public static SubAwaiter<T> GetAwaiter<T>(this ISub<T> s) => new SubAwaiter<T>(s);

        public static SubAwaiter GetAwaiter(this ISub aw) => SubAwaiter.New(aw);

        public static ScopeAwaiter GetAwaiter(this IScope aw) => new ScopeAwaiter(aw);

        public static TimeAwaiter GetAwaiter(this float sec) => TimeAwaiter.New(sec, DefaultSch);

        /// <summary>Whole seconds, not frames.</summary>
        public static TimeAwaiter GetAwaiter(this int sec) => GetAwaiter((float)sec);

        public static TimeAwaiter GetAwaiter(this double sec) => GetAwaiter((float)sec);

        /// <summary>A scope that ends once <paramref name="seconds"/> of host time have passed, checked at each signal of <paramref name="s"/>.</summary>
        public static IScope Delay(float seconds, ISub s)
        {
            var pub = React.Scope(out var scope);
            var delay = new TimeToken(seconds, Host.InstalledLoop.FrameTime);
            s.OnNext(() =>
            {
                if (!delay.KeepWaiting(Host.InstalledLoop.FrameTime)) pub.Dispose();
            }, scope);
            return scope;
        }
    }
}
