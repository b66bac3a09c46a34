/*
 * Checks the footer from a new player's first purchase to a city with everything open. Most tests
 * start a HudCity with chosen coins, cash, buildings and cars, then read which items are active
 * and which guide marker is up. The guide tests rely on one order of priority, building, car,
 * upgrade, manager, and on no more than one marker showing. The layout tests work in screen pixels
 * and bring the layout up to date before they read any rectangle.
 */
using System.Numerics;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Hud;

/// <summary>The footer: which items show, the one guide marker by priority, the first unlock from it, and the banner offset.</summary>
public sealed class FooterTests
{
    /// <summary>
    /// The flags come in the order building, car, building upgrade, manager upgrade, and the
    /// expected arrays below depend on it. The cards stand in a different order on screen.
    /// </summary>
    private static bool[] Shown(HudCity city) =>
    [
        city.BuyBuilding.gameObject.activeSelf,
        city.BuyCar.gameObject.activeSelf,
        city.UpgradeBuilding.gameObject.activeSelf,
        city.UpgradeManager.gameObject.activeSelf,
    ];

    [Fact]
    public void A_new_player_sees_only_the_first_building_with_the_guide_and_after_its_unlock_all_four_items()
    {
        // The 100 coins are exactly the price of the first building, so it can be bought and
        // nothing is left over.
        using var city = new HudCity(coins: "100", content: ContentLoader.LoadDefault());
        Assert.Equal([true, false, false, false], Shown(city));
        Assert.Equal("Taxi Stand", city.BuyBuilding.txtNameBuilding.text);
        Assert.Equal("100", city.BuyBuilding.txtCost.text);
        Assert.Equal(["building"], city.ShownGuides());

        city.Tap(city.BuyBuilding.btnBuy);
        Assert.Equal(0, city.Game.coinManager.totalCoin);
        Assert.True(city.City.Buildings.GetBuilding(0)!.buildingData.isUnlock);
        // The next building is offered at once; the others wait for the introduction to end.
        Assert.Equal("Bakery", city.BuyBuilding.txtNameBuilding.text);
        Assert.Equal([true, false, false, false], Shown(city));
        // With 0 coins the next building cannot be paid for, so its card shows without a marker.
        Assert.Empty(city.ShownGuides());

        // The main UI's raycaster being enabled again is taken as the end of the introduction; the
        // wait gives up at its limit and fails the assertion.
        Assert.True(city.City.Host.RunUntil(() => city.Game.uiManager.graphicRaycasterOfMainUI.enabled, 30));
        Assert.Equal([true, true, true, true], Shown(city));
        Assert.Equal("LV.0", city.UpgradeManager.txtLevel.text);
        Assert.Equal("City Taxi", city.BuyCar.txtNameCar.text);
        // The unlock hint is up over the footer; a tap anywhere on it puts it away.
        var hint = city.Game.uiManager.uiNotifyBuyBuilding;
        Assert.True(hint.gameObject.activeSelf);
        Assert.Equal("Taxi Stand", hint.txtNameBuilding.text);
        // A bare screen point near the corner, away from any button, shows that the whole hint
        // takes the tap.
        city.City.Host.Tap(new Vector2(20f, 20f));
        Assert.False(hint.gameObject.activeSelf);
    }

    [Fact]
    public void With_every_building_unlocked_the_building_item_hides_and_its_guide_blocks_nobody()
    {
        // Coins are plentiful, so only the lack of a building to sell can keep the building guide
        // away.
        using var city = new HudCity(coins: "1000000", cash: "0", buildings: [.. Enumerable.Repeat(new Owned(), TestCity.BuildingCount)],
            carsPerType: [.. Enumerable.Repeat(1, 6)]);
        Assert.Equal([false, true, true, true], Shown(city));
        // Six cars: no car guide; no cash: no upgrade guide; so building 0's manager shows the way.
        Assert.Equal(["manager"], city.ShownGuides());

        // Resetting the item must not bring it back while there is nothing to offer.
        city.BuyBuilding.ResetItem();
        Assert.False(city.BuyBuilding.gameObject.activeSelf);
    }

