using System.Numerics;
using Ridevale.Platform.Input;

namespace Ridevale.Platform.UI;

/// <summary>
/// Turns each frame's first touch into what the controls do. A touch that goes down on a button shows it
/// pressed while the finger stays over it, and presses it when the finger lifts over the same button.
/// A touch on a slider sets its value and follows the finger. A touch on a list scrolls it once the
/// finger has moved <see cref="dragThreshold"/> pixels, and a button in that list is then let go
/// unpressed. The wheel scrolls the list under the pointer. One per scene with an interface.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Screen pixels a finger must move on a list before it scrolls rather than taps.</summary>
    public float dragThreshold = 12f;

    private bool tracking;
    private int fingerId;
    private Vector2 downPosition;
    private Button? pressedButton;
    private Slider? draggedSlider;
    private Rect sliderRect;
    private ListView? touchedList;
    private bool scrolling;

    /// <summary>The button the current touch went down on, if any.</summary>
    public Button? currentButton => pressedButton;

    protected override void OnDisable() => Release();

    protected override void Update()
    {
        var input = application.Input;
        var ui = UiSystem.Of(application);
        if (input.touchCount > 0)
            HandleTouch(ui, input.GetTouch(0));
        else if (tracking)
            Release();

        if (input.mouseScrollDelta != 0f && ui.Raycast(input.mousePosition, out var hit) && hit.list != null)
            hit.list.Scroll(input.mouseScrollDelta * hit.list.wheelStep);
    }

    private void HandleTouch(UiSystem ui, Touch touch)
    {
        if (touch.phase == TouchPhase.Began)
        {
            Release();
            if (!ui.Raycast(touch.position, out var hit))
                return;
            tracking = true;
            fingerId = touch.fingerId;
            downPosition = touch.position;
            pressedButton = hit.button;
            draggedSlider = hit.slider is { interactable: true } ? hit.slider : null;
            sliderRect = hit.rect;
            touchedList = hit.list;
            if (pressedButton is { interactable: true })
                pressedButton.isPressed = true;
            if (draggedSlider != null)
            {
                // A slider under a button is dragged, not pressed.
                SetSlider(touch.position);
                ClearButton();
            }
            return;
        }
        if (!tracking || touch.fingerId != fingerId)
            return;

        if (draggedSlider != null)
            SetSlider(touch.position);
        else if (touchedList != null)
        {
            if (!scrolling && Vector2.Distance(touch.position, downPosition) >= dragThreshold)
            {
                // From here the content follows the finger, including the way it came before the threshold.
                scrolling = true;
                ClearButton();
                touchedList.Scroll((touch.position.Y - downPosition.Y) / ListScale(touchedList));
            }
            else if (scrolling && touch.deltaPosition.Y != 0f)
            {
                touchedList.Scroll(touch.deltaPosition.Y / ListScale(touchedList));
            }
        }

        if (pressedButton != null)
        {
            var over = ui.Raycast(touch.position, out var now) && now.button == pressedButton;
            if (touch.phase == TouchPhase.Ended)
            {
                var button = pressedButton;
                ClearButton();
                if (over)
                    button.Press();
            }
            else
            {
                pressedButton.isPressed = over && pressedButton.interactable && pressedButton.gameObject.activeInHierarchy;
            }
        }

        if (touch.phase == TouchPhase.Ended)
            Release();
    }

    private void SetSlider(Vector2 position)
    {
        var slider = draggedSlider!;
        if (slider.gameObject.GetComponent<RectTransform>() is { } rt)
            sliderRect = rt.screenRect;
        if (sliderRect.width <= 0f)
            return;
        slider.normalizedValue = (position.X - sliderRect.x) / sliderRect.width;
    }

    private static float ListScale(ListView list)
    {
        var rt = list.gameObject.GetComponent<RectTransform>();
        if (rt is null || rt.rect.height <= 0f)
            return 1f;
        return rt.screenRect.height / rt.rect.height;
    }

    private void ClearButton()
    {
        if (pressedButton != null)
            pressedButton.isPressed = false;
        pressedButton = null;
    }

    private void Release()
    {
        ClearButton();
        tracking = false;
        draggedSlider = null;
        touchedList = null;
        scrolling = false;
    }
}
