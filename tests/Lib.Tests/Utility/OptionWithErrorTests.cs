using System;
using System.Collections.Generic;
using Maps;

namespace Lib.Tests.Utility
{
    public class OptionWithErrorTests
    {
        private static readonly Exception Boom = new InvalidOperationException("boom");
        private static readonly Exception Other = new InvalidOperationException("other");

        private static Option<string, Exception> Some(string v) => OptionErr.Some<string, Exception>(v);
        private static Option<string, Exception> None(Exception e) => OptionErr.None<string, Exception>(e);
        private static Option<int, string> SomeI(int v) => OptionErr.Some<int, string>(v);
        private static Option<int, string> NoneI(string e) => OptionErr.None<int, string>(e);

        private static T Never<T>() => throw new Xunit.Sdk.XunitException("factory must not be called");

        public static IEnumerable<object[]> EqualityCases() => new[]
        {
            new object[] { Some("a"), Some("a"), true },
            new object[] { Some(null), Some(null), true },
            new object[] { Some("a"), Some("b"), false },
            new object[] { None(Boom), None(Boom), true },
            new object[] { None(Boom), None(Other), false },
            new object[] { default(Option<string, Exception>), None(null), true },
            new object[] { Some(null), None(null), false },
        };

        [Theory]
        [MemberData(nameof(EqualityCases))]
        public void Equality(Option<string, Exception> a, Option<string, Exception> b, bool expected)
        {
            Assert.Equal(expected, a.Equals(b));
            Assert.Equal(expected, a.Equals((object)b));
            Assert.Equal(expected, a == b);
            Assert.Equal(!expected, a != b);
            if (expected)
                Assert.Equal(a.GetHashCode(), b.GetHashCode());
        }

        [Fact]
        public void EqualsObjectRequiresTheSameOptionType()
        {
            Assert.False(Some("a").Equals((object)"a"));
            Assert.False(Some("a").Equals((object)Lib.Utility.Option.Some("a")));
        }

        [Fact]
        public void HashOfNullValueAndMissingException()
        {
            Assert.Equal(1, Some(null).GetHashCode());
            Assert.Equal(0, None(null).GetHashCode());
            Assert.Equal("abc".GetHashCode(), Some("abc").GetHashCode());
            Assert.Equal(Boom.GetHashCode(), None(Boom).GetHashCode());
        }

        public static IEnumerable<object[]> CompareCases() => new[]
        {
            new object[] { NoneI("z"), SomeI(0), -1 },
            new object[] { SomeI(1), SomeI(2), -1 },
            new object[] { SomeI(2), SomeI(2), 0 },
            new object[] { NoneI("a"), NoneI("b"), -1 },
            new object[] { NoneI(null), NoneI("a"), -1 },
            new object[] { NoneI(null), default(Option<int, string>), 0 },
        };

        [Theory]
        [MemberData(nameof(CompareCases))]
        public void Ordering(Option<int, string> a, Option<int, string> b, int expectedSign)
        {
            Assert.Equal(expectedSign, Math.Sign(a.CompareTo(b)));
            Assert.Equal(-expectedSign, Math.Sign(b.CompareTo(a)));
            Assert.Equal(expectedSign < 0, a < b);
            Assert.Equal(expectedSign <= 0, a <= b);
            Assert.Equal(expectedSign > 0, a > b);
            Assert.Equal(expectedSign >= 0, a >= b);
        }

        [Theory]
        [InlineData(true, "x", null, "Some(x)")]
        [InlineData(true, null, null, "Some(null)")]
        [InlineData(false, null, null, "None(null)")]
        [InlineData(false, null, "bad", "None(bad)")]
        public void ToStringShowsValueOrException(bool filled, string value, string error, string expected)
        {
            var opt = filled ? OptionErr.Some<string, string>(value) : OptionErr.None<string, string>(error);
            Assert.Equal(expected, opt.ToString());
        }

        [Fact]
        public void ContainsAndExists()
        {
            Assert.True(Some("a").Contains("a"));
            Assert.False(Some("a").Contains(null));
            Assert.True(Some(null).Contains(null));
            Assert.False(None(Boom).Contains(null));
            Assert.False(NoneI("e").Contains(0));

            Assert.True(Some("a").Exists(v => v == "a"));
            Assert.False(Some("a").Exists(v => v == "b"));
            Assert.False(None(Boom).Exists(_ => true));
        }

