namespace Ridevale.Tests.Hud;

/// <summary>The manager item of building 0 hands over to the touch-screen guide at level 5.</summary>
public sealed class TouchGuideTests
{
    [Fact]
    public void Raising_building_0s_manager_to_level_5_switches_on_the_touch_guide_instead_of_the_items_own()
    {
        // Level 4 costs 174 and level 5 201; building 1 (200) stays out of reach before the press.
        using var city = new HudCity(coins: "199", cash: "0", buildings: [new(carLevel: 4)]);
        var touch = city.Game.uiManager.uiGuideTouchScreen.gameObject;
        Assert.Equal(["manager"], city.ShownGuides());
        Assert.False(touch.activeSelf);

        city.Game.coinManager.PlusTotalCoin(200);
        city.Tap(city.UpgradeManager.btnUpgrade);

        Assert.Equal(5, city.City.Buildings.GetBuilding(0)!.buildingData.carLevel);
        Assert.True(touch.activeSelf);
        Assert.False(city.UpgradeManager.isGuideShown);
    }

    [Theory]
    [InlineData(5, "0", false)]
    [InlineData(6, "100000", false)]
    [InlineData(5, "100000", true)]
    public void The_touch_guide_comes_only_while_building_0s_level_5_manager_is_affordable(int carLevel, string coins, bool shown)
    {
        using var city = new HudCity(coins: coins, buildings: [new(carLevel: carLevel)]);
        Assert.Equal(shown, city.Game.uiManager.uiGuideTouchScreen.gameObject.activeSelf);
    }
}
