using System;

namespace Lib.DataFlow
{
    /// <summary>A lifetime that can be observed and registered on, but not ended.</summary>
    public interface IScope
    {
        bool Completed { get; }
        void OnDispose(Action dispose);
        void Unsubscribe(Action dispose);
    }

    public interface IErrorScope<T>
    {
        void OnDispose(Action<T> onMsg);
    }

    public interface IDisposeWith<T>
    {
        void DisposeWith(T msg);
    }
}
