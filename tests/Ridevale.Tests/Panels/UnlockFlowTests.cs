using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Panels;

public class UnlockFlowTests
{
    private const string coin = "<sprite=\"EmojiOne\" index=0>";

    [Fact]
    public void A_new_player_unlocks_the_first_building_from_the_floating_button_and_it_then_produces()
    {
        using var city = new PanelCity();
        var unlock = city.UnlockButton;
        var confirm = city.Confirm;
        Assert.Equal(coin + "100", unlock.txtCostUnlock.text);
        Assert.Equal(ColorPalette.colorButtonEnable, unlock.imgBackground.color);

        city.Tap(unlock.btnUnlock);
        Assert.True(confirm.gameObject.activeSelf);
        Assert.Equal("Building 0", confirm.txtNameBuilding.text);
        Assert.Equal(coin + "10 / 5Sec", confirm.txtProductionRate.text);
        Assert.Equal("+2", confirm.txtRewardDiamond.text);
        Assert.Equal("+5", confirm.txtRewardHeart.text);
        Assert.Equal(coin + "100", confirm.txtCostUnlock.text);
        Assert.Equal(ColorPalette.colorButtonEnable, PanelCity.ColorOf(confirm.btnCreateBuilding));
        // The first unlock of all is pointed at.
        Assert.True(confirm.goGuideHand.activeSelf);
        city.Host.RunFor(0.3);

        city.ClearSounds();
        city.Tap(confirm.btnCreateBuilding);
        Assert.False(confirm.gameObject.activeSelf);
        Assert.Contains(2, city.Sounds);
        Assert.Equal(0, city.Coins);
        var building = city.City.Buildings.GetBuilding(0)!;
        Assert.True(building.buildingData.isUnlock);

        // While the unlock plays, the main interface takes no touch, and the floating button, now over the
        // next building, does nothing: neither its tip nor the confirmation comes up.
        city.Host.RunFor(1.0);
        var main = city.Game.uiManager.graphicRaycasterOfMainUI;
        Assert.False(main.enabled);
        var blocked = Assert.Throws<InvalidOperationException>(() => city.Tap(city.OpenButton));
        Assert.Contains("does not take touches", blocked.Message);
        Assert.Same(city.City.Buildings.GetBuilding(1)!.buildingData, unlock.buildingData);
        // Even brought into view, where a player could reach it.
        city.LookAtOfferedBuilding();
        city.Tap(unlock.btnUnlock);
        Assert.False(confirm.gameObject.activeSelf);
        Assert.False(city.Game.uiManager.uiGuideTipDialog.gameObject.activeSelf);
        Assert.False(unlock.isShowTipExplain);

        // The block ends with the introduction, and only then does the building's collection start.
        city.City.RunGameSeconds(TestCity.UnlockSeconds - 1.0 - 0.3 - 0.25);
        Assert.False(main.enabled);
        Assert.False(building.coinEarningProgress.gameObject.activeSelf);
        city.City.RunGameSeconds(0.5);
        Assert.True(main.enabled);
        city.City.RunGameSeconds(5.1);
        Assert.Equal(10, city.Coins);
    }

    [Fact]
    public void The_floating_button_bobs_from_height_4_down_to_3_and_back_after_a_short_pause_and_stops_when_hidden()
    {
        using var city = new PanelCity();
        var unlock = city.UnlockButton;
        double Height() => unlock.transform.position.Y;
        Assert.Equal(4.0, Height(), 3);

        // 0.3 s of pause, 1.6 s down, 0.8 s back up, then again from the pause.
        city.City.RunGameSeconds(0.28);
        Assert.Equal(4.0, Height(), 3);
        city.City.RunGameSeconds(0.3 + 0.8 - 0.28);
        Assert.Equal(3.5, Height(), 1);
        city.City.RunGameSeconds(0.75);
        Assert.Equal(3.0, Height(), 2);
        city.City.RunGameSeconds(0.8);
        Assert.Equal(4.0, Height(), 2);
        // The next loop starts with its pause again.
        city.City.RunGameSeconds(0.2);
        Assert.Equal(4.0, Height(), 3);

        var wave = unlock.sequenceWaveAnim!;
        unlock.gameObject.SetActive(false);
        Assert.False(wave.isActive);
        var hiddenAt = Height();
        city.City.RunGameSeconds(1.0);
        Assert.Equal(hiddenAt, Height());
    }

    [Fact]
    public void The_number_format_tip_comes_only_before_the_second_building_and_only_on_the_first_press_of_a_run()
    {
        const string tipText = "Remember: \n1.50a coin = 1 500 coin\n1.50b coin = 1 500a coin\n1.50c coin = 1 500b coin\n...";
        using var city = new PanelCity(coins: "100000", unlocked: [(0, 0)]);
        var tip = city.Game.uiManager.uiGuideTipDialog;
        Assert.Equal(1, city.UnlockButton.buildingData!.id);

        void TapUnlockAndExpect(bool tipFirst)
        {
            city.Tap(city.UnlockButton.btnUnlock);
            Assert.Equal(tipFirst, tip.gameObject.activeSelf);
            Assert.Equal(!tipFirst, city.Confirm.gameObject.activeSelf);
            city.Host.RunFor(0.3);
            if (!tipFirst)
                return;
            Assert.Equal(tipText, tip.txtContent.text);
            city.Tap(tip.btnOk);
            Assert.True(city.Confirm.gameObject.activeSelf);
            Assert.Equal("Building 1", city.Confirm.txtNameBuilding.text);
            city.Host.RunFor(0.6);
            Assert.False(tip.gameObject.activeSelf);
        }

        void CloseConfirm()
        {
            city.Tap(city.Confirm.gameObject.GetComponent<Popup>()!.btnClose!);
            city.Host.RunFor(0.6);
            Assert.False(city.Confirm.gameObject.activeSelf);
        }

        // The button stands over building 1, past the edge of the home view in this small town.
        city.LookAtOfferedBuilding();
        TapUnlockAndExpect(tipFirst: true);
        CloseConfirm();
        TapUnlockAndExpect(tipFirst: false);
        CloseConfirm();

        // Not saved: a new start offers it again, and the building after it never has it.
        city.Restart();
        tip = city.Game.uiManager.uiGuideTipDialog;
        city.LookAtOfferedBuilding();
        TapUnlockAndExpect(tipFirst: true);
        city.Tap(city.Confirm.btnCreateBuilding);
        city.City.RunGameSeconds(TestCity.UnlockSeconds + 0.5);
        Assert.Equal(2, city.UnlockButton.buildingData!.id);
        city.Tap(city.Game.uiManager.uiNotifyBuyBuilding.btnBackground);
        city.LookAtOfferedBuilding();
        TapUnlockAndExpect(tipFirst: false);
    }
}
