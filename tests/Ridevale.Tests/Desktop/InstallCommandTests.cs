using System.Buffers.Binary;
using System.Diagnostics;
using System.Xml.Linq;
using Raylib_cs;
using Ridevale.Desktop.Window;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Desktop;

/// <summary>
/// What the package script asks of the program: its version, and its icon written at every size the
/// desktop's icon theme uses, each a real picture of the city's models.
/// </summary>
public sealed class InstallCommandTests
{
    private static async Task<(int code, string output, string errors)> Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, output, await errors);
    }

    /// <summary>The version the repository's build file gives every assembly.</summary>
    private static string BuildVersion()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var props = Path.Combine(folder.FullName, "Directory.Build.props");
            if (File.Exists(props) && XDocument.Load(props).Descendants("Version").FirstOrDefault() is { } version)
                return version.Value;
        }
        throw new InvalidOperationException("no Directory.Build.props with a Version above the tests");
    }

    [Fact]
    public async Task The_program_prints_the_builds_version_and_nothing_else()
    {
        var (code, output, errors) = await Run(GameProcess.StartInfo(["--version"]));
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Equal("Ridevale " + BuildVersion() + Environment.NewLine, output);
        Assert.Matches(@"^\d+\.\d+\.\d+$", BuildVersion()); // what a Debian version and AppStream take as it is
    }

    [Fact]
    public async Task Make_icon_writes_the_picture_at_every_size_under_a_virtual_display()
    {
        using var folder = new TempFolder();
        var target = folder.File("icons");
        var start = GameProcess.StartInfo(["make-icon", target]);
        // The icon is drawn by the graphics card's path, which needs a display: a virtual one of its own.
        var xvfb = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-a", "-s", "-screen 0 640x480x24", start.FileName }.Concat(start.ArgumentList))
            xvfb.ArgumentList.Add(argument);
        var (code, output, errors) = await Run(xvfb);
        Assert.True(code == 0, $"make-icon exited {code}: {errors}");

        int[] sizes = [16, 24, 32, 48, 64, 128, 256, 512];
        Assert.Equal(sizes.Select(s => Path.Combine(target, $"ridevale-{s}.png")), output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var coverage = new List<double>();
        foreach (var size in sizes)
        {
            var path = Path.Combine(target, $"ridevale-{size}.png");
            var bytes = File.ReadAllBytes(path);
            // The header itself, as a desktop reads it: the size and 8-bit RGBA.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20))));
            Assert.Equal((8, 6), ((int)bytes[24], (int)bytes[25]));

            var pixels = Pixels(path, size);
            var opaque = pixels.Where(c => c.A == 255).ToList();
            // A picture, not a flat square: clear corners, many colours where it is drawn.
            Assert.Equal(0, pixels[0].A);
            Assert.Equal(0, pixels[^1].A);
            Assert.True(opaque.Select(c => (c.R, c.G, c.B)).Distinct().Count() >= 8, $"{size} px: {opaque.Count} opaque pixels of few colours");
            coverage.Add(pixels.Count(c => c.A > 127) / (double)pixels.Count);
        }
        // Every size shows the same framing: the drawn share of the square is alike, and a fair part of it.
        Assert.All(coverage, c => Assert.InRange(c, coverage[^1] - 0.08, coverage[^1] + 0.08));
        Assert.InRange(coverage[^1], 0.2, 0.9);
    }

    public static TheoryData<string[], string?, string> RefusedRuns => new()
    {
        { [], ":0", "Usage: Ridevale make-icon DIR" },
        { ["a", "b"], ":0", "Usage: Ridevale make-icon DIR" },
        { ["--sizes"], ":0", "Usage: Ridevale make-icon DIR" },
        { ["icons"], null, "no display: " },
    };

    [Theory]
    [MemberData(nameof(RefusedRuns))]
    public async Task Make_icon_refuses_wrong_arguments_and_a_missing_display_without_writing(string[] args, string? display, string says)
    {
        using var folder = new TempFolder();
        var start = GameProcess.StartInfo(["make-icon", .. args]);
        start.WorkingDirectory = folder.FullPath;
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        var (code, output, errors) = await Run(start);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith(says, errors);
        Assert.Empty(Directory.GetFileSystemEntries(folder.FullPath));
    }

    private static List<Color> Pixels(string path, int size)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((size, size), (image.Width, image.Height));
            var pixels = new List<Color>(size * size);
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                    pixels.Add(Raylib.GetImageColor(image, x, y));
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
