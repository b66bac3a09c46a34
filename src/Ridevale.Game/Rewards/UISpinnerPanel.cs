using System.Collections;
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;
using Ridevale.Platform.Tweening;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The lucky wheel: a free spin every 6 hours and one every 5 minutes after a rewarded advert. The prize
/// is drawn by weight before the wheel moves; the wheel then turns seven full turns plus the prize's
/// angle along its speed curve over 7 s of game time, and the prize flies to the header, which shows it
/// when it arrives. Coin and cash prizes are seconds of the production at the moment the panel shows.
/// The spin's time is stored with the prize, in one write, when the wheel stops: a game that stops in
/// the middle of a spin has neither paid the prize nor used the spin, and one that stops while the
/// prize flies has both.
/// </summary>
public sealed class UISpinnerPanel : Behaviour
{
    public enum SpinnerType
    {
        COIN = 0,
        COIN2 = 1,
        CASH = 2,
        CASH2 = 3,
        DIAMOND = 4,
        DIAMOND2 = 5,
    }

    /// <summary>One slot of the wheel, in the order of the slots' angles.</summary>
    public sealed class ItemSpinner
    {
        /// <summary>Shows the prize; the reward show starts here.</summary>
        public Text txtAmountReward = null!;
        public SpinnerType spinnerType;
        /// <summary>Seconds of production for coins and cash; the number of diamonds for diamonds.</summary>
        public int amountReward;
        /// <summary>Weight in the draw; 0 or less never wins.</summary>
        public int rate;
        /// <summary>What this slot pays, worked out when the panel shows.</summary>
        public BigInt prize;
    }

    public const int timeCoolDownDailySpin = 21600;
    public const int timeCoolDownWatchAdsSpin = 300;
    public const float spinSeconds = 7f;
    public const int fullTurns = 7;

    public const string freeText = "Free";
    public const string spinText = "Spin";
    public const string adsSkippedText = "Cancel to get a spin!";
    public const string adsNotAvailableText = "Ads not available!";

    public UIManager uiManager = null!;
    public Popup popup = null!;
    public Button btnClose = null!;
    public Button btnDailySpin = null!;
    public Text txtDailySpin = null!;
    public Button btnWatchAdsSpin = null!;
    public Text txtWatchAdsSpin = null!;
    /// <summary>Turned about its local z axis; slot i is drawn at i x <see cref="anglePerItem"/>, under the pointer at that angle.</summary>
    public GameObject wheelSpinner = null!;
    public List<ItemSpinner> listItemSpinner = [];
    /// <summary>The first maps spin progress (0 to 1) to the turned share of the spin (0 to 1).</summary>
    public List<AnimationCurve> animationCurves = [];

    /// <summary>Degrees, 360 divided by the slot count in whole numbers (7 slots: 51).</summary>
    public float anglePerItem;
    public int randomTime;
    public int itemNumber;
    public int timeElapeDailySpin;
    public int timeElapeWatchAdsSpin;
    /// <summary>A spin or its reward show is running.</summary>
    public bool isSpinning;
    public BigInt amountRewardCoin;
    public BigInt amountRewardCoin2;
    public BigInt amountRewardCash;
    public BigInt amountRewardCash2;
    public int amoutRewardDiamond;
    public int amoutRewardDiamond2;
    /// <summary>The draw: each slot's index repeated by its rate.</summary>
    public List<int> listItemWithRate = [];

    /// <summary>Spins whose prize has landed since the city started.</summary>
    public int spinsPaid { get; private set; }

    // Which stored time the running spin writes when the wheel stops, and the moment it was started.
    private string? spinKey;
    private long spinStartedAt;
    private bool prizeInFlight;

    protected override void Awake()
    {
        btnClose.AddListener(popup._Close);
        btnDailySpin.AddListener(PressDailySpin);
        btnWatchAdsSpin.AddListener(PressWatchAdsSpin);
        for (var i = 0; i < listItemSpinner.Count; i++)
        {
            for (var k = 0; k < listItemSpinner[i].rate; k++)
                listItemWithRate.Add(i);
        }
    }

