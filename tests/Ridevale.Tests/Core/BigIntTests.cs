/*
 * Pins down how BigInt reads and prints decimal text, converts from and to floating point,
 * calculates, compares and hashes. Expected results are mostly written as decimal text, so the
 * parse test underpins the others, which build their large operands with BigInt.Parse. Where text
 * alone would prove too little, BigInteger and the framework's own float and double parsers act as
 * the independent reference. The tests share no mutable state and can run in any order.
 */
using System.Globalization;
using System.Numerics;
using Ridevale.Game.Core;

namespace Ridevale.Tests.Core;

public class BigIntTests
{
    [Theory]
    [InlineData("0", "0")]
    [InlineData("-0", "0")]
    [InlineData("000123", "123")]
    [InlineData("-000123", "-123")]
    [InlineData("7", "7")]
    [InlineData("-42", "-42")]
    [InlineData("123456789012345678901234567890123456789", "123456789012345678901234567890123456789")]
    [InlineData("-98765432109876543210987654321", "-98765432109876543210987654321")]
    public void Parse_reads_decimal_digits_and_prints_them_canonically(string text, string expected)
    {
        var parsed = BigInt.Parse(text);

        Assert.Equal(expected, parsed.ToString());
        // Checking the number as well as the text rules out a BigInt that merely tidies and echoes
        // its input.
        Assert.Equal(BigInteger.Parse(expected, CultureInfo.InvariantCulture), parsed.Value);
        Assert.Equal(parsed, new BigInt(text));
        Assert.True(BigInt.TryParse(text, out var tried));
        Assert.Equal(parsed, tried);
    }

    /// <summary>
    /// Stricter than BigInteger.Parse, whose default style accepts surrounding spaces and a leading
    /// plus.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(" 12")]
    [InlineData("12 ")]
    [InlineData("+")]
    [InlineData("+12")]
    [InlineData("-")]
    [InlineData("--1")]
    [InlineData("1-")]
    [InlineData("1e5")]
    [InlineData("12a")]
    [InlineData("1.5")]
    [InlineData("1,000")]
    [InlineData("0x1F")]
    [InlineData("\u0661\u0662")] // Arabic-Indic digits: digits to char.IsDigit, not to us
    [InlineData("\uFF11")] // fullwidth one
    public void Parse_rejects_anything_but_sign_and_ascii_digits_quoting_the_text(string text)
    {
        var error = Assert.Throws<FormatException>(() => BigInt.Parse(text));
        // The quotes are part of the check, so even the empty text must show up in the message, as
        // "".
        Assert.Contains("\"" + text + "\"", error.Message);
        Assert.Throws<FormatException>(() => new BigInt(text));

        Assert.False(BigInt.TryParse(text, out var result));
        Assert.Equal(BigInt.Zero, result);
    }

    [Fact]
    public void Null_text_is_an_argument_error_and_not_parsable()
    {
        // Assert.Throws wants the exact type, so a FormatException would not do for null.
        Assert.Throws<ArgumentNullException>(() => BigInt.Parse(null!));
        Assert.False(BigInt.TryParse(null, out _));
    }

    [Fact]
    public void Default_behaves_as_zero()
    {
        // A default struct runs no constructor, so zero has to hold for a value whose fields were
        // never set.
        BigInt none = default;

        Assert.Equal("0", none.ToString());
        Assert.Equal(BigInt.Zero, none);
        Assert.True(none == 0L);
        Assert.True(none.IsZero);
        Assert.Equal(new BigInt("5"), none + 5);
        Assert.Equal(BigInt.Zero, none * BigInt.Parse("123456789012345678901234567890"));
        Assert.Equal(BigInt.One, none + BigInt.One);
        Assert.Equal(0f, none.ToFloat());
    }

    /// <summary>
    /// Truncation drops the fraction on either side of zero: -1.9 gives -1, where rounding down
    /// would give -2. Results between -1 and 0, and negative zero itself, must print as "0" without
    /// a sign.
    /// </summary>
    [Theory]
    [InlineData(1.9f, "1")]
    [InlineData(-1.9f, "-1")]
    [InlineData(0.99f, "0")]
    [InlineData(-0.5f, "0")]
    [InlineData(-0f, "0")]
    [InlineData(float.Epsilon, "0")]
    [InlineData(123456.75f, "123456")]
    [InlineData(16777217f, "16777216")] // not a float; the literal is 2^24
    [InlineData(1e10f, "10000000000")]
    [InlineData(float.MaxValue, "340282346638528859811704183484516925440")]
    [InlineData(-float.MaxValue, "-340282346638528859811704183484516925440")]
    public void From_float_truncates_toward_zero(float value, string expected)
    {
        Assert.Equal(expected, BigInt.FromFloat(value).ToString());
        Assert.Equal(expected, ((BigInt)value).ToString());
    }

