using System.Collections;
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// What the big coin gift and the cash gift share: a carrier drives its path and, at the path's stop,
/// drops a chest that falls for <see cref="timeDropGift"/> seconds to its landing point; the landed chest
/// (or its button in the HUD queue) opens a confirmation panel, and confirming pays seconds of production,
/// free the first time and after a rewarded advert from then on; paid and stored at once, shown in the
/// header when the reward has flown there. The next carrier is scheduled at the
/// collection itself; an uncollected chest waits for good. Waits are in game time.
/// </summary>
public abstract class DropGift : Behaviour
{
    public const int timeDropGift = 4;
    /// <summary>The wait of <c>ShowBigCoinGiftFirstTime</c> / <c>ShowHeartGiftFirstTime</c>.</summary>
    public const int timeShowFirstTime = 30;
    public const string TOAST_ADS_NOT_AVAILABLE = "Ads not available!";
    public const string ANIM_OPEN = "Open";
    private const float timeHideChest = 1f;
    private const float timeWaitDrop = 0.05f;

    public GameManager gameManager = null!;
    public Animator animator = null!;
    public GameObject goPlane = null!;
    public CarPath planePath = null!;
    public GameObject goCanvasBtnGetGift = null!;
    public Button btnGetGift = null!;
    /// <summary>The next confirmation pays without an advert.</summary>
    public bool isFreeTrial;
    /// <summary>
    /// Where the chest starts its fall, from the carrier: below a plane's belly; a van throws it from its
    /// roof, since below a van is under the street.
    /// </summary>
    public Vector3 dropOffset = new(0f, -0.5f, 0f);

    public GiftState state { get; private set; } = GiftState.Waiting;

    /// <summary>Chests collected since the start.</summary>
    public int collectedCount { get; private set; }

    private Routine? waitRoutine;
    private Func<Routine>? dropCallback;

    protected abstract GameObject goChest { get; }
    protected abstract Transform trfLandingPoint { get; }
    protected abstract Transform trfStartPointEffect { get; }
    protected abstract int timeShowGift { get; }
    protected abstract string trialKey { get; }
    protected abstract UIConfirmGetGiftPanel panel { get; }
    protected abstract AdsType adsType { get; }
    protected abstract string toastSkip { get; }
    /// <summary>Production per second times the collect seconds, as of now.</summary>
    protected abstract BigInt ComputeAmount();
    protected abstract BigInt amount { get; set; }
    protected abstract void Appear(UIHeaderButtonHUD hud);
    /// <summary>This chest's button in the HUD queue.</summary>
    protected abstract Button HudButton(UIHeaderButtonHUD hud);
    protected abstract void Remove(UIHeaderButtonHUD hud);
    protected abstract void PlayEffect(Transform start, Action onArrived);
    /// <summary>Adds the reward to the total without showing it yet.</summary>
    protected abstract void Credit(BigInt paid);
    /// <summary>Brings the header's total up to what was credited.</summary>
    protected abstract void ShowPaid();
    protected abstract void LogAvailable();
    protected abstract void LogDialogShow(bool isPressButtonUI);
    protected abstract void LogGetReward(bool isFreeTrial);
    protected virtual void LogConfirm(bool isFreeTrial) { }

    protected override void Awake() => btnGetGift.AddListener(() => PressBtnShowDialogGetGift(false));

    /// <summary>Called once by the game manager at start-up, after the remote values were copied in.</summary>
    public void InitialData()
    {
        goChest.SetActive(false);
        goPlane.SetActive(false);
        isFreeTrial = application.Services.Settings.GetBool(trialKey, true);
        var hud = gameManager.uiManager.uiHeaderButtonHUD;
        if (hud.WasQueued(HudButton(hud)))
        {
            GiveBack(hud);
            return;
        }
        StartWait(timeShowGift);
    }

    // Landed in an earlier run and never collected: it is the player's, so it waits where it landed, with
    // its buttons, and the next carrier comes only after it is collected, as it would have.
    private void GiveBack(UIHeaderButtonHUD hud)
    {
        var chest = goChest;
        chest.transform.position = trfLandingPoint.position;
        chest.SetActive(true);
        animator.SetBool(ANIM_OPEN, false);
        goCanvasBtnGetGift.SetActive(true);
        state = GiftState.Ready;
        hud.RestoreChest(HudButton(hud));
    }

    public void ShowGift()
    {
        ClearUncollected();
        StartWait(timeShowGift);
    }

    // Sent again before its chest was collected: the old chest goes, so no button is left that opens nothing.
    private void ClearUncollected()
    {
        if (state is not (GiftState.Falling or GiftState.Ready))
            return;
        goCanvasBtnGetGift.SetActive(false);
        Remove(gameManager.uiManager.uiHeaderButtonHUD);
        goChest.SetActive(false);
    }

