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

/// <summary>Amounts kept as decimal text in the stored settings.</summary>
public static class StoredAmount
{
    /// <summary>
    /// The amount stored under the key, or the default text when absent. A text that is not a number is
    /// copied to a key of its own first, so the next save cannot destroy what the player had, and the
    /// default is used.
    /// </summary>
    public static BigInt Read(IKeyValueStore store, string key, string defaultText, IClock clock)
    {
        var text = store.GetString(key, defaultText);
        if (BigInt.TryParse(text, out var value))
            return value;
        var keptKey = key + "_BROKEN_" + clock.UnixSeconds().ToString(CultureInfo.InvariantCulture);
        store.SetString(keptKey, text);
        Log.Error($"Stored setting \"{key}\" holds \"{text}\", not an amount; it is kept under \"{keptKey}\" and {defaultText} is used.");
        return BigInt.Parse(defaultText);
    }
}