    [Fact]
    public void From_float_keeps_every_bit_of_a_large_float()
    {
        // About 4.07e17, far above 2^24, from where floats skip integers. Going through a
        // shortened decimal text would lose the low digits checked below.
        var f = MathF.Pow(1.5f, 100);

        // A float is exact as a double, so this is its exact integer value.
        Assert.Equal(new BigInteger((double)f), BigInt.FromFloat(f).Value);
        Assert.Equal("406561191922499584", BigInt.FromFloat(f).ToString());
    }

    [Theory]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    [InlineData(float.NaN, "NaN")]
    public void From_float_refuses_values_without_an_integer(float value, string shown)
    {
        var error = Assert.Throws<OverflowException>(() => BigInt.FromFloat(value));
        Assert.Contains(shown, error.Message);
    }

    /// <summary>
    /// Columns are a, b, sum, difference, product and quotient. -7 / 2 must give -3, not the -4 of
    /// rounding down, and 1 / 2 gives 0. The long rows carry or borrow across many digits, as in
    /// 99999999999999999999 + 1.
    /// </summary>
    [Theory]
    [InlineData("7", "2", "9", "5", "14", "3")]
    [InlineData("-7", "2", "-5", "-9", "-14", "-3")]
    [InlineData("7", "-2", "5", "9", "-14", "-3")]
    [InlineData("-7", "-2", "-9", "-5", "14", "3")]
    [InlineData("1", "2", "3", "-1", "2", "0")]
    [InlineData("-1", "2", "1", "-3", "-2", "0")]
    [InlineData("0", "5", "5", "-5", "0", "0")]
    [InlineData("99999999999999999999", "1", "100000000000000000000", "99999999999999999998", "99999999999999999999", "99999999999999999999")]
    [InlineData("10000000000000000000000000000000000000000", "10000000000000000000000000000000000000000",
        "20000000000000000000000000000000000000000", "0",
        "100000000000000000000000000000000000000000000000000000000000000000000000000000000", "1")]
    [InlineData("-123456789012345678901234567890", "1000000000000000",
        "-123456789012344678901234567890", "-123456789012346678901234567890",
        "-123456789012345678901234567890000000000000000", "-123456789012345")]
    public void Arithmetic_is_exact_and_division_truncates_toward_zero(
        string a, string b, string sum, string difference, string product, string quotient)
    {
        var x = BigInt.Parse(a);
        var y = BigInt.Parse(b);

        Assert.Equal(sum, (x + y).ToString());
        Assert.Equal(difference, (x - y).ToString());
        Assert.Equal(product, (x * y).ToString());
        Assert.Equal(quotient, (x / y).ToString());
    }

    [Fact]
    public void Division_by_zero_throws()
    {
        Assert.Throws<DivideByZeroException>(() => BigInt.Parse("123") / BigInt.Zero);
        // A default divisor must count as zero here too.
        Assert.Throws<DivideByZeroException>(() => default(BigInt) / default(BigInt));
    }

    /// <summary>
    /// The last column is the sign of a compared with b. Negative pairs are there because a larger
    /// magnitude then means a smaller value: -5 comes before -4.
    /// </summary>
    public static TheoryData<string, string, int> BigIntPairs => new()
    {
        { "0", "0", 0 },
        { "1", "0", 1 },
        { "-1", "0", -1 },
        { "-5", "-4", -1 },
        { "100000000000000000000000000000", "99999999999999999999999999999", 1 },
        { "-100000000000000000000000000000", "-99999999999999999999999999999", -1 },
        { "-100000000000000000000000000000", "3", -1 },
        { "123456789012345678901234567890", "123456789012345678901234567890", 0 },
    };

    [Theory]
    [MemberData(nameof(BigIntPairs))]
    public void Comparisons_between_amounts_agree_with_their_order(string a, string b, int order)
    {
        var x = BigInt.Parse(a);
        var y = BigInt.Parse(b);

        // CompareTo promises only a sign, not exactly -1 or 1, hence Math.Sign.
        Assert.Equal(order, Math.Sign(x.CompareTo(y)));
        Assert.Equal(-order, Math.Sign(y.CompareTo(x)));
        Assert.Equal(order < 0, x < y);
        Assert.Equal(order <= 0, x <= y);
        Assert.Equal(order > 0, x > y);
        Assert.Equal(order >= 0, x >= y);
        Assert.Equal(order == 0, x == y);
        Assert.Equal(order != 0, x != y);
        Assert.Equal(order == 0, x.Equals(y));
        Assert.Equal(order == 0, x.Equals((object)y));
        // Equal values must share a hash code; unequal ones may collide, so nothing is asked of
        // them.
        if (order == 0)
            Assert.Equal(x.GetHashCode(), y.GetHashCode());
    }

    /// <summary>
    /// The rows sit on and one past each end of long. Squeezing 9223372036854775808 into a long
    /// would wrap it to long.MinValue and turn the order around.
    /// </summary>
    public static TheoryData<string, long, int> LongPairs => new()
    {
        { "0", 0L, 0 },
        { "5", 6L, -1 },
        { "-5", -6L, 1 },
        { "9223372036854775807", long.MaxValue, 0 },
        { "9223372036854775808", long.MaxValue, 1 },
        { "-9223372036854775808", long.MinValue, 0 },
        { "-9223372036854775809", long.MinValue, -1 },
        { "1000000000000000000000000000000", long.MaxValue, 1 },
        { "-1000000000000000000000000000000", long.MinValue, -1 },
        { "-1000000000000000000000000000000", 0L, -1 },
    };

