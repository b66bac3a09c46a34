using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The card that greets a returning player: what the city earned while they were away, a Collect button
/// and a doubled collection after an advert. Sizes are units of the 1080 x 1920 reference screen.
/// </summary>
public static class OfflineEarningInterface
{
    public const string titleText = "Welcome back!";
    public const string earnedText = "While you were away, your city earned";
    public const string collectText = "Collect";
    public const string x2Text = "Watch an advert: x2";

    private const float cardWidth = 900f;
    private const float bodyWidth = cardWidth - 96f;

    public static UIOfflineEarningPanel Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        // The behaviour lives on a holder that stays shown, so the saves reach it before the card first opens.
        var holder = scene.CreateWidget("UIOfflineEarningPanel", ui.transform).Stretch();
        var shell = PopupShell.Create(scene, holder.transform, "Dialog", new Vector2(cardWidth, 1070f), titleText);
        var body = shell.body;

        var earned = Line(scene, body, "Earned", earnedText, 0f, 64f, 44f, Role.InkSoft, bold: false);
        earned.shrinkToFit = true;
        var away = Line(scene, body, "TimeAway", "", 72f, 110f, 38f, Role.InkSoft, bold: false);
        var coins = AmountRow(scene, body, "Coin", 200f);
        var cash = AmountRow(scene, body, "Heart", 350f);

        var x2 = RewardButton(scene, body, "BtnGetX2Reward", x2Text, Role.ButtonOrange, 540f, new Vector2(660f, 150f));
        var collect = RewardButton(scene, body, "BtnCollect", collectText, Role.ButtonGreen, 720f, new Vector2(560f, 150f));

        var panel = holder.gameObject.AddComponent<UIOfflineEarningPanel>();
        panel.gameManager = gameManager;
        panel.popup = shell.popup;
        panel.goPanel = shell.root;
        panel.btnClose = shell.btnClose!;
        panel.btnCollect = collect;
        panel.btnGetX2Reward = x2;
        panel.txtCoinEarning = coins;
        panel.txtHeartEarning = cash;
        panel.txtTimeAway = away;
        ui.uiOfflineEarningPanel = panel;
        gameManager.saveManager.uiOfflineEarningPanel = panel;
        shell.root.SetActive(false);
        return panel;
    }

    private static Text Line(Scene scene, RectTransform body, string name, string text, float top, float height, float size, Role color, bool bold)
    {
        var rt = scene.CreateWidget(name, body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(bodyWidth, height));
        return Label(rt, text, size, color, bold, TextAlignment.Center);
    }

    // A soft row holding one amount, its currency icon inline, large enough to read at half size.
    private static Text AmountRow(Scene scene, RectTransform body, string name, float top)
    {
        var rt = scene.CreateWidget(name + "Row", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(bodyWidth - 60f, 130f));
        return Pill(scene, rt, "", 72f, Role.SurfaceSoft, Role.Ink, 30f, 30f, radius: 40f, textVertical: 10f, textName: "Txt" + name + "Earning").text;
    }

    private static Button RewardButton(Scene scene, RectTransform body, string name, string text, Role color, float top, Vector2 size) =>
        AccentButton(scene, body, name, text, color, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), size, 56f, shadowOffset: 8f).button;
}
