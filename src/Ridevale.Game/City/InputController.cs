/*
 * Follows a lone touch from press to release and turns a brief, nearly still one into a boost
 * press. Update keeps the press's time and place in fields between frames, judges them on release,
 * and hands an accepted tap to Tap.
 */
using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.Input;
using Ridevale.Platform.Rendering;

namespace Ridevale.Game.City;

/// <summary>Turns a short tap on the city, off the controls, into a press of the boost.</summary>
public sealed class InputController : Behaviour
{
    public const float maxTapDistance = 50f;

    public GameManager gameManager = null!;
    public Camera mainCamera = null!;
    public bool isStartTouch;
    public float touchBeginTime;
    public float minTimeDefineTouch = 0.2f;
    public Vector2 touchPos;

    /// <summary>Taps accepted so far, and where the last one was, for whoever shows the tap.</summary>
    public int tapCount { get; private set; }
    public Vector3 lastTapPoint { get; private set; }

    protected override void Update()
    {
        var input = application.Input;
        if (input.touchCount != 1)
            return;
        var touch = input.GetTouch(0);
        if (input.IsPointerOverControl(touch.position))
            return;

        if (touch.phase == TouchPhase.Began)
        {
            isStartTouch = true;
            // Unscaled, so a changed game speed does not alter how long a tap may last.
            touchBeginTime = time.unscaledTime;
            touchPos = touch.position;
        }
        else if (touch.phase == TouchPhase.Ended)
        {
            // Both limits are strict: with the defaults, 0.1 s and a distance of 30 pass, while
            // exactly 0.2 s fails.
            var isTap = isStartTouch
                && time.unscaledTime - touchBeginTime < minTimeDefineTouch
                && Vector2.Distance(touch.position, touchPos) < maxTapDistance;
            isStartTouch = false;
            // JourneyInCity disables this raycaster during a ride, so taps then do not boost.
            if (isTap && gameManager.uiManager.graphicRaycasterOfMainUI.enabled)
                Tap(touch.position);
        }
    }

    private void Tap(Vector2 screenPoint)
    {
        tapCount++;
        lastTapPoint = mainCamera.ScreenPointToRay(screenPoint).GetPoint(10f);
        // A zoom ratio of 0 gives a scale of 0.3, and 1 gives 3.8.
        var scale = gameManager.cameraManager.GetRatioZoom01() * 3.5f + 0.3f;
        gameManager.effectManager.PlayFXWorldSpace(1, lastTapPoint, new Vector3(scale));
        gameManager.boostGame.PressBoostGame();
    }
}
