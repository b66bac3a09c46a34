/*
 * Builds the main screen's button row, the footer's quick cards and the two hint dialogs from
 * code, and holds the small behaviours that move, swap and arrange their widgets. Build is the
 * entry: each Build method creates widgets, adds the component that drives them, fills its fields
 * and returns it for UIManager to keep. Card and HintFrame make the common frame, which their
 * callers then finish. The behaviours share state with the items only through an Animator, an
 * Image or the active flags they watch each frame. In the coordinates used here y grows downward,
 * so an anchor or pivot y of 0 is the top edge.
 */
using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The HUD button row under the header, the footer with its four quick items and the note above it, and
/// the two purchase hints. Sizes are units of the 1080 x 1920 reference; the look follows the header:
/// white rounded cards, soft shadows, ink letters.
/// </summary>
public static class HudInterface
{
    // The HUD row: round buttons just under the header, a label under each.
    private const float rowTop = 178f;
    /// <summary>
    /// Diameter of the circle. In a slot 150 wide it leaves 13 units on each side, so neighbouring
    /// circles stand 26 apart.
    /// </summary>
    private const float roundSize = 124f;
    /// <summary>
    /// Width of one button's tap area and also the step from one slot to the next, so neighbouring
    /// tap areas touch without overlapping.
    /// </summary>
    private const float roundSlot = 150f;
    /// <summary>
    /// Height of the whole button, circle and label together: the circle takes 124 and leaves 60
    /// for the label.
    /// </summary>
    private const float roundHeight = 184f;
    /// <summary>
    /// Free space between the screen's side and the outermost slot, the same on the left and on the
    /// right.
    /// </summary>
    private const float rowEdge = 30f;
    // Neighbouring labels keep this much apart; a longer word shrinks instead of reaching the next one.
    private const float labelGap = 16f;

    // The footer: four cards side by side at the bottom.
    private const float footerWidth = 1080f;
    /// <summary>
    /// Used five times across the footer: between the four cards and at both outer edges.
    /// </summary>
    private const float cardGap = 12f;
    /// <summary>
    /// (1080 - 5 * 12) / 4 = 255. Another number of cards needs both the 4 and the 5 changed, as
    /// there is one gap more than there are cards.
    /// </summary>
    private const float cardWidth = (footerWidth - 5f * cardGap) / 4f;
    private const float cardHeight = 340f;
    /// <summary>
    /// The cards are placed from the footer's top, so the extra 24 units stay free below them, at
    /// the screen's bottom.
    /// </summary>
    private const float footerHeight = cardHeight + 24f;

    /// <summary>
    /// Needs a GameManager whose uiManager has its header bar, and whose coin, heart, car and
    /// building managers are set: the cards copy those references while they are built, so a
    /// manager assigned later would not reach them.
    /// </summary>
    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        var root = ui.transform;
        // Under the panels that open over the main screen, just above the header bar.
        var hud = BuildHudRow(scene, root, ui);
        var footer = BuildFooter(scene, root, ui, gameManager);
        // Later siblings draw on top. With the header at index 2 the row goes to 3 and the footer
        // to 4. Both come from the end of the list, so moving them leaves the header's index as it
        // was and pushes the panels that follow it further back in the order, which is to say
        // above them.
        var after = ui.uiHeaderBar.transform.GetSiblingIndex() + 1;
        hud.transform.SetSiblingIndex(after);
        footer.transform.SetSiblingIndex(after + 1);
        ui.uiHeaderButtonHUD = hud;
        ui.uiFooterHUD = footer;

        // A label over the city that slides under the header or a button of the row is hidden whole, as
        // one cut by the screen's edge: half a price pill between two buttons reads wrong and takes taps.
        var layout = UiSystem.Of(scene.application);
        // The row's buttons are registered one by one and not as the whole row, because the row
        // spans the full width and two slot heights: as one cover it would also hide labels in the
        // open space between the buttons.
        foreach (var cover in new Component[] { ui.uiHeaderBar, hud.btnCamJourney, hud.btnQuest, hud.btnSpinner, hud.btnShop, hud.btnStats, hud.btnSetting,
                     hud.btnBigCoinChest, hud.btnCashChest })
            layout.AddTopCover(cover.gameObject.Rect());

