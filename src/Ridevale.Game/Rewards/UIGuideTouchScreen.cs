using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>The touch-screen guide over the city, shown at most once per run.</summary>
public sealed class UIGuideTouchScreen : Behaviour
{
    public UIManager uiManager = null!;
    public Popup popup = null!;

    /// <summary>Set the first time the guide shows; not stored, so a new run may show it again.</summary>
    public bool isActivedFirstTime;

    public void SetEnable(bool isEnable)
    {
        if (isEnable)
        {
            if (isActivedFirstTime)
                return;
            isActivedFirstTime = true;
            gameObject.SetActive(true);
            // The boost closes the guide after its own count of presses since the guide showed.
            uiManager.gameManager.boostGame.countTimePressBoostGame = 0;
        }
        else if (gameObject.activeSelf && !popup.isClosing)
        {
            popup._Close();
        }
    }
}

/// <summary>
/// A pointing hand that taps, with a ripple under its fingertip, in real time. Drawn only: it takes no
/// touches, so the taps it asks for reach the city under it.
/// </summary>
public sealed class TapHintAnimation : Behaviour
{
    public const float period = 1.1f;

    public RectTransform hand = null!;
    public Image ripple = null!;

    private Vector2 handRest;
    private float rippleAlpha = 1f;
    private float elapsed;

    protected override void Awake()
    {
        handRest = hand.anchoredPosition;
        rippleAlpha = ripple.color.a;
    }

    protected override void OnEnable() => elapsed = 0f;

    protected override void Update()
    {
        elapsed += time.unscaledDeltaTime;
        var phase = elapsed % period / period;
        // Down quickly, hold, lift slowly: a tap the eye can follow.
        var press = phase < 0.2f ? phase / 0.2f : phase < 0.35f ? 1f : Math.Max(0f, 1f - (phase - 0.35f) / 0.45f);
        hand.anchoredPosition = handRest + new Vector2(-10f * press, -26f * press);
        hand.transform.localScale = new Vector3(1f - 0.06f * press, 1f - 0.06f * press, 1f);
        var grow = phase < 0.2f ? 0f : Math.Min(1f, (phase - 0.2f) / 0.6f);
        var size = 70f + 150f * grow;
        ripple.gameObject.Rect().sizeDelta = new Vector2(size, size);
        ripple.cornerRadius = size / 2f;
        ripple.color = ripple.color with { a = phase < 0.2f ? 0f : rippleAlpha * (1f - grow) };
    }
}
