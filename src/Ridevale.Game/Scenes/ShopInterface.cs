/*
 * Builds the shop and its purchase confirmation as two hidden popups and stores them on the UI
 * manager. BuildShop stacks fixed-height item blocks in three sections, and passes the buttons and
 * texts that change to UIShop. AdvertItem and ExchangeItem both start from Block and differ in
 * what they put on the button. Sizes derive from the constants at the top, with y growing
 * downwards from a widget's top edge. Amounts, prices and times left are created as empty texts.
 * Preview needs Build to have run, since it opens the shop through the UI manager.
 */
using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The shop and its confirmation. Sizes are units of the 1080 x 1920 reference; the look follows the
/// building panel's: a white card under the header, tinted sections, white item blocks.
/// </summary>
public static class ShopInterface
{
    public const string title = "Shop";
    public const string confirmTitle = "Buy this pack?";
    public const string freeText = "FREE";

    // Each currency's section has its soft tint, and its items' discs the same tint on white.
    private static (Role tint, Role disc) Tints(string icon) => icon switch
    {
        SpriteAssets.Coin => (Role.OrangeSoft, Role.OrangeSoft),
        SpriteAssets.Cash => (Role.GreenSoft, Role.GreenSoft),
        _ => (Role.RowActive, Role.IconDisc),
    };

    // The card stands below the header bar, whose totals and "+" buttons stay in sight and at hand.
    private const float headerBottom = 170f;
    private const float cardWidth = 1000f;
    private const float cardHeight = 1650f;
    /// <summary>
    /// Gives 904 units, and itemWidth below gives 864: the 40 taken off are the 20 on each side of
    /// a block, whose left half is the x of 20 in Block.
    /// </summary>
    private const float bodyWidth = cardWidth - 96f;

    private const float sectionHeaderHeight = 110f;
    private const float itemHeight = 226f;
    private const float itemGap = 20f;
    private const float sectionBottom = 44f;
    private const float sectionGap = 28f;
    private const float itemWidth = bodyWidth - 40f;
    private const float buttonWidth = 290f;
    private const float buttonHeight = 78f;

