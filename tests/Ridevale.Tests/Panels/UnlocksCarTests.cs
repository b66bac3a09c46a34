/*
 * Follows one building from the unlock confirmation to the hint shown after the unlock, and checks
 * that both name the same car type. The first test uses the game's real content, the second made
 * content with varied rewards. Both open the confirmation directly with ActiveUnlockPanel, press
 * create, and let the unlock play out before reading the hint.
 */
using Ridevale.Game.Content;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Panels;

/// <summary>
/// Unlocking a building makes its car type buyable; the confirmation and the "New building!" hint say
/// which one, with its picture, apart from the rewards the unlock really gives.
/// </summary>
public sealed class UnlocksCarTests
{
    /// <summary>
    /// Loaded once and shared by the cases of this class, so a test must not change it.
    /// </summary>
    private static readonly GameContent real = ContentLoader.LoadDefault();

    /// <summary>
    /// The number of buildings owned is also the index of the one offered next: with 3 owned,
    /// buildings 0 to 2 are open and building 3 names the car.
    /// </summary>
    [Theory]
    [InlineData(0, "Unlocks City Taxi", "car_city_taxi")]
    [InlineData(3, "Unlocks Espresso Hatch", "car_espresso_hatch")]
    public void Confirmation_and_hint_name_the_car_type_the_building_makes_buyable(int owned, string line, string picture)
    {
        using var city = new PanelCity(coins: "1000000000000", unlocked: [.. Enumerable.Repeat((0, 0), owned)], content: real);
        if (owned > 0)
            city.LookAtOfferedBuilding();
        city.UnlockButton.ActiveUnlockPanel();
        var confirm = city.Confirm;

        Assert.True(confirm.gameObject.activeSelf);
        Assert.Equal(line, confirm.txtRewardCar.text);
        Assert.Equal(picture, confirm.imgIconRewardCar.sprite);
        Assert.True(confirm.goRewardCar.activeInHierarchy);
        // Not one of the rewards: a free car is not what the player gets.
        Assert.NotSame(confirm.goRewardDiamond.transform.parent, confirm.goRewardCar.transform.parent);

        city.Tap(confirm.btnCreateBuilding);
        // The hint appears only after the unlock has played, so the wait is the unlock's length
        // and a margin.
        city.City.RunGameSeconds(TestCity.UnlockSeconds + 1.5);
        var hint = city.Game.uiManager.uiNotifyBuyBuilding;
        Assert.True(hint.gameObject.activeSelf);
        Assert.Equal(line, hint.txtRewardCar.text);
        Assert.Equal(picture, hint.imgIconRewardCar.sprite);
        Assert.NotSame(hint.goRewardDiamond.transform.parent, hint.goRewardCar.transform.parent);
    }

    /// <summary>
    /// One reward of either kind is enough for the title. With none the title goes, but the car
    /// line must stay, as it is not a reward.
    /// </summary>
    [Theory]
    [InlineData("", "", false)]
    [InlineData("5", "", true)]
    [InlineData("", "2", true)]
    public void The_rewards_line_shows_only_over_rewards_there_are(string cash, string diamonds, bool titled)
    {
        var content = TestCity.MakeContent(i =>
        {
            var building = TestCity.MakeBuilding(i, basePrice: "100");
            building.rewardHeart = cash;
            building.rewardDiamond = diamonds;
            return building;
        });
        // The building costs 100, so the coins just pay for the unlock that the second half of the
        // test needs.
        using var city = new PanelCity(coins: "100", content: content);
        city.Game.uiManager.uiGuideTipDialog.gameObject.SetActive(false);
        city.UnlockButton.ActiveUnlockPanel();
        Assert.Equal(titled, city.Confirm.goRewardsTitle!.activeSelf);
        Assert.Equal("Unlocks Car 0", city.Confirm.txtRewardCar.text);

        city.Tap(city.Confirm.btnCreateBuilding);
        city.City.RunGameSeconds(TestCity.UnlockSeconds + 1.5);
        var hint = city.Game.uiManager.uiNotifyBuyBuilding;
        Assert.True(hint.gameObject.activeSelf);
        Assert.Equal(titled, hint.goRewardsTitle!.activeSelf);
        Assert.Equal("Unlocks Car 0", hint.txtRewardCar.text);
    }
}