        // The hints come after the panels, so they show over an open panel.
        ui.uiNotifyBuyBuilding = BuildBuyHint(scene, root, ui);
        ui.uiNotifyUpgradeBuilding = BuildUpgradeHint(scene, root, ui);
    }

    // ---- The HUD row -------------------------------------------------------------------------------

    private static UIHeaderButtonHUD BuildHudRow(Scene scene, Transform parent, UIManager ui)
    {
        // Tall enough for two lines of slots with 20 units between them: 2 * 184 + 20 = 388. The
        // buttons fill the upper line, and the chest queue uses the lower one.
        var row = scene.CreateWidget("UIHeaderButtonHUD", parent)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, rowTop), new Vector2(footerWidth, 2f * roundHeight + 20f));
        var hud = row.gameObject.AddComponent<UIHeaderButtonHUD>();
        hud.uiManager = ui;

        // Left: the city's own things; right: the shop and the settings, settings at the corner.
        hud.btnCamJourney = RoundButton(scene, row, "BtnCamJourney", "Journey", LeftSlot(0), 0f, Role.IconDisc, SpriteAssets.Car);
        hud.btnQuest = RoundButton(scene, row, "BtnQuest", "Quests", LeftSlot(1), 0f, Role.OrangeSoft, SpriteAssets.Star);
        hud.btnSpinner = RoundButton(scene, row, "BtnSpinner", "Spin", LeftSlot(2), 0f, Role.PinkSoft, SpriteAssets.Gift);
        hud.btnShop = RoundButton(scene, row, "BtnShop", "Shop", RightSlot(1), 0f, Role.IconDisc, SpriteAssets.Diamond);
        hud.btnStats = RoundButton(scene, row, "BtnStats", "Stats", RightSlot(2), 0f, Role.GreenSoft, "");
        hud.btnSetting = RoundButton(scene, row, "BtnSetting", "Settings", RightSlot(0), 0f, Role.Surface, "");
        // Child 0 of a button is taken to be its circle, here and for the quest dot and the
        // chest's currency badge. If the shared RoundButton ever adds another child first, all
        // three would land on the wrong widget.
        SettingsGlyph(scene, hud.btnSetting.transform.GetChild(0).gameObject.Rect());

        var questCircle = hud.btnQuest.transform.GetChild(0).gameObject.Rect();
        // Centred on the circle's top right corner and drawn 16 units in from both edges, so that
        // the dot sits on the round rim and not out in the empty corner of its square.
        var dot = scene.CreateWidget("DotNotifyQuest", questCircle.transform)
            .Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-16f, 16f), new Vector2(40f, 40f));
        var dotImage = dot.gameObject.AddComponent<Image>();
        dotImage.cornerRadius = 20f;
        dotImage.outlineWidth = 5f;
        dotImage.Paint(Role.Alert, outline: Role.Surface);
        hud.goImgDotNotifyQuest = dot.gameObject;
        // Starts hidden; the row's component gets the object and can switch it on.
        dot.gameObject.SetActive(false);

        // The chest queue: a second row of slots under the left group, front first.
        for (var k = 0; k < 2; k++)
        {
            // An empty holder that only marks a place: a chest button is centred on it once it
            // becomes its child. The two stand at x 105 and 255, under Journey and Quests, with
            // their top at 184 + 20 = 204.
            var slot = scene.CreateWidget($"QueueSlot{k}", row.transform)
                .Place(Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(LeftSlot(k), roundHeight + 20f), new Vector2(roundSlot, roundHeight));
            // The order of adding is the order in the queue, so index 0 must be the slot nearest
            // the screen's side.
            hud.listTransformHolderQueue.Add(slot.transform);
        }
        // Both chest buttons are made as children of the row, not of a slot, so they have no place
        // in the queue until they are given a slot as parent.
        hud.btnBigCoinChest = ChestButton(scene, row, "BtnBigCoinChest", SpriteAssets.Coin);
        hud.btnCashChest = ChestButton(scene, row, "BtnCashChest", SpriteAssets.Cash);
        return hud;
    }

    /// <summary>
    /// Centre of the k-th slot counted from the left edge: 30 + 75 + k * 150, which gives 105, 255
    /// and 405. Callers place with a pivot x of 0.5, so it must be a centre and not a left edge.
    /// </summary>
    private static float LeftSlot(int k) => rowEdge + roundSlot / 2f + k * roundSlot;

    /// <summary>
    /// The mirror of LeftSlot, counted from the right edge: 1080 - 30 - 75 - k * 150 gives 975, 825
    /// and 675. With three slots on each side the groups end at 480 and begin at 600, which leaves
    /// 120 units free in the middle.
    /// </summary>
    private static float RightSlot(int k) => footerWidth - rowEdge - roundSlot / 2f - k * roundSlot;

    /// <summary>A round button of the row at its slot; the whole of it takes the tap.</summary>
    private static Button RoundButton(Scene scene, RectTransform parent, string name, string label, float x, float y, Role disc, string icon)
    {
        // The widget is the full slot, while the label gets only 150 - 16 = 134 units of it, which
        // is what keeps labelGap between two words.
        var rt = scene.CreateWidget(name, parent.transform)
            .Place(Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(roundSlot, roundHeight));
        return Parts.RoundButton(scene, rt, label, roundSize, roundSlot - labelGap, disc, icon);
    }

    /// <summary>Three sliders, the usual picture of settings, drawn with bars and knobs.</summary>
    private static void SettingsGlyph(Scene scene, RectTransform circle)
    {
        // How far each knob is moved sideways from the middle of its bar. A bar is 62 long and a
        // knob 20 wide, so a value must stay within 21 either way for the knob to stay on its bar.
        float[] knobs = [-14f, 16f, -4f];
        for (var i = 0; i < 3; i++)
        {
            // Centres the three bars on the circle: -22, 0 and 22.
            var y = (i - 1) * 22f;
            var bar = scene.CreateWidget($"Bar{i}", circle.transform)
                .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(62f, 8f));
            var barImage = bar.gameObject.AddComponent<Image>();
            barImage.Paint(Role.Ink);
            barImage.cornerRadius = 4f;
            // Made after its bar so that it is drawn over it; its filled disc then hides the bar
            // behind it.
            var knob = scene.CreateWidget($"Knob{i}", circle.transform)
                .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(knobs[i], y), new Vector2(20f, 20f));
            var knobImage = knob.gameObject.AddComponent<Image>();
            knobImage.cornerRadius = 10f;
            knobImage.outlineWidth = 5f;
            knobImage.Paint(Role.Surface, outline: Role.Ink);
        }
    }

    private static Button ChestButton(Scene scene, RectTransform row, string name, string currency)
    {
        // The position of zero matters: once the anchors and pivot are moved to the middle below,
        // a zero offset means exactly centred on the parent, so a change of slot needs no new
        // position.
        var button = RoundButton(scene, row, name, "Chest", 0f, 0f, Role.OrangeSoft, SpriteAssets.Gift);
        var rect = button.gameObject.Rect();
        // Centred on whichever slot holds it.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        // Anchors and pivot change together. With the pivot left at the top edge, the button would
        // hang from the slot's centre instead of covering the slot.
        rect.pivot = new Vector2(0.5f, 0.5f);
        var circle = button.transform.GetChild(0).gameObject.Rect();
        var badge = scene.CreateWidget("Currency", circle.transform)
            .Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-18f, -18f), new Vector2(52f, 52f));
        badge.gameObject.AddComponent<Image>().sprite = currency;
        return button;
    }

    // ---- The footer --------------------------------------------------------------------------------

    private static UIFooterHUD BuildFooter(Scene scene, Transform parent, UIManager ui, GameManager game)
    {
        // Anchor and pivot are both at the bottom middle, so the footer stays on the lower edge
        // however tall the screen is.
        var rect = scene.CreateWidget("UIFooterHUD", parent)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(footerWidth, footerHeight));
        var footer = rect.gameObject.AddComponent<UIFooterHUD>();
        footer.uiManager = ui;
        footer.gameManager = game;
        footer.rectGoFooter = rect;

        // The last argument is the card's place from the left, 0 to 3. Two builders given the same
        // number would lie on each other.
        footer.uiItemQuickBuyBuilding = BuildBuyBuilding(scene, rect, game, 0);
        footer.uiItemQuickBuyCar = BuildBuyCar(scene, rect, game, 1);
        footer.uiItemQuickUpgradeManager = BuildUpgradeManager(scene, rect, game, 2);
        footer.uiItemQuickUpgradeBuilding = BuildUpgradeBuilding(scene, rect, game, 3);
        footer.notifyQuickItem = BuildNote(scene, rect);
        return footer;
    }

    /// <summary>The parts every quick card has: the card, its caption, the icon on a soft disc, the price button.</summary>
    private sealed record CardParts(RectTransform card, Image icon, Text title, Text plus, Button button, Text cost, Image currency, Animator animator, GameObject guide);

    /// <summary>How long the card's price takes to earn, under it in the button while it cannot be paid.</summary>
    private static void FooterAffordLine(Scene scene, CardParts parts, GameManager game, AffordCurrency currency, Func<BigInt?> price) =>
        AffordLines.Add(scene, parts.button.gameObject.Rect(), parts.cost.gameObject.Rect(), game, currency, price, lineHeight: 30f, fontSize: 26f, left: 60f);

    private static CardParts Card(Scene scene, RectTransform footer, string name, int slot, string caption, Role accent, Role soft, string currency, string fallback)
    {
        // The x is the card's centre: one gap, then slot steps of 267, then half a card. That
        // gives 139.5, 406.5, 673.5 and 940.5, and the last card ends at 1068, one gap before the
        // edge.
        var card = scene.CreateWidget(name, footer.transform)
            .Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(cardGap + slot * (cardWidth + cardGap) + cardWidth / 2f, cardHeight / 2f), new Vector2(cardWidth, cardHeight));
        var back = Parts.Card(card, Role.SurfaceGlass);
        // A tap on the card, off its button, is not a tap on the city.
        back.raycastTarget = true;
        // The caller hands this same Animator to its item, and PopOnTrigger watches it, so a
        // trigger set through the item's reference makes the card swell.
        var animator = card.gameObject.AddComponent<Animator>();
        card.gameObject.AddComponent<PopOnTrigger>().animator = animator;

        var captionRect = scene.CreateWidget("Caption", card.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(cardWidth - 24f, 40f));
        // An orange accent is swapped for the Price role in the caption only; other accents colour
        // the caption as they are.
        var captionText = Label(captionRect, caption, 30f, accent == Role.ButtonOrange ? Role.Price : accent, bold: true, TextAlignment.Center);
        captionText.shrinkToFit = true;

        var disc = scene.CreateWidget("Disc", card.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(100f, 100f));
        Box(disc, soft, 50f);
        var icon = IconWithFallback(scene, disc, fallback, new Vector2(0.5f, 0.5f), 80f, new Vector2(0.5f, 0.5f), Vector2.Zero);

        var titleRect = scene.CreateWidget("Title", card.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 162f), new Vector2(cardWidth - 20f, 44f));
        var title = Label(titleRect, "", 40f, Role.Ink, bold: true, TextAlignment.Center);
        title.shrinkToFit = true;
        var plusRect = scene.CreateWidget("Plus", card.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 204f), new Vector2(cardWidth - 20f, 36f));
        var plus = Label(plusRect, "", 32f, Role.InkSoft, bold: true, TextAlignment.Center);
        plus.shrinkToFit = true;

        var buttonRect = scene.CreateWidget("Button", card.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(cardWidth - 26f, 84f));
        Box(buttonRect, Role.ButtonDisable, 42f, Role.Shadow, 4f);
        var button = buttonRect.gameObject.AddComponent<Button>();
        var coin = IconAt(scene, buttonRect, "Currency", currency, new Vector2(0f, 0.5f), 54f, new Vector2(0f, 0.5f), new Vector2(14f, 0f));
        // The currency icon covers 14 to 68 from the button's left, so the price starts at 72 and
        // shrinks before it can run under the icon.
        var costRect = scene.CreateWidget("Cost", buttonRect.transform).Stretch(left: 72f, top: 0f, right: 16f, bottom: 0f);
        var cost = Label(costRect, "", 42f, Role.OnAccent, bold: true, TextAlignment.Center);
        cost.shrinkToFit = true;

        // Comes last because the guide is placed by the button's sibling index, so the button has
        // to exist.
        var guide = BuildGuideHand(scene, card, button);
        return new CardParts(card, icon, title, plus, button, cost, coin, animator, guide);
    }

    /// <summary>
    /// The guide marker: a glow round the card's button and a pink pointer bouncing beside the icon,
    /// pointing down at the button. It lies under the button, so it never takes the button's tap, and
    /// inside the card, so nothing over the footer hides it.
    /// </summary>
    private static GameObject BuildGuideHand(Scene scene, RectTransform card, Button button)
    {
        var rt = scene.CreateWidget("GuideBtnQuick", card.transform).Stretch();
        // Taking over the button's index pushes the button one place later, which puts the guide
        // directly beneath it and above the card's other parts made so far.
        rt.transform.SetSiblingIndex(button.transform.GetSiblingIndex());

        // The button is 229 by 84 and stands 14 above the card's bottom; the glow is 253 by 108
        // and stands 2 above it. So 12 units of glow show on every side of the button.
        var glowRect = scene.CreateWidget("Glow", rt.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(cardWidth - 2f, 108f));
        var glow = Box(glowRect, Role.ButtonEnable, 54f);
        glowRect.gameObject.AddComponent<PulseAlphaInRealTime>().image = glow;

        var badge = scene.CreateWidget("Pointer", rt.transform)
            .Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-42f, 104f), new Vector2(66f, 66f));
        var image = Box(badge, Role.ButtonEnable, 33f, Role.Shadow, 4f);
        image.outlineWidth = 5f;
        image.Paint(Role.ButtonEnable, outline: Role.Surface);
        var arrowRect = scene.CreateWidget("Arrow", badge.transform).Stretch(0f, 0f, 0f, 4f);
        Label(arrowRect, "\u2193", 46f, Role.OnAccent, bold: true, TextAlignment.Center);
        // Added after the badge has been placed, since the bounce takes the badge's position as
        // its rest position. The lower height keeps the pointer's movement small inside the card.
        badge.gameObject.AddComponent<BounceInRealTime>().heightUnits = 12f;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    private static UIItemQuickBuyBuilding BuildBuyBuilding(Scene scene, RectTransform footer, GameManager game, int slot)
    {
        var parts = Card(scene, footer, "QuickBuyBuilding", slot, "NEW BUILDING", Role.ButtonEnable, Role.PinkSoft, SpriteAssets.Coin, SpriteAssets.Building);
        // The name takes the card's two middle lines.
        var title = parts.title.gameObject.Rect();
        // With no plus line here, the name gets a taller box from 172 to 228, in the middle of the
        // 162 to 240 that the two lines would share.
        title.anchoredPosition = new Vector2(0f, 172f);
        title.sizeDelta = new Vector2(cardWidth - 20f, 56f);
        parts.plus.gameObject.SetActive(false);
        var item = parts.card.gameObject.AddComponent<UIItemQuickBuyBuilding>();
        item.gameManager = game;
        item.coinManager = game.coinManager;
        item.buildingManager = game.buildingManager;
        item.animatorTrans = parts.animator;
        // A second Animator, on the button. The card's own drives the swell and this one the
        // pulse; each behaviour writes the scale of its own object every frame, so on one object
        // they would overwrite each other.
        item.animatorZoom = parts.button.gameObject.AddComponent<Animator>();
        parts.button.gameObject.AddComponent<PulseWhileAffordable>().animator = item.animatorZoom;
        item.imgIconAvatar = parts.icon;
        item.txtNameBuilding = parts.title;
        item.txtCost = parts.cost;
        item.btnBuy = parts.button;
        item.imgIcCoin = parts.currency;
        item.goGuideBtnQuick = parts.guide;
        // The price is a function, so it is read again whenever the line asks and follows the
        // item's current target. A negative id gives null, meaning there is no building left to
        // price.
        FooterAffordLine(scene, parts, game, AffordCurrency.Coin, () => game.buildingManager.GetLastBuildingIdNotUnlock() < 0 ? null : item.currentBuyBuildingPrice);
        return item;
    }

    private static UIItemQuickBuyCar BuildBuyCar(Scene scene, RectTransform footer, GameManager game, int slot)
    {
        var parts = Card(scene, footer, "QuickBuyCar", slot, "NEW CAR", Role.ButtonOrange, Role.OrangeSoft, SpriteAssets.Coin, SpriteAssets.Car);
        var title = parts.title.gameObject.Rect();
        title.anchoredPosition = new Vector2(0f, 172f);
        title.sizeDelta = new Vector2(cardWidth - 20f, 56f);
        parts.plus.gameObject.SetActive(false);
        var item = parts.card.gameObject.AddComponent<UIItemQuickBuyCar>();
        item.gameManager = game;
        item.coinManager = game.coinManager;
        item.carManager = game.carManager;
        item.animator = parts.animator;
        item.imgIconAvatar = parts.icon;
        item.txtNameCar = parts.title;
        item.btnBuy = parts.button;
        item.txtCost = parts.cost;
        item.imgIcCoin = parts.currency;
        item.goGuideBtnQuick = parts.guide;
        // Null once the car limit is reached, so the line does not use the last price the item
        // held.
        FooterAffordLine(scene, parts, game, AffordCurrency.Coin, () => game.carManager.IsMaxAmountCarCanBuy() ? null : item.currentBuyCarPrice);
        return item;
    }

    private static UIItemQuickUpgradeManager BuildUpgradeManager(Scene scene, RectTransform footer, GameManager game, int slot)
    {
        var parts = Card(scene, footer, "QuickUpgradeManager", slot, "MANAGER", Role.ButtonOrange, Role.OrangeSoft, SpriteAssets.Coin, SpriteAssets.Star);
        var item = parts.card.gameObject.AddComponent<UIItemQuickUpgradeManager>();
        item.gameManager = game;
        item.coinManager = game.coinManager;
        item.buildingManager = game.buildingManager;
        item.animator = parts.animator;
        item.imgIcon = parts.icon;
        item.txtNameBuilding = parts.title;
        item.txtLevel = LevelBadge(scene, parts.card, Role.Price);
        item.txtCoinPlus = parts.plus;
        item.btnUpgrade = parts.button;
        item.txtCost = parts.cost;
        item.imgIcCoin = parts.currency;
        item.goGuideBtnQuick = parts.guide;
        // Until the item has a building, buildingData is null and so is the price; after that the
        // price comes from that building's manager.
        FooterAffordLine(scene, parts, game, AffordCurrency.Coin, () => item.buildingData?.GetManagerUpgradePrice());
        return item;
    }

    private static UIItemQuickUpgradeBuilding BuildUpgradeBuilding(Scene scene, RectTransform footer, GameManager game, int slot)
    {
        // The one card that is paid for in cash: it gets the cash icon, heartManager in place of
        // coinManager, and AffordCurrency.Cash below. These belong together and must change
        // together.
        var parts = Card(scene, footer, "QuickUpgradeBuilding", slot, "UPGRADE", Role.ButtonGreen, Role.GreenSoft, SpriteAssets.Cash, SpriteAssets.Building);
        var item = parts.card.gameObject.AddComponent<UIItemQuickUpgradeBuilding>();
        item.gameManager = game;
        item.heartManager = game.heartManager;
        item.buildingManager = game.buildingManager;
        item.animator = parts.animator;
        item.imgIconAvatar = parts.icon;
        item.txtNameBuilding = parts.title;
        item.txtLevel = LevelBadge(scene, parts.card, Role.ButtonGreen);
        item.txtPlus = parts.plus;
        item.btnUpgrade = parts.button;
        item.txtCost = parts.cost;
        item.imgIcCash = parts.currency;
        item.goGuideBtnQuick = parts.guide;
        FooterAffordLine(scene, parts, game, AffordCurrency.Cash,
            () => item.buildingData is { } data && data.GetBuildingUpgradePrice() != BuildingManager.bigIntegerNegative1 ? data.GetBuildingUpgradePrice() : null);
        return item;
    }

    /// <summary>
    /// The level of an upgrade card's target, as a pill on the icon's left shoulder (the guide's pointer
    /// has the right one), so the line under the icon can name the building.
    /// </summary>
    private static Text LevelBadge(Scene scene, RectTransform card, Role accent)
    {
        // Covers 8 to 112 across and 116 to 158 down. The disc starts at 77.5 and ends at 158, so
        // the pill overlaps its lower left and shares its bottom line.
        var rt = scene.CreateWidget("Level", card.transform)
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(8f, 116f), new Vector2(104f, 42f));
        var (pill, text) = Pill(scene, rt, "", 28f, accent, Role.OnAccent, 8f, 8f);
        pill.outlineWidth = 3f;
        pill.Paint(accent, outline: Role.Surface);
        return text;
    }

    private static NotifyQuickItem BuildNote(Scene scene, RectTransform footer)
    {
        // Its bottom edge is tied to the footer's top edge, 22 units above it, so the note stands
        // outside the footer's own rectangle, over the city.
        var rt = scene.CreateWidget("NotifyQuickItem", footer.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(520f, 96f));
        var holder = scene.CreateWidget("HolderToast", rt.transform).Stretch();
        Box(holder, Role.SurfaceGlass, 48f, Role.Shadow);
        var textRect = scene.CreateWidget("Content", holder.transform).Stretch(24f, 0f, 24f, 0f);
        var text = Label(textRect, "", 52f, Role.ButtonPink, bold: true, TextAlignment.Center);
        text.shrinkToFit = true;
        var note = rt.gameObject.AddComponent<NotifyQuickItem>();
        // The holder is a child of the widget with the component, so hiding the toast does not
        // switch off NotifyQuickItem itself.
        note.goHolderToast = holder.gameObject;
        note.txtContentToast = text;
        return note;
    }

    // ---- The hints ---------------------------------------------------------------------------------

    private static (RectTransform card, Button background) HintFrame(Scene scene, Transform parent, string name, float height)
    {
        // Makes the dimmed full-screen layer with a card in its middle. The layer's object is the
        // root of the hint: callers put their component on background.gameObject, and switching
        // that object off hides everything.
        var rt = scene.CreateWidget(name, parent).Stretch();
        var dim = Box(rt, Role.ScrimDeep, 0f);
        // The layer takes taps over the whole screen, which lets a tap anywhere reach the
        // background button and keeps it from what lies beneath.
        dim.raycastTarget = true;
        var background = rt.gameObject.AddComponent<Button>();
        var card = scene.CreateWidget("Card", rt.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840f, height));
        Parts.Card(card, Role.Surface, Radius.Dialog, Role.Shadow, 10f);
        // It sits on the root, whose activation starts the animation, but scales only the card;
        // scaling the root would pull the dimming away from the screen's edges.
        rt.gameObject.AddComponent<PopInRealTime>().target = card;

        var tap = scene.CreateWidget("TapToContinue", card.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(760f, 52f));
        Label(tap, "Tap anywhere to continue", 40f, Role.InkSoft, bold: false, TextAlignment.Center);
        return (card, background);
    }

    /// <summary>
    /// One centred line whose top is measured from the card's top. Callers stack the lines by hand,
    /// so a new line means moving those below it. Longer text shrinks to the 760 width instead of
    /// wrapping past it.
    /// </summary>
    private static Text CardLine(Scene scene, RectTransform card, string name, float top, float height, float size, Role color, bool bold, string text = "")
    {
        var rt = scene.CreateWidget(name, card.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(760f, height));
        var label = Label(rt, text, size, color, bold, TextAlignment.Center);
        label.shrinkToFit = true;
        return label;
    }

    private static Image BigIcon(Scene scene, RectTransform card, float top, Role soft, string fallback)
    {
        var disc = scene.CreateWidget("Disc", card.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(230f, 230f));
        Box(disc, soft, 115f);
        return IconWithFallback(scene, disc, fallback, new Vector2(0.5f, 0.5f), 170f, new Vector2(0.5f, 0.5f), Vector2.Zero);
    }

    private static UINotifyBuyBuilding BuildBuyHint(Scene scene, Transform parent, UIManager ui)
    {
        // The height must hold the stack and the tap line: the rewards end at 744 + 150 = 894, and
        // the tap line takes 998 to 1050 of the 1090.
        var (card, background) = HintFrame(scene, parent, "UINotifyBuyBuilding", 1090f);
        CardLine(scene, card, "Headline", 48f, 84f, 68f, Role.ButtonEnable, bold: true, "New building!");
        var icon = BigIcon(scene, card, 150f, Role.PinkSoft, SpriteAssets.Building);
        var name = CardLine(scene, card, "Name", 400f, 80f, 64f, Role.Ink, bold: true);
        var rate = CardLine(scene, card, "ProductionRate", 486f, 64f, 50f, Role.Ink, bold: false);
        var (car, carText, carIcon) = UnlocksCarLine(scene, card, 566f, 600f, Role.OrangeSoft);
        var rewardsTitle = CardLine(scene, card, "RewardsTitle", 680f, 52f, 40f, Role.InkSoft, bold: true, "REWARDS");

        var rewards = scene.CreateWidget("Rewards", card.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 744f), new Vector2(780f, 150f));
        // The chips are all made at the same position, and this component spreads them. With both
        // shown they start at 158 and 402 in the 780 wide row; a single one starts at 280.
        rewards.gameObject.AddComponent<CentreActiveChildren>().gap = 24f;
        var (diamond, diamondText, _) = RewardChip(scene, rewards, "RewardDiamond", SpriteAssets.Diamond, Role.IconDisc);
        var (heart, heartText, _) = RewardChip(scene, rewards, "RewardHeart", SpriteAssets.Cash, Role.GreenSoft);

        var hint = background.gameObject.AddComponent<UINotifyBuyBuilding>();
        hint.uiManager = ui;
        hint.btnBackground = background;
        hint.imgIcon = icon;
        hint.txtNameBuilding = name;
        hint.txtProductionRate = rate;
        hint.goRewardDiamond = diamond;
        hint.txtRewardDiamond = diamondText;
        hint.goRewardHeart = heart;
        hint.txtRewardHeart = heartText;
        hint.goRewardCar = car;
        hint.imgIconRewardCar = carIcon;
        hint.txtRewardCar = carText;
        hint.goRewardsTitle = rewardsTitle.gameObject;
        // Hidden only after every field is filled, so the hint is complete before it can first be
        // shown.
        background.gameObject.SetActive(false);
        return hint;
    }

    /// <summary>One reward of the unlock hint: a soft tile with the icon above its amount.</summary>
    private static (GameObject chip, Text amount, Image icon) RewardChip(Scene scene, RectTransform row, string name, string icon, Role soft, string text = "")
    {
        var rt = scene.CreateWidget(name, row.transform)
            .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(220f, 150f));
        Box(rt, soft, 32f);
        var picture = IconWithFallback(scene, rt, icon, new Vector2(0.5f, 0f), 84f, new Vector2(0.5f, 0f), new Vector2(0f, 10f));
        // The picture and its fallback get the same name here. When SpriteAssets knows the name,
        // FallbackIcon hides the lower copy and the icon is not drawn twice.
        picture.sprite = icon;
        var amountRect = scene.CreateWidget("Amount", rt.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(200f, 50f));
        var amount = Label(amountRect, text, 42f, Role.Ink, bold: true, TextAlignment.Center);
        amount.shrinkToFit = true;
        return (rt.gameObject, amount, picture);
    }

    private static UINotifyUpgradeBuilding BuildUpgradeHint(Scene scene, Transform parent, UIManager ui)
    {
        // Shorter than the buying hint because it has no car line or rewards: the last line ends
        // at 742 and the tap line starts at 808.
        var (card, background) = HintFrame(scene, parent, "UINotifyUpgradeBuilding", 900f);
        CardLine(scene, card, "Headline", 48f, 84f, 68f, Role.ButtonGreen, bold: true, "Building upgraded!");
        var icon = BigIcon(scene, card, 150f, Role.GreenSoft, SpriteAssets.Building);
        var name = CardLine(scene, card, "Name", 400f, 80f, 64f, Role.Ink, bold: true);
        var level = CardLine(scene, card, "Level", 486f, 64f, 52f, Role.Ink, bold: false);
        var factor = CardLine(scene, card, "Factor", 566f, 120f, 104f, Role.ButtonGreen, bold: true);
        CardLine(scene, card, "FactorTitle", 690f, 52f, 40f, Role.InkSoft, bold: true, "COIN PRODUCTION");

        var hint = background.gameObject.AddComponent<UINotifyUpgradeBuilding>();
        hint.uiManager = ui;
        hint.btnBackground = background;
        hint.imgIcBuilding = icon;
        hint.txtNameBuilding = name;
        hint.txtLevelBuilding = level;
        hint.txtFactor = factor;
        background.gameObject.SetActive(false);
        return hint;
    }

    // ---- Helpers -----------------------------------------------------------------------------------

    /// <summary>
    /// An icon named by the content, over a generic one of the same kind that shows only while the
    /// interface has no picture of that name.
    /// </summary>
    private static Image IconWithFallback(Scene scene, RectTransform parent, string fallback, Vector2 anchor, float size, Vector2 pivot, Vector2 position)
    {
        // Made first so that it lies under the real icon; both have the same size and place, so
        // swapping one for the other does not move the picture.
        var generic = IconAt(scene, parent, "GenericIcon", fallback, anchor, size, pivot, position);
        var icon = IconAt(scene, parent, "Icon", "", anchor, size, pivot, position);
        // The swap sits on the icon and not on the generic picture: an object that switched itself
        // off would get no more updates and could not come back.
        var swap = icon.gameObject.AddComponent<FallbackIcon>();
        swap.icon = icon;
        swap.fallback = generic.gameObject;
        return icon;
    }

    private static Image IconAt(Scene scene, RectTransform parent, string name, string sprite, Vector2 position, float size) =>
        IconAt(scene, parent, name, sprite, new Vector2(0.5f, 0.5f), size, new Vector2(0.5f, 0.5f), position);

    /// <summary>
    /// Passes its arguments on in another order: here size stands between anchor and pivot, there
    /// it is last. The three vectors have one type, so the compiler does not notice if two of them
    /// are swapped.
    /// </summary>
    private static Image IconAt(Scene scene, RectTransform parent, string name, string sprite, Vector2 anchor, float size, Vector2 pivot, Vector2 position) =>
        Icon(scene, parent, name, sprite, anchor, pivot, position, size);
}


