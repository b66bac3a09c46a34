using Ridevale.Game.Content;
using Ridevale.Platform.Tweening;
using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The lucky wheel panel: a card with the wheel of coloured slots (each with its prize's icon and
/// amount), the pointer at the top, and the free and advert spin buttons with their countdowns. Sizes are
/// units of the 1080 x 1920 reference. A city without authored slots has no panel and no spinner button.
/// </summary>
public static class SpinnerInterface
{
    public const string titleText = "Lucky Spin";
    public const string dailyCaption = "Every 6 hours";
    public const string advertCaption = "Watch an ad";

    private const float cardWidth = 980f;
    private const float cardHeight = 1400f;
    private const float wheelSize = 800f;
    private const float rimWidth = 36f;
    private const int rimLights = 16;

    /// <summary>
    /// The wheel's speed: a quick start, most of the turning in the first half, then a long slow run-in
    /// to the prize. Progress 0.5 has turned 82 % of the way (about 6.5 of the 7-odd turns).
    /// </summary>
    public static AnimationCurve SpeedCurve() => new((0f, 0f), (0.08f, 0.05f), (0.25f, 0.38f), (0.5f, 0.82f), (0.75f, 0.97f), (1f, 1f));

    public static void Build(Scene scene, GameManager gameManager, IReadOnlyList<SpinnerSlotConfig> slots)
    {
        var ui = gameManager.uiManager;
        if (slots.Count == 0)
            return;
        var shell = PopupShell.Create(scene, ui.transform, "UISpinnerPanel", new Vector2(cardWidth, cardHeight), titleText);
        var body = shell.body;

        var wheelArea = scene.CreateWidget("WheelArea", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(wheelSize + 2f * rimWidth, wheelSize + 2f * rimWidth));
        var rim = Circle(wheelArea, Artwork.WheelRim, 2f * wheelSize);
        rim.Paint(Role.None, shadow: Role.Shadow).shadowOffset = 14f;
        RimLights(scene, wheelArea);

        var wheel = scene.CreateWidget("Wheel", wheelArea.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(wheelSize, wheelSize));
        var angle = 360 / slots.Count;
        var sweep = 360f / slots.Count;
        // Every wedge first, then the spokes, then the prizes: a later wedge must not cover an earlier prize.
        for (var i = 0; i < slots.Count; i++)
            Wedge(scene, wheel, i, slots[i], angle * i, sweep);
        for (var i = 0; i < slots.Count; i++)
            Divider(scene, wheel, angle * i + sweep / 2f);
        var items = new List<UISpinnerPanel.ItemSpinner>(slots.Count);
        for (var i = 0; i < slots.Count; i++)
            items.Add(Slot(scene, wheel, i, slots[i], angle * i, sweep));
        var hub = Circle(scene, wheelArea, "Hub", Artwork.WheelHub, 150f);
        hub.outlineColor = Artwork.WheelRim;
        hub.outlineWidth = 10f;
        Icon(scene, hub.gameObject.Rect(), "HubStar", SpriteAssets.Star, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 84f);
        Pointer(scene, body, wheelArea);

        var daily = SpinButton(scene, body, "BtnDailySpin", dailyCaption, Role.ButtonGreen, -1f);
        var advert = SpinButton(scene, body, "BtnWatchAdsSpin", advertCaption, Role.ButtonPink, 1f);

        var panel = shell.root.AddComponent<UISpinnerPanel>();
        panel.uiManager = ui;
        panel.popup = shell.popup;
        panel.btnClose = shell.btnClose!;
        panel.btnDailySpin = daily.button;
        panel.txtDailySpin = daily.text;
        panel.btnWatchAdsSpin = advert.button;
        panel.txtWatchAdsSpin = advert.text;
        panel.wheelSpinner = wheel.gameObject;
        panel.listItemSpinner = items;
        panel.animationCurves = [SpeedCurve()];
        shell.root.AddComponent<SpinButtonLook>().panel = panel;
        ui.uiSpinnerPanel = panel;
        shell.root.SetActive(false);
    }

    private static Color[] Shades(UISpinnerPanel.SpinnerType kind) => kind switch
    {
        UISpinnerPanel.SpinnerType.COIN or UISpinnerPanel.SpinnerType.COIN2 => Artwork.WheelCoin,
        UISpinnerPanel.SpinnerType.CASH or UISpinnerPanel.SpinnerType.CASH2 => Artwork.WheelCash,
        _ => Artwork.WheelDiamond,
    };

    public static string IconOf(UISpinnerPanel.SpinnerType kind) => kind switch
    {
        UISpinnerPanel.SpinnerType.COIN or UISpinnerPanel.SpinnerType.COIN2 => SpriteAssets.Coin,
        UISpinnerPanel.SpinnerType.CASH or UISpinnerPanel.SpinnerType.CASH2 => SpriteAssets.Cash,
        _ => SpriteAssets.Diamond,
    };

    /// <summary>
    /// Slot i centred at <paramref name="degrees"/> clockwise from the top of the still wheel, which is
    /// where the pointer finds it once the wheel has turned that far anticlockwise.
    /// </summary>
    private static void Wedge(Scene scene, RectTransform wheel, int index, SpinnerSlotConfig slot, float degrees, float sweep)
    {
        var wedge = scene.CreateWidget($"Wedge{index}", wheel.transform).Stretch();
        var image = wedge.gameObject.AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = sweep / 360f;
        image.color = Shades(slot.kind)[index % 2];
        // The pie grows clockwise from twelve o'clock: turn it back by half its sweep to centre it.
        Turn(wedge, -(degrees - sweep / 2f));
    }

    private static UISpinnerPanel.ItemSpinner Slot(Scene scene, RectTransform wheel, int index, SpinnerSlotConfig slot, float degrees, float sweep)
    {
        var holder = scene.CreateWidget($"Slot{index}", wheel.transform).Stretch();
        Turn(holder, -degrees);
        // The amount near the rim, where the wedge is widest, kept inside the wedge's chord there; the icon below it.
        const float amountTop = 50f;
        const float amountHeight = 60f;
        var chord = 2f * (wheelSize / 2f - amountTop - amountHeight) * MathF.Sin(sweep / 2f * MathF.PI / 180f);
        var amountRect = scene.CreateWidget("Amount", holder.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, amountTop), new Vector2(MathF.Min(200f, chord - 16f), amountHeight));
        Icon(scene, holder, "Icon", IconOf(slot.kind), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 128f), 100f);
        var amount = Label(amountRect, "", 52f, Role.None, bold: true, TextAlignment.Center);
        amount.color = Artwork.WheelInk;
        amount.shrinkToFit = true;
        amount.outlineColor = Artwork.WheelInkOutline;
        return new UISpinnerPanel.ItemSpinner { txtAmountReward = amount, spinnerType = slot.kind, amountReward = slot.amount, rate = slot.rate };
    }

    private static void Divider(Scene scene, RectTransform wheel, float degrees)
    {
        // A thin spoke from the centre to the rim, turned about its foot at the centre.
        var spoke = scene.CreateWidget("Spoke", wheel.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(8f, wheelSize / 2f));
        var image = spoke.gameObject.AddComponent<Image>();
        image.color = Artwork.WheelSpoke;
        image.cornerRadius = 4f;
        Turn(spoke, -degrees);
    }

    private static void RimLights(Scene scene, RectTransform rim)
    {
        var radius = wheelSize / 2f + rimWidth / 2f;
        for (var k = 0; k < rimLights; k++)
        {
            var a = k * (2f * MathF.PI / rimLights);
            var at = new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
            var light = Circle(scene, rim, "Light" + k, Artwork.WheelRimLight, 18f);
            light.gameObject.Rect().anchoredPosition = at;
        }
    }

    /// <summary>A red tab at the top of the wheel pointing down into it: a square turned on its corner under a round cap.</summary>
    private static void Pointer(Scene scene, RectTransform body, RectTransform wheelArea)
    {
        var pointer = scene.CreateWidget("Pointer", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, wheelArea.anchoredPosition.Y + 22f), new Vector2(120f, 150f));
        var tip = scene.CreateWidget("Tip", pointer.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(76f, 76f));
        var tipImage = tip.gameObject.AddComponent<Image>();
        tipImage.color = Artwork.WheelPointer;
        tipImage.cornerRadius = 10f;
        tipImage.outlineColor = Artwork.WheelHub;
        tipImage.outlineWidth = 6f;
        Turn(tip, 45f);
        var cap = Circle(scene, pointer, "Cap", Artwork.WheelPointer, 84f);
        cap.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 36f), new Vector2(84f, 84f));
        cap.outlineColor = Artwork.WheelHub;
        cap.outlineWidth = 6f;
        cap.Paint(Role.None, shadow: Role.Shadow);
    }

    private static (Button button, Text text) SpinButton(Scene scene, RectTransform body, string name, string caption, Role color, float side)
    {
        var size = new Vector2(410f, 170f);
        var rt = scene.CreateWidget(name, body.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(side * (size.X / 2f + 18f), -10f), size);
        Box(rt, color, 56f, Role.Shadow);
        var captionRect = scene.CreateWidget("Caption", rt.transform).Stretch(left: 24f, top: 18f, right: 24f, bottom: 100f);
        var captionText = Label(captionRect, caption, 38f, Role.OnAccent, bold: false, TextAlignment.Center);
        captionText.shrinkToFit = true;
        var valueRect = scene.CreateWidget("Value", rt.transform).Stretch(left: 24f, top: 66f, right: 24f, bottom: 16f);
        var value = Label(valueRect, "", 66f, Role.OnAccent, bold: true, TextAlignment.Center);
        value.shrinkToFit = true;
        value.Paint(Role.OnAccent, shadow: Role.Shadow);
        return (rt.gameObject.AddComponent<Button>(), value);
    }

    private static Image Circle(Scene scene, RectTransform parent, string name, Color color, float size) =>
        Circle(scene.CreateWidget(name, parent.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size)), color, size);

    // The wheel is a picture: its colours are its own in every theme.
    private static Image Circle(RectTransform rt, Color color, float size)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = size / 2f;
        return image;
    }

    /// <summary>Turns a widget about its pivot; positive is anticlockwise as seen.</summary>
    private static void Turn(RectTransform rt, float degrees) =>
        rt.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
}

/// <summary>The spin buttons are green and pink while they can be pressed and grey while they wait.</summary>
public sealed class SpinButtonLook : Behaviour
{
    public UISpinnerPanel panel = null!;
    private Image daily = null!;
    private Image advert = null!;
    private Role dailyOn;
    private Role advertOn;

    protected override void Awake()
    {
        daily = panel.btnDailySpin.gameObject.GetComponent<Image>()!;
        advert = panel.btnWatchAdsSpin.gameObject.GetComponent<Image>()!;
        dailyOn = (Role)daily.colorRole;
        advertOn = (Role)advert.colorRole;
    }

    protected override void LateUpdate()
    {
        Show(daily, panel.btnDailySpin.interactable ? dailyOn : Role.ButtonDisable);
        Show(advert, panel.btnWatchAdsSpin.interactable ? advertOn : Role.ButtonDisable);
    }

    // Painting looks the theme up: only when the state turns.
    private static void Show(Image image, Role role)
    {
        if (image.colorRole != (int)role)
            image.Paint(role);
    }
}
