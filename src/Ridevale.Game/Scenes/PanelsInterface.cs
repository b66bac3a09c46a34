/*
 * Builds the purchase widgets in code and hands them to the behaviours that run them. Build goes
 * first through the open button, then the building panel and the unlock confirmation, storing each
 * on the UI manager; both panels end up inactive. List rows come from two Prefab factories, each
 * making a locked and an unlocked look and returning a view that holds every part to be filled.
 * Positions are measured from an anchor with y growing downward, so a negative y moves a
 * bottom-anchored widget up. The two small behaviours at the end adjust tabs and labels while the
 * game runs.
 */
using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// The purchase panels: the building panel with its building and car lists, the unlock confirmation,
/// and the main screen's button that opens the building panel. Sizes are units of the 1080 x 1920
/// reference; the look follows the header's: white rounded cards, soft shadows, ink letters.
/// </summary>
public static class PanelsInterface
{

    // The building panel's card stands below the header bar, whose totals stay in sight while shopping.
    private const float headerBottom = 170f;
    /// <summary>
    /// The content is 96 units narrower, 904, and the row layouts below count on that width: their
    /// header is 904 wide and their blocks are 872 with 16 at each side.
    /// </summary>
    private const float buildingCardWidth = 1000f;
    private const float buildingCardHeight = 1650f;
    /// <summary>
    /// Also fixes the corner radius of the tabs (half of it, 55) and the top of both scrollers (it
    /// plus 24, 134).
    /// </summary>
    private const float tabHeight = 110f;
    private const float buyAmountHeight = 84f;

    // The footer's height (four 340-unit cards and their margin); the open button stands above it.
    private const float footerHeight = 364f;

    /// <summary>
    /// Leaves 880 - 96 = 784 units for the centred lines and the reward row.
    /// </summary>
    private const float confirmCardWidth = 880f;
    private const float confirmBodyWidth = confirmCardWidth - 96f;

    /// <summary>
    /// Copies references out of the game manager, so its UI, coin and heart managers and its unlock
    /// button must be set before this runs; one assigned later would not reach the panels.
    /// </summary>
    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        // Built before the panels, so an open panel's backdrop covers it.
        var open = BuildOpenButton(scene, ui.transform);
        ui.btnOpenBuildingPanel = open;
        ui.uiBuildingPanel = BuildBuildingPanel(scene, ui.transform, gameManager);
        ui.uiConfirmUnlockPanel = BuildConfirmPanel(scene, ui.transform, ui);

        // Kept in a local so that the press handler opens this very panel.
        var panel = ui.uiBuildingPanel;
        // The two HUD fields are read at each press, not now, so they may be assigned after Build.
        // The tab is chosen before the panel is activated, so the panel opens on the buildings
        // even if it was last left on the cars.
        open.AddListener(() =>
        {
            ui.uiHeaderButtonHUD.gameObject.SetActive(false);
            ui.uiFooterHUD.gameObject.SetActive(false);
            panel.EnableTab(UIBuildingPanel.BuildingPanelTab.BUILDING_TAB);
            panel.gameObject.SetActive(true);
        });

