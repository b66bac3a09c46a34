/*
 * Checks the figures and the footer after buildings, levels and cars are bought, and when nothing
 * of a kind is left to buy. Each test starts its own city, buys by tapping a button or by calling
 * Purchases directly, and then compares labels and running totals with expected values. Those
 * values come from the Fresh helpers, which build new BuildingData records from the live levels
 * and fleet. A figure the game failed to recompute therefore shows up as a mismatch, while the
 * production formula itself is shared by both sides.
 */
using Ridevale.Game.Core;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Panels;

namespace Ridevale.Tests.Hud;

/// <summary>
/// What the screen shows once a purchase has gone through: the footer back and aimed at the new
/// cheapest offers, rates that follow the new levels and fleet, and the limits drawn without a throw.
/// </summary>
public sealed class AfterPurchaseTests
{
    /// <summary>
    /// Coins per second worked out from scratch: a fresh record per open building at its current levels
    /// and fleet, each quotient truncated on its own, as a new start would compute it.
    /// </summary>
    private static BigInt FreshCoinsPerSecond(GameManager game)
    {
        var total = BigInt.Zero;
        // Read once, because the same fleet figure feeds the production of every building in the
        // sum.
        var fleet = game.buildingManager.GetTotalCarForCalProduction();
        foreach (var data in game.buildingManager.listBuildingData)
        {
            // Locked buildings earn nothing, so they are left out of the expected total.
            if (!data.isUnlock)
                continue;
            // The live record is used only for its id, levels and config, so nothing it has cached
            // can leak into the expected figure.
            var fresh = new BuildingData(data.id, data.carLevel, data.buildingLevel, true, data.buildingDataConfig!, fleet);
            // Dividing before adding matters: rates of 7 and 7 over an interval of 2 give 3 + 3 =
            // 6, whereas dividing the sum would give 7.
            total += fresh.GetProductionRate() / fresh.GetCollectInterval();
        }
        return total;
    }

    /// <summary>
    /// What one more manager level would add at this building, taken from a new record at its
    /// current levels and the current fleet. The building must exist, since a null lookup is not
    /// handled.
    /// </summary>
    private static BigInt FreshIncrement(GameManager game, int buildingId)
    {
        var data = game.buildingManager.GetBuilding(buildingId)!.buildingData;
        return new BuildingData(data.id, data.carLevel, data.buildingLevel, true, data.buildingDataConfig!,
            game.buildingManager.GetTotalCarForCalProduction()).GetAmountCarProductionIncrement();
    }

    private static string Amount(BigInt value) => BigNumber.ConvertBigNumberWithSuffixes(value);

    [Fact]
    public void When_an_unlock_ends_the_three_items_are_shown_again_and_aimed_at_the_new_cheapest_offers()
    {
        // Every building at the same prices: building 0 is past its first levels, so the building about
        // to open has the cheapest manager and building upgrades once it is open.
        using var city = new HudCity(coins: "1000", cash: "100", buildings: [new(carLevel: 1, buildingLevel: 1)],
            content: HudCity.SamePrices());
        // Building 0 is the only open one, so both upgrade items have to start on it; without this
        // check the later move to building 1 would prove nothing.
        Assert.Equal(0, city.UpgradeManager.buildingData!.id);
        Assert.Equal(0, city.UpgradeBuilding.buildingData!.id);

        city.Tap(city.BuyBuilding.btnBuy);
        Assert.True(city.City.Buildings.GetBuilding(1)!.buildingData.isUnlock);
        // Something hid the items while the unlock played; its end must bring them back.
        city.City.RunGameSeconds(2.0);
        // The hiding has to happen before the unlock ends. UnlockSeconds must therefore stay above
        // the two seconds already run, or nothing would be left to bring the items back.
        city.BuyBuilding.gameObject.SetActive(false);
        city.UpgradeManager.gameObject.SetActive(false);
        city.UpgradeBuilding.gameObject.SetActive(false);
        // A full unlock length on top of the two seconds already run, so the end is certainly
        // passed.
        city.City.RunGameSeconds(TestCity.UnlockSeconds);

        Assert.True(city.BuyBuilding.gameObject.activeSelf);
        Assert.True(city.UpgradeManager.gameObject.activeSelf);
        Assert.True(city.UpgradeBuilding.gameObject.activeSelf);
        // Buildings 0 and 1 are open now, which makes 2 the next one for sale.
        Assert.Equal(2, city.BuyBuilding.lastBuildingId);
        Assert.Equal(1, city.UpgradeManager.buildingData!.id);
        // Building 1 opens at level 0 while building 0 stands at level 1, so the label also tells
        // which building is being shown.
        Assert.Equal("LV.0", city.UpgradeManager.txtLevel.text);
        Assert.Equal(1, city.UpgradeBuilding.buildingData!.id);
        Assert.Equal("LV.0", city.UpgradeBuilding.txtLevel.text);
    }

