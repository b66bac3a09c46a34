/*
 * Supplies the coin-specific parts of the drop gift; DropGift runs the waiting, falling,
 * confirming and paying and calls these overrides. The reward is computed when the panel opens and
 * kept in amountReward, credited in Collect inside the save batch, and shown once the coin effect
 * arrives. Credit and ShowPaid are two halves of one payment, so change them together.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Game.Rewards;

/// <summary>The big coin gift: a plane drops a chest of coins on the square.</summary>
public sealed class BigCoinGift : DropGift
{
    public const string TOAST_CANCEL = "Cancel to get coin!";

    public GameObject goBigCoinGift = null!;
    public Transform bigCoinGiftPoint = null!;
    public Transform trfStartPointEffectGetCoin = null!;
    /// <summary>
    /// Game-time seconds before a plane sets off, read when a wait starts: changing it leaves a
    /// running wait alone.
    /// </summary>
    public int timeShowBigCoin = 90;
    public int collectBigCoinTimeAmount = 240;
    /// <summary>Fixed when the panel was last opened; what is paid.</summary>
    public BigInt amountReward;
    public UIConfirmGetBigCoinPanel uiConfirmGetBigCoinPanel = null!;

    protected override GameObject goChest => goBigCoinGift;
    protected override Transform trfLandingPoint => bigCoinGiftPoint;
    protected override Transform trfStartPointEffect => trfStartPointEffectGetCoin;
    protected override int timeShowGift => timeShowBigCoin;
    protected override string trialKey => KeyGame.IS_TRIAL_BIG_COIN_GIFT;
    protected override UIConfirmGetGiftPanel panel => uiConfirmGetBigCoinPanel;
    protected override AdsType adsType => AdsType.Gold;
    protected override string toastSkip => TOAST_CANCEL;
    protected override BigInt amount { get => amountReward; set => amountReward = value; }

    /// <summary>
    /// At 50 coins per second the default 240 seconds give 12,000; with no production the chest
    /// pays zero.
    /// </summary>
    protected override BigInt ComputeAmount() => gameManager.buildingManager.totalProductionPerSec * collectBigCoinTimeAmount;
    protected override void Appear(UIHeaderButtonHUD hud) => hud.AppearBigCoinChestButton();
    protected override void Remove(UIHeaderButtonHUD hud) => hud.RemoveBigCoinChestButton();
    protected override Button HudButton(UIHeaderButtonHUD hud) => hud.btnBigCoinChest;
    protected override void PlayEffect(Transform start, Action onArrived) => gameManager.effectManager.PlayEffectGetCoin(start, onArrived);
    protected override void Credit(BigInt paid)
    {
        // Raises the total at once so that the save following in Collect stores it; the earned
        // count needs its own call.
        gameManager.coinManager.totalCoin += paid;
        gameManager.coinManager.CountEarned(paid);
    }

    /// <summary>
    /// The coins are already in the total, so zero is added: passing the amount here would pay
    /// twice.
    /// </summary>
    protected override void ShowPaid() => gameManager.coinManager.PlusTotalCoin(BigInt.Zero);
    protected override void LogAvailable() => GameEventTracker.LogGiftBigCoinAvailable();
    protected override void LogDialogShow(bool isPressButtonUI) => GameEventTracker.LogGiftBigCoinDialogShow(isPressButtonUI);
    protected override void LogGetReward(bool isFreeTrial) => GameEventTracker.LogGiftBigCoinGetReward(isFreeTrial);
    protected override void LogConfirm(bool isFreeTrial) => Log.Game(isFreeTrial ? "big coin free trial" : "big coin watch ads");

    public void ShowBigCoinGiftFirstTime() => ShowFirstTime();

    public void PressButtonGetBigCoin() => PressConfirm();

    /// <summary>
    /// Does nothing unless a landed chest is ready, so a repeated call pays once.
    /// </summary>
    public void CollectGift() => Collect();
}
