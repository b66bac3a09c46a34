/*
 * Feeds the stats loader stored text or numbers it cannot use and checks how a start recovers.
 * Each test writes a faulty value into an in-memory store, opens a log capture for that key and
 * only then builds the city, because the value is read and reported while the city starts. The
 * tests then compare three results: the single log line, the copy under the kept key, and the
 * sampler's state.
 */
using Ridevale.Game.Core;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Stats;

/// <summary>
/// Stored stats no run of the game wrote: the start goes on with an empty graph or a play time of 0, the
/// log names the key and the fault, and the value as it was is kept under a key of its own.
/// </summary>
public sealed class BrokenStatsTests
{
    /// <summary>
    /// The expected key ends in the manual clock's start time in Unix seconds, so it matches only
    /// while the stored value is read before that clock reaches another second.
    /// </summary>
    private static readonly string keptSuffix = "_BROKEN_" + new DateTimeOffset(ManualClock.DefaultStart).ToUnixTimeSeconds();

    /// <summary>
    /// The fault texts are fragments, as the log line is searched and not compared whole. The last
    /// two rows carry worked numbers: capacity + 1 samples is 1441, and "r1" plus 100,000 spaces is
    /// 100,002 characters.
    /// </summary>
    public static TheoryData<string, string> BrokenRings => new()
    {
        // stored text, what the log says
        { "", "it is empty" },
        { "hello", "does not start with \"r1\"" },
        { "r2 1,1", "does not start with \"r1\"" },
        { "r1 1,1 2", "sample 2 is \"2\", not two rates" },
        { "r1 1,2,3", "sample 1 is \"1,2,3\", not two rates" },
        { "r1 abc,1", "not two rates" },
        { "r1 -1,1", "not two rates" },
        { "r1 NaN,1", "not two rates" },
        { "r1 Infinity,1", "not two rates" },
        { "r1 5000,1", "not two rates" },
        { "r1 1e3,1", "not two rates" },
        { "r1" + string.Concat(Enumerable.Repeat(" 1,1", ProductionRing.capacity + 1)), "1441 samples, more than 1440" },
        { "r1" + new string(' ', 100_000), "100002 characters long, more than a day of samples takes" },
    };

    [Theory]
    [MemberData(nameof(BrokenRings))]
    public void A_broken_ring_is_reported_kept_aside_and_the_graph_starts_empty(string stored, string fault)
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(StatsKeys.PRODUCTION_SAMPLES_KEY, stored);
        using var log = new LogCapture(StatsKeys.PRODUCTION_SAMPLES_KEY);
        using var city = new StatsCity(store);

        var line = Assert.Single(log.Lines).Message;
        Assert.Contains(fault, line);
        Assert.Contains(StatsKeys.PRODUCTION_SAMPLES_KEY + keptSuffix, line);
        // The fallback "(none)" is not one of the stored texts, so a missing copy fails here.
        Assert.Equal(stored, store.GetString(StatsKeys.PRODUCTION_SAMPLES_KEY + keptSuffix, "(none)"));
        Assert.Empty(city.Sampler.samples);
        // The city runs on, the graph fills again, and the next start finds nothing wrong.
        city.Play(60);
        Assert.Single(city.Sampler.samples);
        city.Game.saveManager.SaveGame();
        // The same log capture spans this second start, so a repeated report would make two lines
        // and fail the last check.
        city.City.Reload();
        Assert.Single(city.Sampler.samples);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_ring_stored_as_a_number_is_kept_as_that_number()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(StatsKeys.PRODUCTION_SAMPLES_KEY, 42);
        using var log = new LogCapture(StatsKeys.PRODUCTION_SAMPLES_KEY);
        using var city = new StatsCity(store);
        Assert.Contains("it is not text", Assert.Single(log.Lines).Message);
        // Reading with GetInt shows that the copy kept its type as well as its value; the fallback
        // 0 would not pass for 42.
        Assert.Equal(42, store.GetInt(StatsKeys.PRODUCTION_SAMPLES_KEY + keptSuffix, 0));
        Assert.Empty(city.Sampler.samples);
    }

    /// <summary>
    /// The last text is all digits but too large for a 64-bit integer.
    /// </summary>
    public static TheoryData<string> BrokenPlayTimes => ["", "abc", "-5", "1.5", "99999999999999999999999"];

    [Theory]
    [MemberData(nameof(BrokenPlayTimes))]
    public void A_broken_play_time_counts_from_zero_and_is_kept_aside(string stored)
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(StatsKeys.PLAY_SECONDS_KEY, stored);
        using var log = new LogCapture(StatsKeys.PLAY_SECONDS_KEY);
        using var city = new StatsCity(store);
        Assert.Contains("not whole seconds", Assert.Single(log.Lines).Message);
        Assert.Equal(stored, store.GetString(StatsKeys.PLAY_SECONDS_KEY + keptSuffix, "(none)"));
        // Below 1 and not exactly 0, because the StatsCity constructor has already run one frame
        // of play.
        Assert.True(city.Sampler.playSeconds < 1);
    }
}
