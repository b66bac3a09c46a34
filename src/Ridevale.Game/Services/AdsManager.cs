using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.Services;

namespace Ridevale.Game.Services;

/// <summary>What a rewarded advert pays; the member names travel as text.</summary>
public enum AdsType
{
    Revive = 0,
    Diamond = 1,
    Gold = 2,
    Skip = 3,
    Energy = 4,
    Cash = 5,
    Spinner = 6,
}

/// <summary>Where an advert was asked for; the member names travel as text.</summary>
public enum AdsSource
{
    Lobby = 0,
    InGame = 1,
    EndGame = 2,
    Shop = 3,
    Chest = 4,
    OfflineEarning = 5,
    JourneyCity = 6,
    Spinner = 7,
}

/// <summary>
/// The advertising hub: one per run, kept across scene loads; a later one gives way. It owns the
/// switches and the three advert kinds, and passes the pause state on to the network.
/// </summary>
public sealed class AdsManager : Behaviour
{
    [ThreadStatic] private static AdsManager? live;

    /// <summary>The advert network; the scene builder sets it before the hub wakes.</summary>
    public IAdvertisingSdk sdk = null!;

    public AdvertSwitches adsConfig { get; private set; } = null!;
    public InterstitialAdManager interstitialAdManager { get; private set; } = null!;
    public BannerAdManager bannerAdManager { get; private set; } = null!;
    public RewardedAdManager rewardedAdManager { get; private set; } = null!;

    public static AdsManager? Instance =>
        live is { } hub && !hub.gameObject.isDestroyed && hub.application == Application.Current ? hub : null;

    protected override void Awake()
    {
        if (Instance is { } current && current != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        if (Instance is null)
        {
            // Shared with the configuration, so a fetch that answers later switches adverts at once.
            adsConfig = RemoteConfig.GetInstance().advertSwitches;
            sdk.Init();
            interstitialAdManager = new InterstitialAdManager(this, adsConfig);
            sdk.LoadInterstitial();
            bannerAdManager = new BannerAdManager(this, adsConfig);
            rewardedAdManager = new RewardedAdManager(this, adsConfig);
            live = this;
        }
        if (transform.parent == null)
            application.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (live == this)
            live = null;
    }

    public void UpdateConfigData(IReadOnlyDictionary<string, object> configData) => adsConfig.UpdateConfigData(configData);

    public void LoadAndShowBanner() => bannerAdManager.LoadAndShowBanner();

    /// <summary>The interface hub of the scene now loaded, or none.</summary>
    public UIManager? GetUIManager()
    {
        foreach (var scene in application.Scenes)
        {
            if (scene.isLoaded && scene.FindObjectOfType<UIManager>() is { } ui)
                return ui;
        }
        return null;
    }

    protected override void OnApplicationPause(bool paused) => sdk.OnApplicationPause(paused);
}
