using System.Globalization;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The Stats panel's franchises: the latest runs sold (when, how long, stars) under the totals, and a
/// vertical mark on the chart at the play time of each sale within the range shown. Redrawn when the
/// panel opens, when its range changes and when a sample comes.
/// </summary>
public sealed class UIStatsRuns : Behaviour
{
    public const string titleText = "Franchises sold";
    public const string noneText = "None yet: the Franchise button shows once a sale brings a star";
    public const int maxMarks = 8;

    public UIStatsPanel stats = null!;
    /// <summary>The lines of the latest runs, newest first.</summary>
    public List<Text> listTxtRun = [];
    /// <summary>The chart's marks; unused ones are hidden.</summary>
    public List<RectTransform> listMark = [];

    private int drawnSamples = -1;
    private bool drawnLastDay;

    /// <summary>The sales marked now, as shares of the chart's width from its left edge.</summary>
    public List<float> markedAt { get; } = [];

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (stats.sampler.sampleCount != drawnSamples || stats.isShowingLastDay != drawnLastDay)
            Refresh();
    }

    public void Refresh()
    {
        drawnSamples = stats.sampler.sampleCount;
        drawnLastDay = stats.isShowingLastDay;
        var runs = Franchise.Runs(application.Services.Settings);
        for (var i = 0; i < listTxtRun.Count; i++)
        {
            var index = runs.Count - 1 - i;
            listTxtRun[i].text = index >= 0 ? RunText(index + 1, runs[index]) : i == 0 ? noneText : "";
        }
        DrawMarks(runs);
    }

    /// <summary>"#2  3 Jan 14:05 · 3h 52m · 2 stars": the run's number, when it was sold (UTC), its play time and its stars.</summary>
    public static string RunText(int number, FranchiseRun run)
    {
        var at = DateTimeOffset.FromUnixTimeSeconds(run.SoldAtUnixSeconds).UtcDateTime;
        var when = at.ToString("d MMM HH:mm", CultureInfo.InvariantCulture);
        var stars = run.Stars == 1 ? "1 star" : $"{run.Stars} stars";
        return $"#{number}  {when} \u00b7 {UIStatsPanel.PlayTimeText(run.RunPlaySeconds)} \u00b7 {stars}";
    }

    /// <summary>
    /// Where a sale falls on the chart, as a share of its width, or null outside the range: the newest
    /// sample stands at the right edge for the play time now, one sample a minute to the left of it.
    /// </summary>
    public static float? MarkPosition(long playSecondsAtSale, double playSecondsNow, int windowSamples)
    {
        var ageSamples = (playSecondsNow - playSecondsAtSale) / ProductionSampler.sampleIntervalSeconds;
        if (ageSamples < 0 || windowSamples < 2)
            return null;
        var x = 1.0 - ageSamples / (windowSamples - 1);
        return x < 0 ? null : (float)x;
    }

    private void DrawMarks(List<FranchiseRun> runs)
    {
        markedAt.Clear();
        var window = stats.isShowingLastDay ? ProductionRing.capacity : UIStatsPanel.lastHourSamples;
        var now = stats.sampler.playSeconds;
        for (var i = runs.Count - 1; i >= 0 && markedAt.Count < listMark.Count; i--)
        {
            if (MarkPosition(runs[i].PlaySecondsAtSale, now, window) is { } x)
                markedAt.Add(x);
        }
        for (var k = 0; k < listMark.Count; k++)
        {
            var shown = k < markedAt.Count;
            listMark[k].gameObject.SetActive(shown);
            if (!shown)
                continue;
            listMark[k].anchorMin = new Vector2(markedAt[k], 0f);
            listMark[k].anchorMax = new Vector2(markedAt[k], 0f);
        }
    }
}
