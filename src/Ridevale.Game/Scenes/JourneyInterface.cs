using Ridevale.Platform.Rendering;
using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The city journey: the camera rig that rides behind a car, the ride's own screen (a banner with the exit
/// at the top, the running reward and its bar at the bottom; the main interface is hidden meanwhile) and the reward panel. Sizes are units
/// of the 1080 x 1920 reference.
/// </summary>
public static class JourneyInterface
{
    public const string titleText = "City Journey";
    public const string hintText = "Drag to look around";
    /// <summary>
    /// BuildRide uses this as the bar's first text, which matches a pulse that starts disabled;
    /// JourneyBarLabel swaps it with barFullText from then on.
    /// </summary>
    public const string barRidingText = "Keep riding to earn more";
    public const string barFullText = "Full! Tap to collect";
    public const string panelTitleText = "Journey Reward";
    public const string collectText = "Collect";
    public const string x2Text = "x2 Watch Ad";

    // Over the main interface's place and under the reward shows and the toast.
    private const int journeyOrder = 10;

    // The rig: the camera above and behind the car, looking down on it through a wide lens.
    // It keeps that place while the car turns, so it stands high enough (15 up, 9 back) that no roof or
    // tree comes between it and the car from any street; at that distance a car fills a third of the
    // width. It faces the way the city's own view does, so a ride starts with the bearings the player
    // already has.
    private static readonly Vector3 cameraOffset = new(0f, 15f, -9f);
    private const float rigBearingDegrees = 45f;
    private const float cameraPitchDegrees = 50f;
    private const float fieldOfViewDegrees = 60f;

    /// <summary>
    /// Needs the UIManager in place, since the ride reads its canvas and the reward panel becomes
    /// its child. The ride gets a canvas of its own, so it can stay on screen while the main
    /// interface is hidden; the reward panel belongs to that interface and cannot.
    /// </summary>
    public static void Build(Scene scene, GameManager gameManager)
    {
        var journey = BuildRide(scene, gameManager);
        gameManager.journeyInCity = journey;
        gameManager.uiManager.uiConfirmGetCoinJourneyCity = BuildRewardPanel(scene, gameManager);
    }

    private static JourneyInCity BuildRide(Scene scene, GameManager gameManager)
    {
        var rig = scene.CreateObject("JourneyRig");
        rig.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rigBearingDegrees * MathF.PI / 180f);
        var follow = rig.AddComponent<ObjFollowObj>();
        // The rig sits on the car and only moves with it, never turns with it; the camera's distance is
        // the turn's place on the rig, the same for every car.
        follow.ignoreOffset = true;
        // The drag turns the camera where it stands, about its own vertical: the player looks around.
        var turn = scene.CreateObject("JourneyTurn", rig.transform);
        turn.transform.localPosition = cameraOffset;
        var cameraObject = scene.CreateObject("JourneyCamera", turn.transform);
        cameraObject.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, cameraPitchDegrees * MathF.PI / 180f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = fieldOfViewDegrees;
        cameraObject.SetActive(false);
        rig.SetActive(false);

        var canvas = scene.CreateCanvas("JourneyInCity", CanvasRenderMode.ScreenSpace, takesTouches: true);
        canvas.sortingOrder = journeyOrder;
        var root = canvas.gameObject.Rect();

