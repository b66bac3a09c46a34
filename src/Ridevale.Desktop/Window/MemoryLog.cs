using System.Globalization;

namespace Ridevale.Desktop.Window;

/// <summary>
/// A line per step of the start and per frame with the process's resident and peak memory and the C
/// heap in use, into the file named by RIDEVALE_MEMORY_LOG; nothing without it. Finds the frame where
/// the peak is reached and what a step leaves behind in the graphics driver.
/// </summary>
public sealed class MemoryLog : IDisposable
{
    public const string Variable = "RIDEVALE_MEMORY_LOG";

    private readonly StreamWriter writer;

    private MemoryLog(StreamWriter writer) => this.writer = writer;

    /// <summary>The log the environment asks for; null when it asks for none or the file cannot be made.</summary>
    public static MemoryLog? FromEnvironment(TextWriter errors)
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } path)
            return null;
        try
        {
            return new MemoryLog(new StreamWriter(path, append: false) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot write the memory log {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes "STEP hwm=KiB rss=KiB heap=bytes managed=bytes committed=bytes"; a reading the system does not give is left out.</summary>
    public void Mark(string step)
    {
        var line = step;
        foreach (var (name, kib) in StatusReadings())
            line += $" {name}={kib.ToString(CultureInfo.InvariantCulture)}";
        if (HeapTuning.InUseBytes() is { } heap)
            line += $" heap={heap.ToString(CultureInfo.InvariantCulture)}";
        // The managed heap: what is alive at the last collection, and what the collector holds from the system.
        var managed = GC.GetGCMemoryInfo();
        line += $" managed={managed.HeapSizeBytes.ToString(CultureInfo.InvariantCulture)} committed={managed.TotalCommittedBytes.ToString(CultureInfo.InvariantCulture)}";
        writer.WriteLine(line);
    }

    private static IEnumerable<(string, long)> StatusReadings()
    {
        if (!OperatingSystem.IsLinux())
            yield break;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                yield return ("rss", Kib(line));
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                yield return ("hwm", Kib(line));
        }
    }

    private static long Kib(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    public void Dispose() => writer.Dispose();
}