    [Fact]
    public void When_an_unlock_ends_the_items_are_aimed_anew_even_if_nothing_hid_them()
    {
        using var city = new HudCity(coins: "1000", cash: "100", buildings: [new(carLevel: 1, buildingLevel: 1)],
            content: HudCity.SamePrices());

        city.Tap(city.BuyBuilding.btnBuy);
        // The half second of slack carries the run past the last frame of the unlock.
        city.City.RunGameSeconds(TestCity.UnlockSeconds + 0.5);

        Assert.Equal(1, city.UpgradeManager.buildingData!.id);
        Assert.Equal(1, city.UpgradeBuilding.buildingData!.id);
    }

    [Fact]
    public void A_building_level_bought_in_the_list_recomputes_what_the_next_manager_level_adds_there_and_in_the_footer()
    {
        using var city = new PanelCity(coins: "0", cash: "100", unlocked: [(0, 0)]);
        // Taken before the tap as the baseline; the purchase changes this same building's figure.
        var before = city.City.Buildings.GetBuilding(0)!.buildingData.GetAmountCarProductionIncrement();
        city.OpenBuildingPanel();
        city.Tap(city.BuildingRow(0).btnUpgradeBuilding);
        city.City.RunGameSeconds(3.0);

        var increment = city.City.Buildings.GetBuilding(0)!.buildingData.GetAmountCarProductionIncrement();
        // Equality with a fresh record shows that the live one was recomputed, and the comparison
        // with the baseline below shows that the purchase had an effect at all.
        Assert.Equal(FreshIncrement(city.Game, 0), increment);
        // The level's boost doubles production, so what the next manager level adds must change too.
        Assert.NotEqual(before, increment);
        var footer = city.Game.uiManager.uiFooterHUD.uiItemQuickUpgradeManager;
        // Only the start is compared, because a sprite tag follows the amount in the footer label.
        // The list row further down holds the amount alone and is compared whole.
        Assert.StartsWith("+" + Amount(increment) + "<sprite", footer.txtCoinPlus.text);
        // The level-up notice is tapped first and the panel opened again, so the row is read as a
        // new opening draws it.
        city.Tap(city.Game.uiManager.uiNotifyUpgradeBuilding.btnBackground);
        city.OpenBuildingPanel();
        Assert.Equal("+" + Amount(increment), city.BuildingRow(0).txtAmountCarProductionIncrement.text);
    }

    [Fact]
    public void A_building_level_bought_in_the_footer_redraws_what_the_manager_item_adds()
    {
        using var city = new HudCity(coins: "0", cash: "100", buildings: [new()]);
        // The purchase raises the building level, yet the label checked below belongs to the
        // manager item, which has to be redrawn along with it.
        city.Tap(city.UpgradeBuilding.btnUpgrade);

        var increment = FreshIncrement(city.Game, 0);
        Assert.Equal(increment, city.City.Buildings.GetBuilding(0)!.buildingData.GetAmountCarProductionIncrement());
        Assert.StartsWith("+" + Amount(increment) + "<sprite", city.UpgradeManager.txtCoinPlus.text);
    }

    /// <summary>
    /// The kinds of purchase the theory below runs through, each of which must move the coins per
    /// second.
    /// </summary>
    public enum Purchase { UpgradeBuilding, UpgradeManager, BuyCar, UnlockBuilding }

    [Theory]
    [InlineData(Purchase.UpgradeBuilding)]
    [InlineData(Purchase.UpgradeManager)]
    [InlineData(Purchase.BuyCar)]
    [InlineData(Purchase.UnlockBuilding)]
    public void After_a_purchase_the_header_shows_the_new_coins_per_second(Purchase purchase)
    {
        // Production large enough that every purchase moves the per-second figure.
        var content = TestCity.MakeContent(i => TestCity.MakeBuilding(i, production: "1000", basePrice: "100"));
        using var city = new HudCity(coins: "100000", cash: "100", buildings: [new()], content: content);
        var game = city.Game;
        var header = game.uiManager.uiHeaderBar;
        var before = header.txtEarnCoinPerSec.text;

        // The purchase is made without the footer, so the header has to follow the purchase itself
        // and not a button handler. The last arm stands for UnlockBuilding.
        var result = purchase switch
        {
            Purchase.UpgradeBuilding => Purchases.UpgradeBuilding(game, 0),
            Purchase.UpgradeManager => Purchases.UpgradeManager(game, 0),
            Purchase.BuyCar => Purchases.BuyCar(game, 0),
            _ => Purchases.UnlockBuilding(game, 1),
        };
        // A refused purchase fails here with its reason, instead of later as a figure that did not
        // move.
        Assert.Equal(PurchaseResult.Done, result);

        var expected = FreshCoinsPerSecond(game);
        // The stored total is checked before the label, which separates a wrong sum from a header
        // that was not redrawn.
        Assert.Equal(expected, game.buildingManager.totalProductionPerSec);
        Assert.Equal(Amount(expected) + "/sec", header.txtEarnCoinPerSec.text);
        Assert.NotEqual(before, header.txtEarnCoinPerSec.text);
    }

