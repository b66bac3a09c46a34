/*
 * Lays the statistics card out once and wires it up, computing no statistics itself. Build creates
 * the sampler, shares it with the save manager and the panel, then calls the private helpers,
 * which make mostly blank texts whose references are kept in the panel's fields. Positions are
 * offsets from the top of the card's body, worked out from the constants, so a change of height in
 * one block does not move the blocks above it. Build needs the HUD's Stats button to exist
 * already, and Preview needs Build to have stored the panel before its delay ends.
 */
using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The production sampler and the stats panel opened by the HUD's Stats button: the range pills, the
/// rates now, the chart with its decade lines, and four lines of totals. Sizes are units of the
/// 1080 x 1920 reference; the look follows the other cards.
/// </summary>
public static class StatsInterface
{
    public const string titleText = "Stats";

    private const float cardWidth = 960f;
    private const float cardHeight = 1440f;
    /// <summary>
    /// 960 - 96 = 864. The legends, chart and rows are measured from this number, not from the body
    /// widget, so it has to agree with the width the popup shell really leaves.
    /// </summary>
    private const float bodyWidth = cardWidth - 96f;
    private const float chartTop = 200f;
    private const float chartHeight = 660f;
    /// <summary>
    /// Room left of the plot for the decade labels; the plot is then 864 - 150 - 34 = 680 wide.
    /// </summary>
    private const float gutter = 150f;
    private const float plotTop = 40f;
    private const float plotBottom = 80f;
    private const float plotRight = 34f;
    private const float rowHeight = 84f;
    private const float rowGap = 12f;

    /// <summary>
    /// Call once per scene, after the HUD is built: the Stats button is read from it and gains a
    /// listener on each call.
    /// </summary>
    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        // The sampler sits on an object of its own, so switching the panel's root off at the end
        // of Build does not switch it off too.
        var sampler = scene.CreateObject("ProductionSampler").AddComponent<ProductionSampler>();
        sampler.gameManager = gameManager;
        gameManager.saveManager.productionSampler = sampler;

        var shell = PopupShell.Create(scene, ui.transform, "UIStatsPanel", new Vector2(cardWidth, cardHeight), titleText);
        var body = shell.body;
        var panel = shell.root.AddComponent<UIStatsPanel>();
        panel.uiManager = ui;
        panel.gameManager = gameManager;
        panel.sampler = sampler;
        panel.popup = shell.popup;
        panel.btnClose = shell.btnClose!;

        panel.btnLastHour = Pill(scene, body, "BtnLastHour", UIStatsPanel.lastHourText, -200f);
        panel.btnLastDay = Pill(scene, body, "BtnLastDay", UIStatsPanel.lastDayText, 200f);
        panel.txtCoinsPerSec = Legend(scene, body, "CoinsPerSec", SpriteAssets.Coin, Artwork.ChartCoin, 0f);
        panel.txtCashPerSec = Legend(scene, body, "CashPerSec", SpriteAssets.Cash, Artwork.ChartCash, bodyWidth / 2f);
        BuildChart(scene, body, panel);

        // The rows start 30 below the chart, at 200 + 660 + 30 = 890, and step by 84 + 12 = 96:
        // 890, 986, 1082 and 1178, the last ending at 1262.
        var top = chartTop + chartHeight + 30f;
        panel.txtLifetimeCoins = Row(scene, body, "LifetimeCoins", "Lifetime coins earned", top);
        panel.txtPlayTime = Row(scene, body, "PlayTime", "Play time", top + (rowHeight + rowGap));
        panel.txtBuildings = Row(scene, body, "Buildings", "Buildings open", top + 2f * (rowHeight + rowGap));
        panel.txtCars = Row(scene, body, "Cars", "Cars owned", top + 3f * (rowHeight + rowGap));

