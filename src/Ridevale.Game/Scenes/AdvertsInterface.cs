namespace Ridevale.Game.Scenes;

/// <summary>
/// The advertising hub and the game's own adverts: the full-window card, the bottom strip, and the
/// main interface's wait screen. Sizes are units of the 1080 x 1920 reference screen.
/// </summary>
public static class AdvertsInterface
{
    // Shown before the card and for the reward check after it, so it promises no advert.
    public const string waitText = "One moment...";
    public const string sponsorText = "Ridevale tips";

    // Over every panel and the start-up findings, under the toast that may follow a skip.
    private const int advertsOrder = 97;

    /// <summary>
    /// The network component has to exist before BuildCard and BuildStrip run, since both store
    /// their widgets in its fields.
    /// </summary>
    public static AdsManager Build(Scene scene, UIManager ui)
    {
        BuildWaitScreen(scene, ui);

        var canvas = scene.CreateCanvas("AdsUI", CanvasRenderMode.ScreenSpace, takesTouches: true);
        canvas.sortingOrder = advertsOrder;
        var network = canvas.gameObject.AddComponent<HouseAdNetwork>();
        network.houseAdSeconds = AppConfig.Default.houseAdSeconds;
        BuildCard(scene, canvas, network);
        BuildStrip(scene, canvas, network);

        var hub = canvas.gameObject.AddComponent<AdsManager>();
        hub.sdk = network;
        // Hands over the method, not its result, so the network asks the hub for the UI manager
        // when it needs it instead of holding one from build time.
        network.findUIManager = hub.GetUIManager;
        return hub;
    }

    /// <summary>
    /// Shows an advert a moment after the start, once the loading screen is gone, so a developer can
    /// look at it: "rewarded" asks for the card as a reward would, "banner" loads the strip whatever
    /// the switch says.
    /// </summary>
    public static void Preview(GameManager game, string kind) =>
        ToolUtils.DelayFunction(game, () =>
        {
            // Looked up when the delay has run out, not when Preview is called; without a hub the
            // preview silently does nothing.
            if (AdsManager.Instance is not { } hub)
                return;
            // Any kind other than "banner" asks for the rewarded card, so a misspelt kind shows
            // the card too. The two null callbacks mean a preview passes on no reward action.
            if (kind == "banner")
                hub.sdk.LoadBanner();
            else
                hub.rewardedAdManager.ShowRewarded(null, null, () => ToastUIScript.Instance?.ShowToast("Ads not available!"),
                    AdsType.Gold, AdsSource.InGame, game.uiManager);
        }, previewDelaySeconds);

    private const float previewDelaySeconds = 3f;

