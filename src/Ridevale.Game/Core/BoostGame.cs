using Ridevale.Game.Services;
using Ridevale.Platform;

namespace Ridevale.Game.Core;

/// <summary>
/// The tap boost: each short tap on the city runs the whole game five times as fast for 1.9 s of game
/// time from that tap.
/// </summary>
public sealed class BoostGame : Behaviour
{
    public const float boostGameTimeScale = 5f;
    public const float boostTimePerClick = 1.9f;
    public const int maxTimeDisableTouchGuide = 3;
    private const float boostMusicPitch = 2.5f;

    public GameManager gameManager = null!;
    public float timeElapse;
    public bool isBoostGame;
    public int countTimePressBoostGame;

    public int CountTimePressBoostGame
    {
        get => countTimePressBoostGame;
        set => countTimePressBoostGame = value;
    }

    public void PressBoostGame()
    {
        if (!isBoostGame)
        {
            isBoostGame = true;
            time.timeScale = boostGameTimeScale;
            SoundManager.Instance?.SetMusicPitch(boostMusicPitch);
        }
        // A tap restarts the remaining time; it does not add to it.
        timeElapse = boostTimePerClick;
        countTimePressBoostGame++;
        if (countTimePressBoostGame == maxTimeDisableTouchGuide)
            gameManager.uiManager.uiGuideTouchScreen.SetEnable(false);
    }

    protected override void FixedUpdate()
    {
        if (!isBoostGame)
            return;
        timeElapse -= time.fixedDeltaTime;
        if (timeElapse < 0f)
        {
            isBoostGame = false;
            SoundManager.Instance?.SetMusicPitch(1f);
            time.timeScale = 1f;
        }
    }
}
