using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Runner;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Saves;

/// <summary>
/// The real program collects one reward of each kind (<c>simulate --collect-reward</c>) and is killed with
/// SIGKILL while the reward flies to the header, at seeded moments spread over the 2 s after the collect;
/// then it is started again on the same folder. On the disk the reward and its cost (the cleared offer,
/// the spent free trial, the stored spin time, the shop's cooldown) are both there or neither, never the
/// reward twice; once the store said it had caught up after the collect, both are there; and the next
/// start offers again only what the disk holds as not paid. RIDEVALE_REWARD_KILLS (kills of each kind)
/// and RIDEVALE_KILL_SEED change the count and the moments (tests/kill-test.sh sets them). Each kind is
/// a class of its own so the kinds run side by side; the kills of one kind run one after another.
/// </summary>
[RunsLong(6)]
public abstract class RewardKillTests : IDisposable
{
    private const int DefaultKillsPerKind = 2;
    private const int DefaultSeed = 20261224;
    private const double WindowMs = 2000;
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    /// <summary>In the order the kinds once ran one after another, which the seeded moments still follow.</summary>
    internal static readonly string[] Kinds = ["offline", "parcel", "secret", "chest", "journey", "spin", "shop"];

    private static readonly Dictionary<string, string> CostKeys = new()
    {
        ["offline"] = KeyGame.OFFLINE_EARNING_PENDING_SECONDS,
        ["chest"] = KeyGame.IS_TRIAL_BIG_COIN_GIFT,
        ["spin"] = KeyGame.LAST_TIME_SPIN_WATCH_ADS,
        ["shop"] = KeyGame.LAST_TIME_WATCH_ADS_GET_COIN,
    };

    private static readonly string[] Totals = [KeyGame.TOTAL_COIN_KEY, KeyGame.TOTAL_HEART_KEY, KeyGame.TOTAL_DIAMOND_KEY];

    private readonly TempFolder folder = new();
    private readonly string kind;

    protected RewardKillTests(string kind)
    {
        Assert.Contains(kind, Kinds);
        this.kind = kind;
    }

    internal string Kind => kind;

    public void Dispose() => folder.Dispose();

    private enum Paid { Not, Once, Twice, Partly }

    [Fact]
    public async Task A_kill_while_a_collected_reward_flies_leaves_the_reward_with_its_cost_or_neither()
    {
        var perKind = int.TryParse(Environment.GetEnvironmentVariable("RIDEVALE_REWARD_KILLS"), out var k) && k > 0 ? k : DefaultKillsPerKind;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("RIDEVALE_KILL_SEED"), out var s) ? s : DefaultSeed;
        // The same moments as when one test killed every kind in turn: skip the kinds before this one.
        var random = new Random(seed);
        for (var skipped = 0; skipped < Array.IndexOf(Kinds, kind) * perKind; skipped++)
            random.NextDouble();

        // A city a few minutes in, its timed gifts and free trials untouched.
        var template = folder.File("template");
        var (code, _) = await RunToEnd(["simulate", "--minutes", "3", "--bot", "greedy", "--no-gifts", "--data-dir", template]);
        Assert.Equal(0, code);

