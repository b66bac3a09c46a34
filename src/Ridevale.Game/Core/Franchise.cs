using System.Globalization;
using Ridevale.Game.Content;
using Ridevale.Game.Services;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>
/// Selling the run for stars: the run's standing, the sale itself and the runs sold so far. The panel
/// reads <see cref="StarsOnSale"/> and calls <see cref="Sell"/>; everything else of the city it learns
/// from the new city the sale returns.
/// </summary>
public static class Franchise
{
    /// <summary>How long the copy before a sale may take to reach the disk.</summary>
    public static readonly TimeSpan copyTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Told of every sale, with the run sold, before the new town is built.</summary>
    public static event Action<FranchiseRun>? Sold;

    /// <summary>Coins this run has earned: the lifetime count less what it stood at when the run began.</summary>
    public static BigInt RunCoins(GameManager game)
    {
        var start = StoredAmount.Read(game.application.Services.Settings, FranchiseKeys.RUN_START_COIN_KEY, "0",
            game.application.Services.WallClock, "The coins when this run began", null);
        var earned = game.coinManager.lifetimeCoin - start;
        return earned.Sign < 0 ? BigInt.Zero : earned;
    }

    /// <summary>Seconds of play since this run began.</summary>
    public static long RunPlaySeconds(GameManager game)
    {
        var total = (long)(game.saveManager.productionSampler?.playSeconds ?? 0);
        return Math.Max(0, total - game.application.Services.Settings.GetLong(FranchiseKeys.RUN_START_PLAY_KEY, 0));
    }

    /// <summary>Whole stars a sale now would add: the run's coins and the cash put into it.</summary>
    public static int StarsOnSale(GameManager game)
    {
        var invested = InvestedCash(game);
        // Asked every frame by the bot and the HUD: the base is looked for only when cash was put in.
        return StarFormula.Stars(RunCoins(game), invested, invested.Sign > 0 ? InvestBase(game) : BigInt.One);
    }

    /// <summary>Cash put into the next franchise this run.</summary>
    public static BigInt InvestedCash(GameManager game) =>
        StoredAmount.Read(game.application.Services.Settings, FranchiseKeys.INVESTED_CASH_KEY, "0",
            game.application.Services.WallClock, "The cash put into the next franchise", null);

    /// <summary>The dearest building level of the content: cash invested is counted in decades over it.</summary>
    public static BigInt InvestBase(GameManager game)
    {
        var dearest = BigInt.One;
        foreach (var building in game.buildingManager.listBuilding)
            foreach (var price in building.buildingData.GetListBuildingUpgradePrice())
                if (price > dearest)
                    dearest = price;
        return dearest;
    }

    /// <summary>
    /// Puts all the cash held into the next franchise: the cash and the amount invested reach the store
    /// in one write. False when there is no cash to put in.
    /// </summary>
    public static bool InvestAllCash(GameManager game)
    {
        var cash = game.heartManager.totalHeart;
        if (cash.Sign <= 0)
            return false;
        var invested = InvestedCash(game) + cash;
        using (game.saveManager.BeginWrite())
        {
            game.heartManager.SubtractTotalHeart(cash);
            game.heartManager.SaveGame();
            game.application.Services.Settings.SetString(FranchiseKeys.INVESTED_CASH_KEY, invested.ToString());
        }
        return true;
    }

    /// <summary>A run that would bring no star cannot be sold.</summary>
    public static bool CanSell(GameManager game) => StarsOnSale(game) > 0;

    /// <summary>The runs sold, oldest first, for the stats.</summary>
    public static List<FranchiseRun> Runs(IKeyValueStore store) => FranchiseRun.Read(store.GetString(FranchiseKeys.RUNS_KEY, ""));

    /// <summary>
    /// Every stored key that belongs to a run and starts over with a sale: the buildings and their
    /// levels, the cars, coins, cash, what was offered for time away and the chests waiting.
    /// </summary>
    public static IReadOnlyList<string> RunKeys(GameContent content)
    {
        var keys = new List<string> { KeyGame.SAVE_GAME_KEY, KeyGame.TOTAL_COIN_KEY, KeyGame.TOTAL_HEART_KEY };
        keys.AddRange(content.Cars.Select(c => KeyGame.AMOUNT_CAR_UNLOCKED_KEY + c.carId.ToString(CultureInfo.InvariantCulture)).Distinct());
        keys.Add(KeyGame.OFFLINE_EARNING_PENDING_SECONDS);
        keys.Add(KeyGame.LANDED_CHEST_QUEUE);
        keys.Add(FranchiseKeys.INVESTED_CASH_KEY);
        return keys;
    }

    /// <summary>
    /// Sells the run: saves it, keeps a copy of the store, then in one transaction removes the run's
    /// keys, adds the stars and the run to the history and marks where the new run begins, and builds
    /// the city again as a new game. Main thread.
    /// </summary>
    /// <returns>The new city; null (nothing changed) when the run would bring no star or no copy could be made.</returns>
    public static GameManager? Sell(GameManager game)
    {
        var stars = StarsOnSale(game);
        if (stars <= 0)
            return null;
        var settings = game.application.Services.Settings;
        // The run's last coins and seconds first, so the copy and the history see all of it.
        game.saveManager.SaveGame();
        try
        {
            settings.KeepCopy(copyTimeout, StoreCopyLabel.BeforeFranchise);
        }
        catch (IOException e)
        {
            Log.Error($"The franchise was not sold: {e.Message}");
            Rewards.ToastUIScript.Instance?.ShowToast("The franchise was not sold: no copy of the game could be kept.");
            return null;
        }

        var now = game.application.Services.WallClock.UnixSeconds();
        var playTotal = (long)(game.saveManager.productionSampler?.playSeconds ?? 0);
        var run = new FranchiseRun(now, RunPlaySeconds(game), playTotal, stars, game.buildingManager.listActiveBuilding.Count);
        var runs = Runs(settings);
        runs.Add(run);
        using (settings.Batch())
        {
            foreach (var key in RunKeys(game.content))
                settings.DeleteKey(key);
            settings.SetInt(FranchiseKeys.STARS_KEY, checked(game.longGame.Stars + stars));
            settings.SetInt(FranchiseKeys.COUNT_KEY, game.longGame.Franchises + 1);
            settings.SetString(FranchiseKeys.RUNS_KEY, FranchiseRun.Write(runs));
            settings.SetString(FranchiseKeys.RUN_START_COIN_KEY, game.coinManager.lifetimeCoin.ToString());
            settings.SetLong(FranchiseKeys.RUN_START_PLAY_KEY, playTotal);
        }
        GameEventTracker.LogFranchise(stars, run.RunPlaySeconds, run.Buildings);
        Sold?.Invoke(run);
        return Scenes.CityReload.Reload(game);
    }
}
