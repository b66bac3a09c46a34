/*
 * Checks how a building upgrade bought from the building panel is shown under each UpgradeScenes
 * value. The panel tests start a PanelCity on the real content, open the panel, tap a row's
 * upgrade button and let game time pass before looking at the panel, the camera, the main
 * raycaster and the upgrade card. The times given to RunFor belong to the checks, because they
 * place each look inside the staged scene or after its end. The choice comes from the city's
 * store, written there directly or by a tap in the settings panel.
 */
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;

namespace Ridevale.Tests.Panels;

/// <summary>
/// Building upgrades bought from the Buildings panel under each "Upgrade scenes" choice: the staged scene
/// (camera flight, locked taps, panel closed) or the upgrade shown where the building stands; and the
/// upgrade card, which waits for an open panel to close.
/// </summary>
public sealed class UpgradeScenesTests
{
    /// <summary>
    /// Position in CityScene.sfxNames, which is how PanelCity.Sounds reports what was played;
    /// reordering that array changes which sound this means.
    /// </summary>
    private const int riseSound = 8;
    /// <summary>
    /// Position in effectManager.listWorldSpacePS, so it has to follow that list's order.
    /// </summary>
    private const int upgradeSparkle = 2;

    // The real roster: its buildings have levels enough to upgrade again and again.
    private static readonly GameContent real = ContentLoader.LoadDefault();

    /// <summary>
    /// The choice is stored after the city has started, so these tests depend on it being read when
    /// an upgrade is bought, not once at start. The large cash sum leaves room for several upgrades
    /// in a row.
    /// </summary>
    private static PanelCity CityWith(UpgradeScenes scenes, params (int carLevel, int buildingLevel)[] unlocked)
    {
        var city = new PanelCity(cash: "100000000", unlocked: unlocked, content: real);
        city.Store.SetInt(UpgradeScenesSetting.UPGRADE_SCENES_KEY, (int)scenes);
        return city;
    }

    /// <summary>
    /// Vector3 is a struct, so a position kept before a tap stays as it was while the camera moves.
    /// </summary>
    private static Vector3 CameraAt(PanelCity city) => city.Game.cameraManager.mainCamera.transform.position;

    /// <summary>
    /// Off shows upgrades in place at both levels tried. NewBuildingsOnly does so from level 1 up;
    /// its level 0 case belongs to Staged, because the first upgrade counts as the new building
    /// there.
    /// </summary>
    public static TheoryData<UpgradeScenes, int> InPlace => new()
    {
        { UpgradeScenes.Off, 0 },
        { UpgradeScenes.Off, 3 },
        { UpgradeScenes.NewBuildingsOnly, 1 },
        { UpgradeScenes.NewBuildingsOnly, 4 },
    };

    [Theory]
    [MemberData(nameof(InPlace))]
    public void An_upgrade_shown_in_place_keeps_the_panel_the_camera_and_every_tap(UpgradeScenes scenes, int level)
    {
        using var city = CityWith(scenes, (0, level));
        var ui = city.Game.uiManager;
        var building = city.City.Buildings.GetBuilding(0)!;
        city.OpenBuildingPanel();
        var camera = CameraAt(city);
        var sparkle = city.Game.effectManager.listWorldSpacePS[upgradeSparkle];
        // The effect may have played before, so the check is for one more play than this, not for
        // a fixed count.
        var sparkles = sparkle.playCount;
        city.ClearSounds();

        city.Tap(city.BuildingRow(0).btnUpgradeBuilding);
        Assert.Equal(level + 1, building.buildingData.buildingLevel);
        Assert.True(ui.graphicRaycasterOfMainUI.enabled);
        Assert.Contains(riseSound, city.Sounds);
        Assert.Equal(sparkles + 1, sparkle.playCount);
        Assert.Equal(building.centerPoint.position, sparkle.transform.position);
        // The model's index is one below the new level: an upgrade from 3 to 4 shows
        // listModelEachLevel[3].
        Assert.True(building.listModelEachLevel[level].activeSelf);
        Assert.Equal(UINotifyUpgradeBuilding.FactorText(building.buildingData), building.coinEarningProgress.txtCoinEarnFade.text);
        Assert.True(building.coinEarningProgress.goCoinEarnFade.activeSelf);

        // Where the staged scene would still be flying, the next tap is the player's.
        city.Host.RunFor(0.3);
        // The row is looked up again instead of kept, because BuildingRow lays the list out and
        // returns what is on screen at this moment.
        city.Tap(city.BuildingRow(0).btnUpgradeBuilding);
        Assert.Equal(level + 2, building.buildingData.buildingLevel);
        Assert.Equal("LV." + (level + 2), city.BuildingRow(0).txtLevelBuilding.text);

        // A staged scene has ended and shown its card within 2.7 s, so 3 s more would reveal a
        // late flight or card. No card is due here, since the panel is still open.
        city.Host.RunFor(3.0);
        Assert.True(city.Panel.gameObject.activeSelf);
        Assert.Equal(camera, CameraAt(city));
        Assert.True(ui.graphicRaycasterOfMainUI.enabled);
        Assert.True(city.Game.cameraManager.touchCamera.enabled);
        Assert.False(ui.uiNotifyUpgradeBuilding.gameObject.activeSelf);
    }

