/*
 * Plays the spinner city through its input and checks which panel an Escape press reaches. Each
 * test opens a panel, presses Escape, waits longer than Popup.timeDisablePopup so that a closing
 * panel is gone, and then looks at the panel and the escape menu. PopupStack's Topmost tells which
 * panel is on top.
 */
using Ridevale.Game.City;
using Ridevale.Game.Rewards;
using Ridevale.Platform.UI;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Spinner;

namespace Ridevale.Tests.Comfort;

/// <summary>Escape with a panel open belongs to that panel: it closes it, or waits with it, and never opens the menu.</summary>
public sealed class EscapeOverPanelsTests
{
    private static UIEscapeMenu Menu(SpinnerCity city) => city.City.Scene.FindObjectOfType<ComfortKeys>()!.uiEscapeMenu;

    private static int Unlocked(SpinnerCity city) => city.City.Buildings.listBuilding.Count(b => b.buildingData.isUnlock);

    [Fact]
    public void Escape_during_a_spin_is_swallowed_and_after_the_prize_closes_the_wheel_so_the_footer_takes_taps_again()
    {
        using var city = new SpinnerCity(real: true, buildings: [(3, 2), (1, 1)]);
        // Coins for the quick buy at the end, which has to succeed.
        city.City.Game.coinManager.PlusTotalCoin(1_000_000);
        city.Open();
        city.Tap(city.Panel.btnDailySpin);
        city.Host.RunFor(1);

        city.PressEscape();
        city.Host.RunFor(Popup.timeDisablePopup + 0.1);
        Assert.False(Menu(city).gameObject.activeSelf, "the menu opened over the turning wheel");
        Assert.True(city.Shown);
        Assert.True(city.Panel.isSpinning);
        Assert.Same(city.Panel.popup, PopupStack.Of(city.City.App).Topmost);

        // Escape is ignored while the wheel turns, so the closing press has to wait for the
        // landing.
        city.RunUntilLanded();
        // One Escape after the prize closes the wheel itself, not a menu left over it.
        city.PressEscape();
        city.Host.RunFor(Popup.timeDisablePopup + 0.1);
        Assert.False(city.Shown, "the wheel's panel is still open under everything");
        Assert.False(Menu(city).gameObject.activeSelf);

        // Buying a building through the footer proves that no leftover panel still catches taps.
        var before = Unlocked(city);
        city.Tap(city.City.Game.uiManager.uiFooterHUD.uiItemQuickBuyBuilding.btnBuy);
        Assert.Equal(before + 1, Unlocked(city));
    }

    public static TheoryData<string> HudButtons => ["btnSpinner", "btnQuest", "btnShop", "btnStats", "btnSetting"];

    [Theory]
    [MemberData(nameof(HudButtons))]
    public void Escape_on_a_panel_from_the_hud_row_closes_it_and_only_the_next_escape_opens_the_menu(string button)
    {
        using var city = new SpinnerCity(real: true, buildings: [(3, 2)]);
        var row = city.City.Game.uiManager.uiHeaderButtonHUD;
        // Looked up by name, so the strings in HudButtons must match public fields of
        // UIHeaderButtonHUD; a renamed field fails here with a null reference.
        var press = (Button)typeof(UIHeaderButtonHUD).GetField(button)!.GetValue(row)!;
        city.Tap(press);
        city.Host.RunFor(0.3);
        // Kept before Escape, since Topmost no longer gives this panel once it has closed.
        var opened = PopupStack.Of(city.City.App).Topmost;
        Assert.NotNull(opened);

        city.PressEscape();
        city.Host.RunFor(Popup.timeDisablePopup + 0.1);
        Assert.False(opened.gameObject.activeInHierarchy, $"{button}'s panel stayed open");
        Assert.False(Menu(city).gameObject.activeSelf, $"Escape on {button}'s panel opened the menu");

        city.PressEscape();
        city.Host.RunFor(0.3);
        Assert.True(Menu(city).gameObject.activeSelf);
    }
}
