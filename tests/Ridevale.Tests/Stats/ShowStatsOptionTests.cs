/*
 * Checks the --show-stats option from parsing to the opened panel. A valid range passes through
 * WindowOptions.Parse to StatsInterface.Preview, which opens the panel after a delay.
 */
using Ridevale.Desktop.Window;
using Ridevale.Game.Scenes;

namespace Ridevale.Tests.Stats;

/// <summary>The window's --show-stats option, which opens the panel to look at it (the screenshots use it).</summary>
public sealed class ShowStatsOptionTests
{
    [Theory]
    [InlineData(new[] { "--show-stats", "week" }, "--show-stats needs hour or day, not \"week\"")]
    [InlineData(new[] { "--show-stats" }, "--show-stats needs a value")]
    public void A_range_it_does_not_know_is_refused_with_the_reason(string[] args, string reason)
    {
        // A refused option gives null for the options and the reason through the out parameter.
        Assert.Null(WindowOptions.Parse(args, out var error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("hour", false)]
    [InlineData("day", true)]
    public void The_panel_opens_at_the_range_three_seconds_after_the_start(string range, bool lastDay)
    {
        var options = WindowOptions.Parse(["--show-stats", range], out var error);
        Assert.Null(error);
        Assert.Equal(range, options!.ShowStats);
        Assert.Contains("--show-stats", WindowOptions.Usage);

        using var city = new StatsCity();
        StatsInterface.Preview(city.Game, options.ShowStats == "day");
        // The two checks, at 2.5 and 3.5 seconds, stand either side of the three-second delay, so
        // the exact frame of opening does not matter.
        city.City.Host.RunFor(2.5);
        Assert.False(city.Panel.gameObject.activeSelf);
        city.City.Host.RunFor(1);
        Assert.True(city.Panel.gameObject.activeSelf);
        Assert.Equal(lastDay, city.Panel.isShowingLastDay);
    }
}
