namespace Ridevale.Platform.Services;

/// <summary>The desktop's light or dark wish, with the values the freedesktop appearance setting uses.</summary>
public enum ColorScheme
{
    NoPreference = 0,
    PreferDark = 1,
    PreferLight = 2,
}

/// <summary>
/// What the desktop wants the game to look like. Read on the main thread once a frame; a host may change
/// it from any thread (a desktop signal), so the game follows a change within a frame without events.
/// </summary>
public interface IDesktopAppearance
{
    ColorScheme colorScheme { get; }
}

/// <summary>A desktop that says what it is told: headless runs, tests, and a desktop without a portal.</summary>
public sealed class FixedDesktopAppearance(ColorScheme scheme = ColorScheme.NoPreference) : IDesktopAppearance
{
    private volatile int current = (int)scheme;

    public ColorScheme colorScheme
    {
        get => (ColorScheme)current;
        set => current = (int)value;
    }
}
