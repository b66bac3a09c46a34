/*
 * Tests bulk buying of manager levels from the building list. Expected prices are not written
 * down: CostOfSingles buys the same levels one by one in a separate city and measures the coins
 * spent, so the tests follow the game's own price curve. Each test then gives a new city a number
 * of coins derived from that cost, picks an amount with Choose and presses the upgrade button of
 * row 0. Levels, coins, button text, toast and store writes are compared with the run of single
 * presses.
 */
using Ridevale.Game.Core;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Panels;

/// <summary>
/// The x10 and Max switch of the building list: a press buys the levels that a run of single presses
/// would, at the same prices, in one write; x1 stays the single upgrade.
/// </summary>
public sealed class ManagerBulkBuyTests
{
    private const string notEnoughCoin = "Not enough coin to upgrade car!";

    /// <summary>What the first <paramref name="levels"/> manager levels of building 0 cost, bought one at a time.</summary>
    private static BigInt CostOfSingles(int levels)
    {
        // The balance of 10 to the power 60 only has to outlast the purchases; each one is
        // asserted as Done, so running short fails here and does not return a cost that is too
        // low.
        using var city = new PanelCity(coins: "1" + new string('0', 60), unlocked: [(0, 0)]);
        var before = city.Coins;
        for (var i = 0; i < levels; i++)
            Assert.Equal(PurchaseResult.Done, Purchases.UpgradeManager(city.Game, 0));
        return before - city.Coins;
    }

