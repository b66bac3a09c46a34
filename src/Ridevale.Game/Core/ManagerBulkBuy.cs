namespace Ridevale.Game.Core;

/// <summary>How many manager levels a press of a building row's manager button buys.</summary>
public enum ManagerBuyAmount
{
    One = 1,
    Ten = 10,
    Max = 0,
}

/// <summary>What a press would buy: the levels and what they cost together.</summary>
public readonly record struct ManagerBuyPlan(int levels, BigInt total);

/// <summary>
/// Manager levels bought several at once: each level is priced as a single upgrade prices it, and the
/// press buys as many of them, in order, as the coins and the top level allow.
/// </summary>
public static class ManagerBulkBuy
{
    /// <summary>Key of the chosen amount; absent means one level a press.</summary>
    public const string BUY_AMOUNT_KEY = "MANAGER_BUY_AMOUNT";

    /// <summary>
    /// A press of Max stops here, so a fortune spent on a small building cannot hold a frame for
    /// thousands of price computations; the next press buys on.
    /// </summary>
    public const int MaxLevelsPerPress = 1000;

    public static ManagerBuyPlan Plan(BuildingData data, BigInt coins, ManagerBuyAmount amount)
    {
        var wanted = amount == ManagerBuyAmount.Max ? MaxLevelsPerPress : (int)amount;
        var top = data.buildingDataConfig is { } config ? GameLimits.MaxCarLevel(config) : int.MaxValue;
        var total = BigInt.Zero;
        var levels = 0;
        while (levels < wanted && data.carLevel + levels < top)
        {
            var price = data.GetManagerUpgradePriceAt(data.carLevel + levels);
            var next = total + price;
            if (next > coins)
                break;
            total = next;
            levels++;
        }
        return new ManagerBuyPlan(levels, total);
    }

    public static ManagerBuyAmount Parse(int stored) => stored switch
    {
        10 => ManagerBuyAmount.Ten,
        0 => ManagerBuyAmount.Max,
        _ => ManagerBuyAmount.One,
    };
}
