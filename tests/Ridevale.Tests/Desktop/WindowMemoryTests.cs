using System.Diagnostics;
using System.Globalization;
using Ridevale.Desktop.Window;
using Ridevale.Tests.Runner;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Desktop;

/// <summary>
/// The program's own memory log, written by the real window while it opens a new game on a virtual
/// display of its own. What the steps give back is measured in bench/memory.py, not here: the font
/// workers allocate beside them, so a step's share of the C heap in one run is not a figure to hold.
/// </summary>
[RunsLong(4)]
public sealed class WindowMemoryTests(WindowMemoryTests.NewGame game) : IClassFixture<WindowMemoryTests.NewGame>
{
    /// <summary>One run of the window on a new game, until its city has loaded and drawn a few frames.</summary>
    public sealed class NewGame : IAsyncLifetime
    {
        public List<(string step, long heap)> Steps { get; private set; } = [];

        public async Task InitializeAsync() => Steps = await Open(frames: 200);

        public Task DisposeAsync() => Task.CompletedTask;
    }

    /// <summary>The log's heap reading of each step, in the order written.</summary>
    private static async Task<List<(string step, long heap)>> Open(int frames)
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

    [Fact]
    public void The_log_has_every_step_of_the_start_in_order_and_a_line_a_frame()
    {
        var steps = game.Steps.Select(s => s.step).ToList();
        Assert.Equal(["start", "window", "window-icon", "fonts", "frame 1"], steps.Take(5));
        var loaded = steps.IndexOf("loaded");
        Assert.True(loaded > 0, "the city never loaded in 200 frames");
        Assert.Equal(["loaded", "city", "model-icons"], steps.Skip(loaded).Take(3));
        Assert.Equal(Enumerable.Range(1, 200).Select(i => $"frame {i}"), steps.Where(s => s.StartsWith("frame ", StringComparison.Ordinal)));
        Assert.Equal("screenshot", steps[^1]);
        // Each line reads the C heap in use; a glibc without mallinfo2 would log none at all.
        Assert.All(game.Steps, s => Assert.True(s.heap > 0, $"{s.step}: the heap in use is {s.heap}"));
    }
}
