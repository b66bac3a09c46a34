using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;

namespace Ridevale.Bench;

/// <summary>
/// "autosave-frames [--minutes N]": the late-game headless city, warmed up for 15 game minutes, for N minutes of game time (200: 1200
/// autosaves), each frame's main-thread CPU time measured, on a real store and on one whose every commit
/// sleeps 50 ms (a slow laptop disk or a network home folder). Frames with an autosave are set against
/// the others: the goals are an autosave p99 within 1.1 times the others' p99, and no frame over 1 ms of
/// CPU. The store starts with a full day of production samples, so the saves that carry a new one write
/// what a day of play writes.
/// </summary>
/// <remarks>
/// The p99 of 120 autosave frames (20 minutes) is their second-worst frame, so one stray frame decided
/// it. Over 1000 autosave frames it is the tenth-worst or later; the others' p99 is also taken from a
/// seeded sample of as many other frames, so both tails come from samples of one size; and the ratio of
/// each 20-minute stretch is printed, to show how far a short run strays.
/// </remarks>
public static class AutosaveFrames
{
    public const string Name = "autosave-frames";
    private const int managerLevel = 40;
    public const double DefaultGameMinutes = 200;
    private const double stretchMinutes = 20;
    private const double p99Goal = 1.1;
    private const double frameGoalMs = 1.0;

    // The save's code runs once in 600 frames: the runtime optimises it only after about 60 calls (counted,
    // then profiled), which took the first ten game minutes, so those frames decided the p99 of the first
    // store measured. Warmed for 15 minutes, both stores see the code a long session runs.
    private const double warmUpMinutes = 15;

    public static int Run(double gameMinutes = DefaultGameMinutes)
    {
        var content = ContentLoader.LoadDefault();
        var ok = true;
        foreach (var (label, sleepMs) in new[] { ("real store", 0), ("commits sleep 50 ms", 50) })
            ok &= Measure(content, label, sleepMs, gameMinutes);
        return ok ? 0 : 1;
    }

    private static bool Measure(GameContent content, string label, int sleepMs, double gameMinutes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ridevale-bench", Guid.NewGuid().ToString("N"));
        var options = new SqliteStoreOptions { BeforeCommit = sleepMs > 0 ? () => Thread.Sleep(sleepMs) : null };
        var store = SqliteKeyValueStore.Open(Path.Combine(folder, "ridevale.db"), options: options);
        try
        {
            var save = new GameData();
            foreach (var building in content.Buildings)
                save.listBuildingData.Add(new BuildingData(building.id, managerLevel, Math.Min(2, building.listBuildingBoostRate.Count), true));
            store.SetString(KeyGame.SAVE_GAME_KEY, JsonUtility.ToJson(save));
            var fleet = content.CarPrices.listCarUnlockPrice.Count + 1;
            for (var i = 0; i < content.Cars.Count; i++)
                store.SetInt(KeyGame.AMOUNT_CAR_UNLOCKED_KEY + content.Cars[i].carId, fleet / content.Cars.Count + (i < fleet % content.Cars.Count ? 1 : 0));

            // A day of samples already stored, as after a day of play: every new sample then writes a full ring.
            var ring = new ProductionRing();
            for (var k = 0; k < ProductionRing.capacity; k++)
                ring.Add(new ProductionSample(30 + k * 0.0012345, 20 + k * 0.0023456));
            store.SetString(StatsKeys.PRODUCTION_SAMPLES_KEY, ring.Write());

            using var host = new HeadlessHost(store);
            GameManager game = null!;
            host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, content));
            host.RunFor(Math.Max(CarManager.timeBetween2Car * (fleet + 1) + 60, warmUpMinutes * 60));

