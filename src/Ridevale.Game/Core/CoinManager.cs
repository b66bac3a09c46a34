using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>The coin total. Written by the autosave and on pause, not at every change.</summary>
public sealed class CoinManager : Behaviour
{
    private const string startCoins = "100";

    public BigInt totalCoin;
    /// <summary>Every coin credited, never lowered by spending; saved with the total.</summary>
    public BigInt lifetimeCoin;
    public GameManager gameManager = null!;
    public UIManager uiManager = null!;

    private IKeyValueStore settings => application.Services.Settings;

    protected override void Awake()
    {
        var newGame = !settings.HasKey(KeyGame.TOTAL_COIN_KEY);
        if (newGame)
            settings.SetString(KeyGame.TOTAL_COIN_KEY, startCoins);
        totalCoin = StoredAmount.Read(settings, KeyGame.TOTAL_COIN_KEY, startCoins, application.Services.WallClock, "The coin total", gameManager?.loadReport);
        // A game from before the count has earned at least what it holds; the start coins are a gift.
        var earnedSoFar = newGame ? "0" : totalCoin.ToString();
        lifetimeCoin = StoredAmount.Read(settings, StatsKeys.LIFETIME_COIN_KEY, earnedSoFar, application.Services.WallClock, "The lifetime coin count", gameManager?.loadReport);
        RefreshTotalCoinUI();
    }

    public void PlusTotalCoin(BigInt num)
    {
        totalCoin += num;
        CountEarned(num);
        RefreshCoin();
    }

    /// <summary>For a credit written straight to <see cref="totalCoin"/>, so the lifetime count still sees it.</summary>
    public void CountEarned(BigInt num)
    {
        if (num.Sign > 0)
            lifetimeCoin += num;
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

    /// <summary>
    /// The total and the lifetime count, as they are now; callers hold the write, so both land in one
    /// transaction. Their text (a thousand digits late in a game) is made by the store's writer.
    /// </summary>
    public void SaveGame()
    {
        using (settings.Batch())
        {
            (totalKey ??= settings.Keep(KeyGame.TOTAL_COIN_KEY)).SetStringLater(totalCoin, static amount => amount.ToString());
            (lifetimeKey ??= settings.Keep(StatsKeys.LIFETIME_COIN_KEY)).SetStringLater(lifetimeCoin, static amount => amount.ToString());
        }
    }

    // Kept: every save writes them.
    private KeptKey? totalKey, lifetimeKey;
}