    protected override void OnEnable()
    {
        ResetButtonSpin();
        ResetSpinner();
        StartCoroutine(IECountDown());
        btnClose.interactable = true;
    }

    protected override void OnDisable()
    {
        // Hidden while the wheel still turned (the scene unloads): nothing landed and nothing was stored.
        // A prize already flying was stored with its spin as the wheel stopped, and lands on its own.
        if (isSpinning && !prizeInFlight)
        {
            isSpinning = false;
            spinKey = null;
            popup.isCloseHeld = false;
        }
    }

    private long Now() => application.Services.WallClock.UnixSeconds();

    /// <summary>Seconds left of a spin's cooldown by its stored time, on the time the clock can be trusted with.</summary>
    public int CooldownLeft(string key, int cooldown) => TrustedTime.CooldownLeft(application.Services.Settings, key, Now(), cooldown);

    /// <summary>Whether the free spin could be taken now, without showing the panel.</summary>
    public bool IsDailySpinReady() => !isSpinning && CooldownLeft(KeyGame.LAST_TIME_SPIN_DAILY, timeCoolDownDailySpin) <= 0;

    public void ResetButtonSpin()
    {
        timeElapeDailySpin = CooldownLeft(KeyGame.LAST_TIME_SPIN_DAILY, timeCoolDownDailySpin);
        btnDailySpin.interactable = timeElapeDailySpin <= 0;
        if (timeElapeDailySpin <= 0)
            txtDailySpin.text = freeText;
        timeElapeWatchAdsSpin = CooldownLeft(KeyGame.LAST_TIME_SPIN_WATCH_ADS, timeCoolDownWatchAdsSpin);
        btnWatchAdsSpin.interactable = timeElapeWatchAdsSpin <= 0;
        if (timeElapeWatchAdsSpin <= 0)
            txtWatchAdsSpin.text = spinText;
    }

    public void ResetSpinner()
    {
        anglePerItem = listItemSpinner.Count > 0 ? 360 / listItemSpinner.Count : 0;
        CaculateDataSpinner();
    }

    public void CaculateDataSpinner()
    {
        var game = uiManager.gameManager;
        var coinsPerSec = game.buildingManager.totalProductionPerSec;
        var cashPerSec = game.heartManager.GetProductionRatePerSec();
        foreach (var item in listItemSpinner)
        {
            switch (item.spinnerType)
            {
                case SpinnerType.COIN:
                case SpinnerType.COIN2:
                    item.prize = coinsPerSec * item.amountReward;
                    if (item.spinnerType == SpinnerType.COIN) amountRewardCoin = item.prize; else amountRewardCoin2 = item.prize;
                    item.txtAmountReward.text = BigNumber.ConvertBigNumberWithSuffixes(item.prize);
                    break;
                case SpinnerType.CASH:
                case SpinnerType.CASH2:
                    item.prize = cashPerSec * item.amountReward;
                    if (item.spinnerType == SpinnerType.CASH) amountRewardCash = item.prize; else amountRewardCash2 = item.prize;
                    item.txtAmountReward.text = BigNumber.ConvertBigNumberWithSuffixes(item.prize);
                    break;
                default:
                    item.prize = item.amountReward;
                    if (item.spinnerType == SpinnerType.DIAMOND) amoutRewardDiamond = item.amountReward; else amoutRewardDiamond2 = item.amountReward;
                    item.txtAmountReward.text = item.amountReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    break;
            }
        }
    }

    private void PressDailySpin()
    {
        if (isSpinning || timeElapeDailySpin > 0)
            return;
        Spin(KeyGame.LAST_TIME_SPIN_DAILY);
        timeElapeDailySpin = timeCoolDownDailySpin;
        btnDailySpin.interactable = false;
        // Until the next pass of the countdown, which starts it at 05:59:59.
        txtDailySpin.text = ToolUtils.ConvertIntToTimeString(timeElapeDailySpin, ":", true, true, true);
        GameEventTracker.LogSpinnerSpin(true);
    }