        [Fact]
        public void FilledIgnoresAlternatives()
        {
            var opt = Some("v");

            Assert.Equal("v", opt.ValueOr("alt"));
            Assert.Equal("v", opt.ValueOr(Never<string>));
            Assert.Equal("v", opt.ValueOr((Exception _) => Never<string>()));
            Assert.Equal(opt, opt.Or("alt"));
            Assert.Equal(opt, opt.Or(Never<string>));
            Assert.Equal(opt, opt.Or((Exception _) => Never<string>()));
            Assert.Equal(opt, opt.Else(Some("alt")));
            Assert.Equal(opt, opt.Else(Never<Option<string, Exception>>));
            Assert.Equal(opt, opt.Else((Exception _) => Never<Option<string, Exception>>()));
        }

        [Fact]
        public void EmptyUsesAlternativesAndPassesTheException()
        {
            var opt = None(Boom);

            Assert.Equal("alt", opt.ValueOr("alt"));
            Assert.Equal("alt", opt.ValueOr(() => "alt"));
            Assert.Equal("boom", opt.ValueOr((Exception e) => e.Message));
            Assert.Equal(Some("alt"), opt.Or("alt"));
            Assert.Equal(Some(null), opt.Or((string)null));
            Assert.Equal(Some("alt"), opt.Or(() => "alt"));
            Assert.Equal(Some("boom"), opt.Or((Exception e) => e.Message));
            Assert.Equal(None(Other), opt.Else(None(Other)));
            Assert.Equal(Some("alt"), opt.Else(() => Some("alt")));
            Assert.Equal(Some("boom"), opt.Else((Exception e) => Some(e.Message)));
        }

        [Fact]
        public void TryGetAndTryGetError()
        {
            Assert.True(Some("v").TryGet(out var value));
            Assert.Equal("v", value);
            Assert.False(Some("v").TryGetError(out var none));
            Assert.Null(none);

            Assert.False(None(Boom).TryGet(out var missing));
            Assert.Null(missing);
            Assert.True(None(Boom).TryGetError(out var ex));
            Assert.Same(Boom, ex);
            Assert.False(None(null).TryGetError(out _));
            Assert.Same(Boom, None(Boom).Exception);
        }

        [Fact]
        public void MatchCallsOneBranch()
        {
            var log = new List<string>();

            Some("v").Match(v => log.Add("some " + v), e => log.Add("none " + e.Message));
            None(Boom).Match(v => log.Add("some " + v), e => log.Add("none " + e.Message));
            Some("v").MatchSome(v => log.Add("only some " + v));
            None(Boom).MatchSome(v => log.Add("only some " + v));
            Some("v").MatchNone(e => log.Add("only none " + e.Message));
            None(Boom).MatchNone(e => log.Add("only none " + e.Message));

            Assert.Equal(new[] { "some v", "none boom", "only some v", "only none boom" }, log);
            Assert.Equal(1, Some("v").Match(v => 1, e => 2));
            Assert.Equal(2, None(Boom).Match(v => 1, e => 2));
        }

        [Fact]
        public void MapKeepsTheOtherSide()
        {
            Assert.Equal(OptionErr.Some<int, Exception>(3), Some("abc").Map(v => v.Length));
            Assert.Equal(OptionErr.None<int, Exception>(Boom), None(Boom).Map(v => v.Length));

            Assert.Equal(OptionErr.Some<string, string>("abc"), Some("abc").MapException(e => e.Message));
            Assert.Equal(OptionErr.None<string, string>("boom"), None(Boom).MapException(e => e.Message));

            Assert.Equal(OptionErr.None<int, Exception>(Other),
                Some("abc").FlatMap(_ => OptionErr.None<int, Exception>(Other)));
            Assert.Equal(OptionErr.Some<int, Exception>(3),
                Some("abc").FlatMap(v => OptionErr.Some<int, Exception>(v.Length)));
            Assert.Equal(OptionErr.None<int, Exception>(Boom),
                None(Boom).FlatMap(v => OptionErr.Some<int, Exception>(v.Length)));
        }