    /// <summary>
    /// The counterpart of InPlace: All stages both levels tried, NewBuildingsOnly stages the
    /// upgrade from level 0.
    /// </summary>
    public static TheoryData<UpgradeScenes, int> Staged => new()
    {
        { UpgradeScenes.All, 0 },
        { UpgradeScenes.All, 3 },
        { UpgradeScenes.NewBuildingsOnly, 0 },
    };

    [Theory]
    [MemberData(nameof(Staged))]
    public void A_staged_upgrade_closes_the_panel_flies_the_camera_and_holds_the_taps_until_its_card(UpgradeScenes scenes, int level)
    {
        using var city = CityWith(scenes, (0, level));
        var ui = city.Game.uiManager;
        city.OpenBuildingPanel();
        var camera = CameraAt(city);

        city.Tap(city.BuildingRow(0).btnUpgradeBuilding);
        // Still inside the scene: the panel has gone and the camera has moved, but taps are held.
        city.Host.RunFor(1.2);
        Assert.False(city.Panel.gameObject.activeSelf);
        Assert.False(ui.graphicRaycasterOfMainUI.enabled);
        Assert.NotEqual(camera, CameraAt(city));

        // 2.7 s after the tap the scene is over; the taps come back and the card is up.
        city.Host.RunFor(1.5);
        Assert.True(ui.graphicRaycasterOfMainUI.enabled);
        Assert.True(ui.uiNotifyUpgradeBuilding.gameObject.activeSelf);
        Assert.Equal("Level " + (level + 1), ui.uiNotifyUpgradeBuilding.txtLevelBuilding.text);
    }

    [Fact]
    public void Cards_that_waited_for_the_panel_collapse_into_the_newest_when_it_closes()
    {
        using var city = CityWith(UpgradeScenes.Off, (0, 2), (0, 3));
        var ui = city.Game.uiManager;
        var card = ui.uiNotifyUpgradeBuilding;
        city.OpenBuildingPanel();

        city.Tap(city.BuildingRow(0).btnUpgradeBuilding);
        city.Tap(city.BuildingRow(1).btnUpgradeBuilding);
        // Building 1 goes from 3 to 4 and then 5, so its second upgrade is the newest of the three
        // and the card must read "Level 5".
        city.Tap(city.BuildingRow(1).btnUpgradeBuilding);
        city.Host.RunFor(1.0);
        Assert.False(card.gameObject.activeSelf);

        city.Tap(city.Panel.btnClosePanel);
        city.Host.RunFor(1.0);
        Assert.True(card.gameObject.activeSelf);
        Assert.Equal(city.City.Buildings.GetBuilding(1)!.buildingData.GetBuildingName(), card.txtNameBuilding.text);
        Assert.Equal("Level 5", card.txtLevelBuilding.text);

        // One card, not three: a single tap puts it away and none comes after.
        city.Tap(card.btnBackground);
        city.Host.RunFor(1.0);
        Assert.False(card.gameObject.activeSelf);
    }

