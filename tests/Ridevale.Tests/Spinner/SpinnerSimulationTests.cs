using System.Text.Json;
using Ridevale.Desktop.Simulation;
using Ridevale.Game.Core;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Spinner;

/// <summary>The greedy bot of simulate takes the free spin when it is ready, and the summary counts it.</summary>
public sealed class SpinnerSimulationTests
{
    public static TheoryData<string, BotKind, int> Runs => new()
    {
        { "the greedy bot spins once the cooldown has run out", BotKind.Greedy, 1 },
        { "without a bot nobody spins", BotKind.None, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_simulated_game_reports_its_spins(string name, BotKind bot, int spins)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.FullPath, SimulationOptions.StoreFileName);
        // The last free spin was almost six hours ago: the next is ready 30 s into the run.
        var lastSpin = SystemClock.Instance.UnixSeconds() - UISpinnerCooldown + 30;
        using (var store = SqliteKeyValueStore.Open(path))
            store.SetLong(KeyGame.LAST_TIME_SPIN_DAILY, lastSpin);

        var output = new StringWriter();
        var result = CitySimulation.Run(new SimulationOptions { Minutes = 2, Bot = bot, DataDirectory = folder.FullPath }, output);

        Assert.Equal(0, result.ExitCode);
        var json = JsonDocument.Parse(output.ToString().TrimEnd().Split('\n')[^1]).RootElement;
        Assert.Equal(spins, json.GetProperty("spins").GetInt32());
        using var after = SqliteKeyValueStore.Open(path);
        var stored = after.GetLong(KeyGame.LAST_TIME_SPIN_DAILY, 0);
        Assert.True(spins == 0 ? stored == lastSpin : stored > lastSpin, $"{name}: stored {stored}, was {lastSpin}");
    }

    private const int UISpinnerCooldown = Ridevale.Game.Rewards.UISpinnerPanel.timeCoolDownDailySpin;
}
