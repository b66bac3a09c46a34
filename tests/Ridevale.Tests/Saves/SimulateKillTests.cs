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
/// The real program, <c>simulate</c> with the greedy bot and its save log, killed with SIGKILL at
/// seeded random moments and started again on the same folder, over and over. After every kill the
/// store must open and pass its integrity check; nothing bought may have gone; the progress on the
/// disk must be a state the game was in when it handed a save over (so a purchase is there only with
/// its price); and it must be no older than the last save the store said was committed, which is at
/// most 10 s of game time behind. RIDEVALE_KILLS and RIDEVALE_KILL_SEED change the count and the
/// moments (tests/kill-test.sh sets them). The kills are drawn as one seeded series and dealt out in
/// order to <see cref="Chains"/> folders, each a class of its own, so the chains run side by side; the
/// kills of one chain run one after another on its folder.
/// </summary>
[RunsLong(4)]
public abstract class SimulateKillTests : IDisposable
{
    /// <summary>How many folders the kills are dealt out to, one class each.</summary>
    internal const int Chains = 5;

    private const int DefaultKills = 25;
    private const int DefaultSeed = 20261224;
    private const double AutosaveSeconds = SaveManager.timeAutoSaveGame;
    private static readonly TimeSpan StartDeadline = TimeSpan.FromSeconds(60);

    // Unset keys read as what a new game starts with, as the managers do.
    private static readonly Dictionary<string, string> Defaults = new()
    {
        [KeyGame.TOTAL_COIN_KEY] = "100",
        [KeyGame.TOTAL_HEART_KEY] = "50",
        [KeyGame.TOTAL_DIAMOND_KEY] = "0",
        [KeyGame.SAVE_GAME_KEY] = "{\"listBuildingData\":[]}",
        [KeyGame.AMOUNT_CAR_UNLOCKED_KEY + "0"] = "1",
    };

    private readonly TempFolder folder = new();
    private readonly int chain;

    protected SimulateKillTests(int chain)
    {
        Assert.InRange(chain, 0, Chains - 1);
        this.chain = chain;
    }

    internal int Chain => chain;

    public void Dispose() => folder.Dispose();

    /// <summary>Milliseconds after the start for each kill of the series, in order.</summary>
    internal static int[] Moments(int kills, int seed)
    {
        var random = new Random(seed);
        var moments = new int[kills];
        // Now and then at the very start, mostly in full play.
        for (var kill = 0; kill < kills; kill++)
            moments[kill] = random.Next(4) == 0 ? random.Next(0, 30) : random.Next(30, 500);
        return moments;
    }

    /// <summary>The kills of one chain, as indexes into the series: its share, the first kill in, the end out.</summary>
    internal static (int First, int End) Share(int kills, int chain) => (chain * kills / Chains, (chain + 1) * kills / Chains);

