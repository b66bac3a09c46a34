using System.Globalization;
using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.Services;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Services;

/// <summary>
/// The game's own advert network: a full-window card with a tip about the city and the next building,
/// a countdown ring and a close button, and a strip with a tip at the bottom. A rewarded card grants the
/// reward when its countdown ends; the interstitial is the same card without one. Everything happens on
/// the main thread, in the frame.
/// </summary>
public sealed class HouseAdNetwork : Behaviour, IAdvertisingSdk
{
    public const string nextBuildingTitle = "Coming up next";
    public const string completeCityTitle = "Your whole city";
    public const string rewardReadyText = "Reward ready!";

    /// <summary>Two lines each on the card; the banner joins them.</summary>
    public static readonly string[] tips =
    [
        "Tap the city\nto speed every car up.",
        "Managers raise a building's\nproduction with every car level.",
        "Cash comes from the bubble\nover a car every 20 seconds.",
        "Every building you unlock\nmakes the next one pay more.",
        "Upgraded buildings\nfill their bars faster.",
        "Gifts fly over the city\nnow and then: tap them!",
    ];

    /// <summary>Real seconds a card runs before its reward; from the application settings.</summary>
    public float houseAdSeconds = 5f;

    public GameObject goCard = null!;
    public Text txtTip = null!;
    public Text txtNextTitle = null!;
    public Text txtBuildingName = null!;
    public Image imgBuildingIcon = null!;
    public Image imgRing = null!;
    public Text txtCountdown = null!;
    public Button btnClose = null!;
    public GameObject goBanner = null!;
    public RectTransform rectBanner = null!;
    public Text txtBannerTip = null!;

    /// <summary>Finds the interface of the scene now loaded, for the next building and the banner's height.</summary>
    public Func<UIManager?> findUIManager = () => null;

    private bool isRewardedCard;
    private bool isRewardGranted;
    private bool isAppPaused;
    private float remaining;
    private int shownSecond = -1;
    private int tipIndex;

    public bool isCardShowing => goCard.activeSelf;

    /// <summary>Real seconds left on the card's countdown; 0 once it has run out.</summary>
    public float remainingSeconds => remaining;

    // The card links nowhere and never fails to load, so its click and load-failure events never come.
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClicked { add { } remove { } }
    public event Action? RewardedVideoClosed;
    public event Action? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdError>? InterstitialLoadFailed { add { } remove { } }
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked { add { } remove { } }
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed { add { } remove { } }
    public event Action? BannerClicked { add { } remove { } }
    public event Action? BannerScreenPresented { add { } remove { } }
    public event Action? BannerScreenDismissed { add { } remove { } }
    public event Action? BannerLeftApplication { add { } remove { } }

    public void Init()
    {
        btnClose.AddListener(Close);
        // Not the game's random numbers: an advert must not change what a seeded run does.
        tipIndex = (int)(application.Services.WallClock.UnixSeconds() % tips.Length);
    }

    void IAdvertisingSdk.OnApplicationPause(bool paused) => isAppPaused = paused;

    // The card is drawn by the game, so one is always ready unless one is on screen.
    public bool IsRewardedVideoAvailable() => !isCardShowing;

    public void ShowRewardedVideo()
    {
        if (isCardShowing)
        {
            RewardedVideoShowFailed?.Invoke(new AdError(1, "an advert is already showing"));
            return;
        }
        OpenCard(rewarded: true);
        RewardedVideoOpened?.Invoke();
    }

    public void LoadInterstitial() { }

    public bool IsInterstitialReady() => !isCardShowing;

    public void ShowInterstitial()
    {
        if (isCardShowing)
        {
            InterstitialShowFailed?.Invoke(new AdError(1, "an advert is already showing"));
            return;
        }
        OpenCard(rewarded: false);
        InterstitialOpened?.Invoke();
        InterstitialShowSucceeded?.Invoke();
    }

    public void LoadBanner()
    {
        var footer = findUIManager()?.uiFooterHUD;
        var height = footer?.GetBannerHeight() ?? rectBanner.sizeDelta.Y;
        rectBanner.sizeDelta = rectBanner.sizeDelta with { Y = height };
        // The strip is as tall as the footer rises, which depends on the screen: the tip follows it.
        txtBannerTip.fontSize = MathF.Round(height * 0.7f);
        txtBannerTip.text = NextTip().Replace('\n', ' ');
        goBanner.SetActive(true);
        BannerLoaded?.Invoke();
    }

    private void OpenCard(bool rewarded)
    {
        isRewardedCard = rewarded;
        isRewardGranted = false;
        remaining = houseAdSeconds;
        shownSecond = -1;
        txtTip.text = NextTip();
        ShowNextBuilding();
        goCard.SetActive(true);
        ShowCountdown();
    }

    private void ShowNextBuilding()
    {
        var buildings = findUIManager()?.gameManager?.buildingManager;
        var id = buildings?.GetLastBuildingIdNotUnlock() ?? -1;
        var complete = id < 0;
        if (complete && buildings is { listBuilding.Count: > 0 })
            id = buildings.listBuilding.Count - 1;
        var building = id >= 0 ? buildings!.GetBuilding(id) : null;
        txtNextTitle.text = complete ? completeCityTitle : nextBuildingTitle;
        txtBuildingName.text = building?.buildingData.GetBuildingName() ?? "";
        imgBuildingIcon.sprite = building?.buildingData.GetSpIconBuilding() ?? SpriteAssets.Building;
    }

    private string NextTip()
    {
        var tip = tips[tipIndex];
        tipIndex = (tipIndex + 1) % tips.Length;
        return tip;
    }

    protected override void Update()
    {
        if (!isCardShowing || isAppPaused || application.isPaused || remaining <= 0f)
            return;
        remaining = MathF.Max(0f, remaining - time.unscaledDeltaTime);
        ShowCountdown();
        if (remaining <= 0f && isRewardedCard && !isRewardGranted)
        {
            isRewardGranted = true;
            RewardedVideoRewarded?.Invoke();
        }
    }

    private void ShowCountdown()
    {
        imgRing.fillAmount = houseAdSeconds > 0f ? remaining / houseAdSeconds : 0f;
        var second = (int)MathF.Ceiling(remaining);
        if (second == shownSecond)
            return;
        shownSecond = second;
        txtCountdown.text = second > 0 ? second.ToString(CultureInfo.InvariantCulture) : "";
        if (second == 0 && isRewardedCard)
            txtTip.text = rewardReadyText;
    }

    private void Close()
    {
        if (!isCardShowing)
            return;
        goCard.SetActive(false);
        if (isRewardedCard)
            RewardedVideoClosed?.Invoke();
        else
            InterstitialClosed?.Invoke();
    }
}