        // The banner at the top, where the header is outside a ride: the title, the hint and the way out.
        var banner = Card(scene, root, "Banner");
        banner.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(1020f, 190f));
        var title = Label(scene.CreateWidget("Title", banner.transform).Stretch(left: 48f, top: 22f, right: 300f, bottom: 84f),
            titleText, 62f, Role.Ink, bold: true, TextAlignment.Left);
        title.shrinkToFit = true;
        var hint = Label(scene.CreateWidget("Hint", banner.transform).Stretch(left: 48f, top: 108f, right: 300f, bottom: 24f),
            hintText, 42f, Role.InkSoft, bold: false, TextAlignment.Left);
        hint.shrinkToFit = true;
        var exitRect = scene.CreateWidget("BtnExitCamJourney", banner.transform)
            .Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(236f, 118f));
        var (exit, _) = AccentButton(scene, exitRect, "Exit", 54f, Role.Alert, left: 20f, right: 20f, top: 0f, bottom: 0f);

        // The reward card over the footer: the running amounts, then the bar that ends the ride once full.
        var card = Card(scene, root, "RewardCard");
        card.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1020f, 420f));
        var earn = Label(scene.CreateWidget("TxtEarn", card.transform).Stretch(left: 40f, top: 24f, right: 40f, bottom: 196f),
            "", 66f, Role.Ink, bold: true, TextAlignment.Center).Paint(Role.Ink, outline: Role.Surface);
        earn.shrinkToFit = true;

        var barRect = scene.CreateWidget("BtnBgProgress", card.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 128f));
        Box(barRect, Role.Chip, 64f).Paint(Role.Chip, outline: Role.ButtonOrange).outlineWidth = 6f;
        var fill = Box(scene.CreateWidget("Fill", barRect.transform).Stretch(12f, 12f, 12f, 12f), Role.ButtonGreen, 52f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var barLabel = Label(scene.CreateWidget("Label", barRect.transform).Stretch(left: 30f, right: 30f), barRidingText, 46f, Role.Ink, bold: true, TextAlignment.Center)
            .Paint(Role.Ink, outline: Role.Surface);
        barLabel.shrinkToFit = true;
        var bar = barRect.gameObject.AddComponent<Button>();

        var pulse = barRect.gameObject.AddComponent<PulseAnimation>();
        pulse.target = barRect;
        pulse.enabled = false;
        var fullLabel = barRect.gameObject.AddComponent<JourneyBarLabel>();
        fullLabel.pulse = pulse;
        fullLabel.label = barLabel;

        var journey = canvas.gameObject.AddComponent<JourneyInCity>();
        journey.gameManager = gameManager;
        journey.journeyCamera = camera;
        journey.followScript = follow;
        journey.trfTurn = turn.transform;
        journey.btnExitCamJourney = exit;
        journey.btnBgProgress = bar;
        journey.animatorWhenFull = pulse;
        journey.imgProgressFill = fill;
        journey.txtEarn = earn;
        journey.canvasOfMainUI = gameManager.uiManager.gameObject.GetComponent<Canvas>();

        // Escape leaves the ride as the exit does.
        var popup = canvas.gameObject.AddComponent<Popup>();
        popup.objectWillDisable = canvas.gameObject;
        popup.btnClose = exit;
        canvas.gameObject.SetActive(false);
        return journey;
    }

    private static UIConfirmGetCoinJourneyCity BuildRewardPanel(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        var shell = PopupShell.Create(scene, ui.transform, "UIConfirmGetCoinJourneyCity", new Vector2(900f, 840f), panelTitleText);
        var body = shell.body;
        var intro = Label(scene.CreateWidget("Intro", body.transform)
                .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(780f, 70f)),
            "Your ride earned", 46f, Role.InkSoft, bold: false, TextAlignment.Center);
        intro.shrinkToFit = true;
        var coins = AmountRow(scene, body, "Coin", 90f, Role.OrangeSoft);
        var cash = AmountRow(scene, body, "Cash", 270f, Role.GreenSoft);

        var x2 = AccentButton(scene, body, "BtnGetX2Reward", x2Text, Role.ButtonOrange,
            new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(384f, 130f)).button;
        var collect = AccentButton(scene, body, "BtnCollect", collectText, Role.ButtonGreen,
            new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(384f, 130f)).button;

        var panel = shell.root.AddComponent<UIConfirmGetCoinJourneyCity>();
        panel.gameManager = gameManager;
        panel.popup = shell.popup;
        panel.btnGetX2Reward = x2;
        panel.btnCollect = collect;
        panel.btnClose = shell.btnClose!;
        panel.txtCoinEarning = coins;
        panel.txtCashEarning = cash;
        shell.root.SetActive(false);
        return panel;
    }

    private static Text AmountRow(Scene scene, RectTransform body, string name, float top, Role fill)
    {
        var row = scene.CreateWidget(name + "Row", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(780f, 150f));
        return Pill(scene, row, "", 78f, fill, Role.Ink, 30f, 30f, radius: 44f, textVertical: 10f, textName: "Txt" + name + "Earning").text;
    }

    private static RectTransform Card(Scene scene, RectTransform parent, string name)
    {
        var rt = scene.CreateWidget(name, parent.transform);
        var image = Parts.Card(rt, radius: 48f, shadowOffset: 10f);
        // The cards take their touches, so a drag that starts on one is no tap on the city.
        image.raycastTarget = true;
        return rt;
    }
}

/// <summary>The bar's line: how to finish once the bar is full, written only when that changes.</summary>
public sealed class JourneyBarLabel : Behaviour
{
    /// <summary>
    /// Only the enabled flag is read; nothing here changes it.
    /// </summary>
    public Behaviour pulse = null!;
    public Text label = null!;
    /// <summary>
    /// Which of the two texts the label shows now; it has to be updated with each write to
    /// label.text.
    /// </summary>
    private bool shownFull;

    protected override void OnEnable()
    {
        // Writes without comparing, because the pulse may have changed while this behaviour was
        // off and no LateUpdate could notice.
        shownFull = pulse.enabled;
        label.text = shownFull ? JourneyInterface.barFullText : JourneyInterface.barRidingText;
    }

    protected override void LateUpdate()
    {
        if (pulse.enabled == shownFull)
            return;
        shownFull = pulse.enabled;
        label.text = shownFull ? JourneyInterface.barFullText : JourneyInterface.barRidingText;
    }
}
