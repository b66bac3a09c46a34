using System.Collections;
using System.Globalization;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The shop: a scrolling list of three sections (coins, cash, diamonds). The first item of each is free
/// after a rewarded advert and then cools down; the other coin and cash items are exchanged for diamonds
/// after a confirmation. Coin and cash rewards are seconds of the production at the moment of payment.
/// </summary>
/// <remarks>
/// A reward is credited, and written in one store transaction with what it costs (the diamonds of an
/// exchange, the cooldown start of an advert), the moment it is earned; the flying effect only shows it
/// arriving, so a kill during the flight can neither keep the price without the reward nor the reverse.
/// </remarks>
public sealed class UIShop : Behaviour, IListViewDataSource
{
    public const string ITEM_COIN1 = "coin1";
    public const string ITEM_COIN2 = "coin2";
    public const string ITEM_COIN3 = "coin3";
    public const string ITEM_COIN4 = "coin4";
    public const string ITEM_CASH1 = "cash1";
    public const string ITEM_CASH2 = "cash2";
    public const string ITEM_CASH3 = "cash3";
    public const string ITEM_CASH4 = "cash4";
    public const string ITEM_DIAMOND1 = "diamond1";

    public const string freeInText = "FREE in ";
    public const string notEnoughDiamondText = "Not enough diamond!";
    public const string adsNotAvailableText = "Ads not available!";
    public const string cancelCoinText = "Cancel to get coin!";
    public const string cancelCashText = "Cancel to get cash!";
    public const string cancelDiamondText = "Cancel to get diamond!";

    /// <summary>Sections by their number in <see cref="UIManager.ActiveUIShop"/>: 1 cash, 2 diamonds, anything else coins.</summary>
    public const int SCROLL_TO_CASH = 1;
    public const int SCROLL_TO_DIAMOND = 2;

    public UIManager uiManager = null!;
    public Popup popup = null!;

    /// <summary>The scrolling list; its scroll position is where its content stands.</summary>
    public ListView scroller = null!;
    public RectTransform rectCoinElement = null!;
    public RectTransform rectCashElement = null!;
    public RectTransform rectDiamondElement = null!;

    public Button btnBuyCoin1 = null!, btnBuyCoin2 = null!, btnBuyCoin3 = null!, btnBuyCoin4 = null!;
    public Button btnBuyCash1 = null!, btnBuyCash2 = null!, btnBuyCash3 = null!, btnBuyCash4 = null!;
    public Button btnBuyDiamond1 = null!;

    public GameObject goCanBuyCoin1 = null!, goTimeCoolDownCoin1 = null!;
    public Text txtTimeCoolDownCoin1 = null!;
    public GameObject goCanBuyCash1 = null!, goTimeCoolDownCash1 = null!;
    public Text txtTimeCoolDownCash1 = null!;
    public GameObject goCanBuyDiamond1 = null!, goTimeCoolDownDiamond1 = null!;
    public Text txtTimeCoolDownDiamond1 = null!;

    public Text txtTitle1Coin1 = null!, txtTitle1Coin2 = null!, txtTitle1Coin3 = null!, txtTitle1Coin4 = null!;
    public Text txtTitle2Coin1 = null!, txtTitle2Coin2 = null!, txtTitle2Coin3 = null!, txtTitle2Coin4 = null!;
    public Text txtButtonCoin2 = null!, txtButtonCoin3 = null!, txtButtonCoin4 = null!;
    public Text txtTitle1Cash1 = null!, txtTitle1Cash2 = null!, txtTitle1Cash3 = null!, txtTitle1Cash4 = null!;
    public Text txtTitle2Cash1 = null!, txtTitle2Cash2 = null!, txtTitle2Cash3 = null!, txtTitle2Cash4 = null!;
    public Text txtButtonCash2 = null!, txtButtonCash3 = null!, txtButtonCash4 = null!;
    public Text txtTitleDiamond1 = null!;

