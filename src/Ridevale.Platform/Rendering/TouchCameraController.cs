using System.Numerics;
using Ridevale.Platform.Input;

namespace Ridevale.Platform.Rendering;

/// <summary>
/// Pans the camera with a one-finger drag that starts off the controls and zooms it with the wheel,
/// keeping the orthographic size within its two limits. The game switches it off during scripted moves.
/// </summary>
public sealed class TouchCameraController : Behaviour
{
    public Camera camera = null!;
    public float camZoomMin = 12f;
    public float camZoomMax = 60f;
    /// <summary>Fraction of the size each wheel notch zooms.</summary>
    public float zoomStep = 0.1f;
    /// <summary>The ground rectangle (x, z) the centre of the view stays over.</summary>
    public Vector2 panMin = new(-120f, -120f);
    public Vector2 panMax = new(120f, 120f);

    private bool dragging;
    private int fingerId;

    /// <summary>A finger that started on the city is down: the player is steering the view.</summary>
    public bool isDragging => dragging && enabled;

    protected override void OnDisable() => dragging = false;

    protected override void Update()
    {
        var input = application.Input;
        if (input.touchCount == 1)
        {
            var touch = input.GetTouch(0);
            if (touch.phase == TouchPhase.Began)
            {
                dragging = !input.IsPointerOverControl(touch.position);
                fingerId = touch.fingerId;
            }
            else if (dragging && touch.fingerId == fingerId && touch.deltaPosition != Vector2.Zero)
            {
                Pan(touch.deltaPosition);
            }
            if (touch.phase == TouchPhase.Ended)
                dragging = false;
        }
        else
        {
            dragging = false;
        }

        if (input.mouseScrollDelta != 0f && !input.IsPointerOverControl(input.mousePosition))
            Zoom(input.mouseScrollDelta);
    }

    /// <summary>Moves the view so the ground under the finger follows it.</summary>
    public void Pan(Vector2 screenDelta)
    {
        var perPixel = camera.worldPerPixel;
        var move = -camera.right * (screenDelta.X * perPixel) + camera.up * (screenDelta.Y * perPixel);
        var position = camera.transform.position + move;
        // Keep the point the camera looks at within the town.
        if (GroundCentre(position) is { } centre)
        {
            var clamped = new Vector3(Math.Clamp(centre.X, panMin.X, panMax.X), 0f, Math.Clamp(centre.Z, panMin.Y, panMax.Y));
            position += clamped - centre;
        }
        camera.transform.position = position;
    }

    public void Zoom(float notches)
    {
        var size = camera.orthographicSize * MathF.Pow(1f - zoomStep, notches);
        camera.orthographicSize = Math.Clamp(size, camZoomMin, camZoomMax);
    }

    private Vector3? GroundCentre(Vector3 cameraPosition)
    {
        var forward = camera.forward;
        if (MathF.Abs(forward.Y) < 1e-6f)
            return null;
        return cameraPosition + forward * (-cameraPosition.Y / forward.Y);
    }
}