    [Theory]
    // Building 1 is next and affordable: the building guide wins over everything.
    [InlineData(1, new[] { 1 }, "1000000", "1000", "building")]
    // Building 3 is next: no building guide past id 2; fewer than six cars: the car guide.
    [InlineData(3, new[] { 2, 2, 1 }, "1000000", "1000", "car")]
    [InlineData(3, new[] { 2, 2, 2 }, "1000000", "1000", "upgrade")]
    [InlineData(3, new[] { 2, 2, 2 }, "1000000", "0", "manager")]
    // Building 1 (200) and a car (1000) are out of reach; the first manager (100) is not.
    [InlineData(1, new[] { 1 }, "150", "0", "manager")]
    [InlineData(1, new[] { 1 }, "98", "0", "")]
    public void One_guide_shows_by_priority_building_then_car_then_upgrade_then_manager(int unlocked, int[] cars, string coins, string cash, string expected)
    {
        // The number of buildings owned is also the id of the next one: with 3 owned, ids 0 to 2
        // are open and building 3 is for sale.
        using var city = new HudCity(coins: coins, cash: cash, buildings: [.. Enumerable.Repeat(new Owned(), unlocked)], carsPerType: cars);
        // An empty expected name means that no marker may show.
        Assert.Equal(expected.Length == 0 ? [] : new[] { expected }, city.ShownGuides());

        // A coin income redraws the coin items, and the priority holds.
        city.Game.coinManager.PlusTotalCoin(1);
        Assert.Equal(expected.Length == 0 ? [] : new[] { expected }, city.ShownGuides());
    }

