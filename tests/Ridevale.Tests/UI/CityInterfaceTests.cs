using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.UI;

public class CityInterfaceTests
{
    private static InputController Taps(TestCity city) => city.Game.cameraManager.gameObject.GetComponent<InputController>()!;

    private static Rect ScreenRect(Ridevale.Platform.Component widget) => widget.gameObject.GetComponent<RectTransform>()!.screenRect;

    private static void Inside(Rect outer, Rect inner, string what)
    {
        const float slack = 0.01f;
        Assert.True(inner.x >= outer.x - slack && inner.y >= outer.y - slack && inner.xMax <= outer.xMax + slack && inner.yMax <= outer.yMax + slack,
            $"{what}: {inner} is not inside {outer}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(720, 1560)]
    public void Each_header_button_takes_its_own_tap_and_no_tap_reaches_the_city(int width, int height)
    {
        using var city = new TestCity();
        city.App.Screen.width = width;
        city.App.Screen.height = height;
        city.RunGameSeconds(1);
        var bar = city.Game.uiManager.uiHeaderBar;
        // They open the shop, so they show from the start.
        Assert.True(bar.btnCoinPlus.gameObject.activeSelf);
        bar.ShowShopButtons(true);
        city.Host.Step();
        Button[] buttons = [bar.btnCoinPlus, bar.btnHeartPlus, bar.btnTotalDiamond];
        var presses = new int[3];
        for (var i = 0; i < 3; i++)
        {
            var k = i;
            buttons[i].AddListener(() => presses[k]++);
        }

        city.Host.Tap(bar.btnHeartPlus);
        Assert.Equal([0, 1, 0], presses);
        city.Host.Tap(bar.btnTotalDiamond);
        city.Host.Tap(bar.btnCoinPlus);
        Assert.Equal([1, 1, 1], presses);

        // The pills and their buttons are on screen, side by side, each button on its own pill and clear
        // of the next; a tap on a pill is not the city's.
        var screen = new Rect(0f, 0f, width, height);
        var pills = buttons.Select(b => ScreenRect(b.transform.parent!.gameObject.GetComponent<RectTransform>()!)).ToArray();
        for (var i = 0; i < 3; i++)
        {
            var button = ScreenRect(buttons[i]);
            Inside(screen, pills[i], $"pill {i}");
            Inside(screen, button, $"button {i}");
            Assert.True(pills[i].Contains(button.center), $"button {i} is off its pill");
            if (i < 2)
                Assert.True(button.xMax < pills[i + 1].x, $"button {i} runs into pill {i + 1}");
        }
        city.Host.Tap(pills[0].center);
        Assert.Equal(0, Taps(city).tapCount);
        Assert.False(city.Game.boostGame.isBoostGame);

        // The shop the buttons opened covers the city until it closes.
        city.Game.uiManager.uiShop.popup._Close();
        city.Host.RunFor(0.6);
        city.Host.Tap(new Vector2(width / 2f, height * 0.7f));
        Assert.Equal(1, Taps(city).tapCount);
    }

    [Fact]
    public void While_an_unlock_holds_the_main_interface_the_header_takes_no_tap_and_the_new_bar_floats_on_its_building()
    {
        using var city = new TestCity();
        city.RunGameSeconds(1);
        var bar = city.Game.uiManager.uiHeaderBar;
        bar.ShowShopButtons(true);
        var presses = 0;
        bar.btnCoinPlus.AddListener(() => presses++);
        city.Game.coinManager.PlusTotalCoin(1000);
        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, 0));
        city.RunGameSeconds(0.5);

        Assert.False(city.Game.uiManager.graphicRaycasterOfMainUI.enabled);
        var error = Assert.Throws<InvalidOperationException>(() => city.Host.Tap(bar.btnCoinPlus));
        Assert.Contains("'MainUI' does not take touches", error.Message);
        // Where the button is, the tap goes through to the city, which ignores it during the animation.
        city.Host.Tap(ScreenRect(bar.btnCoinPlus).center);
        Assert.Equal(0, presses);
        Assert.Equal(0, Taps(city).tapCount);

        city.RunGameSeconds(TestCity.UnlockSeconds + 1.5);
        // The unlock ends with its hint over the screen; a tap anywhere on it puts it away.
        var hint = city.Game.uiManager.uiNotifyBuyBuilding;
        Assert.True(hint.gameObject.activeSelf);
        city.Host.Tap(hint.btnBackground);
        Assert.False(hint.gameObject.activeSelf);
        city.Host.Tap(bar.btnCoinPlus);
        Assert.Equal(1, presses);
        city.Game.uiManager.uiShop.popup._Close();
        city.Host.RunFor(0.6);

        // The collection bar stands on the building's centre point at the size it was drawn for, scaled
        // as a label sized in the world is at this zoom.
        var point = city.Buildings.GetBuilding(0)!.coinEarningProgress;
        var camera = city.App.MainCamera!;
        UiSystem.Of(city.App).UpdateLayout();
        var barRect = ScreenRect(point.goProgressCoin.GetComponent<RectTransform>()!);
        var at = camera.WorldToScreenPoint(point.transform.position);
        Assert.InRange(Vector2.Distance(barRect.center, at), 0f, 0.5f);
        var label = point.gameObject.GetComponent<Canvas>()!;
        var zoom = point.transform.localScale.X * label.sizeAtUnitScale / camera.orthographicSize;
        Assert.InRange(zoom, 0.5f, 1.5f);
        Assert.Equal(142f * zoom, barRect.width, 0.01f);
        Assert.Equal(35f * zoom, barRect.height, 0.01f);
        Inside(new Rect(0f, 0f, 540f, 960f), barRect, "collection bar");
        Assert.StartsWith("<sprite=\"EmojiOne\" index=0>", point.txtProductionRate.text);
        // The bar itself is not a control: a tap on it is the city's.
        city.Host.Tap(barRect.center);
        Assert.Equal(1, Taps(city).tapCount);
    }

