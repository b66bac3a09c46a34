using System.Collections;
using System.Numerics;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The single toast line for short messages; one per run, kept across scene loads. A new message replaces
/// the one on screen at once and gets its own full time, counted in real time so the boost cannot shorten it.
/// </summary>
public sealed class ToastUIScript : Behaviour
{
    public const float SHOW_SECONDS = 2.5f;

    [ThreadStatic] private static ToastUIScript? live;

    /// <summary>The toast box, shown while a message is up.</summary>
    public GameObject goHolder = null!;

    public Text txtContent = null!;

    private Routine? hideRoutine;
    private Tween? popTween;

    public static ToastUIScript? Instance =>
        live is { } t && !t.gameObject.isDestroyed && t.application == Application.Current ? t : null;

    protected override void Awake()
    {
        if (Instance is { } current && current != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        live = this;
        if (transform.parent == null)
            application.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (live == this)
            live = null;
    }

    public void ShowToast(string sToast)
    {
        if (Instance is null)
            return;
        goHolder.SetActive(false);
        txtContent.text = sToast;
        Log.Info("ToastUI: " + sToast);
        goHolder.SetActive(true);
        PlayShowAnimation();
        StopCoroutine(hideRoutine);
        hideRoutine = StartCoroutine(IEHide());
    }

    /// <summary>Whether a message is on screen.</summary>
    public bool isShowing => goHolder.activeSelf;

    private IEnumerator IEHide()
    {
        yield return new WaitForSecondsRealtime(SHOW_SECONDS);
        goHolder.SetActive(false);
        hideRoutine = null;
    }

    // A short pop so a replacing message is noticed even when the text length barely changes.
    private void PlayShowAnimation()
    {
        popTween?.Kill();
        var t = goHolder.transform;
        t.localScale = new Vector3(0.85f);
        popTween = t.DOScale(1f, 0.18f).SetEase(Ease.OutCubic).SetUpdate(realTime: true);
    }
}
