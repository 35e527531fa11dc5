using System.Collections.Generic;
using Lib.Utility;

namespace Lib.Tests.Utility
{
    public class OptionTests
    {
        [Fact]
        public void DefaultIsEmpty()
        {
            Option<int> opt = default;

            Assert.False(opt.HasValue);
            Assert.False(opt.TryGet(out var value));
            Assert.Equal(0, value);
            Assert.Equal(7, opt.ValueOr(7));
            Assert.Equal("None", opt.ToString());
            Assert.Equal(0, opt.GetHashCode());
        }

        [Fact]
        public void ConvertingNullIsEmptyButSomeOfNullIsFilled()
        {
            Option<string> converted = (string)null;
            var some = Option.Some<string>(null);

            Assert.False(converted.HasValue);
            Assert.True(some.HasValue);
            Assert.Null(some.Value);
            Assert.Equal("Some(null)", some.ToString());
            Assert.Equal(1, some.GetHashCode());
            Assert.NotEqual(converted, some);
        }

        [Fact]
        public void ConvertingDefaultOfValueTypeIsFilled()
        {
            Option<int> zero = 0;
            Option<int?> nullable = (int?)null;

            Assert.True(zero.HasValue);
            Assert.Equal("Some(0)", zero.ToString());
            Assert.True(nullable.HasValue);
        }

        [Fact]
        public void TryGetAndValueOrOfFilled()
        {
            Option<string> opt = "abc";

            Assert.True(opt.TryGet(out var value));
            Assert.Equal("abc", value);
            Assert.Equal("abc", opt.ValueOr("alt"));
            Assert.Equal("Some(abc)", opt.ToString());
        }

        [Fact]
        public void IsNotNullAndIsValueTypeFollowTheType()
        {
            Assert.True(Option.IsNotNull(0));
            Assert.True(Option.IsNotNull<int?>(null));
            Assert.True(Option.IsNotNull("x"));
            Assert.False(Option.IsNotNull<string>(null));
            Assert.True(Option<int>.IsValueType);
            Assert.True(Option<(int, string)>.IsValueType);
            Assert.False(Option<string>.IsValueType);
            Assert.False(Option<object>.IsValueType);
        }

        public static IEnumerable<object[]> EqualityCases() => new[]
        {
            new object[] { default(Option<string>), default(Option<string>), true },
            new object[] { default(Option<string>), Option.Some<string>(null), false },
            new object[] { Option.Some<string>(null), Option.Some<string>(null), true },
            new object[] { Option.Some("ab"), Option.Some(new string(new[] { 'a', 'b' })), true },
            new object[] { Option.Some("a"), Option.Some("b"), false },
            new object[] { Option.Some("a"), default(Option<string>), false },
        };

        [Theory]
        [MemberData(nameof(EqualityCases))]
        public void Equality(Option<string> a, Option<string> b, bool expected)
        {
            Assert.Equal(expected, a.Equals(b));
            Assert.Equal(expected, b.Equals(a));
            Assert.Equal(expected, a.Equals((object)b));
            if (expected)
                Assert.Equal(a.GetHashCode(), b.GetHashCode());
        }

        [Fact]
        public void EqualsObjectRequiresAnOption()
        {
            Option<string> opt = "a";

            Assert.False(opt.Equals((object)"a"));
            Assert.False(opt.Equals(null));
            Assert.False(opt.Equals((object)Option.Some<object>("a")));
        }

        public static IEnumerable<object[]> CompareCases() => new[]
        {
            new object[] { Option.Some(3), default(Option<int>), 1 },
            new object[] { default(Option<int>), Option.Some(3), -1 },
            new object[] { Option.Some(0), default(Option<int>), 1 },
            new object[] { Option.Some(2), Option.Some(3), -1 },
            new object[] { Option.Some(3), Option.Some(3), 0 },
            new object[] { default(Option<int>), default(Option<int>), 0 },
        };

        [Theory]
        [MemberData(nameof(CompareCases))]
        public void CompareTo(Option<int> a, Option<int> b, int expectedSign)
        {
            Assert.Equal(expectedSign, System.Math.Sign(a.CompareTo(b)));
            Assert.Equal(-expectedSign, System.Math.Sign(b.CompareTo(a)));
        }

        public static IEnumerable<object[]> ValueOrOptCases() => new[]
        {
            new object[] { Option.Some("a"), Option.Some("alt"), Option.Some("a") },
            new object[] { Option.Some<string>(null), Option.Some("alt"), default(Option<string>) },
            new object[] { default(Option<string>), Option.Some("alt"), Option.Some("alt") },
            new object[] { default(Option<string>), Option.Some<string>(null), Option.Some<string>(null) },
        };

        [Theory]
        [MemberData(nameof(ValueOrOptCases))]
        public void ValueOrOpt(Option<string> opt, Option<string> alternative, Option<string> expected)
        {
            Assert.Equal(expected, opt.ValueOrOpt(alternative));
        }
    }
}
