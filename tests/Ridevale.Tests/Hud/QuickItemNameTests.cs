using Ridevale.Game.City;
using Ridevale.Platform.UI;

namespace Ridevale.Tests.Hud;

/// <summary>
/// The two upgrade cards move to another building after a tap; each names the building it raises, so
/// the player sees where the tap went and where the next one will go.
/// </summary>
public sealed class QuickItemNameTests
{
    [Fact]
    public void The_manager_card_names_its_building_and_follows_the_target_after_a_tap()
    {
        using var city = new HudCity(coins: "1000000", buildings: [new(), new(), new()], content: HudCity.SamePrices());
        var item = city.UpgradeManager;
        Assert.Equal("Building 0", item.txtNameBuilding.text);
        Assert.Equal("LV.0", item.txtLevel.text);

        city.Tap(item.btnUpgrade);
        Assert.Equal(1, city.City.Buildings.GetBuilding(0)!.buildingData.carLevel);
        Assert.Equal("Building 1", item.txtNameBuilding.text);
        Assert.Equal("LV.0", item.txtLevel.text);

        city.Tap(item.btnUpgrade);
        Assert.Equal("Building 2", item.txtNameBuilding.text);
    }

    [Fact]
    public void The_upgrade_card_names_its_building_and_follows_the_target_after_a_tap()
    {
        using var city = new HudCity(cash: "1000", buildings: [new(buildingLevel: 1), new(), new()]);
        var item = city.UpgradeBuilding;
        Assert.Equal("Building 1", item.txtNameBuilding.text);

        city.Tap(item.btnUpgrade);
        Assert.Equal(1, city.City.Buildings.GetBuilding(1)!.buildingData.buildingLevel);
        Assert.Equal("Building 2", item.txtNameBuilding.text);
        Assert.Equal("LV.0", item.txtLevel.text);
    }

    [Theory]
    // At the top from the start, and brought there by the card's own last tap.
    [InlineData(2)]
    [InlineData(1)]
    public void At_the_top_the_upgrade_card_says_so_with_a_picture_not_a_blank(int level)
    {
        using var city = new HudCity(cash: "1000", buildings: [new(buildingLevel: level)]);
        var item = city.UpgradeBuilding;
        if (level < 2)
            city.Tap(item.btnUpgrade);

        Assert.Equal("LV.MAX", item.txtLevel.text);
        Assert.Equal(UIItemQuickUpgradeBuilding.everyBuilding, item.txtNameBuilding.text);
        Assert.True(SpriteAssets.IndexOf(item.imgIconAvatar.sprite) >= 0, $"'{item.imgIconAvatar.sprite}' is not a picture the window can draw");
    }
}
