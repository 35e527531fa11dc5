using System.Diagnostics.CodeAnalysis;

namespace Lib.Utility
{
    public static class Option
    {
        /// <summary>A filled option, even when <paramref name="value"/> is a null reference.</summary>
        public static Option<T> Some<T>(T value) => Option<T>.Filled(value);

        /// <summary>True when T is a value type or <paramref name="t"/> is not null.</summary>
        public static bool IsNotNull<T>([NotNullWhen(true)] T t) => Option<T>.IsValueType || t != null;
    }
}
