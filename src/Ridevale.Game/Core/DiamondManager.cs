using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>The diamond total, written at every change.</summary>
public sealed class DiamondManager : Behaviour
{
    public BigInt totalDiamond;
    public GameManager gameManager = null!;
    public UIHeaderBar uiHeaderBar = null!;

    private IKeyValueStore settings => application.Services.Settings;

    protected override void Awake()
    {
        totalDiamond = StoredAmount.Read(settings, KeyGame.TOTAL_DIAMOND_KEY, "0", application.Services.WallClock, "The diamond total", gameManager?.loadReport);
        RefreshTotalDiamondUI();
    }

    /// <summary>Saved at once, with the other totals, so a reward never lands without what it came with.</summary>
    public void PlusDiamond(BigInt num)
    {
        totalDiamond += num;
        RefreshTotalDiamondUI();
        gameManager.saveManager.SaveTotals();
    }

    /// <summary>Does not check the total: the shop makes sure the player can pay first.</summary>
    public void SubtractDiamond(BigInt num)
    {
        totalDiamond -= num;
        RefreshTotalDiamondUI();
        gameManager.saveManager.SaveTotals();
    }

    public void RefreshTotalDiamondUI() => uiHeaderBar.UpdateTotalDiamondUI(totalDiamond);

    /// <summary>The total as it is now; its text is made by the store's writer.</summary>
    public void SaveGame() => (totalKey ??= settings.Keep(KeyGame.TOTAL_DIAMOND_KEY)).SetStringLater(totalDiamond, static amount => amount.ToString());

    // Kept: every save writes it.
    private KeptKey? totalKey;
}
