/*
 * Checks how BigNumber turns amounts into display text and how it multiplies them by a float. The
 * hand-picked tables DisplayCases and PrefixCases fix the text and its split into prefix and
 * suffix. Reference restates the same rule on the decimal string, and ComparisonAmounts sends
 * thousands of amounts through both so that a difference shows up. The expected texts are in
 * letter notation, so the static BigNumber.format must be NumberFormat.Letters while these tests
 * run. The multiplication tests cover truncation, the threshold beyond which hundredths no longer
 * count, and infinite or NaN factors.
 */
using System.Globalization;
using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Tests.Core;

public class BigNumberTests
{
    private static BigInt PowerOfTen(int exponent) => new(BigInteger.Pow(10, exponent));

    /// <summary>
    /// The rule groups characters, not digits, so a minus sign takes a place. -123 is four
    /// characters long and becomes "-.12a", while 123 would stay as it is. From 10^252 on the
    /// letter names have run out and the group number follows the decimals directly: "1.0083" is
    /// 1.00 with suffix 83.
    /// </summary>
    public static TheoryData<BigInt, string> DisplayCases => new()
    {
        { 0, "0" },
        { 7, "7" },
        { 999, "999" },
        { 1000, "1.00a" },
        { 1500, "1.50a" },
        { 12345, "12.34a" },
        { 999999, "999.99a" },
        { 1000000, "1.00b" },
        { 1234567, "1.23b" },
        { 999999999, "999.99b" },
        { PowerOfTen(78), "1.00z" },
        { PowerOfTen(81), "1.00aa" },
        { PowerOfTen(132), "1.00ar" },
        { PowerOfTen(135), "1.00at" },
        { PowerOfTen(135) - 1, "999.99ar" },
        { PowerOfTen(246), "1.00ce" },
        { PowerOfTen(249), "1.00cf" },
        { PowerOfTen(250), "10.00cf" },
        { PowerOfTen(251), "100.00cf" },
        { PowerOfTen(252) - 1, "999.99cf" },
        { PowerOfTen(252), "1.0083" },
        { PowerOfTen(255), "1.0084" },
        { PowerOfTen(600), "1.00199" },
        { -99, "-99" },
        { -123, "-.12a" },
        { -1234, "-1.23a" },
        { -12345, "-12.34a" },
        { -999999, "-.99b" },
        { -9999999, "-9.99b" },
        { -PowerOfTen(250), "-10.00cf" },
        { -PowerOfTen(251), "-.1083" },
    };

    [Theory]
    [MemberData(nameof(DisplayCases))]
    public void Amounts_are_shown_cut_to_two_decimals_with_their_suffix(BigInt amount, string expected)
    {
        Assert.Equal(expected, BigNumber.ConvertBigNumberWithSuffixes(amount));
    }

    /// <summary>
    /// Amounts of up to three characters have an empty suffix and their whole value as prefix. For
    /// -123 the display prefix "-.12" reads as the number -0.12.
    /// </summary>
    public static TheoryData<BigInt, float, string> PrefixCases => new()
    {
        { 0, 0f, "" },
        { 999, 999f, "" },
        { -99, -99f, "" },
        { 1000, 1f, "a" },
        { 12345, 12.34f, "a" },
        { 999999, 999.99f, "a" },
        { 1234567, 1.23f, "b" },
        { -123, -0.12f, "a" },
        { -1234, -1.23f, "a" },
        { PowerOfTen(135), 1f, "at" },
        { PowerOfTen(250), 10f, "cf" },
        { PowerOfTen(252), 1f, "83" },
        { PowerOfTen(600) * 5, 5f, "199" },
    };

    [Theory]
    [MemberData(nameof(PrefixCases))]
    public void Prefix_and_suffix_split_the_display_text(BigInt amount, float prefix, string suffix)
    {
        BigNumber.GetPrefixAndSuffix(amount, out var fPrefix, out var strSuffix);

        // The floats are compared without tolerance, so the prefix must be the float nearest to
        // the cut decimal text, such as 12.34f for 12345.
        Assert.Equal(prefix, fPrefix);
        Assert.Equal(suffix, strSuffix);
    }

