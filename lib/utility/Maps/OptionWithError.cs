using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;

namespace Maps
{
    /// <summary>
    /// An optional value whose empty state carries the reason for emptiness.
    /// The default value is empty without an exception.
    /// </summary>
    public readonly struct Option<T, TException> :
        IEquatable<Option<T, TException>>, IComparable<Option<T, TException>>
    {
        private readonly bool _hasValue;
        // An empty option holds default here; it is read only when _hasValue is set.
        [AllowNull] private readonly T _value;

        /// <summary>The reason for emptiness, or none; a filled option carries none.</summary>
        public TException? Exception { get; }

        private Option([AllowNull] T value, TException? exception, bool hasValue)
        {
            _hasValue = hasValue;
            _value = value;
            Exception = exception;
        }

        internal static Option<T, TException> Filled(T value) => new(value, default, true);

        internal static Option<T, TException> Empty(TException? exception) => new(default, exception, false);

        public bool Equals(Option<T, TException> other)
        {
            if (_hasValue != other._hasValue)
                return false;
            return _hasValue
                ? EqualityComparer<T>.Default.Equals(_value, other._value)
                : EqualityComparer<TException>.Default.Equals(Exception, other.Exception);
        }

        public override bool Equals(object? obj) => obj is Option<T, TException> other && Equals(other);

        public override int GetHashCode()
        {
            if (_hasValue)
                return _value is null ? 1 : _value.GetHashCode();
            return Exception is null ? 0 : Exception.GetHashCode();
        }

        public int CompareTo(Option<T, TException> other)
        {
            if (_hasValue != other._hasValue)
                return _hasValue ? 1 : -1;
            return _hasValue
                ? Comparer<T>.Default.Compare(_value, other._value)
                : Comparer<TException>.Default.Compare(Exception, other.Exception);
        }

        public static bool operator ==(Option<T, TException> left, Option<T, TException> right) => left.Equals(right);
        public static bool operator !=(Option<T, TException> left, Option<T, TException> right) => !left.Equals(right);
        public static bool operator <(Option<T, TException> left, Option<T, TException> right) => left.CompareTo(right) < 0;
        public static bool operator <=(Option<T, TException> left, Option<T, TException> right) => left.CompareTo(right) <= 0;
        public static bool operator >(Option<T, TException> left, Option<T, TException> right) => left.CompareTo(right) > 0;
        public static bool operator >=(Option<T, TException> left, Option<T, TException> right) => left.CompareTo(right) >= 0;

        public override string ToString()
        {
            if (_hasValue)
                return _value is null ? "Some(null)" : string.Format(System.Globalization.CultureInfo.InvariantCulture, "Some({0})", _value);
            return Exception is null ? "None(null)" : string.Format(System.Globalization.CultureInfo.InvariantCulture, "None({0})", Exception);
        }

        public bool Contains(T value) => _hasValue && EqualityComparer<T>.Default.Equals(_value, value);

        public bool Exists(Func<T, bool> predicate)
        {
            Require(predicate, nameof(predicate));
            return _hasValue && predicate(_value);
        }

        public T ValueOr(T alternative) => _hasValue ? _value : alternative;

        public T ValueOr(Func<T> alternativeFactory)
        {
            Require(alternativeFactory, nameof(alternativeFactory));
            return _hasValue ? _value : alternativeFactory();
        }

        public T ValueOr(Func<TException?, T> alternativeFactory)
        {
            Require(alternativeFactory, nameof(alternativeFactory));
            return _hasValue ? _value : alternativeFactory(Exception);
        }

        public Option<T, TException> Or(T alternative) => _hasValue ? this : Filled(alternative);

        public Option<T, TException> Or(Func<T> alternativeFactory)
        {
            Require(alternativeFactory, nameof(alternativeFactory));
            return _hasValue ? this : Filled(alternativeFactory());
        }

        public Option<T, TException> Or(Func<TException?, T> alternativeFactory)
        {
            Require(alternativeFactory, nameof(alternativeFactory));
            return _hasValue ? this : Filled(alternativeFactory(Exception));
        }

        public Option<T, TException> Else(Option<T, TException> alternativeMaybe) =>
            _hasValue ? this : alternativeMaybe;

        public Option<T, TException> Else(Func<Option<T, TException>> alternativeOptionFactory)
        {
            Require(alternativeOptionFactory, nameof(alternativeOptionFactory));
            return _hasValue ? this : alternativeOptionFactory();
        }

        public Option<T, TException> Else(Func<TException?, Option<T, TException>> alternativeOptionFactory)
        {
            Require(alternativeOptionFactory, nameof(alternativeOptionFactory));
            return _hasValue ? this : alternativeOptionFactory(Exception);
        }

        public bool TryGet([MaybeNullWhen(false)] out T value)
        {
            value = _hasValue ? _value : default;
            return _hasValue;
        }

        /// <summary>Decided by whether an exception is carried, not by emptiness.</summary>
        public bool TryGetError([NotNullWhen(true)] out TException? ex)
        {
            ex = Exception;
            return Exception is not null;
        }

        public void Match(Action<T> some, Action<TException?> none)
        {
            Require(some, nameof(some));
            Require(none, nameof(none));
            if (_hasValue)
                some(_value);
            else
                none(Exception);
        }

        public TResult Match<TResult>(Func<T, TResult> some, Func<TException?, TResult> none)
        {
            Require(some, nameof(some));
            Require(none, nameof(none));
            return _hasValue ? some(_value) : none(Exception);
        }

        public void MatchSome(Action<T> some)
        {
            Require(some, nameof(some));
            if (_hasValue)
                some(_value);
        }

        public void MatchNone(Action<TException?> none)
        {
            Require(none, nameof(none));
            if (!_hasValue)
                none(Exception);
        }

        public Option<TResult, TException> Map<TResult>(Func<T, TResult> mapping)
        {
            Require(mapping, nameof(mapping));
            return Match(
                value => OptionErr.Some<TResult, TException>(mapping(value)),
                exception => OptionErr.None<TResult, TException>(exception));
        }

        public Option<T, TExceptionResult> MapException<TExceptionResult>(Func<TException?, TExceptionResult> mapping)
        {
            Require(mapping, nameof(mapping));
            return Match(
                value => OptionErr.Some<T, TExceptionResult>(value),
                exception => OptionErr.None<T, TExceptionResult>(mapping(exception)));
        }

        public Option<TResult, TException> FlatMap<TResult>(Func<T, Option<TResult, TException>> mapping)
        {
            Require(mapping, nameof(mapping));
            return Match(mapping, exception => OptionErr.None<TResult, TException>(exception));
        }

        public Option<T, TException> Filter(bool condition, TException exception) =>
            _hasValue && !condition ? Empty(exception) : this;

        public Option<T, TException> Filter(bool condition, Func<TException> exceptionFactory)
        {
            Require(exceptionFactory, nameof(exceptionFactory));
            return _hasValue && !condition ? Empty(exceptionFactory()) : this;
        }

        public Option<T, TException> Filter(Func<T, bool> predicate, TException exception)
        {
            Require(predicate, nameof(predicate));
            return _hasValue && !predicate(_value) ? Empty(exception) : this;
        }

        public Option<T, TException> Filter(Func<T, bool> predicate, Func<TException> exceptionFactory)
        {
            Require(predicate, nameof(predicate));
            Require(exceptionFactory, nameof(exceptionFactory));
            return _hasValue && !predicate(_value) ? Empty(exceptionFactory()) : this;
        }

        public Option<T, TException> NotNull(TException exception) =>
            _hasValue && _value is null ? Empty(exception) : this;

        public Option<T, TException> NotNull(Func<TException> exceptionFactory)
        {
            Require(exceptionFactory, nameof(exceptionFactory));
            return _hasValue && _value is null ? Empty(exceptionFactory()) : this;
        }

        private static void Require(object argument, string name)
        {
            if (argument is null)
                throw new ArgumentNullException(name);
        }
    }
}
