using System.Globalization;
using System.Numerics;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Game.Core;

/// <summary>
/// How amounts are shown and scaled. Display rule: the decimal text s (a minus sign counts as a
/// character) of length L is kept as is below four characters; otherwise its first L mod 3 characters
/// (3 when that is 0), a ".", the next two characters — cut, never rounded — and the name of group
/// ceil(L/3) - 2, or that number itself past the last name: 1234567 is "1.23b", -1234 is "-1.23a".
/// </summary>
public static class BigNumber
{
    /// <summary>Factors above this multiply by their whole part; at or below it they count in hundredths.</summary>
    public const float WholeFactorThreshold = 100000.0f;

    private const double Log10Of2 = 0.30102999566398119521;

    // Amounts with fewer digits than this are shown without building their decimal text, which for a
    // few hundred digits costs far more than the rest of the work (10 us for a full total, paid on every
    // purchase). Every total fits; only a price past what any total pays takes the text path. The powers
    // take about 200 KB.
    private const int CachedPowers = GameLimits.MaxAmountDigits + 2;

    private static readonly BigInteger[] PowersOfTen = BuildPowersOfTen();

    // The enum's names, then group numbers as text, so the per-frame header path allocates nothing.
    private static readonly string[] Suffixes = BuildSuffixes();

    // The game formats on its main thread only; tests run several cities at once, each on its own thread,
    // so the choice is kept per thread and a city in Scientific cannot change another's letters.
    [ThreadStatic]
    private static NumberFormat threadFormat;

    // "e3", "e6", ...: the engineering names of the groups, made once.
    private static readonly string[] EngineeringSuffixes = BuildEngineeringSuffixes();

    /// <summary>How amounts are written: the game's letters unless the player chose otherwise.</summary>
    public static NumberFormat format
    {
        get => threadFormat;
        set => threadFormat = value;
    }

    public static string ConvertBigNumberWithSuffixes(BigInt number)
    {
        if (IsShort(number.Value))
            return number.ToString();
        if (threadFormat == NumberFormat.Scientific)
            return Scientific(number.Value);
        var head = ReadHead(number.Value);
        var suffix = GroupName(head.SuffixIndex);
        Span<char> text = stackalloc char[6 + suffix.Length];
        var length = head.Write(text);
        suffix.AsSpan().CopyTo(text[length..]);
        return new string(text[..(length + suffix.Length)]);
    }

    /// <summary>
    /// The display text split for the animated header: <paramref name="fPrefix"/> is the part before the
    /// suffix read as a number (12345 gives 12.34f, -123 gives -0.12f from "-.12"), <paramref name="strSuffix"/>
    /// the suffix, or "" for amounts shown whole (999 gives 999f).
    /// </summary>
    public static void GetPrefixAndSuffix(BigInt number, out float fPrefix, out string strSuffix)
    {
        if (IsShort(number.Value))
        {
            fPrefix = (int)number.Value;
            strSuffix = "";
            return;
        }
        var head = ReadHead(number.Value);
        // The prefix always has exactly two digits after the point, so it is Digits / 100; both are exact
        // floats and the division rounds once, which gives the same float as parsing the text.
        fPrefix = (head.Negative ? -head.Digits : head.Digits) / 100f;
        strSuffix = GroupName(head.SuffixIndex);
    }

