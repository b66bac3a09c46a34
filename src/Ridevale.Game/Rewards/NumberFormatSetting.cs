using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The settings' "Numbers" choice: Letters, Scientific or Engineering. It is stored under a key of its
/// own; a change redraws every amount on the main screen at once, and panels draw theirs when shown.
/// </summary>
public sealed class NumberFormatSetting : Behaviour
{
    public const string NUMBER_FORMAT_KEY = "NUMBER_FORMAT";

    private const Role idleFill = Role.Surface;

    public GameManager gameManager = null!;
    public Button btnLetters = null!, btnScientific = null!, btnEngineering = null!;
    public Text txtLetters = null!, txtScientific = null!, txtEngineering = null!;

    /// <summary>The stored choice; anything else than the three reads as the game's letters.</summary>
    public static NumberFormat Read(IKeyValueStore store) => store.GetInt(NUMBER_FORMAT_KEY, 0) switch
    {
        1 => NumberFormat.Scientific,
        2 => NumberFormat.Engineering,
        _ => NumberFormat.Letters,
    };

    protected override void Awake()
    {
        btnLetters.AddListener(() => Choose(NumberFormat.Letters));
        btnScientific.AddListener(() => Choose(NumberFormat.Scientific));
        btnEngineering.AddListener(() => Choose(NumberFormat.Engineering));
    }

    protected override void OnEnable() => Show();

    public void Choose(NumberFormat format)
    {
        if (BigNumber.format != format)
        {
            BigNumber.format = format;
            application.Services.Settings.SetInt(NUMBER_FORMAT_KEY, (int)format);
            Redraw(gameManager);
        }
        SoundManager.Instance?.PlaySingleSfx(6, true);
        Show();
    }

    /// <summary>Every amount the main screen shows, written again in the format now chosen.</summary>
    public static void Redraw(GameManager game)
    {
        game.coinManager.RefreshTotalCoinUI();
        game.uiManager.uiHeaderBar.UpdateTotalHeartUI(game.heartManager.totalHeart);
        game.uiManager.uiHeaderBar.UpdateTotalDiamondUI(game.diamondManager.totalDiamond);
        game.buildingManager.UpdateTotalProductionPerSec();
        game.heartManager.UpdateProductionRate();
        foreach (var building in game.buildingManager.listBuilding)
        {
            if (building.coinEarningProgress is { } point && point.gameObject.activeInHierarchy)
                point.RefreshProductionRateUI();
        }
        game.uiManager.uiFooterHUD.RefreshItemQuickCoin();
        game.uiManager.uiFooterHUD.RefreshItemQuickCash();
        game.UpdateLastBuildingSprite();
    }

    private void Show()
    {
        PanelLook.Choice(btnLetters, txtLetters, BigNumber.format == NumberFormat.Letters, idleFill);
        PanelLook.Choice(btnScientific, txtScientific, BigNumber.format == NumberFormat.Scientific, idleFill);
        PanelLook.Choice(btnEngineering, txtEngineering, BigNumber.format == NumberFormat.Engineering, idleFill);
    }
}
