/*
 * Supplies the save code tests with one well-advanced game as a filled store, as an exported code
 * and as a code with chosen values replaced. Fill writes the values, Code exports them on first
 * use, and CodeWith decodes that code, changes the values and encodes them again. Tests compare
 * against the constants here, so Fill and the constants have to agree.
 */
using System.Globalization;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.SaveCodes;

/// <summary>A late game on the real content, with every kind of progress the store keeps set to a value of its own.</summary>
internal static class LateGameSave
{
    public static readonly GameContent Real = ContentLoader.LoadDefault();

    public const string Coins = "123456789012345678901234567890";
    public const string Cash = "98765432109876";
    public const string Diamonds = "4321";

    public static int Fleet => GameLimits.MaxCarsOwned(Real.CarPrices);

    public static void Fill(IKeyValueStore store)
    {
        var types = Real.Cars.Count;
        // Building levels wrap at each building's own top. The cars add up to exactly Fleet: a
        // fleet of 10 over 4 types would give 3, 3, 2 and 2.
        TestCity.Prepare(store, Coins, Cash,
            [.. Real.Buildings.Select((b, i) => (25 + i, i % (GameLimits.MaxBuildingLevel(b) + 1)))],
            [.. Enumerable.Range(0, types).Select(i => Fleet / types + (i < Fleet % types ? 1 : 0))]);
        store.SetString(KeyGame.TOTAL_DIAMOND_KEY, Diamonds);
        // The cap on the stage count keeps a quest with a single stage within its range.
        foreach (var quest in Real.Quests)
            store.SetInt(KeyGame.QUEST_CURR_VALUE_INDEX + quest.id.ToString(CultureInfo.InvariantCulture), Math.Min(2, quest.listRequiredValue.Count));
        store.SetBool(KeyGame.IS_TRIAL_HEART_GIFT, false);
        store.SetBool(KeyGame.IS_TRIAL_BIG_COIN_GIFT, false);
        store.SetBool(KeyGame.ENABLE_BONUS_COIN, true);
        // Each time differs from the others, so a value that lands under the wrong key shows up in
        // a comparison.
        store.SetLong(KeyGame.LAST_TIME_PLAY_GAME, 1_780_000_100);
        store.SetLong(KeyGame.LAST_TIME_WATCH_ADS_GET_COIN, 1_780_000_200);
        store.SetLong(KeyGame.LAST_TIME_WATCH_ADS_GET_CASH, 1_780_000_300);
        store.SetLong(KeyGame.LAST_TIME_SPIN_DAILY, 1_780_000_400);
        store.SetLong(KeyGame.LAST_TIME_SPIN_WATCH_ADS, 1_780_000_500);
        store.SetLong(DateTimePlayGame.DATE_INIT_KEY, 1_770_000_000);
        store.SetLong(DailyTimer.LAST_PLAY_TIME_KEY, 1_780_000_600);
    }

    /// <summary>The code of the late game, made once.</summary>
    public static readonly Lazy<string> Code = new(() =>
    {
        var store = new InMemoryKeyValueStore();
        Fill(store);
        return SaveCode.Export(store, Real, 1_780_000_700);
    });

    /// <summary>The late game's values with some changed, as a code with a checksum that matches.</summary>
    public static string CodeWith(Action<Dictionary<string, SaveValue>> change)
    {
        var values = new Dictionary<string, SaveValue>(SaveCode.Decode(Code.Value, Real).Values);
        change(values);
        return SaveCode.Encode(values, 1_780_000_700);
    }
}
