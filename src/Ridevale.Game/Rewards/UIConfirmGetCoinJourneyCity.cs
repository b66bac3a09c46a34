using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The reward of a finished journey: the coins and cash it earned, collected as they are or doubled after
/// a rewarded advert. Closing collects too, so nothing is lost. Each offer pays once: a second press, a
/// close during the closing animation or an advert that completes after the panel went all pay nothing more.
/// The amounts are credited and stored at the collection; the flying rewards only bring the header up to them.
/// </summary>
public sealed class UIConfirmGetCoinJourneyCity : Behaviour
{
    public const string skippedText = "Cancel to get X2 coin!";
    public const string notAvailableText = "Ads not available!";

    public GameManager gameManager = null!;
    public Popup popup = null!;
    public Button btnGetX2Reward = null!;
    public Button btnCollect = null!;
    public Button btnClose = null!;
    public Text txtCoinEarning = null!;
    public Text txtCashEarning = null!;
    public BigInt amountCoinEarning;
    public BigInt amountCashEarning;
    public bool isX2;
    public int timeJourney;

    // True from an offer until it is collected; only an open offer pays.
    private bool isOffered;
    // Which offer an advert was asked for, so one that completes for an earlier offer pays nothing now.
    private int offerNumber;

    /// <summary>Whether an offer is waiting to be collected.</summary>
    public bool hasOffer => isOffered;

    protected override void Awake()
    {
        btnCollect.AddListener(CollectCoin);
        btnClose.AddListener(CollectCoin);
        btnGetX2Reward.AddListener(PressGetX2);
    }

    public void ActivePanel(BigInt amountCoinEarning, BigInt amountCashEarning, int timeJourney)
    {
        this.amountCoinEarning = amountCoinEarning;
        this.amountCashEarning = amountCashEarning;
        this.timeJourney = timeJourney;
        isX2 = false;
        isOffered = true;
        offerNumber++;
        txtCoinEarning.text = "<sprite=\"EmojiOne\" index=0>" + BigNumber.ConvertBigNumberWithSuffixes(amountCoinEarning);
        txtCashEarning.text = "<sprite=\"EmojiOne\" index=1>" + BigNumber.ConvertBigNumberWithSuffixes(amountCashEarning);
        // A panel still closing from the last offer opens again for this one.
        popup.objectWillDisable.SetActive(false);
        popup.objectWillDisable.SetActive(true);
        GameEventTracker.LogJourneyPanelShow();
    }

    public void PressGetX2()
    {
        if (!isOffered || AdsManager.Instance is not { } ads)
        {
            if (isOffered)
                ToastUIScript.Instance?.ShowToast(notAvailableText);
            return;
        }
        var asked = offerNumber;
        ads.rewardedAdManager.ShowRewarded(
            () =>
            {
                if (!isOffered || asked != offerNumber)
                    return;
                amountCoinEarning *= 2;
                amountCashEarning *= 2;
                isX2 = true;
                CollectCoin();
            },
            () => ToastUIScript.Instance?.ShowToast(skippedText),
            () => ToastUIScript.Instance?.ShowToast(notAvailableText),
            AdsType.Gold, AdsSource.JourneyCity, gameManager.uiManager);
    }

    public void CollectCoin()
    {
        if (!isOffered)
            return;
        isOffered = false;
        var coins = amountCoinEarning;
        var cash = amountCashEarning;
        var coinManager = gameManager.coinManager;
        var heartManager = gameManager.heartManager;
        // Stored now, not when the rewards land: a kill while they fly must not lose the journey's pay.
        using (gameManager.saveManager.BeginWrite())
        {
            coinManager.totalCoin += coins;
            coinManager.CountEarned(coins);
            heartManager.totalHeart += cash;
            gameManager.saveManager.SaveTotals();
        }
        var effects = gameManager.effectManager;
        effects.PlayEffectGetCoin(txtCoinEarning.transform, () => coinManager.PlusTotalCoin(BigInt.Zero));
        effects.PlayEffectGetCash(txtCashEarning.transform, () => heartManager.PlusTotalHeart(BigInt.Zero));
        SoundManager.Instance?.PlaySingleSfx(5, true);
        GameEventTracker.LogJourneyFinish(BigNumber.ConvertBigNumberWithSuffixes(coins), BigNumber.ConvertBigNumberWithSuffixes(cash), timeJourney, isX2);
        isX2 = false;
        popup._Close();
    }
}
