using System;

namespace Lib.DataFlow
{
    /// <summary>
    /// Runs its action for one signal and is, at the same time, the scope of its own
    /// subscription: after the first signal it reports Completed, so the source drops it.
    /// </summary>
    public sealed class PubOnceScopeOnce : IPub, IScope
    {
        Action _action;
        Action _onDispose;
        bool _completed;

        public PubOnceScopeOnce(Action action)
        {
            _action = action;
            _onDispose = ActionEmpty.Empty;
        }

        public bool Completed => _completed;

        public void Next()
        {
            if (_completed) return;
            var action = _action;
            _action = ActionEmpty.Empty;
            action();
            var onDispose = _onDispose;
            _onDispose = ActionEmpty.Empty;
            onDispose();
            _completed = true;
        }

        public void OnDispose(Action dispose)
        {
            if (_completed)
            {
                dispose();
                return;
            }
            _onDispose = dispose;
        }

        public void Unsubscribe(Action dispose)
        {
            if (!_completed && _onDispose.Equals(dispose)) _onDispose = ActionEmpty.Empty;
        }
    }

    /// <summary>The same receiver for a stream of T.</summary>
    public sealed class PubOnceScopeOnce<T> : IPub<T>, IScope
    {
        Action<T> _action;
        Action _onDispose;
        bool _completed;

        public PubOnceScopeOnce(Action<T> action)
        {
            _action = action;
            _onDispose = ActionEmpty.Empty;
        }

        public bool Completed => _completed;

        public void Next(T msg)
        {
            if (_completed) return;
            var action = _action;
            _action = ActionEmpty<T>.Empty;
            action(msg);
            var onDispose = _onDispose;
            _onDispose = ActionEmpty.Empty;
            onDispose();
            _completed = true;
        }

        public void OnDispose(Action dispose)
        {
            if (_completed)
            {
                dispose();
                return;
            }
            _onDispose = dispose;
        }

        public void Unsubscribe(Action dispose)
        {
            if (!_completed && _onDispose.Equals(dispose)) _onDispose = ActionEmpty.Empty;
        }
    }
}
