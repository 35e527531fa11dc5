using System;

namespace Lib.DataFlow
{
    /// <summary>
    /// Carries one value to one subscriber. A value published before anyone subscribed is lost,
    /// and a later subscriber replaces an earlier one.
    /// </summary>
    public sealed class Pub1Sub1<T> : ISub<T>, IPub<T>
    {
        Action<T> _action;
        IScope _scope;
        bool _completed;

        public Pub1Sub1(IScope scope)
        {
            _action = Empty.Action<T>();
            _scope = scope;
            scope.OnDispose(_Complete);
        }

        public bool Completed => _completed;

        public void OnNext(Action<T> pub, IScope scope)
        {
            if (_completed) return;
            _action = pub;
            var removal = ActionEmpty.Empty;
            removal = () =>
            {
                scope.Unsubscribe(removal);
                if (_action.Equals(pub)) _action = Empty.Action<T>();
            };
            scope.OnDispose(removal);
        }

        public void Next(T msg)
        {
            if (_completed) return;
            _completed = true;
            var action = _action;
            _action = Empty.Action<T>();
            action(msg);
            _Complete();
        }

        void _Complete()
        {
            _scope.Unsubscribe(_Complete);
            _completed = true;
            _action = Empty.Action<T>();
            _scope = ScopeNever.Never;
        }
    }
}
