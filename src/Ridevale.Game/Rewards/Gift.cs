using System.Collections;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>Where a timed gift is in its cycle.</summary>
public enum GiftState
{
    /// <summary>Waiting for its show time; nothing of it is in the city to tap.</summary>
    Waiting,
    /// <summary>The carrier is on its way to the drop.</summary>
    Flying,
    /// <summary>The carrier has reached its stop and the chest is coming down.</summary>
    Falling,
    /// <summary>In the city with its tap button: the player may collect it.</summary>
    Ready,
    /// <summary>Tapped: the free gift's plane flies off while its coins fly to the header.</summary>
    MovingAway,
}

/// <summary>
/// The free gift: a plane crosses the sky with a gift on it; a tap sends the plane away and pays coins
/// (seconds of the city's production), without an advert. The coins are credited and stored at the tap;
/// the header shows them when they have flown there, and the next plane is scheduled only then. Waits
/// are in game time.
/// </summary>
public sealed class Gift : Behaviour
{
    public const float timePlaneMoveAway = 3f;
    /// <summary>Distance per step of the move-away routine, not per second: the plane shoots off the map.</summary>
    public const float speedMoveAway = 10f;

    public GameManager gameManager = null!;
    /// <summary>The plane with its gift; it carries <see cref="carPath"/>.</summary>
    public GameObject goGiftParent = null!;
    public CarPath carPath = null!;
    public Button btnGetGift = null!;
    public Transform trfStartPointEffectGetCoin = null!;
    public int timeShowFreeGift = 100;
    public int collectFreeGiftTimeAmount = 100;

    public GiftState state { get; private set; } = GiftState.Waiting;

    /// <summary>Free gifts paid since the start.</summary>
    public int collectedCount { get; private set; }

    private Routine? waitRoutine;

    protected override void Awake()
    {
        btnGetGift.AddListener(PressBtnGetGift);
        goGiftParent.SetActive(false);
        ShowGift();
    }

    public void ShowGift()
    {
        StopCoroutine(waitRoutine);
        state = GiftState.Waiting;
        waitRoutine = StartCoroutine(IEWaitShow());
    }

    /// <summary>Shows the plane at once at the start of its path; it moves only when the path is restarted.</summary>
    public void ShowFreeGiftFirstTime()
    {
        application.Services.Settings.SetBool(KeyGame.ENABLE_BONUS_COIN, true);
        carPath.MTSP();
        goGiftParent.SetActive(false);
        goGiftParent.SetActive(true);
        GameEventTracker.LogGiftFreeAvailable();
        Log.Game("gift avail");
    }

    private IEnumerator IEWaitShow()
    {
        yield return new WaitForSeconds(timeShowFreeGift);
        carPath.MTSP();
        goGiftParent.SetActive(false);
        goGiftParent.SetActive(true);
        // Set up here rather than at the plane's first frame, so only the following started below runs.
        carPath.SetUp();
        carPath.StopAllCoroutines();
        if (carPath.Nodes.Count > 1)
            carPath.StartCoroutine(carPath.Following());
        state = GiftState.Flying;
        yield return null;
        btnGetGift.gameObject.SetActive(true);
        state = GiftState.Ready;
        GameEventTracker.LogGiftFreeAvailable();
    }

    private void PressBtnGetGift()
    {
        // A second tap in the same frame, or one on a button left over, pays nothing more.
        if (state != GiftState.Ready)
            return;
        state = GiftState.MovingAway;
        btnGetGift.gameObject.SetActive(false);
        carPath.StopAllCoroutines();
        MovePlaneAfterCollected();
        CollectGift();
    }

    /// <summary>
    /// Pays the free gift and stores it at once, so a kill while its coins fly does not lose it; the
    /// next one is scheduled when they have reached the header.
    /// </summary>
    public void CollectGift()
    {
        var coins = gameManager.coinManager;
        var paid = gameManager.buildingManager.totalProductionPerSec * collectFreeGiftTimeAmount;
        using (gameManager.saveManager.BeginWrite())
        {
            coins.totalCoin += paid;
            coins.CountEarned(paid);
            gameManager.saveManager.SaveTotals();
        }
        collectedCount++;
        GameEventTracker.LogGiftFreeCollected();
        gameManager.effectManager.PlayEffectGetCoin(trfStartPointEffectGetCoin, () =>
        {
            coins.PlusTotalCoin(BigInt.Zero);
            ShowGift();
        });
    }

    public void MovePlaneAfterCollected() => carPath.StartCoroutine(IEMovePlaneAway());

    // Runs on the plane, so hiding the plane at the next appearance ends it.
    private IEnumerator IEMovePlaneAway()
    {
        var elapsed = 0f;
        var plane = goGiftParent.transform;
        var wait = new WaitForSeconds(0f);
        while (elapsed < timePlaneMoveAway)
        {
            plane.position += plane.forward * speedMoveAway;
            var step = time.deltaTime;
            elapsed += step;
            wait.seconds = step;
            yield return wait;
        }
    }
}
