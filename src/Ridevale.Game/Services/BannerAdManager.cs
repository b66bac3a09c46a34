/*
 * Connects the advert network's banner events to logging, analytics and the footer, and asks for a
 * banner when the switch permits. AdsManager builds it during Awake, after setting up the network,
 * and forwards LoadAndShowBanner to it. The outcome of a request comes back through the handlers
 * subscribed in the constructor, not from the call itself.
 */
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;

namespace Ridevale.Game.Services;

/// <summary>The banner at the bottom: asked for only when the switch allows; the footer rises over it.</summary>
public sealed class BannerAdManager
{
    private readonly IAdvertisingSdk sdk;

    public readonly AdsManager adsManager;
    public readonly AdvertSwitches adsConfig;

    public BannerAdManager(AdsManager adsManager, AdvertSwitches adsConfig)
    {
        this.adsManager = adsManager;
        this.adsConfig = adsConfig;
        sdk = adsManager.sdk;
        sdk.BannerLoaded += () =>
        {
            Log.Error(Log.GamePrefix + "BannerAdLoadedEvent");
            GeneralGameEventTracker.LogBannerShow();
            // The interface hub is looked up at each event because scenes change while this object
            // lives on; with no hub or footer the layout step is skipped.
            adsManager.GetUIManager()?.uiFooterHUD?.ChangeUIWhenAdsEnabled();
        };
        sdk.BannerLoadFailed += error =>
        {
            Log.Error(Log.GamePrefix + "BannerAdLoadFailedEvent " + error.Description);
            GeneralGameEventTracker.LogBannerShowFail(error.Code.ToString(System.Globalization.CultureInfo.InvariantCulture));
            adsManager.GetUIManager()?.uiFooterHUD?.ChangeUIWhenAdsDisabled();
        };
        sdk.BannerClicked += () =>
        {
            Log.Error(Log.GamePrefix + "BannerAdClickedEvent");
            GeneralGameEventTracker.LogBannerClick();
        };
        sdk.BannerScreenPresented += () => Log.Error(Log.GamePrefix + "BannerAdScreenPresentedEvent");
        sdk.BannerScreenDismissed += () => Log.Error(Log.GamePrefix + "BannerAdScreenDismissedEvent");
        sdk.BannerLeftApplication += () => Log.Error(Log.GamePrefix + "BannerAdLeftApplicationEvent");
    }

    public void LoadAndShowBanner()
    {
        // Read at call time from the object the configuration updates, so a later fetch counts
        // from the next call.
        if (adsConfig.EnableBanner)
            sdk.LoadBanner();
    }
}
