namespace Ridevale.Platform.Services;

/// <summary>Why an advert could not load or show.</summary>
public readonly record struct AdError(int Code, string Description);

/// <summary>
/// An advert network: rewarded videos, interstitials and a bottom banner. Its events must arrive on the
/// main thread, between two frames, because the game changes the interface in them.
/// </summary>
public interface IAdvertisingSdk
{
    void Init();

    /// <summary>The application went to the background (true) or came back (false).</summary>
    void OnApplicationPause(bool paused);

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();

    /// <summary>Loads a banner of the network's standard size at the bottom; it shows once loaded.</summary>
    void LoadBanner();

    event Action RewardedVideoOpened;
    event Action RewardedVideoClicked;
    event Action RewardedVideoClosed;
    event Action RewardedVideoRewarded;
    event Action<AdError> RewardedVideoShowFailed;

    event Action<AdError> InterstitialLoadFailed;
    event Action InterstitialShowSucceeded;
    event Action<AdError> InterstitialShowFailed;
    event Action InterstitialClicked;
    event Action InterstitialOpened;
    event Action InterstitialClosed;

    event Action BannerLoaded;
    event Action<AdError> BannerLoadFailed;
    event Action BannerClicked;
    event Action BannerScreenPresented;
    event Action BannerScreenDismissed;
    event Action BannerLeftApplication;
}