            var autosave = new List<double>();
            var other = new List<double>();
            // An autosave runs in a fixed step; a frame without one (one in six at 60 frames a second) does
            // almost nothing, so the fair other frames are those that ran a fixed step too.
            var otherWithStep = new List<double>();
            // Each 20-minute stretch's autosave and other frames, for the ratio a short run would have shown.
            var stretchFrames = (int)(stretchMinutes * 60 * 60);
            var stretchRatios = new List<double>();
            var (stretchAutosave, stretchOther) = (new List<double>(), new List<double>());
            var autosaveBytes = new List<long>();
            var otherBytes = new List<long>();
            var frames = (int)(gameMinutes * 60 * 60);
            for (var i = 0; i < frames; i++)
            {
                var saves = game.saveManager.saveCount;
                var steps = host.Clock.fixedStepCount;
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = ThreadCpuMs();
                host.Step();
                var cpu = ThreadCpuMs() - start;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                var saved = game.saveManager.saveCount != saves;
                (saved ? autosave : other).Add(cpu);
                if (!saved && host.Clock.fixedStepCount != steps)
                    otherWithStep.Add(cpu);
                (saved ? autosaveBytes : otherBytes).Add(bytes);
                (saved ? stretchAutosave : stretchOther).Add(cpu);
                if ((i + 1) % stretchFrames == 0 && stretchAutosave.Count > 0)
                {
                    stretchRatios.Add(P99(stretchAutosave) / P99(stretchOther));
                    stretchAutosave.Clear();
                    stretchOther.Clear();
                }
            }
            var drain = Stopwatch.StartNew();
            host.Pause();
            var drainMs = drain.Elapsed.TotalMilliseconds;

            var ratio = P99(autosave) / P99(other);
            var sampled = SampleOf(other, autosave.Count);
            var sameSizeRatio = P99(autosave) / P99(sampled);
            var withStepRatio = P99(autosave) / P99(otherWithStep);
            var worst = Math.Max(autosave.Max(), other.Max());
            var pass = ratio <= p99Goal && worst <= frameGoalMs;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}: {autosave.Count} autosave frames p50 {P(autosave, 0.5):F3} ms p99 {P99(autosave):F3} ms; " +
                $"{other.Count} other frames p50 {P(other, 0.5):F3} ms p99 {P99(other):F3} ms; " +
                $"autosave p99 / other p99 = {ratio:F2} (goal <= {p99Goal}), against {sampled.Count} other frames drawn at random {sameSizeRatio:F2}, " +
                $"against the {otherWithStep.Count} other frames with a fixed step {withStepRatio:F2}; " +
                $"by 20-minute stretch {Range(stretchRatios)}; worst frame {worst:F3} ms CPU (goal <= {frameGoalMs}); " +
                $"allocated per autosave frame {autosaveBytes.Average() / 1024:F1} KB on average, {autosaveBytes.Max() / 1024.0:F1} KB at most, " +
                $"per other frame {otherBytes.Average() / 1024:F1} KB, {otherBytes.Max() / 1024.0:F1} KB at most; " +
                $"pause waited {drainMs:F0} ms for the disk; write error: {store.WriteError ?? "none"} -> {(pass ? "PASS" : "FAIL")}"));
            return pass;
        }
        finally
        {
            store.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double P99(List<double> values) => P(values, 0.99);

    /// <summary>As many values as asked, drawn without replacement by a seeded shuffle, so runs compare.</summary>
    private static List<double> SampleOf(List<double> values, int count)
    {
        var random = new Random(20);
        var copy = values.ToArray();
        count = Math.Min(count, copy.Length);
        for (var i = 0; i < count; i++)
        {
            var j = random.Next(i, copy.Length);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return [.. copy.Take(count)];
    }

    private static string Range(List<double> ratios) =>
        ratios.Count == 0 ? "none" : string.Create(CultureInfo.InvariantCulture,
            $"median {P(ratios, 0.5):F2}, {ratios.Min():F2} to {ratios.Max():F2} over {ratios.Count}");

    private static double P(List<double> values, double quantile)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(quantile * sorted.Count) - 1)];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ClockThreadCpuTime = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    // CPU time of this thread only: a frame that waits for the disk shows as wall time, not here, so the
    // wall time is what the goal is about on an idle machine; both stay on the main thread.
    private static double ThreadCpuMs()
    {
        ClockGetTime(ClockThreadCpuTime, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
