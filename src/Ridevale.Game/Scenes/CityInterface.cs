using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The city's interface: the main canvas with the header bar, and the controls that float over the city
/// (each building's collection point, the cash bubble, the unlock button). Sizes are units of the
/// 1080 x 1920 reference screen; the floating parts keep their size on screen at every zoom.
/// </summary>
public static class CityInterface
{
    // Soft colours that read over both the grass and the streets.
    // Opaque: the labels over the city pass under the header.

    private const float headerTop = 28f;
    // 30 units from each edge: the icons and the plus buttons stand a little out of their pills.
    private const float headerWidth = 1020f;
    private const float pillHeight = 118f;
    private const float pillGap = 30f;
    private const float textLeft = 98f;
    private const float textRight = 54f;

    // The labels over the city are sized in the world: as authored at this camera size, and scaled with
    // the zoom between these two, so they shrink as the player zooms out (less than the town does).
    private const float labelSizeAtUnitScale = 28f;
    private const float labelScaleClosest = 0.75f;
    private const float labelScaleWidest = 1.1f;

    public static UIManager BuildMainInterface(Scene scene)
    {
        scene.CreateObject("EventSystem").AddComponent<EventSystem>();

        var canvas = scene.CreateCanvas("MainUI", CanvasRenderMode.ScreenSpace);
        var canvasObject = canvas.gameObject;
        var raycaster = canvasObject.GetComponent<GraphicRaycaster>()!;
        var ui = canvasObject.AddComponent<UIManager>();
        ui.graphicRaycasterOfMainUI = raycaster;

        // A strip of the reference width at the top centre, so the pills stay together on a wide window.
        var header = scene.CreateWidget("HeaderBar", canvasObject.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, headerTop), new Vector2(headerWidth, pillHeight));
        var bar = header.gameObject.AddComponent<UIHeaderBar>();
        bar.uiManager = ui;

        var pillWidth = (headerWidth - 2f * pillGap) / 3f;
        var coin = Pill(scene, header, "CoinPill", 0f, pillWidth, SpriteAssets.Coin);
        bar.txtTotalCoin = PillTotal(scene, coin, "TotalCoin", "0", withRate: true);
        bar.txtEarnCoinPerSec = PillRate(scene, coin, "EarnCoinPerSec", "0/sec");
        bar.btnCoinPlus = PlusButton(scene, coin, "CoinPlus");

        var cash = Pill(scene, header, "HeartPill", pillWidth + pillGap, pillWidth, SpriteAssets.Cash);
        bar.txtTotalHeart = PillTotal(scene, cash, "TotalHeart", "0", withRate: true);
        bar.txtEarnHeartPerSec = PillRate(scene, cash, "EarnHeartPerSec", "0.00/sec");
        bar.btnHeartPlus = PlusButton(scene, cash, "HeartPlus");

        var diamond = Pill(scene, header, "DiamondPill", 2f * (pillWidth + pillGap), pillWidth, SpriteAssets.Diamond);
        bar.txtTotalDiamond = PillTotal(scene, diamond, "TotalDiamond", "0", withRate: false);
        bar.btnTotalDiamond = PlusButton(scene, diamond, "TotalDiamondButton");

