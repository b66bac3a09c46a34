/*
 * Builds the quest panel hidden and hands it to the UI manager as ui.uiQuestPanel. Build makes the
 * popup shell, puts a list above a hint line, and gives the scroll controller the game manager,
 * the list and a row prefab; UIQuestPanel then receives the controller, the popup and the close
 * button. RowTemplate describes a row without building one: its delegate makes the widgets under
 * the parent it is handed and returns the QuestScrollView that refers to them. No quest data is
 * written here, so the row's texts start empty.
 */
using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The quest panel: a card with the quest list, one 200-unit row per quest. Sizes are units of the
/// 1080 x 1920 reference; the rows follow the car list's look.
/// </summary>
public static class QuestsInterface
{
    public const string titleText = "Quests";
    public const string hintText = "Grow your city to earn diamonds";

    private const float cardWidth = 960f;
    private const float cardHeight = 760f;
    /// <summary>
    /// Serves both as the hint's height and, with 10 units of air added, as the strip the list
    /// leaves free at the bottom (80 units), so the two cannot overlap when it changes.
    /// </summary>
    private const float hintHeight = 70f;

    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        var shell = PopupShell.Create(scene, ui.transform, "UIQuestPanel", new Vector2(cardWidth, cardHeight), titleText);

        var listRect = scene.CreateWidget("QuestScroller", shell.body.transform).Stretch(bottom: hintHeight + 10f);
        var list = scene.CreateWidget("List", listRect.transform).Stretch().gameObject.AddComponent<ListView>();
        var controller = listRect.gameObject.AddComponent<QuestScrollController>();
        controller.gameManager = gameManager;
        controller.myScroller = list;
        controller.questScrollViewPrefab = RowTemplate();

        var hint = scene.CreateWidget("Hint", shell.body.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(cardWidth - 96f, hintHeight));
        Label(hint, hintText, 40f, Role.InkSoft, bold: false, TextAlignment.Center).shrinkToFit = true;

        var panel = shell.root.AddComponent<UIQuestPanel>();
        panel.uiManager = ui;
        panel.questScrollController = controller;
        panel.popup = shell.popup;
        // The ! only quiets the compiler: it relies on the shell being created without
        // withCloseButton: false, as above.
        panel.btnClose = shell.btnClose!;
        ui.uiQuestPanel = panel;
        shell.root.SetActive(false);
    }

    /// <summary>
    /// A row: the diamonds a stage pays on a blue disc, the title, the bar with its count over it, and the
    /// claim button at the right.
    /// </summary>
    private static Prefab<QuestScrollView> RowTemplate() => new("QuestRow", static (scene, parent) =>
    {
        // The delegate is static and captures nothing, so a row depends only on the scene and
        // parent passed in.
        var root = scene.CreateWidget("QuestRow", parent);
        // The 10 units cut from top and bottom leave 180 of the row's 200, so neighbouring rows
        // show a gap of 20.
        var bg = scene.CreateWidget("Bg", root.transform).Stretch(0f, 10f, 0f, 10f);
        Box(bg, Role.RowActive, 40f);

        var disc = scene.CreateWidget("Reward", bg.transform)
            .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(140f, 140f));
        // The radius is half of the 140 side, which makes the box a circle. Inside it the icon
        // spans 14 to 80 from the top and the amount 80 to 128.
        Box(disc, Role.IconDisc, 70f);
        Icon(scene, disc, "Diamond", SpriteAssets.Diamond, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), 66f);
        var rewardRect = scene.CreateWidget("DiamondEarn", disc.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(124f, 48f));
        var reward = Label(rewardRect, "", 40f, Role.DiamondInk, bold: true, TextAlignment.Center);
        reward.shrinkToFit = true;

        var nameRect = scene.CreateWidget("Name", bg.transform)
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(190f, 22f), new Vector2(400f, 64f));
        var name = Label(nameRect, "", 48f, Role.Ink, bold: true, TextAlignment.Left);
        name.shrinkToFit = true;

        var track = scene.CreateWidget("Bar", bg.transform)
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(190f, 98f), new Vector2(400f, 54f));
        Box(track, Role.RowInactive, 27f);
        var fill = Box(scene.CreateWidget("Fill", track.transform).Stretch(), Role.ButtonGreen, 27f);
        // The fill is stretched over the whole track and cut horizontally by its fill type, so
        // progress changes how much is drawn and not the widget's size.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var progressRect = scene.CreateWidget("Progress", track.transform).Stretch(left: 12f, right: 12f);
        var progress = Label(progressRect, "", 38f, Role.Ink, bold: true, TextAlignment.Center);
        progress.shrinkToFit = true;

        var buttonRect = scene.CreateWidget("BtnClaim", bg.transform)
            .Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(230f, 100f));
        // The row paints the button and its letters by the quest's state.
        var (claimButton, claim) = AccentButton(scene, buttonRect, "", 46f, Role.ButtonEnable, left: 16f, right: 16f, top: 0f, bottom: 0f,
            shadowOffset: 5f, letterShadow: false);

        var view = root.gameObject.AddComponent<QuestScrollView>();
        view.txtDiamondEarn = reward;
        view.txtNameQuest = name;
        view.txtProgressCompleteQuest = progress;
        view.imgProgressFill = fill;
        view.btnClaim = claimButton;
        view.txtBtnClaim = claim;
        return view;
    });
}
