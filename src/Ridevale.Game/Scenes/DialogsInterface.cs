/*
 * Assembles widgets in code, attaches the component that drives them and fills that component's
 * fields; what pops up is left switched off until something shows it. Build runs the builders
 * against a UIManager that is already in place: the dialogs, the touch guide and the settings
 * panel are registered on it, while the effects go to the GameManager. The reward effects fly to
 * the header's counters, so the header bar must exist first. Layers that have to stack apart from
 * the main interface get canvases of their own, ranked by the order constants. The settings rows
 * share height constants that also fix the card's height and the place of what stands below them.
 */
using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The toast, the dialogs, the touch guide, the settings panel and the reward effects. Sizes are units of
/// the 1080 x 1920 reference screen.
/// </summary>
public static class DialogsInterface
{
    public const string tipTitle = "Good to know";
    public const string touchGuideText = "Tap the city to speed up!";

    // Above the footer and its note.
    private const float toastBottom = 470f;

    // Sorting of the screen layers: city bursts under the main interface, reward shows over every panel.
    private const int worldEffectsOrder = -10;
    private const int screenEffectsOrder = 80;
    private const int rewardShowsOrder = 90;
    /// <summary>
    /// Above the reward shows at 90, so a reward that plays while the report is open stays behind
    /// it.
    /// </summary>
    private const int storeReportOrder = 95;
    /// <summary>
    /// The paused label of ComfortInterface sits at 97, between the store report and the toast; a
    /// new value here has to stay above it.
    /// </summary>
    private const int toastOrder = 100;

    /// <summary>
    /// Needs gameManager.uiManager, its uiHeaderBar and its gameManager to be set already.
    /// ComfortInterface.Build reads ui.uiSettingPanel, which BuildSettings assigns, so it has to
    /// run after this.
    /// </summary>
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
        // Built without the corner close button, so the OK button is handed to the popup as its
        // btnClose further down.
        var shell = PopupShell.Create(scene, canvas.transform, "UIStoreReportDialog", new Vector2(960f, 1240f), UIStoreReportDialog.titleText, withCloseButton: false);
        var content = Label(scene, shell.body, "Content", "", 38f, Role.Ink, bold: false, TextAlignment.Left);
        // The 300 units kept free at the bottom hold both buttons: OK covers 0 to 124 from the
        // bottom edge and Restore 150 to 274, which leaves 26 under the text.
        content.gameObject.Rect().Stretch(left: 10f, top: 0f, right: 10f, bottom: 300f);
        var restore = AccentButton(scene, shell.body, "BtnRestore", UIStoreReportDialog.restoreText, Role.ButtonOrange,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(560f, 124f)).button;
        var ok = AccentButton(scene, shell.body, "BtnOk", UIStoreReportDialog.okText, Role.ButtonGreen,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(440f, 124f)).button;
        shell.popup.btnClose = ok;