/// <summary>Bobs its widget up and down in real time, so a guide pointer catches the eye even while the game is sped up.</summary>
public sealed class BounceInRealTime : Behaviour
{
    /// <summary>
    /// Height of a bounce in interface units, measured upward from the rest position.
    /// </summary>
    public float heightUnits = 18f;
    public float periodSeconds = 0.8f;

    private RectTransform rt = null!;
    /// <summary>
    /// Where the widget stood at Awake. Update and OnDisable both write positions based on it, so
    /// moving the widget afterwards has no lasting effect unless this changes too.
    /// </summary>
    private Vector2 rest;
    private float startedAt;

    protected override void Awake()
    {
        rt = gameObject.Rect();
        rest = rt.anchoredPosition;
    }

    /// <summary>
    /// Starting the phase at zero makes each showing begin from the rest position, not from
    /// somewhere in mid-bounce.
    /// </summary>
    protected override void OnEnable() => startedAt = time.unscaledTime;

    protected override void Update()
    {
        var phase = (time.unscaledTime - startedAt) / periodSeconds;
        // The absolute value folds the sine's lower half up, so there is one bounce per period
        // with a sharp turn at the bottom. With a period of 0.8, the top is reached after 0.4
        // seconds and the rest position again after 0.8.
        var lift = MathF.Abs(MathF.Sin(phase * MathF.PI));
        // Subtracting moves the widget up, since y grows downward.
        rt.anchoredPosition = rest - new Vector2(0f, heightUnits * lift);
    }

