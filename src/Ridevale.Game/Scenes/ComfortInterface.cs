using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// What the desktop adds to the city: hold to boost, the keys, the Escape menu, the boost badge, the
/// paused label and the keys' lines in the settings. Sizes are units of the 1080 x 1920 reference screen.
/// </summary>
public static class ComfortInterface
{
    /// <summary>The keys as the settings list them.</summary>
    public const string keysText = "Space or hold the city: boost   B: Buildings\nM: mute   F11: full screen   Esc: menu";

    // Over every dialog, under the toast.
    private const int pausedOrder = 97;
    // Under the header, in the middle of the HUD row, clear of its buttons at either side.
    // Under the HUD row's right end, clear of its buttons and of the chest queue on the left.
    private const float badgeTop = 384f;

    /// <summary>Called once from the city's builder, after the other interfaces.</summary>
    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        var camera = gameManager.cameraManager;

        var hold = camera.gameObject.AddComponent<HoldBoost>();
        hold.gameManager = gameManager;
        hold.mainCamera = camera.mainCamera;

        var menu = BuildEscapeMenu(scene, ui);
        var keys = scene.CreateObject("ComfortKeys").AddComponent<ComfortKeys>();
        keys.gameManager = gameManager;
        keys.uiEscapeMenu = menu;

        BuildBoostBadge(scene, ui, gameManager.boostGame);
        BuildPausedLabel(scene);
        BuildKeysSection(scene, ui.uiSettingPanel);
    }

    private static UIEscapeMenu BuildEscapeMenu(Scene scene, UIManager ui)
    {
        var shell = PopupShell.Create(scene, ui.transform, "UIEscapeMenu", new Vector2(720f, 700f), UIEscapeMenu.titleText);
        shell.btnClose!.AddListener(shell.popup._Close);
        var menu = shell.root.AddComponent<UIEscapeMenu>();
        menu.uiManager = ui;
        menu.popup = shell.popup;
        menu.btnResume = MenuButton(scene, shell.body, "BtnResume", UIEscapeMenu.resumeText, Role.ButtonGreen, 0f);
        menu.btnSettings = MenuButton(scene, shell.body, "BtnSettings", UIEscapeMenu.settingsText, Role.ButtonOrange, 170f);
        menu.btnQuit = MenuButton(scene, shell.body, "BtnQuit", UIEscapeMenu.quitText, Role.ButtonPink, 340f);
        shell.root.SetActive(false);
        return menu;
    }

    private static Button MenuButton(Scene scene, RectTransform body, string name, string text, Role color, float top) =>
        AccentButton(scene, body, name, text, color, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(520f, 130f), 56f).button;

    /// <summary>A pink pill with "x5" and the seconds left, under the header's middle; it takes no touches.</summary>
    private static void BuildBoostBadge(Scene scene, UIManager ui, BoostGame boostGame)
    {
        var holder = scene.CreateWidget("UIBoostBadge", ui.transform)
            .Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, badgeTop), new Vector2(250f, 96f));
        var badge = scene.CreateWidget("Badge", holder.transform).Stretch();
        Box(badge, Role.ButtonPink, 48f).Paint(Role.ButtonPink, shadow: Role.Shadow, outline: Role.OnAccent).outlineWidth = 5f;
        var multiplier = Label(scene.CreateWidget("Multiplier", badge.transform).Stretch(left: 26f, top: 6f, right: 120f, bottom: 6f),
            UIBoostBadge.multiplierText, 60f, Role.OnAccent, bold: true, TextAlignment.Left);
        multiplier.Paint(Role.OnAccent, shadow: Role.Shadow);
        var timeLeft = Label(scene.CreateWidget("TimeLeft", badge.transform).Stretch(left: 128f, top: 10f, right: 24f, bottom: 10f),
            "", 46f, Role.OnAccent, bold: true, TextAlignment.Right);

        var view = holder.gameObject.AddComponent<UIBoostBadge>();
        view.boostGame = boostGame;
        view.goBadge = badge.gameObject;
        view.txtTimeLeft = timeLeft;
    }

    /// <summary>A light dim over the whole window and a dark pill saying "Paused"; on a canvas of its own that takes no touches.</summary>
    private static void BuildPausedLabel(Scene scene)
    {
        var canvas = scene.CreateCanvas("PausedUI", CanvasRenderMode.ScreenSpace, takesTouches: false);
        canvas.sortingOrder = pausedOrder;
        var overlay = scene.CreateWidget("Overlay", canvas.transform).Stretch();
        overlay.gameObject.AddComponent<Image>().Paint(Role.Scrim);
        var pill = scene.CreateWidget("Pill", overlay.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 150f));
        Box(pill, Role.Toast, 75f, Role.Shadow);
        Label(scene.CreateWidget("Text", pill.transform).Stretch(left: 30f, top: 10f, right: 30f, bottom: 10f),
            UIPausedLabel.pausedText, 76f, Role.OnAccent, bold: true, TextAlignment.Center);

        var label = canvas.gameObject.AddComponent<UIPausedLabel>();
        label.goLabel = overlay.gameObject;
    }

    /// <summary>Two short lines over the rate button, in the settings card's body.</summary>
    private static void BuildKeysSection(Scene scene, UISettingPanel settings)
    {
        var body = settings.btnRateMe.transform.parent!;
        var rt = scene.CreateWidget("Keys", body)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(784f, 130f));
        Box(rt, Role.SurfaceSoft, 36f);
        var textRect = scene.CreateWidget("Text", rt.transform).Stretch(left: 24f, top: 10f, right: 24f, bottom: 10f);
        var text = Label(textRect, keysText, TypeScale.Small, Role.InkSoft, bold: true, TextAlignment.Center);
        text.shrinkToFit = true;
    }
}
