using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>How much of a building upgrade's staged scene (camera flight, locked taps) the player sits through.</summary>
public enum UpgradeScenes
{
    /// <summary>Every building level flies the camera there and holds the taps until the card shows.</summary>
    All = 0,
    /// <summary>Only a building's first level, the one that first raises its model, plays the scene.</summary>
    NewBuildingsOnly = 1,
    /// <summary>No level plays the scene; each is shown where the building stands.</summary>
    Off = 2,
}

/// <summary>
/// The settings' "Upgrade scenes" choice. It belongs to this machine, like the sound switches: a save
/// code never carries it. Read at each upgrade, so a change counts from the next one. A building's
/// unlock keeps its own scene in every mode: its first passengers are staged there.
/// </summary>
public sealed class UpgradeScenesSetting : Behaviour
{
    public const string UPGRADE_SCENES_KEY = Core.KeyGame.UPGRADE_SCENES;

    private const Role idleFill = Role.Surface;

    public Button btnAll = null!, btnNewBuildingsOnly = null!, btnOff = null!;
    public Text txtAll = null!, txtNewBuildingsOnly = null!, txtOff = null!;

    /// <summary>The stored choice; anything else than the three reads as every scene, the game's own way.</summary>
    public static UpgradeScenes Read(IKeyValueStore store) => store.GetInt(UPGRADE_SCENES_KEY, 0) switch
    {
        1 => UpgradeScenes.NewBuildingsOnly,
        2 => UpgradeScenes.Off,
        _ => UpgradeScenes.All,
    };

    /// <summary>Whether raising a building from <paramref name="levelBefore"/> plays the staged scene.</summary>
    public static bool PlaysScene(IKeyValueStore store, int levelBefore) => Read(store) switch
    {
        UpgradeScenes.All => true,
        UpgradeScenes.NewBuildingsOnly => levelBefore == 0,
        _ => false,
    };

    protected override void Awake()
    {
        btnAll.AddListener(() => Choose(UpgradeScenes.All));
        btnNewBuildingsOnly.AddListener(() => Choose(UpgradeScenes.NewBuildingsOnly));
        btnOff.AddListener(() => Choose(UpgradeScenes.Off));
    }

    protected override void OnEnable() => Show();

    public void Choose(UpgradeScenes scenes)
    {
        application.Services.Settings.SetInt(UPGRADE_SCENES_KEY, (int)scenes);
        SoundManager.Instance?.PlaySingleSfx(6, true);
        Show();
    }

    private void Show()
    {
        var now = Read(application.Services.Settings);
        Core.PanelLook.Choice(btnAll, txtAll, now == UpgradeScenes.All, idleFill);
        Core.PanelLook.Choice(btnNewBuildingsOnly, txtNewBuildingsOnly, now == UpgradeScenes.NewBuildingsOnly, idleFill);
        Core.PanelLook.Choice(btnOff, txtOff, now == UpgradeScenes.Off, idleFill);
    }
}
