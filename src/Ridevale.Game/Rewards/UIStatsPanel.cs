using System.Globalization;
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The stats panel: coins and cash per second over the last hour or the last day of play on a
/// logarithmic axis, and under it the lifetime coins, the play time, the buildings and the cars. Opened
/// by the HUD's Stats button; redrawn when it opens, when the range changes and when a sample comes;
/// the play time line once a second.
/// </summary>
public sealed class UIStatsPanel : Behaviour
{
    public const string lastHourText = "Last hour";
    public const string lastDayText = "Last 24 hours";
    public const string emptyText = "The graph fills in as you play: a point every minute";
    public const int lastHourSamples = 60;

    /// <summary>At most this many decades get a line and a label; a wider range labels every second or third.</summary>
    public const int maxAxisLines = 7;

    public UIManager uiManager = null!;
    public GameManager gameManager = null!;
    public ProductionSampler sampler = null!;
    public Popup popup = null!;
    public Button btnClose = null!;
    public Button btnLastHour = null!;
    public Button btnLastDay = null!;
    public LineChart chart = null!;
    public LineSeries coinSeries = null!;
    public LineSeries cashSeries = null!;
    /// <summary>The axis lines, bottom first, each with its label; unused ones are hidden.</summary>
    public List<RectTransform> listAxisLine = [];
    public List<Text> listAxisLabel = [];
    public Text txtAxisStart = null!;
    public Text txtAxisMiddle = null!;
    public Text txtEmpty = null!;
    public Text txtCoinsPerSec = null!;
    public Text txtCashPerSec = null!;
    public Text txtLifetimeCoins = null!;
    public Text txtPlayTime = null!;
    public Text txtBuildings = null!;
    public Text txtCars = null!;
    /// <summary>Height of the plot in canvas units, for placing the axis lines.</summary>
    public float plotHeight;

    /// <summary>True while the panel shows the last 24 hours.</summary>
    public bool isShowingLastDay { get; private set; }

    /// <summary>The decades the axis runs from and to, as shown now.</summary>
    public (int low, int high) axisDecades { get; private set; }

    private int drawnSampleCount = -1;
    private NumberFormat drawnFormat;
    private long shownPlaySeconds = -1;

    protected override void Awake()
    {
        btnClose.AddListener(popup._Close);
        btnLastHour.AddListener(() => ShowRange(false));
        btnLastDay.AddListener(() => ShowRange(true));
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (sampler.sampleCount != drawnSampleCount || BigNumber.format != drawnFormat)
            Refresh();
        else
            RefreshPlayTime();
    }

    public void ShowRange(bool lastDay)
    {
        isShowingLastDay = lastDay;
        Refresh();
    }

    public void Refresh()
    {
        drawnSampleCount = sampler.sampleCount;
        drawnFormat = BigNumber.format;
        PaintToggle(btnLastHour, !isShowingLastDay);
        PaintToggle(btnLastDay, isShowingLastDay);
        DrawChart();
        txtCoinsPerSec.text = BigNumber.ConvertBigNumberWithSuffixes(gameManager.buildingManager.totalProductionPerSec) + "/s";
        txtCashPerSec.text = BigNumber.ConvertBigNumberWithSuffixes(gameManager.heartManager.GetProductionRatePerSec()) + "/s";
        txtLifetimeCoins.text = BigNumber.ConvertBigNumberWithSuffixes(gameManager.coinManager.lifetimeCoin);
        var buildings = gameManager.buildingManager;
        txtBuildings.text = $"{buildings.listActiveBuilding.Count} of {buildings.listBuilding.Count}";
        txtCars.text = gameManager.carManager.GetTotalCar().ToString(CultureInfo.InvariantCulture);
        shownPlaySeconds = -1;
        RefreshPlayTime();
    }

    private void RefreshPlayTime()
    {
        var seconds = (long)sampler.playSeconds;
        if (seconds == shownPlaySeconds)
            return;
        shownPlaySeconds = seconds;
        txtPlayTime.text = PlayTimeText(seconds);
    }