    /// <summary>The next chest comes after a short wait and is free, without touching the stored trial.</summary>
    protected void ShowFirstTime()
    {
        isFreeTrial = true;
        ClearUncollected();
        StartWait(timeShowFirstTime);
    }

    private void StartWait(int delayTime)
    {
        StopCoroutine(waitRoutine);
        state = GiftState.Waiting;
        waitRoutine = StartCoroutine(IEWaitShow(delayTime));
    }

    private IEnumerator IEWaitShow(int delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        planePath.MTSP();
        goPlane.SetActive(true);
        // Set up here rather than at the carrier's first frame, so only the following started below runs.
        planePath.SetUp();
        planePath.StopAllCoroutines();
        dropCallback ??= () =>
        {
            // A carrier passes its stop once a trip; a second stop on an authored path drops nothing more.
            var dropping = state == GiftState.Flying;
            if (dropping)
                state = GiftState.Falling;
            return StartCoroutine(IEDropGift(dropping));
        };
        planePath.callbackTaxiStop = dropCallback;
        state = GiftState.Flying;
        if (planePath.Nodes.Count > 1)
            planePath.StartCoroutine(planePath.Following());
    }

    private IEnumerator IEDropGift(bool dropping)
    {
        yield return new WaitForSeconds(timeWaitDrop);
        if (!dropping)
            yield break;
        var chest = goChest;
        chest.SetActive(true);
        animator.SetBool(ANIM_OPEN, false);
        goCanvasBtnGetGift.SetActive(false);
        chest.transform.position = goPlane.transform.position + dropOffset;
        chest.transform.DOMove(trfLandingPoint.position, timeDropGift).SetEase(Ease.InQuad).OnComplete(Landed);
    }

    private void Landed()
    {
        goCanvasBtnGetGift.SetActive(true);
        state = GiftState.Ready;
        Appear(gameManager.uiManager.uiHeaderButtonHUD);
        LogAvailable();
    }

    /// <param name="isPressButtonUI">True from the HUD's chest button, false from the chest's own.</param>
    public void PressBtnShowDialogGetGift(bool isPressButtonUI)
    {
        if (state != GiftState.Ready)
            return;
        // Fixed now: what production does while the panel is open or the advert plays changes nothing.
        amount = ComputeAmount();
        panel.SetActivePanel(amount, isFreeTrial, PressConfirm);
        LogDialogShow(isPressButtonUI);
    }

    protected void PressConfirm()
    {
        // The chest may have been collected already (a second press during the panel's closing), or its
        // advert is up: a press then must not ask for a second one.
        if (state != GiftState.Ready || gameManager.uiManager.goWaitLoadingAdsScreen is { activeSelf: true })
            return;
        LogGetReward(isFreeTrial);
        LogConfirm(isFreeTrial);
        if (isFreeTrial)
        {
            Collect();
            return;
        }
        if (AdsManager.Instance is not { } ads)
        {
            WatchAdsNotAvailable();
            return;
        }
        ads.rewardedAdManager.ShowRewarded(Collect, WatchAdsGetFail, WatchAdsNotAvailable, adsType, AdsSource.Chest, gameManager.uiManager);
    }

    /// <summary>
    /// Pays the chest and schedules the next. An advert that completes after the chest was collected
    /// pays nothing more; one that completes after the panel was closed still pays, as its chest waits.
    /// </summary>
    protected void Collect()
    {
        if (state != GiftState.Ready)
            return;
        goCanvasBtnGetGift.SetActive(false);
        var usedTrial = isFreeTrial;
        isFreeTrial = false;
        var chest = goChest;
        // Unless a short wait has already brought the next chest down.
        ToolUtils.DelayFunction(this, () =>
        {
            if (state is GiftState.Waiting or GiftState.Flying)
                chest.SetActive(false);
        }, timeHideChest);
        animator.SetBool(ANIM_OPEN, true);
        // The reward, the used trial and the chest's leaving the queue are stored in one write, now: a
        // kill while the reward flies leaves all three, never the trial spent for nothing nor the chest
        // given back for a second payment. The show only brings the header up to it.
        using (gameManager.saveManager.BeginWrite())
        {
            Remove(gameManager.uiManager.uiHeaderButtonHUD);
            Credit(amount);
            if (usedTrial)
                application.Services.Settings.SetBool(trialKey, false);
            gameManager.saveManager.SaveTotals();
        }
        PlayEffect(trfStartPointEffect, ShowPaid);
        collectedCount++;
        panel.Hide();
        StartWait(timeShowGift);
    }

    public void WatchAdsGetFail() => ToastUIScript.Instance?.ShowToast(toastSkip);

    public void WatchAdsNotAvailable() => ToastUIScript.Instance?.ShowToast(TOAST_ADS_NOT_AVAILABLE);
}
