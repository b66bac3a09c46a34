using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Adverts;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;
using static Ridevale.Game.Rewards.UISpinnerPanel;

namespace Ridevale.Tests.Spinner;

/// <summary>
/// A city with a wheel of chosen slots (or the real content's), on an advert network the test drives by
/// hand, with short ways to the panel's buttons and labels.
/// </summary>
internal sealed class SpinnerCity : IDisposable
{
    public static readonly GameContent RealContent = ContentLoader.LoadDefault();

    public SpinnerCity(IReadOnlyList<SpinnerSlotConfig>? slots = null, IKeyValueStore? store = null, bool real = false,
        (int carLevel, int buildingLevel)[]? buildings = null, IAnalyticsService? analytics = null, DateTime? startUtc = null)
    {
        var content = real ? RealContent : WithSlots(TestCity.MakeContent(), slots ?? Slots((SpinnerType.DIAMOND, 5, 1), (SpinnerType.COIN, 60, 1)));
        store ??= new InMemoryKeyValueStore();
        if (buildings is not null)
            TestCity.Prepare(store, "100", "50", buildings);
        City = new TestCity(store, content, load: false, analytics: analytics, startUtc: startUtc);
        // The hub comes from an earlier scene, on the scripted network, as the adverts tests make it.
        City.Host.Load("Start", scene => scene.CreateObject("AdsManager").AddComponent<AdsManager>().sdk = Network);
        City.Load();
        City.Host.Step();
        if (SoundManager.Instance is { } sound)
            sound.sfxSource.output = sounds;
    }

    private readonly SoundRecorder sounds = new();

    /// <summary>Effect sounds played since the city started, by name.</summary>
    public List<string> Sounds => sounds.played;

    public ScriptedAdNetwork Network { get; } = new();
    public TestCity City { get; }
    public HeadlessHost Host => City.Host;
    public UISpinnerPanel Panel => City.Game.uiManager.uiSpinnerPanel!;
    public bool Shown => Panel.gameObject.activeInHierarchy;
    public string DailyLabel => Panel.txtDailySpin.text;
    public string AdvertLabel => Panel.txtWatchAdsSpin.text;
    public string Toast => ToastUIScript.Instance is { isShowing: true } toast ? toast.txtContent.text : "(no toast)";

    public static List<SpinnerSlotConfig> Slots(params (SpinnerType kind, int amount, int rate)[] slots) =>
        [.. slots.Select(s => new SpinnerSlotConfig { kind = s.kind, amount = s.amount, rate = s.rate })];

    public static GameContent WithSlots(GameContent c, IReadOnlyList<SpinnerSlotConfig> slots) => new()
    {
        Buildings = c.Buildings,
        CarPrices = c.CarPrices,
        Cars = c.Cars,
        Quests = c.Quests,
        City = c.City,
        Routes = c.Routes,
        Spinner = slots,
    };

    /// <summary>The HUD's spin button, and the open animation played out.</summary>
    public void Open()
    {
        Host.Tap(City.Game.uiManager.uiHeaderButtonHUD.btnSpinner);
        Host.RunFor(0.3);
    }

    public void Close()
    {
        Host.Tap(Panel.btnClose);
        Host.RunFor(Popup.timeDisablePopup + 0.1);
    }

    public void Tap(Button button) => Host.Tap(button);

    /// <summary>Sets the wall clock to a whole Unix second, back or forward, as a player changing the date would.</summary>
    public void SetClock(long unixSeconds) => Host.WallClock.Set(DateTime.UnixEpoch.AddSeconds(unixSeconds));

    public void PressEscape() => City.PressEscape();

    /// <summary>Runs until the prize has landed; fails when it does not within the spin and its show.</summary>
    public void RunUntilLanded() => Assert.True(Host.RunUntil(() => !Panel.isSpinning, 20), "The prize did not land within 20 s.");

    /// <summary>
    /// Runs until the prize lands and returns what the frame in which the wheel stopped added to the drawn
    /// slot's currency: the prize is credited as the wheel stops and its show sets out, and the collection
    /// points go on paying during a spin, so the totals before and after the whole spin would not tell
    /// the prize apart.
    /// </summary>
    public BigInt LandAndMeasure()
    {
        var kind = Panel.listItemSpinner[Panel.itemNumber].spinnerType;
        var gained = BigInt.Zero;
        for (var frame = 0; frame < 20 * 60 && Panel.isSpinning; frame++)
        {
            var before = Total(kind);
            var shows = ShowsStarted();
            Host.Step();
            if (ShowsStarted() > shows)
                gained += Total(kind) - before;
        }
        Assert.False(Panel.isSpinning, "The prize did not land within 20 s.");
        return gained;
    }

    /// <summary>Reward shows started since the city started, over the three currencies.</summary>
    public int ShowsStarted()
    {
        var effects = City.Game.effectManager;
        return effects.listEffectGetCoin.Sum(s => s.playCount) + effects.effectGetHeart.playCount + effects.effectGetDiamond.playCount;
    }

    public BigInt Total(SpinnerType kind)
    {
        var game = City.Game;
        return kind switch
        {
            SpinnerType.COIN or SpinnerType.COIN2 => game.coinManager.totalCoin,
            SpinnerType.CASH or SpinnerType.CASH2 => game.heartManager.totalHeart,
            _ => game.diamondManager.totalDiamond,
        };
    }

    /// <summary>The advert watched to its end: rewarded, closed, and the reward check done.</summary>
    public void WatchAdvertToTheEnd()
    {
        Network.Reward();
        Network.Close();
        Host.RunFor(RewardedAdManager.rewardCheckSeconds * 3);
    }

    public void Dispose() => City.Dispose();
}
