using Ridevale.Game.Content;
using static Ridevale.Game.Scenes.Kit.Parts;

namespace Ridevale.Game.Scenes;

/// <summary>
/// Places the four timed gifts: the free gift's plane, the big coin plane and the cash van with their
/// chests and landing points, the secret chest and its spots, each chest's tap button, and the two
/// confirmation panels. Models are low-poly solids in the town's colours.
/// </summary>
public static class GiftsInterface
{
    /// <summary>
    /// The amount and hint rows in BuildPanel take their widths from this, 680 and 760 at the
    /// present 880, but the button's 620 is fixed and does not follow.
    /// </summary>
    private const float cardWidth = 880f;
    private const float cardHeight = 1000f;
    // The free plane flies higher than the big coin plane and across the other diagonal, so the two never meet.
    private const float freePlaneLift = 6f;
    private const float buttonSizeAtUnitScale = 28f;

    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        var content = gameManager.content;
        var bigCoinPanel = BuildPanel<UIConfirmGetBigCoinPanel>(scene, ui.transform, "UIConfirmGetBigCoinPanel", "Big coin chest", SpriteAssets.Coin);
        var heartPanel = BuildPanel<UIConfirmGetHeartGift>(scene, ui.transform, "UIConfirmGetHeartGift", "Cash chest", SpriteAssets.Cash);
        ui.uiConfirmGetBigCoinPanel = bigCoinPanel;
        ui.uiConfirmGetHeartGift = heartPanel;

        var root = scene.CreateObject("Gifts");
        gameManager.gift = BuildFreeGift(scene, root, gameManager, content.Routes.gifts.GetValueOrDefault("plane"), content.City.homeView.target);

        var (bigCoin, coinChest) = DroppedGift<BigCoinGift>(scene, root, gameManager, "BigCoinGift",
            "BigCoinPlane", content.Routes.gifts.GetValueOrDefault("plane"), PlaneParts("F4F1EA", "D8443A"), "BigCoinChest", "F2B33D", SpriteAssets.Coin);
        bigCoin.goBigCoinGift = coinChest;
        bigCoin.bigCoinGiftPoint = Point(scene, root, "BigCoinGiftPoint", content.Gifts.bigCoinGiftPoint);
        bigCoin.trfStartPointEffectGetCoin = coinChest.transform;
        bigCoin.uiConfirmGetBigCoinPanel = bigCoinPanel;
        gameManager.bigCoinGift = bigCoin;

        var (heart, cashChest) = DroppedGift<HeartGift>(scene, root, gameManager, "HeartGift",
            "CashVan", content.Routes.gifts.GetValueOrDefault("van"), VanParts(), "CashChest", "3E9B3A", SpriteAssets.Cash);
        heart.goHeartGift = cashChest;
        heart.dropOffset = new Vector3(0f, 3.2f, 0f);
        heart.heartGiftPoint = Point(scene, root, "HeartGiftPoint", content.Gifts.heartGiftPoint);
        heart.trfStartPointEffectGetHeart = cashChest.transform;
        heart.uiConfirmGetHeartGift = heartPanel;
        gameManager.heartGift = heart;

