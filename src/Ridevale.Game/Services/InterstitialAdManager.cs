using Ridevale.Game.Core;
using Ridevale.Platform.Services;

namespace Ridevale.Game.Services;

/// <summary>Interstitials, at most one per period; when the last one started is kept in the store.</summary>
public sealed class InterstitialAdManager
{
    public const string LAST_TIME_SHOW_INTER_ADS_KEY = "last_show_inter_key";

    private readonly AdsManager hub;
    private readonly IAdvertisingSdk sdk;

    public readonly AdvertSwitches adsConfig;
    public Action? callbackEndInter;

    // Interstitials come only at the end of a game, so every one of their events names that.
    private const AdsSource source = AdsSource.EndGame;

    public InterstitialAdManager(AdsManager hub, AdvertSwitches adsConfig)
    {
        this.hub = hub;
        this.adsConfig = adsConfig;
        sdk = hub.sdk;
        sdk.InterstitialShowSucceeded += () => GeneralGameEventTracker.LogInterShow(source);
        sdk.InterstitialClicked += () => GeneralGameEventTracker.LogInterClick(source);
        sdk.InterstitialShowFailed += error =>
        {
            GeneralGameEventTracker.LogInterShowFail(error.Code.ToString(System.Globalization.CultureInfo.InvariantCulture), source);
            EndInter();
        };
        sdk.InterstitialClosed += () =>
        {
            GeneralGameEventTracker.LogInterClose(source);
            EndInter();
        };
    }

    /// <summary>Shows one when allowed; the callback runs once it is over, or at once when none is shown.</summary>
    public void ShowInterstitial(Action? callbackAfterShowInter)
    {
        callbackEndInter = callbackAfterShowInter;
        GeneralGameEventTracker.LogInterClickToShow(source);
        if (adsConfig.EnableInter)
        {
            var settings = hub.application.Services.Settings;
            var now = hub.application.Services.WallClock.UnixSeconds();
            var last = settings.GetLong(LAST_TIME_SHOW_INTER_ADS_KEY, 0);
            if (now - last > adsConfig.InterPeriod)
            {
                GeneralGameEventTracker.LogInterCanShow(source);
                if (sdk.IsInterstitialReady())
                {
                    settings.SetLong(LAST_TIME_SHOW_INTER_ADS_KEY, now);
                    sdk.ShowInterstitial();
                    sdk.LoadInterstitial();
                    return;
                }
                sdk.LoadInterstitial();
            }
        }
        EndInter();
    }

    private void EndInter()
    {
        var callback = callbackEndInter;
        callbackEndInter = null;
        callback?.Invoke();
    }
}
