using System.Globalization;
using System.Text;
using System.Text.Json;
using Ridevale.Game.Core;

namespace Ridevale.Desktop.Simulation;

/// <summary>The city's totals at one moment of a run.</summary>
public readonly record struct CitySnapshot(
    double GameSeconds, BigInt Coins, BigInt Cash, BigInt Diamonds, int BuildingsUnlocked, int Cars, BigInt CoinsPerSec, int Laps,
    int Passengers)
{
    /// <summary>Quest stages the bot claimed during the run.</summary>
    public int QuestClaims { get; init; }
    /// <summary>What the offline-earnings panel paid at the start of the run; 0 when it was not offered.</summary>
    public BigInt OfflineCoins { get; init; }
    public BigInt OfflineCash { get; init; }
    /// <summary>Prizes of the lucky wheel that landed since the start.</summary>
    public int Spins { get; init; }

    public static CitySnapshot Of(GameManager game) => new(
        game.application.Clock.timeAsDouble,
        game.coinManager.totalCoin,
        game.heartManager.totalHeart,
        game.diamondManager.totalDiamond,
        game.buildingManager.listActiveBuilding.Count,
        game.carManager.GetTotalCar(),
        game.buildingManager.totalProductionPerSec,
        game.carManager.GetTotalLaps(),
        PassengersOf(game))
    {
        Spins = game.uiManager.uiSpinnerPanel?.spinsPaid ?? 0,
        Gifts = GiftCollector.CollectedOf(game),
    };

    /// <summary>Timed gifts collected since the start of the run.</summary>
    public int Gifts { get; init; }
    public int Franchises { get; init; }
    public int Stars { get; init; }
    public int Milestones { get; init; }
    /// <summary>The longest stretch of game time with no unlock, franchise, milestone or quest stage.</summary>
    public double LongestQuietMinutes { get; init; }

    /// <summary>Passengers who got into a car, over the fleet and the decoration cars.</summary>
    public static int PassengersOf(GameManager game)
    {
        var total = 0;
        foreach (var car in game.carManager.listCarActive)
            total += car.passengersGotIn;
        foreach (var car in game.carManager.listZombieCar)
            total += car.passengersGotIn;
        return total;
    }

    /// <summary>The one-line summary a script reads: amounts as decimal digits, game time in seconds.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("gameSeconds", Math.Round(GameSeconds, 3));
            json.WriteString("coins", Coins.ToString());
            json.WriteString("cash", Cash.ToString());
            json.WriteString("diamonds", Diamonds.ToString());
            json.WriteNumber("buildingsUnlocked", BuildingsUnlocked);
            json.WriteNumber("cars", Cars);
            json.WriteString("coinsPerSec", CoinsPerSec.ToString());
            json.WriteNumber("laps", Laps);
            json.WriteNumber("passengers", Passengers);
            json.WriteNumber("questClaims", QuestClaims);
            json.WriteString("offlineCoins", OfflineCoins.ToString());
            json.WriteString("offlineCash", OfflineCash.ToString());
            json.WriteNumber("spins", Spins);
            json.WriteNumber("gifts", Gifts);
            json.WriteNumber("franchises", Franchises);
            json.WriteNumber("stars", Stars);
            json.WriteNumber("milestones", Milestones);
            json.WriteNumber("longestQuietMinutes", Math.Round(LongestQuietMinutes, 1));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>
/// When one building was unlocked; <see cref="GameSeconds"/> is null when it was before this run. The
/// coins per second just before and just after the purchase are known when the bot bought it.
/// </summary>
public sealed record BuildingUnlock(int BuildingId, string Name, double? GameSeconds)
{
    public BigInt? CoinsPerSecBefore { get; init; }
    public BigInt? CoinsPerSecAfter { get; init; }

    /// <summary>What the building added to the coins per second, as a fraction of what there was.</summary>
    public double? Gain => CoinsPerSecBefore is { } before && CoinsPerSecAfter is { } after && before.Sign > 0
        ? Ratio(after - before, before)
        : null;

    internal static double Ratio(BigInt a, BigInt b) =>
        Math.Exp(System.Numerics.BigInteger.Log(a.Value) - System.Numerics.BigInteger.Log(b.Value));
}

/// <summary>The first moment an amount was seen below zero.</summary>
public sealed record NegativeAmount(string Currency, double GameSeconds, BigInt Value);

/// <summary>Formats the run's tables.</summary>
public static class SimulationReport
{
    private const string rowFormat = "{0,9} {1,10} {2,10} {3,10} {4,10} {5,5} {6,10}";

    public static string Header() =>
        string.Format(CultureInfo.InvariantCulture, rowFormat, "time", "coins", "cash", "diamonds", "buildings", "cars", "coins/s");

    public static string Row(in CitySnapshot s) =>
        string.Format(CultureInfo.InvariantCulture, rowFormat,
            Clock(s.GameSeconds),
            BigNumber.ConvertBigNumberWithSuffixes(s.Coins),
            BigNumber.ConvertBigNumberWithSuffixes(s.Cash),
            BigNumber.ConvertBigNumberWithSuffixes(s.Diamonds),
            s.BuildingsUnlocked,
            s.Cars,
            BigNumber.ConvertBigNumberWithSuffixes(s.CoinsPerSec));

    /// <summary>Game time as h:mm:ss, the fraction of a second dropped.</summary>
    public static string Clock(double seconds)
    {
        var whole = (long)Math.Floor(seconds + 1e-6);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 3600}:{whole / 60 % 60:00}:{whole % 60:00}");
    }

    public static void WriteUnlocks(TextWriter output, IReadOnlyList<BuildingUnlock> unlocks)
    {
        var nameWidth = Math.Max(8, unlocks.Count == 0 ? 0 : unlocks.Max(u => u.Name.Length));
        output.WriteLine("Unlocks (game time of this run):");
        output.WriteLine($"  {"id",3}  {"building".PadRight(nameWidth)}  {"unlocked",12}  {"gap",9}  {"coins/s before",14}  {"after",10}  {"gain",7}");
        double? previous = null;
        foreach (var u in unlocks)
        {
            var when = u.GameSeconds is { } t ? Clock(t) : "before";
            var gap = u.GameSeconds is { } at && previous is { } last ? Clock(at - last) : "";
            previous = u.GameSeconds ?? previous;
            var before = u.CoinsPerSecBefore is { } b ? BigNumber.ConvertBigNumberWithSuffixes(b) : "";
            var after = u.CoinsPerSecAfter is { } a ? BigNumber.ConvertBigNumberWithSuffixes(a) : "";
            var gain = u.Gain is { } g ? (g * 100).ToString("F0", CultureInfo.InvariantCulture) + " %" : u.CoinsPerSecAfter is null ? "" : "new";
            output.WriteLine($"  {u.BuildingId,3}  {u.Name.PadRight(nameWidth)}  {when,12}  {gap,9}  {before,14}  {after,10}  {gain,7}");
        }
    }
}
