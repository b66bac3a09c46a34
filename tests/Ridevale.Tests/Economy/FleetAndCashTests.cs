/*
 * Checks the car fleet and the cash it earns, through a headless TestCity whose game clock moves
 * as frames are stepped. Buying a car raises the cash rate, the header label and the building
 * records within the purchase itself, while the car's appearance and the return of touches need
 * game time. Cash is paid through a bubble that appears over a car after 20 seconds and is
 * collected by a timer or a tap. Tests therefore read totals right after a call for immediate
 * effects, and step the host for delayed ones.
 */
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;

namespace Ridevale.Tests.Economy;

public class FleetAndCashTests
{
    [Fact]
    public void Cash_production_follows_the_fleet_and_the_header_switches_to_whole_numbers_from_100()
    {
        // A rate of 10 per 20-second bubble is half a unit per second. Whole-number division would
        // give 0, yet the method reports 1, while the label keeps the fraction as 0.50.
        using var city = new TestCity();
        var heart = city.Game.heartManager;
        var label = city.Game.uiManager.uiHeaderBar.txtEarnHeartPerSec;
        Assert.Equal(1, heart.GetProductionRatePerSec());

        var seen = new List<(string rate, string shown)> { (heart.productionRate.ToString(), label.text) };
        city.Host.Step();
        for (var i = 0; i < 4; i++)
        {
            // Adding the exact current price keeps each purchase affordable however steeply the
            // prices climb.
            city.Game.coinManager.PlusTotalCoin(city.Cars.GetCurrentBuyCarPrice());
            Assert.Equal(PurchaseResult.Done, Purchases.BuyCar(city.Game, 0));
            // Read before any frame is stepped, so the rate and the label must already be updated
            // by the purchase.
            seen.Add((heart.productionRate.ToString(), label.text));
            // Touches stay off for about 1.5 seconds after a purchase, and the next one has to
            // wait for them.
            city.RunGameSeconds(1.6);
        }
        // The rates match 10 × 1.9^n cut to a whole number, n being the cars bought: 36.1 gives
        // 36, 68.59 gives 68. Each label is the rate over 20, so 68 shows 3.40, and 130 (6.5)
        // shows 6 once the rate has reached 100.
        Assert.Equal(
        [
            ("10", "0.50/sec"), ("19", "0.95/sec"), ("36", "1.80/sec"), ("68", "3.40/sec"), ("130", "6/sec"),
        ], seen);
        Assert.Equal(6, heart.GetProductionRatePerSec());
    }

    [Fact]
    public void A_car_costs_by_the_number_owned_counts_at_once_and_shows_a_second_later()
    {
        // Three prices make the list 1000, 2000, 3000, short enough to reach the fleet limit in
        // three purchases.
        var content = TestCity.MakeContent(carPrices: 3);
        using var city = new TestCity(content: content);
        city.Host.Step();
        var cars = city.Cars;
        var coins = city.Game.coinManager;
        coins.PlusTotalCoin(1_000_000);

        Assert.Equal(1000, cars.GetCurrentBuyCarPrice());
        var before = coins.totalCoin;
        Assert.Equal(PurchaseResult.Done, Purchases.BuyCar(city.Game, 3));
        Assert.Equal(before - 1000, coins.totalCoin);
        Assert.Equal(1, city.Store.GetInt("AMOUNT_CAR3", 0));
        Assert.Equal(1, cars.listUnlockCarAmount[3]);
        // Building records count cars beyond the first, so the second car reads as 1. That lifts
        // building 0 from its base of 10 to 15, although it is still locked.
        Assert.All(city.Buildings.listBuildingData, d => Assert.Equal(1, d.GetTotalCar()));
        Assert.Equal(15, city.Buildings.listBuildingData[0].GetProductionRate());
        var bought = cars.listCarActive[^1];
        // The new car is already last in the active list but stays hidden for a second; touches
        // return half a second after it shows.
        Assert.False(bought.gameObject.activeSelf);
        Assert.False(city.Game.uiManager.graphicRaycasterOfMainUI.enabled);
        city.RunGameSeconds(1.02);
        Assert.True(bought.gameObject.activeSelf);
        city.RunGameSeconds(0.5);
        Assert.True(city.Game.uiManager.graphicRaycasterOfMainUI.enabled);

        // With a list of 3 prices the player owns at most 4 cars, whatever their types.
        Assert.Equal(2000, cars.GetCurrentBuyCarPrice());
        Assert.Equal(PurchaseResult.Done, Purchases.BuyCar(city.Game, 0));
        city.RunGameSeconds(1.6);
        Assert.Equal(PurchaseResult.Done, Purchases.BuyCar(city.Game, 0));
        city.RunGameSeconds(1.6);
        Assert.True(cars.IsMaxAmountCarCanBuy());
        Assert.Equal(PurchaseResult.MaxCars, Purchases.BuyCar(city.Game, 0));
        Assert.Equal(4, cars.GetTotalCar());
        // The starting car plus two bought here are type 0; the type 3 car makes the fourth.
        Assert.Equal(3, city.Store.GetInt("AMOUNT_CAR0", 0));
    }