        var secret = scene.CreateObject("SecretGift", root.transform).AddComponent<SecretGift>();
        var (secretChest, secretAnimator, secretCanvas, secretButton) = Chest(scene, root, "SecretChest", "8C7BD1", SpriteAssets.Star);
        var spots = scene.CreateObject("SecretSpots", root.transform);
        foreach (var spot in content.Gifts.secretSpots)
            Point(scene, spots, spot.name, spot.position);
        secret.gameManager = gameManager;
        secret.goSecretGift = secretChest;
        secret.animator = secretAnimator;
        secret.goCanvas = secretCanvas;
        secret.btnGetGift = secretButton;
        secret.trfListSpawnPoint = spots.transform;
        secret.trfStartPointEffectGetCoin = secretChest.transform;
        gameManager.secretGift = secret;
    }

    // The big coin and the cash gift arrive alike: a carrier along its route drops a chest whose button takes the tap.
    private static (T gift, GameObject chest) DroppedGift<T>(Scene scene, GameObject root, GameManager gameManager, string name,
        string carrierName, RouteConfig? route, List<ModelPartConfig> carrierParts, string chestName, string band, string icon) where T : DropGift, new()
    {
        var gift = scene.CreateObject(name, root.transform).AddComponent<T>();
        var (carrier, path) = Carrier(scene, root, carrierName, route, carrierParts);
        var (chest, animator, canvas, button) = Chest(scene, root, chestName, band, icon);
        gift.gameManager = gameManager;
        gift.goPlane = carrier;
        gift.planePath = path;
        gift.animator = animator;
        gift.goCanvasBtnGetGift = canvas;
        gift.btnGetGift = button;
        return (gift, chest);
    }

    /// <summary>
    /// Unlike the two dropped chests, this gift stays on its plane, so there is no chest or landing
    /// point to build. The parcel, its button and the start of the coin effect all hang from the
    /// plane and travel with it.
    /// </summary>
    private static Gift BuildFreeGift(Scene scene, GameObject root, GameManager gameManager, RouteConfig? route, Vector3 home)
    {
        var gift = scene.CreateObject("Gift", root.transform).AddComponent<Gift>();
        // The null test comes before FreePlaneRoute because that method reads the route's nodes
        // straight away.
        var (plane, path) = Carrier(scene, root, "FreeGiftPlane", route is null ? null : FreePlaneRoute(route, home), PlaneParts("BFE3F2", "6B5CA5"));
        // The gift rides on the plane's back, a parcel tied with a ribbon.
        var parcel = scene.CreateObject("Parcel", plane.transform);
        parcel.transform.localPosition = new Vector3(0f, 1.7f, -0.4f);
        // The two ribbon boxes are 0.06 larger than the parcel in height and length (1.56 against
        // 1.5, 1.96 against 1.9). Their faces therefore stand just proud of the parcel's; at equal
        // sizes the surfaces would coincide and flicker.
        parcel.AddComponent<ShapeModel>().parts =
        [
            new ModelPartConfig { shape = "box", offset = Vector3.Zero, size = new Vector3(1.9f, 1.5f, 1.9f), color = "E8467C" },
            new ModelPartConfig { shape = "box", offset = Vector3.Zero, size = new Vector3(0.36f, 1.56f, 1.96f), color = "FFE27A" },
            new ModelPartConfig { shape = "box", offset = Vector3.Zero, size = new Vector3(1.96f, 1.56f, 0.36f), color = "FFE27A" },
            new ModelPartConfig { shape = "sphere", offset = new Vector3(0f, 1.5f, 0f), size = new Vector3(0.7f, 0.45f, 0.7f), color = "FFE27A" },
        ];
        var (_, button) = TapButton(scene, parcel.transform, "CanvasBtnGetGift", new Vector3(0f, 2.6f, 0f), SpriteAssets.Gift, "E8467C");
        // Only the button's own object is switched off, and the canvas around it is discarded and
        // stays active. The gift must therefore activate the button object itself, whereas for a
        // chest it is the canvas that is switched.
        button.gameObject.SetActive(false);
        gift.gameManager = gameManager;
        gift.goGiftParent = plane;
        gift.carPath = path;
        gift.btnGetGift = button;
        gift.trfStartPointEffectGetCoin = parcel.transform;
        return gift;
    }

    /// <summary>
    /// The big coin plane's route mirrored, lifted, without its stop, and moved so that its middle passes
    /// over where the camera looks at the start: the free gift is the one a player should not miss.
    /// </summary>
    private static RouteConfig FreePlaneRoute(RouteConfig route, Vector3 home)
    {
        // Seen from the camera, a plane this high over a point shows far above it; the point whose sky
        // shows over the home view's centre lies back along the camera's line of sight.
        var height = route.nodes[route.nodes.Count / 2].position.Y + freePlaneLift;
        // Turns the +z axis by the camera's rotation to get the direction it looks in; a negative
        // Y means it looks down.
        var forward = Vector3.Transform(Vector3.UnitZ, CameraManager.viewRotation);
        // Height divided by a negative Y is negative, so the point moves back towards the camera
        // until it has risen by the height. With forward (0, -0.6, 0.8) and height 30 the factor
        // is -50 and the shift (0, 30, -40), so the route is centred 40 further back in z. A level
        // or upward view has no such point, and a Y near zero would throw it far away, so home is
        // then used unchanged.
        var over = forward.Y < -1e-3f ? home + forward * (height / forward.Y) : home;
        return MirroredRoute(route, over);
    }

    private static RouteConfig MirroredRoute(RouteConfig route, Vector3 home) => new()
    {
        name = "Free gift plane",
        // Left alone at the end of its path, the plane would hang at the map's edge with its button cut
        // off by the screen, and no next gift could come: it turns there and crosses again, to and fro,
        // until it is tapped. A tap stops its path.
        Repeat = true,
        nodes = [.. route.nodes.Select(n => new RouteNodeConfig
        {
            position = new Vector3(n.position.X + home.X, n.position.Y + freePlaneLift, home.Z - n.position.Z),
            CurvePoint = n.CurvePoint,
            StopPoint = false,
            EntryDistance = n.EntryDistance,
            ExitDistance = n.ExitDistance,
            Speed = n.Speed,
        })],
    };

    /// <summary>
    /// Creates the object that travels, its path and its model, for the planes and the van alike. A
    /// null route is handed on to AddRoute as it is.
    /// </summary>
    private static (GameObject go, CarPath path) Carrier(Scene scene, GameObject root, string name, RouteConfig? route, List<ModelPartConfig> parts)
    {
        var go = scene.CreateObject(name, root.transform);
        // The route is parented to the root, not to the carrier, so its points do not move along
        // with the object that follows them. The empty dictionary means no car houses are offered
        // to it.
        var path = CityRoutes.AddRoute(scene, go, route, root.transform, new Dictionary<string, FXPortalCarHouse>());
        go.AddComponent<ShapeModel>().parts = parts;
        // Out of sight until its gift's time comes.
        go.SetActive(false);
        return (go, path);
    }

    /// <summary>
    /// Builds the body, the hinged lid and the tap button. The band colour is used three times, on
    /// the body, on the lid and as the button's ring, so a gift is recognised by one colour.
    /// </summary>
    private static (GameObject chest, Animator animator, GameObject canvas, Button button) Chest(Scene scene, GameObject root, string name, string band, string icon)
    {
        var chest = scene.CreateObject(name, root.transform);
        // A chest big enough to spot among the trees: 3.4 wide, a band of the gift's colour, a gold lock.
        chest.AddComponent<ShapeModel>().parts =
        [
            new ModelPartConfig { shape = "box", offset = Vector3.Zero, size = new Vector3(3.4f, 1.8f, 2.2f), color = "9C5A2E" },
            new ModelPartConfig { shape = "box", offset = new Vector3(0f, 0.5f, 0f), size = new Vector3(3.5f, 0.42f, 2.3f), color = band },
            new ModelPartConfig { shape = "box", offset = new Vector3(0f, 1.25f, -1.15f), size = new Vector3(0.55f, 0.55f, 0.14f), color = "FFE27A" },
        ];
        // The lid hinges at the back; the look turns it up when the animation's "Open" is set.
        var hinge = scene.CreateObject("Hinge", chest.transform);
        // These follow from the body's size: 1.8 is its height and 1.1 half its depth of 2.2,
        // which puts the hinge on the top back edge. Change the body and this must change too.
        hinge.transform.localPosition = new Vector3(0f, 1.8f, 1.1f);
        var lid = scene.CreateObject("Lid", hinge.transform);
        // Cancels the hinge's 1.1 in z, so the shut lid sits centred over the body while still
        // turning about the back edge.
        lid.transform.localPosition = new Vector3(0f, 0f, -1.1f);
        lid.AddComponent<ShapeModel>().parts =
        [
            new ModelPartConfig { shape = "box", offset = Vector3.Zero, size = new Vector3(3.5f, 0.75f, 2.35f), color = "B86B38" },
            new ModelPartConfig { shape = "box", offset = Vector3.Zero, size = new Vector3(0.55f, 0.8f, 2.4f), color = band },
        ];
        var animator = chest.AddComponent<Animator>();
        var look = chest.AddComponent<ChestLidLook>();
        // The lid shares the chest's animator, which is also returned to the gift, so setting the
        // flag on that one object is enough to move the lid.
        look.animator = animator;
        look.hinge = hinge.transform;
        var (canvas, button) = TapButton(scene, chest.transform, "CanvasBtnGetGift", new Vector3(0f, 6.5f, 0f), icon, band);
        // The canvas and the chest are switched off separately, so a chest can stand in view
        // without its button. Both have to be active before the button can be tapped.
        canvas.SetActive(false);
        chest.SetActive(false);
        return (chest, animator, canvas, button);
    }

    /// <summary>A round white button with the gift's icon, standing in the city over its object.</summary>
    private static (GameObject canvas, Button button) TapButton(Scene scene, Transform parent, string name, Vector3 lift, string icon, string ring)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = lift;
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(150f, 150f);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.sizeAtUnitScale = buttonSizeAtUnitScale;
        canvas.hideWhenCut = true;
        go.AddComponent<GraphicRaycaster>();
        var disc = scene.CreateWidget("BtnGetGift", go.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(132f, 132f));
        var image = Box(disc, Role.SurfaceGlass, 66f, Role.Shadow);
        // The ring is the band of the gift's model, a colour of the city's.
        image.outlineColor = ColorHex.GetColorFromString(ring);
        image.outlineWidth = 8f;
        Icon(scene, disc, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 86f);
        return (go, disc.gameObject.AddComponent<Button>());
    }

    private static Transform Point(Scene scene, GameObject parent, string name, Vector3 position)
    {
        var t = scene.CreateObject(name, parent.transform).transform;
        // Sets the world position, so values from the content are city coordinates whatever the
        // parent's own position is.
        t.position = position;
        return t;
    }

    // A small propeller plane along +z: fuselage, wings, tail fin and tailplane, a dark nose.
    private static List<ModelPartConfig> PlaneParts(string body, string trim) =>
    [
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 0f, 0f), size = new Vector3(1.5f, 1.5f, 7f), color = body },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 0.5f, 0.6f), size = new Vector3(9f, 0.25f, 1.8f), color = trim },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 1.5f, -3.1f), size = new Vector3(0.25f, 1.5f, 1.1f), color = trim },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 1.1f, -3.1f), size = new Vector3(3.2f, 0.2f, 0.9f), color = trim },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 0.25f, 3.6f), size = new Vector3(1.0f, 1.0f, 0.4f), color = "39424E" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, -0.1f, 3.85f), size = new Vector3(2.6f, 0.2f, 0.1f), color = "4A4F57" },
    ];

    // A delivery van along +z: body, cab window, wheels, a green band with the cash sign colour.
    private static List<ModelPartConfig> VanParts() =>
    [
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 0.4f, 0f), size = new Vector3(2.4f, 2.4f, 5.2f), color = "F4F1EA" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 1.3f, 0f), size = new Vector3(2.44f, 0.5f, 5.24f), color = "3E9B3A" },
        new ModelPartConfig { shape = "box", offset = new Vector3(0f, 1.8f, 2.5f), size = new Vector3(2.2f, 0.8f, 0.25f), color = "BFE3F2" },
        new ModelPartConfig { shape = "box", offset = new Vector3(-1.1f, 0f, 1.7f), size = new Vector3(0.4f, 0.8f, 0.8f), color = "39424E" },
        new ModelPartConfig { shape = "box", offset = new Vector3(1.1f, 0f, 1.7f), size = new Vector3(0.4f, 0.8f, 0.8f), color = "39424E" },
        new ModelPartConfig { shape = "box", offset = new Vector3(-1.1f, 0f, -1.7f), size = new Vector3(0.4f, 0.8f, 0.8f), color = "39424E" },
        new ModelPartConfig { shape = "box", offset = new Vector3(1.1f, 0f, -1.7f), size = new Vector3(0.4f, 0.8f, 0.8f), color = "39424E" },
    ];

    // ---- The confirmation panels ---------------------------------------------------------------------

    private static T BuildPanel<T>(Scene scene, Transform parent, string name, string title, string currency) where T : UIConfirmGetGiftPanel, new()
    {
        var shell = PopupShell.Create(scene, parent, name, new Vector2(cardWidth, cardHeight), title);
        shell.btnClose!.AddListener(shell.popup._Close);
        var body = shell.body;

        var disc = scene.CreateWidget("Disc", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(260f, 260f));
        Box(disc, Role.OrangeSoft, 130f);
        Icon(scene, disc, "Icon", SpriteAssets.Gift, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 180f);
        Icon(scene, disc, "Currency", currency, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-36f, -36f), 90f);

        var amountRect = scene.CreateWidget("AmountReward", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(cardWidth - 200f, 112f));
        var txtAmount = Pill(scene, amountRect, "", 62f, Role.Chip, Role.Ink, 24f, 24f, radius: 56f).text;

        var buttonRect = scene.CreateWidget("BtnGetReward", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 500f), new Vector2(620f, 176f));
        var (button, _) = AccentButton(scene, buttonRect, "Collect", 64f, Role.ButtonEnable, left: 150f, right: 40f, top: 0f, bottom: 0f,
            shadowOffset: 8f, letterShadow: false);
        var free = Mark(scene, buttonRect, "FreeTrial", "FREE", Role.Positive);
        var ads = Mark(scene, buttonRect, "WatchAds", "AD", Role.ButtonOrange);

        var hint = scene.CreateWidget("Hint", body.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 704f), new Vector2(cardWidth - 120f, 60f));
        var hintText = Label(hint, "", 40f, Role.InkSoft, bold: false, TextAlignment.Center);
        hintText.shrinkToFit = true;

        var panel = shell.root.AddComponent<T>();
        panel.txtAmoutReward = txtAmount;
        panel.btnGetReward = button;
        panel.goFreeTrial = free;
        panel.goWatchAds = ads;
        panel.popup = shell.popup;
        panel.txtHint = hintText;
        shell.root.SetActive(false);
        return panel;
    }

    /// <summary>The pill at the left of the confirm button: "FREE" on a trial, "AD" before an advert.</summary>
    private static GameObject Mark(Scene scene, RectTransform button, string name, string text, Role fill)
    {
        var rt = scene.CreateWidget(name, button.transform)
            .Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(150f, 100f));
        Box(rt, fill, 50f).Paint(fill, outline: Role.OnAccent).outlineWidth = 5f;
        var labelRect = scene.CreateWidget("Label", rt.transform).Stretch(left: 8f, right: 8f);
        Label(labelRect, text, 46f, Role.OnAccent, bold: true, TextAlignment.Center).shrinkToFit = true;
        return rt.gameObject;
    }
}

