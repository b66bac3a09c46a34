using System.Numerics;
using Ridevale.Game.Content;

namespace Ridevale.Game.Core;

/// <summary>
/// How far a game can get, worked out from the content: the content loader refuses what would break
/// these bounds and the start-up clamps stored values to them.
/// </summary>
public static class GameLimits
{
    /// <summary>
    /// The longest amount a total may hold, in decimal digits. The dearest thing in the content costs 41
    /// digits and a manager price passes 1000 digits only thousands of levels after it stops being
    /// affordable, so no play comes near; a 1000-digit amount still formats in microseconds, where a
    /// 100 000-digit one took 0.4 s a frame.
    /// </summary>
    public const int MaxAmountDigits = 1000;

    /// <summary>
    /// The most digits one production may have: a week of 1-second cycles adds under 6 digits to it, so a
    /// total earned from it stays well within <see cref="MaxAmountDigits"/>.
    /// </summary>
    public const int MaxProductionDigits = MaxAmountDigits - 50;

    /// <summary>The largest total: <see cref="MaxAmountDigits"/> nines.</summary>
    public static readonly BigInt MaxAmount = new(System.Numerics.BigInteger.Pow(10, MaxAmountDigits) - 1);

    /// <summary>The longest amount the content may write, in digits: a tenth of what a total may hold.</summary>
    public const int MaxContentAmountDigits = MaxAmountDigits / 10;

    /// <summary>
    /// The last second a clock can show, 9999-12-31 23:59:59 UTC: no stored time, and no time away
    /// measured between two of them, goes past it.
    /// </summary>
    public const long MaxUnixSeconds = 253_402_300_799;

    /// <summary>Below this the price factor adds nothing: the manager price counts its factor in hundredths.</summary>
    public const float MinCarUpgradeFactor = 1.01f;

    private static readonly double log10Of1Point5 = Math.Log10(1.5);

    /// <summary>The top building level: one per entry of <c>listBuildingBoostRate</c>.</summary>
    public static int MaxBuildingLevel(BuildingDataConfig config) => config.listBuildingBoostRate.Count;

    /// <summary>The first car bought at start plus one per price in the list.</summary>
    public static int MaxCarsOwned(CarDataConfig prices) => prices.listCarUnlockPrice.Count + 1;

    /// <summary>
    /// The manager level at which the next manager price would have more than
    /// <see cref="MaxAmountDigits"/> digits: no total can pay for the level after it.
    /// </summary>
    public static int MaxCarLevel(BuildingDataConfig config)
    {
        var basePrice = BigInteger.Parse(config.basePrice, System.Globalization.CultureInfo.InvariantCulture);
        var priceDigits = basePrice.IsZero ? 0 : BigInteger.Log10(basePrice);
        var perLevel = Math.Log10(Math.Max(config.carUpgradeFactor, MinCarUpgradeFactor));
        var levels = Math.Ceiling((MaxAmountDigits - priceDigits) / perLevel);
        return (int)Math.Clamp(levels, 0, int.MaxValue - 1);
    }

    /// <summary>
    /// About how many digits the building's production has at its top building and manager levels with
    /// the whole fleet, from the logarithms of its factors.
    /// </summary>
    public static double TopProductionDigits(BuildingDataConfig config, CarDataConfig prices)
    {
        var production = BigInteger.Parse(config.baseProductionRate, System.Globalization.CultureInfo.InvariantCulture);
        var digits = production.IsZero ? 0 : BigInteger.Log10(production);
        foreach (var boost in config.listBuildingBoostRate)
            digits += Math.Log10(Math.Max(boost, 1));
        digits += MaxCarLevel(config) * Math.Log10(Math.Max(config.carBoostRate, 1f));
        digits += (MaxCarsOwned(prices) - 1) * log10Of1Point5;
        return digits;
    }
}
