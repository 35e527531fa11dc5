using System;

namespace Lib.DataFlow
{
    public static class ActionEmpty
    {
        public static readonly Action Empty = () => { };
    }

    public static class ActionEmpty<T>
    {
        public static readonly Action<T> Empty = _ => { };
    }

    public static class FuncEmpty<T>
    {
        public static readonly Func<T?> Empty = () => default;
        public static readonly Func<T, bool> Empty_bool = _ => false;
    }

    public sealed class DisposableNever : IDisposable
    {
        public static readonly DisposableNever Ever = new DisposableNever();
        DisposableNever() { }
        public void Dispose() { }
    }

    public sealed class EmptyException : Exception
    {
        public static readonly EmptyException Empty = new EmptyException();
        EmptyException() { }
    }

    /// <summary>Shared no-op values that fill callback slots holding nothing.</summary>
    public static class Empty
    {
        public static Action Action() => ActionEmpty.Empty;
        public static Action<T> Action<T>() => ActionEmpty<T>.Empty;
        public static Func<T, bool> FuncPredicate<T>() => FuncEmpty<T>.Empty_bool;
        public static Exception Exception => EmptyException.Empty;
        public static IDisposable Disposable => DisposableNever.Ever;
    }
}
