using System.Globalization;

namespace Ridevale.Desktop.Window;

/// <summary>How the window run starts; <see cref="Parse"/> reads it from the command line.</summary>
public sealed record WindowOptions
{
    public const string Usage =
        """
        Opens the city in a window. Mouse: click = tap, drag = pan, wheel = zoom; F3 shows frame times.

          --data-dir DIR     keep the store in DIR/ridevale.db instead of the user's data folder
                             ($XDG_DATA_HOME/ridevale, else ~/.local/share/ridevale)
          --screenshot FILE  save a PNG of the window to FILE after the frames given with --frames,
                             then quit as closing the window does
          --frames N         how many frames to run before the screenshot (a positive whole number)
          --config-url URL   fetch the remote configuration from URL (http or https); else from
                             $RIDEVALE_CONFIG_URL, else from remoteConfigUrl in content/app.json
          --cheats           the developer cheat keys and buttons (never in normal play)
          --show-advert KIND show the game's own advert 3 s after the start, to look at it:
                             rewarded (the card) or banner (the strip, whatever the switch says)
          --show-shop SECTION  open the shop at a section 3 s after the start, to look at it:
                             coins, cash, diamonds, or confirm (an exchange's confirmation)
          --show-import      3 s after the start, open the settings and press "Import save", to look
                             at what it asks about the code on the clipboard or in the data folder
          --show-stats RANGE open the stats panel 3 s after the start, to look at it:
                             hour (the last hour) or day (the last 24 hours)
          --show-long-game PANEL  open a panel of the long game 3 s after the start, to look at
                             it: franchise, confirm (the sale's question) or milestones
          --theme THEME      light or dark for this run, whatever the settings say (stores nothing)
          --opened-reminder TITLE BODY   the game was started by a click on this reminder
          --help             this text
        """;

    /// <summary>Folder of the store; null for the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before the screenshot; 0 when no screenshot is asked for.</summary>
    public int Frames { get; init; }

    /// <summary>The configuration address given on the command line; null when none was.</summary>
    public string? ConfigUrl { get; init; }

    /// <summary>The developer cheat panel is on.</summary>
    public bool Cheats { get; init; }

    /// <summary>The advert to show after the start, "rewarded" or "banner"; null for none.</summary>
    public string? ShowAdvert { get; init; }

    /// <summary>The shop section to open after the start ("coins", "cash", "diamonds", or "confirm" for an exchange's confirmation); null for none.</summary>
    public string? ShowShop { get; init; }
    /// <summary>Press "Import save" after the start, to look at its question.</summary>
    public bool ShowImport { get; init; }

    /// <summary>The stats panel's range to open after the start ("hour" or "day"); null for none.</summary>
    public string? ShowStats { get; init; }
    public string? ShowLongGame { get; init; }

    /// <summary>The theme for this run only, "light" or "dark"; null for the player's choice.</summary>
    public string? Theme { get; init; }

    /// <summary>The reminder whose click started the game; null for any other start.</summary>
    public Platform.Services.NotificationContent? OpenedReminder { get; init; }

    /// <summary>
    /// Reads the options. Returns null with a null <paramref name="error"/> when help was asked for, and
    /// null with the reason when the arguments are wrong.
    /// </summary>
    public static WindowOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        string? dataDir = null, screenshot = null, configUrl = null, showAdvert = null, showShop = null, showStats = null, showLongGame = null, theme = null;
        var cheats = false;
        var showImport = false;
        Platform.Services.NotificationContent? openedReminder = null;
        int? frames = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    return null;
                case "--data-dir":
                    if (!TryValue(args, ref i, out dataDir, out error))
                        return null;
                    // An empty folder would quietly mean the user's data folder: the store the player plays on.
                    if (string.IsNullOrWhiteSpace(dataDir))
                    {
                        error = "--data-dir needs a folder, not an empty text.";
                        return null;
                    }
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out screenshot, out error))
                        return null;
                    if (string.IsNullOrWhiteSpace(screenshot))
                    {
                        error = "--screenshot needs a file name, not an empty text.";
                        return null;
                    }
                    break;
                case "--config-url":
                    if (!TryValue(args, ref i, out configUrl, out error))
                        return null;
                    break;
                case "--cheats":
                    cheats = true;
                    break;
                case "--show-advert":
                    if (!TryValue(args, ref i, out showAdvert, out error))
                        return null;
                    if (showAdvert is not ("rewarded" or "banner"))
                    {
                        error = $"--show-advert needs rewarded or banner, not \"{showAdvert}\".";
                        return null;
                    }
                    break;
                case "--show-shop":
                    if (!TryValue(args, ref i, out showShop, out error))
                        return null;
                    if (showShop is not ("coins" or "cash" or "diamonds" or "confirm"))
                    {
                        error = $"--show-shop needs coins, cash, diamonds or confirm, not \"{showShop}\".";
                        return null;
                    }
                    break;
                case "--show-import":
                    showImport = true;
                    break;
                case "--show-stats":
                    if (!TryValue(args, ref i, out showStats, out error))
                        return null;
                    if (showStats is not ("hour" or "day"))
                    {
                        error = $"--show-stats needs hour or day, not \"{showStats}\".";
                        return null;
                    }
                    break;
                case "--show-long-game":
                    if (!TryValue(args, ref i, out showLongGame, out error))
                        return null;
                    if (showLongGame is not ("franchise" or "confirm" or "milestones"))
                    {
                        error = $"--show-long-game needs franchise, confirm or milestones, not \"{showLongGame}\".";
                        return null;
                    }
                    break;
                case "--theme":
                    if (!TryValue(args, ref i, out theme, out error))
                        return null;
                    if (theme is not ("light" or "dark"))
                    {
                        error = $"--theme needs light or dark, not \"{theme}\".";
                        return null;
                    }
                    break;
                case "--opened-reminder":
                    if (!TryValue(args, ref i, out var title, out error) || !TryValue(args, ref i, out var body, out error))
                        return null;
                    openedReminder = new(title, body);
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out var text, out error))
                        return null;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"--frames needs a positive whole number, not \"{text}\".";
                        return null;
                    }
                    frames = n;
                    break;
                default:
                    error = $"unknown argument \"{arg}\".";
                    return null;
            }
        }
        if (screenshot is not null && frames is null)
        {
            error = "--screenshot needs --frames N: how many frames to run first.";
            return null;
        }
        if (frames is not null && screenshot is null)
        {
            error = "--frames is only used with --screenshot FILE.";
            return null;
        }
        return new WindowOptions { DataDirectory = dataDir, ScreenshotPath = screenshot, Frames = frames ?? 0, ConfigUrl = configUrl, Cheats = cheats,
            ShowAdvert = showAdvert, OpenedReminder = openedReminder, ShowShop = showShop, ShowImport = showImport, ShowStats = showStats, ShowLongGame = showLongGame, Theme = theme };
    }

    /// <summary>
    /// Why no window can open here, or null when one can: with neither an X nor a Wayland display, the
    /// windowing library crashes the process instead of failing.
    /// </summary>
    public static string? NoDisplayReason(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set; start the game from a desktop session, or under xvfb-run for a screenshot";
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{args[i]} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }
}