    private void PressWatchAdsSpin()
    {
        if (isSpinning || timeElapeWatchAdsSpin > 0)
            return;
        if (AdsManager.Instance is not { } ads)
        {
            WatchAdsNotAvailable();
            return;
        }
        ads.rewardedAdManager.ShowRewarded(WatchAdsSuccess, WatchAdsFail, WatchAdsNotAvailable, AdsType.Spinner, AdsSource.Spinner, uiManager);
    }

    /// <summary>
    /// The advert was watched: the spin it paid for runs, even when the panel was closed meanwhile (it
    /// shows again) or another spin is still turning (this one follows it).
    /// </summary>
    public void WatchAdsSuccess()
    {
        // A panel still shrinking away would hide under the turning wheel: it opens again instead.
        if (popup.isClosing)
            gameObject.SetActive(false);
        if (!gameObject.activeSelf)
            gameObject.SetActive(true);
        if (isSpinning)
        {
            owedAdvertSpin = true;
            return;
        }
        SpinForAdvert();
    }

    private bool owedAdvertSpin;

    private void SpinForAdvert()
    {
        Spin(KeyGame.LAST_TIME_SPIN_WATCH_ADS);
        timeElapeWatchAdsSpin = timeCoolDownWatchAdsSpin;
        btnWatchAdsSpin.interactable = false;
        txtWatchAdsSpin.text = ToolUtils.ConvertIntToTimeString(timeElapeWatchAdsSpin, ":", false, true, true);
        GameEventTracker.LogSpinnerSpin(false);
    }

    public void WatchAdsFail() => ToastUIScript.Instance?.ShowToast(adsSkippedText);

    public void WatchAdsNotAvailable() => ToastUIScript.Instance?.ShowToast(adsNotAvailableText);

    private void Spin(string key)
    {
        DiactiveAllButtonTemp();
        spinKey = key;
        spinStartedAt = TrustedTime.StampNow(application.Services.Settings, application.Services.WallClock);
        randomTime = fullTurns;
        itemNumber = DrawItemNumber();
        var maxAngle = anglePerItem * itemNumber + randomTime * 360;
        StartCoroutine(IESpinTheWheel(spinSeconds, maxAngle));
    }

    /// <summary>A slot drawn by weight: slot i wins with its rate over the sum of all rates.</summary>
    public int DrawItemNumber() => listItemWithRate[application.Services.Random.Range(0, listItemWithRate.Count)];

    public void DiactiveAllButtonTemp()
    {
        isSpinning = true;
        btnDailySpin.interactable = false;
        btnWatchAdsSpin.interactable = false;
        btnClose.interactable = false;
        // Escape would close the panel under a turning wheel; it waits for the prize like the close button,
        // and the panel stays the dialog on top, so Escape cannot open the menu over it either.
        popup.isCloseHeld = true;
    }

    public void ActiveAllButtonTemp()
    {
        isSpinning = false;
        btnDailySpin.interactable = timeElapeDailySpin <= 0;
        btnWatchAdsSpin.interactable = timeElapeWatchAdsSpin <= 0;
        btnClose.interactable = true;
        popup.isCloseHeld = false;
    }