        var seen = new List<string>();
        for (var kill = 0; kill < perKind; kill++)
        {
            // Spread over the window: each kill in its own share of the 2 s, at a seeded place in it.
            var delayMs = (int)((kill + random.NextDouble()) / perKind * WindowMs);
            var at = $"{kind}, kill {kill + 1} of {perKind} (seed {seed}, {delayMs} ms after the collect)";
            var dir = folder.File($"{kind}-{kill}");
            CopyFolder(template, dir);
            string[] args = ["simulate", "--minutes", "1", "--data-dir", dir, "--collect-reward", kind];
            if (kind == "offline")
                args = [.. args, "--away", "7200"];
            var run = await RunAndKill(args, delayMs, at);

            var storePath = Path.Combine(dir, "ridevale.db");
            Assert.Equal("ok", GameProcess.IntegrityCheck(storePath));
            using (var reopened = SqliteKeyValueStore.Open(storePath, options: new SqliteStoreOptions { Backups = false }))
                Assert.False(reopened.WasRecovered, $"{at}: the store was set aside: {reopened.SetAsideReason}");
            var disk = OnDisk.Read(storePath);

            var paid = Classify(run, disk, at);
            Assert.True(paid is Paid.Not or Paid.Once, $"{at}: the reward is on the disk {paid.ToString().ToLowerInvariant()}: {Describe(run, disk)}");
            if (CostKeys.TryGetValue(kind, out var costKey))
            {
                var costPaid = Shown(disk, costKey) != run.ReadyCost;
                Assert.True(costPaid == (paid == Paid.Once),
                    $"{at}: the cost ({costKey} from \"{run.ReadyCost}\" to \"{Shown(disk, costKey)}\") and the reward ({paid}) are not on the disk together");
            }
            if (run.StoredSeen)
                Assert.True(paid == Paid.Once, $"{at}: the store had caught up after the collect, but the reward is not on the disk: {Describe(run, disk)}");

            // The next start pays again only what the disk holds as not paid.
            var (again, output) = await RunToEnd(["simulate", "--minutes", "0.05", "--data-dir", dir]);
            Assert.Equal(0, again);
            if (kind == "offline")
            {
                var offered = BigInteger.Parse(JsonDocument.Parse(output.TrimEnd().Split('\n')[^1]).RootElement.GetProperty("offlineCoins").GetString()!);
                Assert.True(offered.IsZero == (paid == Paid.Once), $"{at}: the next start offered {offered} coins of offline earnings after a kill that left the reward {paid}");
            }
            seen.Add($"{kind} {delayMs} ms: {paid}{(run.StoredSeen ? ", stored" : "")}");
        }
        Console.WriteLine($"Reward kills ({kind}): " + string.Join("; ", seen));
    }

    private sealed record Run(Dictionary<string, BigInteger> Ready, string? ReadyCost, Dictionary<string, BigInteger> Amounts, bool StoredSeen);

    // Against what was on the disk when the reward was offered: production adds a few seconds' worth at
    // most before the kill, and every reward is a minute's production or more, so the shares are far apart.
    private static Paid Classify(Run run, Dictionary<string, object> disk, string at)
    {
        var shares = new List<Paid>();
        foreach (var key in Totals)
        {
            var amount = run.Amounts[key];
            if (amount.Sign <= 0)
                continue;
            var gained = disk.Amount(key) - run.Ready[key];
            shares.Add(gained * 2 < amount ? Paid.Not : gained * 10 >= amount * 9 && gained * 2 < amount * 3 ? Paid.Once : gained >= amount * 3 / 2 ? Paid.Twice : Paid.Partly);
        }
        Assert.True(shares.Count > 0, $"{at}: the reward paid nothing to test with");
        return shares.Distinct().Count() == 1 ? shares[0] : Paid.Partly;
    }

    private static string Shown(Dictionary<string, object> disk, string key) =>
        disk.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture)! : "";

    private static string Describe(Run run, Dictionary<string, object> disk) =>
        string.Join(", ", Totals.Select(key => $"{key} ready {run.Ready[key]} + {run.Amounts[key]}, on the disk {disk.Amount(key, "0")}"));

    private async Task<Run> RunAndKill(string[] args, int delayMs, string at)
    {
        using var child = Process.Start(GameProcess.StartInfo(args)) ?? throw new InvalidOperationException("Could not start the game.");
        var stderr = child.StandardError.ReadToEndAsync();
        Dictionary<string, BigInteger>? ready = null, amounts = null;
        string? readyCost = null;
        var stored = false;
        var collected = new TaskCompletionSource();
        var reading = Task.Run(async () =>
        {
            while (await child.StandardOutput.ReadLineAsync() is { } line)
            {
                var parts = line.Split(' ', 4);
                if (parts is not ["reward", _, _, ..])
                    continue;
                switch (parts[1])
                {
                    case "ready":
                        (ready, readyCost) = Parse(parts[3]);
                        break;
                    case "collected":
                        (amounts, _) = Parse(parts[3]);
                        collected.TrySetResult();
                        break;
                    case "stored":
                        Volatile.Write(ref stored, true);
                        break;
                }
            }
        });
        bool storedBeforeKill;
        try
        {
            var first = await Task.WhenAny(collected.Task, reading, Task.Delay(Deadline));
            Assert.True(first == collected.Task, $"{at}: the reward was not collected within {Deadline.TotalSeconds} s (exited: {child.HasExited}): {(child.HasExited ? await stderr : "")}");
            await Task.Delay(delayMs);
            Assert.False(child.HasExited, $"{at}: the game stopped by itself before the kill: {(child.HasExited ? await stderr : "")}");
            // Read before the kill: a line seen now was printed before it.
            storedBeforeKill = Volatile.Read(ref stored);
        }
        finally
        {
            if (!child.HasExited)
                child.Kill();
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(10)), "The game did not die within 10 s of SIGKILL.");
        }
        await reading;
        return new Run(ready!, readyCost, amounts!, storedBeforeKill);
    }

    private static (Dictionary<string, BigInteger> totals, string? cost) Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var totals = new Dictionary<string, BigInteger>
        {
            [KeyGame.TOTAL_COIN_KEY] = BigInteger.Parse(root.GetProperty("coins").GetString()!),
            [KeyGame.TOTAL_HEART_KEY] = BigInteger.Parse(root.GetProperty("cash").GetString()!),
            [KeyGame.TOTAL_DIAMOND_KEY] = BigInteger.Parse(root.GetProperty("diamonds").GetString()!),
        };
        return (totals, root.TryGetProperty("cost", out var cost) ? cost.GetString() : null);
    }

    private static async Task<(int code, string output)> RunToEnd(string[] args)
    {
        using var child = Process.Start(GameProcess.StartInfo(args)) ?? throw new InvalidOperationException("Could not start the game.");
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        var done = child.WaitForExitAsync();
        Assert.True(await Task.WhenAny(done, Task.Delay(Deadline)) == done, $"simulate {string.Join(' ', args)} did not end within {Deadline.TotalSeconds} s");
        var text = await output;
        Assert.True(child.ExitCode == 0, $"simulate {string.Join(' ', args)} ended with {child.ExitCode}: {text}{await errors}");
        return (child.ExitCode, text);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}

