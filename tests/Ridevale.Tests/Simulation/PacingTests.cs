using Ridevale.Desktop.Simulation;
using Ridevale.Game.Content;
using Ridevale.Tests.Runner;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Simulation;

/// <summary>
/// The shipped curve as the greedy bot plays it without the boost, through the headless simulation:
/// no wall of waiting between two buildings, and every new building worth having.
/// </summary>
[RunsLong(5)]
public sealed class PacingTests
{
    private const double MaxGapGrowth = 2.5;
    private const double MinGain = 0.10;
    private const int EarlyBuildings = 10;
    private const double EarlySeconds = 3600;
    /// <summary>A bound on the whole run, far past where the curve should end.</summary>
    private const double LongestMinutes = 12 * 60;

    private static readonly Lazy<(SimulationResult Result, string Output)> Run = new(() =>
    {
        using var folder = new TempFolder();
        var output = new StringWriter();
        // Longer frames than the window's keep this quick; every wait in the game is a second or more.
        var result = CitySimulation.Run(new SimulationOptions
        {
            Minutes = LongestMinutes,
            Bot = BotKind.Greedy,
            DataDirectory = folder.FullPath,
            FrameSeconds = 0.2,
            StopWhenAllUnlocked = true,
            // The curve of the purchases alone: a gift's seconds of production come on top of it.
            Gifts = false,
        }, output);
        return (result, output.ToString());
    });

    private static int BuildingCount => ContentLoader.LoadDefault().Buildings.Count;

    [Fact]
    public void Every_building_opens_and_the_first_ten_within_the_first_hour()
    {
        var (result, output) = Run.Value;
        Assert.Equal(0, result.ExitCode);
        Assert.Equal(BuildingCount, result.Unlocks.Count);
        Assert.All(result.Unlocks, u => Assert.NotNull(u.GameSeconds));
        var early = result.Unlocks.OrderBy(u => u.GameSeconds).Take(EarlyBuildings).Last();
        Assert.True(early.GameSeconds <= EarlySeconds, $"the tenth building opens at {early.GameSeconds:F0} s\n{output}");
    }

    [Fact]
    public void No_wait_between_two_buildings_grows_by_more_than_two_and_a_half_times_the_one_before()
    {
        var (result, output) = Run.Value;
        var times = result.Unlocks.Select(u => u.GameSeconds!.Value).Order().ToList();
        Assert.Equal(BuildingCount, times.Count);
        for (var i = 2; i < times.Count; i++)
        {
            var before = Math.Max(times[i - 1] - times[i - 2], 1.0);
            var gap = times[i] - times[i - 1];
            Assert.True(gap <= MaxGapGrowth * before, $"the wait for building {i} is {gap:F0} s after {before:F0} s\n{output}");
        }
    }

    [Fact]
    public void Every_building_adds_at_least_a_tenth_to_the_coins_per_second_when_it_opens()
    {
        var (result, output) = Run.Value;
        Assert.Equal(BuildingCount, result.Unlocks.Count);
        // The first has nothing to add to.
        foreach (var u in result.Unlocks.Where(u => u.CoinsPerSecBefore is { Sign: > 0 }))
            Assert.True(u.Gain >= MinGain, $"{u.Name} adds {u.Gain:P1}\n{output}");
        Assert.Equal(BuildingCount - 1, result.Unlocks.Count(u => u.CoinsPerSecBefore is { Sign: > 0 }));
    }
}
