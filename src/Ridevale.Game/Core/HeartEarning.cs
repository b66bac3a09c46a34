/*
 * Runs one showing of the cash bubble at a time. HeartManager calls ShowHeartEarning, Update then
 * moves the bubble and counts its time, and either that timer or a tap leads to CollectHeart.
 * HeartManager.CollectHeart both pays and starts the wait for the next showing, so it must run
 * once per showing; isColected guards this. IEHide ends the showing.
 */
using System.Collections;
using System.Numerics;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Core;

/// <summary>The cash bubble: follows a car, and pays when tapped or, untouched, after 2 s on its own.</summary>
public sealed class HeartEarning : Behaviour
{
    /// <summary>
    /// A share of the gap, not a speed: with the target still, a gap of 10 shrinks to 1.5, then to
    /// 0.225.
    /// </summary>
    public const float smoothSpeed = 0.85f;
    public const float timeAutoCollect = 2.0f;

    public HeartManager heartManager = null!;
    public GameObject goCanvas = null!;
    public GameObject goManualGetHeart = null!;
    public Button btnGetHeart = null!;
    public GameObject goTextFadeHeart = null!;
    public Text txtHeart = null!;
    public Transform? target;
    public Vector3 offset = new(0f, 4f, 0f);
    public bool isFollowTarget;
    public bool isColected;
    public float timeShowed;

    protected override void Awake() => btnGetHeart.AddListener(OnTapHeart);

    public void ShowHeartEarning(Transform target)
    {
        this.target = target;
        transform.position = target.position + offset;
        goCanvas.SetActive(true);
        goManualGetHeart.SetActive(true);
        goTextFadeHeart.SetActive(false);
        isFollowTarget = true;
        isColected = false;
        timeShowed = 0f;
    }

    protected override void Update()
    {
        if (!isFollowTarget || target is null)
            return;
        // A share of the remaining distance per frame, whatever the frame's length.
        transform.position = Vector3.Lerp(transform.position, target.position + offset, smoothSpeed);
        timeShowed += time.deltaTime;
        if (timeShowed > timeAutoCollect && !isColected)
            CollectHeart(true);
    }

    private void OnTapHeart()
    {
        if (isColected)
            return;
        // Payment waits for the effect to run this callback; isColected, set below, keeps Update's
        // timer from collecting too in the meantime.
        heartManager.gameManager.effectManager.PlayEffectGetCash(btnGetHeart.transform, () => CollectHeart(false));
        goManualGetHeart.SetActive(false);
        isColected = true;
        SoundManager.Instance?.PlaySingleSfx(4, true);
    }

    public void CollectHeart(bool isAutoCollect)
    {
        isColected = true;
        heartManager.CollectHeart();
        goManualGetHeart.SetActive(false);
        var delay = 0f;
        if (isAutoCollect)
        {
            txtHeart.text = "+" + BigNumber.ConvertBigNumberWithSuffixes(heartManager.productionRate);
            goTextFadeHeart.SetActive(true);
            delay = 1f;
        }
        // An automatic collect keeps its text up for 1 s, well within the 20 s wait just started.
        StartCoroutine(IEHide(delay));
    }

    private IEnumerator IEHide(float delay)
    {
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        else
            yield return null;
        // Stops both the following and the timer in Update until the next showing.
        isFollowTarget = false;
        goCanvas.SetActive(false);
    }
}