    // The remote values, copied at the city's start; the defaults agree with the configuration's.
    public int costCoin2 = 30, costCoin3 = 160, costCoin4 = 300;
    public int costCash2 = 50, costCash3 = 250, costCash4 = 500;
    public int amountTimeCoinCoolDown = 1800, amountTimeCashCoolDown = 1800, amountTimeDiamondCoolDown = 86400;
    public int amountTimeCoinReward1 = 1800, amountTimeCoinReward2 = 3600, amountTimeCoinReward3 = 21600, amountTimeCoinReward4 = 43200;
    public int amountTimeCashReward1 = 1800, amountTimeCashReward2 = 3600, amountTimeCashReward3 = 21600, amountTimeCashReward4 = 43200;
    public int amountDiamondReward1 = 30;

    /// <summary>Seconds left on each advert item's cooldown, as last shown.</summary>
    public int timeCoolDownCoin1, timeCoolDownCash1, timeCoolDownDiamond1;

    /// <summary>The running scroll, if any.</summary>
    public Tween? tweenScrollToDiamond;

    /// <summary>The button colours of an advert item that can be taken and of one cooling down.</summary>
    public Role colorAdvertReady = Role.ButtonGreen;
    public Role colorAdvertCooling = Role.ButtonDisable;

    private readonly List<RectTransform> sections = [];
    private bool bound;

    private IKeyValueStore settings => application.Services.Settings;
    private IClock wallClock => application.Services.WallClock;
    private GameManager gameManager => uiManager.gameManager;

    /// <summary>Copies the shop's values out of the configuration the city started with.</summary>
    public void LoadRemoteConfig(GameConfig config)
    {
        costCoin2 = config.CostCoin2;
        costCoin3 = config.CostCoin3;
        costCoin4 = config.CostCoin4;
        costCash2 = config.CostCash2;
        costCash3 = config.CostCash3;
        costCash4 = config.CostCash4;
        amountTimeCoinCoolDown = config.AmountTimeCoinCoolDown;
        amountTimeCashCoolDown = config.AmountTimeCashCoolDown;
        amountTimeDiamondCoolDown = config.AmountTimeDiamondCoolDown;
        amountTimeCoinReward1 = config.AmountTimeCoinReward1;
        amountTimeCoinReward2 = config.AmountTimeCoinReward2;
        amountTimeCoinReward3 = config.AmountTimeCoinReward3;
        amountTimeCoinReward4 = config.AmountTimeCoinReward4;
        amountTimeCashReward1 = config.AmountTimeCashReward1;
        amountTimeCashReward2 = config.AmountTimeCashReward2;
        amountTimeCashReward3 = config.AmountTimeCashReward3;
        amountTimeCashReward4 = config.AmountTimeCashReward4;
        amountDiamondReward1 = config.AmountDiamondReward1;
    }

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (bound)
            return;
        bound = true;
        sections.Clear();
        sections.Add(rectCoinElement);
        sections.Add(rectCashElement);
        sections.Add(rectDiamondElement);
        scroller.dataSource = this;

