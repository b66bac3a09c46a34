using System.Globalization;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// Greets a player who was away more than a minute with what the city earned meanwhile: the coin and
/// cash production for the time away, capped at <see cref="maxTimeGetReward"/>, paid once, or twice over
/// after a rewarded advert. The absence is measured through <see cref="TrustedTime"/>: a clock set back
/// pays nothing, hours shown once are not paid again, and a clock set right again pays the next absence.
/// </summary>
public sealed class UIOfflineEarningPanel : Behaviour
{
    public const int minTimeGetReward = 60;

    /// <summary>Cash is paid for every this many seconds away.</summary>
    public const float secondsPerCashUnit = 22f;

    public const string cancelX2Text = "Cancel to get X2!";
    public const string adsNotAvailableText = "Ads not available!";

    public GameManager gameManager = null!;
    public Popup popup = null!;
    /// <summary>The dialog the popup shows and hides.</summary>
    public GameObject goPanel = null!;
    public Button btnGetX2Reward = null!;
    public Button btnCollect = null!;
    public Button btnClose = null!;
    public Text txtCoinEarning = null!;
    public Text txtHeartEarning = null!;
    /// <summary>The time away the amounts were counted for, as the player reads it.</summary>
    public Text? txtTimeAway;

    public BigInt amountCoinEarning;
    public BigInt amountHeartEarning;

    /// <summary>Seconds paid at most; the start-up copies the configured value in.</summary>
    public int maxTimeGetReward = 21600;

    /// <summary>The absence the amounts now offered were counted for, before the cap.</summary>
    public long absenceOffered { get; private set; }

    /// <summary>Seconds counted for the amounts now offered.</summary>
    public int timeCounted { get; private set; }

    /// <summary>
    /// True from the moment amounts are offered until they are paid: a second press, a close during the
    /// closing animation or an advert that completes after the panel closed must not pay again.
    /// </summary>
    public bool isRewardPending { get; private set; }

    /// <summary>What the last collection handed to the reward shows, for whoever reports it.</summary>
    public BigInt lastCollectedCoins { get; private set; }
    public BigInt lastCollectedCash { get; private set; }

    /// <summary>Reward shows of the last collection still flying to the header.</summary>
    public int paymentsInFlight { get; private set; }

    protected override void Awake()
    {
        btnClose.AddListener(CollectOfflineEarning);
        btnCollect.AddListener(CollectOfflineEarning);
        btnGetX2Reward.AddListener(PressGetX2);
    }

    private Platform.Storage.IKeyValueStore settings => application.Services.Settings;

    /// <summary>
    /// Stores now as the last play and as a time seen; called by every save, inside its transaction.
    /// </summary>
    public void SaveGame()
    {
        var now = TrustedTime.Observe(settings, application.Services.WallClock);
        (lastPlayKey ??= settings.Keep(KeyGame.LAST_TIME_PLAY_GAME)).SetLong(now);
    }

    // Kept: every save writes it.
    private Platform.Storage.KeptKey? lastPlayKey;

    /// <summary>
    /// Offers the panel when the player was away more than <see cref="minTimeGetReward"/> seconds since
    /// the last save; at start-up (with a building open) and at every return to the foreground.
    /// </summary>
    public void CheckActivePanel()
    {
        // An offer never collected, the card still open or the game stopped before Collect, was never
        // paid: its hours count with the new ones. The absence is seen and the offer kept in one write.
        long seconds;
        using (gameManager.saveManager.BeginWrite())
        {
            var elapsed = ElapsedSinceLastPlay();
            if (elapsed is null)
                return;
            seconds = elapsed.Value;
            var unpaid = settings.GetLong(KeyGame.OFFLINE_EARNING_PENDING_SECONDS, 0);
            var offerUnpaid = unpaid > 0 && !isRewardPending;
            if (seconds <= minTimeGetReward && !offerUnpaid)
                return;
            seconds += Math.Max(0L, unpaid);
            settings.SetLong(KeyGame.OFFLINE_EARNING_PENDING_SECONDS, seconds);
        }
        absenceOffered = seconds;
        ComputeAmounts(seconds);
        isRewardPending = true;
        goPanel.SetActive(true);
        GameEventTracker.LogOfflineEarningPanelShow();
    }

    /// <summary>
    /// Seconds away since the last play, never negative, as far as the clock can be trusted, and the look
    /// recorded, so the same hours are never counted twice, not even before the next save; null on a
    /// first start.
    /// </summary>
    public long? ElapsedSinceLastPlay() => TrustedTime.Absence(settings, application.Services.WallClock, KeyGame.LAST_TIME_PLAY_GAME);

