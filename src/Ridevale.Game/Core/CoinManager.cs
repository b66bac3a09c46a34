using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>The coin total. Written by the autosave and on pause, not at every change.</summary>
public sealed class CoinManager : Behaviour
{
    private const string startCoins = "100";

    public BigInt totalCoin;
    public GameManager gameManager = null!;
    public UIManager uiManager = null!;

    private IKeyValueStore settings => application.Services.Settings;

    protected override void Awake()
    {
        if (!settings.HasKey(KeyGame.TOTAL_COIN_KEY))
            settings.SetString(KeyGame.TOTAL_COIN_KEY, startCoins);
        totalCoin = StoredAmount.Read(settings, KeyGame.TOTAL_COIN_KEY, startCoins, application.Services.WallClock, "The coin total", gameManager?.loadReport);
        RefreshTotalCoinUI();
    }

    public void PlusTotalCoin(BigInt num)
    {
        totalCoin += num;
        RefreshCoin();
    }

    /// <summary>Does not check the total: every caller makes sure the player can pay first.</summary>
    public void SubtractTotalCoin(BigInt num)
    {
        totalCoin -= num;
        RefreshCoin();
    }

    private void RefreshCoin()
    {
        RefreshTotalCoinUI();
        uiManager.uiFooterHUD.RefreshItemQuickCoin();
        uiManager.uiConfirmUnlockPanel.RefreshButtonUnlockUI();
        gameManager.btnUnlockNewBuilding.RefreshButtonUnlockUI();
    }

    public void RefreshTotalCoinUI() => uiManager.uiHeaderBar.UpdateTotalCoinUI(totalCoin);

    public void SaveGame() => settings.SetString(KeyGame.TOTAL_COIN_KEY, totalCoin.ToString());
}
