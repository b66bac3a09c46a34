using System.Globalization;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The Franchise panel: what selling the run now brings, what a star gives, what is kept and what starts
/// over, the cash put into the next franchise, and the sale itself behind a confirmation. Opened by the
/// HUD's Franchise button, which shows once the run is worth a star or a franchise was sold. Its numbers
/// are read when it opens and once a second while it is open.
/// </summary>
public sealed class UIFranchisePanel : Behaviour
{
    public const string titleText = "Franchise";
    public const string keptText = "Kept: diamonds, stars, milestones, quest stages, settings and statistics";
    public const string startsOverText = "Starts over: buildings, manager and building levels, cars, coins, cash and gifts in flight";
    public const string notYetText = "Not worth a star yet: earn more coins or invest cash";
    public const string investText = "Invest all cash";
    public const string confirmText = "Sell";
    public const string cancelText = "Keep playing";

    private const float refreshSeconds = 1f;

    public GameManager gameManager = null!;
    public Popup popup = null!;
    public Button btnClose = null!;
    public Button btnHud = null!;
    public Text txtStarsOnSale = null!;
    public Text txtEachStar = null!;
    public Text txtInvested = null!;
    public Button btnInvest = null!;
    public Text txtBtnInvest = null!;
    public Button btnSell = null!;
    public Text txtBtnSell = null!;
    public Text txtSellReason = null!;
    public Button btnMilestones = null!;

    /// <summary>The "are you sure" dialog of a sale.</summary>
    public Popup confirmPopup = null!;
    public Text txtConfirm = null!;
    public Button btnConfirm = null!;
    public Button btnCancel = null!;

    /// <summary>Told of the new city after a sale through the panel.</summary>
    public event Action<GameManager>? Sold;

    private float sinceRefresh;
    private float sinceHudCheck = refreshSeconds;
    private bool checkedOnce;
    private BigInt lastLifetime;

    /// <summary>Stars the panel shows for a sale now.</summary>
    public int shownStars { get; private set; }

    protected override void Awake()
    {
        btnClose.AddListener(popup._Close);
        btnInvest.AddListener(Invest);
        btnSell.AddListener(AskToSell);
        btnConfirm.AddListener(SellNow);
        btnCancel.AddListener(confirmPopup._Close);
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        sinceRefresh += application.Clock.unscaledDeltaTime;
        if (sinceRefresh >= refreshSeconds)
            Refresh();
    }

    /// <summary>
    /// The HUD button: shown once a sale would bring a star, or once a franchise was sold. Called after
    /// every frame's updates by the HUD's watcher; looks at most once a second, and only in a frame whose
    /// credits moved the lifetime count, since the stars move with it alone (an investment checks at once).
    /// So a frame that earns nothing reads nothing and allocates nothing.
    /// </summary>
    public void RefreshHudButton(float unscaledDelta)
    {
        sinceHudCheck += unscaledDelta;
        var lifetime = gameManager.coinManager.lifetimeCoin;
        var moved = !checkedOnce || lifetime != lastLifetime;
        lastLifetime = lifetime;
        if (!moved || sinceHudCheck < refreshSeconds)
            return;
        checkedOnce = true;
        sinceHudCheck = 0f;
        var show = gameManager.longGame.Franchises > 0 || Franchise.CanSell(gameManager);
        if (btnHud.gameObject.activeSelf != show)
            btnHud.gameObject.SetActive(show);
    }

    public void Refresh()
    {
        sinceRefresh = 0f;
        var game = gameManager;
        var stars = Franchise.StarsOnSale(game);
        shownStars = stars;
        var held = game.longGame.Stars;
        txtStarsOnSale.text = stars == 1 ? "Selling now brings 1 star" : $"Selling now brings {stars} stars";
        txtEachStar.text = EachStarText(held, stars);

        var invested = Franchise.InvestedCash(game);
        var extra = StarFormula.InvestedStars(invested, Franchise.InvestBase(game));
        txtInvested.text = invested.Sign == 0
            ? "Cash invested in the next franchise: none yet"
            : "Cash invested: " + BigNumber.ConvertBigNumberWithSuffixes(invested) + " (+" + extra.ToString("0.00", CultureInfo.InvariantCulture) + " stars)";
        var canInvest = game.heartManager.totalHeart.Sign > 0;
        btnInvest.interactable = canInvest;
        Parts.Purchase(btnInvest, txtBtnInvest, canInvest);

        var canSell = stars > 0;
        btnSell.interactable = canSell;
        Parts.Purchase(btnSell, txtBtnSell, canSell);
        txtBtnSell.text = canSell ? (stars == 1 ? "Sell for 1 star" : $"Sell for {stars} stars") : "Sell";
        txtSellReason.gameObject.SetActive(!canSell);
    }

    /// <summary>
    /// What the stars give, before and after the sale: each star adds a little less than the one before,
    /// so the line says the whole bonus rather than a share of one star.
    /// </summary>
    public static string EachStarText(int held, int onSale)
    {
        const string what = "Stars add to all production, coins and cash, online and offline\n";
        var now = StarFormula.StarPercent(held);
        if (onSale <= 0)
            return what + $"Held: {Stars(held)}, +{now} %";
        return what + $"Held: {Stars(held)}, +{now} %  \u00b7  after the sale: {Stars(held + onSale)}, +{StarFormula.StarPercent(held + onSale)} %";
    }

    private static string Stars(int n) => n == 1 ? "1 star" : $"{n} stars";

    private void Invest()
    {
        if (!Franchise.InvestAllCash(gameManager))
            return;
        checkedOnce = false;
        sinceHudCheck = refreshSeconds;
        RefreshHudButton(0f);
        Refresh();
    }

    private void AskToSell()
    {
        var stars = Franchise.StarsOnSale(gameManager);
        if (stars <= 0)
            return;
        txtConfirm.text = (stars == 1 ? "Sell this town for 1 star?" : $"Sell this town for {stars} stars?")
            + " Buildings, cars, coins and cash start over in a new town.";
        confirmPopup.gameObject.SetActive(true);
    }

    private void SellNow()
    {
        confirmPopup.gameObject.SetActive(false);
        var next = Franchise.Sell(gameManager);
        if (next is not null)
            Sold?.Invoke(next);
    }
}

/// <summary>Keeps the HUD's Franchise button current while the panel itself is closed.</summary>
public sealed class FranchiseButtonWatcher : Behaviour
{
    public UIFranchisePanel panel = null!;

    // After the frame's credits, so the frame that earns is the frame that looks.
    protected override void LateUpdate() => panel.RefreshHudButton(application.Clock.unscaledDeltaTime);
}
