using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform;
using Ridevale.Platform.Input;
using Ridevale.Platform.Rendering;

namespace Ridevale.Game.City;

/// <summary>
/// Holding the finger on the city, or holding Space, keeps pressing the boost: one press every
/// <see cref="pressIntervalSeconds"/> of real time, each counted as a tap is. A hold that moves as far
/// as a pan stops pressing; so does anything that would refuse a tap on the city.
/// </summary>
public sealed class HoldBoost : Behaviour
{
    /// <summary>Also how long a touch must be held before it is a hold and no tap, so the two never count twice.</summary>
    public const float pressIntervalSeconds = 0.2f;

    // The frame clock adds up in doubles: twelve 1/60 s frames come to a hair under 0.2 s.
    private const double slackSeconds = 1e-6;

    public GameManager gameManager = null!;
    public Camera mainCamera = null!;

    /// <summary>Presses made by holding so far.</summary>
    public int holdPressCount { get; private set; }

    private bool isHolding;
    private Vector2 holdStartPosition;
    private double nextHoldPressTime;
    private bool isSpaceHeld;
    private double nextSpacePressTime;

    protected override void Update()
    {
        var input = application.Input;
        var now = time.unscaledTimeAsDouble;
        UpdatePointer(input, now);
        UpdateSpace(input, now);
    }

    private void UpdatePointer(InputState input, double now)
    {
        if (input.touchCount != 1)
        {
            isHolding = false;
            return;
        }
        var touch = input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                isHolding = !input.IsPointerOverControl(touch.position);
                holdStartPosition = touch.position;
                nextHoldPressTime = now + pressIntervalSeconds;
                break;
            case TouchPhase.Ended:
                isHolding = false;
                break;
            default:
                if (!isHolding)
                    break;
                // Far enough to pan: the player is moving the city, not boosting it.
                if (Vector2.Distance(touch.position, holdStartPosition) >= InputController.maxTapDistance)
                {
                    isHolding = false;
                    break;
                }
                // Only while still held: a touch let go at 0.2 s is neither a tap nor a hold, as before.
                if (now + slackSeconds >= nextHoldPressTime)
                {
                    nextHoldPressTime = NextTime(nextHoldPressTime, now);
                    if (!input.IsPointerOverControl(touch.position) && IsCityInFront(gameManager))
                        Press(touch.position);
                }
                break;
        }
    }

    private void UpdateSpace(InputState input, double now)
    {
        // A press let go before this frame still counts once.
        if (!input.GetKey(Key.Space) && !input.GetKeyDown(Key.Space))
        {
            isSpaceHeld = false;
            return;
        }
        if (!isSpaceHeld)
        {
            // The key's first press boosts at once, as a tap would.
            isSpaceHeld = true;
            nextSpacePressTime = now;
        }
        if (now + slackSeconds < nextSpacePressTime)
            return;
        nextSpacePressTime = NextTime(nextSpacePressTime, now);
        if (IsCityInFront(gameManager))
            Press(null);
    }

    // After a stall the presses do not pile up: one now, the next a whole interval later.
    private static double NextTime(double due, double now)
    {
        var next = due + pressIntervalSeconds;
        return next <= now ? now + pressIntervalSeconds : next;
    }

    private void Press(Vector2? screenPoint)
    {
        holdPressCount++;
        if (screenPoint is { } point)
        {
            var scale = gameManager.cameraManager.GetRatioZoom01() * 3.5f + 0.3f;
            gameManager.effectManager.PlayFXWorldSpace(1, mainCamera.ScreenPointToRay(point).GetPoint(10f), new Vector3(scale));
        }
        gameManager.boostGame.PressBoostGame();
    }

    /// <summary>Whether the city takes a tap now: no dialog over it and no animation holding the interface.</summary>
    public static bool IsCityInFront(GameManager gameManager) =>
        gameManager.uiManager.graphicRaycasterOfMainUI.enabled && !PopupStack.Of(gameManager.application).HasOpenDialog;
}
