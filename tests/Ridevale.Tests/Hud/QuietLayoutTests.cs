using Ridevale.Platform.UI;

namespace Ridevale.Tests.Hud;

/// <summary>New totals change only the letters of the main screen, which no layout needs.</summary>
public sealed class QuietLayoutTests
{
    [Fact]
    public void Coin_and_cash_changes_redraw_the_totals_without_laying_out_the_main_screen()
    {
        // Nothing affordable, so no guide bounces and no price button breathes.
        using var city = new HudCity(coins: "0", cash: "0", buildings: [new()]);
        var canvas = city.Game.uiManager.graphicRaycasterOfMainUI.gameObject.GetComponent<Canvas>()!;
        var ui = UiSystem.Of(city.City.App);
        city.City.Host.RunFor(1.0);
        ui.UpdateLayout();
        var before = canvas.layoutCount;
        var shown = city.Game.uiManager.uiHeaderBar.txtTotalCoin.text;

        city.Game.coinManager.PlusTotalCoin(7);
        city.Game.heartManager.PlusTotalHeart(3);
        for (var i = 0; i < 30; i++)
        {
            city.City.Host.Step();
            ui.UpdateLayout();
        }

        Assert.NotEqual(shown, city.Game.uiManager.uiHeaderBar.txtTotalCoin.text);
        Assert.Equal(before, canvas.layoutCount);

        // A card that changes its target is laid out again.
        city.Game.uiManager.uiFooterHUD.uiItemQuickUpgradeBuilding.gameObject.SetActive(false);
        ui.UpdateLayout();
        Assert.Equal(before + 1, canvas.layoutCount);
    }
}
