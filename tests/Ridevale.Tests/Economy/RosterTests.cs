/*
 * Checks purchases of buildings and upgrades from payment to production, using the round prices of
 * TestCity. A purchase returns a result code and changes totals, records and the save at once,
 * then holds the interface until its animation is over. Tests that buy twice therefore step the
 * host until the raycaster is enabled again, or the second purchase comes back as Blocked.
 * Prepared saves go into the store before the city is built, since building it loads them.
 */
using Ridevale.Game.Core;

namespace Ridevale.Tests.Economy;

public class RosterTests
{
    /// <summary>
    /// Length of a frame at 60 per second, used as slack because an event can land only on a frame.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>Steps until the condition holds and returns the game time then.</summary>
    private static double TimeWhen(TestCity city, Func<bool> condition, double maxSeconds = 60)
    {
        Assert.True(city.Host.RunUntil(condition, maxSeconds), "the condition never held");
        return city.Host.Clock.timeAsDouble;
    }

    [Fact]
    public void Unlocking_with_exactly_the_price_starts_production_when_the_introduction_ends()
    {
        using var city = new TestCity();
        city.Host.Step();
        var building = city.Buildings.listBuilding[0];
        var point = building.coinEarningProgress;

        // Building 0 costs 100, exactly the starting coins, so equality must count as enough. The
        // reward of 5 cash and 2 diamonds comes with the payment: 50 + 5 = 55.
        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, 0));
        Assert.Equal(0, city.Game.coinManager.totalCoin);
        Assert.Equal(55, city.Game.heartManager.totalHeart);
        Assert.Equal(2, city.Game.diamondManager.totalDiamond);
        Assert.Equal("2", city.Store.GetString(KeyGame.TOTAL_DIAMOND_KEY, ""));
        // Counted from the payment on, though nothing is credited until the introduction ends.
        Assert.Equal(2, city.Buildings.totalProductionPerSec);
        Assert.Equal(1, city.Buildings.GetLastBuildingIdNotUnlock());
        Assert.False(city.Buildings.trfNotUnlockElement.GetChild(0).gameObject.activeSelf);
        Assert.Contains("\"id\":0,\"carLevel\":0,\"buildingLevel\":0,\"isUnlock\":true", city.Store.GetString(KeyGame.SAVE_GAME_KEY, ""));
        Assert.True(building.gameObject.activeSelf);
        Assert.False(point.gameObject.activeSelf);

        // The interface holds every purchase until the introduction is over.
        Assert.False(city.Game.uiManager.graphicRaycasterOfMainUI.enabled);
        Assert.Equal(PurchaseResult.Blocked, Purchases.UpgradeBuilding(city.Game, 0));

        var intro = city.Buildings.introPeopleGetInCar;
        // The building's rise and a pause come before the intro, so its start is taken from the
        // first actor's model appearing and not from the purchase.
        var introStart = TimeWhen(city, () => intro.listModelPeople1[0].activeSelf);
        var shown = TimeWhen(city, () => point.gameObject.activeSelf);
        Assert.InRange(shown - introStart, 7.0 - 1e-6, 7.0 + 1.5 * Frame);
        Assert.True(city.Game.uiManager.graphicRaycasterOfMainUI.enabled);
        Assert.False(intro.gameObject.activeSelf);
        Assert.Equal(0, city.Game.coinManager.totalCoin);

        // From then on it credits its 10 coins every 5 s of game time.
        var credited = new List<double>();
        var last = city.Game.coinManager.totalCoin;
        // 15.5 seconds hold the credits at 5, 10 and 15 but stop well before a fourth at 20.
        var end = city.Host.Clock.timeAsDouble + 15.5;
        while (city.Host.Clock.timeAsDouble < end)
        {
            city.Host.Step();
            var now = city.Game.coinManager.totalCoin;
            if (now != last)
            {
                Assert.Equal(10, now - last);
                credited.Add(city.Host.Clock.timeAsDouble - shown);
                last = now;
            }
        }
        Assert.Equal(3, credited.Count);
        // The slack stays at two frames for each credit, so rounding carried from one cycle into
        // the next would show up by the third.
        for (var i = 0; i < 3; i++)
            Assert.InRange(credited[i], 5.0 * (i + 1) - 1e-6, 5.0 * (i + 1) + 2 * Frame);
        Assert.Equal("+10", point.txtCoinEarnFade.text);
        Assert.Equal("<sprite=\"EmojiOne\" index=0>10", point.txtProductionRate.text);
    }

    [Fact]
    public void The_boost_credits_five_times_as_often_in_real_time_and_a_mid_cycle_upgrade_pays_the_new_rate()
    {
        using var city = new TestCity();
        city.Host.Step();
        Purchases.UnlockBuilding(city.Game, 0);
        var point = city.Buildings.listBuilding[0].coinEarningProgress;
        city.Host.RunUntil(() => point.gameObject.activeSelf, 30);

        // Boosted, a 5 s cycle takes 1 s of real time.
        var realStart = city.Host.Clock.unscaledTimeAsDouble;
        var coins = city.Game.coinManager.totalCoin;
        // The boost is pressed again on each frame because it runs out by itself. At five times
        // the speed, 1.05 real seconds are about 5.25 game seconds, enough for one cycle but not
        // two.
        while (city.Host.Clock.unscaledTimeAsDouble - realStart < 1.05)
        {
            city.Game.boostGame.PressBoostGame();
            city.Host.Step();
        }
        Assert.Equal(coins + 10, city.Game.coinManager.totalCoin);
        Assert.Equal(5f, city.Host.Clock.timeScale);
        // Without further presses the time scale must be back to 1 within two game seconds.
        city.RunGameSeconds(2.0);
        Assert.Equal(1f, city.Host.Clock.timeScale);

        // Half-way through a cycle, a building upgrade doubles the rate: the cycle's end pays 20.
        var cycles = point.completedCycles;
        // Waiting for a cycle to finish puts the next 2.5 seconds at the middle of a fresh
        // 5-second cycle.
        city.Host.RunUntil(() => point.completedCycles > cycles, 10);
        city.RunGameSeconds(2.5);
        Assert.Equal(PurchaseResult.Done, Purchases.UpgradeBuilding(city.Game, 0));
        // A bar still near one half shows that the upgrade did not restart the cycle. The amount
        // is worked out when the cycle ends, so the first boost of 2 applies to all of it: 10 × 2
        // = 20.
        Assert.InRange(point.imgProgress.fillAmount, 0.45f, 0.55f);
        coins = city.Game.coinManager.totalCoin;
        city.Host.RunUntil(() => point.completedCycles > cycles + 1, 10);
        Assert.Equal(coins + 20, city.Game.coinManager.totalCoin);
    }

    [Fact]
    public void Upgrades_past_the_last_level_model_release_touches_sooner()
    {
        using var city = new TestCity();
        city.Host.Step();
        // The two upgrades cost 20 and 40, more than the 55 cash held after the unlock.
        city.Game.heartManager.PlusTotalHeart(1000);
        Purchases.UnlockBuilding(city.Game, 0);
        var building = city.Buildings.listBuilding[0];
        city.Host.RunUntil(() => building.coinEarningProgress.gameObject.activeSelf, 30);
        var raycaster = city.Game.uiManager.graphicRaycasterOfMainUI;

        // Level 1 raises the one level model: touches come back after 2.5 s.
        Assert.Equal(PurchaseResult.Done, Purchases.UpgradeBuilding(city.Game, 0));
        Assert.True(building.listModelEachLevel[0].activeSelf);
        var start = city.Host.Clock.timeAsDouble;
        var released = TimeWhen(city, () => raycaster.enabled) - start;
        Assert.InRange(released, 2.5 - 1e-6, 2.5 + 2 * Frame);

        // Level 2 has no model: 1.5 s.
        Assert.Equal(PurchaseResult.Done, Purchases.UpgradeBuilding(city.Game, 0));
        // The clock is read again after the purchase, so the wait for the first upgrade does not
        // count towards the second.
        start = city.Host.Clock.timeAsDouble;
        released = TimeWhen(city, () => raycaster.enabled) - start;
        Assert.InRange(released, 1.5 - 1e-6, 1.5 + 2 * Frame);

        // Two upgrade prices are configured, so level 2 is the top and a third upgrade is refused
        // without a charge.
        Assert.Equal(PurchaseResult.MaxLevel, Purchases.UpgradeBuilding(city.Game, 0));
        Assert.Equal(1000 + 55 - 20 - 40, city.Game.heartManager.totalHeart);
        // Level boosts multiply: 10 × 2 × 3 = 60.
        Assert.Equal(60, building.buildingData.GetProductionRate());
    }

    [Fact]
    public void Purchases_refuse_what_the_player_cannot_pay_and_change_nothing()
    {
        using var city = new TestCity();
        city.Host.Step();
        // Leaves 99 coins, one short of building 0's price.
        city.Game.coinManager.SubtractTotalCoin(1);
        Assert.Equal(PurchaseResult.NotEnoughCoin, Purchases.UnlockBuilding(city.Game, 0));
        // No building is unlocked yet, so there is no manager to upgrade, whatever the player
        // holds.
        Assert.Equal(PurchaseResult.NoSuchBuilding, Purchases.UpgradeManager(city.Game, 0));
        Assert.Equal(PurchaseResult.NotEnoughCoin, Purchases.BuyCar(city.Game, 0));
        Assert.Equal(99, city.Game.coinManager.totalCoin);
        Assert.Equal(1, city.Cars.GetTotalCar());
        // A refused purchase must not write the save; on a fresh store the key stays absent.
        Assert.False(city.Store.HasKey(KeyGame.SAVE_GAME_KEY));
    }

    [Fact]
    public void Buildings_open_in_order_and_a_second_unlock_of_one_charges_nothing()
    {
        using var city = new TestCity();
        city.Host.Step();
        city.Game.coinManager.PlusTotalCoin(10_000);
        // Building 1 costs 200 and the player has 10,100 coins, so the refusal comes from the
        // order and not from the price.
        Assert.Equal(PurchaseResult.NoSuchBuilding, Purchases.UnlockBuilding(city.Game, 1));
        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, 0));
        city.Host.RunUntil(() => city.Game.uiManager.graphicRaycasterOfMainUI.enabled, 30);

        var totals = (city.Game.coinManager.totalCoin, city.Game.heartManager.totalHeart, city.Game.diamondManager.totalDiamond);
        // Calls the building manager directly, past the checks in Purchases, to show that its own
        // unlock neither charges nor rewards again nor lists the building twice.
        city.Buildings.UnlockBuilding(0);
        Assert.Equal(totals, (city.Game.coinManager.totalCoin, city.Game.heartManager.totalHeart, city.Game.diamondManager.totalDiamond));
        Assert.Single(city.Buildings.listActiveBuilding);
        Assert.Equal(PurchaseResult.NoSuchBuilding, Purchases.UnlockBuilding(city.Game, 0));
    }

    [Fact]
    public void After_the_last_unlock_nothing_is_offered_and_the_floating_button_hides()
    {
        var store = new Ridevale.Platform.Storage.InMemoryKeyValueStore();
        var save = new GameData();
        // Unlocks all but the last of the 14 buildings, whose price of 1400 is well below the
        // coins added later.
        for (var id = 0; id < TestCity.BuildingCount - 1; id++)
            save.listBuildingData.Add(new BuildingData(id, 0, 0, true));
        store.SetString(KeyGame.SAVE_GAME_KEY, Ridevale.Platform.Serialization.JsonUtility.ToJson(save));
        using var city = new TestCity(store);
        city.Host.Step();
        var last = TestCity.BuildingCount - 1;
        Assert.Equal(last, city.Buildings.GetLastBuildingIdNotUnlock());
        Assert.True(city.Game.btnUnlockNewBuilding.gameObject.activeSelf);
        city.Game.coinManager.PlusTotalCoin(1_000_000);
        Assert.True(city.Game.btnUnlockNewBuilding.isAffordable);
        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, last));
        Assert.Equal(-1, city.Buildings.GetLastBuildingIdNotUnlock());
        Assert.False(city.Game.btnUnlockNewBuilding.gameObject.activeSelf);
        // Twenty seconds run past the unlock animation and the intro, where the button might be
        // shown again.
        city.RunGameSeconds(20);
        Assert.False(city.Game.btnUnlockNewBuilding.gameObject.activeSelf);
    }

    [Fact]
    public void Cheapest_upgrades_skip_the_top_level_and_earlier_unlocks_win_ties()
    {
        var store = new Ridevale.Platform.Storage.InMemoryKeyValueStore();
        var save = new GameData();
        save.listBuildingData.Add(new BuildingData(0, 0, 2, true)); // at its top level
        save.listBuildingData.Add(new BuildingData(1, 0, 1, true));
        save.listBuildingData.Add(new BuildingData(2, 0, 1, true));
        store.SetString(KeyGame.SAVE_GAME_KEY, Ridevale.Platform.Serialization.JsonUtility.ToJson(save));
        // Buildings 1 and 2 share a manager price, so the earlier one must win.
        var content = TestCity.MakeContent(i => TestCity.MakeBuilding(i, basePrice: i == 0 ? "900" : "500", production: "19", interval: 20));

        using var city = new TestCity(store, content);
        Assert.Equal(1, city.Buildings.FindMinManagerUpgradePrice()!.id);
        Assert.Equal(1, city.Buildings.FindMinBuildingUpgradePrice()!.id);
        // Each building's quotient is truncated on its own: 114/20 + 38/20 + 38/20 makes 5 + 1 + 1, not 190/20.
        Assert.Equal(7, city.Buildings.totalProductionPerSec);
        Assert.Equal("7/sec", city.Game.uiManager.uiHeaderBar.txtEarnCoinPerSec.text);
    }
}