    /// <summary>The wheel's turn about z now, in degrees from 0 to 360.</summary>
    public float WheelAngle()
    {
        var q = wheelSpinner.transform.localRotation;
        var degrees = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    private void SetWheelAngle(float degrees) =>
        wheelSpinner.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    // Game time, so the boost hurries the wheel too.
    private IEnumerator IESpinTheWheel(float time, float maxAngle)
    {
        var timer = 0f;
        var startAngle = WheelAngle();
        var delta = maxAngle - startAngle;
        var curve = animationCurves[0];
        while (timer < time)
        {
            SetWheelAngle(startAngle + delta * curve.Evaluate(timer / time));
            timer += application.Clock.deltaTime;
            yield return null;
        }
        SetWheelAngle(maxAngle);
        RewardItemSpinner();
    }

    public void RewardItemSpinner()
    {
        var item = listItemSpinner[itemNumber];
        Log.Info("Prize: " + item.spinnerType);
        prizeInFlight = true;
        // Each slot pays what its own label showed, also when two slots share a kind.
        switch (item.spinnerType)
        {
            case SpinnerType.COIN:
            case SpinnerType.COIN2:
                RewardCoin(item.prize);
                break;
            case SpinnerType.CASH:
            case SpinnerType.CASH2:
                RewardCash(item.prize);
                break;
            default:
                RewardDiamond((int)item.prize);
                break;
        }
        // The reward show plays the prize sound (effect 5) as it starts; a second copy in the same frame would only be louder.
    }

    public void RewardCoin(BigInt amount)
    {
        var coins = uiManager.gameManager.coinManager;
        Store(() =>
        {
            coins.totalCoin += amount;
            coins.CountEarned(amount);
        });
        uiManager.gameManager.effectManager.PlayEffectGetCoin(PrizeLabel(), () => Land(() => coins.PlusTotalCoin(BigInt.Zero)));
    }

    public void RewardCash(BigInt amount)
    {
        var hearts = uiManager.gameManager.heartManager;
        Store(() => hearts.totalHeart += amount);
        uiManager.gameManager.effectManager.PlayEffectGetCash(PrizeLabel(), () => Land(() => hearts.PlusTotalHeart(BigInt.Zero)));
    }

    public void RewardDiamond(int amount)
    {
        var diamonds = uiManager.gameManager.diamondManager;
        Store(() => diamonds.totalDiamond += amount);
        uiManager.gameManager.effectManager.PlayEffectGetDiamond(PrizeLabel(), () => Land(diamonds.RefreshTotalDiamondUI));
    }

    private Transform PrizeLabel() => listItemSpinner[itemNumber].txtAmountReward.transform;

    // The prize and the spin's time reach the store together, as the wheel stops: neither without the other.
    private void Store(Action credit)
    {
        var save = uiManager.gameManager.saveManager;
        using (save.BeginWrite())
        {
            if (spinKey is { } key)
                application.Services.Settings.SetLong(key, spinStartedAt);
            credit();
            save.SaveTotals();
        }
        spinKey = null;
    }

    // The prize has reached the header, which shows it now; the panel is free for the next spin.
    private void Land(Action show)
    {
        show();
        prizeInFlight = false;
        spinsPaid++;
        ActiveAllButtonTemp();
        if (owedAdvertSpin && gameObject.activeInHierarchy)
        {
            owedAdvertSpin = false;
            SpinForAdvert();
        }
    }

    private IEnumerator IECountDown()
    {
        var wait = new WaitForSecondsRealtime(1f);
        while (true)
        {
            if (!btnDailySpin.interactable)
            {
                if (timeElapeDailySpin <= 0)
                {
                    txtDailySpin.text = freeText;
                    if (!isSpinning)
                        btnDailySpin.interactable = true;
                }
                else
                {
                    timeElapeDailySpin--;
                    txtDailySpin.text = ToolUtils.ConvertIntToTimeString(timeElapeDailySpin, ":", true, true, true);
                }
            }
            if (!btnWatchAdsSpin.interactable)
            {
                if (timeElapeWatchAdsSpin <= 0)
                {
                    txtWatchAdsSpin.text = spinText;
                    if (!isSpinning)
                        btnWatchAdsSpin.interactable = true;
                }
                else
                {
                    timeElapeWatchAdsSpin--;
                    txtWatchAdsSpin.text = ToolUtils.ConvertIntToTimeString(timeElapeWatchAdsSpin, ":", false, true, true);
                }
            }
            yield return wait;
        }
    }
}