        // This button already exists and is only given its managers here.
        var unlock = gameManager.btnUnlockNewBuilding;
        unlock.coinManager = gameManager.coinManager;
        unlock.uiManager = ui;
    }

    // ---- The main screen's button -------------------------------------------------------------------

    /// <summary>A white card at the bottom left, above the footer, with the building icon and its name.</summary>
    private static Button BuildOpenButton(Scene scene, Transform parent)
    {
        // Anchor and pivot are both the bottom-left corner, and up is negative: -(364 + 28) puts
        // the lower edge 392 units above the screen's bottom, 28 clear of the footer. With its
        // height of 210 the card reaches up to 602.
        var rt = scene.CreateWidget("BtnOpenBuildingPanel", parent)
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -(footerHeight + 28f)), new Vector2(220f, 210f));
        Parts.Card(rt, Role.Surface, 44f, Role.Shadow, 8f);
        // The disc covers 16 to 140 of the card's height and the label 146 to 196, which leaves 14
        // units below the label.
        var disc = scene.CreateWidget("Disc", rt.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(124f, 124f));
        // Half of 124 as the radius turns the square into a circle.
        Box(disc, Role.IconDisc, 62f);
        Icon(scene, disc, "Icon", SpriteAssets.Building, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 92f);
        var label = scene.CreateWidget("Label", rt.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 146f), new Vector2(200f, 50f));
        Label(label, "Buildings", 40f, Role.Ink, bold: true, TextAlignment.Center).shrinkToFit = true;
        return rt.gameObject.AddComponent<Button>();
    }

    // ---- The building panel -------------------------------------------------------------------------

    private static UIBuildingPanel BuildBuildingPanel(Scene scene, Transform parent, GameManager gameManager)
    {
        var shell = PopupShell.Create(scene, parent, "UIBuildingPanel", new Vector2(buildingCardWidth, buildingCardHeight), "City");
        // Moves the card down by (170 + 20) / 2 + 10 = 105 units. A 1650-high card that was
        // centred on a 1920 screen then spans 240 to 1890, below the header and still on the
        // screen.
        shell.card.anchoredPosition = new Vector2(0f, (headerBottom + 20f) / 2f + 10f);
        // The backdrop starts under the header instead of at the screen's top, so it does not
        // cover the totals.
        shell.popup.imgBackdrop!.gameObject.Rect().Stretch(top: headerBottom);

        var panel = shell.root.AddComponent<UIBuildingPanel>();
        panel.uiManager = gameManager.uiManager;
        panel.popup = shell.popup;
        panel.btnClosePanel = shell.btnClose!;

        // The tab strip sits at the top of the body; everything under it is offset by its height
        // plus a gap of 24.
        var tabs = scene.CreateWidget("Tabs", shell.body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(buildingCardWidth - 96f, tabHeight));
        // Two equal tabs with 24 units between them: (904 - 24) / 2 = 440. The first covers 0 to
        // 440, the second 464 to 904.
        var tabWidth = (buildingCardWidth - 96f - 24f) / 2f;
        (panel.btnBuildingTab, panel.animBuildingTab) = Tab(scene, tabs, "BtnBuildingTab", "Buildings", SpriteAssets.Building, 0f, tabWidth);
        (panel.btnBuyCarTab, panel.animBuyCarTab) = Tab(scene, tabs, "BtnBuyCarTab", "Cars", SpriteAssets.Car, tabWidth + 24f, tabWidth);

        // This scroller and the car scroller fill the same area of the body, so only one of them
        // should be active at a time; the tabs choose which.
        var buildings = scene.CreateWidget("BuildingScroller", shell.body.transform).Stretch(top: tabHeight + 24f);
        // Starts 84 + 16 = 100 units down, leaving room above for the buy-amount row, which
        // belongs to the same scroller and so goes away with it on the other tab.
        var buildingList = scene.CreateWidget("List", buildings.transform).Stretch(top: buyAmountHeight + 16f).gameObject.AddComponent<ListView>();
        // The controller sits on the scroller object, not on the list, so switching that one
        // object covers the controller, the list and the buy-amount row together.
        var buildingController = buildings.gameObject.AddComponent<BuildingScrollerController>();
        buildingController.gameManager = gameManager;
        buildingController.coinManager = gameManager.coinManager;
        buildingController.heartManager = gameManager.heartManager;
        buildingController.myScroller = buildingList;
        buildingController.buildingScrollerItemViewPrefab = BuildingRowTemplate();
        // The panel gives way to the building's rise and the new car's arrival.
        buildingController.onBuildingUpgraded = shell.popup._Close;
        BuyAmountSwitch(scene, buildings, buildingController);
        panel.goBuildingScroller = buildings.gameObject;

        // Cars have no buy-amount row, so their list takes the scroller's full height.
        var cars = scene.CreateWidget("BuyCarScroller", shell.body.transform).Stretch(top: tabHeight + 24f);
        var carList = scene.CreateWidget("List", cars.transform).Stretch().gameObject.AddComponent<ListView>();
        var carController = cars.gameObject.AddComponent<CarScrollController>();
        carController.gameManager = gameManager;
        carController.coinManager = gameManager.coinManager;
        carController.myScroller = carList;
        carController.carScrollItemViewPrefab = CarRowTemplate();
        // Bound to this popup's close method, so the controller needs no reference to the panel.
        carController.onCarBought = shell.popup._Close;
        panel.goBuyCarScroller = cars.gameObject;

        // Comes after the tabs and both scrollers are assigned, so the panel is fully wired when
        // it picks its first tab, and before the root is hidden.
        panel.EnableTab(UIBuildingPanel.BuildingPanelTab.BUILDING_TAB);
        shell.root.SetActive(false);
        return panel;
    }

    /// <summary>"Managers" and the x1 / x10 / Max pills, right-aligned over the list.</summary>
    private static void BuyAmountSwitch(Scene scene, RectTransform parent, BuildingScrollerController controller)
    {
        var row = scene.CreateWidget("BuyAmount", parent.transform)
            .Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(buildingCardWidth - 96f, buyAmountHeight));
        var caption = scene.CreateWidget("Caption", row.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(8f, 0f), new Vector2(420f, buyAmountHeight));
        Label(caption, "Manager levels per press", 36f, Role.InkSoft, bold: true, TextAlignment.Left).shrinkToFit = true;
        // Shared by the local function below, which hides the Pill helper imported from Parts
        // inside this method: calls to Pill here make a button of this row.
        const float pill = 150f, gap = 14f;
        (Button, Text) Pill(string name, string text, int fromRight)
        {
            // Counts from the right edge of the 904-unit row. Index 0 starts at 904 - 150 = 754,
            // index 1 at 904 - 300 - 14 = 590 and index 2 at 904 - 450 - 28 = 426, so the order on
            // screen is x1, x10, Max.
            var x = buildingCardWidth - 96f - (fromRight + 1) * pill - fromRight * gap;
            var rt = scene.CreateWidget(name, row.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, 0f), new Vector2(pill, buyAmountHeight));
            // Only the shape is set; no colour role is given to the image here.
            var image = rt.gameObject.AddComponent<Image>();
            image.cornerRadius = buyAmountHeight / 2f;
            var label = Label(scene.CreateWidget("Label", rt.transform).Stretch(), text, 42f, Role.Ink, bold: true, TextAlignment.Center);
            return (rt.gameObject.AddComponent<Button>(), label);
        }
        // The switch works on the building controller, and gets each button together with its
        // text.
        var look = row.gameObject.AddComponent<ManagerBuyAmountSwitch>();
        look.controller = controller;
        (look.btnMax, look.txtMax) = Pill("BtnBuyMax", "Max", 0);
        (look.btnTen, look.txtTen) = Pill("BtnBuyTen", "x10", 1);
        (look.btnOne, look.txtOne) = Pill("BtnBuyOne", "x1", 2);
    }

    /// <summary>
    /// Makes one tab and returns the button to press and the animator whose flag marks it as
    /// selected. The panel keeps both, while TabLook turns the flag into colours, so the panel
    /// never has to know the image, label or icon.
    /// </summary>
    private static (Button, Animator) Tab(Scene scene, RectTransform tabs, string name, string text, string icon, float x, float width)
    {
        var rt = scene.CreateWidget(name, tabs.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, 0f), new Vector2(width, tabHeight));
        var image = rt.gameObject.AddComponent<Image>();
        image.cornerRadius = tabHeight / 2f;
        // Anchored at the tab's centre by its own right edge: it spans 136 to 66 units left of the
        // centre.
        var iconImage = Icon(scene, rt, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-66f, 0f), 70f);
        // Starts 52 units left of the centre, 14 after the icon. In a 440-wide tab it is 250 wide
        // and ends 198 right of the centre, inside the half width of 220.
        var labelRect = scene.CreateWidget("Label", rt.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-52f, 0f), new Vector2(width / 2f + 30f, 70f));
        var label = Label(labelRect, text, 48f, Role.Ink, bold: true, TextAlignment.Left);
        var animator = rt.gameObject.AddComponent<Animator>();
        // Paints the image, label and icon, which is why none of the final colours are settled in
        // this method.
        var look = rt.gameObject.AddComponent<TabLook>();
        look.animator = animator;
        look.image = image;
        look.label = label;
        look.icon = iconImage;
        return (rt.gameObject.AddComponent<Button>(), animator);
    }

    /// <summary>A row of the building list: 200 units high for a locked building, 600 for an unlocked one.</summary>
    private static Prefab<BuildingScrollerItemView> BuildingRowTemplate() => new("BuildingRow", static (scene, parent) =>
    {
        // Both looks are built into each row and handed to the view as separate objects, so a row
        // can change from locked to unlocked without being rebuilt. Nothing is captured from
        // outside: the row knows no building until its view is filled.
        var root = scene.CreateWidget("BuildingRow", parent);
        // Insets of 10 above and below leave 20 units between neighbouring rows: a 200-high row
        // shows a background of 180, a 600-high one 580.
        var bg = scene.CreateWidget("Bg", root.transform).Stretch(0f, 10f, 0f, 10f);
        var bgImage = Box(bg, Role.RowActive, 40f);

        var locked = scene.CreateWidget("Locked", bg.transform).Stretch();
        var lockedDisc = Disc(scene, locked, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), 124f, Role.Surface);
        Icon(scene, lockedDisc, "Lock", SpriteAssets.Lock, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 80f).Paint(Role.InkSoft);
        // The height of 180 is that of the background in a locked row, so the name has the row's
        // full height beside the disc.
        var lockedName = Line(scene, locked, "Name", 176f, 0f, 680f, 180f, 52f, Role.InkSoft, bold: true, TextAlignment.Left);

        var unlocked = scene.CreateWidget("Unlocked", bg.transform).Stretch();
        var header = scene.CreateWidget("Header", unlocked.transform).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(904f, 150f));
        var disc = Disc(scene, header, Vector2.Zero, Vector2.Zero, new Vector2(24f, 18f), 120f, Role.Surface);
        // The icon is handed to the view, so the building sprite set here is only the starting
        // one.
        var iconBuilding = Icon(scene, disc, "Icon", SpriteAssets.Building, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 88f);
        var name = Line(scene, header, "Name", 168f, 20f, 700f, 66f, 54f, Role.Ink, bold: true, TextAlignment.Left);
        Icon(scene, header, "Coin", SpriteAssets.Coin, Vector2.Zero, Vector2.Zero, new Vector2(168f, 92f), 44f);
        // The coin ends at 168 + 44 = 212, and the rate starts 10 units after it.
        var rate = Line(scene, header, "ProductionRate", 222f, 88f, 600f, 52f, 42f, Role.InkSoft, bold: true, TextAlignment.Left);

        // The blocks stack under the 150-high header: this one covers 152 to 352 and the next 364
        // to 564, which leaves 16 units of the 580-high background. A change in one height moves
        // the rest and the row's own height.
        var car = Block(scene, unlocked, "ItemCar", 152f);
        var managerIcon = Icon(scene, car.block, "Icon", SpriteAssets.Star, Vector2.Zero, Vector2.Zero, new Vector2(20f, 16f), 72f);
        var managerName = Line(scene, car.block, "Name", 108f, 20f, 580f, 60f, 44f, Role.Ink, bold: true, TextAlignment.Left);
        // Ends at 690 + 162 = 852, in line with the right edge of the purchase button below it.
        var carLevel = Line(scene, car.block, "Level", 690f, 20f, 162f, 60f, 40f, Role.InkSoft, bold: true, TextAlignment.Right);
        Icon(scene, car.block, "Coin", SpriteAssets.Coin, Vector2.Zero, Vector2.Zero, new Vector2(20f, 118f), 50f);
        // Ends at 560, short of the purchase button, which starts at 582.
        var increment = Line(scene, car.block, "Increment", 80f, 108f, 480f, 70f, 48f, Role.Positive, bold: true, TextAlignment.Left);

        var building = Block(scene, unlocked, "ItemBuilding", 364f);
        var upgradeIcon = Icon(scene, building.block, "Icon", SpriteAssets.Building, Vector2.Zero, Vector2.Zero, new Vector2(20f, 16f), 72f);
        var upgradeName = Line(scene, building.block, "Name", 108f, 20f, 580f, 60f, 44f, Role.Ink, bold: true, TextAlignment.Left);
        var buildingLevel = Line(scene, building.block, "Level", 690f, 20f, 162f, 60f, 40f, Role.InkSoft, bold: true, TextAlignment.Right);
        // Boost rate and function share one line: 20 to 160 for the rate, 170 to 570 for the
        // words.
        var boost = Line(scene, building.block, "BoostRate", 20f, 108f, 140f, 70f, 50f, Role.Positive, bold: true, TextAlignment.Left);
        var function = Line(scene, building.block, "Function", 170f, 108f, 400f, 70f, 38f, Role.InkSoft, bold: false, TextAlignment.Left);
        // Without a rate the line starts at the left edge.
        var shift = function.gameObject.AddComponent<StartAfter>();
        // The two positions are the function label's own place beside the rate and the rate's left
        // edge, so the label slides into the gap when the rate is hidden.
        shift.leader = boost.gameObject;
        shift.xWithLeader = 170f;
        shift.xAlone = 20f;

        // Only the manager's button gets a pointer in this row; as its child, the pointer moves
        // and hides with the button.
        var hand = GuideHand(scene, car.button.transform);
        // A new row has no item yet, so it passes null and a getter that yields null; the returned
        // objects go to the view below. Manager levels are measured in coins, building upgrades in
        // cash.
        var affordManager = AffordLines.Add(scene, car.button.gameObject.Rect(), car.price.gameObject.Rect(), null!, AffordCurrency.Coin, static () => null, 30f, 28f);
        var affordBuilding = AffordLines.Add(scene, building.button.gameObject.Rect(), building.price.gameObject.Rect(), null!, AffordCurrency.Cash, static () => null, 30f, 28f);

        // Collects every part that changes from building to building. A widget added above stays
        // fixed unless it is also given to the view.
        var view = root.gameObject.AddComponent<BuildingScrollerItemView>();
        view.affordManager = affordManager;
        view.affordBuilding = affordBuilding;
        view.imgBg = bgImage;
        view.goLocked = locked.gameObject;
        view.txtNameBuildingLocked = lockedName;
        view.goUnlocked = unlocked.gameObject;
        view.goItemHeader = header.gameObject;
        view.txtNameBuilding = name;
        view.txtProductionRate = rate;
        view.imgIconBuilding = iconBuilding;
        view.goItemCar = car.block.gameObject;
        view.txtUpgradeManagerName = managerName;
        view.txtAmountCarProductionIncrement = increment;
        view.btnUpgradeCar = car.button;
        view.txtBtnUpgradeCar = car.price;
        view.txtLevelCar = carLevel;
        view.imgIconManager = managerIcon;
        view.goItemBuilding = building.block.gameObject;
        view.txtUpgradeBuildingName = upgradeName;
        view.txtBuildingBoostRate = boost;
        view.txtBuildingFunction = function;
        view.btnUpgradeBuilding = building.button;
        view.txtBtnUpgradeBuilding = building.price;
        view.txtLevelBuilding = buildingLevel;
        view.imgIconUpgradeBuilding = upgradeIcon;
        view.goGuideHand = hand;
        return view;
    });

    /// <summary>A white block of an unlocked row, 200 high, with its purchase button at the bottom right.</summary>
    private static (RectTransform block, Button button, Text price) Block(Scene scene, RectTransform parent, string name, float top)
    {
        // Sixteen units in from the left and 872 wide, the block leaves the same 16 at the right
        // of a 904-unit row.
        var block = scene.CreateWidget(name, parent.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(16f, top), new Vector2(872f, 200f));
        Parts.Card(block, Role.Surface, 30f, Role.ShadowSoft, 4f);
        // The offsets count from the bottom-right corner: the button covers 582 to 852 across and
        // 90 to 186 down, under the name and level lines.
        var (button, price) = PriceButton(scene, block, "BtnUpgrade", new Vector2(-20f, -14f), new Vector2(270f, 96f), 46f);
        return (block, button, price);
    }

    /// <summary>A row of the car list, 200 units high.</summary>
    private static Prefab<CarScrollItemView> CarRowTemplate() => new("CarRow", static (scene, parent) =>
    {
        var root = scene.CreateWidget("CarRow", parent);
        var bg = scene.CreateWidget("Bg", root.transform).Stretch(0f, 10f, 0f, 10f);
        // Unlike the building row, the background gets a shape but no colour role here; the view
        // receives the image as imgBg.
        var bgImage = bg.gameObject.AddComponent<Image>();
        bgImage.cornerRadius = 40f;

        var locked = scene.CreateWidget("Locked", bg.transform).Stretch();
        var lockedDisc = Disc(scene, locked, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), 124f, Role.Surface);
        Icon(scene, lockedDisc, "Lock", SpriteAssets.Lock, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 80f).Paint(Role.InkSoft);
        // A locked row has no button, so its texts may run 690 units wide, to 866; the unlocked
        // ones must stop at 576.
        var lockedName = Line(scene, locked, "Name", 176f, 26f, 690f, 64f, 50f, Role.InkSoft, bold: true, TextAlignment.Left);
        var require = Line(scene, locked, "Require", 176f, 94f, 690f, 54f, 38f, Role.InkSoft, bold: false, TextAlignment.Left);

        var unlocked = scene.CreateWidget("Unlocked", bg.transform).Stretch();
        var disc = Disc(scene, unlocked, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), 124f, Role.Surface);
        var icon = Icon(scene, disc, "Icon", SpriteAssets.Car, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 92f);
        var name = Line(scene, unlocked, "Name", 176f, 26f, 400f, 64f, 50f, Role.Ink, bold: true, TextAlignment.Left);
        var amount = Line(scene, unlocked, "Amount", 176f, 94f, 400f, 54f, 42f, Role.InkSoft, bold: true, TextAlignment.Left);
        // With a background of 904 by 180 the button covers 590 to 880 across and 40 to 140 down:
        // centred in height and 14 units to the right of the texts.
        var (button, price) = PriceButton(scene, unlocked, "BtnBuyCar", new Vector2(-24f, -40f), new Vector2(290f, 100f), 46f);

        var hand = GuideHand(scene, button.transform);
        // As in the building row, there is no car to price yet; the view gets the result and the
        // currency is fixed to coins.
        var afford = AffordLines.Add(scene, button.gameObject.Rect(), price.gameObject.Rect(), null!, AffordCurrency.Coin, static () => null, 30f, 28f);

        var view = root.gameObject.AddComponent<CarScrollItemView>();
        view.afford = afford;
        view.imgBg = bgImage;
        view.goLocked = locked.gameObject;
        view.txtNameCarLocked = lockedName;
        view.txtRequireBuilding = require;
        view.goUnlocked = unlocked.gameObject;
        view.imgIcon = icon;
        view.txtNameCarUnlocked = name;
        view.txtAmountCarUnlocked = amount;
        view.btnBuyCar = button;
        view.txtBtnBuyCar = price;
        view.goGuideHand = hand;
        return view;
    });

    // ---- The unlock confirmation --------------------------------------------------------------------

    private static UIConfirmUnlockPanel BuildConfirmPanel(Scene scene, Transform parent, UIManager ui)
    {
        // The title is left empty because the panel receives it as txtNameBuilding, to show the
        // name of the building on offer.
        var shell = PopupShell.Create(scene, parent, "UIConfirmUnlockPanel", new Vector2(confirmCardWidth, 1216f), "");
        // The close button is wired here, straight to the popup; UIConfirmUnlockPanel is not given
        // the button.
        shell.btnClose!.AddListener(shell.popup._Close);
        var body = shell.body;

        // The body is laid out by hand from the top: disc 0 to 260, rate 284 to 356, car line from
        // 372, rewards title 490 to 540, chips 552 to 664, button 770 to 946. Making one part
        // taller means moving those below it.
        var disc = Disc(scene, body, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, 260f, Role.IconDisc);
        var icon = Icon(scene, disc, "Icon", SpriteAssets.Building, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 190f);
        var rate = Centred(scene, body, "ProductionRate", 284f, 72f, 54f, Role.Ink, bold: true);
        var (car, carText, carIcon) = UnlocksCarLine(scene, body, 372f, 600f, Role.Chip);
        var rewardsTitle = Centred(scene, body, "RewardsTitle", 490f, 50f, 40f, Role.InkSoft, bold: false);
        // Centred makes its label empty, so fixed words are set afterwards.
        rewardsTitle.text = "Unlocking also gives you";

        var chips = scene.CreateWidget("Rewards", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 552f), new Vector2(confirmBodyWidth, 112f));
        // Both chips are created at the middle of this row and would lie on top of each other
        // without this component to spread them. Two chips of 220 with the gap take 460 of the 784
        // units.
        chips.gameObject.AddComponent<CentreActiveChildren>().gap = 20f;
        var (diamond, diamondText, _) = Chip(scene, chips, "RewardDiamond", SpriteAssets.Diamond, 220f);
        var (heart, heartText, _) = Chip(scene, chips, "RewardHeart", SpriteAssets.Cash, 220f);

        // One button with two lines: the word covers 18 to 92 of its 176 units and the cost 94 to
        // 156. The radius of 88 is half the height, for round ends.
        var buttonRect = scene.CreateWidget("BtnCreateBuilding", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 770f), new Vector2(620f, 176f));
        Box(buttonRect, Role.ButtonEnable, 88f, Role.Shadow, 8f);
        var create = scene.CreateWidget("Label", buttonRect.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(560f, 74f));
        var createLabel = Label(create, "Create", 60f, Role.OnAccent, bold: true, TextAlignment.Center);
        var cost = scene.CreateWidget("Cost", buttonRect.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 94f), new Vector2(560f, 62f));
        var costLabel = Label(cost, "", 50f, Role.OnAccent, bold: true, TextAlignment.Center);
        costLabel.shrinkToFit = true;
        var button = buttonRect.gameObject.AddComponent<Button>();
        var hand = GuideHand(scene, buttonRect.transform);

        var panel = shell.root.AddComponent<UIConfirmUnlockPanel>();
        panel.uiManager = ui;
        panel.imgIcon = icon;
        panel.txtNameBuilding = shell.title;
        panel.txtProductionRate = rate;
        panel.goRewardDiamond = diamond;
        panel.txtRewardDiamond = diamondText;
        panel.goRewardHeart = heart;
        panel.txtRewardHeart = heartText;
        panel.goRewardCar = car;
        panel.imgIconRewardCar = carIcon;
        panel.txtRewardCar = carText;
        // Passed as an object rather than a text, so the whole line can be switched off along with
        // the rewards.
        panel.goRewardsTitle = rewardsTitle.gameObject;
        panel.btnCreateBuilding = button;
        panel.txtCostUnlock = costLabel;
        panel.txtCreateLabel = createLabel;
        panel.goGuideHand = hand;
        shell.root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds a rounded box with an icon at 18 to 94 and an amount from 104 on. With 20 units kept
    /// free at the right, a 220-wide chip leaves 96 for the amount, so longer numbers shrink.
    /// </summary>
    private static (GameObject chip, Text text, Image icon) Chip(Scene scene, RectTransform parent, string name, string sprite, float width)
    {
        var rt = scene.CreateWidget(name, parent.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 112f));
        Box(rt, Role.Chip, 56f);
        var icon = Icon(scene, rt, "Icon", sprite, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), 76f);
        var textRect = scene.CreateWidget("Amount", rt.transform).Stretch(left: 104f, right: 20f);
        var text = Label(textRect, "", 46f, Role.Ink, bold: true, TextAlignment.Left);
        text.shrinkToFit = true;
        return (rt.gameObject, text, icon);
    }

    // ---- Shared pieces ------------------------------------------------------------------------------

    /// <summary>A pink purchase button anchored at the bottom right of its parent, with its price.</summary>
    private static (Button button, Text price) PriceButton(Scene scene, RectTransform parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        // Anchor and pivot are both the bottom-right corner, so callers pass negative offsets to
        // move the button inward.
        var rt = scene.CreateWidget(name, parent.transform).Place(Vector2.One, Vector2.One, position, size);
        Box(rt, Role.ButtonEnable, size.Y / 2f, Role.Shadow, 5f);
        var textRect = scene.CreateWidget("Price", rt.transform).Stretch(left: 18f, right: 18f);
        var price = Label(textRect, "", fontSize, Role.OnAccent, bold: true, TextAlignment.Center);
        price.shrinkToFit = true;
        return (rt.gameObject.AddComponent<Button>(), price);
    }

    /// <summary>The early-game pointer: a pink disc with an arrow, bouncing over the top of its target.</summary>
    private static GameObject GuideHand(Scene scene, Transform target)
    {
        // The pointer's bottom centre is tied to the target's top centre and pushed down by 4, so
        // the disc stands above the target and overlaps its edge by 4 units whatever the target's
        // size.
        var rt = scene.CreateWidget("GuideHand", target)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, 4f), new Vector2(88f, 88f));
        // The outline takes two steps after the box: a width, and a role through Paint, which also
        // needs the fill role again as its first argument.
        var image = Box(rt, Role.ButtonEnable, 44f, Role.Shadow);
        image.outlineWidth = 6f;
        image.Paint(Role.ButtonEnable, outline: Role.Surface);
        var arrow = scene.CreateWidget("Arrow", rt.transform).Stretch(0f, 0f, 0f, 4f);
        Label(arrow, "\u2193", 60f, Role.OnAccent, bold: true, TextAlignment.Center);
        rt.gameObject.AddComponent<BounceInRealTime>();
        // Starts hidden; the object is returned so that the row's view or the confirmation panel
        // can show it.
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Makes a circle from a square by using half its size as the radius, and returns its rectangle
    /// so that an icon can be centred inside.
    /// </summary>
    private static RectTransform Disc(Scene scene, RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 position, float size, Role color)
    {
        var rt = scene.CreateWidget("Disc", parent.transform).Place(anchor, pivot, position, new Vector2(size, size));
        Box(rt, color, size / 2f);
        return rt;
    }

    /// <summary>A one-line label placed from its parent's top-left corner, shrinking to fit its width.</summary>
    private static Text Line(Scene scene, RectTransform parent, string name, float x, float y, float width, float height, float size, Role color, bool bold, TextAlignment alignment)
    {
        // Zero for both anchor and pivot makes x and y the distance of the label's own top-left
        // corner from the parent's.
        var rt = scene.CreateWidget(name, parent.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        var label = Label(rt, "", size, color, bold, alignment);
        label.shrinkToFit = true;
        return label;
    }

    /// <summary>
    /// Makes an empty line centred across its parent, y units from the top. Its width is fixed to
    /// the confirmation card's 784 units, so it does not suit a parent of another width.
    /// </summary>
    private static Text Centred(Scene scene, RectTransform parent, string name, float y, float height, float size, Role color, bool bold)
    {
        var rt = scene.CreateWidget(name, parent.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(confirmBodyWidth, height));
        var label = Label(rt, "", size, color, bold, TextAlignment.Center);
        label.shrinkToFit = true;
        return label;
    }
}

