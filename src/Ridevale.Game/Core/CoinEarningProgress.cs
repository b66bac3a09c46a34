using System.Collections;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Core;

/// <summary>
/// A building's collection point: the bar fills over the building's interval of game time, then the
/// whole production is credited at once and the next cycle starts.
/// </summary>
public sealed class CoinEarningProgress : Behaviour
{
    public const string coinSprite = "<sprite=\"EmojiOne\" index=0>";

    public GameObject goManualGetCoin = null!;
    public Button btnGetCoin = null!;
    public ParticleEffect psPressGetCoin = null!;
    public GameObject goProgressCoin = null!;
    public Image imgProgress = null!;
    public Text txtProductionRate = null!;
    public GameObject goCoinEarnFade = null!;
    public Text txtCoinEarnFade = null!;
    public Building building = null!;

    private Tween? cycle;
    private Routine? fade;
    private Action? onCycleComplete;
    private Func<float>? getFill;
    private Action<float>? setFill;

    /// <summary>Cycles completed since the scene started.</summary>
    public int completedCycles { get; private set; }

    protected override void Awake()
    {
        btnGetCoin.AddListener(OnTapGetCoin);
        // Made once, so a cycle's start costs only its tween.
        onCycleComplete = () => CollectCoin(true);
        getFill = () => imgProgress.fillAmount;
        setFill = v => imgProgress.fillAmount = v;
    }

    public void Initial(Building building)
    {
        this.building = building;
        goCoinEarnFade.SetActive(false);
    }

    protected override void OnEnable() => RestartProgress();

    /// <summary>
    /// The tween runs in the application's tween list, so it is stopped here before it can write to
    /// the bar or pay for a destroyed object.
    /// </summary>
    protected override void OnDestroy() => cycle?.Kill();

    public void RestartProgress()
    {
        if (goManualGetCoin.activeSelf)
            goManualGetCoin.SetActive(false);
        if (!goProgressCoin.activeSelf)
            goProgressCoin.SetActive(true);
        // Read again at each cycle, so a changed rate shows by the next restart at the latest.
        RefreshProductionRateUI();

        // One cycle at a time, even if the point is shown again mid-cycle.
        cycle?.Kill();
        // Emptied only after the old tween is killed, and before the new one, whose getter reads
        // this fill as its starting point.
        imgProgress.fillAmount = 0f;
        cycle = application.Tweens.To(getFill!, setFill!, 1f, building.buildingData.GetCollectInterval())
            .SetEase(Ease.Linear)
            .OnComplete(onCycleComplete!);
    }

    public void CollectCoin(bool isRestartProgress)
    {
        // Read when paying, not when the cycle starts: a rate raised from 10 to 15 halfway through
        // pays 15.
        var amount = building.buildingData.GetProductionRate();
        building.coinManager.PlusTotalCoin(amount);
        if (!isRestartProgress)
            return;
        // A tapped collection has returned by now, so it neither counts as a cycle nor restarts
        // the bar a second time.
        completedCycles++;
        txtCoinEarnFade.text = "+" + BigNumber.ConvertBigNumberWithSuffixes(amount);
        goCoinEarnFade.SetActive(true);
        // With a cycle of 0.6 seconds, the previous routine would hide the new text after only 0.4
        // seconds.
        if (fade is { isRunning: true })
            StopCoroutine(fade);
        fade = StartCoroutine(IEHideCoinEarnFade());
        RestartProgress();
    }

    /// <summary>Shows a short note where the earnings float up, for 1 s like them.</summary>
    public void ShowNote(string text)
    {
        txtCoinEarnFade.text = text;
        goCoinEarnFade.SetActive(true);
        if (fade is { isRunning: true })
            StopCoroutine(fade);
        fade = isActiveAndEnabled ? StartCoroutine(IEHideCoinEarnFade()) : null;
    }

    private IEnumerator IEHideCoinEarnFade()
    {
        yield return new WaitForSeconds(1f);
        goCoinEarnFade.SetActive(false);
    }

    public void RefreshProductionRateUI() =>
        txtProductionRate.text = coinSprite + BigNumber.ConvertBigNumberWithSuffixes(building.buildingData.GetProductionRate());

    private void OnTapGetCoin()
    {
        building.gameManager.effectManager.PlayEffectGetCoin(btnGetCoin.transform, () => CollectCoin(false));
        RestartProgress();
        psPressGetCoin.Play();
        SoundManager.Instance?.PlaySingleSfx(4, true);
    }
}
