using Ridevale.Desktop.Window;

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
    [InlineData(new[] { "--frames", "0", "--screenshot", "a.png" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-3", "--screenshot", "a.png" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--frames", "10" }, "--frames is only used with --screenshot")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "--frames" }, "--data-dir needs a value")]
    [InlineData(new[] { "--fullscreen" }, "unknown argument \"--fullscreen\"")]
    public void Bad_command_lines_are_refused_with_the_reason(string[] args, string reason)
    {
        Assert.Null(WindowOptions.Parse(args, out var error));
        Assert.NotNull(error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Help_asks_for_nothing_else()
    {
        Assert.Null(WindowOptions.Parse(["--data-dir", "x", "--help"], out var error));
        Assert.Null(error);
    }

    [Theory]
    [InlineData("/data/here", null, "/data/here/ridevale.db")]
    [InlineData(null, "/xdg", "/xdg/ridevale/ridevale.db")]
    // A relative data home is not allowed by the desktop's conventions: the home folder's default is used.
    [InlineData(null, "relative/xdg", "/home/p/.local/share/ridevale/ridevale.db")]
    [InlineData(null, "", "/home/p/.local/share/ridevale/ridevale.db")]
    [InlineData(null, null, "/home/p/.local/share/ridevale/ridevale.db")]
    public void The_store_lives_in_the_given_folder_or_the_data_home(string? dataDir, string? xdg, string expected) =>
        Assert.Equal(expected, DataFolder.StorePath(dataDir, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p"));
}
