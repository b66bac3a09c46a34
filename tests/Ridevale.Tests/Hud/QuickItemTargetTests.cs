/*
 * Builds a HudCity with chosen money, levels and car counts, then reads from each quick item which
 * target it picked and how it drew the price, colour and texts. The four items differ in their
 * rule of choice: next locked building, least owned car type, cheapest building upgrade, cheapest
 * manager upgrade. Most expectations hold as soon as the city is built; the others follow a money
 * change, which redraws the items, or a tap. The last tests cover the tops, where an item has
 * nothing left to sell and refuses the press whatever the player owns.
 */
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Hud;

/// <summary>What each quick item offers and how it draws it: the target, its price, its colour, and the tops.</summary>
public sealed class QuickItemTargetTests
{
    /// <summary>
    /// Building the expected texts from the game's own constant keeps them in step with the sprite
    /// the items write.
    /// </summary>
    private const string coin = UIItemQuick.coinSprite;

    [Fact]
    public void The_building_item_offers_the_next_locked_building_at_its_unlock_price()
    {
        using (var fresh = new HudCity(coins: "100"))
        {
            Assert.Equal("Building 0", fresh.BuyBuilding.txtNameBuilding.text);
            Assert.Equal("100", fresh.BuyBuilding.txtCost.text);
            // The total equals the price, 100 against 100, and that is enough to buy.
            Assert.True(fresh.BuyBuilding.isEnoughCoin);
            Assert.Equal(ColorPalette.colorButtonEnable, HudCity.ColorOf(fresh.BuyBuilding.btnBuy));
        }

        using var later = new HudCity(coins: "299", buildings: [new(), new()]);
        // Buildings 0 and 1 are open, so 2 is next. Unlock prices rise by 100 per building: 100,
        // 200, 300.
        Assert.Equal(2, later.BuyBuilding.lastBuildingId);
        Assert.Equal("Building 2", later.BuyBuilding.txtNameBuilding.text);
        Assert.Equal("300", later.BuyBuilding.txtCost.text);
        Assert.False(later.BuyBuilding.isEnoughCoin);
        // The flag is also handed to the item's animators under this parameter name, so it must
        // agree with isEnoughCoin; the other animator is checked after the change.
        Assert.False(later.BuyBuilding.animatorZoom.GetBool("isEnoughCoin"));
        Assert.Equal(ColorPalette.colorButtonDisable, HudCity.ColorOf(later.BuyBuilding.btnBuy));

        // One coin more makes it affordable at the next coin change, without choosing again.
        later.Game.coinManager.PlusTotalCoin(1);
        // 299 + 1 meets the price of 300 exactly.
        Assert.True(later.BuyBuilding.isEnoughCoin);
        Assert.True(later.BuyBuilding.animatorTrans.GetBool("isEnoughCoin"));
        Assert.Equal(ColorPalette.colorButtonEnable, HudCity.ColorOf(later.BuyBuilding.btnBuy));
    }

