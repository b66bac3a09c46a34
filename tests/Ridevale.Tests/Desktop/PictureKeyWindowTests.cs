using System.Diagnostics;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Desktop;

/// <summary>
/// F12 in the real program, in a real window on a display of its own (Xvfb), the key pressed through the X
/// server (xdotool) and held over several frames as a player's finger holds it.
/// </summary>
public sealed class PictureKeyWindowTests
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(90);

    private static string Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException($"{name} is not installed: the window tests need xvfb and xdotool (apt-get install xvfb xdotool)");

    private static async Task<string> Run(string tool, string display, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        return output.Trim();
    }

    /// <summary>Asks again every tenth of a second until the answer is there; the program is a real process with a clock of its own.</summary>
    private static async Task<T> Eventually<T>(Func<Task<T?>> ask, string what) where T : class
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < patience)
        {
            if (await ask() is { } answer)
                return answer;
            await Task.Delay(100);
        }
        throw new TimeoutException($"{what} within {patience.TotalSeconds} s");
    }

    [Fact]
    public async Task F12_saves_the_picture_in_the_pictures_folder_and_nothing_in_the_working_folder()
    {
        var xvfb = Tool("Xvfb");
        var xdotool = Tool("xdotool");
        using var folder = new TempFolder();
        var work = Directory.CreateDirectory(folder.File("work")).FullName;
        var pictures = folder.File("pictures");

        // Xvfb picks a free display and writes its number: no clash with another test or a desktop.
        var server = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 540x960x24 -nolisten tcp") { RedirectStandardOutput = true, UseShellExecute = false })!;
        Process? game = null;
        try
        {
            var display = ":" + (await server.StandardOutput.ReadLineAsync())!.Trim();
            var start = new ProcessStartInfo(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = work,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ridevale.dll"));
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(folder.File("data"));
            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment["XDG_PICTURES_DIR"] = pictures;
            var said = new System.Text.StringBuilder();
            string Said()
            {
                lock (said)
                    return said.ToString();
            }
            game = new Process { StartInfo = start };
            DataReceivedEventHandler keep = (_, line) =>
            {
                lock (said)
                    said.AppendLine(line.Data);
            };
            game.OutputDataReceived += keep;
            game.ErrorDataReceived += keep;
            game.Start();
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();

            var window = await Eventually(async () => await Run(xdotool, display, "search", "--name", "^Ridevale$") is { Length: > 0 } found ? found.Split('\n')[0] : null,
                "the window did not open");
            // The city is drawn (its pictures of the buildings are made): the toast is there to say where the picture went.
            await Eventually(() => Task.FromResult(Said().Contains("Icons: ") ? "" : null), "the city was not shown");
            // Down over several frames, as a finger presses it: raylib's own picture key fires on a key
            // still down when its frame ends.
            await Run(xdotool, display, "keydown", "--window", window, "F12");
            await Task.Delay(300);
            await Run(xdotool, display, "keyup", "--window", window, "F12");

            var saved = await Eventually(() => Task.FromResult(Directory.Exists(Path.Combine(pictures, "Ridevale"))
                ? Directory.GetFiles(Path.Combine(pictures, "Ridevale"), "*.png").FirstOrDefault() : null), "no picture was saved");

            Assert.Matches(@"ridevale-\d{4}-\d\d-\d\d-\d{6}\.png$", saved);
            var head = new byte[4];
            await Eventually(() => Task.FromResult(new FileInfo(saved).Length > 1000 ? saved : null), "the picture stayed empty");
            using (var file = File.OpenRead(saved))
                file.ReadExactly(head);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], head);
            // Raylib's own picture would have been written in the frame that saw the key, before the game's.
            Assert.Empty(Directory.GetFileSystemEntries(work));

            // The toast names the file.
            var toast = await Eventually(() => Task.FromResult(Said().Split('\n').FirstOrDefault(l => l.StartsWith("ToastUI: Picture saved: ", StringComparison.Ordinal))),
                "no toast said where the picture went");
            Assert.EndsWith(Path.GetFileName(saved), toast.TrimEnd());
        }
        finally
        {
            if (game is { HasExited: false })
                game.Kill();
            game?.Dispose();
            server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