    protected override void OnDisable() => rt.anchoredPosition = rest;
}

/// <summary>Breathes an image's opacity in real time, for a glow that asks to be tapped.</summary>
public sealed class PulseAlphaInRealTime : Behaviour
{
    public Image image = null!;
    public float low = 0.25f;
    public float high = 0.75f;
    public float periodSeconds = 1.1f;

    protected override void Update()
    {
        // Shifts the sine from -1..1 to 0..1, so the opacity stays between low and high. With the
        // defaults it swings from 0.25 to 0.75 and back in 1.1 seconds. The phase comes from the
        // running clock, so it does not restart when the image is shown.
        var wave = 0.5f + 0.5f * MathF.Sin(time.unscaledTime * 2f * MathF.PI / periodSeconds);
        // Only the opacity is replaced; the colour painted on the image is kept, and a new one set
        // later is picked up in the next frame.
        image.color = image.color with { a = low + (high - low) * wave };
    }
}

/// <summary>A short swell of the card each time its item chooses a target ("RefreshData").</summary>
public sealed class PopOnTrigger : Behaviour
{
    public const string trigger = "RefreshData";
    private const float seconds = 0.22f;
    private const float swell = 0.06f;

    public Animator animator = null!;
    /// <summary>
    /// Minus infinity makes the elapsed time infinite, which falls outside the 0 to 1 range below,
    /// so the card does not swell before the first trigger.
    /// </summary>
    private float startedAt = float.NegativeInfinity;

