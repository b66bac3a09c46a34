using Ridevale.Desktop.Simulation;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Offline;
using Ridevale.Tests.Runner;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Simulation;

/// <summary>
/// A designer's simulated run, then the player's window on the same store: the run's clock ran with its
/// game time, so what it stored must be put back on the real clock for the window to count an absence.
/// Each run is a class of its own, chosen by its length and the window's start, so the runs go side by side.
/// </summary>
[RunsLong(3)]
public abstract class SimulatedClockTests : IDisposable
{
    private const int None = -1;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, double, long, int> Runs => new()
    {
        // name, minutes of game time simulated, the window's start after the run, the seconds it offers
        { "20 game minutes, the window a minute later", 20, 60, None },
        { "20 game minutes, the window 3 h later", 20, 3 * 3600, 10800 },
        { "40 game minutes, the window 6 h later", 40, 6 * 3600, 21600 },
    };

    protected static TheoryData<string, double, long, int> RunsOf(Func<double, long, bool> minutesAndWindow)
    {
        var runs = new TheoryData<string, double, long, int>();
        foreach (var row in Runs)
        {
            if (minutesAndWindow((double)row[1], (long)row[2]))
                runs.Add((string)row[0], (double)row[1], (long)row[2], (int)row[3]);
        }
        return runs;
    }

    protected void Check(string name, double minutes, long windowAfter, int offered)
    {
        var realStart = SystemClock.Instance.UnixSeconds();
        var result = CitySimulation.Run(new SimulationOptions { Minutes = minutes, Bot = BotKind.Greedy, DataDirectory = folder.FullPath }, new StringWriter());
        Assert.Equal(CitySimulation.ExitOk, result.ExitCode);
        var realEnd = SystemClock.Instance.UnixSeconds();
        var path = Path.Combine(folder.FullPath, SimulationOptions.StoreFileName);

        // No stored time lies ahead of the real clock, though the run's clock ran for its game time.
        var disk = OnDisk.Read(path);
        string[] times = [KeyGame.LAST_TIME_PLAY_GAME, KeyGame.LATEST_TIME_SEEN, KeyGame.LAST_TIME_SPIN_DAILY, KeyGame.LAST_TIME_SPIN_WATCH_ADS,
            KeyGame.LAST_TIME_WATCH_ADS_GET_COIN, KeyGame.LAST_TIME_WATCH_ADS_GET_CASH, KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND, DateTimePlayGame.DATE_INIT_KEY];
        foreach (var key in times)
        {
            if (disk.ContainsKey(key))
                Assert.True(long.Parse(disk.Text(key)) <= realEnd, $"{name}: {key} = {disk.Text(key)}, the real clock {realEnd}");
        }
        Assert.True(disk.ContainsKey(KeyGame.LAST_TIME_PLAY_GAME), name);
        // The last play is stamped with the real clock during the run; the seconds from it to our reading
        // of the clock (a second's tick, a busy machine's pause) are part of the absence too.
        var lastPlay = long.Parse(disk.Text(KeyGame.LAST_TIME_PLAY_GAME));
        Assert.InRange(lastPlay, realStart, realEnd);

        using var store = SqliteKeyValueStore.Open(path);
        using var host = new HeadlessHost(store, startUtc: DateTime.UnixEpoch.AddSeconds(realEnd + windowAfter));
        GameManager game = null!;
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, AwayCity.RealContent));
        host.Step();
        var panel = game.uiManager.uiOfflineEarningPanel;
        Assert.Equal((name, offered != None), (name, panel.goPanel.activeInHierarchy));
        if (offered != None)
            Assert.InRange(panel.timeCounted, offered - 2, offered + realEnd - lastPlay);
    }
}

public sealed class ShortSimulatedClockTests : SimulatedClockTests
{
    public static TheoryData<string, double, long, int> ShortRuns => RunsOf((minutes, window) => minutes < 30 && window < 3600);

    [Theory]
    [MemberData(nameof(ShortRuns))]
    public void A_window_opened_after_a_simulated_run_counts_the_real_absence(string name, double minutes, long windowAfter, int offered) =>
        Check(name, minutes, windowAfter, offered);
}

public sealed class ShortAwaySimulatedClockTests : SimulatedClockTests
{
    public static TheoryData<string, double, long, int> ShortAwayRuns => RunsOf((minutes, window) => minutes < 30 && window >= 3600);

    [Theory]
    [MemberData(nameof(ShortAwayRuns))]
    public void A_window_opened_after_a_simulated_run_counts_the_real_absence(string name, double minutes, long windowAfter, int offered) =>
        Check(name, minutes, windowAfter, offered);
}

public sealed class LongSimulatedClockTests : SimulatedClockTests
{
    public static TheoryData<string, double, long, int> LongRuns => RunsOf((minutes, _) => minutes >= 30);

    [Theory]
    [MemberData(nameof(LongRuns))]
    public void A_window_opened_after_a_simulated_run_counts_the_real_absence(string name, double minutes, long windowAfter, int offered) =>
        Check(name, minutes, windowAfter, offered);
}

public sealed class SimulatedClockRunsTests
{
    // A run left out of every class would go untried, one in two would run twice.
    [Fact]
    public void Every_run_is_tried_by_exactly_one_class()
    {
        var names = ShortSimulatedClockTests.ShortRuns.Concat(ShortAwaySimulatedClockTests.ShortAwayRuns).Concat(LongSimulatedClockTests.LongRuns)
            .Select(row => (string)row[0]);
        Assert.Equal(SimulatedClockTests.Runs.Select(row => (string)row[0]).Order(), names.Order());
    }
}