    /// <summary>The amounts for an absence of <paramref name="elapsed"/> seconds, and their labels.</summary>
    public void ComputeAmounts(long elapsed)
    {
        // Capped first, then raised: a maximum configured below a minute still pays a minute.
        var t = (int)Math.Max(minTimeGetReward, Math.Min(elapsed, maxTimeGetReward));
        timeCounted = t;
        amountCoinEarning = gameManager.buildingManager.totalProductionPerSec * t;
        txtCoinEarning.text = Sprite(SpriteAssets.Coin) + BigNumber.ConvertBigNumberWithSuffixes(amountCoinEarning);
        // In single precision as designed: 60 s gives 2, 21600 s gives 981.
        var q = (int)(t / secondsPerCashUnit);
        amountHeartEarning = gameManager.heartManager.GetProductionRatePerSec() * q;
        txtHeartEarning.text = Sprite(SpriteAssets.Cash) + BigNumber.ConvertBigNumberWithSuffixes(amountHeartEarning);
        if (txtTimeAway is not null)
            txtTimeAway.text = TimeAwayText(elapsed, t);
    }

    /// <summary>"You were away 2 h 05 min" and, past the cap, what was counted.</summary>
    public static string TimeAwayText(long elapsed, int counted)
    {
        var away = "You were away " + Duration(elapsed);
        return elapsed > counted ? away + "\n(" + Duration(counted) + " counted)" : away;
    }

    private static string Duration(long seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        if (seconds >= 86400)
            return string.Create(inv, $"{seconds / 86400} d {seconds % 86400 / 3600} h");
        if (seconds >= 3600)
            return string.Create(inv, $"{seconds / 3600} h {seconds % 3600 / 60:00} min");
        return string.Create(inv, $"{seconds / 60} min {seconds % 60:00} s");
    }

    private static string Sprite(string name) =>
        $"<sprite=\"{SpriteAssets.EmojiOne}\" index={SpriteAssets.IndexOf(name).ToString(CultureInfo.InvariantCulture)}>";

    public void PressGetX2()
    {
        if (!isRewardPending)
            return;
        if (AdsManager.Instance is not { } ads)
        {
            WatchAdsNotAvailable();
            return;
        }
        ads.rewardedAdManager.ShowRewarded(CollectX2, WatchAdsGetFail, WatchAdsNotAvailable, AdsType.Gold, AdsSource.OfflineEarning, gameManager.uiManager);
    }

    /// <summary>The advert was watched: both amounts doubled, then collected. Pays nothing once collected.</summary>
    public void CollectX2()
    {
        if (!isRewardPending)
            return;
        amountCoinEarning *= 2;
        amountHeartEarning *= 2;
        CollectOfflineEarning();
    }

    /// <summary>
    /// Pays the amounts and closes; the close button does the same. The amounts are credited and stored
    /// in the write that clears the offer, so a kill while the coins fly leaves the reward paid; the
    /// reward shows only bring the header up to it.
    /// </summary>
    public void CollectOfflineEarning()
    {
        if (!isRewardPending)
            return;
        isRewardPending = false;
        var coins = amountCoinEarning;
        var cash = amountHeartEarning;
        var coinManager = gameManager.coinManager;
        var heartManager = gameManager.heartManager;
        using (gameManager.saveManager.BeginWrite())
        {
            settings.DeleteKey(KeyGame.OFFLINE_EARNING_PENDING_SECONDS);
            coinManager.totalCoin += coins;
            coinManager.CountEarned(coins);
            heartManager.totalHeart += cash;
            gameManager.saveManager.SaveTotals();
        }
        lastCollectedCoins = coins;
        lastCollectedCash = cash;
        paymentsInFlight += 2;
        var effects = gameManager.effectManager;
        effects.PlayEffectGetCoin(txtCoinEarning.transform, () =>
        {
            coinManager.PlusTotalCoin(BigInt.Zero);
            paymentsInFlight--;
        });
        effects.PlayEffectGetCash(txtHeartEarning.transform, () =>
        {
            heartManager.PlusTotalHeart(BigInt.Zero);
            paymentsInFlight--;
        });
        SoundManager.Instance?.PlaySingleSfx(5, true);
        popup._Close();
    }

    public void WatchAdsGetFail() => ToastUIScript.Instance?.ShowToast(cancelX2Text);

    public void WatchAdsNotAvailable() => ToastUIScript.Instance?.ShowToast(adsNotAvailableText);
}
