using System;
using Lib.DataFlow;

namespace Lib.Async
{
    /// <summary>Factories of streams and scopes.</summary>
    public static class React
    {
        public static (IPub, ISub) PubSub(IScope scope)
        {
            var subject = new Subject(scope);
            return (subject, subject);
        }

        public static (IPub<T>, ISub<T>) PubSub<T>(IScope scope)
        {
            var subject = new Subject<T>(scope);
            return (subject, subject);
        }

        public static IDisposable Scope(out IScope scope)
        {
            var stack = new ScopeStack();
            scope = stack;
            return stack;
        }
    }
}