    [Fact]
    public void After_a_car_purchase_every_collection_point_and_the_car_item_show_the_new_figures()
    {
        // Two buildings at different manager levels: the car is bought at building 0, but the
        // fleet counts for both, so building 1 must change too.
        using var city = new HudCity(coins: "100000", buildings: [new(), new(carLevel: 3)]);
        var game = city.Game;

        Assert.Equal(PurchaseResult.Done, Purchases.BuyCar(game, 0));

        foreach (var building in game.buildingManager.listActiveBuilding)
        {
            var production = building.buildingData.GetProductionRate();
            Assert.Equal(FreshProduction(game, building.GetId()), production);
            // The label carries other text ahead of the amount, so only its end is compared.
            Assert.EndsWith(Amount(production), building.coinEarningProgress.txtProductionRate.text);
        }
        // The price is asked for after the purchase, so the item must already show the cost of the
        // next car.
        Assert.Equal(Amount(game.carManager.GetCurrentBuyCarPrice()), city.BuyCar.txtCost.text);
    }

    /// <summary>
    /// The production one building should have, again from a new record with the current fleet, so
    /// that a rate left over from before the car purchase does not match.
    /// </summary>
    private static BigInt FreshProduction(GameManager game, int buildingId)
    {
        var data = game.buildingManager.GetBuilding(buildingId)!.buildingData;
        return new BuildingData(data.id, data.carLevel, data.buildingLevel, true, data.buildingDataConfig!,
            game.buildingManager.GetTotalCarForCalProduction()).GetProductionRate();
    }

    [Fact]
    public void With_the_fleet_full_the_car_item_reads_Max_and_refreshes_do_not_throw()
    {
        // Two prices: the first car came with the building, two more fill the fleet.
        var content = TestCity.MakeContent(carPrices: 2);
        // Three cars are the one that came with the building plus the two that have prices.
        using var city = new HudCity(coins: "100000", buildings: [new()], carsPerType: [3], content: content);
        Assert.True(city.City.Cars.IsMaxAmountCarCanBuy());

        var footer = city.Footer;
        // With no next price to look up, each of these calls must cope by itself; an exception
        // from any of them fails the test.
        footer.RefreshItemQuickCoin();
        footer.RefreshItemQuickCash();
        city.BuyCar.ResetItem();
        city.City.Host.Step(30);

        Assert.Equal("Max", city.BuyCar.txtCost.text);
        // A purchase tried past the limit is answered with a result, not an exception.
        Assert.Equal(PurchaseResult.MaxCars, Purchases.BuyCar(city.Game, 0));
    }

    [Fact]
    public void With_every_building_open_the_building_item_hides_and_refreshes_do_not_throw()
    {
        // One entry per building in the test content, so no locked building remains to be offered.
        var all = Enumerable.Repeat(new Owned(), TestCity.BuildingCount).ToArray();
        using var city = new HudCity(coins: "100000", cash: "1000", buildings: all);

        var footer = city.Footer;
        // These calls all run with no next building to aim at, and the steps after them give
        // per-frame code the same chance to throw.
        footer.RefreshItemQuickCoin();
        footer.RefreshItemQuickCash();
        footer.CheckEnableQuickItem();
        footer.uiItemQuickBuyBuilding.ResetItem();
        city.Game.UpdateLastBuildingSprite();
        city.City.Host.Step(30);

        Assert.False(city.BuyBuilding.gameObject.activeSelf);
        Assert.False(city.Game.btnUnlockNewBuilding.gameObject.activeSelf);
        // Only the offer of a new building goes away; levels can still be bought.
        Assert.True(city.UpgradeManager.gameObject.activeSelf);
        // Minus one is the answer when no building is locked, so callers must not use it as an
        // index.
        Assert.Equal(-1, city.City.Buildings.GetLastBuildingIdNotUnlock());
    }
}