/// <summary>Turns a chest's lid about its hinge toward open or shut as the animation's "Open" says.</summary>
public sealed class ChestLidLook : Behaviour
{
    // About the hinge at the back, positive turns the front edge up and over: about 110 degrees.
    private const float openAngle = 1.9f;
    /// <summary>
    /// In radians, so a full swing of 1.9 takes about 0.32 seconds at any frame rate.
    /// </summary>
    private const float turnPerSecond = 6f;

    /// <summary>
    /// Must be set, like the hinge, before the component is enabled, since OnEnable and LateUpdate
    /// use both without a null test.
    /// </summary>
    public Animator animator = null!;
    public Transform hinge = null!;
    /// <summary>
    /// The lid's present turn in radians, between 0 and openAngle. It is kept here so that the
    /// hinge's rotation never has to be read back.
    /// </summary>
    private float angle;

    /// <summary>
    /// Jumps straight to the angle the flag asks for. Without this, a chest hidden with its lid
    /// open and shown again after the flag was cleared would appear open and then swing shut.
    /// </summary>
    protected override void OnEnable()
    {
        angle = animator.GetBool(DropGift.ANIM_OPEN) ? openAngle : 0f;
        hinge.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
    }

    protected override void LateUpdate()
    {
        // Read afresh each frame, so a flag that changes in mid-swing turns the lid back from
        // where it is.
        var target = animator.GetBool(DropGift.ANIM_OPEN) ? openAngle : 0f;
        // Exact comparison of floats works because the final step assigns the target itself
        // instead of adding up to it. At rest the hinge is left alone.
        if (angle == target)
            return;
        var step = turnPerSecond * time.deltaTime;
        // Moves by one step, or lands on the target when less than a step remains, so the lid
        // cannot overshoot and jitter. At 60 frames a second the step is 0.1: from 1.7 it goes to
        // 1.8, while from 1.85 the 0.05 left is under a step and the angle becomes exactly 1.9.
        // Sign makes the same line serve for shutting.
        angle = MathF.Abs(target - angle) <= step ? target : angle + MathF.Sign(target - angle) * step;
        hinge.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
    }
}
