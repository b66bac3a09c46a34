using System.Diagnostics;
using System.Globalization;
using Ridevale.Desktop.Window;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Desktop;

/// <summary>
/// What the real window leaves behind in the C heap (the software graphics driver's memory), read from
/// the program's own memory log while it opens a new game on a virtual display of its own.
/// </summary>
public sealed class WindowMemoryTests
{
    private const long mebibyte = 1024 * 1024;

    /// <summary>The log's heap reading of each step, in the order written.</summary>
    private static async Task<List<(string step, long heap)>> OpenNewGame(int frames)
    {
        using var folder = new TempFolder();
        var log = folder.File("memory.log");
        var start = GameProcess.StartInfo(["--data-dir", folder.File("data"), "--screenshot", folder.File("shot.png"), "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
        var xvfb = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-a", "-s", "-screen 0 540x960x24", start.FileName }.Concat(start.ArgumentList))
            xvfb.ArgumentList.Add(argument);
        xvfb.Environment[MemoryLog.Variable] = log;
        using var process = Process.Start(xvfb)!;
        var errors = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, $"the window exited {process.ExitCode}: {await errors}");
        var steps = new List<(string, long)>();
        foreach (var line in File.ReadLines(log))
        {
            var words = line.Split(' ');
            var heap = words.Single(word => word.StartsWith("heap=", StringComparison.Ordinal));
            steps.Add((string.Join(' ', words.TakeWhile(word => !word.Contains('='))), long.Parse(heap["heap=".Length..], CultureInfo.InvariantCulture)));
        }
        return steps;
    }

    private static long HeapAt(List<(string step, long heap)> steps, string step) =>
        steps.Single(s => s.step == step).heap;

    [Fact]
    public async Task The_window_icons_drawing_target_is_given_back_by_the_first_frame()
    {
        var steps = await OpenNewGame(frames: 3);
        Assert.Equal(["start", "window", "window-icon", "fonts", "frame 1", "frame 2", "frame 3", "screenshot"], steps.Select(s => s.step));
        // The icon is drawn into a 1024-pixel target: its colour and depth images are 8 MiB, which the
        // driver kept for the whole session once the target was unloaded.
        var given = HeapAt(steps, "window-icon") - HeapAt(steps, "frame 1");
        Assert.True(given >= 6 * mebibyte, $"the first frame holds {-given / (double)mebibyte:0.0} MiB more than the step after the icon, not 6 MiB less");
    }
}
