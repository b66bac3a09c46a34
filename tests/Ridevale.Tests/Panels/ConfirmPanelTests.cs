/*
 * Covers what the unlock confirmation shows when it opens for the offered building. One test
 * varies the rewards in the content, the other the coins and the buildings owned.
 */
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Panels;

/// <summary>The unlock confirmation: the rewards it lists and the pointing hand of the first unlock.</summary>
public sealed class ConfirmPanelTests
{
    [Theory]
    [InlineData("5", "2", true, true)]
    [InlineData("0", "2", false, true)]
    [InlineData("5", "0", true, false)]
    [InlineData("", "", false, false)]
    public void Only_rewards_the_building_really_gives_are_listed(string cash, string diamonds, bool cashShown, bool diamondsShown)
    {
        // Both "0" and an empty string count as no reward, so the rows cover each of them.
        var content = TestCity.MakeContent(i =>
        {
            var building = TestCity.MakeBuilding(i, basePrice: "100");
            building.rewardHeart = cash;
            building.rewardDiamond = diamonds;
            return building;
        });
        using var city = new PanelCity(coins: "100", content: content);

        city.Tap(city.UnlockButton.btnUnlock);

        Assert.True(city.Confirm.gameObject.activeSelf);
        Assert.Equal(cashShown, city.Confirm.goRewardHeart.activeSelf);
        Assert.Equal(diamondsShown, city.Confirm.goRewardDiamond.activeSelf);
        if (cashShown)
            Assert.Equal("+" + cash, city.Confirm.txtRewardHeart.text);
        if (diamondsShown)
            Assert.Equal("+" + diamonds, city.Confirm.txtRewardDiamond.text);
    }

    /// <summary>
    /// The first building costs 100, so 100 coins just pay for it and 99 are one short. The last
    /// row has plenty of coins but already owns a building, which alone keeps the hand away.
    /// </summary>
    [Theory]
    [InlineData(false, "100", true)]
    [InlineData(false, "99", false)]
    [InlineData(true, "100000", false)]
    public void The_hand_points_at_create_only_for_a_new_player_who_can_pay(bool ownsABuilding, string coins, bool pointed)
    {
        using var city = new PanelCity(coins: coins, unlocked: ownsABuilding ? [(0, 0)] : null);
        if (ownsABuilding)
            city.LookAtOfferedBuilding();
        // The tip is put away and the panel opened directly, so the number format tip that a press
        // can bring up first does not stand in front of the confirmation.
        city.Game.uiManager.uiGuideTipDialog.gameObject.SetActive(false);
        city.UnlockButton.ActiveUnlockPanel();

        Assert.True(city.Confirm.gameObject.activeSelf);
        Assert.Equal(pointed, city.Confirm.goGuideHand.activeSelf);
    }
}
