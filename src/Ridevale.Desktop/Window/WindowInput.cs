using System.Numerics;
using Ridevale.Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Window;

/// <summary>
/// The mouse as the game's one finger: the left button is the touch, in pixels of the drawing surface
/// from the top-left corner; the wheel zooms; Escape, Enter and Space are the game's keys.
/// </summary>
public sealed class WindowInput
{
    private Vector2 lastPosition = new(float.NaN);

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

        if (IsKeyPressed(KeyboardKey.Escape))
            input.KeyDown(Key.Escape);
        if (IsKeyPressed(KeyboardKey.Enter))
            input.KeyDown(Key.Enter);
        if (IsKeyPressed(KeyboardKey.Space))
            input.KeyDown(Key.Space);
        if (IsKeyPressed(KeyboardKey.C))
            input.KeyDown(Key.C);
        if (IsKeyPressed(KeyboardKey.H))
            input.KeyDown(Key.H);
        if (IsKeyPressed(KeyboardKey.D))
            input.KeyDown(Key.D);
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