    /// <summary>
    /// With 25 levels' worth, x10 still stops at ten; with 3 it buys the three it can pay for. The
    /// extra coins must stay below the price of one more level, or the Max row would buy 24 instead
    /// of 23.
    /// </summary>
    public static TheoryData<string, int, int, int> Presses => new()
    {
        // amount, levels the coins are worth (or -1 for one coin short of ten), extra coins, levels bought
        { "x10", 10, 0, 10 },
        { "x10", 25, 7, 10 },
        { "x10", -1, 0, 9 },
        { "x10", 3, 0, 3 },
        { "Max", 23, 5, 23 },
        { "Max", 1, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_buys_the_levels_single_presses_would_at_their_prices(string amount, int worth, int extra, int bought)
    {
        // For -1 the balance is the cost of ten levels less one coin, so nine are bought and the
        // price of the tenth less one coin remains.
        var coins = (worth < 0 ? CostOfSingles(10) - 1 : CostOfSingles(worth)) + extra;
        using var city = new PanelCity(coins: coins.ToString(), unlocked: [(0, 0)]);
        city.OpenBuildingPanel();
        Choose(city, amount);
        var row = city.BuildingRow(0);

        // The button must announce the count and total price before the press, for example x9 when
        // the coins do not reach ten levels.
        Assert.Equal("x" + bought + " " + ButtonUnlockNewBuilding.COIN_SPRITE + BigNumber.ConvertBigNumberWithSuffixes(CostOfSingles(bought)),
            row.txtBtnUpgradeCar.text);
        city.Tap(row.btnUpgradeCar);

        Assert.Equal(bought, city.City.Buildings.GetBuilding(0)!.buildingData.carLevel);
        Assert.Equal(coins - CostOfSingles(bought), city.Coins);
        // Buying fewer levels than the chosen amount is still a purchase, so no refusal toast may
        // appear.
        Assert.Null(city.Toast);
        // The row is drawn again for what the next press would buy.
        Assert.Equal("LV." + bought, city.BuildingRow(0).txtLevelCar.text);
    }

    [Theory]
    [InlineData("x10")]
    [InlineData("Max")]
    public void Coins_short_of_one_level_show_its_price_and_refuse_as_a_single_press_does(string amount)
    {
        var price = CostOfSingles(1);
        using var city = new PanelCity(coins: (price - 1).ToString(), unlocked: [(0, 0)]);
        city.OpenBuildingPanel();
        Choose(city, amount);
        var row = city.BuildingRow(0);

        // With no level affordable the text is the plain price of one level, without a count in
        // front, the same as on x1.
        Assert.Equal(ButtonUnlockNewBuilding.COIN_SPRITE + BigNumber.ConvertBigNumberWithSuffixes(price), row.txtBtnUpgradeCar.text);
        Assert.False(row.isUpgradeCarEnabled);
        city.Tap(row.btnUpgradeCar);

        Assert.Equal(0, city.City.Buildings.GetBuilding(0)!.buildingData.carLevel);
        Assert.Equal(price - 1, city.Coins);
        Assert.Equal(notEnoughCoin, city.Toast);
    }

    [Fact]
    public void Max_stops_at_its_levels_per_press_however_rich_the_player_is()
    {
        // The balance is 10 to the power 900, so that the limit per press and not the coins ends
        // the purchase.
        using var city = new PanelCity(coins: "1" + new string('0', 900), unlocked: [(0, 0)]);
        city.OpenBuildingPanel();
        Choose(city, "Max");

        city.Tap(city.BuildingRow(0).btnUpgradeCar);

        Assert.Equal(ManagerBulkBuy.MaxLevelsPerPress, city.City.Buildings.GetBuilding(0)!.buildingData.carLevel);
    }

    [Fact]
    public void Ten_levels_reach_the_store_in_one_write_with_their_price()
    {
        var store = new InMemoryKeyValueStore();
        using var city = new PanelCity(coins: CostOfSingles(10).ToString(), unlocked: [(0, 0)], store: store);
        city.OpenBuildingPanel();
        Choose(city, "x10");
        var row = city.BuildingRow(0);
        // Read after the panel is open and the amount chosen, so that only writes caused by the
        // press are counted.
        var before = store.Committed;

        city.Tap(row.btnUpgradeCar);

        Assert.Equal(before + 1, store.Committed);
        // The coins were exactly the cost of ten levels, so nothing is left. Levels and coins are
        // both read from the store to show that the single write carried the two together.
        Assert.Equal("0", store.GetString(KeyGame.TOTAL_COIN_KEY));
        Assert.Contains("\"carLevel\":10", store.GetString(KeyGame.SAVE_GAME_KEY));
    }

    [Fact]
    public void The_chosen_amount_is_kept_across_a_restart_on_a_real_store()
    {
        using var folder = new TempFolder();
        var cost = CostOfSingles(10);
        using (var store = SqliteKeyValueStore.Open(folder.File("ridevale.db")))
        {
            // Twice the cost leaves exactly one cost after the purchase, which the second start
            // must find again. The city is declared inside the store's block and so is disposed
            // before the store closes.
            using var city = new PanelCity(coins: (cost * 2).ToString(), unlocked: [(0, 0)], store: store);
            city.OpenBuildingPanel();
            Choose(city, "x10");
            city.Tap(city.BuildingRow(0).btnUpgradeCar);
            city.Game.ExitApplication();
        }
        using (var store = SqliteKeyValueStore.Open(folder.File("ridevale.db")))
        {
            // A plain TestCity is used because PanelCity passes its store through TestCity.Prepare
            // first, and this start has to read what the first run left.
            using var city = new Economy.TestCity(store);
            city.Host.Step();
            var list = city.Game.uiManager.uiBuildingPanel.goBuildingScroller.GetComponent<BuildingScrollerController>()!;
            Assert.Equal(ManagerBuyAmount.Ten, list.buyAmount);
            Assert.Equal(10, city.Buildings.GetBuilding(0)!.buildingData.carLevel);
            Assert.Equal(cost * 2 - cost, city.Game.coinManager.totalCoin);
        }
    }

    [Fact]
    public void Coins_that_arrive_while_the_list_is_open_show_in_the_levels_within_a_second()
    {
        using var city = new PanelCity(coins: CostOfSingles(3).ToString(), unlocked: [(0, 0)]);
        city.OpenBuildingPanel();
        Choose(city, "x10");
        Assert.StartsWith("x3 ", city.BuildingRow(0).txtBtnUpgradeCar.text);

        // The balance now covers more than ten levels, but x10 caps the count, so the text goes
        // from x3 to x10. No press or new choice follows: the open list has to notice the coins by
        // itself.
        city.Game.coinManager.PlusTotalCoin(CostOfSingles(10));
        city.Host.RunFor(1.1);

        Assert.StartsWith("x10 ", city.BuildingRow(0).txtBtnUpgradeCar.text);
    }

    [Fact]
    public void Back_on_x1_a_press_buys_one_level_at_the_single_price()
    {
        // Coins for ten levels make sure that the one level bought comes from the amount x1 and
        // not from a lack of money.
        using var city = new PanelCity(coins: CostOfSingles(10).ToString(), unlocked: [(0, 0)]);
        city.OpenBuildingPanel();
        Choose(city, "Max");
        Choose(city, "x1");
        var row = city.BuildingRow(0);

        Assert.Equal(ButtonUnlockNewBuilding.COIN_SPRITE + BigNumber.ConvertBigNumberWithSuffixes(CostOfSingles(1)), row.txtBtnUpgradeCar.text);
        city.Tap(row.btnUpgradeCar);

        Assert.Equal(1, city.City.Buildings.GetBuilding(0)!.buildingData.carLevel);
    }

    /// <summary>
    /// Presses the button for the amount and steps the host once before the rows are read. Any text
    /// other than x1 and x10 presses Max, so a misspelt amount does not fail here.
    /// </summary>
    private static void Choose(PanelCity city, string amount)
    {
        var pills = city.BuildingList.gameObject.GetComponentInChildren<ManagerBuyAmountSwitch>()!;
        city.Tap(amount switch { "x1" => pills.btnOne, "x10" => pills.btnTen, _ => pills.btnMax });
        city.Host.Step();
    }
}