    protected override void Update()
    {
        // The trigger is consumed, so one request gives one swell. A new one during a swell starts
        // it over from normal size.
        if (animator.ConsumeTrigger(trigger))
            startedAt = time.unscaledTime;
        var t = (time.unscaledTime - startedAt) / seconds;
        // Half a sine wave: the scale goes from 1 to 1.06 after 0.11 seconds and back to 1 after
        // 0.22. Outside that time it is set to exactly 1, so a scale given to this object by other
        // code does not last.
        var scale = t is >= 0f and < 1f ? 1f + swell * MathF.Sin(t * MathF.PI) : 1f;
        transform.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>
    /// Without this, a card hidden in mid-swell would keep its enlarged size while it is off.
    /// </summary>
    protected override void OnDisable() => transform.localScale = Vector3.One;
}

/// <summary>Breathes its widget while the offer can be paid for ("isEnoughCoin").</summary>
public sealed class PulseWhileAffordable : Behaviour
{
    public Animator animator = null!;

    protected override void Update()
    {
        // Swings between 0.965 and 1.035, one full breath taking 2π / 5, about 1.26 seconds. When
        // the flag drops the size returns to 1 at once, with no fade.
        var scale = animator.GetBool(UIItemQuickBuyBuilding.isEnoughCoinBool) ? 1f + 0.035f * MathF.Sin(time.unscaledTime * 5f) : 1f;
        transform.localScale = new Vector3(scale, scale, 1f);
    }