        // The component sits on the canvas, not on shell.root. Switching the root off below hides
        // the card but leaves this component on an active object; the tip dialog's component, by
        // contrast, sleeps together with its root.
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
        // Anchor and pivot are both at the bottom centre and y grows downwards, so the negative
        // offset lifts the pill's lower edge 470 units above the bottom of the screen.
        var holder = scene.CreateWidget("Holder", canvas.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -toastBottom), new Vector2(900f, 120f));
        // The radius is half the pill's height of 120, which makes its ends full half circles.
        // Keep the two in step when resizing.
        Parts.Box(holder, Role.Toast, 60f, Role.Shadow, 8f);
        var text = Label(scene, holder, "Content", "", 46f, Role.OnAccent, bold: true);
        text.gameObject.Rect().Stretch(left: 48f, top: 14f, right: 48f, bottom: 14f);

        var toast = canvas.gameObject.AddComponent<ToastUIScript>();
        toast.goHolder = holder.gameObject;
        toast.txtContent = text;
        // Only the holder is switched off. The canvas and the ToastUIScript on it stay active, so
        // the script can bring the holder back.
        holder.gameObject.SetActive(false);
        return toast;
    }

    /// <summary>A hand tapping over the middle of the city, with the line that says why; it takes no touches.</summary>
    private static void BuildTouchGuide(Scene scene, UIManager ui)
    {
        var root = scene.CreateWidget("UIGuideTouchScreen", ui.transform).Stretch();
        var group = scene.CreateWidget("Group", root.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(760f, 520f));

        // Created before the hand, so it is drawn beneath it. Its centre lies at (-40, 60) from
        // the group's top centre. The hand's left edge is at -85 and the finger's middle 40
        // further in, at -45, with its tip at 40, so the ripple spreads from the fingertip. Move
        // the hand, finger and ripple together.
        var ripple = Panel(scene, group, "Ripple", Role.Ripple, 35f);
        ripple.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-40f, 60f), new Vector2(70f, 70f));
        ripple.Paint(Role.Ripple, outline: Role.RippleEdge);
        ripple.outlineWidth = 6f;

        // The hand: a raised finger over a palm, white with a soft ink edge so it reads over any street.
        var hand = scene.CreateWidget("Hand", group.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(170f, 250f));
        // The finger rises from behind the fist; the curled fingers are soft lines across it.
        var finger = Panel(scene, hand, "Finger", Role.Hand, 30f);
        // The finger reaches down to 150 and the palm starts at 104, so 46 units of it are hidden
        // behind the palm and no seam shows. The palm's 146 units then end exactly at the hand's
        // height of 250.
        finger.gameObject.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(60f, 150f));
        HandEdge(finger);
        var palm = Panel(scene, hand, "Palm", Role.Hand, 48f);
        palm.gameObject.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 104f), new Vector2(170f, 146f));
        HandEdge(palm);
        palm.Paint(Role.Hand, shadow: Role.Shadow);
        for (var i = 0; i < 2; i++)
        {
            var fold = Panel(scene, hand, "Fold" + i, Role.HandFold, 4f);
            // Both lines stay inside the palm: they run from x 84 to 146 of its 170, at heights
            // 140 and 174, while the palm covers 104 to 250. They are created after the palm so
            // that they lie on top of it.
            fold.gameObject.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(84f, 140f + 34f * i), new Vector2(62f, 8f));
        }

        var pill = Panel(scene, group, "Banner", Role.Banner, 50f);
        pill.Paint(Role.Banner, shadow: Role.Shadow);
        pill.gameObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(760f, 100f));
        var text = Label(scene, pill.gameObject.Rect(), "Text", touchGuideText, 48f, Role.OnAccent, bold: true);
        text.gameObject.Rect().Stretch(left: 30f, top: 8f, right: 30f, bottom: 8f);

        var animation = root.gameObject.AddComponent<TapHintAnimation>();
        animation.hand = hand;
        animation.ripple = ripple;

        // The guide has no PopupShell, so its Popup is put together by hand: the root is what gets
        // disabled on closing, and the group, not the full-screen root, plays the part of the
        // card.
        var popup = root.gameObject.AddComponent<Popup>();
        popup.objectWillDisable = root.gameObject;
        popup.isHasCloseAnimation = true;
        popup.trfCard = group;
        // The guide opts out of closing on Escape, so that key does not dismiss the hint.
        popup.closeOnEscape = false;

        var guide = root.gameObject.AddComponent<UIGuideTouchScreen>();
        guide.uiManager = ui;
        guide.popup = popup;
        ui.uiGuideTouchScreen = guide;
        root.gameObject.SetActive(false);
    }

    /// <summary>
    /// Finger and palm share this edge so that the two shapes read as one hand; a different width
    /// or colour on either would show where they meet.
    /// </summary>
    private static void HandEdge(Image image)
    {
        image.Paint(Role.Hand, outline: Role.HandEdge);
        image.outlineWidth = 6f;
    }

    /// <summary>
    /// The text starts empty and is filled through txtContent by whoever shows the tip. With no
    /// corner close button, the popup's btnClose is the OK button, as in the store report.
    /// </summary>
    private static void BuildTipDialog(Scene scene, UIManager ui)
    {
        var shell = PopupShell.Create(scene, ui.transform, "UIGuideTipDialog", new Vector2(900f, 820f), tipTitle, withCloseButton: false);
        var content = Label(scene, shell.body, "Content", "", 48f, Role.Ink, bold: false);
        // The 150 units at the bottom are the button's height of 124 and a gap of 26.
        content.gameObject.Rect().Stretch(left: 10f, top: 0f, right: 10f, bottom: 150f);
        var ok = AccentButton(scene, shell.body, "BtnOk", "Got it!", Role.ButtonGreen,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(440f, 124f)).button;
        shell.popup.btnClose = ok;

        var tip = shell.root.AddComponent<UIGuideTipDialog>();
        tip.uiManager = ui;
        tip.popup = shell.popup;
        tip.txtContent = content;
        tip.btnOk = ok;
        ui.uiGuideTipDialog = tip;
        shell.root.SetActive(false);
    }

    // The settings' rows: 140 units high, 12 apart, the "Upgrade scenes" row last and taller; the card
    // just fits the screen's height with them all.
    private const float settingsRowStep = 152f;
    /// <summary>
    /// Six rows of one step each and the tall last one: 6 * 152 + 230 = 1142. The factor has to
    /// equal the index of the last row, 6 in BuildSettings; adding a row means raising both, or the
    /// last row would run into the save transfer row.
    /// </summary>
    private const float settingsRowsHeight = 6f * settingsRowStep + choiceRowHeight;

    /// <summary>
    /// The top of row k, counted from 0: row 1 starts at 152 and row 6 at 912, which with its 230
    /// units ends at 1142, the value of settingsRowsHeight.
    /// </summary>
    private static float RowTop(int k) => k * settingsRowStep;

    private static void BuildSettings(Scene scene, UIManager ui)
    {
        var shell = PopupShell.Create(scene, ui.transform, "UISettingPanel",
            new Vector2(880f, settingsRowsHeight + SaveTransferInterface.rowHeight + 560f), "Settings");
        // The 560 units added to the card's height beyond the rows are not spare. They take the
        // title, the gap of 30 above the save transfer row and, at the bottom, the rate button
        // with the keys box that ComfortInterface places from 160 to 290 units above the body's
        // lower edge.
        var panel = shell.root.AddComponent<UISettingPanel>();
        panel.uiManager = ui;
        panel.popup = shell.popup;
        panel.storeAddress = AppConfig.Default.storeAddress;

        (panel.musicSlider, panel.txtMusicState, var musicPill) = SwitchRow(scene, shell.body, "Music", "Music", RowTop(0));
        (panel.sfxSlider, panel.txtSfxState, var sfxPill) = SwitchRow(scene, shell.body, "Sound", "Sound effects", RowTop(1));
        panel.imgMusicSwitch = musicPill;
        panel.imgSfxSwitch = sfxPill;
        (panel.remindersSlider, panel.txtRemindersState, panel.imgRemindersSwitch) =
            SwitchRow(scene, shell.body, "Reminders", "Reminders", RowTop(2));
        (panel.statsSlider, panel.txtStatsState, panel.imgStatsSwitch) = SwitchRow(scene, shell.body, "Stats", "Share usage\nstatistics", RowTop(3));
        // Hands over the manager's gameManager as it is at this moment, so that field has to be
        // set before the settings are built.
        NumbersRow(scene, shell.body, ui.gameManager, RowTop(4));
        panel.themeSetting = ThemeRow(scene, shell.body, RowTop(5));
        panel.upgradeScenesSetting = UpgradeScenesRow(scene, shell.body, RowTop(6));
        // Starts 30 units under the last row, at 1172, and follows any change of the row constants
        // by itself.
        SaveTransferInterface.Build(scene, ui, shell.body, settingsRowsHeight + 30f);

        // A rich text tag that draws the star inside the button's label. The index is looked up by
        // the sprite's name, so the label follows the sheet if its order changes.
        var star = $"<sprite=\"{SpriteAssets.EmojiOne}\" index={SpriteAssets.IndexOf(SpriteAssets.Star)}>";
        // ComfortInterface finds the card's body through this button's parent, so the button has
        // to stay a direct child of shell.body.
        panel.btnRateMe = AccentButton(scene, shell.body, "BtnRateMe", star + " Rate Ridevale", Role.ButtonOrange,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(560f, 130f)).button;

        // The shell was created with its close button, unlike the two dialogs that pass
        // withCloseButton: false, so btnClose is not null here.
        shell.btnClose!.AddListener(shell.popup._Close);
        ui.uiSettingPanel = panel;
        shell.root.SetActive(false);
    }

    /// <summary>"Numbers" and its three choices, the chosen one filled.</summary>
    private static void NumbersRow(Scene scene, RectTransform body, GameManager game, float y)
    {
        // The pills come back in the order listed, and the assignment below relies on it: moving
        // an entry here without moving its pair there would tie a button to the wrong format. The
        // first two labels show one value in both notations, since 12.34e9 is 1.234e10, cut to
        // 1.23e10.
        var (row, pills) = InlineChoiceRow(scene, body, "NumbersRow", "Numbers", y, 784f, 490f,
            [("BtnNumbersEngineering", "12.34e9", 140f), ("BtnNumbersScientific", "1.23e10", 140f), ("BtnNumbersLetters", "12.34c", 140f)]);
        var setting = row.gameObject.AddComponent<NumberFormatSetting>();
        setting.gameManager = game;
        ((setting.btnEngineering, setting.txtEngineering), (setting.btnScientific, setting.txtScientific), (setting.btnLetters, setting.txtLetters)) =
            (pills[0], pills[1], pills[2]);
    }

    /// <summary>"Theme" and its three choices, the chosen one filled.</summary>
    private static ThemeSetting ThemeRow(Scene scene, RectTransform body, float y)
    {
        // Narrow pills, so the title keeps a gap before the first of them.
        var (row, pills) = InlineChoiceRow(scene, body, "ThemeRow", "Theme", y, 784f, 544f,
            [("BtnThemeFollow", "Follow the desktop", 300f), ("BtnThemeDark", "Dark", 92f), ("BtnThemeLight", "Light", 92f)]);
        // Returned to the panel, which keeps it as themeSetting; the pills are matched by
        // position, in the order follow, dark, light.
        var setting = row.gameObject.AddComponent<ThemeSetting>();
        ((setting.btnFollowDesktop, setting.txtFollowDesktop), (setting.btnDark, setting.txtDark), (setting.btnLight, setting.txtLight)) =
            (pills[0], pills[1], pills[2]);
        return setting;
    }

    /// <summary>
    /// Taller than the 140 of the other rows because the title stands over the choices instead of
    /// beside them. It is part of settingsRowsHeight, so changing it also moves the save transfer
    /// row and resizes the card.
    /// </summary>
    private const float choiceRowHeight = 230f;

    /// <summary>"Upgrade scenes" over its three choices, the chosen one filled.</summary>
    private static UpgradeScenesSetting UpgradeScenesRow(Scene scene, RectTransform body, float y)
    {
        // The long middle choice gets the room; the three span the row with even gaps.
        var (row, pills) = ChoiceRow(scene, body, "UpgradeScenesRow", "Upgrade scenes", y, 784f, choiceRowHeight,
            [("BtnUpgradeScenesAll", "All", 28f, 170f), ("BtnUpgradeScenesNew", "New buildings only", 214f, 356f), ("BtnUpgradeScenesOff", "Off", 586f, 170f)]);
        // The pills' offsets and widths add up to the row's 784: 28 + 170 = 198, a gap of 16, 214
        // + 356 = 570, a gap of 16, 586 + 170 = 756 and a margin of 28 on the right. Widening one
        // means shifting those after it.
        var setting = row.gameObject.AddComponent<UpgradeScenesSetting>();
        ((setting.btnAll, setting.txtAll), (setting.btnNewBuildingsOnly, setting.txtNewBuildingsOnly), (setting.btnOff, setting.txtOff)) = (pills[0], pills[1], pills[2]);
        return setting;
    }

    /// <summary>A world-space title banner that follows a scene object; nothing shows it yet.</summary>
    private static void BuildGuideBanner(Scene scene)
    {
        var canvas = scene.CreateCanvas("GuideBanner", CanvasRenderMode.WorldSpace, takesTouches: false);
        canvas.sortingOrder = 2;
        var rect = canvas.gameObject.Rect();
        // Pill and title stretch over this rectangle, so this size alone decides how large the
        // banner is.
        rect.sizeDelta = new Vector2(520f, 110f);
        var pill = Panel(scene, rect, "Pill", Role.Surface, 55f);
        pill.gameObject.Rect().Stretch();
        pill.Paint(Role.Surface, shadow: Role.Shadow);
        var title = Label(scene, rect, "Title", "", 50f, Role.Ink, bold: true);
        title.gameObject.Rect().Stretch(left: 30f, top: 8f, right: 30f, bottom: 8f);
        var banner = canvas.gameObject.AddComponent<GuideBannerUI>();
        banner.txtTitle = title;
        canvas.gameObject.SetActive(false);
    }

    /// <summary>
    /// Creates the EffectManager and fills its lists and fields from three layers: under the main
    /// interface, over it, and over the panels. The lists are filled by position, with gift, tap
    /// and upgrade at 0, 1 and 2, so check how they are read before reordering.
    /// </summary>
    private static EffectManager BuildEffects(Scene scene, UIManager ui)
    {
        var manager = scene.CreateObject("EffectManager").AddComponent<EffectManager>();

        // City effects, drawn on a layer under the main interface at their points in the city.
        var worldLayer = scene.CreateCanvas("WorldEffects", CanvasRenderMode.ScreenSpace, takesTouches: false);
        worldLayer.sortingOrder = worldEffectsOrder;
        var party = Bursts.Party;
        manager.listWorldSpacePS.Add(WorldBurst(scene, worldLayer, "FX_SecretGift", 1.2f, radius: 0.32f, count: 18, party, gravity: 0.5f, round: false));
        manager.listWorldSpacePS.Add(WorldBurst(scene, worldLayer, "FX_Tap", 0.45f, radius: 2.2f, count: 12, Bursts.Tap, gravity: 0.15f, round: true));
        // Gravity has the opposite sign here from the other bursts, so the pieces are pulled the
        // other way.
        manager.listWorldSpacePS.Add(WorldBurst(scene, worldLayer, "FX_BuildingUpgrade", 1.4f, radius: 7f, count: 20, Bursts.Upgrade, gravity: -0.7f, round: true));

        // The unlock confetti, on its own layer that shows only while it plays.
        var screenLayer = scene.CreateCanvas("EffectUI", CanvasRenderMode.ScreenSpace, takesTouches: false);
        screenLayer.sortingOrder = screenEffectsOrder;
        // The manager gets the whole layer, not just the burst: the layer is switched off below,
        // and the confetti under it cannot show until it is switched on.
        manager.goCamEffectUI = screenLayer.gameObject;
        var confetti = ScreenBurst(scene, screenLayer, "FX_BuildingUnlocked", 2f, radius: 620f, count: 44, party, gravity: 0.9f);
        manager.listEffectUI.Add(confetti);
        screenLayer.gameObject.SetActive(false);

        // The reward shows, over every panel, flying to the header's counters.
        var showLayer = scene.CreateCanvas("RewardEffects", CanvasRenderMode.ScreenSpace, takesTouches: false);
        showLayer.sortingOrder = rewardShowsOrder;
        var bar = ui.uiHeaderBar;
        // Looked up once, because the three coin shows fly to the same icon.
        var coinIcon = CounterIcon(bar.txtTotalCoin);
        for (var i = 0; i < 3; i++)
            manager.listEffectGetCoin.Add(Show(scene, showLayer, $"EffectGetCoin{i}", 0, coinIcon, count: 10, distance: 230f));
        manager.effectGetHeart = Show(scene, showLayer, "EffectGetHeart", 1, CounterIcon(bar.txtTotalHeart), count: 8, distance: 210f);
        manager.effectGetDiamond = Show(scene, showLayer, "EffectGetDiamond", 2, CounterIcon(bar.txtTotalDiamond), count: 10, distance: 1f);
        // Diamonds come as a small crown: one picture per point.
        var diamond = manager.effectGetDiamond;
        // In this mode the pictures take the fixed places listed next. These mirror each other
        // about x = 0: one point in the middle, a pair at 150 to either side and a pair at 90.
        diamond.typeEffectGetCoin = EffectGetCoinUI.Type_Effect_Get_Coin.STATIC_EXPAND_POSITION;
        diamond.listPointExpand = [new(0f, -170f, 0f), new(-150f, -60f, 0f), new(150f, -60f, 0f), new(-90f, 110f, 0f), new(90f, 110f, 0f)];
        return manager;
    }

    // The header counter's icon: the badge at the left of the total's pill.
    private static Transform CounterIcon(Text total)
    {
        // A total without a parent stops the build here with its name, instead of leaving a reward
        // with no target to fly to.
        var pill = total.transform.parent ?? throw new InvalidOperationException($"The header total '{total.name}' has no pill.");
        foreach (var child in pill.Children)
        {
            // The pattern also rejects a null sprite, so children without an Image, and plain
            // coloured ones, are passed over. The first match in child order wins.
            if (child.gameObject.GetComponent<Image>() is { sprite.Length: > 0 })
                return child;
        }
        // With no picture in the pill, the effect flies to the pill itself.
        return pill;
    }

    /// <summary>
    /// Builds one reward show: a full-size root with the component and, under it, the parent for
    /// the flying pictures. No picture is made here; coinPrefabs holds the recipe for them. The
    /// emojiIndex picks the picture from EmojiOneNames: 0 for coins, 1 for hearts and 2 for
    /// diamonds.
    /// </summary>
    private static EffectGetCoinUI Show(Scene scene, Canvas layer, string name, int emojiIndex, Transform counter, int count, float distance)
    {
        var root = scene.CreateWidget(name, layer.transform).Stretch();
        var pictures = scene.CreateWidget("Pictures", root.transform).Stretch();
        var show = root.gameObject.AddComponent<EffectGetCoinUI>();
        // Read outside the recipe, so an index out of range fails while the scene is built and not
        // at the first reward.
        var sprite = SpriteAssets.EmojiOneNames[emojiIndex];
        show.coinPrefabs = new Prefab<RectTransform>(name + "Picture", (s, parent) =>
        {
            // Anchored at the parent's top left corner with its pivot in the middle, so a
            // picture's position is that of its centre.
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

    /// <summary>
    /// Splits a burst in two: a plain scene object that carries the timing and marks the point in
    /// the city, and a widget on the screen layer that holds the pieces. BurstEffect joins them
    /// through worldAnchor and widget. The returned ParticleEffect is what the manager's list
    /// keeps.
    /// </summary>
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
        // Has no size of its own; the pieces are centred on it, so moving this one widget carries
        // the whole burst.
        burst.widget = scene.CreateWidget(name, layer.transform).Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Pieces(scene, burst, count, colors, round);
        return ps;
    }

    /// <summary>
    /// Unlike WorldBurst it sets no worldAnchor and lives wholly on the layer, at a fixed point in
    /// the middle and 38% of the way down, about 730 of 1920 units.
    /// </summary>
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

    /// <summary>
    /// Needs burst.widget to be set, since the pieces become its children; both callers assign it
    /// first. The pieces are made once here and kept in burst.pieces.
    /// </summary>
    private static void Pieces(Scene scene, BurstEffect burst, int count, string[] colors, bool round)
    {
        for (var i = 0; i < count; i++)
        {
            // Confetti are strips of two shapes; sparks are dots.
            var size = round ? new Vector2(10f, 10f) : i % 2 == 0 ? new Vector2(16f, 10f) : new Vector2(10f, 10f);
            var piece = scene.CreateWidget("Piece" + i, burst.widget.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            var image = piece.gameObject.AddComponent<Image>();
            // The palette repeats when there are more pieces than colours: with 5 colours, piece 5
            // takes the first again. It must hold at least one colour, or the remainder divides by
            // zero.
            image.color = ColorHex.GetColorFromString(colors[i % colors.Length]);
            // Far more than half of a dot's 10 units, so dots come out as full circles, while
            // confetti keep nearly square corners.
            image.cornerRadius = round ? 1000f : 2f;
            burst.pieces.Add(image);
        }
    }
}