    [Fact]
    public void The_unlock_button_floats_over_the_next_building_with_its_price_and_is_grey_until_affordable()
    {
        using var city = new TestCity();
        city.RunGameSeconds(1);
        var unlock = city.Game.btnUnlockNewBuilding;
        Assert.True(unlock.gameObject.activeInHierarchy);
        Assert.Equal("<sprite=\"EmojiOne\" index=0>100", unlock.txtCostUnlock.text);
        city.Game.coinManager.SubtractTotalCoin(city.Game.coinManager.totalCoin);
        city.Host.Step();
        Assert.False(unlock.isAffordable);
        Assert.Equal(ColorPalette.colorButtonDisable, unlock.imgBackground.color);

        // Its bottom edge stands on the point above the building, centred.
        UiSystem.Of(city.App).UpdateLayout();
        var rect = ScreenRect(unlock);
        var at = city.App.MainCamera!.WorldToScreenPoint(unlock.transform.position);
        Assert.InRange(MathF.Abs(rect.center.X - at.X), 0f, 0.5f);
        Assert.InRange(MathF.Abs(rect.yMax - at.Y), 0f, 0.5f);

        city.Game.coinManager.PlusTotalCoin(100);
        city.Host.Step();
        Assert.True(unlock.isAffordable);
        Assert.Equal(ColorPalette.colorButtonEnable, unlock.imgBackground.color);

        // It is a control, so a tap on it is not a tap on the city.
        city.Host.Tap(unlock.btnUnlock);
        Assert.Equal(0, Taps(city).tapCount);
    }

    [Fact]
    public void The_cash_bubble_is_tapped_where_it_floats_over_its_car()
    {
        using var city = new TestCity();
        var bubble = city.Game.heartManager.heartEarning;
        city.Host.Step();
        Assert.True(city.Host.RunUntil(() => bubble.goCanvas.activeSelf, 30));
        city.Host.Step(10);
        var before = city.Game.heartManager.totalHeart;

        city.Host.Tap(bubble.btnGetHeart);
        Assert.False(bubble.goManualGetHeart.activeSelf);
        Assert.Equal(0, Taps(city).tapCount);
        // Paid when the flying cash reaches the header.
        Assert.True(city.Host.RunUntil(() => city.Game.heartManager.totalHeart == before + 10, 3));
        Assert.False(bubble.goTextFadeHeart.activeSelf);
        city.RunGameSeconds(0.1);
        Assert.False(bubble.goCanvas.activeSelf);
    }
}
