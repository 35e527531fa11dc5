using System;
using Lib.Async;
using Lib.DataFlow;

namespace Lib
{
    /// <summary>Nested scopes and first-of branching over signal streams.</summary>
    public static class ScopeApi
    {
        /// <summary>
        /// A child of <paramref name="outer"/>: it ends with the outer scope, or earlier through the
        /// returned handle, in which case it takes its end callback off the outer scope again.
        /// </summary>
        public static IDisposable Scope(IScope outer, out IScope res)
        {
            var handle = React.Scope(out res);
            Action end = handle.Dispose;
            res.OnDispose(() => outer.Unsubscribe(end));
            outer.OnDispose(end);
            return handle;
        }

        /// <summary>Delivers once the flags of whichever source fires first.</summary>
        public static ISub<(bool, bool)> BranchOf(IScope scope, ISub s1, ISub s2)
        {
            var (pub, sub) = ReactExperimental.PubSub11<(bool, bool)>(scope);
            s1.OnNext(() => pub.Next((true, false)), scope);
            s2.OnNext(() => pub.Next((false, true)), scope);
            return sub;
        }

        public static ISub<(bool, bool, bool)> BranchOf(IScope scope, ISub s1, ISub s2, ISub s3)
        {
            var (pub, sub) = ReactExperimental.PubSub11<(bool, bool, bool)>(scope);
            s1.OnNext(() => pub.Next((true, false, false)), scope);
            s2.OnNext(() => pub.Next((false, true, false)), scope);
            s3.OnNext(() => pub.Next((false, false, true)), scope);
            return sub;
        }
    }
}