    private static void BuildWaitScreen(Scene scene, UIManager ui)
    {
        var root = scene.CreateWidget("WaitLoadingAdsScreen", ui.transform).Stretch();
        var dim = root.gameObject.AddComponent<Image>();
        dim.Paint(Role.Scrim);
        dim.raycastTarget = true;
        var text = Label(scene, root, "Text", waitText, 56f, Role.OnAccent, bold: true);
        text.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 100f));
        ui.goWaitLoadingAdsScreen = root.gameObject;
        root.gameObject.SetActive(false);
    }

    private static void BuildCard(Scene scene, Canvas canvas, HouseAdNetwork network)
    {
        var root = scene.CreateWidget("HouseAdCard", canvas.transform).Stretch();
        var backdrop = root.gameObject.AddComponent<Image>();
        backdrop.color = Artwork.AdvertNight;
        backdrop.raycastTarget = true;

        var sponsor = Label(scene, root, "Sponsor", sponsorText, 40f, Artwork.AdvertLettersSoft, bold: true, TextAlignment.Left);
        sponsor.gameObject.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, 70f), new Vector2(600f, 80f));

        var closeRect = scene.CreateWidget("BtnClose", root.transform)
            .Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-50f, 50f), new Vector2(120f, 120f));
        var closeImage = closeRect.gameObject.AddComponent<Image>();
        closeImage.color = Artwork.AdvertClose;
        closeImage.cornerRadius = 60f;
        Label(scene, closeRect, "X", "X", 60f, Artwork.AdvertLetters, bold: true);
        network.btnClose = closeRect.gameObject.AddComponent<Button>();

        var card = scene.CreateWidget("Card", root.transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(900f, 1060f));
        Parts.Card(card, radius: Radius.Dialog, shadow: Role.ShadowCard, shadowOffset: Spacing.ShadowDrop);

        network.txtTip = Label(scene, card, "Tip", "", 56f, Role.Ink, bold: true);
        network.txtTip.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(780f, 250f));

        network.txtNextTitle = Label(scene, card, "NextTitle", HouseAdNetwork.nextBuildingTitle, 44f, Role.InkSoft, bold: false);
        network.txtNextTitle.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(780f, 70f));

        var iconBox = scene.CreateWidget("IconBox", card.transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 450f), new Vector2(380f, 380f));
        Parts.Box(iconBox, Role.IconDisc, 190f);
        network.imgBuildingIcon = Parts.Icon(scene, iconBox, "Icon", SpriteAssets.Building,
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, 300f);

        network.txtBuildingName = Label(scene, card, "BuildingName", "", 64f, Role.Ink, bold: true);
        network.txtBuildingName.gameObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(780f, 100f));

        // The ring: a pie of what is left over a dark track, its middle cut out by a disc.
        var ring = scene.CreateWidget("Ring", root.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(220f, 220f));
        var track = ring.gameObject.AddComponent<Image>();
        track.color = Artwork.AdvertRingTrack;
        track.cornerRadius = 110f;
        var pie = scene.CreateWidget("Fill", ring.transform).Stretch().gameObject.AddComponent<Image>();
        pie.color = Artwork.AdvertRingFill;
        pie.cornerRadius = 110f;
        pie.type = ImageType.Filled;
        pie.fillMethod = FillMethod.Radial360;
        network.imgRing = pie;
        var hole = scene.CreateWidget("Hole", ring.transform).Stretch(left: 26f, top: 26f, right: 26f, bottom: 26f).gameObject.AddComponent<Image>();
        hole.color = Artwork.AdvertNight;
        hole.cornerRadius = 84f;
        network.txtCountdown = Label(scene, ring, "Countdown", "", 84f, Artwork.AdvertLetters, bold: true);

        // A popup, so it opens as the dialogs do and Escape closes it as its button would: a skip.
        var popup = root.gameObject.AddComponent<Popup>();
        popup.objectWillDisable = root.gameObject;
        popup.trfCard = card;
        popup.btnClose = network.btnClose;
        network.goCard = root.gameObject;
        root.gameObject.SetActive(false);
    }

    private static void BuildStrip(Scene scene, Canvas canvas, HouseAdNetwork network)
    {
        // The height is the footer's banner height, set when a banner loads.
        var strip = scene.CreateWidget("HouseAdBanner", canvas.transform);
        strip.anchorMin = new Vector2(0f, 1f);
        strip.anchorMax = new Vector2(1f, 1f);
        strip.pivot = new Vector2(0.5f, 1f);
        strip.anchoredPosition = Vector2.Zero;
        strip.sizeDelta = new Vector2(0f, 120f);
        var fill = strip.gameObject.AddComponent<Image>();
        fill.color = Artwork.AdvertStrip;
        var tip = Label(scene, strip, "Tip", "", 40f, Artwork.AdvertLetters, bold: true);
        tip.gameObject.Rect().Stretch(left: 40f, top: 0f, right: 40f, bottom: 0f);
        network.txtBannerTip = tip;
        network.rectBanner = strip;
        network.goBanner = strip.gameObject;
        strip.gameObject.SetActive(false);
    }

    private static Text Label(Scene scene, RectTransform parent, string name, string text, float size, Role ink, bool bold,
        TextAlignment alignment = TextAlignment.Center)
    {
        var label = Parts.Label(scene.CreateWidget(name, parent.transform).Stretch(), text, size, ink, bold, alignment);
        label.shrinkToFit = true;
        return label;
    }

    // The advert's own letters, on its night blue in every theme.
    private static Text Label(Scene scene, RectTransform parent, string name, string text, float size, Color letters, bool bold,
        TextAlignment alignment = TextAlignment.Center)
    {
        var label = Label(scene, parent, name, text, size, Role.None, bold, alignment);
        label.color = letters;
        return label;
    }
}
