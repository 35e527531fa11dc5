using System;

namespace Lib.DataFlow
{
    /// <summary>Subscribe side of a signal stream.</summary>
    public interface ISub
    {
        void OnNext(Action pub, IScope scope);
    }

    /// <summary>Subscribe side of a stream of T.</summary>
    public interface ISub<T>
    {
        void OnNext(Action<T> pub, IScope scope);
    }

    /// <summary>Publish side of a signal stream.</summary>
    public interface IPub
    {
        void Next();
    }

    /// <summary>Publish side of a stream of T.</summary>
    public interface IPub<T>
    {
        void Next(T msg);
    }
}