    [Fact]
    public void A_higher_request_takes_the_marker_and_a_lower_one_never_does()
    {
        // Without coins or cash no item asks for the marker by itself, so the requests below start
        // from a clear footer.
        using var city = new HudCity(coins: "0", cash: "0", buildings: [new()]);
        var footer = city.Footer;
        Assert.Empty(city.ShownGuides());

        (Action request, string[] shown)[] steps =
        [
            (footer.RequestShowGuideItemUpgradeManager, ["manager"]),
            (footer.RequestShowGuideItemUpgradeBuilding, ["upgrade"]),
            (footer.RequestShowGuideItemUpgradeManager, ["upgrade"]),
            (footer.RequestShowGuideItemBuyCar, ["car"]),
            (footer.RequestShowGuideItemUpgradeBuilding, ["car"]),
            (footer.RequestShowGuideItemBuyBuilding, ["building"]),
            (footer.RequestShowGuideItemBuyCar, ["building"]),
            (footer.RequestShowGuideItemUpgradeManager, ["building"]),
        ];
        // The steps share one footer and build on each other, so their order matters: the manager
        // request gets the marker in step 0 but is turned down in step 2, after the upgrade has
        // taken it.
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].request();
            Assert.True(steps[i].shown.SequenceEqual(city.ShownGuides()), $"step {i}: {string.Join(",", city.ShownGuides())}");
        }
    }

    [Fact]
    public void The_guide_marker_bobs_over_its_item_and_leaves_the_button_tappable()
    {
        using var city = new HudCity(coins: "100");
        // The pointer is found as the marker's second child, so reordering the children would make
        // the test measure something else.
        var guide = city.BuyBuilding.goGuideBtnQuick.transform.GetChild(1).gameObject.GetComponent<RectTransform>()!;
        var card = city.BuyBuilding.gameObject.GetComponent<RectTransform>()!;
        var ui = UiSystem.Of(city.City.App);
        var heights = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            city.City.Host.Step();
            // The rectangles follow the layout, so it is updated after each step, before they are
            // read.
            ui.UpdateLayout();
            heights.Add(guide.screenRect.y);
            var r = guide.screenRect;
            var c = card.screenRect;
            Assert.True(r.x >= c.x && r.xMax <= c.xMax + 0.01f && r.y >= c.y && r.yMax <= c.yMax, $"the pointer {r} is off its card {c}");
            // Screen y grows downwards, so a bottom edge smaller than the button's top edge means
            // the pointer is above it.
            Assert.True(guide.screenRect.yMax < city.BuyBuilding.btnBuy.gameObject.GetComponent<RectTransform>()!.screenRect.y, "the pointer stands above the button");
        }
        // More than 3 pixels must lie between the highest and lowest position over the 30 steps,
        // which rules out mere rounding jitter.
        Assert.True(heights.Max() - heights.Min() > 3f, "the marker moves");
        city.City.Host.AimAt(city.BuyBuilding.btnBuy);
    }

    [Theory]
    [InlineData(96f, 36f)]
    [InlineData(320f, 120f)]
    // 60 x 100 / 160 = 37.5, to the even neighbour.
    [InlineData(100f, 38f)]
    [InlineData(140f, 52f)]
    public void While_a_banner_shows_the_footer_rises_by_the_banner_height_of_the_screen(float dpi, float units)
    {
        using var city = new HudCity();
        var footer = city.Footer;
        // The height is 60 x dpi / 160, rounded: 96 dpi gives 36, and 140 dpi gives 52.5, which
        // goes to the even 52.
        footer.screenDpi = dpi;
        var ui = UiSystem.Of(city.City.App);
        ui.UpdateLayout();
        var bottom = footer.rectGoFooter.screenRect.yMax;
        // The footer must first rest on the bottom edge of the screen, as the rise is measured
        // from there.
        Assert.Equal(960f, bottom, 0.01f);

        footer.ChangeUIWhenAdsEnabled();
        Assert.Equal(units, footer.GetBannerHeight());
        ui.UpdateLayout();
        // Half a pixel per unit on the 540 x 960 screen.
        Assert.Equal(960f - units / 2f, footer.rectGoFooter.screenRect.yMax, 0.01f);

        footer.ChangeUIWhenAdsDisabled();
        ui.UpdateLayout();
        // Switching the banner off must undo the whole offset, not leave part of it behind.
        Assert.Equal(960f, footer.rectGoFooter.screenRect.yMax, 0.01f);
    }

    [Fact]
    public void The_desktop_takes_96_dots_per_inch_unless_told_otherwise()
    {
        using var city = new HudCity();
        // No dpi is set here, so 60 x 96 / 160 = 36 comes from the default.
        Assert.Equal(36f, city.Footer.GetBannerHeight());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(720, 1560)]
    public void The_four_cards_sit_side_by_side_on_screen_and_each_button_takes_its_own_tap(int width, int height)
    {
        using var city = new HudCity(coins: "0", cash: "0", buildings: [new()]);
        // The size changes after start-up, so the cards have to adapt in the layout update that
        // follows.
        city.City.App.Screen.width = width;
        city.City.App.Screen.height = height;
        var ui = UiSystem.Of(city.City.App);
        ui.UpdateLayout();
        // Listed from left to right as they stand on screen, because the loop compares each card
        // with the one before it.
        var cards = new[] { (Ridevale.Platform.Component)city.BuyBuilding, city.BuyCar, city.UpgradeManager, city.UpgradeBuilding }
            .Select(c => c.gameObject.GetComponent<RectTransform>()!.screenRect).ToArray();
        for (var i = 0; i < cards.Length; i++)
        {
            // The hundredth of a pixel allows for float rounding at the right and bottom edges.
            Assert.True(cards[i].x >= 0f && cards[i].y >= 0f && cards[i].xMax <= width + 0.01f && cards[i].yMax <= height + 0.01f, $"card {i} at {cards[i]} is off the screen");
            if (i > 0)
                Assert.True(cards[i - 1].xMax < cards[i].x, $"card {i - 1} runs into card {i}");
        }
        // Cards that do not overlap could still have a button covered by something else, so each
        // button is aimed at as well.
        Button[] buttons = [city.BuyBuilding.btnBuy, city.BuyCar.btnBuy, city.UpgradeBuilding.btnUpgrade, city.UpgradeManager.btnUpgrade];
        foreach (var button in buttons)
            city.City.Host.AimAt(button);
    }
}
