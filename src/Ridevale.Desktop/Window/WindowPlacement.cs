using Ridevale.Platform.Storage;

namespace Ridevale.Desktop.Window;

/// <summary>A monitor's area on the desktop, in screen coordinates.</summary>
public readonly record struct MonitorArea(int x, int y, int width, int height)
{
    public bool Contains(int left, int top, int w, int h) =>
        left >= x && top >= y && left + w <= x + width && top + h <= y + height;
}

/// <summary>
/// Where the window was when the game last closed: the windowed size and position (also when it was
/// full screen, so leaving full screen goes back there) and whether it was full screen. Kept in the
/// store under keys of its own, as whole numbers.
/// </summary>
public sealed record WindowPlacement(int x, int y, int width, int height, bool isFullScreen = false)
{
    public const string WINDOW_X_KEY = "WINDOW_X";
    public const string WINDOW_Y_KEY = "WINDOW_Y";
    public const string WINDOW_WIDTH_KEY = "WINDOW_WIDTH";
    public const string WINDOW_HEIGHT_KEY = "WINDOW_HEIGHT";
    public const string WINDOW_FULL_SCREEN_KEY = "WINDOW_FULL_SCREEN";

    private static readonly string[] keys = [WINDOW_X_KEY, WINDOW_Y_KEY, WINDOW_WIDTH_KEY, WINDOW_HEIGHT_KEY, WINDOW_FULL_SCREEN_KEY];

    // Larger than any monitor made: a size past it was not written by the game.
    private const int largestSide = 16384;
    // No whole number the game writes is this one, so it tells a key of another kind from a value.
    private const int notANumber = int.MinValue;

    public void Write(IKeyValueStore store)
    {
        using (store.Batch())
        {
            store.SetInt(WINDOW_X_KEY, x);
            store.SetInt(WINDOW_Y_KEY, y);
            store.SetInt(WINDOW_WIDTH_KEY, width);
            store.SetInt(WINDOW_HEIGHT_KEY, height);
            store.SetInt(WINDOW_FULL_SCREEN_KEY, isFullScreen ? 1 : 0);
        }
    }

    /// <summary>Whether the store holds exactly this placement already, so writing it again would change nothing.</summary>
    public bool IsStoredIn(IKeyValueStore store) =>
        store.GetInt(WINDOW_X_KEY, notANumber) == x && store.GetInt(WINDOW_Y_KEY, notANumber) == y
        && store.GetInt(WINDOW_WIDTH_KEY, notANumber) == width && store.GetInt(WINDOW_HEIGHT_KEY, notANumber) == height
        && store.GetInt(WINDOW_FULL_SCREEN_KEY, notANumber) == (isFullScreen ? 1 : 0);

    /// <summary>
    /// The stored placement when it is whole, sensible and lies on one of <paramref name="monitors"/>;
    /// otherwise null, and <paramref name="problem"/> says why (null too when nothing was stored yet).
    /// The store is only read.
    /// </summary>
    public static WindowPlacement? Read(IKeyValueStore store, IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight, out string? problem)
    {
        problem = null;
        var present = keys.Count(store.HasKey);
        if (present == 0)
            return null;
        if (present < keys.Length)
        {
            problem = $"The stored window placement is incomplete (missing {string.Join(", ", keys.Where(k => !store.HasKey(k)))}); the window opens at its default size.";
            return null;
        }
        foreach (var key in keys)
        {
            if (store.GetInt(key, notANumber) == notANumber)
            {
                problem = $"The stored window placement has {key} that is not a whole number; the window opens at its default size.";
                return null;
            }
        }
        var placement = new WindowPlacement(store.GetInt(WINDOW_X_KEY), store.GetInt(WINDOW_Y_KEY), store.GetInt(WINDOW_WIDTH_KEY),
            store.GetInt(WINDOW_HEIGHT_KEY), store.GetInt(WINDOW_FULL_SCREEN_KEY) == 1);
        var flag = store.GetInt(WINDOW_FULL_SCREEN_KEY);
        if (flag is not (0 or 1))
        {
            problem = $"The stored window placement has {WINDOW_FULL_SCREEN_KEY} = {flag}, not 0 or 1; the window opens at its default size.";
            return null;
        }
        if (placement.width < minWidth || placement.height < minHeight || placement.width > largestSide || placement.height > largestSide)
        {
            problem = $"The stored window size {placement.width} x {placement.height} is outside {minWidth} x {minHeight} to {largestSide} x {largestSide}; the window opens at its default size.";
            return null;
        }
        if (!monitors.Any(m => m.Contains(placement.x, placement.y, placement.width, placement.height)))
        {
            var shown = string.Join(", ", monitors.Select(m => $"{m.width} x {m.height} at {m.x}, {m.y}"));
            problem = $"The stored window ({placement.width} x {placement.height} at {placement.x}, {placement.y}) does not fit on any monitor ({(shown.Length == 0 ? "none found" : shown)}); the window opens at its default size.";
            return null;
        }
        return placement;
    }
}
