using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.City;

/// <summary>
/// The "x5" badge by the header while the boost runs, with the game seconds it has left, rounded up.
/// The time is written only when its whole second changes, from texts made once, so a quiet frame
/// allocates nothing.
/// </summary>
public sealed class UIBoostBadge : Behaviour
{
    public const string multiplierText = "x5";

    public BoostGame boostGame = null!;
    public GameObject goBadge = null!;
    public Text txtTimeLeft = null!;

    // Index k holds "ks"; a boost never lasts more than one tap's worth.
    private readonly string[] secondsTexts = new string[(int)MathF.Ceiling(BoostGame.boostTimePerClick) + 1];
    private int shownSeconds = -1;

    protected override void Awake()
    {
        for (var i = 0; i < secondsTexts.Length; i++)
            secondsTexts[i] = $"{i}s";
        goBadge.SetActive(false);
    }

    protected override void Update()
    {
        var boosting = boostGame.isBoostGame;
        if (goBadge.activeSelf != boosting)
            goBadge.SetActive(boosting);
        if (!boosting)
        {
            shownSeconds = -1;
            return;
        }
        var seconds = Math.Clamp((int)MathF.Ceiling(boostGame.timeElapse), 0, secondsTexts.Length - 1);
        if (seconds == shownSeconds)
            return;
        shownSeconds = seconds;
        txtTimeLeft.text = secondsTexts[seconds];
    }
}

/// <summary>"Paused" over the city while the game is in the background; the window still draws it then.</summary>
public sealed class UIPausedLabel : Behaviour
{
    public const string pausedText = "Paused";

    public GameObject goLabel = null!;

    protected override void Awake() => goLabel.SetActive(application.isPaused);

    protected override void OnApplicationPause(bool paused) => goLabel.SetActive(paused);
}