        btnBuyCoin1.AddListener(PressBtnBuyCoin1);
        btnBuyCash1.AddListener(PressBtnBuyCash1);
        btnBuyDiamond1.AddListener(PressBtnBuyDiamond1);
        btnBuyCoin2.AddListener(() => OpenConfirm(PressConfirmBtnBuyCoin2, ITEM_COIN2, GetStringCoinReward(amountTimeCoinReward2), costCoin2));
        btnBuyCoin3.AddListener(() => OpenConfirm(PressConfirmBtnBuyCoin3, ITEM_COIN3, GetStringCoinReward(amountTimeCoinReward3), costCoin3));
        btnBuyCoin4.AddListener(() => OpenConfirm(PressConfirmBtnBuyCoin4, ITEM_COIN4, GetStringCoinReward(amountTimeCoinReward4), costCoin4));
        btnBuyCash2.AddListener(() => OpenConfirm(PressConfirmBtnBuyCash2, ITEM_CASH2, GetStringCashReward(amountTimeCashReward2), costCash2));
        btnBuyCash3.AddListener(() => OpenConfirm(PressConfirmBtnBuyCash3, ITEM_CASH3, GetStringCashReward(amountTimeCashReward3), costCash3));
        btnBuyCash4.AddListener(() => OpenConfirm(PressConfirmBtnBuyCash4, ITEM_CASH4, GetStringCashReward(amountTimeCashReward4), costCash4));
    }

    protected override void OnEnable()
    {
        Bind();
        RefreshUIShop();
        CheckEnableWatchAdsButton();
        StartCoroutine(IECountDown());
        GeneralGameEventTracker.LogShopOpen();
    }

    protected override void OnDisable()
    {
        if (tweenScrollToDiamond is { isComplete: false } running)
            running.Kill();
        tweenScrollToDiamond = null;
    }

    // ---- The list ------------------------------------------------------------------------------------

    public int GetRowCount(ListView list) => sections.Count;

    public float GetRowHeight(ListView list, int index) => sections[index].sizeDelta.Y;

    public GameObject GetRowView(ListView list, int index)
    {
        // Each section is its own row object, so the list's spare rows are never reused; dropping them
        // keeps its store of spares from growing with every scroll.
        while (list.DequeueReusableRow() != null)
        {
        }
        return sections[index].gameObject;
    }

    /// <summary>
    /// Scrolls so that the section comes to the top of the list, or as near as the list's length allows:
    /// at once when <paramref name="snapping"/>, else over <paramref name="duration"/> seconds of real time.
    /// </summary>
    public void SnapTo(RectTransform target, bool snapping, float duration)
    {
        // The list learns its height and the sections' places only in a layout.
        UiSystem.Of(application).UpdateLayout();
        var index = sections.IndexOf(target);
        if (index < 0)
            throw new ArgumentException($"'{target.name}' is not a section of the shop.", nameof(target));
        var y = Math.Clamp(scroller.GetRowTop(index), 0f, scroller.maxScrollPosition);
        if (tweenScrollToDiamond is { isComplete: false } running)
            running.Kill();
        tweenScrollToDiamond = null;
        if (snapping)
        {
            scroller.scrollPosition = y;
            return;
        }
        tweenScrollToDiamond = application.Tweens.To(() => scroller.scrollPosition, v => scroller.scrollPosition = v, y, duration)
            .SetEase(Ease.OutCubic)
            .SetUpdate(realTime: true);
    }

    public void JumpToCash() => SnapTo(rectCashElement, true, 1f);

    public void JumpToDiamond() => SnapTo(rectDiamondElement, false, 2f);

    public void JumpToCoin() => SnapTo(rectCoinElement, true, 1f);

    // ---- Labels ----------------------------------------------------------------------------------------

    public void RefreshUIShop()
    {
        txtTitle1Coin1.text = GetStringTitle1(amountTimeCoinReward1);
        txtTitle1Coin2.text = GetStringTitle1(amountTimeCoinReward2);
        txtTitle1Coin3.text = GetStringTitle1(amountTimeCoinReward3);
        txtTitle1Coin4.text = GetStringTitle1(amountTimeCoinReward4);
        txtTitle2Coin1.text = GetStringTitle2Coin(amountTimeCoinReward1);
        txtTitle2Coin2.text = GetStringTitle2Coin(amountTimeCoinReward2);
        txtTitle2Coin3.text = GetStringTitle2Coin(amountTimeCoinReward3);
        txtTitle2Coin4.text = GetStringTitle2Coin(amountTimeCoinReward4);
        txtButtonCoin2.text = Decimal(costCoin2);
        txtButtonCoin3.text = Decimal(costCoin3);
        txtButtonCoin4.text = Decimal(costCoin4);

        txtTitle1Cash1.text = GetStringTitle1(amountTimeCashReward1);
        txtTitle1Cash2.text = GetStringTitle1(amountTimeCashReward2);
        txtTitle1Cash3.text = GetStringTitle1(amountTimeCashReward3);
        txtTitle1Cash4.text = GetStringTitle1(amountTimeCashReward4);
        txtTitle2Cash1.text = GetStringTitle2Cash(amountTimeCashReward1);
        txtTitle2Cash2.text = GetStringTitle2Cash(amountTimeCashReward2);
        txtTitle2Cash3.text = GetStringTitle2Cash(amountTimeCashReward3);
        txtTitle2Cash4.text = GetStringTitle2Cash(amountTimeCashReward4);
        txtButtonCash2.text = Decimal(costCash2);
        txtButtonCash3.text = Decimal(costCash3);
        txtButtonCash4.text = Decimal(costCash4);

        txtTitleDiamond1.text = Decimal(amountDiamondReward1);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string ConvertSec2Minute(int time) => Decimal(time / 60);

    public static string GetStringTitle1(int time) => ConvertSec2Minute(time) + " minutes time reward";

    public static string GetStringTitle2Coin(int time) => "Get coin produced in " + ConvertSec2Minute(time) + " minutes";

    public static string GetStringTitle2Cash(int time) => "Get cash produced in " + ConvertSec2Minute(time) + " minutes";

    public string GetStringCoinReward(int amountTime) =>
        "<sprite=\"EmojiOne\" index=0> " + BigNumber.ConvertBigNumberWithSuffixes(CoinReward(amountTime));

    public string GetStringCashReward(int amountTime) =>
        "<sprite=\"EmojiOne\" index=1> " + BigNumber.ConvertBigNumberWithSuffixes(CashReward(amountTime));

    /// <summary>Seconds of the coin production of this moment.</summary>
    public BigInt CoinReward(int amountTime) => (BigInt)amountTime * gameManager.buildingManager.totalProductionPerSec;

    /// <summary>Seconds of the cash production of this moment, which counts at least 1 a second.</summary>
    public BigInt CashReward(int amountTime) => (BigInt)amountTime * gameManager.heartManager.GetProductionRatePerSec();

    public bool CheckEnoughDiamond(BigInt diamondToPay) => gameManager.diamondManager.totalDiamond >= diamondToPay;

    // ---- Cooldowns ---------------------------------------------------------------------------------------

    /// <summary>Puts each advert item in its state from its stored time: available, or cooling down with its time left.</summary>
    public void CheckEnableWatchAdsButton()
    {
        var now = wallClock.UnixSeconds();
        timeCoolDownCoin1 = Check(KeyGame.LAST_TIME_WATCH_ADS_GET_COIN, amountTimeCoinCoolDown, now, SetInteractableCoinBtn, txtTimeCoolDownCoin1, false);
        timeCoolDownCash1 = Check(KeyGame.LAST_TIME_WATCH_ADS_GET_CASH, amountTimeCashCoolDown, now, SetInteractableCashBtn, txtTimeCoolDownCash1, false);
        timeCoolDownDiamond1 = Check(KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND, amountTimeDiamondCoolDown, now, SetInteractableDiamondBtn, txtTimeCoolDownDiamond1, true);
    }

    private int Check(string key, int cooldown, long now, Action<bool> setInteractable, Text label, bool withHours)
    {
        var remaining = RemainingCooldown(key, cooldown, now);
        if (remaining > 0)
        {
            setInteractable(false);
            label.text = FreeInText(remaining, withHours);
            return remaining;
        }
        setInteractable(true);
        return cooldown;
    }

    /// <summary>
    /// Seconds left of an advert item's cooldown, between 0 and its full length however the clock was
    /// moved, counting only the time the clock can be trusted with.
    /// </summary>
    public int RemainingCooldown(string key, int cooldown, long now)
    {
        SetAsideUnreadableTime(key);
        return TrustedTime.CooldownLeft(settings, key, now, cooldown);
    }

    /// <summary>
    /// A stored advert time that is not a whole number of seconds (another program wrote it) would read as
    /// now at every look and keep its item waiting for ever: it is kept under a key of its own and dropped,
    /// so the item is free, as for a player who never watched it.
    /// </summary>
    private void SetAsideUnreadableTime(string key)
    {
        var kind = StoredValueCheck.KindOf(settings, key);
        if (kind == StoredValueKind.Absent)
            return;
        if (kind == StoredValueKind.Text && long.TryParse(settings.GetString(key, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            return;
        var shown = StoredValueCheck.Show(settings, key);
        string keptKey;
        using (gameManager.saveManager.BeginWrite())
        {
            keptKey = StoredValueCheck.Keep(settings, key, wallClock);
            settings.DeleteKey(key);
        }
        Platform.Diagnostics.Log.Error($"The stored time of the shop's advert \"{key}\" held {shown}, not a time in seconds; " +
            $"the item is free again and the stored value is kept under \"{keptKey}\".");
    }

    /// <summary>
    /// "FREE in " and the time left. The daily item always shows hours; the others show minutes and
    /// seconds, with the hours in front once an hour or more is left, so a long cooldown never reads 00:00.
    /// </summary>
    public static string FreeInText(int remaining, bool withHours) =>
        freeInText + ToolUtils.ConvertIntToTimeString(remaining, ":", withHours || remaining >= 3600, true, true);

    public void SetInteractableCoinBtn(bool isInteractable) =>
        SetInteractable(btnBuyCoin1, goCanBuyCoin1, goTimeCoolDownCoin1, isInteractable, ref timeCoolDownCoin1, amountTimeCoinCoolDown);

    public void SetInteractableCashBtn(bool isInteractable) =>
        SetInteractable(btnBuyCash1, goCanBuyCash1, goTimeCoolDownCash1, isInteractable, ref timeCoolDownCash1, amountTimeCashCoolDown);

    public void SetInteractableDiamondBtn(bool isInteractable) =>
        SetInteractable(btnBuyDiamond1, goCanBuyDiamond1, goTimeCoolDownDiamond1, isInteractable, ref timeCoolDownDiamond1, amountTimeDiamondCoolDown);

    private void SetInteractable(Button button, GameObject canBuy, GameObject coolDown, bool isInteractable, ref int counter, int cooldown)
    {
        button.interactable = isInteractable;
        if (button.gameObject.GetComponent<Image>() is { } image)
            image.Paint(isInteractable ? colorAdvertReady : colorAdvertCooling);
        canBuy.SetActive(isInteractable);
        coolDown.SetActive(!isInteractable);
        if (isInteractable)
            counter = cooldown;
    }

    // Once a second of real time while the shop is shown. The time left is read again from the stored
    // start, so a pause, a slow frame or a moved clock cannot make the label drift from the truth.
    private IEnumerator IECountDown()
    {
        var wait = new WaitForSecondsRealtime(1f);
        while (true)
        {
            yield return wait;
            var now = wallClock.UnixSeconds();
            if (!btnBuyCoin1.interactable)
                timeCoolDownCoin1 = Tick(KeyGame.LAST_TIME_WATCH_ADS_GET_COIN, amountTimeCoinCoolDown, now, SetInteractableCoinBtn, txtTimeCoolDownCoin1, false);
            if (!btnBuyCash1.interactable)
                timeCoolDownCash1 = Tick(KeyGame.LAST_TIME_WATCH_ADS_GET_CASH, amountTimeCashCoolDown, now, SetInteractableCashBtn, txtTimeCoolDownCash1, false);
            if (!btnBuyDiamond1.interactable)
                timeCoolDownDiamond1 = Tick(KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND, amountTimeDiamondCoolDown, now, SetInteractableDiamondBtn, txtTimeCoolDownDiamond1, true);
        }
    }

    private int Tick(string key, int cooldown, long now, Action<bool> setInteractable, Text label, bool withHours)
    {
        var remaining = RemainingCooldown(key, cooldown, now);
        if (remaining <= 0)
        {
            setInteractable(true);
            return cooldown;
        }
        label.text = FreeInText(remaining, withHours);
        return remaining;
    }

    // ---- Advert items ------------------------------------------------------------------------------------

    public void PressBtnBuyCoin1() => PressAdvertItem(WatchAdsGetCoinSuccess, WatchAdsGetCoinFail, AdsType.Gold, ITEM_COIN1);

    public void PressBtnBuyCash1() => PressAdvertItem(WatchAdsGetCashSuccess, WatchAdsGetCashFail, AdsType.Cash, ITEM_CASH1);

    public void PressBtnBuyDiamond1() => PressAdvertItem(WatchAdsGetDiamondSuccess, WatchAdsGetDiamondFail, AdsType.Diamond, ITEM_DIAMOND1);

    private void PressAdvertItem(Action success, Action failure, AdsType type, string item)
    {
        if (AdsManager.Instance is { } ads)
            ads.rewardedAdManager.ShowRewarded(success, failure, WatchAdsNotAvailable, type, AdsSource.Shop, uiManager);
        else
            WatchAdsNotAvailable();
        GeneralGameEventTracker.LogShopClickBuyItem(item);
        GeneralGameEventTracker.LogShopBuyConfirm(item);
    }

    // A completed advert pays even when the shop was closed meanwhile: the reward does not depend on the panel.
    public void WatchAdsGetCoinSuccess()
    {
        GeneralGameEventTracker.LogShopBuySuccess(ITEM_COIN1);
        var coins = gameManager.coinManager;
        var reward = CoinReward(amountTimeCoinReward1);
        var now = TrustedTime.StampNow(settings, wallClock);
        using (gameManager.saveManager.BeginWrite())
        {
            settings.SetLong(KeyGame.LAST_TIME_WATCH_ADS_GET_COIN, now);
            coins.totalCoin += reward;
            coins.CountEarned(reward);
            gameManager.saveManager.SaveTotals();
        }
        gameManager.effectManager.PlayEffectGetCoin(btnBuyCoin1.transform, () => coins.PlusTotalCoin(BigInt.Zero));
        StartCooldown(SetInteractableCoinBtn, ref timeCoolDownCoin1, amountTimeCoinCoolDown, txtTimeCoolDownCoin1, false);
    }

    public void WatchAdsGetCashSuccess()
    {
        GeneralGameEventTracker.LogShopBuySuccess(ITEM_CASH1);
        var hearts = gameManager.heartManager;
        var reward = CashReward(amountTimeCashReward1);
        var now = TrustedTime.StampNow(settings, wallClock);
        using (gameManager.saveManager.BeginWrite())
        {
            settings.SetLong(KeyGame.LAST_TIME_WATCH_ADS_GET_CASH, now);
            hearts.totalHeart += reward;
            gameManager.saveManager.SaveTotals();
        }
        gameManager.effectManager.PlayEffectGetCash(btnBuyCash1.transform, () => hearts.PlusTotalHeart(BigInt.Zero));
        StartCooldown(SetInteractableCashBtn, ref timeCoolDownCash1, amountTimeCashCoolDown, txtTimeCoolDownCash1, false);
    }

    public void WatchAdsGetDiamondSuccess()
    {
        GeneralGameEventTracker.LogShopBuySuccess(ITEM_DIAMOND1);
        var diamonds = gameManager.diamondManager;
        var now = TrustedTime.StampNow(settings, wallClock);
        using (gameManager.saveManager.BeginWrite())
        {
            settings.SetLong(KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND, now);
            diamonds.totalDiamond += amountDiamondReward1;
            gameManager.saveManager.SaveTotals();
        }
        gameManager.effectManager.PlayEffectGetDiamond(btnBuyDiamond1.transform, diamonds.RefreshTotalDiamondUI);
        StartCooldown(SetInteractableDiamondBtn, ref timeCoolDownDiamond1, amountTimeDiamondCoolDown, txtTimeCoolDownDiamond1, true);
    }

    private static void StartCooldown(Action<bool> setInteractable, ref int counter, int cooldown, Text label, bool withHours)
    {
        if (cooldown <= 0)
            return;
        setInteractable(false);
        counter = cooldown;
        label.text = FreeInText(cooldown, withHours);
    }

    public void WatchAdsGetCoinFail() => Fail(ITEM_COIN1, cancelCoinText);

    public void WatchAdsGetCashFail() => Fail(ITEM_CASH1, cancelCashText);

    public void WatchAdsGetDiamondFail() => Fail(ITEM_DIAMOND1, cancelDiamondText);

    private static void Fail(string item, string toast)
    {
        GeneralGameEventTracker.LogShopBuyFail(item);
        ToastUIScript.Instance?.ShowToast(toast);
    }

    public void WatchAdsNotAvailable() => ToastUIScript.Instance?.ShowToast(adsNotAvailableText);

    // ---- Diamond exchanges -------------------------------------------------------------------------------

    private void OpenConfirm(Action confirm, string item, string reward, int diamondPrice)
    {
        uiManager.uiConfirmBuyItem.SetActive(confirm, item, reward, diamondPrice);
        GeneralGameEventTracker.LogShopClickBuyItem(item);
    }

    public void PressConfirmBtnBuyCoin2() => ExchangeForCoin(ITEM_COIN2, costCoin2, amountTimeCoinReward2, btnBuyCoin2);

    public void PressConfirmBtnBuyCoin3() => ExchangeForCoin(ITEM_COIN3, costCoin3, amountTimeCoinReward3, btnBuyCoin3);

    public void PressConfirmBtnBuyCoin4() => ExchangeForCoin(ITEM_COIN4, costCoin4, amountTimeCoinReward4, btnBuyCoin4);

    public void PressConfirmBtnBuyCash2() => ExchangeForCash(ITEM_CASH2, costCash2, amountTimeCashReward2, btnBuyCash2);

    public void PressConfirmBtnBuyCash3() => ExchangeForCash(ITEM_CASH3, costCash3, amountTimeCashReward3, btnBuyCash3);

    public void PressConfirmBtnBuyCash4() => ExchangeForCash(ITEM_CASH4, costCash4, amountTimeCashReward4, btnBuyCash4);

    private void ExchangeForCoin(string item, int price, int amountTime, Button from)
    {
        var coins = gameManager.coinManager;
        if (Exchange(item, price, () =>
        {
            var reward = CoinReward(amountTime);
            coins.totalCoin += reward;
            coins.CountEarned(reward);
        }))
            gameManager.effectManager.PlayEffectGetCoin(from.transform, () => coins.PlusTotalCoin(BigInt.Zero));
    }

    private void ExchangeForCash(string item, int price, int amountTime, Button from)
    {
        var hearts = gameManager.heartManager;
        if (Exchange(item, price, () => hearts.totalHeart += CashReward(amountTime)))
            gameManager.effectManager.PlayEffectGetCash(from.transform, () => hearts.PlusTotalHeart(BigInt.Zero));
    }

    /// <summary>
    /// Takes the price and credits the reward in one write, or refuses when the diamonds do not reach the
    /// price; the confirmation closes either way.
    /// </summary>
    private bool Exchange(string item, int price, Action credit)
    {
        var paid = CheckEnoughDiamond(price);
        if (paid)
        {
            var diamonds = gameManager.diamondManager;
            using (gameManager.saveManager.BeginWrite())
            {
                diamonds.totalDiamond -= price;
                credit();
                gameManager.saveManager.SaveTotals();
            }
            diamonds.RefreshTotalDiamondUI();
            GeneralGameEventTracker.LogShopBuySuccess(item);
        }
        else
        {
            GeneralGameEventTracker.LogShopBuyFail(item);
            ToastUIScript.Instance?.ShowToast(notEnoughDiamondText);
            SnapTo(rectDiamondElement, false, 2f);
        }
        uiManager.uiConfirmBuyItem.ClosePopup();
        return paid;
    }
}
