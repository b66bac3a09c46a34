using System.Collections;
using System.Globalization;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Services;

/// <summary>
/// The overlay with a bar and a percentage shown while the city loads behind it. One per run: a later
/// copy destroys itself. It lets the city activate once it has been up 2 s, and fades out once the city
/// is done and the remote configuration has answered or 5 s have passed.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const float MIN_TIME_TO_SHOW = 2.0f;

    /// <summary>The overlay waits no longer than this for the remote configuration.</summary>
    public const float MAX_TIME_WAIT_CONFIG = 5.0f;

    public const float fadeOutSeconds = 0.4f;

    [ThreadStatic] private static LoadingScreen? live;

    public SceneLoadOperation? currentLoadingOperation;
    public bool isLoading;
    public Image barFillImage = null!;
    public GameObject barFillImageParent = null!;
    public float barFillAmount;
    public Text percentLoadedText = null!;
    public float timeElapsed;
    public bool hideProgressBar;
    public bool hidePercentageText;
    public Animator animator = null!;
    public bool didTriggerFadeOutAnimation;

    /// <summary>Everything drawn, with its full colour, so the fade can scale the alpha.</summary>
    public List<Graphic> listFadeGraphic = [];
    private readonly List<Color> fullColors = [];
    private int shownPercent = -1;

    /// <summary>The live overlay of the running game, or null.</summary>
    public static LoadingScreen? Instance =>
        live is { } s && !s.gameObject.isDestroyed && s.application == Application.Current ? s : null;

    protected override void Awake()
    {
        if (Instance is { } current && current != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        live = this;
        if (transform.parent == null && gameObject.scene != application.PersistentScene)
            application.DontDestroyOnLoad(gameObject);
        barFillAmount = 0f;
        barFillImageParent.SetActive(!hideProgressBar);
        percentLoadedText.gameObject.SetActive(!hidePercentageText);
        animator = gameObject.GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        foreach (var graphic in listFadeGraphic)
            fullColors.Add(graphic.color);
        Hide();
    }

    protected override void OnDestroy()
    {
        if (live == this)
            live = null;
    }

    public void Show(SceneLoadOperation loadingOperation)
    {
        gameObject.SetActive(true);
        currentLoadingOperation = loadingOperation;
        loadingOperation.allowSceneActivation = false;
        SetAlpha(1f);
        SetProgress(0f);
        timeElapsed = 0f;
        animator.SetTrigger("Show");
        didTriggerFadeOutAnimation = false;
        isLoading = true;
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        currentLoadingOperation = null;
        isLoading = false;
    }

    public void SetProgress(float progress)
    {
        barFillAmount = progress;
        barFillImage.fillAmount = progress;
        // Rounded up (0.901 shows 91%); the epsilon keeps float noise in 0.9 x 100 from showing 91%.
        var percent = (int)Math.Ceiling(progress * 100f - 1e-4f);
        if (percent != shownPercent)
        {
            shownPercent = percent;
            percentLoadedText.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    protected override void Update()
    {
        if (!isLoading || currentLoadingOperation is not { } load)
            return;
        // The load's background work: one step a frame, so the bar moves and the window keeps drawing.
        load.Advance();
        SetProgress(load.progress);
        var ready = timeElapsed >= MAX_TIME_WAIT_CONFIG || RemoteConfig.GetInstance().IsFetched;
        var done = load.isDone && !didTriggerFadeOutAnimation;
        if (ready && done)
        {
            animator.SetTrigger("Hide");
            didTriggerFadeOutAnimation = true;
            StartCoroutine(IEFadeOut());
            return;
        }
        timeElapsed += time.unscaledDeltaTime;
        if (timeElapsed >= MIN_TIME_TO_SHOW)
            load.allowSceneActivation = true;
    }

    /// <summary>The "Hide" animation: the overlay fades, then hides itself at its end.</summary>
    private IEnumerator IEFadeOut()
    {
        var start = time.unscaledTimeAsDouble;
        while (time.unscaledTimeAsDouble - start < fadeOutSeconds)
        {
            SetAlpha(1f - (float)((time.unscaledTimeAsDouble - start) / fadeOutSeconds));
            yield return null;
        }
        Hide();
    }

    private void SetAlpha(float alpha)
    {
        for (var i = 0; i < listFadeGraphic.Count; i++)
        {
            var full = fullColors[i];
            listFadeGraphic[i].color = full with { a = full.a * alpha };
        }
    }
}
