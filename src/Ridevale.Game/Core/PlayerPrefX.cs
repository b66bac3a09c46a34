using System.Globalization;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>
/// Booleans, 64-bit integers and time stamps over the stored settings, which hold only strings and
/// 32-bit integers. A boolean is the integer 1 or 0; a 64-bit integer is its decimal text.
/// </summary>
public static class PlayerPrefX
{
    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC, the fraction truncated.</summary>
    public static long GetCurrentUnixTimestampSeconds(IClock clock) => clock.UnixSeconds();

    public static void SetBool(this IKeyValueStore store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    /// <summary>True only when the stored integer is exactly 1: a stored 2 reads as false.</summary>
    public static bool GetBool(this IKeyValueStore store, string key, bool defaultValue) =>
        store.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetLong(this IKeyValueStore store, string key, long value) =>
        store.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetLong(this KeptKey key, long value) => key.SetString(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The stored 64-bit integer, or the default when the key is absent. A stored text that is not a
    /// number is logged and read as the default; it stays in the store untouched.
    /// </summary>
    public static long GetLong(this IKeyValueStore store, string key, long defaultValue)
    {
        var text = store.GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture));
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return value;
        Log.Error($"Stored setting \"{key}\" holds \"{text}\", not a 64-bit integer; using {defaultValue}.");
        return defaultValue;
    }
}

/// <summary>The kind of value a key holds; another program may have stored one the game never writes.</summary>
public enum StoredValueKind
{
    Absent,
    Text,
    Integer,
    Other,
}

/// <summary>
/// What the start-up does with a stored value it cannot use as it stands: the value as it was is copied
/// under the key followed by "_BROKEN_" and the time, so nothing the player had is lost, and then the
/// corrected value is written, so the next start does not find the same fault again.
/// </summary>
public static class StoredValueCheck
{
    // Neither default can be stored by the game: a key that answers both is not of that kind.
    private const string probeA = "\u0001a", probeB = "\u0001b";

    public static StoredValueKind KindOf(IKeyValueStore store, string key)
    {
        if (!store.HasKey(key))
            return StoredValueKind.Absent;
        if (store.GetString(key, probeA) != probeA || store.GetString(key, probeB) != probeB)
            return StoredValueKind.Text;
        if (store.GetInt(key, int.MinValue) != int.MinValue || store.GetInt(key, int.MaxValue) != int.MaxValue)
            return StoredValueKind.Integer;
        return StoredValueKind.Other;
    }

    /// <summary>The stored value as a player or a log would read it, at most 40 characters.</summary>
    public static string Show(IKeyValueStore store, string key) => Content.FieldReader.Shorten(KindOf(store, key) switch
    {
        StoredValueKind.Text => "\"" + store.GetString(key) + "\"",
        StoredValueKind.Integer => store.GetInt(key).ToString(CultureInfo.InvariantCulture),
        StoredValueKind.Other => store.GetOtherKindText(key) ?? "a value of another kind",
        _ => "nothing",
    });

    /// <summary>Copies the value under the key, of whatever kind, to a key of its own; returns that key.</summary>
    public static string Keep(IKeyValueStore store, string key, IClock clock)
    {
        var keptKey = key + "_BROKEN_" + clock.UnixSeconds().ToString(CultureInfo.InvariantCulture);
        switch (KindOf(store, key))
        {
            case StoredValueKind.Text:
                store.SetString(keptKey, store.GetString(key));
                break;
            case StoredValueKind.Integer:
                store.SetInt(keptKey, store.GetInt(key));
                break;
            case StoredValueKind.Other:
                store.SetString(keptKey, store.GetOtherKindText(key) ?? "");
                break;
        }
        return keptKey;
    }
}

/// <summary>Amounts kept as decimal text in the stored settings.</summary>
public static class StoredAmount
{
    /// <summary>
    /// The amount stored under the key, or the default text when absent. An amount no game can hold or one
    /// stored as another kind than text is corrected: a whole number or a real of SQLite is taken for what
    /// it says, a value below zero becomes 0, one longer than <see cref="GameLimits.MaxAmountDigits"/>
    /// digits the largest amount, anything else the default. The stored value is kept first
    /// (<see cref="StoredValueCheck.Keep"/>) and the player is told through <paramref name="report"/>.
    /// </summary>
    /// <param name="what">The total as the player reads it, e.g. "The coin total".</param>
    public static BigInt Read(IKeyValueStore store, string key, string defaultText, IClock clock, string what, LoadReport? report)
    {
        var fallback = BigInt.Parse(defaultText);
        BigInt used;
        string why;
        switch (StoredValueCheck.KindOf(store, key))
        {
            case StoredValueKind.Absent:
                return fallback;
            case StoredValueKind.Text:
                var text = store.GetString(key);
                switch (Whole(text, out var read))
                {
                    case Reading.Amount when read > GameLimits.MaxAmount:
                        (used, why) = (GameLimits.MaxAmount, $"a number of {text.Length} digits, more than a game can reach");
                        break;
                    case Reading.Amount when read.Sign >= 0:
                        return read;
                    case Reading.Amount:
                        (used, why) = (BigInt.Zero, "below zero");
                        break;
                    case Reading.TooLong:
                        (used, why) = (GameLimits.MaxAmount, $"a number of {text.Length} digits, more than a game can reach");
                        break;
                    default:
                        (used, why) = (fallback, "not an amount");
                        break;
                }
                break;
            case StoredValueKind.Integer:
                var integer = store.GetInt(key);
                (used, why) = integer < 0 ? (BigInt.Zero, "below zero") : ((BigInt)integer, "a whole number instead of text");
                break;
            default:
                var other = store.GetOtherKindText(key) ?? "";
                // A 64-bit integer, exactly; a real would lose its last digits.
                if (long.TryParse(other, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer64))
                    (used, why) = integer64 < 0 ? (BigInt.Zero, "below zero") : ((BigInt)integer64, "a whole number instead of text");
                else if (double.TryParse(other, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && double.IsFinite(real))
                    (used, why) = real < 0 ? (BigInt.Zero, "below zero") : (new BigInt(new System.Numerics.BigInteger(real)), "a real number instead of text");
                else
                    (used, why) = (fallback, "not an amount");
                break;
        }

        var shown = StoredValueCheck.Show(store, key);
        var keptKey = StoredValueCheck.Keep(store, key, clock);
        store.SetString(key, used.ToString());
        var usedText = used == GameLimits.MaxAmount ? $"the largest amount a game holds ({GameLimits.MaxAmountDigits} nines)" : BigNumber.ConvertBigNumberWithSuffixes(used);
        var message = $"{what} was stored as {shown}, {why}; {usedText} is used and the stored value is kept under \"{keptKey}\".";
        Log.Error(message);
        report?.Add(message);
        return used;
    }

    private enum Reading
    {
        Amount,
        TooLong,
        NotAnAmount,
    }

    // Past the longest amount (one digit more is let through, for play beyond it) the text is not parsed:
    // megabytes of digits take seconds.
    private static Reading Whole(string text, out BigInt value)
    {
        value = default;
        if (text.Length <= GameLimits.MaxAmountDigits + 1)
            return BigInt.TryParse(text, out value) ? Reading.Amount : Reading.NotAnAmount;
        var negative = text[0] == '-';
        if (text.AsSpan(negative ? 1 : 0).IndexOfAnyExceptInRange('0', '9') >= 0)
            return Reading.NotAnAmount;
        if (!negative)
            return Reading.TooLong;
        value = -1;
        return Reading.Amount;
    }
}