    [Fact]
    public void The_card_of_a_staged_upgrade_waits_for_a_panel_that_opened_during_the_scene()
    {
        using var city = CityWith(UpgradeScenes.All, (0, 1));
        var ui = city.Game.uiManager;
        city.OpenBuildingPanel();
        city.Tap(city.BuildingRow(0).btnUpgradeBuilding);
        // One second in, the camera is still flying and the card has not come up yet.
        city.Host.RunFor(1.0);

        // The game itself opens a panel while the camera flies: the shop, as a gift's button would.
        ui.ActiveUIShop();
        // Four seconds after the tap the card would be up if nothing were open, so the shop is
        // what holds it back.
        city.Host.RunFor(3.0);
        Assert.False(ui.uiNotifyUpgradeBuilding.gameObject.activeSelf);

        city.Tap(ui.uiShop.popup.btnClose!);
        city.Host.RunFor(1.0);
        Assert.True(ui.uiNotifyUpgradeBuilding.gameObject.activeSelf);
        Assert.Equal("Level 2", ui.uiNotifyUpgradeBuilding.txtLevelBuilding.text);
    }

    [Fact]
    public void The_choice_is_tapped_in_the_settings_stored_and_counts_from_the_next_upgrade()
    {
        // Built without CityWith so that no choice is stored; the settings then have to show All
        // as the one in force.
        using var city = new PanelCity(cash: "100000000", unlocked: [(0, 2)], content: real);
        var settings = city.Game.uiManager.uiSettingPanel;
        settings.gameObject.SetActive(true);
        city.Host.RunFor(0.5);
        var choice = settings.upgradeScenesSetting!;
        Assert.Equal(Game.Services.ColorPalette.colorButtonEnable, PanelCity.ColorOf(choice.btnAll));

        city.Tap(choice.btnOff);
        // The fallback of -1 is no mode's number, so a missing entry cannot pass for a stored
        // choice.
        Assert.Equal((int)UpgradeScenes.Off, city.Store.GetInt(UpgradeScenesSetting.UPGRADE_SCENES_KEY, -1));
        Assert.Equal(Game.Services.ColorPalette.colorButtonEnable, PanelCity.ColorOf(choice.btnOff));
        Assert.NotEqual(Game.Services.ColorPalette.colorButtonEnable, PanelCity.ColorOf(choice.btnAll));
        city.Tap(settings.popup.btnClose!);
        city.Host.RunFor(0.6);

        city.OpenBuildingPanel();
        city.Tap(city.BuildingRow(0).btnUpgradeBuilding);
        // A staged scene would have closed the panel by 1.2 s, so finding it open now proves that
        // Off took effect without a restart.
        city.Host.RunFor(1.5);
        Assert.True(city.Panel.gameObject.activeSelf);
        Assert.Equal(3, city.City.Buildings.GetBuilding(0)!.buildingData.buildingLevel);
    }

    /// <summary>
    /// 0 to 2 are the modes' own numbers; 3 and -1 lie just outside on either side and must both
    /// read as All.
    /// </summary>
    [Theory]
    [InlineData(0, UpgradeScenes.All)]
    [InlineData(1, UpgradeScenes.NewBuildingsOnly)]
    [InlineData(2, UpgradeScenes.Off)]
    [InlineData(3, UpgradeScenes.All)]
    [InlineData(-1, UpgradeScenes.All)]
    public void A_stored_choice_reads_as_its_mode_and_anything_else_as_every_scene(int stored, UpgradeScenes expected)
    {
        var store = new Ridevale.Platform.Storage.InMemoryKeyValueStore();
        store.SetInt(UpgradeScenesSetting.UPGRADE_SCENES_KEY, stored);
        Assert.Equal(expected, UpgradeScenesSetting.Read(store));
    }
}
