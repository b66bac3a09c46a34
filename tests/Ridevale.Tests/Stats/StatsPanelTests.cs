/*
 * Opens the stats panel in a running city and compares what it shows with figures worked out from
 * a prepared store. The chart tests store a ring with known logarithms first, since the panel
 * draws what the sampler loaded at the start. Points are placed from 0 to 1 across and up the
 * plot, the height being measured between the lowest and highest decade of the axis. Two table
 * tests call the axis and play time helpers directly, without a city.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Input;
using Ridevale.Platform.Storage;

namespace Ridevale.Tests.Stats;

/// <summary>
/// The stats panel as a player meets it: the HUD's Stats button, the two ranges, the decade labels in
/// the chosen number format, and the totals under the chart.
/// </summary>
public sealed class StatsPanelTests
{
    /// <summary>A stored ring whose coin rates climb from 10^3.2 to 10^6.5 and whose cash stays at 10^2.1.</summary>
    private static IKeyValueStore StoreWithRing(int samples)
    {
        // Sample k gets 3.2 + 3.3 * k / (samples - 1), so the first is 3.2 and the last 6.5.
        // Math.Max keeps a single sample from dividing zero by zero.
        var store = new InMemoryKeyValueStore();
        store.SetString(StatsKeys.PRODUCTION_SAMPLES_KEY, StatsCity.RingText(
            Enumerable.Range(0, samples).Select(k => (3.2 + 3.3 * k / Math.Max(1, samples - 1), 2.1))));
        return store;
    }

    [Fact]
    public void The_stats_button_opens_the_panel_and_the_close_button_and_escape_close_it()
    {
        using var city = new StatsCity();
        Assert.False(city.Panel.gameObject.activeSelf);
        city.OpenPanel();
        Assert.True(city.Panel.gameObject.activeSelf);

        city.City.Host.Tap(city.Panel.btnClose);
        city.City.Host.RunFor(1);
        Assert.False(city.Panel.gameObject.activeSelf);

        city.OpenPanel();
        city.City.App.Input.KeyDown(Key.Escape);
        // The key press is only queued as input until a frame runs; the second after it gives the
        // panel time to close.
        city.City.Host.Step();
        city.City.Host.RunFor(1);
        Assert.False(city.Panel.gameObject.activeSelf);
    }

    [Fact]
    public void The_pills_show_the_last_hour_or_the_whole_day_with_the_newest_sample_at_the_right()
    {
        using var city = new StatsCity(StoreWithRing(200));
        city.OpenPanel();
        Assert.False(city.Panel.isShowingLastDay);
        var coins = city.Panel.coinSeries;
        // Of the 200 stored samples the last hour takes the newest 60, which fill the width from 0
        // to 1.
        Assert.Equal(60, coins.Count);
        Assert.Equal(60, city.Panel.cashSeries.Count);
        Assert.Equal(0f, coins.Points[0].X, 5);
        Assert.Equal(1f, coins.Points[^1].X, 5);
        // The axis runs over whole decades round the shown rates: cash at 10^2.1, the coins' last hour up to 10^6.5.
        Assert.Equal((2, 7), city.Panel.axisDecades);
        // The axis spans five decades, from 2 to 7, so 10^6.5 stands at 4.5 / 5 = 0.9 of the
        // height.
        Assert.Equal((6.5 - 2) / 5, coins.Points[^1].Y, 4);
        Assert.Equal((2.1 - 2) / 5, city.Panel.cashSeries.Points[0].Y, 4);
        Assert.False(city.Panel.txtEmpty.gameObject.activeSelf);

        city.City.Host.Tap(city.Panel.btnLastDay);
        Assert.True(city.Panel.isShowingLastDay);
        // The series object fetched earlier is refilled, not replaced. Its 200 samples have 199
        // gaps out of the 1439 in a full day, so the first stands at about 0.862.
        Assert.Equal(200, coins.Count);
        // A day not yet filled starts part way across.
        Assert.Equal(1f - 199f / 1439f, coins.Points[0].X, 5);
        Assert.Equal(1f, coins.Points[^1].X, 5);
        // The oldest rate comes into view at 3.2, which is 1.2 / 5 = 0.24 of the height; the axis
        // still starts at decade 2.
        Assert.Equal((3.2 - 2) / 5, coins.Points[0].Y, 4);
        Assert.Equal("24h ago", city.Panel.txtAxisStart.text);

        city.City.Host.Tap(city.Panel.btnLastHour);
        Assert.Equal(60, coins.Count);
        Assert.Equal("60 min ago", city.Panel.txtAxisStart.text);
    }

    /// <summary>
    /// Each row labels the decades 10^2 to 10^7, six in all. In letters, "a" is a thousand and "b"
    /// a million; the engineering exponents go in threes.
    /// </summary>
    public static TheoryData<NumberFormat, string[]> Labels => new()
    {
        { NumberFormat.Letters, ["100", "1.00a", "10.00a", "100.00a", "1.00b", "10.00b"] },
        { NumberFormat.Scientific, ["100", "1.00e3", "1.00e4", "1.00e5", "1.00e6", "1.00e7"] },
        { NumberFormat.Engineering, ["100", "1.00e3", "10.00e3", "100.00e3", "1.00e6", "10.00e6"] },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_decade_labels_follow_the_number_format(NumberFormat format, string[] expected)
    {
        using var city = new StatsCity(StoreWithRing(60));
        city.OpenPanel();
        // The format is changed while the panel is open, so the next frame has to rewrite the
        // labels already shown.
        BigNumber.format = format;
        city.City.Host.Step();
        var shown = city.Panel.listAxisLabel.Where(l => l.gameObject.activeSelf).Select(l => l.text).ToArray();
        Assert.Equal(expected, shown);
        // Bottom first, each a fifth of the plot higher than the one before.
        var lines = city.Panel.listAxisLine.Where(l => l.gameObject.activeSelf).Select(l => l.anchoredPosition.Y).ToArray();
        // Six lines leave five equal gaps. Positions grow more negative going up, so line k sits
        // at minus k fifths of the plot height.
        for (var k = 0; k < lines.Length; k++)
            Assert.Equal(-city.Panel.plotHeight * k / 5f, lines[k], 3);
    }

    [Fact]
    public void Under_the_chart_are_the_lifetime_coins_the_play_time_the_buildings_and_the_cars()
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(StatsKeys.LIFETIME_COIN_KEY, "1234567");
        // 7370 seconds are 2 h 2 min 50 s, so the 20 seconds played further down carry the text
        // into the next minute.
        store.SetString(StatsKeys.PLAY_SECONDS_KEY, "7370");
        using var city = new StatsCity(store, buildings: 2);
        city.OpenPanel();
        Assert.Equal("1.23b", city.Panel.txtLifetimeCoins.text);
        Assert.Equal("2h 02m", city.Panel.txtPlayTime.text);
        Assert.Equal($"2 of {city.Game.buildingManager.listBuilding.Count}", city.Panel.txtBuildings.text);
        Assert.Equal(city.Game.carManager.GetTotalCar().ToString(), city.Panel.txtCars.text);

        // The play time goes on while the panel is open.
        city.Play(20);
        Assert.Equal("2h 03m", city.Panel.txtPlayTime.text);
    }

    [Fact]
    public void A_new_graph_says_it_fills_in_and_draws_the_samples_as_they_come()
    {
        using var city = new StatsCity();
        city.OpenPanel();
        // The notice shows only while there is no sample to draw; two minutes of play bring two
        // points and hide it.
        Assert.True(city.Panel.txtEmpty.gameObject.activeSelf);
        Assert.Equal(UIStatsPanel.emptyText, city.Panel.txtEmpty.text);
        Assert.Equal(0, city.Panel.coinSeries.Count);

        city.Play(2 * 60);
        Assert.Equal(2, city.Panel.coinSeries.Count);
        Assert.False(city.Panel.txtEmpty.gameObject.activeSelf);
    }

    /// <summary>
    /// From 0.5 to 6.5 the whole decades are 0 to 7, eight lines at step 1, so the step becomes 2
    /// and the top moves to 8. From 2 to 15, step 2 would still need eight lines; step 3 needs six
    /// and ends at 17. Equal bounds on a whole decade are widened by one, and the infinite pair
    /// stands for no samples and gives 0 to 1.
    /// </summary>
    public static TheoryData<double, double, int, int, int> Axes => new()
    {
        // lowest and highest logarithm shown, bottom, top, step
        { double.PositiveInfinity, double.NegativeInfinity, 0, 1, 1 },
        { 3.3, 3.3, 3, 4, 1 },
        { 3.0, 3.0, 3, 4, 1 },
        { 0.0, 6.0, 0, 6, 1 },
        { 0.5, 6.5, 0, 8, 2 },
        { 2.0, 14.0, 2, 14, 2 },
        { 2.0, 15.0, 2, 17, 3 },
        { 100.2, 999.9, 100, 1000, 150 },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void The_axis_takes_whole_decades_and_at_most_seven_lines(double low, double high, int bottom, int top, int step)
    {
        var axis = UIStatsPanel.Axis(low, high);
        Assert.Equal((bottom, top, step), axis);
        // The number of lines is one more than the number of steps, as both ends are drawn.
        Assert.True((axis.top - axis.bottom) / axis.step + 1 <= UIStatsPanel.maxAxisLines);
        // The infinities of the empty row cannot lie within a finite axis, so they are let through
        // here.
        Assert.True(axis.bottom <= low || double.IsInfinity(low));
        Assert.True(axis.top >= high || double.IsInfinity(high));
    }

    /// <summary>
    /// The rows sit on both sides of each change of unit. The smaller units are cut off, not
    /// rounded: 90061 seconds are 1 day, 1 hour, 1 minute and 1 second, and read "1d 1h".
    /// </summary>
    public static TheoryData<long, string> PlayTimes => new()
    {
        { 0, "0s" },
        { 59, "59s" },
        { 60, "1m 00s" },
        { 3599, "59m 59s" },
        { 3600, "1h 00m" },
        { 86399, "23h 59m" },
        { 86400, "1d 0h" },
        { 90061, "1d 1h" },
    };

    [Theory]
    [MemberData(nameof(PlayTimes))]
    public void Play_time_reads_in_its_two_largest_units(long seconds, string expected) =>
        Assert.Equal(expected, UIStatsPanel.PlayTimeText(seconds));
}
