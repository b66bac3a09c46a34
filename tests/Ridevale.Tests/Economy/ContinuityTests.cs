/*
 * Checks that progress survives the end of a run. The first test plays in a city on a SQLite file,
 * pauses, closes both, and opens a second city on the same file to compare. The others use stores
 * in memory to show how an unreadable total is handled and what pause and resume do to the saved
 * coins and the boost count. Pausing the host is what writes the progress, so values are compared
 * only after it.
 */
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;

namespace Ridevale.Tests.Economy;

public class ContinuityTests
{
    [Fact]
    public void After_a_pause_a_new_start_on_the_same_store_has_everything_back()
    {
        var folder = Directory.CreateTempSubdirectory("ridevale-continuity-");
        try
        {
            var path = Path.Combine(folder.FullName, "ridevale.db");
            string coins, cash, diamonds;
            // The usings are disposed in reverse order, the city before its store, and both are
            // closed before the file is opened again below.
            using (var store = SqliteKeyValueStore.Open(path))
            using (var city = new TestCity(store))
            {
                var game = city.Game;
                city.Host.Step();
                game.coinManager.PlusTotalCoin(100_000);
                game.heartManager.PlusTotalHeart(500);
                Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(game, 0));
                // An unlock or building upgrade is followed by a wait until the main interface
                // takes input again, so the next purchase does not fall into the middle of its
                // sequence.
                city.Host.RunUntil(() => game.uiManager.graphicRaycasterOfMainUI.enabled, 30);
                Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(game, 1));
                city.Host.RunUntil(() => game.uiManager.graphicRaycasterOfMainUI.enabled, 30);
                Assert.Equal(PurchaseResult.Done, Purchases.UpgradeManager(game, 1));
                Assert.Equal(PurchaseResult.Done, Purchases.UpgradeManager(game, 1));
                Assert.Equal(PurchaseResult.Done, Purchases.UpgradeBuilding(game, 0));
                city.Host.RunUntil(() => game.uiManager.graphicRaycasterOfMainUI.enabled, 30);
                Assert.Equal(PurchaseResult.Done, Purchases.BuyCar(game, 1));
                // Quest progress is written straight into the store under index 1, and must come
                // back as the second entry of the list.
                city.Store.SetInt(KeyGame.QUEST_CURR_VALUE_INDEX + "1", 2);
                city.RunGameSeconds(3);

                city.Host.Pause();
                // The totals are noted after the pause and with no further frames, so they are the
                // ones that were saved even though the buildings earned coins meanwhile.
                coins = game.coinManager.totalCoin.ToString();
                cash = game.heartManager.totalHeart.ToString();
                diamonds = game.diamondManager.totalDiamond.ToString();
            }

            using (var store = SqliteKeyValueStore.Open(path))
            using (var city = new TestCity(store))
            {
                var game = city.Game;
                // The file must open normally; a recovered store could hide a loss of data.
                Assert.False(store.WasRecovered);
                Assert.Equal(coins, game.coinManager.totalCoin.ToString());
                Assert.Equal(cash, game.heartManager.totalHeart.ToString());
                Assert.Equal(diamonds, game.diamondManager.totalDiamond.ToString());
                Assert.Equal([0, 1], city.Buildings.listActiveBuilding.Select(b => b.GetId()));
                // The pairs are car level and building level: building 0 had one building upgrade,
                // building 1 two manager upgrades.
                Assert.Equal((0, 1), (city.Buildings.listBuildingData[0].carLevel, city.Buildings.listBuildingData[0].buildingLevel));
                Assert.Equal((2, 0), (city.Buildings.listBuildingData[1].carLevel, city.Buildings.listBuildingData[1].buildingLevel));
                Assert.Equal(2, city.Cars.GetTotalCar());
                Assert.Equal([0, 1], city.Cars.listCarActive.Select(c => c.carId));
                Assert.Equal([0, 2], game.listCurrentValueQuestIndex);
                // Unlocked buildings stand with their level models, their points cycling from the first frame.
                var first = city.Buildings.listBuilding[0];
                Assert.True(first.gameObject.activeSelf);
                Assert.True(first.listModelEachLevel[0].activeSelf);
                Assert.True(first.coinEarningProgress.gameObject.activeInHierarchy);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void An_unreadable_stored_total_is_kept_aside_and_play_starts_from_the_default()
    {
        var store = new InMemoryKeyValueStore();
        // The text starts with digits but is not a number; it must be rejected as a whole and not
        // read as 12.
        store.SetString(KeyGame.TOTAL_COIN_KEY, "12ab");
        using var city = new TestCity(store);
        Assert.Equal(100, city.Game.coinManager.totalCoin);
        // The copy's key ends in the Unix seconds of the test clock, which still stands at its
        // default start.
        var kept = KeyGame.TOTAL_COIN_KEY + "_BROKEN_" + new DateTimeOffset(Ridevale.Platform.Services.ManualClock.DefaultStart).ToUnixTimeSeconds();
        Assert.Equal("12ab", store.GetString(kept, ""));
        // Saving replaces the bad text with the default total of 100, while the copy under the
        // other key stays untouched.
        city.Game.saveManager.SaveGame();
        Assert.Equal("100", store.GetString(KeyGame.TOTAL_COIN_KEY, ""));
        Assert.Equal("12ab", store.GetString(kept, ""));
    }

    [Fact]
    public void Each_resume_resets_the_boost_tap_count_and_a_pause_saves()
    {
        using var city = new TestCity();
        city.Host.Step();
        var boost = city.Game.boostGame;
        boost.PressBoostGame();
        boost.PressBoostGame();
        city.Game.coinManager.PlusTotalCoin(5);
        city.Host.Pause();
        // Pausing leaves the count alone; only the resume below sets it to 0.
        Assert.Equal(2, boost.CountTimePressBoostGame);
        // The default 100 coins and the 5 added, written by the pause without a call to SaveGame.
        Assert.Equal("105", city.Store.GetString(KeyGame.TOTAL_COIN_KEY, ""));
        city.Host.Resume();
        Assert.Equal(0, boost.CountTimePressBoostGame);
        boost.PressBoostGame();
        city.Host.Pause();
        // Counting starts again from 0 after the resume, so one press gives 1 and not 3.
        Assert.Equal(1, boost.CountTimePressBoostGame);
    }
}
