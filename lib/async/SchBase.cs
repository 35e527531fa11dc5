using System;
using Lib.DataFlow;

namespace Lib.Async
{
    /// <summary>A scheduler channel: the subscribe side of a subject, with a label.</summary>
    public class SchBase : ISub
    {
        readonly string _toString;
        readonly Subject _sub;

        public SchBase(string name, out IPub pub, IScope scope)
        {
            var subject = new Subject(scope);
            pub = subject;
            _sub = subject;
            _toString = name;
        }

        public override string ToString() => _toString;

        public virtual void OnNext(Action pub, IScope scope) => _sub.OnNext(pub, scope);
    }

    /// <summary>A scheduler channel carrying a value (the clocks).</summary>
    public class SchBase<T> : ISub<T>
    {
        readonly string _toString;
        readonly Subject<T> _sub;

        public SchBase(string name, out IPub<T> pub, IScope scope)
        {
            var subject = new Subject<T>(scope);
            pub = subject;
            _sub = subject;
            _toString = name;
        }

        public override string ToString() => _toString;

        public virtual void OnNext(Action<T> pub, IScope scope) => _sub.OnNext(pub, scope);
    }
}
