using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Adverts;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Offline;

/// <summary>
/// A city started as a returning player finds it: a store with the first building open whose last play
/// lies the given seconds back, optionally with a scripted advert network.
/// </summary>
internal sealed class AwayCity : IDisposable
{
    public static readonly GameContent RealContent = ContentLoader.LoadDefault();

    /// <param name="awaySeconds">How long ago the last play was; null for a store that never saved one.</param>
    /// <param name="building">Whether the first building is open.</param>
    public AwayCity(long? awaySeconds, bool building = true, GameContent? content = null, bool withNetwork = false, IKeyValueStore? store = null,
        Ridevale.Platform.Analytics.IAnalyticsService? analytics = null, string? config = null)
    {
        store ??= new InMemoryKeyValueStore();
        TestCity.Prepare(store, "0", "0", building ? [(0, 0)] : null);
        City = new TestCity(store, content ?? RealContent, load: false, analytics: analytics);
        if (withNetwork)
        {
            Network = new ScriptedAdNetwork();
            City.Host.Load("Start", scene => scene.CreateObject("AdsManager").AddComponent<AdsManager>().sdk = Network);
        }
        if (config is not null)
            Assert.Null(RemoteConfig.GetInstance().ApplyDocument(config, "the test"));
        if (awaySeconds is { } away)
        {
            var left = City.Host.WallClock.UnixSeconds() - away;
            store.SetLong(KeyGame.LAST_TIME_PLAY_GAME, left);
            store.SetLong(KeyGame.LATEST_TIME_SEEN, left);
        }
        City.Load();
        City.Host.Step();
    }

    public TestCity City { get; }
    public ScriptedAdNetwork? Network { get; }
    public GameManager Game => City.Game;
    public HeadlessHost Host => City.Host;
    public UIOfflineEarningPanel Panel => Game.uiManager.uiOfflineEarningPanel;
    public bool Shown => Panel.goPanel.activeInHierarchy;
    public string Toast => ToastUIScript.Instance?.goHolder.activeSelf == true ? ToastUIScript.Instance.txtContent.text : "";

    public (BigInt coins, BigInt cash) Totals => (Game.coinManager.totalCoin, Game.heartManager.totalHeart);

    /// <summary>The Unix time of the wall clock now.</summary>
    public long Now => Host.WallClock.UnixSeconds();

    /// <summary>Pauses (which saves), leaves the game in the background for the given seconds, and resumes.</summary>
    public void AwayInBackground(long seconds)
    {
        Host.Pause();
        Host.JumpWallClock(TimeSpan.FromSeconds(seconds));
        Host.Resume();
        Host.Step();
    }

    public void Dispose() => City.Dispose();
}
