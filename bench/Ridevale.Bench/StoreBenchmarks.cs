using BenchmarkDotNet.Attributes;
using Ridevale.Platform.Storage;

namespace Ridevale.Bench;

/// <summary>
/// The settings store on a real file as the main thread sees it: each Set is one committed write
/// (WAL, synchronous=NORMAL), reads come from the cache. The values change on every call because
/// writing an unchanged value is skipped and would measure nothing. WAL checkpoints run on the
/// store's own thread; their disk syncs can still slow the odd write, which these means include.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string folder = "";
    private SqliteKeyValueStore store = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "ridevale-bench", Guid.NewGuid().ToString("N"));
        store = SqliteKeyValueStore.Open(Path.Combine(folder, "settings.db"));
        // About the size of a real profile, so the table is more than one page.
        for (var i = 0; i < 300; i++)
        {
            store.SetInt($"ride.{i}.visits", i);
            store.SetString($"ride.{i}.name", $"Ride number {i}");
        }
        store.SetInt("cash", 0);
        store.SetString("park.name", "Ridevale Gardens");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void SetInt() => store.SetInt("cash", ++counter);

    [Benchmark]
    public void SetString() => store.SetString("park.name", (++counter & 1) == 0 ? "Ridevale Gardens" : "Ridevale Meadows");

    [Benchmark]
    public int GetInt() => store.GetInt("cash");

    [Benchmark]
    public string GetString() => store.GetString("park.name");
}