        var button = ui.uiHeaderButtonHUD.btnStats;
        // The glyph goes into the button's first child, so that child must exist and be a widget.
        ChartGlyph(scene, button.transform.GetChild(0).gameObject.Rect());
        button.AddListener(() => panel.gameObject.SetActive(true));
        FranchiseInterface.BuildStatsRuns(scene, shell, panel);
        ui.uiStatsPanel = panel;
        // The card starts hidden. The listener that shows it hangs on the HUD's button, outside
        // this root, so it still works while the card is off.
        shell.root.SetActive(false);
    }

    /// <summary>Opens the panel at a range a moment after the start, to look at it.</summary>
    public static void Preview(GameManager game, bool lastDay) =>
        ToolUtils.DelayFunction(game, () =>
        {
            // Looked up when the delay ends, not when Preview is called, so Build may store the
            // panel in between.
            var panel = game.uiManager.uiStatsPanel;
            panel.gameObject.SetActive(true);
            panel.ShowRange(lastDay);
        }, previewDelaySeconds);

    private const float previewDelaySeconds = 3f;

    private static Button Pill(Scene scene, RectTransform body, string name, string text, float x)
    {
        // The two pills are centred 200 either side of the middle and are 380 wide, which leaves a
        // gap of 20 between them.
        var rt = scene.CreateWidget(name, body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 0f), new Vector2(380f, 96f));
        // Parts must be named here: a plain Pill would find this class's own method, which hides
        // the statically imported one.
        var (image, _) = Parts.Pill(scene, rt, text, 42f, Role.RowActive, Role.InkSoft);
        image.Paint(Role.RowActive, shadow: Role.Shadow).shadowOffset = 4f;
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>A rate now: the currency's icon on a stroke of its line's colour, then the amount per second.</summary>
    private static Text Legend(Scene scene, RectTransform body, string name, string icon, Color color, float x)
    {
        // Each legend takes half the body, 432 wide, so x is 0 for the left one and 432 for the
        // right one.
        var rt = scene.CreateWidget(name, body.transform)
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(x, 120f), new Vector2(bodyWidth / 2f, 64f));
        var stroke = scene.CreateWidget("Stroke", rt.transform)
            .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(56f, 10f));
        var strokeImage = stroke.gameObject.AddComponent<Image>();
        strokeImage.color = color;
        strokeImage.cornerRadius = 5f;
        Icon(scene, rt, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(80f, 0f), 60f);
        var textRect = scene.CreateWidget("Amount", rt.transform).Stretch(left: 154f, right: 10f);
        var text = Label(textRect, "", 44f, Role.Ink, bold: true, TextAlignment.Left);
        text.shrinkToFit = true;
        return text;
    }

    private static void BuildChart(Scene scene, RectTransform body, UIStatsPanel panel)
    {
        var frame = scene.CreateWidget("Chart", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, chartTop), new Vector2(bodyWidth, chartHeight));
        Box(frame, Role.SurfaceSoft, 36f);
        var plot = scene.CreateWidget("Plot", frame.transform).Stretch(left: gutter, top: plotTop, right: plotRight, bottom: plotBottom);
        // 660 - 40 - 80 = 540, the height the Stretch above gives the plot. Both use the same
        // margins and must change together.
        panel.plotHeight = chartHeight - plotTop - plotBottom;

        // The decade lines go first, so the rates are drawn over them.
        for (var k = 0; k < UIStatsPanel.maxAxisLines; k++)
        {
            // Every line starts on the plot's bottom edge, its pivot at mid-thickness, so moving
            // it vertically centres it on the new height.
            var line = scene.CreateWidget($"AxisLine{k}", plot.transform)
                .Place(new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(bodyWidth - gutter - plotRight, 3f));
            line.gameObject.AddComponent<Image>().Paint(Role.SwitchOff);
            // The pivot is the label's right edge, 16 left of the plot. At 126 wide it covers 8 to
            // 134 of the 150 gutter.
            var labelRect = scene.CreateWidget($"AxisLabel{k}", plot.transform)
                .Place(new Vector2(0f, 1f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(gutter - 24f, 44f));
            var label = Label(labelRect, "", 34f, Role.InkSoft, bold: true, TextAlignment.Right);
            label.shrinkToFit = true;
            // Line and label are added together, so the same index in both lists means the same
            // decade.
            panel.listAxisLine.Add(line);
            panel.listAxisLabel.Add(label);
        }

        var chart = scene.CreateWidget("Lines", plot.transform).Stretch().gameObject.AddComponent<LineChart>();
        chart.lineWidth = 7f;
        panel.chart = chart;
        panel.cashSeries = chart.AddSeries(Artwork.ChartCash, ProductionRing.capacity);
        panel.coinSeries = chart.AddSeries(Artwork.ChartCoin, ProductionRing.capacity);

        panel.txtAxisStart = AxisFoot(scene, frame, "AxisStart", gutter, TextAlignment.Left);
        // Less half the label's width of 240, so its centre falls on the plot's: 150 + 340 - 120 =
        // 370, centre 490.
        panel.txtAxisMiddle = AxisFoot(scene, frame, "AxisMiddle", gutter + (bodyWidth - gutter - plotRight) / 2f - 120f, TextAlignment.Center);
        // Starts at 864 - 34 - 240 = 590, so the right-aligned text ends at 830, the plot's right
        // edge. Its text is fixed, so the panel gets no reference to it.
        var now = AxisFoot(scene, frame, "AxisNow", bodyWidth - plotRight - 240f, TextAlignment.Right);
        now.text = "now";

        var emptyRect = scene.CreateWidget("Empty", plot.transform).Stretch(left: 20f, right: 20f);
        var empty = Label(emptyRect, UIStatsPanel.emptyText, 40f, Role.InkSoft, bold: false, TextAlignment.Center);
        empty.shrinkToFit = true;
        panel.txtEmpty = empty;
    }

    private static Text AxisFoot(Scene scene, RectTransform frame, string name, float x, TextAlignment alignment)
    {
        // Spans 18 to 62 above the frame's bottom, inside the 80 kept free below the plot.
        var rt = scene.CreateWidget(name, frame.transform)
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -18f), new Vector2(240f, 44f));
        var text = Label(rt, "", 32f, Role.InkSoft, bold: false, alignment);
        text.shrinkToFit = true;
        return text;
    }

    private static Text Row(Scene scene, RectTransform body, string name, string caption, float top)
    {
        var rt = scene.CreateWidget(name, body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(bodyWidth, rowHeight));
        Box(rt, Role.SurfaceSoft, rowHeight / 2f);
        // Caption and value each keep to their own half of the row, so a long text shrinks instead
        // of running into the other.
        var captionRect = scene.CreateWidget("Caption", rt.transform).Stretch(left: 36f, right: bodyWidth / 2f);
        Label(captionRect, caption, 40f, Role.InkSoft, bold: true, TextAlignment.Left).shrinkToFit = true;
        var valueRect = scene.CreateWidget("Value", rt.transform).Stretch(left: bodyWidth / 2f, right: 36f);
        var value = Label(valueRect, "", 44f, Role.Ink, bold: true, TextAlignment.Right);
        value.shrinkToFit = true;
        return value;
    }

    /// <summary>Three rising bars, the usual picture of a statistic.</summary>
    private static void ChartGlyph(Scene scene, RectTransform circle)
    {
        float[] heights = [26f, 44f, 62f];
        for (var i = 0; i < heights.Length; i++)
        {
            // The pivot is each bar's foot, 30 below the circle's centre, so the bars share a base
            // line; the tallest reaches 32 above the centre.
            var bar = scene.CreateWidget($"Bar{i}", circle.transform)
                .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2((i - 1) * 22f, 30f), new Vector2(16f, heights[i]));
            Box(bar, Role.Positive, 5f);
        }
    }
}
