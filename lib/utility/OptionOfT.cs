using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;

namespace Lib.Utility
{
    /// <summary>A value that may be absent. The default value is the empty option.</summary>
    public readonly struct Option<T> : IEquatable<Option<T>>, IComparable<Option<T>>
    {
        public static readonly bool IsValueType = typeof(T).IsValueType;

        public bool HasValue { get; }

        /// <summary>The value; default(T) when the option is empty.</summary>
        [MaybeNull]
        public T Value { get; }

        private Option(T value, bool hasValue)
        {
            Value = value;
            HasValue = hasValue;
        }

        internal static Option<T> Filled(T value) => new Option<T>(value, true);

        /// <summary>A null reference becomes the empty option; anything else is filled.</summary>
        public static implicit operator Option<T>(T? value) =>
            Option.IsNotNull(value) ? Filled(value) : default;

        public bool TryGet([MaybeNullWhen(false)] out T value)
        {
            value = Value;
            return HasValue;
        }

        public T ValueOr(T alternative) => TryGet(out var value) ? value : alternative;

        public bool Equals(Option<T> other)
        {
            if (HasValue != other.HasValue)
                return false;
            return !HasValue || EqualityComparer<T>.Default.Equals(Value, other.Value);
        }

        public override bool Equals(object? obj) => obj is Option<T> other && Equals(other);

        public override int GetHashCode()
        {
            if (!HasValue)
                return 0;
            return Value is null ? 1 : Value.GetHashCode();
        }

        public static bool operator ==(Option<T> a, Option<T> b) => a.Equals(b);
        public static bool operator !=(Option<T> a, Option<T> b) => !a.Equals(b);

        public int CompareTo(Option<T> other)
        {
            if (HasValue && !other.HasValue)
                return 1;
            if (!HasValue && other.HasValue)
                return -1;
            return HasValue ? Comparer<T>.Default.Compare(Value, other.Value) : 0;
        }

        public override string ToString()
        {
            if (!HasValue)
                return "None";
            return Value is null ? "Some(null)" : string.Format(System.Globalization.CultureInfo.InvariantCulture, "Some({0})", Value);
        }
    }
}
