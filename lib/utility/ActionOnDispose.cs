using System;

namespace Lib.Utility
{
    /// <summary>A disposable that runs its callback at the first Dispose only.</summary>
    public sealed class ActionOnDispose : IDisposable
    {
        Action? _onDispose;
        bool _isCompleted;

        public ActionOnDispose(Action onDispose) { _onDispose = onDispose; }

        public bool IsCompleted => _isCompleted;

        public void Dispose()
        {
            if (_isCompleted) return;
            _isCompleted = true;
            var a = _onDispose;
            _onDispose = null;
            a?.Invoke();
        }
    }
}
