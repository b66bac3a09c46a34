using System.Diagnostics;
using Ridevale.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Window;

/// <summary>
/// F3 shows frame rate, the game's update and the drawing time and what the frame allocated, so anyone can
/// see what a change costs. Its text is remade twice a second, not every frame.
/// </summary>
public sealed class FrameOverlay
{
    private const double refreshSeconds = 0.5;

    private bool visible;
    private string text = "";
    private double sinceRefresh = refreshSeconds;
    private long updateTicks, drawTicks, frames;
    private long allocatedAtRefresh = GC.GetAllocatedBytesForCurrentThread();

    public void HandleKeys()
    {
        if (IsKeyPressed(KeyboardKey.F3))
            visible = !visible;
    }

    public void Draw(long frameUpdateTicks, long frameDrawTicks, CityRenderer renderer)
    {
        updateTicks += frameUpdateTicks;
        drawTicks += frameDrawTicks;
        frames++;
        sinceRefresh += GetFrameTime();
        if (!visible)
            return;
        if (sinceRefresh >= refreshSeconds)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            double perFrame(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
            text = $"{GetFPS()} fps  update {perFrame(updateTicks):0.00} ms  draw {perFrame(drawTicks):0.00} ms\n" +
                $"{renderer.DrawCalls} draws  {renderer.Instances} parts  {(allocated - allocatedAtRefresh) / Math.Max(1, frames)} B/frame";
            allocatedAtRefresh = GC.GetAllocatedBytesForCurrentThread();
            updateTicks = drawTicks = frames = 0;
            sinceRefresh = 0;
        }
        DrawRectangle(6, 6, 330, 46, new Color(0, 0, 0, 150));
        DrawText(text, 12, 12, 16, Color.White);
    }
}
