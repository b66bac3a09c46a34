using System.Globalization;
using System.Text;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Stats;

/// <summary>A started city with short ways to the sampler, the stats panel and minutes of play.</summary>
internal sealed class StatsCity : IDisposable
{
    /// <summary>Long frames, so minutes of play take few of them; still under the longest step the clock takes.</summary>
    public const double FrameSeconds = 0.25;

    public StatsCity(IKeyValueStore? store = null, int buildings = 2, string coins = "1000")
    {
        store ??= new InMemoryKeyValueStore();
        // A store played before is started as it is, as a restart would.
        if (!store.HasKey(KeyGame.TOTAL_COIN_KEY))
            TestCity.Prepare(store, coins, "50", [.. Enumerable.Repeat((0, 0), buildings)]);
        City = new TestCity(store);
        City.Host.Step();
    }

    public TestCity City { get; }
    public GameManager Game => City.Game;
    public ProductionSampler Sampler => Game.saveManager.productionSampler!;
    public UIStatsPanel Panel => Game.uiManager.uiStatsPanel;
    public IKeyValueStore Store => City.Store;

    public void Play(double seconds) => City.Host.RunFor(seconds, FrameSeconds);

    public void OpenPanel()
    {
        City.Host.Tap(Game.uiManager.uiHeaderButtonHUD.btnStats);
        City.Host.RunFor(0.4);
        UiSystem.Of(City.App).UpdateLayout();
    }

    public void Dispose() => City.Dispose();

    /// <summary>A stored ring as the game writes it, of coin and cash logarithms.</summary>
    public static string RingText(IEnumerable<(double coins, double cash)> samples)
    {
        var text = new StringBuilder(ProductionRing.formatTag);
        foreach (var (coins, cash) in samples)
            text.Append(CultureInfo.InvariantCulture, $" {coins:0.######},{cash:0.######}");
        return text.ToString();
    }
}
