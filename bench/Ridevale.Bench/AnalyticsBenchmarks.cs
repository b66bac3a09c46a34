using BenchmarkDotNet.Attributes;
using Ridevale.Game.Services;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Hosting;

namespace Ridevale.Bench;

/// <summary>
/// What an event costs the frame: the tracker builds it, the manager types it and hands it to the
/// outbox on a real file, whose writer thread does the insert. Must stay under 50 µs. The debug line
/// goes to a sink that drops it, so the console is not what is measured.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private string folder = "";
    private AnalyticsOutbox outbox = null!;
    private HeadlessHost host = null!;
    private Action<string> sink = null!;
    private int level;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "ridevale-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        outbox = new AnalyticsOutbox(Path.Combine(folder, "analytics.db"));
        host = new HeadlessHost(analytics: outbox);
        sink = Log.Sink;
        Log.Sink = _ => { };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.Sink = sink;
        host.Dispose();
        outbox.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void BuyCar() => GameEventTracker.LogBuyCar(3, 2, level++ & 63);

    [Benchmark]
    public void UpgradeManager() => GameEventTracker.LogUpgradeManager(1, (level++ % 9) + 1, true);
}