    /// <summary>
    /// How many thousands a suffix stands for: 0 for "" (an amount shown whole), 1 for "a", 2 for "b", and
    /// so on past the names, where the suffix is the group number itself.
    /// </summary>
    public static int GetSuffixGroup(string suffix)
    {
        if (suffix.Length == 0)
            return 0;
        if (suffix.Length > 1 && suffix[0] == 'e'
            && int.TryParse(suffix.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var exponent) && exponent % 3 == 0)
            return exponent / 3;
        var index = Array.IndexOf(Suffixes, suffix);
        if (index < 0 && !int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out index))
            throw new ArgumentException($"\"{suffix}\" is not a suffix of an amount.", nameof(suffix));
        return index + 1;
    }

    /// <summary>The suffix of a group count, the inverse of <see cref="GetSuffixGroup"/>: 0 is "", 1 is "a".</summary>
    public static string GetSuffixOfGroup(int group) => group <= 0 ? "" : GroupName(group - 1);

    /// <summary>
    /// <paramref name="a"/> scaled by <paramref name="b"/>. Above <see cref="WholeFactorThreshold"/> the factor's
    /// whole part is used; otherwise b is taken in hundredths, (int)(b * 100) in single precision, and the
    /// product divided by 100 truncating toward zero: (100, 1.05f) is 104 because 1.05f * 100f is 104.99999f.
    /// </summary>
    /// <exception cref="OverflowException"><paramref name="b"/> is infinite.</exception>
    /// <exception cref="ArgumentException"><paramref name="b"/> is NaN.</exception>
    public static BigInt MultiplyWithPercent(BigInt a, float b)
    {
        if (float.IsNaN(b))
        {
            Log.Warning("MultiplyWithPercent: factor is NaN");
            throw new ArgumentException("Cannot scale an amount by NaN: the factor has no value.", nameof(b));
        }
        if (float.IsInfinity(b))
        {
            Log.Warning("MultiplyWithPercent: factor is " + b.ToString(CultureInfo.InvariantCulture));
            throw new OverflowException(
                $"Cannot scale an amount by {b.ToString(CultureInfo.InvariantCulture)}: an infinite factor has no whole value.");
        }
        if (b > WholeFactorThreshold)
            return new BigInt(a.Value * BigInt.FromFloat(b).Value);
        // The cast keeps the product in single precision; the hundredths depend on it.
        var product = (float)(b * 100f);
        var hundredths = (int)product;
        return new BigInt(a.Value * hundredths / 100);
    }

    private static bool IsShort(BigInteger value) => value < 1000 && value > -100;

    /// <summary>The name of a group in the chosen format: a letter name, or its power of ten ("e3") otherwise.</summary>
    private static string GroupName(int index) => threadFormat == NumberFormat.Letters ? SuffixName(index)
        : index < EngineeringSuffixes.Length ? EngineeringSuffixes[index]
        : "e" + (3L * (index + 1)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Three significant digits, cut like the letters are, and the power of ten: 1234567 is "1.23e6".</summary>
    private static string Scientific(BigInteger value)
    {
        var negative = value.Sign < 0;
        var magnitude = negative ? -value : value;
        var digitCount = CountDigits(magnitude);
        int first;
        if (digitCount < 0)
        {
            var text = magnitude.ToString(CultureInfo.InvariantCulture);
            digitCount = text.Length;
            first = int.Parse(text.AsSpan(0, 3), NumberStyles.None, CultureInfo.InvariantCulture);
        }
        else
        {
            first = (int)(magnitude / PowersOfTen[digitCount - 3]);
        }
        Span<char> chars = stackalloc char[24];
        var n = 0;
        if (negative)
            chars[n++] = '-';
        chars[n++] = (char)('0' + first / 100);
        chars[n++] = '.';
        chars[n++] = (char)('0' + first / 10 % 10);
        chars[n++] = (char)('0' + first % 10);
        chars[n++] = 'e';
        (digitCount - 1).TryFormat(chars[n..], out var written, default, CultureInfo.InvariantCulture);
        return new string(chars[..(n + written)]);
    }

    private static string[] BuildEngineeringSuffixes()
    {
        var names = new string[GroupCount(CachedPowers + 2)];
        for (var i = 0; i < names.Length; i++)
            names[i] = "e" + (3 * (i + 1)).ToString(CultureInfo.InvariantCulture);
        return names;
    }

    private static string SuffixName(int index) =>
        index < Suffixes.Length ? Suffixes[index] : index.ToString(CultureInfo.InvariantCulture);

    private static Head ReadHead(BigInteger value)
    {
        var negative = value.Sign < 0;
        var magnitude = negative ? -value : value;
        var digitCount = CountDigits(magnitude);
        if (digitCount < 0)
            return ReadHeadFromText(value);
        var length = digitCount + (negative ? 1 : 0);
        var lead = LeadLength(length);
        // The first lead + 2 characters of the text, less the minus sign.
        var leadingDigits = lead + 2 - (negative ? 1 : 0);
        var digits = (int)(magnitude / PowersOfTen[digitCount - leadingDigits]);
        return new Head(negative, lead, digits, GroupCount(length) - 2);
    }

    private static Head ReadHeadFromText(BigInteger value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        var negative = text[0] == '-';
        var lead = LeadLength(text.Length);
        var digits = int.Parse(text.AsSpan((negative ? 1 : 0)..(lead + 2)), NumberStyles.None, CultureInfo.InvariantCulture);
        return new Head(negative, lead, digits, GroupCount(text.Length) - 2);
    }

    /// <summary>Decimal digits of a positive value, or -1 when it is too long for the cached powers.</summary>
    private static int CountDigits(BigInteger magnitude)
    {
        // 2^(bits-1) <= magnitude < 2^bits, so the count is this estimate or one more.
        var bits = magnitude.GetBitLength();
        var estimate = (long)((bits - 1) * Log10Of2) + 1;
        if (estimate >= CachedPowers)
            return -1;
        var count = (int)estimate;
        return magnitude >= PowersOfTen[count] ? count + 1 : count;
    }

    private static int LeadLength(int length) => length % 3 == 0 ? 3 : length % 3;

    private static int GroupCount(int length) => (length + 2) / 3;

    private static BigInteger[] BuildPowersOfTen()
    {
        var powers = new BigInteger[CachedPowers + 1];
        powers[0] = BigInteger.One;
        for (var i = 1; i < powers.Length; i++)
            powers[i] = powers[i - 1] * 10;
        return powers;
    }

    private static string[] BuildSuffixes()
    {
        var names = Enum.GetValues<BigNumberSuffixesEnum>();
        // Enough for every amount the cached powers cover.
        var suffixes = new string[GroupCount(CachedPowers + 2)];
        for (var i = 0; i < suffixes.Length; i++)
            suffixes[i] = i < names.Length ? names[i].ToString() : i.ToString(CultureInfo.InvariantCulture);
        return suffixes;
    }

    /// <summary>The display head of an amount of four or more characters.</summary>
    private readonly record struct Head(bool Negative, int Lead, int Digits, int SuffixIndex)
    {
        /// <summary>Writes the text before the suffix ("12.34", "-.12") and returns its length.</summary>
        public int Write(Span<char> destination)
        {
            // The first Lead + 2 characters of the decimal text, then the point goes after Lead of them.
            Span<char> characters = stackalloc char[5];
            var count = Lead + 2;
            var rest = Digits;
            for (var i = count - 1; i >= (Negative ? 1 : 0); i--)
            {
                characters[i] = (char)('0' + rest % 10);
                rest /= 10;
            }
            if (Negative)
                characters[0] = '-';
            characters[..Lead].CopyTo(destination);
            destination[Lead] = '.';
            characters[Lead..count].CopyTo(destination[(Lead + 1)..]);
            return count + 1;
        }
    }
}

/// <summary>The ways a player can choose to read amounts.</summary>
public enum NumberFormat
{
    /// <summary>The game's own: 1.23b.</summary>
    Letters = 0,
    /// <summary>1.23e6.</summary>
    Scientific = 1,
    /// <summary>Powers of ten in steps of three, like the letters: 1.23e6, 12.34e6, 123.45e6.</summary>
    Engineering = 2,
}
