using System.Numerics;
using Ridevale.Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Window;

/// <summary>
/// The mouse as the game's one finger: the left button is the touch, in pixels of the drawing surface
/// from the top-left corner; the wheel zooms; the keyboard's keys the game knows are passed on, held or pressed.
/// </summary>
public sealed class WindowInput
{
    private static readonly (KeyboardKey, Key)[] keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.C, Key.C), (KeyboardKey.H, Key.H), (KeyboardKey.D, Key.D),
        (KeyboardKey.B, Key.B), (KeyboardKey.M, Key.M), (KeyboardKey.F11, Key.F11),
    ];

    private Vector2 lastPosition = new(float.NaN);

    /// <summary>F12 went down since the last frame: the player asks for a picture of the window.</summary>
    public bool isPicturePressed { get; private set; }

    /// <summary>Reports what happened since the last frame; call once per frame before the game's frame.</summary>
    public void Feed(InputState input)
    {
        var position = SurfacePosition();
        if (position != lastPosition)
        {
            input.PointerMove(position);
            lastPosition = position;
        }
        if (IsMouseButtonPressed(MouseButton.Left))
            input.PointerDown(position);
        if (IsMouseButtonReleased(MouseButton.Left))
            input.PointerUp(position);

        var wheel = GetMouseWheelMove();
        if (wheel != 0f)
            input.Scroll(wheel);

        // Raylib's queue keeps a press that was let go again before this frame, which its key state
        // alone would miss.
        isPicturePressed = false;
        for (var pressed = GetKeyPressed(); pressed != 0; pressed = GetKeyPressed())
        {
            isPicturePressed |= pressed == (int)KeyboardKey.F12;
            foreach (var (raylibKey, key) in keys)
            {
                if ((int)raylibKey == pressed)
                    input.KeyDown(key);
            }
        }
        foreach (var (raylibKey, key) in keys)
        {
            // Asked each frame rather than waiting for the release: a key let go while the game was
            // paused must not stay held.
            if (!IsKeyDown(raylibKey) && input.GetKey(key))
                input.KeyUp(key);
        }
    }

    // Raylib reports the mouse in window points; the game's screen is the drawing surface, which is
    // larger on a high-density display.
    private static Vector2 SurfacePosition()
    {
        var mouse = GetMousePosition();
        var screenW = Math.Max(1, GetScreenWidth());
        var screenH = Math.Max(1, GetScreenHeight());
        return new Vector2(mouse.X * GetRenderWidth() / screenW, mouse.Y * GetRenderHeight() / screenH);
    }
}