    [Fact]
    public async Task Killing_the_game_at_random_moments_loses_only_what_it_may()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("RIDEVALE_KILLS"), out var k) && k > 0 ? k : DefaultKills;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("RIDEVALE_KILL_SEED"), out var s) ? s : DefaultSeed;
        var moments = Moments(kills, seed);
        var (first, end) = Share(kills, chain);
        // Fewer kills than chains leave some chains none.
        if (first == end)
            return;
        var storePath = folder.File("ridevale.db");
        Dictionary<string, string>? before = null;
        var purchasesSeen = 0;

        for (var kill = first; kill < end; kill++)
        {
            var delayMs = moments[kill];
            var log = await RunAndKill(delayMs);
            var at = $"kill {kill + 1} of {kills}, chain {chain + 1} of {Chains} (seed {seed}, {delayMs} ms after the start)";

            Assert.Equal("ok", GameProcess.IntegrityCheck(storePath));
            using (var reopened = SqliteKeyValueStore.Open(storePath, options: new SqliteStoreOptions { Backups = false }))
            {
                Assert.False(reopened.WasRecovered, $"{at}: the store was set aside: {reopened.SetAsideReason}");
                Assert.Null(reopened.CannotWriteReason);
            }
            var disk = ReadProgress(storePath);

            // A state the game was in when it handed a save over, or what was there before this run.
            var saves = log.Saves.Where(save => Matches(save.State, disk)).ToList();
            Assert.True(saves.Count > 0 || (before is not null && Same(before, disk)) || (before is null && Same(Defaults, disk)),
                $"{at}: the store holds a state the game never saved: {Describe(disk)}");
            if (log.LastDurable is { } durable)
            {
                var promised = log.Saves.Where(save => save.Number <= durable.Number).MaxBy(save => save.Number);
                Assert.True(saves.Count > 0 && saves.Max(save => save.Number) >= (promised?.Number ?? 0),
                    $"{at}: the store had committed save {promised?.Number}, but the disk holds an older state.");
                Assert.True(saves.Max(save => save.GameSeconds) >= durable.GameSeconds - AutosaveSeconds - 0.1,
                    $"{at}: the totals on the disk are more than {AutosaveSeconds} s of game time behind the last committed save.");
            }

            if (before is not null)
                NothingWentDown(before, disk, at);
            purchasesSeen += log.Saves.Count;
            before = disk;
        }

        // The kills must have hit a game that was buying, not only start-ups.
        Assert.True(purchasesSeen > end - first, $"Only {purchasesSeen} saves were logged over {end - first} runs of chain {chain + 1}.");
        Assert.NotEqual(Defaults[KeyGame.SAVE_GAME_KEY], before![KeyGame.SAVE_GAME_KEY]);
    }

    private sealed record Save(long Number, double GameSeconds, Dictionary<string, string> State);

    private sealed record Durable(long Number, double GameSeconds);

    private sealed record RunLog(List<Save> Saves, Durable? LastDurable);

    private async Task<RunLog> RunAndKill(int delayMs)
    {
        var start = GameProcess.StartInfo(["simulate", "--minutes", "600", "--bot", "greedy", "--data-dir", folder.FullPath, "--log-saves"]);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the game.");
        var stderr = child.StandardError.ReadToEndAsync();
        var saves = new List<Save>();
        Durable? durable = null;
        var started = new TaskCompletionSource();
        var reading = Task.Run(async () =>
        {
            while (await child.StandardOutput.ReadLineAsync() is { } line)
            {
                var parts = line.Split(' ', 4);
                // The kill can cut the last line short; the game prints a save before handing it over, so that one never reached the disk.
                if (parts[0] == "save" && parts.Length == 4 && TryParseState(parts[3]) is { } state)
                {
                    saves.Add(new Save(long.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), state));
                    started.TrySetResult();
                }
                else if (parts[0] == "durable" && parts.Length == 3)
                {
                    durable = new Durable(long.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
                }
            }
        });
        try
        {
            var first = await Task.WhenAny(started.Task, reading, Task.Delay(StartDeadline));
            Assert.True(first == started.Task, $"The game did not start within {StartDeadline.TotalSeconds} s (exited: {child.HasExited}): {(child.HasExited ? await stderr : "")}");
            await Task.Delay(delayMs);
            Assert.False(child.HasExited, $"The game stopped by itself (exit {(child.HasExited ? child.ExitCode : 0)}): {(child.HasExited ? await stderr : "")}");
        }
        finally
        {
            // Process.Kill sends SIGKILL on Unix: no finalizers, no Dispose, no flush.
            if (!child.HasExited)
                child.Kill();
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(10)), "The game did not die within 10 s of SIGKILL.");
        }
        await reading;
        return new RunLog(saves, durable);
    }

    private static Dictionary<string, string>? TryParseState(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Dictionary<string, string> ReadProgress(string path)
    {
        var progress = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in OnDisk.Read(path))
        {
            if (key is KeyGame.TOTAL_COIN_KEY or KeyGame.TOTAL_HEART_KEY or KeyGame.TOTAL_DIAMOND_KEY or KeyGame.SAVE_GAME_KEY
                || key.StartsWith(KeyGame.AMOUNT_CAR_UNLOCKED_KEY, StringComparison.Ordinal))
                progress[key] = Convert.ToString(value, CultureInfo.InvariantCulture)!;
        }
        return progress;
    }

    private static string Read(Dictionary<string, string> state, string key) =>
        state.TryGetValue(key, out var value) ? value : Defaults.GetValueOrDefault(key, "0");

    private static bool Matches(Dictionary<string, string> saved, Dictionary<string, string> disk) =>
        saved.Keys.Concat(disk.Keys).All(key => Read(saved, key) == Read(disk, key));

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) => Matches(a, b);

    private static void NothingWentDown(Dictionary<string, string> before, Dictionary<string, string> after, string at)
    {
        Assert.True(BigInteger.Parse(Read(after, KeyGame.TOTAL_DIAMOND_KEY)) >= BigInteger.Parse(Read(before, KeyGame.TOTAL_DIAMOND_KEY)), $"{at}: diamonds went down");
        foreach (var key in before.Keys.Where(key => key.StartsWith(KeyGame.AMOUNT_CAR_UNLOCKED_KEY, StringComparison.Ordinal)))
            Assert.True(int.Parse(Read(after, key)) >= int.Parse(Read(before, key)), $"{at}: {key} went down");
        var recordsBefore = Records(before);
        var recordsAfter = Records(after).ToDictionary(r => r.id);
        foreach (var record in recordsBefore)
        {
            Assert.True(recordsAfter.TryGetValue(record.id, out var now), $"{at}: building {record.id} is gone");
            Assert.True(now.isUnlock || !record.isUnlock, $"{at}: building {record.id} was locked again");
            Assert.True(now.carLevel >= record.carLevel && now.buildingLevel >= record.buildingLevel, $"{at}: building {record.id} lost levels");
        }
    }

    private static List<BuildingData> Records(Dictionary<string, string> state) =>
        Ridevale.Platform.Serialization.JsonUtility.FromJson<GameData>(Read(state, KeyGame.SAVE_GAME_KEY)).listBuildingData;

    private static string Describe(Dictionary<string, string> state) =>
        string.Join(", ", state.OrderBy(p => p.Key, StringComparer.Ordinal).Where(p => !p.Key.StartsWith(KeyGame.AMOUNT_CAR_UNLOCKED_KEY, StringComparison.Ordinal) || p.Value != "0").Select(p => $"{p.Key}={p.Value}"));
}

