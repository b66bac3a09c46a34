using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Adverts;
using Ridevale.Tests.Analytics;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Journey;

/// <summary>
/// A city on the real content and a real store file, a few buildings open and some cars out, with an
/// advert network the test drives by hand and the analytics kept: where a player takes a ride.
/// </summary>
internal sealed class JourneyCity : IDisposable
{
    public static readonly GameContent Real = ContentLoader.LoadDefault();

    private readonly TempFolder folder = new();

    /// <param name="config">A remote document in force before the city starts, as a fetch at start-up would leave it.</param>
    public JourneyCity(string? config = null, int[]? carsPerType = null)
    {
        Store = SqliteKeyValueStore.Open(folder.File("ridevale.db"));
        TestCity.Prepare(Store, "5000", "300", [(12, 1), (6, 1), (2, 0)], carsPerType ?? [2, 1, 1]);
        City = new TestCity(Store, Real, load: false, analytics: Events);
        City.Host.Load("Start", scene =>
        {
            var hub = scene.CreateObject("AdsManager").AddComponent<AdsManager>();
            hub.sdk = Network;
        });
        if (config is not null)
            Assert.Null(RemoteConfig.GetInstance().ApplyDocument(config, "the test"));
        City.Load();
        City.Host.Step();
        // Every owned car out on its route.
        City.RunGameSeconds(CarManager.timeBetween2Car * (Game.carManager.listCarActive.Count + 1));
        _ = Watch;
        Host.Step();
    }

    public SqliteKeyValueStore Store { get; }
    public TestCity City { get; }
    public ScriptedAdNetwork Network { get; } = new();
    public RecordedEvents Events { get; } = new();

    public HeadlessHost Host => City.Host;
    public GameManager Game => City.Game;
    public JourneyInCity Journey => Game.journeyInCity;
    public UIConfirmGetCoinJourneyCity Panel => Game.uiManager.uiConfirmGetCoinJourneyCity;
    public bool Riding => Journey.gameObject.activeInHierarchy;
    public bool PanelShown => Panel.gameObject.activeInHierarchy && !Panel.popup.isClosing;
    public Ridevale.Platform.Rendering.Camera MainCamera => Game.cameraManager.mainCamera;

    /// <summary>The player's way in: the journey button of the HUD row.</summary>
    public void StartJourney()
    {
        Host.Tap(Game.uiManager.uiHeaderButtonHUD.btnCamJourney);
        Assert.True(Riding, "The journey button did not start a ride.");
    }

    /// <summary>The ride's reward for whole seconds, worked out from the city's rates: × 1.5 is × 150 / 100.</summary>
    public (BigInteger coins, BigInteger cash) Expected(int seconds, int percent = 150) =>
        (Game.buildingManager.totalProductionPerSec.Value * seconds * percent / 100,
         Game.heartManager.GetProductionRatePerSec().Value * seconds * percent / 100);

    /// <summary>
    /// Runs until every reward show has landed and returns what the frames in which reward shows set out
    /// added to each total since the last call: the reward is credited as its show sets out, and the
    /// city's own income in other frames is left out.
    /// </summary>
    public (BigInteger coins, BigInteger cash) Landed(double maxSeconds = 5.0)
    {
        var effects = Game.effectManager;
        var end = Host.Clock.unscaledTimeAsDouble + maxSeconds;
        while (Pending(effects) && Host.Clock.unscaledTimeAsDouble < end)
            Host.Step();
        Assert.False(Pending(effects), "A reward show was still flying.");
        var paid = (Watch.coins, Watch.cash);
        (Watch.coins, Watch.cash) = (0, 0);
        return paid;
    }

    private CreditWatch Watch => watch ??= Game.gameObject.AddComponent<CreditWatch>();
    private CreditWatch? watch;

    /// <summary>After every frame, what the totals gained in a frame where a reward show set out.</summary>
    private sealed class CreditWatch : Ridevale.Platform.Behaviour
    {
        public BigInteger coins;
        public BigInteger cash;
        private int shows = -1;
        private BigInteger lastCoins;
        private BigInteger lastCash;

        protected override void LateUpdate()
        {
            var game = gameObject.GetComponent<GameManager>()!;
            var effects = game.effectManager;
            var started = effects.listEffectGetCoin.Sum(s => s.playCount) + effects.effectGetHeart.playCount;
            var (c, h) = (game.coinManager.totalCoin.Value, game.heartManager.totalHeart.Value);
            if (shows >= 0 && started > shows)
            {
                coins += c - lastCoins;
                cash += h - lastCash;
            }
            (shows, lastCoins, lastCash) = (started, c, h);
        }
    }

    private static bool Pending(EffectManager effects) =>
        effects.listEffectGetCoin.Any(s => s.isPending) || effects.effectGetHeart.isPending;

    /// <summary>The journey_finish events: the time and whether it was doubled.</summary>
    public (long time, string doubled)[] Finishes() =>
        [.. Events.Named("journey_finish").Select(e => (Parameter(e, "time").Long, Shown(Parameter(e, "double_reward"))))];

    public static AnalyticsParameter Parameter(AnalyticsEvent e, string name) => e.Parameters.Single(p => p.Name == name);

    private static string Shown(AnalyticsParameter p) => p.Kind switch
    {
        AnalyticsValueKind.String => p.Text!.ToLowerInvariant(),
        AnalyticsValueKind.Long => p.Long != 0 ? "true" : "false",
        _ => p.Double != 0 ? "true" : "false",
    };

    public string? Toast => ToastUIScript.Instance is { } toast && toast.goHolder.activeInHierarchy ? toast.txtContent.text : null;

    public void Dispose()
    {
        City.Dispose();
        Store.Dispose();
        folder.Dispose();
    }
}
