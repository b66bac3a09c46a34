using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The long game's places in the interface: the HUD's Franchise button, the Franchise panel with its
/// confirmation, and the runs and sale marks of the Stats panel. Sizes are units of the 1080 x 1920
/// reference; every colour is a role of the theme in force.
/// </summary>
public static class FranchiseInterface
{
    private const float cardWidth = 960f;
    private const float cardHeight = 1560f;
    private const float bodyWidth = cardWidth - 96f;

    // The HUD row's slot size; the button sits in the second row under Settings, which the chest queue
    // (under the left group) never reaches, so the first row keeps its six buttons apart.
    private const float slotWidth = 150f;
    private const float slotHeight = 184f;
    private const float slotX = 1080f - 30f - slotWidth / 2f;
    private const float slotY = slotHeight + 20f;

    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        var shell = PopupShell.Create(scene, ui.transform, "UIFranchisePanel", new Vector2(cardWidth, cardHeight), UIFranchisePanel.titleText);
        var body = shell.body;
        var panel = shell.root.AddComponent<UIFranchisePanel>();
        panel.gameManager = gameManager;
        panel.popup = shell.popup;
        panel.btnClose = shell.btnClose!;

        var starsBox = Place(scene, body, "StarsOnSale", 0f, 150f);
        Card(starsBox, Role.OrangeSoft, Radius.Card, Role.None);
        Icon(scene, starsBox, "Star", SpriteAssets.Star, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), 96f);
        panel.txtStarsOnSale = Label(scene, starsBox, "Text", "", TypeScale.Heading, Role.Ink, bold: true, TextAlignment.Left);
        panel.txtStarsOnSale.gameObject.Rect().Stretch(left: 150f, right: 30f);

        var each = Place(scene, body, "EachStar", 170f, 110f);
        panel.txtEachStar = Label(scene, each, "Text", "", TypeScale.Caption, Role.InkSoft, bold: true);

        Note(scene, body, "Kept", 300f, Role.GreenSoft, UIFranchisePanel.keptText);
        Note(scene, body, "StartsOver", 470f, Role.PinkSoft, UIFranchisePanel.startsOverText);

        var invest = Place(scene, body, "Invest", 640f, 230f);
        Card(invest, Role.SurfaceSoft, Radius.Card, Role.None);
        var investLine = Label(scene, invest, "Invested", "", TypeScale.Small, Role.Ink, bold: true);
        investLine.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(bodyWidth - 60f, 80f));
        panel.txtInvested = investLine;
        (panel.btnInvest, panel.txtBtnInvest) = AccentButton(scene, invest, "BtnInvest", UIFranchisePanel.investText, Role.ButtonEnable,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 106f), new Vector2(520f, 104f), TypeScale.Small);

        var milestones = Place(scene, body, "BtnMilestones", 890f, 120f);
        ListRow(scene, milestones, "Milestones", SpriteAssets.Star, 56f);
        panel.btnMilestones = milestones.gameObject.AddComponent<Button>();

        var reason = Place(scene, body, "SellReason", 1030f, 60f);
        panel.txtSellReason = Label(scene, reason, "Text", UIFranchisePanel.notYetText, TypeScale.Small, Role.InkSoft, bold: false);
        (panel.btnSell, panel.txtBtnSell) = AccentButton(scene, body, "BtnSell", "Sell", Role.ButtonEnable,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 1110f), new Vector2(640f, 130f));

        BuildConfirm(scene, ui, panel);

        var row = ui.uiHeaderButtonHUD.gameObject.Rect();
        var slot = scene.CreateWidget("BtnFranchise", row.transform)
            .Place(Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(slotX, slotY), new Vector2(slotWidth, slotHeight));
        panel.btnHud = Parts.RoundButton(scene, slot, UIFranchisePanel.titleText, 124f, slotWidth - 16f, Role.OrangeSoft, SpriteAssets.Star);
        // Wired here: the panel's own Awake waits for its first opening.
        panel.btnHud.AddListener(() => panel.gameObject.SetActive(true));
        slot.gameObject.SetActive(false);
        UiSystem.Of(scene.application).AddTopCover(slot);
        var watcher = row.gameObject.AddComponent<FranchiseButtonWatcher>();
        watcher.panel = panel;

        ui.uiFranchisePanel = panel;
        shell.root.SetActive(false);
    }

    /// <summary>Opens "franchise", "confirm" (the sale's question) or "milestones" a moment after the start, to look at it.</summary>
    public static void Preview(GameManager game, string which) =>
        ToolUtils.DelayFunction(game, () =>
        {
            var ui = game.uiManager;
            if (which == "milestones")
            {
                ui.uiMilestonesPanel.gameObject.SetActive(true);
                return;
            }
            ui.uiFranchisePanel.gameObject.SetActive(true);
            if (which == "confirm")
                ui.uiFranchisePanel.btnSell.Press();
        }, 3f);

    private static void BuildConfirm(Scene scene, UIManager ui, UIFranchisePanel panel)
    {
        var shell = PopupShell.Create(scene, ui.transform, "UIConfirmFranchise", new Vector2(900f, 640f), UIFranchisePanel.titleText, withCloseButton: false);
        var text = Place(scene, shell.body, "Question", 20f, 200f, 804f);
        panel.txtConfirm = Label(scene, text, "Text", "", TypeScale.Small, Role.Ink, bold: true);
        (panel.btnCancel, var cancelLabel) = AccentButton(scene, shell.body, "BtnCancel", UIFranchisePanel.cancelText, Role.ButtonDisable,
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(20f, 280f), new Vector2(370f, 120f), TypeScale.Small);
        cancelLabel.Paint(Role.Ink);
        panel.btnConfirm = AccentButton(scene, shell.body, "BtnConfirm", UIFranchisePanel.confirmText, Role.ButtonEnable,
            new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 280f), new Vector2(370f, 120f)).button;
        panel.confirmPopup = shell.popup;
        shell.root.SetActive(false);
    }

    /// <summary>A box of two lines: what is kept, what starts over. The text breaks at its colon.</summary>
    private static void Note(Scene scene, RectTransform body, string name, float top, Role fill, string text)
    {
        var rt = Place(scene, body, name, top, 150f);
        Card(rt, fill, Radius.Card, Role.None);
        var label = Label(scene, rt, "Text", BreakLine(text), TypeScale.Caption, Role.Ink, bold: true);
        label.gameObject.Rect().Stretch(left: 30f, right: 30f);
    }

    /// <summary>Two lines for the panel's boxes: after the colon, and the list halved at a comma.</summary>
    public static string BreakLine(string text)
    {
        var middle = text.Length / 2;
        var comma = text.IndexOf(", ", middle, StringComparison.Ordinal);
        return comma < 0 ? text : text[..(comma + 1)] + "\n" + text[(comma + 2)..];
    }

    private static RectTransform Place(Scene scene, RectTransform body, string name, float top, float height, float width = bodyWidth) =>
        scene.CreateWidget(name, body.transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(width, height));

    // ---- The Stats panel's runs ---------------------------------------------------------------------

    private const float runsHeight = 300f;
    private const int runLines = 3;

    /// <summary>
    /// Adds the runs sold under the Stats panel's totals (the card grows to hold them) and a mark on its
    /// chart for each sale within the range shown.
    /// </summary>
    public static void BuildStatsRuns(Scene scene, PopupShell shell, UIStatsPanel stats)
    {
        shell.card.sizeDelta += new Vector2(0f, runsHeight);
        var box = scene.CreateWidget("Runs", shell.body.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(shell.card.sizeDelta.X - 96f, runsHeight - 20f));
        Card(box, Role.SurfaceSoft, Radius.Row, Role.None);
        var runs = shell.root.AddComponent<UIStatsRuns>();
        runs.stats = stats;
        var title = Label(scene, box, "Title", UIStatsRuns.titleText, TypeScale.Small, Role.InkSoft, bold: true, TextAlignment.Left);
        title.gameObject.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(36f, 14f), new Vector2(600f, 56f));
        for (var i = 0; i < runLines; i++)
        {
            var line = Label(scene, box, $"Run{i}", "", TypeScale.Small, Role.Ink, bold: true, TextAlignment.Left);
            line.gameObject.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(36f, 80f + i * 62f), new Vector2(box.sizeDelta.X - 72f, 56f));
            runs.listTxtRun.Add(line);
        }

        // The marks stand on the chart's own rectangle, over the lines, one kept for each sale in range.
        var plot = stats.chart.gameObject.Rect();
        for (var k = 0; k < UIStatsRuns.maxMarks; k++)
        {
            var mark = scene.CreateWidget($"FranchiseMark{k}", plot.transform)
                .Place(new Vector2(0f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(6f, stats.plotHeight));
            Box(mark, Role.Price, 3f);
            Icon(scene, mark, "Star", SpriteAssets.Star, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, 4f), 40f);
            mark.gameObject.SetActive(false);
            runs.listMark.Add(mark);
        }
    }
}