public sealed class Chain1SimulateKillTests() : SimulateKillTests(0);

public sealed class Chain2SimulateKillTests() : SimulateKillTests(1);

public sealed class Chain3SimulateKillTests() : SimulateKillTests(2);

public sealed class Chain4SimulateKillTests() : SimulateKillTests(3);

public sealed class Chain5SimulateKillTests() : SimulateKillTests(4);

public sealed class SimulateKillSeriesTests
{
    // A chain without its class would leave its kills undone.
    [Fact]
    public void Every_chain_has_its_class_and_the_chains_deal_out_every_kill_of_the_series_once_in_order()
    {
        var tests = typeof(SimulateKillTests).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(SimulateKillTests)))
            .Select(t => (SimulateKillTests)Activator.CreateInstance(t)!).ToList();
        try
        {
            Assert.Equal(Enumerable.Range(0, SimulateKillTests.Chains), tests.Select(test => test.Chain).Order());
        }
        finally
        {
            tests.ForEach(test => test.Dispose());
        }

        foreach (var kills in new[] { 1, 3, 5, 25, 27, 500 })
        {
            var dealt = Enumerable.Range(0, SimulateKillTests.Chains)
                .Select(chain => SimulateKillTests.Share(kills, chain))
                .SelectMany(share => Enumerable.Range(share.First, share.End - share.First)).ToList();
            Assert.Equal(Enumerable.Range(0, kills), dealt);
        }
    }
}
