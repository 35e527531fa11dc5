using System;
using Lib.DataFlow;

namespace Lib.Async
{
    /// <summary>Ties disposables and routines to scopes, and turns routines into streams.</summary>
    public static class ReactExperimental
    {
        internal static (IPub<T>, ISub<T>) PubSub11<T>(IScope scope)
        {
            var stream = new Pub1Sub1<T>(scope);
            return (stream, stream);
        }

        /// <summary>Disposes <paramref name="d"/> when <paramref name="scope"/> ends (at once if it has ended).</summary>
        public static T DisposeOn<T>(this T d, IScope scope) where T : IDisposable
        {
            scope.OnDispose(d.Dispose);
            return d;
        }

        /// <summary>A stream that fires once when <paramref name="r"/> ends in any way, bound to <paramref name="scope"/>.</summary>
        public static ISub ToSub(this Routine r, IScope scope)
        {
            var (pub, sub) = React.PubSub(scope);
            Local(r, pub).DisposeOn(scope).Forget();
            return sub;
        }

        static async Routine Local(Routine r, IPub pub)
        {
            try
            {
                await r;
            }
            finally
            {
                pub.Next();
            }
        }
    }
}