    protected override void OnDisable() => transform.localScale = Vector3.One;
}

/// <summary>Grows a hint's card from 0.8 to full size in a quarter second of real time when the hint shows.</summary>
public sealed class PopInRealTime : Behaviour
{
    private const float seconds = 0.25f;

    public RectTransform target = null!;
    private float startedAt;

    protected override void OnEnable()
    {
        startedAt = time.unscaledTime;
        // Sets the starting size at once, so the card is not seen at full size before the first
        // Update.
        Apply(0f);
    }

    /// <summary>
    /// The clamp holds the card at full size once the quarter second has passed, however long the
    /// hint stays open.
    /// </summary>
    protected override void Update() => Apply(Math.Clamp((time.unscaledTime - startedAt) / seconds, 0f, 1f));

    private void Apply(float t)
    {
        // Fast at first and slow at the end: halfway through, at t = 0.5, eased is 0.75 and the
        // scale already 0.95.
        var eased = 1f - (1f - t) * (1f - t);
        var scale = 0.8f + 0.2f * eased;
        target.transform.localScale = new Vector3(scale, scale, 1f);
    }
}

/// <summary>Lines up the shown children side by side, centred, so a hidden one leaves no gap.</summary>
public sealed class CentreActiveChildren : Behaviour
{
    public float gap = 20f;

