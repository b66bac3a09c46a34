using System.Collections;
using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The secret gift: a chest shows up at one of the hidden spots, picked at random each time (the same
/// spot may come twice running); a tap pays coins, seconds of the city's production fixed at the tap,
/// credited and stored at once; the header shows them when they reach it. The next chest is scheduled
/// at the tap. Waits are in game time.
/// </summary>
public sealed class SecretGift : Behaviour
{
    public const string ANIM_OPEN = "Open";
    private const float timeHideChest = 1f;

    public GameManager gameManager = null!;
    public GameObject goSecretGift = null!;
    public Animator animator = null!;
    public Button btnGetGift = null!;
    /// <summary>Its direct children mark the spots.</summary>
    public Transform trfListSpawnPoint = null!;
    public Transform trfStartPointEffectGetCoin = null!;
    /// <summary>The canvas holding the tap button.</summary>
    public GameObject goCanvas = null!;
    public List<Vector3> listSpawnPoint = [];
    public int timeShowSecretGift = 90;
    public int collectSecretGiftTimeAmount = 90;
    public BigInt amountReward;

    public GiftState state { get; private set; } = GiftState.Waiting;

    /// <summary>Secret chests opened since the start.</summary>
    public int collectedCount { get; private set; }

    /// <summary>The spot the chest last showed up at, -1 before the first.</summary>
    public int lastSpawnIndex { get; private set; } = -1;

    private Routine? waitRoutine;

    protected override void Awake() => btnGetGift.AddListener(PressBtnGetGift);

    /// <summary>Called once by the game manager at start-up, after the remote values were copied in.</summary>
    public void InitialData()
    {
        listSpawnPoint.Clear();
        for (var i = 0; i < trfListSpawnPoint.childCount; i++)
            listSpawnPoint.Add(trfListSpawnPoint.GetChild(i).position);
        goSecretGift.SetActive(false);
        if (listSpawnPoint.Count == 0)
        {
            // A city without spots (a test city) has no secret gift; the real content always has one.
            Log.Warning("The secret gift has no spot to show up at; it stays hidden.");
            return;
        }
        ShowGift();
    }

    public void ShowGift()
    {
        StopCoroutine(waitRoutine);
        state = GiftState.Waiting;
        waitRoutine = StartCoroutine(IEWaitShow(timeShowSecretGift));
    }

    private IEnumerator IEWaitShow(int delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        lastSpawnIndex = application.Services.Random.Range(0, listSpawnPoint.Count);
        goSecretGift.transform.position = listSpawnPoint[lastSpawnIndex];
        goSecretGift.SetActive(true);
        animator.SetBool(ANIM_OPEN, false);
        goCanvas.SetActive(true);
        state = GiftState.Ready;
        GameEventTracker.LogGiftSecretAvailable();
    }

    private void PressBtnGetGift()
    {
        if (state != GiftState.Ready)
            return;
        amountReward = gameManager.buildingManager.totalProductionPerSec * collectSecretGiftTimeAmount;
        CollectGift();
        GameEventTracker.LogGiftSecretClick();
        goCanvas.SetActive(false);
    }

    public void CollectGift()
    {
        var chest = goSecretGift;
        // Unless a short wait has already brought the next chest out.
        ToolUtils.DelayFunction(this, () =>
        {
            if (state != GiftState.Ready)
                chest.SetActive(false);
        }, timeHideChest);
        animator.SetBool(ANIM_OPEN, true);
        var paid = amountReward;
        var coins = gameManager.coinManager;
        // Stored at the tap: a kill while the coins fly must not lose them.
        using (gameManager.saveManager.BeginWrite())
        {
            coins.totalCoin += paid;
            coins.CountEarned(paid);
            gameManager.saveManager.SaveTotals();
        }
        gameManager.effectManager.PlayEffectGetCoin(trfStartPointEffectGetCoin, () => coins.PlusTotalCoin(BigInt.Zero));
        var s = Math.Clamp((application.MainCamera?.orthographicSize ?? 0f) / 80f * 14f + 7f, 7f, 21f);
        gameManager.effectManager.PlayFXWorldSpace(EffectManager.FX_SECRET_GIFT, chest.transform.position, new Vector3(s, s, s));
        collectedCount++;
        ShowGift();
    }
}
