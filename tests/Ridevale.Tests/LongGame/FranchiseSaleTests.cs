/*
 * Sells runs through Franchise directly, without the panel, on a SQLite store in a temporary
 * folder. Each test prepares the store first, builds a city on it, and then compares the
 * GameManager that Franchise.Sell returns with the values in the store. Reopening the file shows
 * what reached the disk. A sale that is refused returns null and must leave the town and the
 * store's sale records as they were.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;
using Ridevale.Game.Services;
using Ridevale.Tests.Adverts;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.LongGame;

/// <summary>Selling a run on a real store file: what is kept, what starts over, and what is refused.</summary>
public sealed class FranchiseSaleTests : IDisposable
{
    /// <summary>
    /// Each test gets its own instance and therefore its own folder. The stores opened in a test
    /// are closed by their using before the folder goes.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The path is the same on each call, so a second call after the first store is closed reads
    /// what that one left on the disk.
    /// </summary>
    private SqliteKeyValueStore OpenStore() => SqliteKeyValueStore.Open(folder.File("ridevale.db"));

    /// <summary>A run with three buildings, cars, cash, diamonds and a quest stage, which earned 1e34 coins.</summary>
    private static void Prepare(IKeyValueStore store)
    {
        TestCity.Prepare(store, "5000", "700", [(4, 1), (2, 1), (0, 0)], [3, 2]);
        store.SetString(KeyGame.TOTAL_DIAMOND_KEY, "42");
        store.SetInt(KeyGame.QUEST_CURR_VALUE_INDEX + "0", 2);
        // A chest waiting to be opened belongs to the town and not to the player, so the sale has
        // to remove this key.
        store.SetString(KeyGame.LANDED_CHEST_QUEUE, "cash");
        // 35 decades make the run worth 3 stars, the number the sale tests expect.
        store.SetString(StatsKeys.LIFETIME_COIN_KEY, LongGameCity.Decades(35).ToString());
    }

    [Fact]
    public void A_sale_keeps_diamonds_stars_and_quests_and_starts_a_new_town_with_the_first_lot_to_buy()
    {
        using var store = OpenStore();
        Prepare(store);
        using var city = new TestCity(store);
        // One frame runs before the sale so that the city is up when the stars are counted.
        city.Host.Step();
        Assert.Equal(3, Franchise.StarsOnSale(city.Game));

        var next = Franchise.Sell(city.Game);

        Assert.NotNull(next);
        Assert.Empty(next.buildingManager.listActiveBuilding);
        // Building 0 is the next to unlock, and its buy button must be on at once. With no
        // building, a town that did not offer the first lot would be stuck.
        Assert.Equal(0, next.buildingManager.GetLastBuildingIdNotUnlock());
        Assert.True(next.btnUnlockNewBuilding.gameObject.activeSelf);
        Assert.Equal(1, next.carManager.GetTotalCar());
        Assert.Equal(BigInt.Parse("100"), next.coinManager.totalCoin);
        Assert.Equal(BigInt.Parse("50"), next.heartManager.totalHeart);
        Assert.Equal(BigInt.Parse("42"), next.diamondManager.totalDiamond);
        Assert.Equal(3, next.longGame.Stars);
        Assert.Equal(1, next.longGame.Franchises);
        Assert.Equal(2, store.GetInt(KeyGame.QUEST_CURR_VALUE_INDEX + "0"));
        Assert.False(store.HasKey(KeyGame.LANDED_CHEST_QUEUE));
        // The lifetime count is a statistic and stays; the new run has earned nothing of it yet.
        Assert.Equal(LongGameCity.Decades(35), next.coinManager.lifetimeCoin);
        // Stars count only coins earned since the run began. The sale records the lifetime count
        // as the new run's start, so 10^35 less 10^35 leaves nothing to sell.
        Assert.Equal(0, Franchise.StarsOnSale(next));
        var run = Assert.Single(Franchise.Runs(store));
        // The record describes the run that was sold: the 3 stars it brought and the 3 buildings
        // it had, not the empty town after it.
        Assert.Equal((3, 3), (run.Stars, run.Buildings));
        // The stars are in force at once in the new town.
        Assert.Equal(1.18f, next.heartManager.productionFactor);
        // A copy of the store before the sale, beside it.
        Assert.Contains(Directory.GetFiles(folder.FullPath), f => Path.GetFileName(f).StartsWith("ridevale.db.before-", StringComparison.Ordinal));
    }

    [Fact]
    public void An_advert_still_paying_when_the_run_is_sold_pays_nothing_to_the_town_that_is_gone()
    {
        using var store = OpenStore();
        Prepare(store);
        // The city is built without loading so that the AdsManager with the scripted network
        // exists in the Start scene before the game looks for one.
        using var city = new TestCity(store, load: false);
        var network = new ScriptedAdNetwork();
        city.Host.Load("Start", scene => scene.CreateObject("AdsManager").AddComponent<AdsManager>().sdk = network);
        city.Load();
        city.Host.Step();
        var outcomes = city.Request();
        // The advert is closed but its reward has not come, which leaves the request open across
        // the sale.
        network.Close();
        // The reward is still awaited after the close when the run is sold.
        var next = Franchise.Sell(city.Game);
        Assert.NotNull(next);
        // The late reward arrives after the old town is gone. Three seconds give any waiting
        // callback time to run, and still no outcome may be reported and no loading screen may
        // cover the new town.
        network.Reward();
        city.RunReal(3.0);

        Assert.Empty(outcomes.seen);
        Assert.False(next.uiManager.goWaitLoadingAdsScreen!.activeSelf);
    }

    [Fact]
    public void The_sale_is_on_the_disk_when_the_store_is_opened_again()
    {
        // The inner scope disposes the city and then the store, so the asserts below read the file
        // and not values held in memory.
        using (var store = OpenStore())
        {
            Prepare(store);
            using var city = new TestCity(store);
            city.Host.Step();
            Assert.NotNull(Franchise.Sell(city.Game));
        }
        using var reopened = OpenStore();
        Assert.Equal(3, reopened.GetInt(FranchiseKeys.STARS_KEY));
        // Passes when the saved game is absent as well as when it exists with no unlocked
        // building. Both mean an empty town on the next start.
        Assert.False(reopened.HasKey(KeyGame.SAVE_GAME_KEY) && JsonUtility.FromJson<GameData>(reopened.GetString(KeyGame.SAVE_GAME_KEY)).listBuildingData.Any(r => r.isUnlock));
        Assert.Equal("42", reopened.GetString(KeyGame.TOTAL_DIAMOND_KEY));
        // Without this start mark on the disk, a restart would count the old run's 10^35 coins
        // again and offer the same stars a second time.
        Assert.Equal(LongGameCity.Decades(35).ToString(), reopened.GetString(FranchiseKeys.RUN_START_COIN_KEY));
    }

    [Fact]
    public void A_run_worth_no_star_cannot_be_sold_and_nothing_changes()
    {
        using var store = OpenStore();
        Prepare(store);
        // Overrides the 35 decades from Prepare before the city is built. At 32 decades the run
        // falls short of a whole star.
        store.SetString(StatsKeys.LIFETIME_COIN_KEY, LongGameCity.Decades(32).ToString());
        using var city = new TestCity(store);
        city.Host.Step();

        Assert.False(Franchise.CanSell(city.Game));
        // Sell makes the check itself and returns null, so a caller that skips CanSell still
        // cannot sell such a run.
        Assert.Null(Franchise.Sell(city.Game));

        Assert.Equal(3, city.Game.buildingManager.listActiveBuilding.Count);
        Assert.False(store.HasKey(FranchiseKeys.STARS_KEY));
        Assert.Empty(Franchise.Runs(store));
    }
}