    protected override void OnEnable() => Arrange();

    /// <summary>
    /// Runs after the Update calls, so a child shown, hidden or resized there is in its right place
    /// in the same frame.
    /// </summary>
    protected override void LateUpdate() => Arrange();

    private void Arrange()
    {
        var t = transform;
        var rect = gameObject.Rect();
        var total = 0f;
        var shown = 0;
        for (var i = 0; i < t.childCount; i++)
        {
            // The placing loop below must skip exactly the same children; otherwise the total
            // would not match what is placed, and the group would be off centre.
            if (t.GetChild(i).gameObject.activeSelf && t.GetChild(i).gameObject.GetComponent<RectTransform>() is { } child)
            {
                // Widths are read from sizeDelta, which equals the width only while the anchors'
                // left and right coincide. This holds for the row itself too, so neither it nor
                // its children may be stretched sideways.
                total += child.sizeDelta.X;
                shown++;
            }
        }
        // With nothing shown there is nothing to place, and the gap count below would be minus
        // one.
        if (shown == 0)
            return;
        total += gap * (shown - 1);
        // Half of what is left over goes before the first child. If the children are wider than
        // the row this turns negative, and they stick out equally on both sides.
        var x = (rect.sizeDelta.X - total) / 2f;
        for (var i = 0; i < t.childCount; i++)
        {
            if (!t.GetChild(i).gameObject.activeSelf || t.GetChild(i).gameObject.GetComponent<RectTransform>() is not { } child)
                continue;
            // Anchor and pivot are set to the left middle so that x is simply the child's left
            // edge. This replaces whatever anchoring and height offset the child was made with.
            child.anchorMin = child.anchorMax = new Vector2(0f, 0.5f);
            child.pivot = new Vector2(0f, 0.5f);
            child.anchoredPosition = new Vector2(x, 0f);
            x += child.sizeDelta.X + gap;
        }
    }
}

/// <summary>Shows the generic picture under an icon while the icon's own name is not one the interface can draw.</summary>
public sealed class FallbackIcon : Behaviour
{
    public Image icon = null!;
    public GameObject fallback = null!;

    protected override void OnEnable() => Refresh();

    /// <summary>
    /// Checked every frame because the icon's sprite name can be changed at any time with no notice
    /// to this component; doing it late catches a change made in Update before the frame is drawn.
    /// </summary>
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var known = SpriteAssets.IndexOf(icon.sprite) >= 0;
        // The generic picture should be on exactly when the name is unknown, so equal values mean
        // it is in the wrong state. SetActive is then called only on a real change and not every
        // frame.
        if (fallback.activeSelf == known)
            fallback.SetActive(!known);
    }
}