/// <summary>Draws a tab as selected or not from its animator's "IsSelected", as its animation would.</summary>
public sealed class TabLook : Behaviour
{
    public Animator animator = null!;
    public Image image = null!;
    public Text label = null!;
    public Image icon = null!;

    /// <summary>
    /// Paints as soon as the tab is enabled, without waiting for the next frame's check.
    /// </summary>
    protected override void OnEnable() => Apply();

    /// <summary>
    /// The flag is polled each frame because the animator gives this behaviour no signal when it
    /// changes.
    /// </summary>
    protected override void LateUpdate() => Apply();

    /// <summary>
    /// What was last painted; null until the first time. Null equals neither true nor false, so the
    /// first Apply paints even a tab that is not selected.
    /// </summary>
    private bool? shown;

    private void Apply()
    {
        var selected = animator.GetBool(UIBuildingPanel.IS_SELECTED);
        // Leaves an unchanged tab alone, so the three Paint calls run only when the flag flips:
        // shown false and selected true paints, and the next frame, with both true, returns here.
        if (shown == selected)
            return;
        shown = selected;
        // The three roles change together, so the label and icon keep a look that goes with the
        // background behind them.
        image.Paint(selected ? Role.ButtonEnable : Role.Chip);
        label.Paint(selected ? Role.OnAccent : Role.InkSoft);
        icon.Paint(selected ? Role.IconLive : Role.IconIdle);
    }
}

/// <summary>Starts a label after its leader while the leader is shown, at the left edge otherwise.</summary>
public sealed class StartAfter : Behaviour
{
    /// <summary>
    /// Only its own active switch is looked at: a leader hidden through a parent still counts as
    /// shown. It must be set before the first LateUpdate.
    /// </summary>
    public GameObject leader = null!;
    public float xWithLeader;
    public float xAlone;

    /// <summary>
    /// Looked up once in Awake, as LateUpdate uses it every frame.
    /// </summary>
    private RectTransform rt = null!;

    protected override void Awake() => rt = gameObject.Rect();

    /// <summary>
    /// Only X is replaced, so the height set at placement stays. In the building row the label
    /// stands at 170 while the boost rate is active and at 20 when it is not.
    /// </summary>
    protected override void LateUpdate() =>
        rt.anchoredPosition = rt.anchoredPosition with { X = leader.activeSelf ? xWithLeader : xAlone };
}