        ui.uiHeaderBar = bar;
        return ui;
    }

    private static RectTransform Pill(Scene scene, RectTransform header, string name, float x, float width, string icon)
    {
        var pill = scene.CreateWidget(name, header.transform)
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(x, 0f), new Vector2(width, pillHeight));
        var image = Box(pill, Role.Surface, pillHeight / 2f, Role.Shadow);
        // The bar keeps taps off the city under it.
        image.raycastTarget = true;
        // The icon stands a little out of the pill's left end, as a badge.
        Icon(scene, pill, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-10f, 0f), 104f);
        return pill;
    }

    private static Text PillTotal(Scene scene, RectTransform pill, string name, string text, bool withRate)
    {
        var rt = scene.CreateWidget(name, pill.transform);
        if (withRate)
            rt.Stretch(left: textLeft, top: 10f, right: textRight, bottom: 58f);
        else
            rt.Stretch(left: textLeft, top: 10f, right: textRight, bottom: 10f);
        var label = Label(rt, text, withRate ? 44f : 48f, Role.Ink, bold: true, TextAlignment.Left);
        label.shrinkToFit = true;
        return label;
    }

    private static Text PillRate(Scene scene, RectTransform pill, string name, string text)
    {
        var rt = scene.CreateWidget(name, pill.transform).Stretch(left: textLeft, top: 64f, right: textRight, bottom: 12f);
        var label = Label(rt, text, 30f, Role.InkSoft, bold: false, TextAlignment.Left);
        label.shrinkToFit = true;
        return label;
    }

    private static Button PlusButton(Scene scene, RectTransform pill, string name)
    {
        // Over the pill's right end, half out of it.
        var rt = scene.CreateWidget(name, pill.transform)
            .Place(new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-18f, 0f), new Vector2(66f, 66f));
        Box(rt, Role.ButtonGreen, 33f, Role.Shadow, 4f);
        var plus = scene.CreateWidget("Plus", rt.transform).Stretch(16f, 16f, 16f, 16f);
        plus.gameObject.AddComponent<Image>().sprite = SpriteAssets.Plus;
        return rt.gameObject.AddComponent<Button>();
    }


    public static HeartEarning BuildHeartEarning(Scene scene)
    {
        var root = scene.CreateObject("HeartEarning");
        var canvas = scene.CreateCanvas("Canvas", CanvasRenderMode.WorldSpace, root.transform);
        // Over the unlock button and the collection bars: it is out for two seconds only.
        canvas.sortingOrder = 1;
        WorldLabel(canvas);
        var canvasRect = canvas.gameObject.Rect();
        canvasRect.sizeDelta = new Vector2(160f, 160f);

        var manualRect = scene.CreateWidget("ManualGetHeart", canvasRect.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136f, 136f));
        var manual = manualRect.gameObject;
        var bubble = manual.AddComponent<Image>();
        bubble.cornerRadius = 68f;
        bubble.outlineWidth = 7f;
        bubble.Paint(Role.CityBubble, shadow: Role.Shadow, outline: Role.ButtonGreen);
        Icon(scene, manualRect, "Icon", SpriteAssets.Cash, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 88f);
        var button = manual.AddComponent<Button>();

        var fadeRect = scene.CreateWidget("TextFadeHeart", canvasRect.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -96f), new Vector2(320f, 72f));
        var fade = fadeRect.gameObject;
        var text = Label(fadeRect, "", 56f, Role.FloatCash, bold: true, TextAlignment.Center).Paint(Role.FloatCash, outline: Role.FloatCashEdge);
        fade.AddComponent<FloatUpAndFade>().riseUnits = 50f;

        var heart = root.AddComponent<HeartEarning>();
        heart.goCanvas = canvas.gameObject;
        heart.goManualGetHeart = manual;
        heart.btnGetHeart = button;
        heart.goTextFadeHeart = fade;
        heart.txtHeart = text;
        canvas.gameObject.SetActive(false);
        fade.SetActive(false);
        return heart;
    }

    public static Prefab<CoinEarningProgress> CoinEarningTemplate() => new("CoinEarningProgress", static (scene, parent) =>
    {
        var root = scene.CreateObject("CoinEarningProgress", parent);
        // Shown by its building, which has given it its owner by then.
        root.SetActive(false);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.sizeDelta = new Vector2(300f, 90f);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        root.AddComponent<GraphicRaycaster>();
        WorldLabel(canvas);

        var manualRect = scene.CreateWidget("ManualGetCoin", root.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124f, 124f));
        var manual = manualRect.gameObject;
        var bubble = manual.AddComponent<Image>();
        bubble.cornerRadius = 62f;
        bubble.outlineWidth = 6f;
        bubble.Paint(Role.CityBubble, shadow: Role.Shadow, outline: Role.CoinRim);
        Icon(scene, manualRect, "Icon", SpriteAssets.Coin, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 86f);
        var button = manual.AddComponent<Button>();
        var particles = scene.CreateObject("PressGetCoin", manual.transform).AddComponent<ParticleEffect>();
        particles.duration = 0.6f;
        manual.SetActive(false);

        // The bar: a white pill with a gold rim, filling with green; the rate sits on it in dark letters,
        // which read on both, and its gold coin stands out from either.
        var progressRect = scene.CreateWidget("ProgressCoin", root.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(284f, 70f));
        var progress = progressRect.gameObject;
        var back = progress.AddComponent<Image>();
        back.cornerRadius = 35f;
        back.outlineWidth = 5f;
        back.Paint(Role.CityBar, shadow: Role.Shadow, outline: Role.CoinRim);
        var fillRect = scene.CreateWidget("Fill", progress.transform).Stretch(8f, 8f, 8f, 8f);
        var fill = fillRect.gameObject.AddComponent<Image>();
        fill.Paint(Role.Progress);
        fill.cornerRadius = 27f;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var rateRect = scene.CreateWidget("ProductionRate", progress.transform).Stretch(14f, 0f, 14f, 0f);
        var rate = Label(rateRect, "", 42f, Role.CityInk, bold: true, TextAlignment.Center);
        rate.shrinkToFit = true;

        var fadeRect = scene.CreateWidget("CoinEarnFade", root.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -64f), new Vector2(340f, 72f));
        var fade = fadeRect.gameObject;
        var fadeText = Label(fadeRect, "", 56f, Role.FloatCoin, bold: true, TextAlignment.Center).Paint(Role.FloatCoin, outline: Role.FloatCoinEdge);
        fade.AddComponent<FloatUpAndFade>().riseUnits = 50f;

        var point = root.AddComponent<CoinEarningProgress>();
        point.goManualGetCoin = manual;
        point.btnGetCoin = button;
        point.psPressGetCoin = particles;
        point.goProgressCoin = progress;
        point.imgProgress = fill;
        point.txtProductionRate = rate;
        point.goCoinEarnFade = fade;
        point.txtCoinEarnFade = fadeText;
        return point;
    });

    /// <summary>A label over the city: sized with the zoom, and never shown cut off at the screen's edge.</summary>
    private static void WorldLabel(Canvas canvas)
    {
        canvas.sizeAtUnitScale = labelSizeAtUnitScale;
        canvas.hideWhenCut = true;
        var scale = canvas.gameObject.AddComponent<UIScaleByCamera>();
        scale.amountScaleMin = labelScaleClosest;
        scale.amountScaleMax = labelScaleWidest;
    }

    public static ButtonUnlockNewBuilding BuildUnlockButton(Scene scene)
    {
        var root = scene.CreateObject("ButtonUnlockNewBuilding");
        // Stands on its point, above the building it offers.
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.sizeDelta = new Vector2(360f, 124f);
        rootRect.pivot = new Vector2(0.5f, 1f);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        root.AddComponent<GraphicRaycaster>();
        WorldLabel(canvas);

        var buttonRect = scene.CreateWidget("Button", root.transform).Stretch(0f, 0f, 0f, 10f);
        var image = Box(buttonRect, Role.ButtonEnable, 57f, Role.Shadow);
        image.outlineWidth = 5f;
        image.Paint(Role.ButtonEnable, outline: Role.OnAccent);
        var button = buttonRect.gameObject.AddComponent<Button>();

        // The building on offer in a white disc, locked by a small padlock at its corner.
        var discRect = scene.CreateWidget("Disc", buttonRect.transform)
            .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(92f, 92f));
        Box(discRect, Role.OnAccent, 46f);
        var icon = Icon(scene, discRect, "Icon", SpriteAssets.Building, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 66f);
        var lockIcon = Icon(scene, discRect, "Lock", SpriteAssets.Lock, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-8f, -10f), 50f);

        var priceRect = scene.CreateWidget("Price", buttonRect.transform).Stretch(left: 112f, top: 0f, right: 22f, bottom: 0f);
        var price = Label(priceRect, "", 44f, Role.OnAccent, bold: true, TextAlignment.Center).Paint(Role.OnAccent, shadow: Role.LetterShadowLive);
        price.shrinkToFit = true;

        var unlock = root.AddComponent<ButtonUnlockNewBuilding>();
        unlock.imgBackground = image;
        unlock.imgIcon = icon;
        unlock.imgLock = lockIcon;
        unlock.btnUnlock = button;
        unlock.txtCostUnlock = price;
        return unlock;
    }
}