    /// <summary>
    /// The header's shop buttons are switched on last, when both popups are already stored on the
    /// UI manager.
    /// </summary>
    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        ui.uiShop = BuildShop(scene, ui);
        ui.uiConfirmBuyItem = BuildConfirm(scene, ui);
        ui.uiHeaderBar.ShowShopButtons(true);
    }

    /// <summary>
    /// Opens the shop at a section ("coins", "cash" or "diamonds"), or with the confirmation of its first
    /// coin exchange ("confirm"), a moment after the start, to look at it.
    /// </summary>
    public static void Preview(GameManager game, string section) =>
        ToolUtils.DelayFunction(game, () =>
        {
            var ui = game.uiManager;
            // "coins", "confirm" and any unknown section fall to null, which passes no scroll
            // target.
            ui.ActiveUIShop(section switch
            {
                "cash" => UIShop.SCROLL_TO_CASH,
                "diamonds" => UIShop.SCROLL_TO_DIAMOND,
                _ => null,
            });
            // Pack 1 is the advert, so the first exchange is button 2. The shop is opened before
            // the press, which goes through the button as a player's would.
            if (section == "confirm")
                ui.uiShop.btnBuyCoin2.Press();
        }, previewDelaySeconds);

    private const float previewDelaySeconds = 3f;

    /// <summary>
    /// Makes the shell, then the sections, then the lines for exchanges that cannot be paid. Those
    /// lines get each cost as a function reading shop's field when called, so a cost set after this
    /// method has returned is still the one used. A new exchange item needs its own entry in that
    /// array.
    /// </summary>
    private static UIShop BuildShop(Scene scene, UIManager ui)
    {
        var shell = PopupShell.Create(scene, ui.transform, "UIShop", new Vector2(cardWidth, cardHeight), title);
        // Moves the card (170 + 20) / 2 + 10 = 105 units down from its anchor. Only half of the
        // header's height enters the sum, so a header 20 units taller lowers the card by 10.
        shell.card.anchoredPosition = new Vector2(0f, (headerBottom + 20f) / 2f + 10f);
        // The backdrop starts under the header, or it would cover the totals and the "+" buttons.
        shell.popup.imgBackdrop!.gameObject.Rect().Stretch(top: headerBottom);
        // The close button is wired here because UIShop is not handed one, unlike the quest panel.
        shell.btnClose!.AddListener(shell.popup._Close);

        var list = scene.CreateWidget("Scroller", shell.body.transform).Stretch().gameObject.AddComponent<ListView>();
        var shop = shell.root.AddComponent<UIShop>();
        shop.uiManager = ui;
        shop.popup = shell.popup;
        shop.scroller = list;

        var listRect = list.gameObject.Rect();
        // The last argument is the number of items and sets the section's height, so it must match
        // the blocks added below. Item numbers in the field names start at 1, block indexes at 0:
        // Coin4 is index 3.
        var coin = Section(scene, listRect, "CoinElement", "Coins", SpriteAssets.Coin, 4);
        shop.rectCoinElement = coin;
        var c1 = AdvertItem(scene, coin, 0, SpriteAssets.Coin);
        (shop.btnBuyCoin1, shop.txtTitle1Coin1, shop.txtTitle2Coin1) = (c1.button, c1.title1, c1.title2);
        (shop.goCanBuyCoin1, shop.goTimeCoolDownCoin1, shop.txtTimeCoolDownCoin1) = (c1.canBuy, c1.coolDown, c1.coolDownText);
        (shop.btnBuyCoin2, shop.txtTitle1Coin2, shop.txtTitle2Coin2, shop.txtButtonCoin2) = ExchangeItem(scene, coin, 1, SpriteAssets.Coin);
        (shop.btnBuyCoin3, shop.txtTitle1Coin3, shop.txtTitle2Coin3, shop.txtButtonCoin3) = ExchangeItem(scene, coin, 2, SpriteAssets.Coin);
        (shop.btnBuyCoin4, shop.txtTitle1Coin4, shop.txtTitle2Coin4, shop.txtButtonCoin4) = ExchangeItem(scene, coin, 3, SpriteAssets.Coin);

        var cash = Section(scene, listRect, "CashElement", "Cash", SpriteAssets.Cash, 4);
        shop.rectCashElement = cash;
        var h1 = AdvertItem(scene, cash, 0, SpriteAssets.Cash);
        (shop.btnBuyCash1, shop.txtTitle1Cash1, shop.txtTitle2Cash1) = (h1.button, h1.title1, h1.title2);
        (shop.goCanBuyCash1, shop.goTimeCoolDownCash1, shop.txtTimeCoolDownCash1) = (h1.canBuy, h1.coolDown, h1.coolDownText);
        (shop.btnBuyCash2, shop.txtTitle1Cash2, shop.txtTitle2Cash2, shop.txtButtonCash2) = ExchangeItem(scene, cash, 1, SpriteAssets.Cash);
        (shop.btnBuyCash3, shop.txtTitle1Cash3, shop.txtTitle2Cash3, shop.txtButtonCash3) = ExchangeItem(scene, cash, 2, SpriteAssets.Cash);
        (shop.btnBuyCash4, shop.txtTitle1Cash4, shop.txtTitle2Cash4, shop.txtButtonCash4) = ExchangeItem(scene, cash, 3, SpriteAssets.Cash);

        var diamond = Section(scene, listRect, "DiamondElement", "Diamonds", SpriteAssets.Diamond, 1);
        shop.rectDiamondElement = diamond;
        var d1 = AdvertItem(scene, diamond, 0, SpriteAssets.Diamond);
        // These two titles are fixed and are not handed to UIShop. The amount that can change goes
        // into the chip below instead.
        d1.title1.text = "Daily diamonds";
        d1.title2.text = "Free once a day";
        (shop.btnBuyDiamond1, shop.goCanBuyDiamond1, shop.goTimeCoolDownDiamond1, shop.txtTimeCoolDownDiamond1) =
            (d1.button, d1.canBuy, d1.coolDown, d1.coolDownText);
        shop.txtTitleDiamond1 = AmountChip(scene, d1.block, SpriteAssets.Diamond, Tints(SpriteAssets.Diamond).tint);

        // Nothing in the city makes diamonds: an exchange that cannot be paid says so, where other prices say how long.
        foreach (var (button, price, cost) in new (Button, Text, Func<int>)[]
        {
            (shop.btnBuyCoin2, shop.txtButtonCoin2, () => shop.costCoin2), (shop.btnBuyCoin3, shop.txtButtonCoin3, () => shop.costCoin3),
            (shop.btnBuyCoin4, shop.txtButtonCoin4, () => shop.costCoin4), (shop.btnBuyCash2, shop.txtButtonCash2, () => shop.costCash2),
            (shop.btnBuyCash3, shop.txtButtonCash3, () => shop.costCash3), (shop.btnBuyCash4, shop.txtButtonCash4, () => shop.costCash4),
        })
            AffordLines.Add(scene, button.gameObject.Rect(), price.gameObject.Rect(), ui.gameManager, AffordCurrency.Diamond,
                () => new BigInt(cost()), 30f, 28f, left: 100f, right: 30f);

        // Hidden only after the whole tree is built and wired.
        shell.root.SetActive(false);
        return shop;
    }

    /// <summary>A tinted section with its title; its height holds its items and the gap to the next section.</summary>
    private static RectTransform Section(Scene scene, RectTransform list, string name, string text, string icon, int items)
    {
        // The last item has no gap after it, hence the single itemGap taken off. Four items give
        // 110 + 4 * 246 - 20 + 44 + 28 = 1146 units, one item gives 408.
        var height = sectionHeaderHeight + items * (itemHeight + itemGap) - itemGap + sectionBottom + sectionGap;
        // Each section is placed at the list's origin and switched off at the end, so its position
        // in the list and its showing are left to the code that holds the rect.
        var section = scene.CreateWidget(name, list.transform)
            .Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(bodyWidth, height));
        // The tint stops sectionGap short of the bottom, which leaves the 28 units between
        // sections uncoloured.
        var bg = scene.CreateWidget("Bg", section.transform).Stretch(0f, 0f, 0f, sectionGap);
        // The diamond icon has no case of its own in Tints and takes the default, as any other
        // icon would.
        Box(bg, Tints(icon).tint, 44f);
        Icon(scene, bg, "Icon", icon, Vector2.Zero, Vector2.Zero, new Vector2(30f, 20f), 76f);
        var titleRect = scene.CreateWidget("Title", bg.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(124f, 22f), new Vector2(600f, 72f));
        Label(titleRect, text, TypeScale.Title, Role.Ink, bold: true, TextAlignment.Left);
        section.gameObject.SetActive(false);
        return section;
    }

    /// <summary>
    /// What every block has in common. The button comes without a caption, which AdvertItem or
    /// ExchangeItem adds.
    /// </summary>
    private sealed record Item(RectTransform block, Button button, Text title1, Text title2);

    /// <summary>
    /// An Item's parts plus the two faces of the button, canBuy and coolDown, which share the same
    /// space.
    /// </summary>
    private sealed record Advert(RectTransform block, Button button, Text title1, Text title2, GameObject canBuy, GameObject coolDown, Text coolDownText);

    /// <summary>A white block: the currency's disc at the left, two lines of title, the button at the bottom right.</summary>
    private static Item Block(Scene scene, RectTransform section, int index, string icon, string buttonName, Role buttonFill)
    {
        // Starts below the section's header and steps by 246 units: index 0 lies at 110 and index
        // 3 at 848, where the block ends at 1074, 44 above the end of the tint.
        var y = sectionHeaderHeight + index * (itemHeight + itemGap);
        var block = scene.CreateWidget($"Item{index + 1}", section.transform)
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, y), new Vector2(itemWidth, itemHeight));
        Card(block, radius: 34f, shadow: Role.ShadowSoft, shadowOffset: 4f);

        // The disc ends at x = 172 and the titles start at 196. Its icon grows by 10 units per
        // index, from 86 to 116 at index 3; from index 7 on it would be wider than the disc's 150.
        var discRect = scene.CreateWidget("Disc", block.transform)
            .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(150f, 150f));
        Box(discRect, Tints(icon).disc, 75f);
        // Bigger packs, bigger pictures.
        Icon(scene, discRect, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 86f + 10f * index);

        var title1 = Line(scene, block, "Title1", 196f, 22f, itemWidth - 220f, 60f, 48f, Role.Ink, bold: true);
        var title2 = Line(scene, block, "Title2", 196f, 84f, itemWidth - 220f, 44f, 34f, Role.InkSoft, bold: false);

        // Anchored to the bottom right corner, so the negative offsets move it inwards. It spans
        // 130 to 208 from the top, just under the second title, which ends at 128.
        var buttonRect = scene.CreateWidget(buttonName, block.transform)
            .Place(Vector2.One, Vector2.One, new Vector2(-20f, -18f), new Vector2(buttonWidth, buttonHeight));
        // Half the height as radius gives round ends, and they stay round if buttonHeight changes.
        Box(buttonRect, buttonFill, buttonHeight / 2f, Role.Shadow, 5f);
        return new Item(block, buttonRect.gameObject.AddComponent<Button>(), title1, title2);
    }

    /// <summary>An advert item: its button says FREE while it can be taken, and the time left while it cools down.</summary>
    private static Advert AdvertItem(Scene scene, RectTransform section, int index, string icon)
    {
        var item = Block(scene, section, index, icon, "BtnBuy", Role.ButtonGreen);
        var buttonRect = item.button.gameObject.Rect();
        var canBuy = scene.CreateWidget("CanBuy", buttonRect.transform).Stretch(left: 20f, right: 20f);
        Label(canBuy, freeText, 46f, Role.OnAccent, bold: true, TextAlignment.Center).Paint(Role.OnAccent, shadow: Role.Shadow);
        var coolDown = scene.CreateWidget("TimeCoolDown", buttonRect.transform).Stretch(left: 16f, right: 16f);
        // Ink on the grey of a button that waits: white would fade into it.
        var coolDownText = Label(coolDown, "", TypeScale.Small, Role.Ink, bold: true, TextAlignment.Center);
        coolDownText.shrinkToFit = true;
        // The item starts in its FREE state. Both faces cover the same button, so code that shows
        // one has to hide the other.
        coolDown.gameObject.SetActive(false);
        return new Advert(item.block, item.button, item.title1, item.title2, canBuy.gameObject, coolDown.gameObject, coolDownText);
    }

    /// <summary>A diamond exchange: its button shows the diamond price.</summary>
    private static (Button button, Text title1, Text title2, Text price) ExchangeItem(Scene scene, RectTransform section, int index, string icon)
    {
        var item = Block(scene, section, index, icon, "BtnBuy", Role.ButtonEnable);
        var buttonRect = item.button.gameObject.Rect();
        Icon(scene, buttonRect, "Diamond", SpriteAssets.Diamond, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(34f, 0f), 58f);
        // Starts 8 units after the diamond, which ends at 34 + 58 = 92. BuildShop passes the same
        // margins of 100 and 30 to AffordLines.Add, so change them together.
        var priceRect = scene.CreateWidget("Price", buttonRect.transform).Stretch(left: 100f, right: 30f);
        var price = Label(priceRect, "", 46f, Role.OnAccent, bold: true, TextAlignment.Center);
        price.shrinkToFit = true;
        return (item.button, item.title1, item.title2, price);
    }

    /// <summary>A soft pill at the bottom left of a block with an icon and an amount.</summary>
    private static Text AmountChip(Scene scene, RectTransform block, string icon, Role fill)
    {
        // Lines up with the titles at x = 196 and ends at 140 + 68 = 208, level with the bottom of
        // the button.
        var rt = scene.CreateWidget("Amount", block.transform)
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(196f, 140f), new Vector2(200f, 68f));
        Box(rt, fill, 34f);
        Icon(scene, rt, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), 52f);
        var textRect = scene.CreateWidget("Text", rt.transform).Stretch(left: 72f, right: 16f);
        var text = Label(textRect, "", 42f, Role.Ink, bold: true, TextAlignment.Left);
        text.shrinkToFit = true;
        return text;
    }

    private static UIConfirmBuyItem BuildConfirm(Scene scene, UIManager ui)
    {
        // The shell has no close button of its own; Cancel takes that role further down.
        var shell = PopupShell.Create(scene, ui.transform, "UIConfirmBuyItem", new Vector2(860f, 690f), confirmTitle, withCloseButton: false);
        var body = shell.body;
        // The three lines stack from the top of the body: the caption at 10 to 66, the reward at
        // 90 to 210, the price at 226 to 290. The buttons hang from the bottom edge.
        var youGet = scene.CreateWidget("YouGet", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(760f, 56f));
        Label(youGet, "You get", 42f, Role.InkSoft, bold: false, TextAlignment.Center);
        var rewardRect = scene.CreateWidget("Reward", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(760f, 120f));
        var reward = Pill(scene, rewardRect, "", 70f, Role.SurfaceSoft, Role.Ink, 30f, 30f, radius: 60f).text;
        var priceRect = scene.CreateWidget("Price", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 226f), new Vector2(760f, 64f));
        var price = Label(priceRect, "", 48f, Role.Ink, bold: true, TextAlignment.Center);
        price.shrinkToFit = true;

        var cancel = ConfirmButton(scene, body, "BtnCancel", "Cancel", Role.ButtonCancel, -200f);
        var ok = ConfirmButton(scene, body, "BtnOk", "Buy", Role.ButtonGreen, 200f);
        // Makes Cancel the popup's close button, so leaving by Escape cancels and does not buy.
        shell.popup.btnClose = cancel;

        var confirm = shell.root.AddComponent<UIConfirmBuyItem>();
        confirm.uiManager = ui;
        confirm.popup = shell.popup;
        confirm.btnOk = ok;
        confirm.btnCancel = cancel;
        confirm.txtReward = reward;
        confirm.txtPrice = price;
        // Starts hidden, with the reward and price still empty; they have to be filled in before
        // the dialog is shown.
        shell.root.SetActive(false);
        return confirm;
    }

    private static Button ConfirmButton(Scene scene, RectTransform body, string name, string text, Role fill, float x)
    {
        // x is the distance from the middle of the body to the middle of the button. At -200 and
        // 200, with a width of 340, the two leave 60 units between them.
        var rt = scene.CreateWidget(name, body.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, -20f), new Vector2(340f, 130f));
        return AccentButton(scene, rt, text, 54f, fill, left: 24f, right: 24f, top: 0f, bottom: 0f).button;
    }

    private static Text Line(Scene scene, RectTransform parent, string name, float x, float y, float width, float height, float size, Role color, bool bold)
    {
        var rt = scene.CreateWidget(name, parent.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        var label = Label(rt, "", size, color, bold, TextAlignment.Left);
        // The rect's size is fixed, so a long title gets smaller letters instead of running out of
        // the block.
        label.shrinkToFit = true;
        return label;
    }
}
