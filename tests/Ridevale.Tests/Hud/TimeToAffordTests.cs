/*
 * Checks the waiting time shown under a price at three depths: the calculation and its text alone,
 * the line as it appears in the footer, shop and building rows, and its place inside the button.
 * SecondsToAfford turns price, amount owned and production per second into seconds, and Write
 * turns those into characters. In the running game a TimeToAfford component on the button's object
 * holds the label. Those tests therefore change the money or open a panel, run the host for 1.1
 * seconds so that the line catches up, and then read it.
 */
using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.UI;
using Ridevale.Tests.Panels;

namespace Ridevale.Tests.Hud;

/// <summary>The "in 2m 05s" line under a price that cannot be paid yet.</summary>
public sealed class TimeToAffordTests
{
    /// <summary>
    /// The rows carry amounts as text because numbers of 500 digits fit no numeric literal, not
    /// even a double.
    /// </summary>
    private static BigInteger Big(string text) => BigInteger.Parse(text);

    /// <summary>
    /// Rounding up shows in the small rows: 11 missing at 10 a second is 1.1 s and reads 2s.
    /// Smaller units drop away as the wait grows: 7265 s is 2h 1m 5s and reads 2h 01m. In the
    /// 400-digit row the missing 2 x 10^400 over 10^398 gives 200 s, or 3m 20s. Without production
    /// there is a dash, and very long waits stop at 9999d+.
    /// </summary>
    public static TheoryData<string, string, string, string> Waits => new()
    {
        // price, have, production a second, the line
        { "1000", "0", "0", "—" },
        { "1000", "0", "10", "in 1m 40s" },
        { "1000", "999", "10", "in 1s" },
        { "1000", "990", "10", "in 1s" },
        { "1000", "989", "10", "in 2s" },
        { "7265", "0", "1", "in 2h 01m" },
        { "90000", "0", "1", "in 1d 1h" },
        { "59", "0", "1", "in 59s" },
        { "60", "0", "1", "in 1m 00s" },
        { "1" + new string('0', 30), "0", "1", "in 9999d+" },
        // Past 64 bits the wait is worked out in logarithms and still lands on whole seconds.
        { "3" + new string('0', 400), "1" + new string('0', 400), "1" + new string('0', 398), "in 3m 20s" },
        { "1" + new string('0', 500), "0", "1" + new string('0', 499), "in 10s" },
        { "1" + new string('0', 500), "1" + new string('0', 499), "1", "in 9999d+" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void The_wait_is_the_missing_amount_over_the_production_rounded_up(string price, string have, string rate, string expected)
    {
        // The longest expected line has nine characters, so 32 leave ample room. Write returns how
        // many it used, and the rest of the buffer must be cut off before comparing.
        Span<char> chars = stackalloc char[32];
        var length = TimeToAfford.Write(TimeToAfford.SecondsToAfford(Big(price), Big(have), Big(rate)), chars);
        Assert.Equal(expected, new string(chars[..length]));
    }

    [Fact]
    public void A_price_already_paid_for_waits_nothing()
    {
        // Nothing is missing and nothing is produced: being paid has to win over the dash that a
        // rate of 0 otherwise gives.
        Assert.Equal(0, TimeToAfford.SecondsToAfford(1000, 1000, 0));
        // Owning 4000 too much must give 0, not a negative wait.
        Assert.Equal(0, TimeToAfford.SecondsToAfford(1000, 5000, 10));
    }

    [Fact]
    public void The_footer_says_how_long_the_manager_takes_and_hides_it_once_it_can_be_paid()
    {
        // Building 0 open: 10 coins every 5 s is 2 a second; its manager costs 100.
        using var city = new PanelCity(coins: "40", unlocked: [(0, 0)]);
        var manager = city.Game.uiManager.uiFooterHUD.uiItemQuickUpgradeManager;
        var line = manager.btnUpgrade.gameObject.GetComponent<TimeToAfford>()!;
        city.Host.RunFor(1.1);

        Assert.True(line.label.gameObject.activeInHierarchy);
        // 100 - 40 leaves 60, at 2 a second 30 s. The exact texts need the total to stay put while
        // the host runs; the three runs make 3.3 s, less than one 5 s collection.
        Assert.Equal("in 30s", line.label.text);

        city.Game.coinManager.PlusTotalCoin(58);
        city.Host.RunFor(1.1);
        // 98 coins leave 2 to earn, which is one second.
        Assert.Equal("in 1s", line.label.text);

        city.Game.coinManager.PlusTotalCoin(2);
        city.Host.RunFor(1.1);
        // 100 coins equal the price, and equality already counts as paid.
        Assert.False(line.label.gameObject.activeInHierarchy);
    }

    [Fact]
    public void With_nothing_producing_the_next_building_reads_a_dash()
    {
        // No building is open, so the rate is 0, and 50 coins are short of the 100 that building 0
        // costs.
        using var city = new PanelCity(coins: "50");
        var buy = city.Game.uiManager.uiFooterHUD.uiItemQuickBuyBuilding;
        city.Host.RunFor(1.1);

        var line = buy.btnBuy.gameObject.GetComponent<TimeToAfford>()!;
        Assert.True(line.label.gameObject.activeInHierarchy);
        Assert.Equal(TimeToAfford.NothingProduces, line.label.text);
    }

    /// <summary>
    /// 30 is the exact price, so the second row pins the edge at which the line disappears.
    /// </summary>
    [Theory]
    [InlineData("10", true)]
    [InlineData("30", false)]
    public void A_diamond_exchange_that_cannot_be_paid_reads_a_dash_since_nothing_makes_diamonds(string diamonds, bool shown)
    {
        var store = new Ridevale.Platform.Storage.InMemoryKeyValueStore();
        // The diamonds go into the store before the city is built on it, so that the city starts
        // with them.
        store.SetString(KeyGame.TOTAL_DIAMOND_KEY, diamonds);
        using var city = new PanelCity(coins: "1000", unlocked: [(0, 0)], store: store);
        city.Tap(city.Game.uiManager.uiHeaderButtonHUD.btnShop);
        city.Host.RunFor(1.1);

        // The first coin exchange costs 30 diamonds.
        var line = city.Game.uiManager.uiShop.btnBuyCoin2.gameObject.GetComponent<TimeToAfford>()!;
        Assert.Equal(shown, line.label.gameObject.activeInHierarchy);
        if (shown)
            Assert.Equal(TimeToAfford.NothingProduces, line.label.text);
    }

    [Fact]
    public void Building_rows_show_the_wait_under_the_cash_price_and_not_under_a_paid_one()
    {
        // 1000 coins pay the manager; 5 of the 20 cash the first building level costs leave 15 to earn.
        using var city = new PanelCity(coins: "1000", cash: "5", unlocked: [(0, 0)]);
        city.OpenBuildingPanel();
        city.Host.RunFor(1.1);
        var row = city.BuildingRow(0);

        // The two prices of a row are judged in different currencies: coins cover the manager
        // while cash falls short for the level.
        Assert.False(row.affordManager!.label.gameObject.activeInHierarchy);
        Assert.True(row.affordBuilding!.label.gameObject.activeInHierarchy);
        // Checks just the start, which is enough to tell a real wait from the dash without fixing
        // the cash production here.
        Assert.StartsWith("in ", row.affordBuilding.label.text);
    }

    public enum Place { FooterNextBuilding, FooterCar, FooterManager, FooterBuildingLevel, BuildingRowManager, BuildingRowLevel, CarRow, ShopExchange }

    /// <summary>
    /// Takes its rows from the enum, so a new Place is tested at once; without its own case below
    /// it would be measured as the shop exchange.
    /// </summary>
    public static TheoryData<Place> Places => new(Enum.GetValues<Place>());

    [Theory]
    [MemberData(nameof(Places))]
    public void The_wait_and_its_price_share_the_button_without_overlapping(Place place)
    {
        // Five coins, five cash and no diamonds pay for nothing, so every price shows its wait.
        using var city = new PanelCity(coins: "5", cash: "5", unlocked: [(0, 0)]);
        var footer = city.Game.uiManager.uiFooterHUD;
        Text price;
        Button button;
        switch (place)
        {
            case Place.FooterNextBuilding:
                (price, button) = (footer.uiItemQuickBuyBuilding.txtCost, footer.uiItemQuickBuyBuilding.btnBuy);
                break;
            case Place.FooterCar:
                (price, button) = (footer.uiItemQuickBuyCar.txtCost, footer.uiItemQuickBuyCar.btnBuy);
                break;
            case Place.FooterManager:
                (price, button) = (footer.uiItemQuickUpgradeManager.txtCost, footer.uiItemQuickUpgradeManager.btnUpgrade);
                break;
            case Place.FooterBuildingLevel:
                (price, button) = (footer.uiItemQuickUpgradeBuilding.txtCost, footer.uiItemQuickUpgradeBuilding.btnUpgrade);
                break;
            // Both places need the same panel open and differ just in the pair they take from the
            // row.
            case Place.BuildingRowManager or Place.BuildingRowLevel:
                city.OpenBuildingPanel();
                city.Host.RunFor(1.1);
                var row = city.BuildingRow(0);
                (price, button) = place == Place.BuildingRowManager ? (row.txtBtnUpgradeCar, row.btnUpgradeCar) : (row.txtBtnUpgradeBuilding, row.btnUpgradeBuilding);
                break;
            case Place.CarRow:
                city.OpenCarTab();
                city.Host.RunFor(1.1);
                var car = city.CarRow(0);
                (price, button) = (car.txtBtnBuyCar, car.btnBuyCar);
                break;
            default:
                city.Tap(city.Game.uiManager.uiHeaderButtonHUD.btnShop);
                (price, button) = (city.Game.uiManager.uiShop.txtButtonCoin2, city.Game.uiManager.uiShop.btnBuyCoin2);
                break;
        }
        // Runs again after the switch, so the line is up to date for the footer and shop places
        // too, which have not run the host yet.
        city.Host.RunFor(1.1);
        var line = button.gameObject.GetComponent<TimeToAfford>()!;
        Assert.True(line.label.gameObject.activeInHierarchy, $"no wait under the {place} price");

        // The rectangles the touches are tested against, after this layout.
        var ui = UiSystem.Of(city.City.App);
        // The label may have appeared during the run, so the layout is brought up to date before
        // its rectangles are read.
        ui.UpdateLayout();
        // Throws for a widget without a layout node, naming it, instead of returning an empty
        // rectangle that could slip through the checks below.
        Rect Seen(Component widget) => ui.TryFindNode(widget.gameObject, out _, out var node) ? node.rect : throw new InvalidOperationException($"{widget.gameObject.name} is not laid out");
        var (priceRect, lineRect, buttonRect) = (Seen(price), Seen(line.label), Seen(button));
        Assert.False(priceRect.Overlaps(lineRect), $"the price {priceRect} overlaps its wait {lineRect}");
        // A rectangle without height would pass the overlap check while showing nothing.
        Assert.True(priceRect.height > 0 && lineRect.height > 0);
        // Touching the button's edge is allowed; reaching past it on any side is not.
        Assert.All([priceRect, lineRect], r => Assert.True(r.x >= buttonRect.x && r.xMax <= buttonRect.xMax && r.y >= buttonRect.y && r.yMax <= buttonRect.yMax,
            $"{r} is not inside its button {buttonRect}"));
    }
}