    /// <summary>
    /// In the first row types 1 and 2 tie at one car each and the lower index wins. In the last row
    /// types 1 and 3 tie, and again the lower is offered.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2, 1, 1 }, 1)]
    [InlineData(3, new[] { 1, 1, 1 }, 0)]
    // Type 3 has no building yet, so its empty count does not count.
    [InlineData(3, new[] { 2, 2, 2, 0 }, 0)]
    [InlineData(4, new[] { 2, 2, 2, 1 }, 3)]
    [InlineData(4, new[] { 3, 1, 2, 1 }, 1)]
    public void The_car_item_offers_the_least_owned_type_among_the_open_buildings_lowest_first(int unlocked, int[] cars, int expectedType)
    {
        using var city = new HudCity(coins: "1000000", buildings: [.. Enumerable.Repeat(new Owned(), unlocked)], carsPerType: cars);
        var item = city.BuyCar;
        // The price counts the cars of all types together: { 2, 1, 1 } makes 4 cars and a price of
        // 4000.
        var total = cars.Sum();

        Assert.Equal(expectedType, item.currentBuyCarIndex);
        Assert.Equal($"Car {expectedType}", item.txtNameCar.text);
        // The price depends only on how many cars are owned.
        Assert.Equal(new BigInt(1000 * total), item.currentBuyCarPrice);
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(1000 * total), item.txtCost.text);
        // The largest fleet in the rows is 7 cars, a price of 7000, so a million coins keeps
        // affordability out of the choice.
        Assert.Equal(ColorPalette.colorButtonOrange, HudCity.ColorOf(item.btnBuy));
    }

    /// <summary>
    /// Levels { 1, 0, 0 } cost 40, 20 and 20, so building 1 wins as the first of the cheapest. With
    /// { 2, 1, 1 } building 0 is at the top and drops out, leaving a tie at 40 that building 1
    /// wins.
    /// </summary>
    [Theory]
    // Upgrade prices are 20 from level 0 and 40 from level 1; level 2 is the top.
    [InlineData(new[] { 1, 0, 0 }, 1, "LV.0", "+100%")]
    [InlineData(new[] { 0, 0, 0 }, 0, "LV.0", "+100%")]
    [InlineData(new[] { 2, 1, 1 }, 1, "LV.1", "+200%")]
    [InlineData(new[] { 2, 2, 0 }, 2, "LV.0", "+100%")]
    public void The_upgrade_item_offers_the_cheapest_building_upgrade_skipping_the_top_first_on_ties(int[] levels, int expectedId, string level, string plus)
    {
        using var city = new HudCity(cash: "1000", buildings: [.. levels.Select(l => new Owned(buildingLevel: l))]);
        var item = city.UpgradeBuilding;

        // Compares references, so on a tie another building with equal levels and prices cannot
        // pass for the expected one.
        Assert.Same(city.City.Buildings.GetBuilding(expectedId)!.buildingData, item.buildingData);
        Assert.Equal(level, item.txtLevel.text);
        Assert.Equal(plus + coin, item.txtPlus.text);
        // The expected text comes from the data's own price, so this checks the drawing; the
        // amounts are pinned by the choice of building in the rows.
        Assert.Equal(item.buildingData!.GetBuildingUpgradePrice().ToString(), item.txtCost.text);
        Assert.Equal(ColorPalette.colorButtonGreen, HudCity.ColorOf(item.btnUpgrade));
        Assert.Equal(Ridevale.Platform.UI.SpriteAssets.Cash, item.imgIcCash.sprite);
    }

    /// <summary>
    /// With equal base prices the lowest level is the cheapest: { 2, 1, 3 } picks building 1 and {
    /// 4, 4, 3 } picks building 2.
    /// </summary>
    [Theory]
    // Every building's first manager level costs 100 here, and each level 1.15 times the one before.
    [InlineData(new[] { 1, 0, 0 }, 1)]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new[] { 2, 1, 3 }, 1)]
    [InlineData(new[] { 4, 4, 3 }, 2)]
    public void The_manager_item_offers_the_cheapest_manager_upgrade_first_on_ties(int[] carLevels, int expectedId)
    {
        // SamePrices is what lets the level alone decide; with different base prices per building
        // the expected ids would not follow from the rows.
        using var city = new HudCity(coins: "1000000", buildings: [.. carLevels.Select(l => new Owned(carLevel: l))], content: HudCity.SamePrices());
        var item = city.UpgradeManager;
        var data = city.City.Buildings.GetBuilding(expectedId)!.buildingData;

        Assert.Same(data, item.buildingData);
        Assert.Equal("LV." + carLevels[expectedId], item.txtLevel.text);
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(data.GetManagerUpgradePrice()), item.txtCost.text);
        Assert.Equal(ColorPalette.colorButtonOrange, HudCity.ColorOf(item.btnUpgrade));
    }

    [Fact]
    public void The_manager_item_shows_what_the_next_level_adds_per_collection()
    {
        // 10 coins every 5 s; the next manager level multiplies by 1.1, so it adds 1.
        using var city = new HudCity(coins: "0", buildings: [new()]);
        var item = city.UpgradeManager;
        Assert.Equal("LV.0", item.txtLevel.text);
        Assert.Equal("+1" + coin + "/5s", item.txtCoinPlus.text);
        Assert.Equal("100", item.txtCost.text);
        // Without a coin the item still shows its target, gain and price; just the button turns
        // grey.
        Assert.Equal(ColorPalette.colorButtonDisable, HudCity.ColorOf(item.btnUpgrade));
    }

    [Fact]
    public void With_every_open_building_at_its_top_the_upgrade_item_shows_LV_MAX_and_MAX_and_a_press_is_refused()
    {
        using var city = new HudCity(cash: "1000", buildings: [new(buildingLevel: 2), new(buildingLevel: 2)]);
        var item = city.UpgradeBuilding;
        Assert.True(item.isUpgradedAllBuilding);
        Assert.Equal("LV.MAX", item.txtLevel.text);
        Assert.Equal("MAX", item.txtCost.text);
        // No next level means no boost to announce, so the line is hidden instead of left with an
        // old text.
        Assert.False(item.txtPlus.gameObject.activeSelf);
        // 1000 cash would pay for either upgrade price, so the grey comes from the top and not
        // from a lack of money.
        Assert.Equal(ColorPalette.colorButtonDisable, HudCity.ColorOf(item.btnUpgrade));

        city.Tap(item.btnUpgrade);
        // The top has its own toast, apart from the one for too little cash.
        Assert.Equal("Max level!", city.Toast);
        Assert.Equal("refused", city.LastSound);
        Assert.Equal(1000, city.Game.heartManager.totalHeart);
    }

    [Fact]
    public void A_target_taken_to_its_top_elsewhere_is_replaced_at_the_next_redraw()
    {
        using var city = new HudCity(cash: "1000", buildings: [new(buildingLevel: 1), new(buildingLevel: 2)]);
        var item = city.UpgradeBuilding;
        // Building 1 is already at level 2, so building 0 is the one target left.
        Assert.Same(city.City.Buildings.GetBuilding(0)!.buildingData, item.buildingData);

        // As the building list would: pay and upgrade, then the cash change redraws the item.
        city.Game.buildingManager.UpgradeBuildingLevel(0);
        // The level has to be raised before this call, because the redraw it causes is what finds
        // the target at its top. 40 is the price from level 1.
        city.Game.heartManager.SubtractTotalHeart(40);
        Assert.Equal("LV.MAX", item.txtLevel.text);
        Assert.Equal("MAX", item.txtCost.text);
    }

    [Fact]
    public void With_the_fleet_at_the_end_of_the_price_list_the_car_item_shows_Max_and_a_press_is_refused()
    {
        // Three prices: the fourth car is the last one that can be bought.
        using var city = new HudCity(coins: "1000000", buildings: [new()], carsPerType: [4], content: TestCity.MakeContent(carPrices: 3));
        var item = city.BuyCar;
        // With n cars owned the nth price applies: 3 cars use the third and last, and 4 cars have
        // none.
        Assert.True(item.isMaxCarCanBuy);
        Assert.Equal("Max", item.txtCost.text);
        Assert.Equal(ColorPalette.colorButtonDisable, HudCity.ColorOf(item.btnBuy));

        city.Tap(item.btnBuy);
        Assert.Equal("Max car can be bought!", city.Toast);
        Assert.Equal("refused", city.LastSound);
        Assert.Equal(4, city.City.Cars.GetTotalCar());
        // The full amount is still there: a million coins does not get past the end of the list.
        Assert.Equal(1000000, city.Game.coinManager.totalCoin);
    }

    [Fact]
    public void The_car_bought_that_fills_the_fleet_turns_the_item_to_Max()
    {
        // Three cars stand at the last price, 3 x 1000, so exactly one purchase is left.
        using var city = new HudCity(coins: "1000000", buildings: [new()], carsPerType: [3], content: TestCity.MakeContent(carPrices: 3));
        var item = city.BuyCar;
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(3000), item.txtCost.text);

        city.Tap(item.btnBuy);
        Assert.Equal(4, city.City.Cars.GetTotalCar());
        Assert.Equal(1000000 - 3000, city.Game.coinManager.totalCoin);
        // The tap that buys the fourth car also redraws the item, without a further coin change.
        Assert.Equal("Max", item.txtCost.text);
        Assert.Equal(ColorPalette.colorButtonDisable, HudCity.ColorOf(item.btnBuy));
    }
}
