/*
 * Checks the building tab of the city panel: how it opens and closes, what its rows show, and when
 * their buttons react. Each test builds a PanelCity with chosen coins, cash and unlocked
 * buildings, opens the panel, then taps real buttons and reads labels, colours, toasts and the
 * sounds played. Rows are drawn at certain moments, such as when the list is shown, scrolled to or
 * changed by an upgrade, and do not follow the totals in between. Several tests depend on that, so
 * the order of paying in money, redrawing and reading a row matters.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Input;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Panels;

public class BuildingListTests
{
    private const string coin = "<sprite=\"EmojiOne\" index=0>";
    private const string cash = "<sprite=\"EmojiOne\" index=1>";

    /// <summary>
    /// The height after layout, which the scroller sets for each row. A row without a RectTransform
    /// fails here with a null reference.
    /// </summary>
    private static float HeightOf(Component row) => row.gameObject.GetComponent<RectTransform>()!.rect.height;

    [Fact]
    public void The_main_screen_button_opens_the_city_panel_on_its_building_tab_with_the_bars_out_of_the_way_and_tabs_switch_lists()
    {
        using var city = new PanelCity(unlocked: [(0, 0)]);
        var ui = city.Game.uiManager;
        var panel = city.Panel;
        // Sounds collects numbers until it is cleared, so it is emptied before each step whose
        // exact list is compared. In these tests 6 goes with a tab switch, 1 with closing, 2 with
        // an upgrade and 3 with a refusal.
        city.ClearSounds();

        city.OpenBuildingPanel();
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(ui.uiHeaderButtonHUD.gameObject.activeSelf);
        Assert.False(ui.uiFooterHUD.gameObject.activeSelf);
        Assert.True(panel.animBuildingTab.GetBool("IsSelected"));
        Assert.False(panel.animBuyCarTab.GetBool("IsSelected"));
        Assert.True(panel.goBuildingScroller.activeSelf);
        Assert.False(panel.goBuyCarScroller.activeSelf);

        city.ClearSounds();
        city.Tap(panel.btnBuyCarTab);
        // Exactly one sound: the tab switch must not also play an opening or closing sound for the
        // lists it swaps.
        Assert.Equal([6], city.Sounds);
        Assert.False(panel.animBuildingTab.GetBool("IsSelected"));
        Assert.True(panel.animBuyCarTab.GetBool("IsSelected"));
        Assert.False(panel.goBuildingScroller.activeSelf);
        Assert.True(panel.goBuyCarScroller.activeSelf);
        city.Tap(panel.btnBuildingTab);
        Assert.Equal([6, 6], city.Sounds);
        Assert.True(panel.goBuildingScroller.activeSelf);

        // Closing brings both bars back, with one close sound, once the card has shrunk away.
        city.ClearSounds();
        city.Tap(panel.btnClosePanel);
        Assert.True(ui.uiHeaderButtonHUD.gameObject.activeSelf);
        Assert.True(ui.uiFooterHUD.gameObject.activeSelf);
        Assert.Equal([1], city.Sounds);
        // The bars return at once but the panel stays active while it shrinks, so its state is
        // read only after the animation has had time to end.
        city.Host.RunFor(0.6);
        Assert.False(panel.gameObject.activeSelf);

        // Escape closes it as its close button does.
        city.OpenBuildingPanel();
        city.Host.Application.Input.KeyDown(Key.Escape);
        city.Host.Step();
        Assert.True(ui.uiFooterHUD.gameObject.activeSelf);
        city.Host.RunFor(0.6);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void An_unlocked_row_is_600_high_with_its_two_upgrades_and_a_locked_row_200_high_with_only_its_name()
    {
        // Only building 0 is unlocked. Its production of 1500 is large enough to be shortened to
        // 1.50a, and the other buildings get rising prices from 200 up.
        var content = TestCity.MakeContent(i => i == 0
            ? TestCity.MakeBuilding(0, interval: 3, production: "1500")
            : TestCity.MakeBuilding(i, basePrice: (100 * (i + 1)).ToString()));
        // The two totals sit on either side of a limit: 100 coins equal the manager's price and
        // are enough, while 19 cash fall one short of the upgrade's 20.
        using var city = new PanelCity(coins: "100", cash: "19", unlocked: [(0, 0)], content: content);
        city.OpenBuildingPanel();

        var row = city.BuildingRow(0);
        Assert.Equal(600f, HeightOf(row));
        Assert.True(row.goUnlocked.activeSelf);
        Assert.False(row.goLocked.activeSelf);
        Assert.Equal(ColorPalette.colorBgDialogActive, row.imgBg.color);
        Assert.Equal("Building 0", row.txtNameBuilding.text);
        Assert.Equal("1.50a / 3sec", row.txtProductionRate.text);
        Assert.Equal("Upgrade Manager 0", row.txtUpgradeManagerName.text);
        // A manager level adds a tenth of the base production: 1500 becomes 1650, so the label
        // promises 150.
        Assert.Equal("+150", row.txtAmountCarProductionIncrement.text);
        Assert.Equal(coin + "100", row.txtBtnUpgradeCar.text);
        Assert.Equal("LV.0", row.txtLevelCar.text);
        Assert.Equal(ColorPalette.colorButtonEnable, PanelCity.ColorOf(row.btnUpgradeCar));
        Assert.Equal("Upgrade Building 0", row.txtUpgradeBuildingName.text);
        // The label shows the gain and not the factor: a boost rate of 2 doubles production, which
        // is +100%.
        Assert.Equal("+100%", row.txtBuildingBoostRate.text);
        Assert.Equal("Gold production increase", row.txtBuildingFunction.text);
        Assert.Equal(cash + "20", row.txtBtnUpgradeBuilding.text);
        Assert.Equal("LV.0", row.txtLevelBuilding.text);
        // 19 cash against a price of 20.
        Assert.Equal(ColorPalette.colorButtonDisable, PanelCity.ColorOf(row.btnUpgradeBuilding));

        for (var i = 1; i < 4; i++)
        {
            var locked = city.BuildingRow(i);
            Assert.Equal(200f, HeightOf(locked));
            Assert.True(locked.goLocked.activeSelf);
            Assert.False(locked.goUnlocked.activeSelf);
            Assert.Equal($"Building {i}", locked.txtNameBuildingLocked.text);
            Assert.Equal(ColorPalette.colorBgDialogInactive, locked.imgBg.color);
        }
        // Rows follow each other: the second starts where the first ends.
        Assert.Equal(600f, city.BuildingList.myScroller.GetRowTop(1));
        // 600 for the open row and 200 for the first locked one, with no gap between them.
        Assert.Equal(800f, city.BuildingList.myScroller.GetRowTop(2));
    }

    /// <summary>
    /// The level is the index into the boost list: with [2, 3], level 0 reads 2 and shows +100%,
    /// level 1 reads 3 and shows +200%, and level 2 is past the end and counts as the top. A rate
    /// of 0 is no boost, so its label is hidden instead of showing a loss.
    /// </summary>
    public static TheoryData<int[], int, string?, string, string, bool> BuildingBlocks => new()
    {
        // boost rates, building level, boost label (null: hidden), function line, button, button enabled
        { [2, 3], 0, "+100%", "Gold production increase", cash + "20", true },
        { [2, 3], 1, "+200%", "Gold production increase", cash + "40", true },
        { [0, 3], 0, null, "<color=#D1D1D1>Automatically Produce Coin</color>", cash + "20", true },
        { [2, 3], 2, null, "<color=#69B342>Max level</color>", "<b>MAX LEVEL</b>", false },
        // A price list longer than the boost list: the record has no price past the last boost.
        { [2], 1, null, "<color=#69B342>Max level</color>", "<b>MAX LEVEL</b>", false },
    };

    [Theory]
    [MemberData(nameof(BuildingBlocks))]
    public void The_building_block_shows_the_boost_of_the_current_level_or_its_absence_or_the_top(
        int[] boosts, int level, string? boostLabel, string function, string button, bool enabled)
    {
        // The function runs once per building and spreads the rates into a new list each time, so
        // the buildings do not share one.
        var content = TestCity.MakeContent(i =>
        {
            var config = TestCity.MakeBuilding(i, basePrice: (100 * (i + 1)).ToString());
            config.listBuildingBoostRate = [.. boosts];
            return config;
        });
        // Each unlocked pair is the manager's level, then the building's level. 1000 cash covers
        // both prices, so a disabled button can only come from the top level.
        using var city = new PanelCity(cash: "1000", unlocked: [(0, level)], content: content);
        city.OpenBuildingPanel();
        var row = city.BuildingRow(0);

        Assert.Equal(boostLabel != null, row.txtBuildingBoostRate.gameObject.activeSelf);
        if (boostLabel != null)
            Assert.Equal(boostLabel, row.txtBuildingBoostRate.text);
        else
            Assert.DoesNotContain("%", row.txtBuildingFunction.text);
        // The colour tags are part of the expected text, since the label receives them as plain
        // markup.
        Assert.Equal(function, row.txtBuildingFunction.text);
        Assert.Equal(button, row.txtBtnUpgradeBuilding.text);
        Assert.Equal(enabled ? ColorPalette.colorButtonEnable : ColorPalette.colorButtonDisable, PanelCity.ColorOf(row.btnUpgradeBuilding));
        Assert.Equal($"LV.{level}", row.txtLevelBuilding.text);
    }

    [Fact]
    public void Income_while_the_list_is_open_leaves_the_buttons_as_drawn_so_a_press_is_refused_until_the_next_refresh()
    {
        // With nothing in hand both buttons are drawn disabled. The income that follows would
        // cover either price.
        using var city = new PanelCity(coins: "0", cash: "0", unlocked: [(0, 0)]);
        var data = city.City.Buildings.GetBuilding(0)!.buildingData;
        city.OpenBuildingPanel();
        var row = city.BuildingRow(0);
        Assert.Equal(ColorPalette.colorButtonDisable, PanelCity.ColorOf(row.btnUpgradeCar));

        city.Game.coinManager.PlusTotalCoin(1000);
        city.Game.heartManager.PlusTotalHeart(1000);
        // A few frames pass so that a redraw merely delayed by a frame would be caught.
        city.Host.Step(5);
        Assert.Equal(ColorPalette.colorButtonDisable, PanelCity.ColorOf(row.btnUpgradeCar));
        Assert.Equal(ColorPalette.colorButtonDisable, PanelCity.ColorOf(row.btnUpgradeBuilding));

        city.ClearSounds();
        city.Tap(row.btnUpgradeCar);
        // The refusal comes from the state the button was drawn in, not from the total, which is
        // 1000 against a price of 100 by now.
        Assert.Equal("Not enough coin to upgrade car!", city.Toast);
        Assert.Equal([3], city.Sounds);
        city.Tap(row.btnUpgradeBuilding);
        Assert.Equal("Not enough cash to upgrade building!", city.Toast);
        Assert.Equal(0, data.carLevel);
        Assert.Equal(0, data.buildingLevel);
        // A refused press must cost nothing, so the whole income is still there.
        Assert.Equal(1000, city.Coins);

        // Shown again, the rows are drawn from the new totals and the same press goes through.
        city.Tap(city.Panel.btnBuyCarTab);
        city.Tap(city.Panel.btnBuildingTab);
        // The row is looked up again after the switch, because the list was hidden and drawn anew.
        row = city.BuildingRow(0);
        Assert.Equal(ColorPalette.colorButtonEnable, PanelCity.ColorOf(row.btnUpgradeCar));
        city.ClearSounds();
        city.Tap(row.btnUpgradeCar);
        Assert.Equal([2], city.Sounds);
        Assert.Equal(1, data.carLevel);
        // The first manager level costs 100 of the 1000.
        Assert.Equal(900, city.Coins);
        // A manager upgrade redraws the rows at once: the next level and its price, 100 x 1.15.
        Assert.Equal("LV.1", row.txtLevelCar.text);
        Assert.Equal(coin + "115", row.txtBtnUpgradeCar.text);
        Assert.True(city.Panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_building_upgrade_pays_cash_and_makes_way_for_the_rise_with_the_bars_back()
    {
        using var city = new PanelCity(cash: "50", unlocked: [(0, 0)]);
        var ui = city.Game.uiManager;
        city.OpenBuildingPanel();
        city.ClearSounds();

        city.Tap(city.BuildingRow(0).btnUpgradeBuilding);
        // The upgrade costs 20 of the 50 cash.
        Assert.Equal(30, city.Game.heartManager.totalHeart);
        Assert.Equal(1, city.City.Buildings.GetBuilding(0)!.buildingData.buildingLevel);
        // Only the presence of the upgrade sound is checked, because the panel closes in the same
        // step and other sounds may join it.
        Assert.Contains(2, city.Sounds);
        Assert.True(ui.uiHeaderButtonHUD.gameObject.activeSelf);
        Assert.True(ui.uiFooterHUD.gameObject.activeSelf);
        city.Host.RunFor(0.6);
        Assert.False(city.Panel.gameObject.activeSelf);
    }

    /// <summary>
    /// The hand shows up to manager level 4 and goes at 5. At level 5 the price is about 201, 100 x
    /// 1.15 five times over, which 1000 coins still cover, so that row is decided by the level. The
    /// last row is decided by the money.
    /// </summary>
    [Theory]
    [InlineData(0, "1000", true)]
    [InlineData(4, "1000", true)]
    [InlineData(5, "1000", false)]
    [InlineData(0, "0", false)]
    public void The_first_buildings_manager_button_is_pointed_at_while_the_manager_is_young_and_affordable(int carLevel, string coins, bool pointed)
    {
        // The second building is open as well and its manager is at level 0, which shows that the
        // hand belongs to the first row alone.
        using var city = new PanelCity(coins: coins, unlocked: [(carLevel, 0), (0, 0)]);
        city.OpenBuildingPanel();
        Assert.Equal(pointed, city.BuildingRow(0).goGuideHand.activeSelf);
        Assert.False(city.BuildingRow(1).goGuideHand.activeSelf);
        if (!pointed)
            return;
        // Any redraw puts it away.
        city.BuildingList.StopGuideHand();
        Assert.False(city.BuildingRow(0).goGuideHand.activeSelf);
    }

    [Fact]
    public void A_row_scrolled_into_view_is_drawn_from_the_totals_of_that_moment()
    {
        // Six open rows of 600 make a list 3600 high, and the last one starts at 3000, out of view
        // when the panel opens.
        var unlocked = Enumerable.Repeat((0, 0), 6).ToArray();
        using var city = new PanelCity(coins: "0", unlocked: unlocked);
        city.OpenBuildingPanel();
        var list = city.BuildingList.myScroller;
        // Forces the layout now, so the scroller has settled which rows are in view before the
        // next line asks for one.
        UiSystem.Of(city.City.App).UpdateLayout();
        // A row out of view has no object yet. It cannot have been drawn from the old total of 0,
        // which is why it may look different from row 0 later.
        Assert.Null(list.GetRowObject(5));
        Assert.Equal(ColorPalette.colorButtonDisable, PanelCity.ColorOf(city.BuildingRow(0).btnUpgradeCar));

        city.Game.coinManager.PlusTotalCoin(100_000);
        // Scrolling creates the row after the income arrived, so its button is enabled without the
        // list being shown again.
        list.ScrollToRow(5);
        var row = city.BuildingRow(5);
        Assert.Equal("Building 5", row.txtNameBuilding.text);
        Assert.Equal(ColorPalette.colorButtonEnable, PanelCity.ColorOf(row.btnUpgradeCar));
    }

    [Fact]
    public void After_a_car_purchase_the_manager_row_shows_what_the_next_level_adds_with_the_new_fleet()
    {
        // A production of 1000 keeps the sums easy to follow: one manager level adds 100 while
        // there is a single car.
        var content = TestCity.MakeContent(i => i == 0
            ? TestCity.MakeBuilding(0, interval: 3, production: "1000")
            : TestCity.MakeBuilding(i, basePrice: (100 * (i + 1)).ToString()));
        using var city = new PanelCity(coins: "5000", unlocked: [(0, 0)], content: content);
        city.OpenBuildingPanel();
        Assert.Equal("+100", city.BuildingRow(0).txtAmountCarProductionIncrement.text);

        city.Tap(city.Panel.btnBuyCarTab);
        city.Host.Step();
        city.Tap(city.CarRow(0).btnBuyCar);
        // Gives the purchase time to finish before the cars are counted; the city starts with one
        // car, so the total becomes 2.
        city.City.RunGameSeconds(2.0);
        Assert.Equal(2, city.Game.carManager.GetTotalCar());
        // The purchase closed the panel to show the new car.
        city.OpenBuildingPanel();

        // 1 000 a cycle is 1 500 with the second car, and the next manager level's 1 100 is 1 650.
        Assert.Equal("1.50a / 3sec", city.BuildingRow(0).txtProductionRate.text);
        // The gain is taken between two fleet totals, 1650 - 1500, so it grows with the cars and
        // does not stay at the 100 shown before the purchase.
        Assert.Equal("+150", city.BuildingRow(0).txtAmountCarProductionIncrement.text);
    }
}