    [Fact]
    public void Suffix_names_run_a_to_cf_without_as()
    {
        // Builds a to z (26 names) and aa to cz (78), then drops "as" and cuts the list to 83.
        // Removing "as" moves every later name down by one, which is why ar is 43 and at is 44.
        var expected = new List<string>();
        for (var c = 'a'; c <= 'z'; c++)
            expected.Add(c.ToString());
        foreach (var first in "abc")
        {
            for (var c = 'a'; c <= 'z'; c++)
                expected.Add($"{first}{c}");
        }
        expected.Remove("as");
        expected.RemoveRange(83, expected.Count - 83);

        var values = Enum.GetValues<BigNumberSuffixesEnum>();
        Assert.Equal(expected, values.Select(v => v.ToString()));
        // The numbers must run from 0 without gaps, because the suffix is picked by group index
        // and the first index past the names, 83, is printed as a number.
        Assert.Equal(Enumerable.Range(0, 83), values.Select(v => (int)v));
        Assert.Equal(43, (int)BigNumberSuffixesEnum.ar);
        Assert.Equal(44, (int)BigNumberSuffixesEnum.at);
        Assert.Equal(82, (int)BigNumberSuffixesEnum.cf);
    }

    /// <summary>The display rule applied literally to the full decimal text.</summary>
    private static (string Text, string Prefix, string Suffix) Reference(BigInt amount)
    {
        // The text keeps its minus sign, and each length below counts it.
        var s = amount.Value.ToString(CultureInfo.InvariantCulture);
        var length = s.Length;
        if (length < 4)
            return (s, s, "");
        // One to three characters stand before the point, so that the rest divides into groups of
        // three.
        var lead = length % 3 == 0 ? 3 : length % 3;
        // Two characters are copied after the point and the remainder is dropped, never rounded:
        // 999999 gives "999.99".
        var prefix = s[..lead] + "." + s.Substring(lead, 2);
        // Lengths 4 to 6 give group 0 ("a") and 7 to 9 give group 1 ("b"). Length 253 gives 255 /
        // 3 - 2 = 83, the first group without a name.
        var group = (length + 2) / 3 - 2;
        var names = Enum.GetNames<BigNumberSuffixesEnum>();
        var suffix = group < names.Length ? names[group] : group.ToString(CultureInfo.InvariantCulture);
        return (prefix + suffix, prefix, suffix);
    }

    private static IEnumerable<BigInt> ComparisonAmounts()
    {
        yield return BigInt.Zero;
        for (var k = 0; k <= 262; k++)
        {
            var power = BigInteger.Pow(10, k);
            // These values sit on both sides of each change in digit count: for k = 3 they are
            // 999, 1000, 1001, 4999 and 2000. Negating a positive value adds one character and so
            // shifts its grouping.
            foreach (var value in new[] { power - 1, power, power + 1, power * 5 - 1, power * 2 })
            {
                yield return new BigInt(value);
                yield return new BigInt(-value);
            }
        }
        // Around where the cached powers of ten once ended, at the longest total, and past the cache.
        foreach (var k in new[] { 399, 400, 401, 402, 403, 500, 998, 999, 1000, 1001, 1002, 1003, 1004, 1100 })
        {
            var power = BigInteger.Pow(10, k);
            yield return new BigInt(power - 1);
            yield return new BigInt(power);
            yield return new BigInt(-power - 1);
        }
        // Around powers of two, where the digit-count estimate from the bit length is at its edges.
        for (var bits = 1; bits <= 3400; bits++)
        {
            var power = BigInteger.One << bits;
            yield return new BigInt(power - 1);
            yield return new BigInt(power);
            yield return new BigInt(-power);
        }
        // The fixed seed repeats the same amounts on each run, so a reported mismatch can be
        // reproduced.
        var random = new Random(20240611);
        for (var i = 0; i < 2000; i++)
        {
            // Lengths run from 1 to 1009 digits, as the upper bound of Next is exclusive. The
            // first digit is never 0, so the number really has the length drawn.
            var digits = new char[random.Next(1, 1010)];
            for (var d = 0; d < digits.Length; d++)
                digits[d] = (char)('0' + random.Next(d == 0 ? 1 : 0, 10));
            yield return BigInt.Parse((random.Next(2) == 0 ? "-" : "") + new string(digits));
        }
    }

