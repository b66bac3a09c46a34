using Ridevale.Desktop.Simulation;
using Ridevale.Game.Core;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Stats;

/// <summary>The headless simulation samples by the time it simulates, so its store has the graph a player's would.</summary>
public sealed class SimulatedSamplesTests
{
    [Fact]
    public void A_simulated_quarter_hour_stores_fifteen_rising_samples_and_its_play_time()
    {
        using var folder = new TempFolder();
        var result = CitySimulation.Run(new SimulationOptions { Minutes = 15.5, Bot = BotKind.Greedy, DataDirectory = folder.FullPath }, new StringWriter());
        Assert.Equal(0, result.ExitCode);

        var disk = OnDisk.Read(Path.Combine(folder.FullPath, SimulationOptions.StoreFileName));
        var ring = new ProductionRing();
        Assert.True(ring.TryRead(disk.Text(StatsKeys.PRODUCTION_SAMPLES_KEY), out var fault), fault);
        Assert.Equal(15, ring.Count);
        // The bot opens buildings and buys upgrades: the coins per second never fall and end far higher.
        for (var i = 1; i < ring.Count; i++)
            Assert.True(ring[i].coinsLog10 >= ring[i - 1].coinsLog10, $"sample {i} fell");
        Assert.True(double.IsFinite(ring[0].coinsLog10), "nothing produced at the first minute");
        Assert.True(ring[^1].coinsLog10 > ring[0].coinsLog10 + 1);
        Assert.InRange(long.Parse(disk.Text(StatsKeys.PLAY_SECONDS_KEY)), 15 * 60 + 29, 15 * 60 + 31);
    }
}
