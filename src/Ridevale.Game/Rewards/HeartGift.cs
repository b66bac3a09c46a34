/*
 * Supplies the cash-specific parts of a gift whose cycle is inherited from DropGift: the scene
 * objects, wait time, trial key, advert type, header button and log events. The reward is worked
 * out from the current cash production rate and kept in one field, which the base class reads and
 * writes through an override. Paying is split in two: one override adds the cash to the total,
 * another has the heart manager present it without adding more.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>The cash gift: a van stops on Market Street and throws a chest of cash onto the pavement.</summary>
public sealed class HeartGift : DropGift
{
    public const string TOAST_CANCEL = "Cancel to get cash!";

    public GameObject goHeartGift = null!;
    public Transform heartGiftPoint = null!;
    public Transform trfStartPointEffectGetHeart = null!;
    public int timeShowCashGift = 90;
    /// <summary>
    /// Seconds of cash production the chest is worth: at a rate of 5 a second it pays 5 * 240 =
    /// 1200.
    /// </summary>
    public int collectCashTimeAmount = 240;
    /// <summary>Fixed when the panel was last opened; what is paid.</summary>
    public BigInt amountRewardHeart;
    public UIConfirmGetHeartGift uiConfirmGetHeartGift = null!;

    protected override GameObject goChest => goHeartGift;
    protected override Transform trfLandingPoint => heartGiftPoint;
    protected override Transform trfStartPointEffect => trfStartPointEffectGetHeart;
    protected override int timeShowGift => timeShowCashGift;
    protected override string trialKey => KeyGame.IS_TRIAL_HEART_GIFT;
    protected override UIConfirmGetGiftPanel panel => uiConfirmGetHeartGift;
    protected override AdsType adsType => AdsType.Cash;
    protected override string toastSkip => TOAST_CANCEL;
    /// <summary>
    /// Forwards both ways to the public field, so an amount set through the base class is the one
    /// seen there.
    /// </summary>
    protected override BigInt amount { get => amountRewardHeart; set => amountRewardHeart = value; }

    // Cash production is never below 1 a second, so even an empty city's chest pays.
    protected override BigInt ComputeAmount() => gameManager.heartManager.GetProductionRatePerSec() * collectCashTimeAmount;
    protected override void Appear(UIHeaderButtonHUD hud) => hud.AppearCashChestButton();
    protected override void Remove(UIHeaderButtonHUD hud) => hud.RemoveCashChestButton();
    protected override Button HudButton(UIHeaderButtonHUD hud) => hud.btnCashChest;
    protected override void PlayEffect(Transform start, Action onArrived) => gameManager.effectManager.PlayEffectGetCash(start, onArrived);
    /// <summary>
    /// Changes the stored total directly; presenting it is left to ShowPaid.
    /// </summary>
    protected override void Credit(BigInt paid) => gameManager.heartManager.totalHeart += paid;
    /// <summary>
    /// Adds zero because Credit adds the paid sum itself; passing that sum here would count it
    /// twice.
    /// </summary>
    protected override void ShowPaid() => gameManager.heartManager.PlusTotalHeart(BigInt.Zero);
    protected override void LogAvailable() => GameEventTracker.LogGiftCashAvailable();
    protected override void LogDialogShow(bool isPressButtonUI) => GameEventTracker.LogGiftCashDialogShow(isPressButtonUI);
    protected override void LogGetReward(bool isFreeTrial) => GameEventTracker.LogGiftCashGetReward(isFreeTrial);

    public void ShowHeartGiftFirstTime() => ShowFirstTime();

    public void PressButtonGetHeart() => PressConfirm();

    public void CollectHeartGift() => Collect();
}
