using System.Diagnostics;
using Ridevale.Game.Core;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Runner;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Saves;

/// <summary>
/// The real program selling franchises as fast as it can (<c>simulate --sell-at-first-star</c>), killed
/// with SIGKILL at seeded random moments and started again on the same folder. After every kill the
/// store holds the old run or the new one, never a mix: the stars held are the sum of the runs sold, the
/// franchise count their number, the new run begins where the last sale left the lifetime count, and a
/// sale once on the disk is never lost. RIDEVALE_KILLS and RIDEVALE_KILL_SEED change the count and the
/// moments (tests/kill-test.sh sets them). The series is dealt in order to <see cref="Chains"/> folders,
/// each a class of its own, so the chains run side by side.
/// </summary>
[RunsLong(7)]
public abstract class FranchiseKillTests : IDisposable
{
    /// <summary>How many folders the kills are dealt out to, one class each.</summary>
    internal const int Chains = 4;

    private const int DefaultKills = 12;
    private const int DefaultSeed = 20270103;
    private static readonly TimeSpan SaleDeadline = TimeSpan.FromSeconds(120);

    private readonly TempFolder folder = new();
    private readonly int chain;

    protected FranchiseKillTests(int chain)
    {
        Assert.InRange(chain, 0, Chains - 1);
        this.chain = chain;
    }

    internal int Chain => chain;

    public void Dispose() => folder.Dispose();

    /// <summary>The kills of one chain, as indexes into the series: its share, the first kill in, the end out.</summary>
    internal static (int First, int End) Share(int kills, int chain) => (chain * kills / Chains, (chain + 1) * kills / Chains);

    [Fact]
    public async Task Killing_the_game_during_sales_leaves_the_old_run_or_the_new_one()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("RIDEVALE_KILLS"), out var k) && k > 0 ? k : DefaultKills;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("RIDEVALE_KILL_SEED"), out var s) ? s : DefaultSeed;
        var random = new Random(seed);
        // Sales follow each other within a second or two of real time: a moment up to 1.5 s after one
        // falls in the next one now and then. Drawn for the whole series, so each chain takes its own.
        var moments = Enumerable.Range(0, kills).Select(_ => random.Next(0, 1500)).ToArray();
        var (first, end) = Share(kills, chain);
        var storePath = folder.File("ridevale.db");
        var salesBefore = 0;

        for (var kill = first; kill < end; kill++)
        {
            var delayMs = moments[kill];
            await RunAndKill(delayMs);
            var at = $"kill {kill + 1} of {kills}, chain {chain + 1} of {Chains} (seed {seed}, {delayMs} ms after the start)";
            Assert.Equal("ok", GameProcess.IntegrityCheck(storePath));
            using var store = SqliteKeyValueStore.Open(storePath, options: new SqliteStoreOptions { Backups = false });
            Assert.False(store.WasRecovered, $"{at}: the store was set aside: {store.SetAsideReason}");
            var runs = Franchise.Runs(store);
            Assert.Equal(runs.Sum(r => r.Stars), store.GetInt(FranchiseKeys.STARS_KEY, 0));
            Assert.Equal(runs.Count, store.GetInt(FranchiseKeys.COUNT_KEY, 0));
            Assert.True(runs.Count >= salesBefore, $"{at}: {salesBefore} sales were on the disk, now {runs.Count}.");
            if (runs.Count > 0)
            {
                Assert.Equal(runs[^1].PlaySecondsAtSale, store.GetLong(FranchiseKeys.RUN_START_PLAY_KEY, -1));
                var start = BigInt.Parse(store.GetString(FranchiseKeys.RUN_START_COIN_KEY));
                Assert.True(BigInt.Parse(store.GetString(StatsKeys.LIFETIME_COIN_KEY)) >= start, $"{at}: the run began after what it has earned.");
                // A run just begun holds the new game's coins, or what it has bought since: never the last run's
                // buildings with the stars. The new game's own coins pay for the first lot before it earns.
                if (store.HasKey(KeyGame.SAVE_GAME_KEY))
                {
                    var open = JsonUtility.FromJson<GameData>(store.GetString(KeyGame.SAVE_GAME_KEY)).listBuildingData.Count(r => r.isUnlock);
                    var earned = BigInt.Parse(store.GetString(StatsKeys.LIFETIME_COIN_KEY)) - start;
                    Assert.True(open <= 1 || earned.Sign > 0, $"{at}: {open} buildings are open in a run that has earned nothing.");
                }
            }
            salesBefore = runs.Count;
        }

        Assert.True(salesBefore >= end - first, $"Only {salesBefore} franchises were sold over {end - first} runs.");
    }

    private async Task RunAndKill(int delayMs)
    {
        var start = GameProcess.StartInfo(["simulate", "--minutes", "10080", "--bot", "greedy", "--sell-at-first-star", "--data-dir", folder.FullPath]);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the game.");
        var stderr = child.StandardError.ReadToEndAsync();
        var sold = new TaskCompletionSource();
        var reading = Task.Run(async () =>
        {
            while (await child.StandardOutput.ReadLineAsync() is { } line)
            {
                if (line.StartsWith("Franchise ", StringComparison.Ordinal))
                    sold.TrySetResult();
            }
        });
        try
        {
            // After this run's first sale, so every kill meets a game that sells, however loaded the machine.
            var first = await Task.WhenAny(sold.Task, reading, Task.Delay(SaleDeadline));
            Assert.True(first == sold.Task, $"The game sold nothing within {SaleDeadline.TotalSeconds} s (exited: {child.HasExited}): {(child.HasExited ? await stderr : "")}");
            await Task.Delay(delayMs);
            Assert.False(child.HasExited, $"The game stopped by itself: {(child.HasExited ? await stderr : "")}");
        }
        finally
        {
            if (!child.HasExited)
                child.Kill();
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(10)), "The game did not die within 10 s of SIGKILL.");
        }
        await reading;
    }
}

public sealed class Chain1FranchiseKillTests() : FranchiseKillTests(0);

public sealed class Chain2FranchiseKillTests() : FranchiseKillTests(1);

public sealed class Chain3FranchiseKillTests() : FranchiseKillTests(2);

public sealed class Chain4FranchiseKillTests() : FranchiseKillTests(3);

public sealed class FranchiseKillSeriesTests
{
    // A chain without its class would leave its kills undone.
    [Fact]
    public void Every_chain_has_its_class_and_the_chains_deal_out_every_kill_of_the_series_once_in_order()
    {
        var tests = typeof(FranchiseKillTests).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(FranchiseKillTests)))
            .Select(t => (FranchiseKillTests)Activator.CreateInstance(t)!).ToList();
        try
        {
            Assert.Equal(Enumerable.Range(0, FranchiseKillTests.Chains), tests.Select(test => test.Chain).Order());
        }
        finally
        {
            tests.ForEach(test => test.Dispose());
        }

        foreach (var kills in new[] { 1, 2, 3, 12, 13, 500 })
        {
            var dealt = Enumerable.Range(0, FranchiseKillTests.Chains)
                .Select(chain => FranchiseKillTests.Share(kills, chain))
                .SelectMany(share => Enumerable.Range(share.First, share.End - share.First)).ToList();
            Assert.Equal(Enumerable.Range(0, kills), dealt);
        }
    }
}
