using Ridevale.Game.Core;
using Ridevale.Platform.Hosting;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Panels;

/// <summary>
/// A building level's boost rate multiplies production, so what the labels promise is the gain over what
/// the building made before: a level of rate 2 turns 20 a cycle into 40, which is +100%, not +200%.
/// </summary>
public class BoostGainTests
{
    private const string coin = "<sprite=\"EmojiOne\" index=0>";

    [Theory]
    [InlineData(1, "+0%")]
    [InlineData(2, "+100%")]
    [InlineData(3, "+200%")]
    [InlineData(5, "+400%")]
    [InlineData(10, "+900%")]
    public void The_row_the_footer_card_and_the_hint_show_the_gain_the_upgrade_really_brings(int rate, string gain)
    {
        var content = TestCity.MakeContent(i =>
        {
            var config = TestCity.MakeBuilding(i, production: "20");
            config.listBuildingBoostRate = [rate, rate];
            return config;
        });
        using var city = new PanelCity(cash: "1000", unlocked: [(0, 0)], content: content);
        var data = city.City.Buildings.GetBuilding(0)!.buildingData;
        var footerCard = city.Game.uiManager.uiFooterHUD.uiItemQuickUpgradeBuilding;
        Assert.Equal(gain + coin, footerCard.txtPlus.text);

        var before = data.GetProductionRate();
        city.Tap(footerCard.btnUpgrade);
        Assert.Equal(1, data.buildingLevel);
        // What the labels said is what happened.
        Assert.Equal(before * rate, data.GetProductionRate());
        Assert.Equal("+" + ((data.GetProductionRate() - before) * 100 / before) + "%", gain);

        var hint = city.Game.uiManager.uiNotifyUpgradeBuilding;
        Assert.True(city.Host.RunUntil(() => hint.gameObject.activeSelf, 5));
        Assert.Equal(gain, hint.txtFactor.text);
        city.Tap(hint.btnBackground);

        // The next level boosts by the same rate.
        city.OpenBuildingPanel();
        var row = city.BuildingRow(0);
        Assert.True(row.txtBuildingBoostRate.gameObject.activeSelf);
        Assert.Equal(gain, row.txtBuildingBoostRate.text);
    }
}