public sealed class OfflineRewardKillTests() : RewardKillTests("offline");

public sealed class ParcelRewardKillTests() : RewardKillTests("parcel");

public sealed class SecretChestRewardKillTests() : RewardKillTests("secret");

public sealed class BigCoinChestRewardKillTests() : RewardKillTests("chest");

public sealed class JourneyRewardKillTests() : RewardKillTests("journey");

public sealed class SpinRewardKillTests() : RewardKillTests("spin");

public sealed class ShopRewardKillTests() : RewardKillTests("shop");

public sealed class CollectRewardOptionTests
{
    [Fact]
    public void The_reward_to_collect_is_named_and_an_unknown_one_is_refused_with_the_names()
    {
        var options = Ridevale.Desktop.Simulation.SimulationOptions.Parse(["--minutes", "1", "--collect-reward", "spin"], out var error);
        Assert.Null(error);
        Assert.Equal(Ridevale.Desktop.Simulation.RewardKind.Spin, options!.CollectReward);
        Assert.Null(Ridevale.Desktop.Simulation.SimulationOptions.Parse(["--minutes", "1", "--collect-reward", "gold"], out error));
        Assert.Equal("--collect-reward must be one of offline, parcel, secret, chest, journey, spin, shop, not \"gold\".", error);
        Assert.Null(Ridevale.Desktop.Simulation.SimulationOptions.Parse(["--minutes", "1", "--collect-reward"], out error));
        Assert.Equal("--collect-reward needs a value.", error);
    }

    // A kind without its class would go unkilled.
    [Fact]
    public void Every_reward_kind_has_its_kill_test()
    {
        var tests = typeof(RewardKillTests).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(RewardKillTests)))
            .Select(t => (RewardKillTests)Activator.CreateInstance(t)!).ToList();
        try
        {
            Assert.Equal(Enum.GetNames<Ridevale.Desktop.Simulation.RewardKind>().Select(name => name.ToLowerInvariant()), RewardKillTests.Kinds);
            Assert.Equal(RewardKillTests.Kinds.Order(), tests.Select(test => test.Kind).Order());
        }
        finally
        {
            tests.ForEach(test => test.Dispose());
        }
    }
}
