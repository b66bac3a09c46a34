using System.Collections;
using Ridevale.Game.City;
using Ridevale.Game.Rewards;
using Ridevale.Platform;
using Ridevale.Platform.Services;

namespace Ridevale.Game.Services;

/// <summary>
/// Asks for a rewarded advert and turns the network's events into one of three outcomes: completed,
/// skipped, or not available. No network and a failed show end with none of them.
/// </summary>
public sealed class RewardedAdManager
{
    public const string noConnectionText = "No connections are available! Check your network connection!";

    /// <summary>How often and how long after the close the reward is waited for: it may arrive late.</summary>
    public const float rewardCheckSeconds = 0.1f;
    public const int rewardCheckCount = 20;

    private readonly AdsManager hub;
    private readonly IAdvertisingSdk sdk;

    public readonly AdvertSwitches adsConfig;
    public Action? OnRewardComplete;
    public Action? OnRewardSkip;
    public AdsType adsType;
    public AdsSource adsSource;
    public bool isRewardAds;
    public UIManager? uiManager;

    private Routine? rewardCheck;

    // Set while a shown video waits for its close: a network that reports the close twice (or a close of
    // nothing shown) must not pay again.
    private bool awaitingClose;

    public RewardedAdManager(AdsManager hub, AdvertSwitches adsConfig)
    {
        this.hub = hub;
        this.adsConfig = adsConfig;
        sdk = hub.sdk;
        sdk.RewardedVideoRewarded += () => isRewardAds = true;
        sdk.RewardedVideoOpened += () => GeneralGameEventTracker.LogRewardShow(this.adsType, this.adsSource);
        sdk.RewardedVideoClicked += () => GeneralGameEventTracker.LogRewardClick(this.adsType, this.adsSource);
        sdk.RewardedVideoShowFailed += error =>
        {
            awaitingClose = false;
            uiManager?.DisableWaitLoadingScreen();
            GeneralGameEventTracker.LogRewardShowFail(this.adsType, this.adsSource, error.Code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        };
        sdk.RewardedVideoClosed += () =>
        {
            if (!awaitingClose)
                return;
            awaitingClose = false;
            hub.StopCoroutine(rewardCheck);
            rewardCheck = hub.StartCoroutine(IECheckReward());
        };
    }

    /// <summary>
    /// Drops what the last advert would still pay: its city is being replaced (a franchise sold, a save
    /// imported), and the callbacks would reach objects of the old one.
    /// </summary>
    public void ForgetPending()
    {
        hub.StopCoroutine(rewardCheck);
        rewardCheck = null;
        OnRewardComplete = null;
        OnRewardSkip = null;
        isRewardAds = false;
        uiManager = null;
    }

    /// <param name="CallbackRewardedNotAvailable">Required: every requester tells the player when no advert can be shown.</param>
    public void ShowRewarded(Action? CallbackRewardedAdCompleted, Action? CallbackRewardedAdSkipped, Action CallbackRewardedNotAvailable,
        AdsType adsType, AdsSource adsSource, UIManager? uiManager)
    {
        ArgumentNullException.ThrowIfNull(CallbackRewardedNotAvailable);
        this.adsType = adsType;
        this.adsSource = adsSource;
        this.uiManager = uiManager;
        uiManager?.EnableWaitLoadingScreen();
        GeneralGameEventTracker.LogRewardClickToShow(adsType, adsSource);

        if (!ToolUtils.IsInternetAvailable(hub.application.Services.Network))
        {
            ToastUIScript.Instance?.ShowToast(noConnectionText);
            GeneralGameEventTracker.LogRewardShowFail(adsType, adsSource, null);
            uiManager?.DisableWaitLoadingScreen();
            return;
        }
        if (adsConfig.EnableReward && sdk.IsRewardedVideoAvailable())
        {
            OnRewardComplete = CallbackRewardedAdCompleted;
            OnRewardSkip = CallbackRewardedAdSkipped;
            // Cleared before the show: a network that grants at once must not be undone.
            isRewardAds = false;
            // A check still waiting on the previous video must not decide this one.
            hub.StopCoroutine(rewardCheck);
            rewardCheck = null;
            awaitingClose = true;
            sdk.ShowRewardedVideo();
            return;
        }
        // Switched off is no failure of the network's; only a missing video is.
        if (adsConfig.EnableReward)
            GeneralGameEventTracker.LogRewardShowFail(adsType, adsSource, null);
        uiManager?.DisableWaitLoadingScreen();
        CallbackRewardedNotAvailable();
    }

    // Runs in real time, so the boost does not shorten the wait for a late reward.
    private IEnumerator IECheckReward()
    {
        var counter = 0;
        while (true)
        {
            yield return new WaitForSecondsRealtime(rewardCheckSeconds);
            if (isRewardAds)
            {
                rewardCheck = null;
                uiManager?.DisableWaitLoadingScreen();
                OnRewardComplete?.Invoke();
                GeneralGameEventTracker.LogRewardComplete(adsType, adsSource);
                yield break;
            }
            counter++;
            if (counter >= rewardCheckCount)
            {
                rewardCheck = null;
                uiManager?.DisableWaitLoadingScreen();
                OnRewardSkip?.Invoke();
                GeneralGameEventTracker.LogRewardSkip(adsType, adsSource);
                yield break;
            }
        }
    }
}