    [Fact]
    public void The_quick_car_type_is_the_least_owned_among_unlocked_buildings()
    {
        // No count is stored for type 1, so the lookup must treat a missing key as zero. The store
        // is filled before the city is built because the constructor loads the game from it.
        var store = new InMemoryKeyValueStore();
        store.SetInt("AMOUNT_CAR0", 2);
        store.SetInt("AMOUNT_CAR2", 1);
        store.SetInt("AMOUNT_CAR4", 0);
        var save = new GameData();
        for (var id = 0; id < 3; id++)
            save.listBuildingData.Add(new BuildingData(id, 0, 0, true));
        store.SetString(KeyGame.SAVE_GAME_KEY, Ridevale.Platform.Serialization.JsonUtility.ToJson(save));

        using var city = new TestCity(store);
        // Types 1 (none owned) wins over 2 (one); type 4 has no unlocked building.
        Assert.Equal(1, city.Cars.GetIndexOfLeastAmountCar());
    }

    [Fact]
    public void The_cash_bubble_comes_after_20_seconds_and_collects_itself_just_after_2_more()
    {
        using var city = new TestCity();
        var bubble = city.Game.heartManager.heartEarning;
        city.Host.Step();
        // The 20 seconds are measured from the first stepped frame, not from the build. The upper
        // bound allows one and a half frames, since a timer can end only on a frame.
        var firstFrame = city.Host.Clock.timeAsDouble;

        Assert.True(city.Host.RunUntil(() => bubble.goCanvas.activeSelf, 30));
        Assert.InRange(city.Host.Clock.timeAsDouble - firstFrame, 20 - 1e-6, 20 + 1.5 / 60);
        Assert.True(bubble.goManualGetHeart.activeSelf);
        Assert.Same(city.Cars.listCarActive[0].transform.GetChild(0), bubble.target);
        Assert.Equal(50, city.Game.heartManager.totalHeart);

        // The shown time is copied after each step, so it holds the bubble's own timer at the
        // frame in which the cash arrived.
        var collectedAt = 0f;
        while (city.Game.heartManager.totalHeart == 50)
        {
            city.Host.Step();
            collectedAt = bubble.timeShowed;
        }
        // The first frame past 2 s, not the one that reaches it.
        Assert.InRange(collectedAt, 2f, 2f + 1.5f / 60);
        Assert.Equal(60, city.Game.heartManager.totalHeart);
        Assert.True(bubble.goTextFadeHeart.activeSelf);
        Assert.Equal("+10", bubble.txtHeart.text);
        Assert.False(bubble.goManualGetHeart.activeSelf);

        // The floating text keeps the canvas open for about a second after the collection.
        city.RunGameSeconds(1.05);
        Assert.False(bubble.goCanvas.activeSelf);
        Assert.False(bubble.isFollowTarget);

        // The next bubble comes 20 s after the collection.
        var collected = city.Host.Clock.timeAsDouble - 1.05;
        Assert.True(city.Host.RunUntil(() => bubble.goCanvas.activeSelf, 30));
        Assert.InRange(city.Host.Clock.timeAsDouble - collected, 20 - 0.05, 20 + 0.05);
    }

    [Fact]
    public void A_tapped_bubble_pays_when_its_flying_cash_arrives_and_shows_no_floating_text()
    {
        using var city = new TestCity();
        var bubble = city.Game.heartManager.heartEarning;
        city.Host.Step();
        city.Host.RunUntil(() => bubble.goCanvas.activeSelf, 30);
        Assert.True(bubble.btnGetHeart.Press());
        Assert.True(bubble.isColected);
        Assert.Equal(50, city.Game.heartManager.totalHeart);
        // The automatic collection does not come on top of the tap.
        city.RunGameSeconds(1.9);
        Assert.Equal(50, city.Game.heartManager.totalHeart);
        // By 2.1 seconds both the flying cash and the automatic collection would have paid, so a
        // double payment would read 70 here.
        city.RunGameSeconds(0.2);
        Assert.Equal(60, city.Game.heartManager.totalHeart);
        Assert.False(bubble.goTextFadeHeart.activeSelf);
        city.RunGameSeconds(3);
        Assert.Equal(60, city.Game.heartManager.totalHeart);
        Assert.False(bubble.goCanvas.activeSelf);
    }
}
