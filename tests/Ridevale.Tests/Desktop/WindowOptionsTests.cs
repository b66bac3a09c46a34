/*
 * Covers what is settled before a window opens: parsing the command line, choosing the store's
 * path, and refusing to start without a display. Parse has three outcomes, told apart by its
 * result and its error: options with no error, null with a reason, or null with no error for help.
 * The path and display checks take the environment as a function, so the tests feed them values
 * without touching the real one. The last test starts the built program as a child process and
 * checks the same refusal from outside.
 */
using System.Diagnostics;
using Ridevale.Desktop.Window;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Desktop;

public class WindowOptionsTests
{
    [Theory]
    [InlineData(new string[0], null, null, 0)]
    [InlineData(new[] { "--data-dir", "/tmp/x" }, "/tmp/x", null, 0)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "120" }, null, "a.png", 120)]
    [InlineData(new[] { "--frames", "5", "--screenshot", "b.png", "--data-dir", "d" }, "d", "b.png", 5)]
    public void Good_command_lines_give_their_options(string[] args, string? dataDir, string? screenshot, int frames)
    {
        var options = WindowOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal((dataDir, screenshot, frames), (options.DataDirectory, options.ScreenshotPath, options.Frames));
    }

    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--cheats" }, null, true)]
    [InlineData(new[] { "--config-url", "https://cdn.example/c.json", "--data-dir", "d" }, "https://cdn.example/c.json", false)]
    public void The_cheats_are_off_unless_asked_for_and_the_configuration_address_is_kept(string[] args, string? configUrl, bool cheats)
    {
        var options = WindowOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((configUrl, cheats), (options!.ConfigUrl, options.Cheats));
        Assert.Contains("--cheats", WindowOptions.Usage);
    }

    /// <summary>
    /// Each case names a part of the message. --screenshot and --frames are valid only together, so
    /// one without the other is refused, and an option followed by another option, as in --data-dir
    /// --frames, counts as having no value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0", "--screenshot", "a.png" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-3", "--screenshot", "a.png" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--frames", "10" }, "--frames is only used with --screenshot")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "--frames" }, "--data-dir needs a value")]
    [InlineData(new[] { "--fullscreen" }, "unknown argument \"--fullscreen\"")]
    // An empty folder once meant the player's own store.
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder, not an empty text")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir needs a folder")]
    [InlineData(new[] { "--screenshot", "", "--frames", "3" }, "--screenshot needs a file name")]
    [InlineData(new[] { "--config-url" }, "--config-url needs a value")]
    [InlineData(new[] { "--show-shop", "gems" }, "--show-shop needs coins, cash, diamonds or confirm, not \"gems\"")]
    [InlineData(new[] { "--show-shop" }, "--show-shop needs a value")]
    public void Bad_command_lines_are_refused_with_the_reason(string[] args, string reason)
    {
        Assert.Null(WindowOptions.Parse(args, out var error));
        Assert.NotNull(error);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("cash")]
    [InlineData("diamonds")]
    [InlineData("confirm")]
    public void The_shop_can_be_opened_at_the_start_to_look_at_it(string section)
    {
        var options = WindowOptions.Parse(["--show-shop", section], out var error);
        Assert.Null(error);
        Assert.Equal(section, options!.ShowShop);
        // Without the option ShowShop stays null.
        Assert.Null(WindowOptions.Parse([], out _)!.ShowShop);
    }

    /// <summary>
    /// Null options with a null error mean help was asked for, so a caller has to look at the error
    /// before it treats null as a failure. The --data-dir given earlier does not change that.
    /// </summary>
    [Fact]
    public void Help_asks_for_nothing_else()
    {
        Assert.Null(WindowOptions.Parse(["--data-dir", "x", "--help"], out var error));
        Assert.Null(error);
    }

    /// <summary>
    /// A given folder holds ridevale.db directly, while a data home gets a ridevale subfolder. With
    /// no folder given, an absolute XDG_DATA_HOME is used, and otherwise .local/share under the
    /// home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/here", null, "/data/here/ridevale.db")]
    [InlineData(null, "/xdg", "/xdg/ridevale/ridevale.db")]
    // A relative data home is not allowed by the desktop's conventions: the home folder's default is used.
    [InlineData(null, "relative/xdg", "/home/p/.local/share/ridevale/ridevale.db")]
    [InlineData(null, "", "/home/p/.local/share/ridevale/ridevale.db")]
    [InlineData(null, null, "/home/p/.local/share/ridevale/ridevale.db")]
    public void The_store_lives_in_the_given_folder_or_the_data_home(string? dataDir, string? xdg, string expected) =>
        Assert.Equal(expected, DataFolder.StorePath(dataDir, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p"));

    /// <summary>
    /// An empty variable counts as unset, and either of the two is enough for a window.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(":99", null, false)]
    [InlineData(null, "wayland-0", false)]
    public void A_window_needs_an_x_or_wayland_display(string? display, string? wayland, bool refused)
    {
        var reason = WindowOptions.NoDisplayReason(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        Assert.Equal(refused, reason is not null);
        if (refused)
            Assert.StartsWith("no display: ", reason);
    }

    [Fact]
    public async Task Without_a_display_the_program_says_so_in_one_line_and_exits_2()
    {
        using var folder = new TempFolder();
        var program = Path.Combine(AppContext.BaseDirectory, "Ridevale.dll");
        // The test host is reused if it is dotnet itself; otherwise dotnet is looked up on the
        // PATH.
        var start = new ProcessStartInfo(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder.FullPath,
        };
        start.ArgumentList.Add(program);
        // The data folder is named but not created, so the check at the end can see whether the
        // program made it.
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(folder.File("data"));
        // The child inherits the test's environment, so a display of the machine running the tests
        // has to be taken out.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(start)!;
        // Reading errors starts before output is awaited, so both pipes are drained; a child that
        // filled an unread pipe would block and not exit.
        var errors = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(2, process.ExitCode);
        Assert.Equal("", output);
        // Splitting drops the empty piece after the final line break, so Single proves there is
        // one line.
        var line = Assert.Single((await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("no display: ", line);
        // Nothing was opened or created: no store, no stray file.
        Assert.Empty(Directory.GetFileSystemEntries(folder.FullPath));
    }
}
