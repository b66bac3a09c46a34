using System.Diagnostics;
using Ridevale.Desktop.Rendering;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Window;

/// <summary>
/// The window as the game asks for it: full screen on request, quitting from the menu, the placement
/// kept between runs, and a paused window that wakes only a couple of times a second. Main thread only.
/// </summary>
public sealed class WindowComfort : IWindowControl
{
    /// <summary>How often a paused window draws; it sleeps in between.</summary>
    public const double pausedFramesPerSecond = 2.0;
    // Often enough that the game comes back as soon as the player does, seldom enough to cost nothing.
    private static readonly TimeSpan pausedWakeUp = TimeSpan.FromMilliseconds(50);

    private bool fullScreenAsked;
    private WindowPlacement? lastWindowed;
    private RenderTexture2D? pausedPicture;

    public bool isFullScreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Set by the menu's Quit; the window then closes as if the player had closed it.</summary>
    public bool isQuitAsked { get; private set; }

    public void ToggleFullScreen() => fullScreenAsked = true;

    public void Quit() => isQuitAsked = true;

    /// <summary>Puts the window where it was last time, when that still fits a monitor; says in the log when it does not.</summary>
    public void Restore(IKeyValueStore store, int minWidth, int minHeight)
    {
        var placement = WindowPlacement.Read(store, Monitors(), minWidth, minHeight, out var problem);
        if (problem is not null)
            Log.Warning(problem);
        if (placement is null)
            return;
        SetWindowSize(placement.width, placement.height);
        SetWindowPosition(placement.x, placement.y);
        lastWindowed = placement with { isFullScreen = false };
        if (placement.isFullScreen)
            ToggleBorderlessWindowed();
        Log.Info($"Window restored: {placement.width} x {placement.height} at {placement.x}, {placement.y}{(placement.isFullScreen ? ", full screen" : "")}.");
    }

    /// <summary>After each frame: carries out a full-screen request and notes where the window is while it is windowed.</summary>
    public void AfterFrame()
    {
        if (fullScreenAsked)
        {
            fullScreenAsked = false;
            ToggleBorderlessWindowed();
        }
        if (!IsWindowMinimized() && !isFullScreen && !IsWindowFullscreen())
        {
            var position = GetWindowPosition();
            var x = (int)position.X;
            var y = (int)position.Y;
            var w = GetScreenWidth();
            var h = GetScreenHeight();
            if (lastWindowed is not { } last || last.x != x || last.y != y || last.width != w || last.height != h)
                lastWindowed = new WindowPlacement(x, y, w, h, false);
        }
    }

    /// <summary>Writes the placement for the next run; at a pause and at the close.</summary>
    public void Save(IKeyValueStore store)
    {
        if (lastWindowed is not { } windowed)
            return;
        var placement = windowed with { isFullScreen = isFullScreen };
        if (!placement.IsStoredIn(store))
            placement.Write(store);
    }

    /// <summary>
    /// Sleeps out the rest of a paused frame (so a paused window draws at most twice a second), waking
    /// every few tens of milliseconds to see whether the player came back or closed the window.
    /// </summary>
    public void SleepOutPausedFrame(long frameStartTimestamp)
    {
        var frame = TimeSpan.FromSeconds(1.0 / pausedFramesPerSecond);
        while (true)
        {
            var left = frame - Stopwatch.GetElapsedTime(frameStartTimestamp);
            if (left <= TimeSpan.Zero)
                return;
            Thread.Sleep(left < pausedWakeUp ? left : pausedWakeUp);
            PollInputEvents();
            if (WindowShouldClose() || (IsWindowFocused() && !IsWindowMinimized()))
                return;
        }
    }

    /// <summary>
    /// Draws a paused frame. Nothing moves while paused, so the city and its interface are drawn once
    /// into a picture (again only when the window's size changes) and later frames show that picture:
    /// drawing the whole city twice a second would cost more than all the rest of a paused window.
    /// </summary>
    public void DrawPaused(Color background, Action drawScene)
    {
        var width = Math.Max(1, GetRenderWidth());
        var height = Math.Max(1, GetRenderHeight());
        if (pausedPicture is not { } picture || picture.Texture.Width != width || picture.Texture.Height != height)
        {
            DropPausedPicture();
            picture = LoadRenderTexture(width, height);
            pausedPicture = picture;
            BeginTextureMode(picture);
            ClearBackground(background);
            drawScene();
            EndTextureMode();
        }
        // Render textures are stored bottom up.
        DrawTextureRec(picture.Texture, new Rectangle(0, 0, width, -height), System.Numerics.Vector2.Zero, Color.White);
    }

    /// <summary>Frees the paused picture; the next paused frame draws a fresh one.</summary>
    public void DropPausedPicture()
    {
        if (pausedPicture is { } picture)
            RenderTargets.Unload(picture);
        pausedPicture = null;
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return monitors;
    }
}
