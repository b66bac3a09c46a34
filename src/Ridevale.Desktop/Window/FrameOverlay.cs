using System.Diagnostics;
using Ridevale.Desktop.Rendering;
using Ridevale.Game.Core;
using Ridevale.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Window;

/// <summary>
/// F3 shows frame rate, the game's update and the drawing time and what the frame allocated, so anyone can
/// see what a change costs. It sits at the right under the HUD row, over the city rather than the totals.
/// </summary>
public sealed class FrameOverlay
{
    private const int fontPixels = 16;
    private const int linePixels = 19;
    private const int padPixels = 6;

    private readonly FrameReadings readings = new();
    private bool visible;

    public void HandleKeys()
    {
        if (!IsKeyPressed(KeyboardKey.F3))
            return;
        visible = !visible;
        // The frames before the overlay was asked for (the loading, a pause) say nothing of the frames now.
        if (visible)
            readings.Restart(GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>Where the overlay may start: below the settings button, the HUD row's right end, or the header when the row is hidden.</summary>
    public static float Under(GameManager? game)
    {
        if (game?.uiManager is not { } ui)
            return 0f;
        foreach (var widget in new Ridevale.Platform.Component?[] { ui.uiHeaderButtonHUD?.btnSetting, ui.uiHeaderBar })
        {
            if (widget is { gameObject.activeInHierarchy: true } && widget.gameObject.GetComponent<RectTransform>() is { } rect)
                return rect.screenRect.yMax;
        }
        return 0f;
    }

    /// <param name="under">The lowest edge of the interface's top row, in pixels: the overlay starts below it.</param>
    public void Draw(long frameUpdateTicks, long frameDrawTicks, CityRenderer renderer, float under)
    {
        if (!visible)
            return;
        readings.Add(GetFrameTime(), frameUpdateTicks, frameDrawTicks, GC.GetAllocatedBytesForCurrentThread(), renderer.DrawCalls, renderer.Instances);
        var lines = readings.Lines;
        var width = 0;
        foreach (var line in lines)
            width = Math.Max(width, MeasureText(line, fontPixels));
        var x = GetRenderWidth() - width - 3 * padPixels;
        var y = (int)MathF.Ceiling(under) + padPixels;
        DrawRectangle(x, y, width + 2 * padPixels, lines.Length * linePixels + padPixels, new Color(0, 0, 0, 150));
        for (var i = 0; i < lines.Length; i++)
            DrawText(lines[i], x + padPixels, y + padPixels + i * linePixels, fontPixels, Color.White);
    }
}

/// <summary>
/// The overlay's figures, each an average over the last half second of frames it was shown for. Until a
/// whole half second has been seen there is nothing to average, and the figures read "--".
/// </summary>
public sealed class FrameReadings
{
    public const double WindowSeconds = 0.5;
    public const string NoReading = "--";

    private double seconds;
    private long updateTicks, drawTicks, frames;
    private long allocatedAtStart;

    public FrameReadings() => Restart(0);

    /// <summary>The lines to draw, remade once a window of frames is full and kept until the next one is.</summary>
    public string[] Lines { get; private set; } = [];

    /// <summary>Forgets every frame counted so far; the figures read "--" until a new window is full.</summary>
    public void Restart(long allocatedBytes)
    {
        seconds = 0;
        updateTicks = drawTicks = frames = 0;
        allocatedAtStart = allocatedBytes;
        Lines = [$"{NoReading} fps", $"update {NoReading} ms", $"draw {NoReading} ms", $"{NoReading} draws  {NoReading} parts", $"{NoReading} B/frame"];
    }

    /// <summary>One drawn frame: its real length in seconds, its update and drawing in stopwatch ticks, the thread's allocation total.</summary>
    public void Add(double frameSeconds, long frameUpdateTicks, long frameDrawTicks, long allocatedBytes, int drawCalls, int parts)
    {
        seconds += Math.Max(0, frameSeconds);
        updateTicks += frameUpdateTicks;
        drawTicks += frameDrawTicks;
        frames++;
        if (seconds < WindowSeconds)
            return;
        double perFrame(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        Lines =
        [
            $"{Math.Round(frames / seconds):0} fps",
            $"update {perFrame(updateTicks):0.00} ms",
            $"draw {perFrame(drawTicks):0.00} ms",
            $"{drawCalls} draws  {parts} parts",
            $"{(allocatedBytes - allocatedAtStart) / frames} B/frame",
        ];
        seconds = 0;
        updateTicks = drawTicks = frames = 0;
        allocatedAtStart = allocatedBytes;
    }
}
