using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Bench.Window;

/// <summary>The least a window can do before its first frame is up: the yardstick of the game's start.</summary>
public static class BareFirstFrame
{
    public static int Run(string screenshotPath)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(540, 960, "bare");
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        EndDrawing();
        // Saved the way the game saves its --screenshot, so both runs pay the same.
        var image = LoadImageFromScreen();
        ExportImage(image, screenshotPath);
        UnloadImage(image);
        Console.WriteLine($"Saved {screenshotPath} after 1 frames.");
        CloseWindow();
        return 0;
    }
}
