namespace Ridevale.Game.Scenes;

/// <summary>
/// The toast, the dialogs, the touch guide, the settings panel and the reward effects. Sizes are units of
/// the 1080 x 1920 reference screen.
/// </summary>
public static class DialogsInterface
{
    public const string tipTitle = "Good to know";
    public const string touchGuideText = "Tap the city to speed up!";

    private static readonly Color ink = UiLook.ink;
    private static readonly Color inkSoft = UiLook.inkSoft;
    private static readonly Color toastFill = new(0.13f, 0.15f, 0.24f, 0.9f);
    private static readonly Color softShadow = new(0.12f, 0.14f, 0.25f, 0.22f);
    private static readonly Color rowFill = ColorHex.GetColorFromString("F3F5FA");

    // Above the footer and its note.
    private const float toastBottom = 470f;

    // Sorting of the screen layers: city bursts under the main interface, reward shows over every panel.
    private const int worldEffectsOrder = -10;
    private const int screenEffectsOrder = 80;
    private const int rewardShowsOrder = 90;
    private const int storeReportOrder = 95;
    private const int toastOrder = 100;

    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        BuildToast(scene);
        BuildTouchGuide(scene, ui);
        BuildTipDialog(scene, ui);
        BuildSettings(scene, ui);
        BuildGuideBanner(scene);
        BuildStoreReport(scene, gameManager);
        gameManager.effectManager = BuildEffects(scene, ui);
    }

    /// <summary>The start-up findings about the saved game, over everything but the toast.</summary>
    private static void BuildStoreReport(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        var canvas = scene.CreateCanvas("StoreReportUI", CanvasRenderMode.ScreenSpace, takesTouches: true);
        canvas.sortingOrder = storeReportOrder;
        var shell = PopupShell.Create(scene, canvas.transform, "UIStoreReportDialog", new Vector2(960f, 1240f), UIStoreReportDialog.titleText, withCloseButton: false);
        var content = Label(scene, shell.body, "Content", "", 38f, ink, bold: false, TextAlignment.Left);
        content.gameObject.Rect().Stretch(left: 10f, top: 0f, right: 10f, bottom: 300f);
        var restore = PillButton(scene, shell.body, "BtnRestore", UIStoreReportDialog.restoreText, ColorPalette.colorButtonOrange,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(560f, 124f));
        var ok = PillButton(scene, shell.body, "BtnOk", UIStoreReportDialog.okText, ColorPalette.colorButtonGreen,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(440f, 124f));
        shell.popup.btnClose = ok;

        var dialog = canvas.gameObject.AddComponent<UIStoreReportDialog>();
        dialog.gameManager = gameManager;
        dialog.goDialog = shell.root;
        dialog.popup = shell.popup;
        dialog.txtContent = content;
        dialog.btnOk = ok;
        dialog.btnRestore = restore;
        ui.uiStoreReportDialog = dialog;
        shell.root.SetActive(false);
    }

    /// <summary>A dark pill near the bottom centre, on a canvas of its own over everything, that takes no touches.</summary>
    private static ToastUIScript BuildToast(Scene scene)
    {
        var canvas = scene.CreateCanvas("ToastUI", CanvasRenderMode.ScreenSpace, takesTouches: false);
        canvas.sortingOrder = toastOrder;
        var holder = scene.CreateWidget("Holder", canvas.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -toastBottom), new Vector2(900f, 120f));
        var pill = holder.gameObject.AddComponent<Image>();
        pill.color = toastFill;
        pill.cornerRadius = 60f;
        pill.shadowColor = softShadow;
        pill.shadowOffset = 8f;
        var text = Label(scene, holder, "Content", "", 46f, Color.white, bold: true);
        text.gameObject.Rect().Stretch(left: 48f, top: 14f, right: 48f, bottom: 14f);

        var toast = canvas.gameObject.AddComponent<ToastUIScript>();
        toast.goHolder = holder.gameObject;
        toast.txtContent = text;
        holder.gameObject.SetActive(false);
        return toast;
    }

    /// <summary>A hand tapping over the middle of the city, with the line that says why; it takes no touches.</summary>
    private static void BuildTouchGuide(Scene scene, UIManager ui)
    {
        var root = scene.CreateWidget("UIGuideTouchScreen", ui.transform).Stretch();
        var group = scene.CreateWidget("Group", root.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(760f, 520f));

        var ripple = Panel(scene, group, "Ripple", new Color(1f, 1f, 1f, 0.8f), 35f);
        ripple.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-40f, 60f), new Vector2(70f, 70f));
        ripple.outlineColor = new Color(1f, 1f, 1f, 0.9f);
        ripple.outlineWidth = 6f;

        // The hand: a raised finger over a palm, white with a soft ink edge so it reads over any street.
        var hand = scene.CreateWidget("Hand", group.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(170f, 250f));
        // The finger rises from behind the fist; the curled fingers are soft lines across it.
        var finger = Panel(scene, hand, "Finger", Color.white, 30f);
        finger.gameObject.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(60f, 150f));
        HandEdge(finger);
        var palm = Panel(scene, hand, "Palm", Color.white, 48f);
        palm.gameObject.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 104f), new Vector2(170f, 146f));
        HandEdge(palm);
        palm.shadowColor = softShadow;
        for (var i = 0; i < 2; i++)
        {
            var fold = Panel(scene, hand, "Fold" + i, ColorHex.GetColorFromString("D5D9E6"), 4f);
            fold.gameObject.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(84f, 140f + 34f * i), new Vector2(62f, 8f));
        }

        var pill = Panel(scene, group, "Banner", toastFill, 50f);
        pill.shadowColor = softShadow;
        pill.gameObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(760f, 100f));
        var text = Label(scene, pill.gameObject.Rect(), "Text", touchGuideText, 48f, Color.white, bold: true);
        text.gameObject.Rect().Stretch(left: 30f, top: 8f, right: 30f, bottom: 8f);

        var animation = root.gameObject.AddComponent<TapHintAnimation>();
        animation.hand = hand;
        animation.ripple = ripple;

        var popup = root.gameObject.AddComponent<Popup>();
        popup.objectWillDisable = root.gameObject;
        popup.isHasCloseAnimation = true;
        popup.trfCard = group;
        popup.closeOnEscape = false;

        var guide = root.gameObject.AddComponent<UIGuideTouchScreen>();
        guide.uiManager = ui;
        guide.popup = popup;
        ui.uiGuideTouchScreen = guide;
        root.gameObject.SetActive(false);
    }

    private static void HandEdge(Image image)
    {
        image.outlineColor = ink;
        image.outlineWidth = 6f;
    }

    private static void BuildTipDialog(Scene scene, UIManager ui)
    {
        var shell = PopupShell.Create(scene, ui.transform, "UIGuideTipDialog", new Vector2(900f, 820f), tipTitle, withCloseButton: false);
        var content = Label(scene, shell.body, "Content", "", 48f, ink, bold: false);
        content.gameObject.Rect().Stretch(left: 10f, top: 0f, right: 10f, bottom: 150f);
        var ok = PillButton(scene, shell.body, "BtnOk", "Got it!", ColorPalette.colorButtonGreen,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(440f, 124f));
        shell.popup.btnClose = ok;

        var tip = shell.root.AddComponent<UIGuideTipDialog>();
        tip.uiManager = ui;
        tip.popup = shell.popup;
        tip.txtContent = content;
        tip.btnOk = ok;
        ui.uiGuideTipDialog = tip;
        shell.root.SetActive(false);
    }

    private static void BuildSettings(Scene scene, UIManager ui)
    {
        var shell = PopupShell.Create(scene, ui.transform, "UISettingPanel",
            new Vector2(880f, 1230f + SaveTransferInterface.rowHeight + 150f + upgradeScenesRowHeight + 30f), "Settings");
        var panel = shell.root.AddComponent<UISettingPanel>();
        panel.uiManager = ui;
        panel.popup = shell.popup;
        panel.storeAddress = AppConfig.Default.storeAddress;

        (panel.musicSlider, panel.txtMusicState, var musicPill) = SwitchRow(scene, shell.body, "Music", "Music", 0f);
        (panel.sfxSlider, panel.txtSfxState, var sfxPill) = SwitchRow(scene, shell.body, "Sound", "Sound effects", 170f);
        panel.imgMusicSwitch = musicPill;
        panel.imgSfxSwitch = sfxPill;
        (panel.remindersSlider, panel.txtRemindersState, panel.imgRemindersSwitch) =
            SwitchRow(scene, shell.body, "Reminders", "Reminders", 340f);
        (panel.statsSlider, panel.txtStatsState, panel.imgStatsSwitch) = SwitchRow(scene, shell.body, "Stats", "Share usage\nstatistics", 510f);
        NumbersRow(scene, shell.body, ui.gameManager, 680f);
        panel.upgradeScenesSetting = UpgradeScenesRow(scene, shell.body, 850f);
        SaveTransferInterface.Build(scene, ui, shell.body, 850f + upgradeScenesRowHeight + 30f);

        var star = $"<sprite=\"{SpriteAssets.EmojiOne}\" index={SpriteAssets.IndexOf(SpriteAssets.Star)}>";
        panel.btnRateMe = PillButton(scene, shell.body, "BtnRateMe", star + " Rate Ridevale", ColorPalette.colorButtonOrange,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(560f, 130f));

        shell.btnClose!.AddListener(shell.popup._Close);
        ui.uiSettingPanel = panel;
        shell.root.SetActive(false);
    }

    /// <summary>"Numbers" and its three choices, the chosen one filled.</summary>
    private static void NumbersRow(Scene scene, RectTransform body, GameManager game, float y)
    {
        var row = scene.CreateWidget("NumbersRow", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(784f, 140f));
        var fill = row.gameObject.AddComponent<Image>();
        fill.color = rowFill;
        fill.cornerRadius = 36f;
        var label = Label(scene, row, "Title", "Numbers", 52f, ink, bold: true, TextAlignment.Left);
        label.gameObject.Rect().Stretch(left: 40f, top: 10f, right: 490f, bottom: 10f);
        label.shrinkToFit = true;
        var setting = row.gameObject.AddComponent<NumberFormatSetting>();
        setting.gameManager = game;
        (Button, Text) Choice(string name, string text, int fromRight)
        {
            const float width = 140f, gap = 10f;
            var x = -28f - fromRight * (width + gap);
            var rt = scene.CreateWidget(name, row.transform)
                .Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(x, 0f), new Vector2(width, 92f));
            var image = rt.gameObject.AddComponent<Image>();
            image.cornerRadius = 46f;
            var text_ = Label(scene, rt, "Label", text, 36f, ink, bold: true, TextAlignment.Center);
            text_.gameObject.Rect().Stretch(left: 10f, right: 10f);
            text_.shrinkToFit = true;
            return (rt.gameObject.AddComponent<Button>(), text_);
        }
        (setting.btnEngineering, setting.txtEngineering) = Choice("BtnNumbersEngineering", "12.34e9", 0);
        (setting.btnScientific, setting.txtScientific) = Choice("BtnNumbersScientific", "1.23e10", 1);
        (setting.btnLetters, setting.txtLetters) = Choice("BtnNumbersLetters", "12.34c", 2);
    }

    private const float upgradeScenesRowHeight = 230f;

    /// <summary>"Upgrade scenes" over its three choices, the chosen one filled.</summary>
    private static UpgradeScenesSetting UpgradeScenesRow(Scene scene, RectTransform body, float y)
    {
        var row = scene.CreateWidget("UpgradeScenesRow", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(784f, upgradeScenesRowHeight));
        var fill = row.gameObject.AddComponent<Image>();
        fill.color = rowFill;
        fill.cornerRadius = 36f;
        var label = Label(scene, row, "Title", "Upgrade scenes", 52f, ink, bold: true, TextAlignment.Left);
        label.gameObject.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 14f), new Vector2(704f, 80f));
        var setting = row.gameObject.AddComponent<UpgradeScenesSetting>();
        (Button, Text) Choice(string name, string text, float x, float width)
        {
            var rt = scene.CreateWidget(name, row.transform)
                .Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(x, 110f), new Vector2(width, 92f));
            var image = rt.gameObject.AddComponent<Image>();
            image.cornerRadius = 46f;
            var text_ = Label(scene, rt, "Label", text, 36f, ink, bold: true, TextAlignment.Center);
            text_.gameObject.Rect().Stretch(left: 14f, right: 14f);
            return (rt.gameObject.AddComponent<Button>(), text_);
        }
        // The long middle choice gets the room; the three span the row with even gaps.
        (setting.btnAll, setting.txtAll) = Choice("BtnUpgradeScenesAll", "All", 28f, 170f);
        (setting.btnNewBuildingsOnly, setting.txtNewBuildingsOnly) = Choice("BtnUpgradeScenesNew", "New buildings only", 214f, 356f);
        (setting.btnOff, setting.txtOff) = Choice("BtnUpgradeScenesOff", "Off", 586f, 170f);
        return setting;
    }

    /// <summary>A soft row with a name on the left and a switch on the right: a 0..1 slider on a coloured pill.</summary>
    private static (Slider slider, Text state, Image pill) SwitchRow(Scene scene, RectTransform body, string name, string title, float y)
    {
        var row = scene.CreateWidget(name + "Row", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(784f, 140f));
        var fill = row.gameObject.AddComponent<Image>();
        fill.color = rowFill;
        fill.cornerRadius = 36f;
        var label = Label(scene, row, "Title", title, 52f, ink, bold: true, TextAlignment.Left);
        // A name too long for one line at the rows' size is given two, not smaller letters.
        label.gameObject.Rect().Stretch(left: 40f, top: 4f, right: 360f, bottom: 4f);
        var state = Label(scene, row, "State", "On", 44f, inkSoft, bold: false, TextAlignment.Right);
        state.gameObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(110f, 60f));

        // A tap anywhere on the row, its name and the switch included, flips it. The slider only shows the
        // knob: taken by side, a tap just off the middle set the side it already had and did nothing.
        var rowToggle = row.gameObject.AddComponent<Button>();
        var pillRect = scene.CreateWidget("Switch" + name, row.transform)
            .Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(196f, 92f));
        var pill = pillRect.gameObject.AddComponent<Image>();
        pill.color = ColorPalette.colorButtonGreen;
        pill.cornerRadius = 46f;
        var toggle = pillRect.gameObject.AddComponent<Button>();

        var sliderRect = scene.CreateWidget("Slider" + name, pillRect.transform).Stretch(left: 46f, right: 46f);
        var slider = sliderRect.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.wholeNumbers = true;
        slider.backgroundColor = Color.clear;
        slider.fillColor = Color.clear;
        slider.handleColor = Color.white;
        void Flip() => slider.value = slider.value == 1f ? 0f : 1f;
        toggle.AddListener(Flip);
        rowToggle.AddListener(Flip);
        return (slider, state, pill);
    }

    /// <summary>A world-space title banner that follows a scene object; nothing shows it yet.</summary>
    private static void BuildGuideBanner(Scene scene)
    {
        var canvas = scene.CreateCanvas("GuideBanner", CanvasRenderMode.WorldSpace, takesTouches: false);
        canvas.sortingOrder = 2;
        var rect = canvas.gameObject.Rect();
        rect.sizeDelta = new Vector2(520f, 110f);
        var pill = Panel(scene, rect, "Pill", Color.white, 55f);
        pill.gameObject.Rect().Stretch();
        pill.shadowColor = softShadow;
        var title = Label(scene, rect, "Title", "", 50f, ink, bold: true);
        title.gameObject.Rect().Stretch(left: 30f, top: 8f, right: 30f, bottom: 8f);
        var banner = canvas.gameObject.AddComponent<GuideBannerUI>();
        banner.txtTitle = title;
        canvas.gameObject.SetActive(false);
    }

    private static EffectManager BuildEffects(Scene scene, UIManager ui)
    {
        var manager = scene.CreateObject("EffectManager").AddComponent<EffectManager>();

        // City effects, drawn on a layer under the main interface at their points in the city.
        var worldLayer = scene.CreateCanvas("WorldEffects", CanvasRenderMode.ScreenSpace, takesTouches: false);
        worldLayer.sortingOrder = worldEffectsOrder;
        var party = new[] { "FF6B8B", "FFD23F", "6FD3F7", "8BE36B", "B68CFF" };
        manager.listWorldSpacePS.Add(WorldBurst(scene, worldLayer, "FX_SecretGift", 1.2f, radius: 0.32f, count: 18, party, gravity: 0.5f, round: false));
        manager.listWorldSpacePS.Add(WorldBurst(scene, worldLayer, "FX_Tap", 0.45f, radius: 2.2f, count: 12, ["FFFFFF", "FFF3B0", "FFD23F"], gravity: 0.15f, round: true));
        manager.listWorldSpacePS.Add(WorldBurst(scene, worldLayer, "FX_BuildingUpgrade", 1.4f, radius: 7f, count: 20, ["FFD23F", "FFF3B0", "FFFFFF", "FFB627"], gravity: -0.7f, round: true));

        // The unlock confetti, on its own layer that shows only while it plays.
        var screenLayer = scene.CreateCanvas("EffectUI", CanvasRenderMode.ScreenSpace, takesTouches: false);
        screenLayer.sortingOrder = screenEffectsOrder;
        manager.goCamEffectUI = screenLayer.gameObject;
        var confetti = ScreenBurst(scene, screenLayer, "FX_BuildingUnlocked", 2f, radius: 620f, count: 44, party, gravity: 0.9f);
        manager.listEffectUI.Add(confetti);
        screenLayer.gameObject.SetActive(false);

        // The reward shows, over every panel, flying to the header's counters.
        var showLayer = scene.CreateCanvas("RewardEffects", CanvasRenderMode.ScreenSpace, takesTouches: false);
        showLayer.sortingOrder = rewardShowsOrder;
        var bar = ui.uiHeaderBar;
        var coinIcon = CounterIcon(bar.txtTotalCoin);
        for (var i = 0; i < 3; i++)
            manager.listEffectGetCoin.Add(Show(scene, showLayer, $"EffectGetCoin{i}", 0, coinIcon, count: 10, distance: 230f));
        manager.effectGetHeart = Show(scene, showLayer, "EffectGetHeart", 1, CounterIcon(bar.txtTotalHeart), count: 8, distance: 210f);
        manager.effectGetDiamond = Show(scene, showLayer, "EffectGetDiamond", 2, CounterIcon(bar.txtTotalDiamond), count: 10, distance: 1f);
        // Diamonds come as a small crown: one picture per point.
        var diamond = manager.effectGetDiamond;
        diamond.typeEffectGetCoin = EffectGetCoinUI.Type_Effect_Get_Coin.STATIC_EXPAND_POSITION;
        diamond.listPointExpand = [new(0f, -170f, 0f), new(-150f, -60f, 0f), new(150f, -60f, 0f), new(-90f, 110f, 0f), new(90f, 110f, 0f)];
        return manager;
    }

    // The header counter's icon: the badge at the left of the total's pill.
    private static Transform CounterIcon(Text total)
    {
        var pill = total.transform.parent ?? throw new InvalidOperationException($"The header total '{total.name}' has no pill.");
        foreach (var child in pill.Children)
        {
            if (child.gameObject.GetComponent<Image>() is { sprite.Length: > 0 })
                return child;
        }
        return pill;
    }

    private static EffectGetCoinUI Show(Scene scene, Canvas layer, string name, int emojiIndex, Transform counter, int count, float distance)
    {
        var root = scene.CreateWidget(name, layer.transform).Stretch();
        var pictures = scene.CreateWidget("Pictures", root.transform).Stretch();
        var show = root.gameObject.AddComponent<EffectGetCoinUI>();
        var sprite = SpriteAssets.EmojiOneNames[emojiIndex];
        show.coinPrefabs = new Prefab<RectTransform>(name + "Picture", (s, parent) =>
        {
            var picture = s.CreateWidget("Picture", parent).Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
            picture.gameObject.AddComponent<Image>().sprite = sprite;
            return picture;
        });
        show.trfParent = pictures;
        show.endObj = counter;
        show.amountCoinElement = count;
        show.maxDistanceExpand = distance;
        return show;
    }

    private static ParticleEffect WorldBurst(Scene scene, Canvas layer, string name, float duration, float radius, int count,
        string[] colors, float gravity, bool round)
    {
        var go = scene.CreateObject(name);
        var ps = go.AddComponent<ParticleEffect>();
        ps.duration = duration;
        var burst = go.AddComponent<BurstEffect>();
        burst.ps = ps;
        burst.worldAnchor = go.transform;
        burst.radius = radius;
        burst.gravity = gravity;
        burst.pieceShare = round ? 0.24f : 0.26f;
        burst.widget = scene.CreateWidget(name, layer.transform).Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Pieces(scene, burst, count, colors, round);
        return ps;
    }

    private static ParticleEffect ScreenBurst(Scene scene, Canvas layer, string name, float duration, float radius, int count,
        string[] colors, float gravity)
    {
        var widget = scene.CreateWidget(name, layer.transform)
            .Place(new Vector2(0.5f, 0.38f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var ps = widget.gameObject.AddComponent<ParticleEffect>();
        ps.duration = duration;
        var burst = widget.gameObject.AddComponent<BurstEffect>();
        burst.ps = ps;
        burst.radius = radius;
        burst.gravity = gravity;
        burst.pieceShare = 0.05f;
        // The pieces hang under a child, so hiding them between plays leaves the effect itself running.
        burst.widget = scene.CreateWidget("Pieces", widget.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Pieces(scene, burst, count, colors, round: false);
        return ps;
    }

    private static void Pieces(Scene scene, BurstEffect burst, int count, string[] colors, bool round)
    {
        for (var i = 0; i < count; i++)
        {
            // Confetti are strips of two shapes; sparks are dots.
            var size = round ? new Vector2(10f, 10f) : i % 2 == 0 ? new Vector2(16f, 10f) : new Vector2(10f, 10f);
            var piece = scene.CreateWidget("Piece" + i, burst.widget.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            var image = piece.gameObject.AddComponent<Image>();
            image.color = ColorHex.GetColorFromString(colors[i % colors.Length]);
            image.cornerRadius = round ? 1000f : 2f;
            burst.pieces.Add(image);
        }
    }

    private static Button PillButton(Scene scene, RectTransform parent, string name, string text, Color color,
        Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = scene.CreateWidget(name, parent.transform).Place(anchor, pivot, position, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = size.Y / 2f;
        image.shadowColor = softShadow;
        var label = Label(scene, rt, "Label", text, 54f, Color.white, bold: true);
        label.gameObject.Rect().Stretch(left: 30f, top: 8f, right: 30f, bottom: 8f);
        label.shadowColor = new Color(0f, 0f, 0f, 0.18f);
        return rt.gameObject.AddComponent<Button>();
    }

    private static Image Panel(Scene scene, RectTransform parent, string name, Color color, float radius)
    {
        var image = scene.CreateWidget(name, parent.transform).gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    private static Text Label(Scene scene, RectTransform parent, string name, string text, float size, Color color, bool bold,
        TextAlignment alignment = TextAlignment.Center)
    {
        var label = scene.CreateWidget(name, parent.transform).Stretch().gameObject.AddComponent<Text>();
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        label.alignment = alignment;
        label.shrinkToFit = true;
        label.text = text;
        return label;
    }
}