    [Theory]
    [MemberData(nameof(LongPairs))]
    public void Comparisons_with_a_long_agree_with_their_order(string a, long b, int order)
    {
        var x = BigInt.Parse(a);

        Assert.Equal(order < 0, x < b);
        Assert.Equal(order <= 0, x <= b);
        Assert.Equal(order > 0, x > b);
        Assert.Equal(order >= 0, x >= b);
        Assert.Equal(order == 0, x == b);
        Assert.Equal(order != 0, x != b);
        // With the long on the left, the expected direction flips: for "5" and 6 the order is -1,
        // so both x < b and b > x hold.
        Assert.Equal(order > 0, b < x);
        Assert.Equal(order >= 0, b <= x);
        Assert.Equal(order < 0, b > x);
        Assert.Equal(order <= 0, b >= x);
        Assert.Equal(order == 0, b == x);
        Assert.Equal(order != 0, b != x);
    }

    [Fact]
    public void Equal_values_from_different_sources_are_one_key()
    {
        // Four routes to 1000, the float one by dropping .5. The set keeps one entry only if
        // Equals and GetHashCode agree across them.
        var set = new HashSet<BigInt> { 1000, BigInt.Parse("1000"), BigInt.FromFloat(1000.5f), new BigInt(1000L) };

        Assert.Single(set);
    }

    [Fact]
    public void Sorting_uses_numeric_order_not_text_order()
    {
        // As text, "10" would sort before "9".
        var amounts = new[] { "10", "-2", "9", "100000000000000000000", "-100000000000000000000", "0" }
            .Select(BigInt.Parse)
            .ToList();

        amounts.Sort();

        Assert.Equal(new[] { "-100000000000000000000", "-2", "0", "9", "10", "100000000000000000000" },
            amounts.Select(a => a.ToString()));
    }

    public static TheoryData<string> ConversionValues()
    {
        // Small rows are ties: 16777217 lies midway between the floats 16777216 and 16777218 and
        // goes to the even one, 16777216, while 16777219 goes up to 16777220. In 2^64 + 2^11 + 1,
        // doubles are 2^12 apart, so 2^11 alone would be a tie and the final 1 forces rounding up.
        // The largest powers of ten pass the range of float, then of double, and become infinity.
        var data = new TheoryData<string>
        {
            "0", "1", "-1", "16777217", "16777219", "9007199254740993", "-9007199254740993",
            // Ties with extra bits far below: a one-unit fault when rounding from a truncated head.
            (BigInteger.Pow(2, 64) + BigInteger.Pow(2, 11) + 1).ToString(),
            (BigInteger.Pow(2, 60) + BigInteger.Pow(2, 36) + 1).ToString(),
            (-(BigInteger.Pow(2, 60) + BigInteger.Pow(2, 36) + 1)).ToString(),
            (BigInteger.Pow(2, 200) + BigInteger.Pow(2, 147)).ToString(), // exact double tie: to even
            (BigInteger.Pow(2, 200) + BigInteger.Pow(2, 147) + 1).ToString(),
            "340282356779733661637539395458142568447", // just under float max + half an ulp
            "340282356779733661637539395458142568448", // float max + half an ulp: infinity
            BigInteger.Pow(10, 39).ToString(),
            BigInteger.Pow(10, 308).ToString(),
            BigInteger.Pow(10, 309).ToString(),
            (-BigInteger.Pow(10, 400)).ToString(),
        };
        // The fixed seed gives the same numbers on each run, so a failure can be repeated.
        var random = new Random(1234);
        for (var i = 0; i < 40; i++)
        {
            // Lengths run from 1 to 329 digits, past the 309 digits of the largest double.
            var digits = new char[random.Next(1, 330)];
            // The first digit is drawn from 1 to 9, so the number really has the chosen length.
            for (var d = 0; d < digits.Length; d++)
                digits[d] = (char)('0' + random.Next(d == 0 ? 1 : 0, 10));
            data.Add((i % 2 == 0 ? "" : "-") + new string(digits));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ConversionValues))]
    public void To_float_and_double_give_the_nearest_value(string text)
    {
        var value = BigInt.Parse(text);

        // Parsing the decimal text is correctly rounded, so it is the nearest value by definition.
        Assert.Equal(float.Parse(text, CultureInfo.InvariantCulture), value.ToFloat());
        Assert.Equal(double.Parse(text, CultureInfo.InvariantCulture), value.ToDouble());
        // The casts must agree with the methods, infinities included.
        Assert.Equal(value.ToFloat(), (float)value);
        Assert.Equal(value.ToDouble(), (double)value);
    }
}
