/*
 * Drives rewarded adverts in a test city and records what comes back. Request hands three
 * recording handlers to the rewarded manager and returns the Outcomes they write to, so a test
 * asks first, lets time or network events pass, then reads the names and times. The network is
 * either the HouseAdNetwork that the current AdsManager holds or a ScriptedAdNetwork, which City
 * installs on a hub before the city loads and whose events the test then raises itself.
 */
using Ridevale.Game.Services;
using Ridevale.Platform.Services;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Adverts;

/// <summary>One rewarded request's outcome, as the requester's three handlers saw it, with the real time of each.</summary>
internal sealed class Outcomes(TestCity city)
{
    /// <summary>
    /// In the order the handlers ran; a handler called twice leaves two entries, so a doubled
    /// callback shows up in a test.
    /// </summary>
    public readonly List<(string what, double at)> seen = [];

    /// <summary>
    /// The clock is read when the handler runs, not when the property is read, so the time is that
    /// of the outcome and not of the request.
    /// </summary>
    public Action Completed => () => seen.Add(("completed", city.Host.Clock.unscaledTimeAsDouble));
    public Action Skipped => () => seen.Add(("skipped", city.Host.Clock.unscaledTimeAsDouble));
    public Action NotAvailable => () => seen.Add(("not available", city.Host.Clock.unscaledTimeAsDouble));

    public string[] Names => [.. seen.Select(s => s.what)];
}

internal static class AdvertsFixture
{
    /// <summary>
    /// The cast throws when the hub holds another network, such as the scripted one; tests that use
    /// City keep the network it returns instead.
    /// </summary>
    public static HouseAdNetwork Network => (HouseAdNetwork)AdsManager.Instance!.sdk;

    public static RewardedAdManager Rewarded => AdsManager.Instance!.rewardedAdManager;

    /// <summary>Puts the switches in force as a fetched document would.</summary>
    public static void Switches(this TestCity city, string json)
    {
        // A null refusal means the document was accepted; a rejected one fails the test here,
        // before it can run on the wrong switches.
        var refusal = RemoteConfig.GetInstance().ApplyDocument(json, "the test");
        Assert.Null(refusal);
    }

    public static Outcomes Request(this TestCity city, AdsType type = AdsType.Gold, AdsSource source = AdsSource.Shop)
    {
        var outcomes = new Outcomes(city);
        // Handlers may run inside this call or in later frames; both land in the same object, so
        // the caller can keep it and look again after stepping.
        Rewarded.ShowRewarded(outcomes.Completed, outcomes.Skipped, outcomes.NotAvailable, type, source, city.Game.uiManager);
        return outcomes;
    }

    public static bool WaitScreenShown(this TestCity city) => city.Game.uiManager.goWaitLoadingAdsScreen!.activeSelf;
}

/// <summary>A network whose events the test sends by hand, at the moments the test chooses.</summary>
internal sealed class ScriptedAdNetwork : IAdvertisingSdk
{
    public bool hasVideo = true;
    public bool interstitialReady = true;
    public int shown;
    public int interstitialsShown;
    public int bannersAsked;
    public readonly List<bool> pauses = [];

    public void Init() { }
    public void OnApplicationPause(bool paused) => pauses.Add(paused);
    public bool IsRewardedVideoAvailable() => hasVideo;
    public void ShowRewardedVideo()
    {
        shown++;
        // Opening is reported before this call returns, while closing and the reward wait for
        // Close and Reward, in whichever order the test calls them.
        RewardedVideoOpened?.Invoke();
    }
    public void LoadInterstitial() { }
    public bool IsInterstitialReady() => interstitialReady;
    public void ShowInterstitial() => interstitialsShown++;
    public void LoadBanner() => bannersAsked++;

    public void Close() => RewardedVideoClosed?.Invoke();
    public void Reward() => RewardedVideoRewarded?.Invoke();
    public void FailShow(int code) => RewardedVideoShowFailed?.Invoke(new AdError(code, "no fill"));
    public void FailBanner(int code) => BannerLoadFailed?.Invoke(new AdError(code, "no fill"));
    public void LoadedBanner() => BannerLoaded?.Invoke();
    public void CloseInterstitial() => InterstitialClosed?.Invoke();

    public event Action? RewardedVideoOpened;
    /// <summary>
    /// The interface requires this event but nothing here raises it, so the empty accessors drop
    /// subscribers; a test that needs it must turn it into a plain event with a method to raise it.
    /// </summary>
    public event Action? RewardedVideoClicked { add { } remove { } }
    public event Action? RewardedVideoClosed;
    public event Action? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdError>? InterstitialLoadFailed { add { } remove { } }
    public event Action? InterstitialShowSucceeded { add { } remove { } }
    public event Action<AdError>? InterstitialShowFailed { add { } remove { } }
    public event Action? InterstitialClicked { add { } remove { } }
    public event Action? InterstitialOpened { add { } remove { } }
    public event Action? InterstitialClosed;
    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? BannerClicked { add { } remove { } }
    public event Action? BannerScreenPresented { add { } remove { } }
    public event Action? BannerScreenDismissed { add { } remove { } }
    public event Action? BannerLeftApplication { add { } remove { } }

    /// <summary>
    /// A city whose hub was made first, by an earlier scene, on this network: the city's own hub must
    /// give way to it, as a later scene's does.
    /// </summary>
    public static (TestCity city, ScriptedAdNetwork network) City(Ridevale.Platform.Analytics.IAnalyticsService? analytics = null)
    {
        // Loading is held back so that the hub below exists, with its network set, before the
        // city's own scene is loaded.
        var city = new TestCity(load: false, analytics: analytics);
        var network = new ScriptedAdNetwork();
        city.Host.Load("Start", scene =>
        {
            var hub = scene.CreateObject("AdsManager").AddComponent<AdsManager>();
            hub.sdk = network;
        });
        city.Load();
        city.Host.Step();
        return (city, network);
    }
}
