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
/// moments (tests/kill-test.sh sets them).
/// </summary>
[RunsLong]
public sealed class FranchiseKillTests : IDisposable
{
    private const int DefaultKills = 12;
    private const int DefaultSeed = 20270103;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Killing_the_game_during_sales_leaves_the_old_run_or_the_new_one()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("RIDEVALE_KILLS"), out var k) && k > 0 ? k : DefaultKills;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("RIDEVALE_KILL_SEED"), out var s) ? s : DefaultSeed;
        var random = new Random(seed);
        var storePath = folder.File("ridevale.db");
        var salesBefore = 0;

        for (var kill = 1; kill <= kills; kill++)
        {
            // A first sale takes about a second and a half of real time; later ones come faster.
            var delayMs = random.Next(300, 2500);
            RunAndKill(delayMs);
            var at = $"kill {kill} of {kills} (seed {seed}, {delayMs} ms after the start)";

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
                // A run just begun holds the new game's coins, or what it has bought since: never the last run's buildings with the stars.
                if (store.HasKey(KeyGame.SAVE_GAME_KEY))
                {
                    var open = JsonUtility.FromJson<GameData>(store.GetString(KeyGame.SAVE_GAME_KEY)).listBuildingData.Count(r => r.isUnlock);
                    var earned = BigInt.Parse(store.GetString(StatsKeys.LIFETIME_COIN_KEY)) - start;
                    Assert.True(open == 0 || earned.Sign > 0, $"{at}: {open} buildings are open in a run that has earned nothing.");
                }
            }
            salesBefore = runs.Count;
        }

        Assert.True(salesBefore >= 2, $"Only {salesBefore} franchises were sold over {kills} runs.");
    }

    private void RunAndKill(int delayMs)
    {
        var start = GameProcess.StartInfo(["simulate", "--minutes", "10080", "--bot", "greedy", "--sell-at-first-star", "--data-dir", folder.FullPath]);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the game.");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        // Output is drained so the child never blocks on a full pipe; the moment is real time, as a player's kill is.
        if (child.WaitForExit(TimeSpan.FromMilliseconds(delayMs)))
            Assert.Fail($"The game stopped by itself (exit {child.ExitCode}): {stderr.Result}");
        child.Kill();
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(10)), "The game did not die within 10 s of SIGKILL.");
        _ = stdout.Result;
    }
}