    /// <summary>"45s", "12m 05s", "3h 07m", "2d 4h".</summary>
    public static string PlayTimeText(long seconds) => seconds switch
    {
        < 60 => $"{seconds}s",
        < 3600 => $"{seconds / 60}m {seconds % 60:00}s",
        < 86400 => $"{seconds / 3600}h {seconds % 3600 / 60:00}m",
        _ => $"{seconds / 86400}d {seconds % 86400 / 3600}h",
    };

    private static void PaintToggle(Button button, bool selected) =>
        Parts.Choice(button, button.gameObject.GetComponentInChildren<Text>()!, selected, Role.RowActive);

    private void DrawChart()
    {
        var samples = sampler.samples;
        var window = isShowingLastDay ? ProductionRing.capacity : lastHourSamples;
        var shown = Math.Min(window, samples.Count);
        var from = samples.Count - shown;

        var low = double.PositiveInfinity;
        var high = double.NegativeInfinity;
        for (var i = from; i < samples.Count; i++)
        {
            var s = samples[i];
            Widen(s.coinsLog10, ref low, ref high);
            Widen(s.cashLog10, ref low, ref high);
        }
        var (bottom, top, step) = Axis(low, high);
        axisDecades = (bottom, top);

        coinSeries.Clear();
        cashSeries.Clear();
        // The newest sample is at the right edge; a range not yet filled starts part way across.
        for (var i = from; i < samples.Count; i++)
        {
            var age = samples.Count - 1 - i;
            var x = 1f - (float)age / (window - 1);
            coinSeries.Add(new Vector2(x, Height(samples[i].coinsLog10, bottom, top)));
            cashSeries.Add(new Vector2(x, Height(samples[i].cashLog10, bottom, top)));
        }
        txtEmpty.gameObject.SetActive(shown < 2);

        for (var k = 0; k < listAxisLine.Count; k++)
        {
            var decade = bottom + k * step;
            var used = decade <= top;
            listAxisLine[k].gameObject.SetActive(used);
            listAxisLabel[k].gameObject.SetActive(used);
            if (!used)
                continue;
            var y = -plotHeight * (decade - bottom) / (top - bottom);
            listAxisLine[k].anchoredPosition = listAxisLine[k].anchoredPosition with { Y = y };
            var label = listAxisLabel[k].gameObject.Rect();
            label.anchoredPosition = label.anchoredPosition with { Y = y };
            listAxisLabel[k].text = BigNumber.ConvertBigNumberWithSuffixes(new BigInt(BigInteger.Pow(10, decade)));
        }
        txtAxisStart.text = isShowingLastDay ? "24h ago" : "60 min ago";
        txtAxisMiddle.text = isShowingLastDay ? "12h ago" : "30 min ago";
    }

    private static void Widen(double log10, ref double low, ref double high)
    {
        if (double.IsNegativeInfinity(log10))
            return;
        low = Math.Min(low, log10);
        high = Math.Max(high, log10);
    }

    /// <summary>
    /// Whole decades round the shown rates, a line every <c>step</c> of them, at most
    /// <see cref="maxAxisLines"/> lines: rates from 2 000 to 5 000 000 give 10^3 to 10^7 by ones.
    /// </summary>
    public static (int bottom, int top, int step) Axis(double low, double high)
    {
        if (double.IsInfinity(low) || double.IsInfinity(high))
            return (0, 1, 1);
        var bottom = (int)Math.Floor(low);
        var top = Math.Max(bottom + 1, (int)Math.Ceiling(high));
        var step = Math.Max(1, (top - bottom + maxAxisLines - 2) / (maxAxisLines - 1));
        top = bottom + step * (int)Math.Ceiling((double)(top - bottom) / step);
        return (bottom, top, step);
    }

    // A rate of 0 has no logarithm; it lies on the floor of the axis.
    private static float Height(double log10, int bottom, int top) =>
        double.IsNegativeInfinity(log10) ? 0f : (float)((log10 - bottom) / (top - bottom));
}
