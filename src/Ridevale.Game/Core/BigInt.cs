using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;

namespace Ridevale.Game.Core;

/// <summary>
/// An exact whole amount of any size (money, visitors, prices). Value semantics; <c>default</c> is zero.
/// Text is always plain invariant decimal: an optional "-" and digits, nothing else.
/// </summary>
public readonly struct BigInt : IEquatable<BigInt>, IComparable<BigInt>, IComparable
{
    public static readonly BigInt Zero = default;
    public static readonly BigInt One = new(BigInteger.One);

    public BigInt(BigInteger value) => Value = value;

    /// <summary>For authored amounts such as prices; same rules as <see cref="Parse"/>.</summary>
    public BigInt(string text) => Value = Parse(text).Value;

    public BigInteger Value { get; }

    public int Sign => Value.Sign;

    public bool IsZero => Value.IsZero;

    public static implicit operator BigInt(int value) => new(value);

    public static implicit operator BigInt(long value) => new(value);

    public static explicit operator BigInt(float value) => FromFloat(value);

    public static explicit operator float(BigInt value) => value.ToFloat();

    public static explicit operator double(BigInt value) => value.ToDouble();

    /// <summary>The float's value truncated toward zero (every finite float is a dyadic rational, so this is exact).</summary>
    /// <exception cref="OverflowException">The value is infinite or NaN.</exception>
    public static BigInt FromFloat(float value)
    {
        if (!float.IsFinite(value))
            throw new OverflowException(
                $"Cannot convert the float {value.ToString(CultureInfo.InvariantCulture)} to a whole amount: only finite values have one.");
        // A float widens to double exactly; BigInteger(double) drops the fraction.
        return new BigInt(new BigInteger((double)value));
    }

    /// <exception cref="ArgumentNullException"><paramref name="text"/> is null.</exception>
    /// <exception cref="FormatException">The text is not an optional "-" followed by decimal digits.</exception>
    public static BigInt Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!TryParse(text, out var result))
            throw new FormatException(
                $"\"{text}\" is not a whole amount: expected an optional '-' followed by the digits 0-9 only.");
        return result;
    }

    public static bool TryParse([NotNullWhen(true)] string? text, out BigInt result)
    {
        result = default;
        if (text is null)
            return false;
        ReadOnlySpan<char> digits = text;
        var negative = digits.Length > 0 && digits[0] == '-';
        if (negative)
            digits = digits[1..];
        if (digits.IsEmpty)
            return false;
        // BigInteger.Parse would accept spaces, "+" and non-ASCII digits; the format here is stricter.
        foreach (var c in digits)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        var magnitude = BigInteger.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        result = new BigInt(negative ? -magnitude : magnitude);
        return true;
    }

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The nearest float (ties to even); beyond the float range this is an infinity.</summary>
    public float ToFloat() => (float)RoundToNearest(Value, 24);

    /// <summary>The nearest double (ties to even); beyond the double range this is an infinity.</summary>
    public double ToDouble() => RoundToNearest(Value, 53);

    // BigInteger's own conversions round from a truncated top word (and to float via double), so they
    // are sometimes one unit off. Keep precision + 1 bits plus a sticky bit so the hardware rounds once.
    private static double RoundToNearest(BigInteger value, int precision)
    {
        var magnitude = BigInteger.Abs(value);
        var bits = magnitude.GetBitLength();
        var keep = precision + 2;
        if (bits <= keep)
            return (double)(long)value;
        var shift = (int)Math.Min(bits - keep, int.MaxValue);
        var head = (long)(magnitude >> shift);
        if (BigInteger.TrailingZeroCount(magnitude) < shift)
            head |= 1;
        // head has at most 55 bits, so for a double this is the single rounding; for a float
        // head (26 bits) is exact in double and the caller's cast to float is the single rounding.
        var rounded = precision == 53 ? (double)head : (double)(float)head;
        var result = Math.ScaleB(rounded, shift);
        return value.Sign < 0 ? -result : result;
    }

    public static BigInt operator +(BigInt a, BigInt b) => new(a.Value + b.Value);

    public static BigInt operator -(BigInt a, BigInt b) => new(a.Value - b.Value);

    public static BigInt operator -(BigInt a) => new(-a.Value);

    public static BigInt operator *(BigInt a, BigInt b) => new(a.Value * b.Value);

    /// <summary>Quotient truncated toward zero (-7 / 2 is -3).</summary>
    /// <exception cref="DivideByZeroException"><paramref name="b"/> is zero.</exception>
    public static BigInt operator /(BigInt a, BigInt b) => new(BigInteger.Divide(a.Value, b.Value));

    public static bool operator ==(BigInt a, BigInt b) => a.Value == b.Value;

    public static bool operator !=(BigInt a, BigInt b) => a.Value != b.Value;

    public static bool operator <(BigInt a, BigInt b) => a.Value < b.Value;

    public static bool operator >(BigInt a, BigInt b) => a.Value > b.Value;

    public static bool operator <=(BigInt a, BigInt b) => a.Value <= b.Value;

    public static bool operator >=(BigInt a, BigInt b) => a.Value >= b.Value;

    // Against a long without building a BigInt (the per-frame affordability checks compare with counters).
    public static bool operator ==(BigInt a, long b) => a.Value == b;

    public static bool operator !=(BigInt a, long b) => a.Value != b;

    public static bool operator <(BigInt a, long b) => a.Value < b;

    public static bool operator >(BigInt a, long b) => a.Value > b;

    public static bool operator <=(BigInt a, long b) => a.Value <= b;

    public static bool operator >=(BigInt a, long b) => a.Value >= b;

    public static bool operator ==(long a, BigInt b) => a == b.Value;

    public static bool operator !=(long a, BigInt b) => a != b.Value;

    public static bool operator <(long a, BigInt b) => a < b.Value;

    public static bool operator >(long a, BigInt b) => a > b.Value;

    public static bool operator <=(long a, BigInt b) => a <= b.Value;

    public static bool operator >=(long a, BigInt b) => a >= b.Value;

    public bool Equals(BigInt other) => Value.Equals(other.Value);

    public override bool Equals(object? obj) => obj is BigInt other && Equals(other);

    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(BigInt other) => Value.CompareTo(other.Value);

    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        BigInt other => CompareTo(other),
        _ => throw new ArgumentException($"Cannot compare a {nameof(BigInt)} with a {obj.GetType().Name}.", nameof(obj)),
    };
}
