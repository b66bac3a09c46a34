using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Bench.Window;

/// <summary>The least a window can do before its first frame is up: the yardstick of the game's start.</summary>
public static class BareFirstFrame
{
    public static int Run(string screenshotPath, int frames)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(540, 960, "bare");
        // Paced like the game only when it runs on: a single frame must not wait out its 1/60 s.
        if (frames > 1)
            SetTargetFPS(60);
        for (var i = 0; i < frames; i++)
        {
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            EndDrawing();
        }
        // Saved the way the game saves its --screenshot, so both runs pay the same.
        var image = LoadImageFromScreen();
        ExportImage(image, screenshotPath);
        UnloadImage(image);
        Console.WriteLine($"Saved {screenshotPath} after {frames} frames.");
        CloseWindow();
        return 0;
    }
}
