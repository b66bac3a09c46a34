/*
 * Drives the shop dialog in a running city and checks where its list stands, what it logs and what
 * its labels say. A test builds a ShopCity, taps buttons or calls the UI manager, lets frames or
 * real seconds pass, and then compares the state of the shop. The first tests cover opening at a
 * section, closing and dragging; expected positions come from the list's own row tops, so a
 * changed layout needs no new numbers. The label tests read UIShop fields by name and compare them
 * with the built-in values or with a remote document, which takes effect only at a start.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.UI;
using Ridevale.Tests.Dialogs;

namespace Ridevale.Tests.Shop;

public class ShopTests
{
    // ---- Opening at a section ----------------------------------------------------------------------------

    public enum Opener { CoinPlus, CashPlus, DiamondPlus, HudShop }

    /// <summary>
    /// The HUD button lands on the coins just as the coin plus does; the two differ in the click
    /// event checked at the end. Only the diamonds are reached by an animated scroll.
    /// </summary>
    [Theory]
    [InlineData(Opener.CoinPlus, "CoinElement", false)]
    [InlineData(Opener.CashPlus, "CashElement", false)]
    [InlineData(Opener.DiamondPlus, "DiamondElement", true)]
    [InlineData(Opener.HudShop, "CoinElement", false)]
    public void Each_button_opens_the_shop_with_its_section_at_the_top(Opener opener, string section, bool scrolls)
    {
        using var city = new ShopCity();
        var ui = city.Game.uiManager;
        var shop = city.Shop;
        // Left somewhere else, so a jump to any section shows.
        city.Open();
        // The later mid-scroll check uses this same 400 as the scroll's starting point, so change
        // both together.
        shop.scroller.scrollPosition = 400f;
        city.Close();

        var button = opener switch
        {
            Opener.CoinPlus => ui.uiHeaderBar.btnCoinPlus,
            Opener.CashPlus => ui.uiHeaderBar.btnHeartPlus,
            Opener.DiamondPlus => ui.uiHeaderBar.btnTotalDiamond,
            _ => ui.uiHeaderButtonHUD.btnShop,
        };
        city.Host.Tap(button);
        Assert.True(shop.gameObject.activeSelf);
        var list = shop.scroller;
        // The names stand in row order, so a name's place in this array is its row index; an
        // unknown name would give -1.
        var index = new[] { "CoinElement", "CashElement", "DiamondElement" }.ToList().IndexOf(section);
        // A row near the end cannot reach the top, because the list stops at its largest scroll
        // position. The diamonds may therefore end at that position and not at their row top.
        var target = Math.Min(list.GetRowTop(index), list.maxScrollPosition);
        Assert.True(list.maxScrollPosition > 0f, "the sections must be longer than the list for a scroll to mean anything");
        if (scrolls)
        {
            // The diamonds are reached by a scroll of 2 s, not a jump.
            Assert.NotEqual(target, list.scrollPosition, 1f);
            Assert.True(shop.tweenScrollToDiamond!.IsPlaying());
            city.City.RunReal(1.0);
            // Halfway through the 2 s, the list must have left its start and not yet arrived, by
            // at least one unit on either side. This needs a diamond target of 402 or more; below
            // that the range is empty.
            Assert.InRange(list.scrollPosition, Math.Min(400f, target) + 1f, target - 1f);
            // Together with the first second this makes 2.1 s, just past the end of the scroll.
            city.City.RunReal(1.1);
        }
        Assert.Equal(target, list.scrollPosition, 0.5f);
        // What the section's top shows: its own title, on screen inside the list.
        UiSystem.Of(city.City.App).UpdateLayout();
        var row = list.GetRowObject(index);
        Assert.NotNull(row);
        Assert.Equal(section, row.name);
        Assert.Equal(opener == Opener.HudShop ? 1 : 0, city.Events.Named("menu_shop_click").Length);
        // One event from the first opening and one from the tapped button.
        Assert.Equal(2, city.Events.Named("shop_open").Length);
    }

    /// <summary>
    /// Only 1 and 2 lead away from the coins; null, 3 and -1 all fall back to row 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void Any_other_section_number_opens_the_coins(int? id, int row)
    {
        using var city = new ShopCity();
        city.Open();
        // Starts away from the top, so a call that moved nothing would fail for the coins too.
        city.Shop.scroller.scrollPosition = 300f;
        city.Game.uiManager.ActiveUIShop(id);
        // Longer than the 2 s scroll to the diamonds, so one wait serves every row.
        city.City.RunReal(2.5);
        var list = city.Shop.scroller;
        Assert.Equal(Math.Min(list.GetRowTop(row), list.maxScrollPosition), list.scrollPosition, 0.5f);
    }

    [Fact]
    public void A_button_tapped_while_the_shop_closes_opens_it_again()
    {
        using var city = new ShopCity();
        city.Open();
        city.Host.Tap(city.Shop.popup.btnClose ?? throw new InvalidOperationException("The shop has no close button."));
        // Without this check the second tap might come after the closing had ended and test
        // nothing but an ordinary opening.
        Assert.True(city.Shop.popup.isClosing);
        city.Host.Tap(city.Game.uiManager.uiHeaderBar.btnHeartPlus);
        city.City.RunReal(1.0);
        Assert.True(city.Shop.gameObject.activeSelf);
        Assert.False(city.Shop.popup.isClosing);
        var list = city.Shop.scroller;
        // Row 1 is the cash section: the tap must also bring its own section up, not merely cancel
        // the closing.
        Assert.Equal(Math.Min(list.GetRowTop(1), list.maxScrollPosition), list.scrollPosition, 0.5f);
    }

    [Fact]
    public void Closing_the_shop_mid_scroll_stops_the_scroll_where_it_is()
    {
        using var city = new ShopCity();
        city.Host.Tap(city.Game.uiManager.uiHeaderBar.btnTotalDiamond);
        city.City.RunReal(0.5);
        // Kept in a local because the shop clears its field on closing; the old tween must be seen
        // to have stopped as well.
        var tween = city.Shop.tweenScrollToDiamond!;
        city.Shop.popup._Close();
        city.City.RunReal(0.6);
        Assert.Null(city.Shop.tweenScrollToDiamond);
        Assert.False(tween.isActive);
        var stopped = city.Shop.scroller.scrollPosition;
        city.City.RunReal(2.0);
        // Compared without tolerance: a tween still running would move the list during these two
        // seconds.
        Assert.Equal(stopped, city.Shop.scroller.scrollPosition);
        // Short of the end, so the scroll was really cut off and had not simply finished.
        Assert.True(stopped < city.Shop.scroller.maxScrollPosition);
    }

    [Fact]
    public void A_drag_over_the_list_scrolls_the_shop_and_neither_buys_nor_moves_the_city()
    {
        using var city = new ShopCity(diamonds: 500);
        city.Open();
        var list = city.Shop.scroller;
        var camera = city.City.App.MainCamera!.transform.position;
        // Brings the rectangles up to date before the list's screen area is read.
        UiSystem.Of(city.City.App).UpdateLayout();
        var area = list.gameObject.GetComponent<RectTransform>()!.screenRect;
        // From over an exchange's button, so a drag that ended as a tap would open its confirmation.
        var start = city.Host.AimAt(city.Shop.btnBuyCoin3);
        // A third of the list's height in the direction of falling Y; the list must answer by
        // scrolling at least 100 units.
        city.Host.Drag(start, start with { Y = start.Y - area.height / 3f });

        Assert.InRange(list.scrollPosition, 100f, list.maxScrollPosition);
        Assert.False(city.Confirm.gameObject.activeSelf);
        // No advert was shown, and below, the camera has not moved: the drag went to the list
        // alone.
        Assert.Equal(0, city.Network.shown);
        Assert.Equal(camera, city.City.App.MainCamera!.transform.position);

        city.City.PressEscape();
        city.Host.RunFor(0.6);
        Assert.False(city.Shop.gameObject.activeSelf);
    }

    // ---- Labels ------------------------------------------------------------------------------------------

    public static TheoryData<string, string> DefaultLabels => new()
    {
        { nameof(UIShop.txtTitle1Coin1), "30 minutes time reward" },
        { nameof(UIShop.txtTitle1Coin2), "60 minutes time reward" },
        { nameof(UIShop.txtTitle1Coin3), "360 minutes time reward" },
        { nameof(UIShop.txtTitle1Coin4), "720 minutes time reward" },
        { nameof(UIShop.txtTitle2Coin1), "Get coin produced in 30 minutes" },
        { nameof(UIShop.txtTitle2Coin4), "Get coin produced in 720 minutes" },
        { nameof(UIShop.txtButtonCoin2), "30" },
        { nameof(UIShop.txtButtonCoin3), "160" },
        { nameof(UIShop.txtButtonCoin4), "300" },
        { nameof(UIShop.txtTitle1Cash1), "30 minutes time reward" },
        { nameof(UIShop.txtTitle1Cash3), "360 minutes time reward" },
        { nameof(UIShop.txtTitle2Cash2), "Get cash produced in 60 minutes" },
        { nameof(UIShop.txtTitle2Cash4), "Get cash produced in 720 minutes" },
        { nameof(UIShop.txtButtonCash2), "50" },
        { nameof(UIShop.txtButtonCash3), "250" },
        { nameof(UIShop.txtButtonCash4), "500" },
        { nameof(UIShop.txtTitleDiamond1), "30" },
    };

    /// <summary>
    /// Names come from nameof, so a renamed field breaks the build and not the test run. The
    /// minutes shown are the reward's seconds divided by 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(DefaultLabels))]
    public void The_labels_show_the_built_in_values(string field, string expected)
    {
        using var city = new ShopCity();
        city.Open();
        Assert.Equal(expected, Label(city.Shop, field).text);
    }

    /// <summary>
    /// Times are given in seconds, so 5400 shows as 90 minutes. The keys left out of a document are
    /// not checked here.
    /// </summary>
    public static TheoryData<string, string, string> ConfiguredLabels => new()
    {
        { """{"cost_coin_3": 99}""", nameof(UIShop.txtButtonCoin3), "99" },
        { """{"cost_cash_4": 1234}""", nameof(UIShop.txtButtonCash4), "1234" },
        { """{"amount_time_coin_reward_2": 5400}""", nameof(UIShop.txtTitle1Coin2), "90 minutes time reward" },
        // Whole minutes only: 150 s is 2 minutes.
        { """{"amount_time_cash_reward_1": 150}""", nameof(UIShop.txtTitle2Cash1), "Get cash produced in 2 minutes" },
        { """{"amount_diamond_reward_1": 45}""", nameof(UIShop.txtTitleDiamond1), "45" },
    };

    [Theory]
    [MemberData(nameof(ConfiguredLabels))]
    public void The_remote_values_in_force_at_the_start_reach_the_labels(string document, string field, string expected)
    {
        // The document goes in with the constructor, so it is in force before the shop fills its
        // labels.
        using var city = new ShopCity(config: document);
        city.Open();
        Assert.Equal(expected, Label(city.Shop, field).text);
    }

    [Fact]
    public void A_document_that_answers_after_the_start_changes_the_shop_only_at_the_next_start()
    {
        using var city = new ShopCity();
        // Applied once the city is running; a null result is what the test takes as acceptance, so
        // the unchanged price below is not due to a refused document.
        Assert.Null(RemoteConfig.GetInstance().ApplyDocument("""{"cost_coin_2": 77}""", "the test"));
        city.Open();
        Assert.Equal("30", city.Shop.txtButtonCoin2.text);
        // The cost is checked besides the label, since a new price under an old label would charge
        // something other than what is shown.
        Assert.Equal(30, city.Shop.costCoin2);
        city.Close();
        city.City.Reload();
        city.Host.Step();
        // The shop is looked up through the game again after the reload, not through a reference
        // taken before it.
        Assert.Equal(77, city.Game.uiManager.uiShop.costCoin2);
    }

    /// <summary>
    /// GetField finds public fields only. A wrong name gives null and fails here with an exception,
    /// as does a field that is not a Text.
    /// </summary>
    private static Text Label(UIShop shop, string field) => (Text)typeof(UIShop).GetField(field)!.GetValue(shop)!;
}