    [Fact]
    public void Fast_display_matches_the_literal_rule_for_all_sizes()
    {
        // Mismatches are collected instead of asserted one by one, so a failure shows a pattern
        // across sizes. The loop stops at ten to keep the message readable.
        var mismatches = new List<string>();
        foreach (var amount in ComparisonAmounts())
        {
            var (text, prefix, suffix) = Reference(amount);
            var shown = BigNumber.ConvertBigNumberWithSuffixes(amount);
            BigNumber.GetPrefixAndSuffix(amount, out var fPrefix, out var strSuffix);
            // Parsing the reference prefix gives the float nearest to the cut text. The comparison
            // below is exact, so an error in the last bit also counts as a mismatch.
            var expectedPrefix = float.Parse(prefix, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (shown != text || strSuffix != suffix || fPrefix != expectedPrefix)
                mismatches.Add($"{amount}: \"{shown}\" {fPrefix:R} \"{strSuffix}\", expected \"{text}\" {expectedPrefix:R} \"{suffix}\"");
            if (mismatches.Count == 10)
                break;
        }

        Assert.Empty(mismatches);
    }

    /// <summary>
    /// The factor is first cut to whole hundredths, then the product is divided by 100 and cut
    /// towards zero. So 3.375 counts as 337 and 1000 becomes 3370, 0.004 counts as 0, and -7 times
    /// 1.5 is -10.5, shown as -10. Above 100000 only the whole part of the factor counts: 10 times
    /// 123456.75 is 1234560.
    /// </summary>
    [Theory]
    [InlineData("1000", 1.5f, "1500")]
    [InlineData("7", 1.5f, "10")]
    [InlineData("-7", 1.5f, "-10")]
    [InlineData("1000", 3.375f, "3370")]
    [InlineData("100", 1.05f, "104")] // 1.05f * 100f is 104.99999f
    [InlineData("100", 0.29f, "29")] // 28.999999 in double, 29 in single precision
    [InlineData("100", 1.15f, "115")] // 114.999998 in double
    [InlineData("123456789012345678901234567890", 1.0f, "123456789012345678901234567890")]
    [InlineData("-123456789012345678901234567890", 1.0f, "-123456789012345678901234567890")]
    [InlineData("999999", 0.004f, "0")]
    [InlineData("1000", 0f, "0")]
    [InlineData("1000", -0.5f, "-500")]
    [InlineData("10", 123456.75f, "1234560")]
    [InlineData("100", 100000.0f, "10000000")] // at the threshold: still hundredths
    [InlineData("100", 99999.99f, "9999999")] // 99999.9921875f: hundredths, 9999999
    [InlineData("100", 100000.0078125f, "10000000")] // just above: whole part only
    [InlineData("3", 1e20f, "300000006012263202816")] // 1e20f is 100000002004087734272
    public void Multiply_with_percent_counts_in_hundredths_up_to_the_threshold(string amount, float factor, string expected)
    {
        Assert.Equal(expected, BigNumber.MultiplyWithPercent(BigInt.Parse(amount), factor).ToString());
    }

    [Fact]
    public void Multiply_with_percent_scales_a_huge_amount_exactly()
    {
        // The 7 at the far end shows whether low digits survive: 7 * 150 / 100 is 10.5, cut to 10.
        // A detour through floating point would lose it.
        var amount = PowerOfTen(250) + 7;

        Assert.Equal(new BigInt(BigInteger.Pow(10, 250) * 3 / 2 + 10), BigNumber.MultiplyWithPercent(amount, 1.5f));
    }

    [Theory]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void Multiply_with_an_infinite_factor_logs_and_throws(float factor, string shown)
    {
        var warnings = new List<string>();
        void OnMessage(string message, string stackTrace, LogType type)
        {
            // Log.MessageReceived is static and may carry messages from elsewhere, so only
            // warnings that start with the method's name are kept.
            if (type == LogType.Warning && message.StartsWith("MultiplyWithPercent", StringComparison.Ordinal))
            {
                lock (warnings)
                    warnings.Add(message);
            }
        }

        // The handler must come off again even when an assertion fails, or it would go on
        // collecting after this test.
        Log.MessageReceived += OnMessage;
        try
        {
            var error = Assert.Throws<OverflowException>(() => BigNumber.MultiplyWithPercent(1000, factor));
            Assert.Contains(shown, error.Message);
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }

        // The leading space tells the two cases apart, since "-Infinity" also ends with
        // "Infinity".
        lock (warnings)
            Assert.Contains(warnings, w => w.EndsWith(" " + shown, StringComparison.Ordinal));
    }

    [Fact]
    public void Multiply_with_a_nan_factor_throws()
    {
        // Assert.Throws accepts only this exact exception type, so NaN must not end in the
        // OverflowException of the infinite factors.
        var error = Assert.Throws<ArgumentException>(() => BigNumber.MultiplyWithPercent(1000, float.NaN));
        Assert.Contains("NaN", error.Message);
    }
}