        [Fact]
        public void FilterEmptiesFilledOnFailedCondition()
        {
            Assert.Equal(None(Other), Some("v").Filter(false, Other));
            Assert.Equal(None(Other), Some("v").Filter(false, () => Other));
            Assert.Equal(None(Other), Some("v").Filter(v => v == "x", Other));
            Assert.Equal(None(Other), Some("v").Filter(v => v == "x", () => Other));

            Assert.Equal(Some("v"), Some("v").Filter(true, Other));
            Assert.Equal(Some("v"), Some("v").Filter(true, Never<Exception>));
            Assert.Equal(Some("v"), Some("v").Filter(v => v == "v", Other));
            Assert.Equal(Some("v"), Some("v").Filter(v => v == "v", Never<Exception>));

            Assert.Equal(None(Boom), None(Boom).Filter(false, Other));
            Assert.Equal(None(Boom), None(Boom).Filter(false, Never<Exception>));
            Assert.Equal(None(Boom), None(Boom).Filter(_ => Never<bool>(), Other));
            Assert.Equal(None(Boom), None(Boom).Filter(_ => Never<bool>(), Never<Exception>));
        }

        [Fact]
        public void NotNullEmptiesOnlyAFilledNull()
        {
            Assert.Equal(None(Other), Some(null).NotNull(Other));
            Assert.Equal(None(Other), Some(null).NotNull(() => Other));
            Assert.Equal(Some("v"), Some("v").NotNull(Never<Exception>));
            Assert.Equal(None(Boom), None(Boom).NotNull(Other));
            Assert.Equal(None(Boom), None(Boom).NotNull(Never<Exception>));
        }

        private static readonly Func<string, bool> AnyValue = _ => true;

        private static readonly (string Name, Action<Option<string, Exception>> Call)[] NullArgumentCalls =
        {
            ("predicate", o => o.Exists(null)),
            ("alternativeFactory", o => o.ValueOr((Func<string>)null)),
            ("alternativeFactory", o => o.ValueOr((Func<Exception, string>)null)),
            ("alternativeFactory", o => o.Or((Func<string>)null)),
            ("alternativeFactory", o => o.Or((Func<Exception, string>)null)),
            ("alternativeOptionFactory", o => o.Else((Func<Option<string, Exception>>)null)),
            ("alternativeOptionFactory", o => o.Else((Func<Exception, Option<string, Exception>>)null)),
            ("some", o => o.Match(null, (Action<Exception>)null)),
            ("none", o => o.Match(_ => { }, null)),
            ("some", o => o.Match<int>(null, null)),
            ("none", o => o.Match(_ => 1, null)),
            ("some", o => o.MatchSome(null)),
            ("none", o => o.MatchNone(null)),
            ("mapping", o => o.Map<int>(null)),
            ("mapping", o => o.MapException<string>(null)),
            ("mapping", o => o.FlatMap<int>(null)),
            ("exceptionFactory", o => o.Filter(false, (Func<Exception>)null)),
            ("predicate", o => o.Filter((Func<string, bool>)null, Boom)),
            ("predicate", o => o.Filter((Func<string, bool>)null, (Func<Exception>)null)),
            ("exceptionFactory", o => o.Filter(AnyValue, (Func<Exception>)null)),
            ("exceptionFactory", o => o.NotNull((Func<Exception>)null)),
        };

        public static IEnumerable<object[]> NullArgumentCases()
        {
            for (var i = 0; i < NullArgumentCalls.Length; i++)
            {
                yield return new object[] { i, true };
                yield return new object[] { i, false };
            }
        }

        [Theory]
        [MemberData(nameof(NullArgumentCases))]
        public void MissingCallbackThrowsWhetherFilledOrNot(int call, bool filled)
        {
            var (name, act) = NullArgumentCalls[call];
            var opt = filled ? Some(null) : None(Boom);

            var ex = Assert.Throws<ArgumentNullException>(() => act(opt));
            Assert.Equal(name, ex.ParamName);
        }
    }
}
