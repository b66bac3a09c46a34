/*
 * Build assembles the popup from widgets, adds UIMilestonesPanel to the shell's root, fills its
 * fields and registers it as ui.uiMilestonesPanel. It leaves the root inactive, and the two
 * buttons open the panel by activating that same object. RowTemplate supplies the rows: a factory
 * that builds one row under a given parent and returns its MilestoneRowView with the changing
 * parts assigned. The Franchise and Quests panels must already be set on the UI manager, since
 * Build attaches to both.
 */
using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The Milestones panel, opened from a pill at the top of the Quests panel and from the Franchise
/// panel: a summary line and the list. Sizes are units of the 1080 x 1920 reference; colours are roles.
/// </summary>
public static class MilestonesInterface
{
    private const float cardWidth = 960f;
    private const float cardHeight = 1400f;
    /// <summary>
    /// Comes to 960 - 96 = 864 units, the width of the summary line.
    /// </summary>
    private const float bodyWidth = cardWidth - 96f;

    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        var shell = PopupShell.Create(scene, ui.transform, "UIMilestonesPanel", new Vector2(cardWidth, cardHeight), UIMilestonesPanel.titleText);
        // The summary takes the body's top 70 units and the list starts at 90, so changing this
        // height means moving the list too.
        var summaryRect = scene.CreateWidget("Summary", shell.body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(bodyWidth, 70f));
        var summary = Label(summaryRect, "", TypeScale.Small, Role.InkSoft, bold: true, TextAlignment.Center);
        summary.shrinkToFit = true;
        var listRect = scene.CreateWidget("List", shell.body.transform).Stretch(top: 90f);
        var list = listRect.gameObject.AddComponent<ListView>();

        var panel = shell.root.AddComponent<UIMilestonesPanel>();
        panel.gameManager = gameManager;
        panel.popup = shell.popup;
        panel.btnClose = shell.btnClose!;
        panel.list = list;
        panel.txtSummary = summary;
        panel.rowTemplate = RowTemplate();
        ui.uiMilestonesPanel = panel;
        shell.root.SetActive(false);

        // The listener captures this panel, so a press does not look it up again; btnMilestones
        // itself is read now and must exist.
        ui.uiFranchisePanel.btnMilestones.AddListener(() => panel.gameObject.SetActive(true));

        // A pill at the Quests panel's top left, clear of its centred title and its close button.
        var questCard = ui.uiQuestPanel.popup.trfCard ?? throw new InvalidOperationException("The Quests panel has no card to hold the Milestones pill.");
        var pillRect = scene.CreateWidget("BtnMilestones", questCard.transform)
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(36f, 40f), new Vector2(250f, 92f));
        Pill(scene, pillRect, UIMilestonesPanel.titleText, TypeScale.Small, Role.OrangeSoft, Role.Ink);
        var questPill = pillRect.gameObject.AddComponent<Button>();
        questPill.AddListener(() => panel.gameObject.SetActive(true));
    }

    /// <summary>
    /// The lambda is static and captures nothing: a row depends only on the scene and parent it is
    /// given, and its empty texts wait for the view.
    /// </summary>
    private static Prefab<MilestoneRowView> RowTemplate() => new("MilestoneRow", static (scene, parent) =>
    {
        var root = scene.CreateWidget("MilestoneRow", parent);
        var bg = scene.CreateWidget("Bg", root.transform).Stretch(0f, 8f, 0f, 8f);
        Card(bg, Role.SurfaceSoft, Radius.Row, Role.None);
        Icon(scene, bg, "Star", SpriteAssets.Star, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), 80f);

        var nameRect = scene.CreateWidget("Name", bg.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(130f, 14f), new Vector2(520f, 64f));
        var name = Label(nameRect, "", TypeScale.Body, Role.Ink, bold: true, TextAlignment.Left);
        name.shrinkToFit = true;

        var bonusRect = scene.CreateWidget("Bonus", bg.transform)
            .Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(150f, 80f));
        var (_, bonus) = Pill(scene, bonusRect, "", TypeScale.Small, Role.GreenSoft, Role.Positive);

        // A radius of 26 is half of the bar's 52 units, which gives round ends. The fill covers
        // the whole track and is drawn as a horizontal fill, so part of it can show without
        // resizing the widget.
        var track = scene.CreateWidget("Bar", bg.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(130f, 86f), new Vector2(520f, 52f));
        Box(track, Role.Chip, 26f);
        var fillRect = scene.CreateWidget("Fill", track.transform).Stretch();
        var fill = Box(fillRect, Role.Progress, 26f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var progress = Label(scene, track, "Progress", "", TypeScale.Caption, Role.Ink, bold: true);

        // Occupies the bar's exact rectangle but is a child of the background, so hiding the bar's
        // object, with its fill and progress text, leaves this line free to show in the same
        // place.
        var reachedRect = scene.CreateWidget("Reached", bg.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(130f, 86f), new Vector2(520f, 52f));
        var reached = Label(reachedRect, "", TypeScale.Small, Role.Positive, bold: true, TextAlignment.Left);
        reached.shrinkToFit = true;

        var view = root.gameObject.AddComponent<MilestoneRowView>();
        view.txtName = name;
        view.txtBonus = bonus;
        view.goBar = track.gameObject;
        view.imgFill = fill;
        view.txtProgress = progress;
        view.txtReached = reached;
        return view;
    });
}
