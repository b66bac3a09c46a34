using System.Globalization;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;

namespace Ridevale.Desktop.Services;

/// <summary>
/// Reminders that fall due after the window has closed, handed to the user's systemd as transient timers.
/// Each runs this program with the reminder's text; all carry one name prefix, so the next scheduling
/// or the next start stops every one of them.
/// </summary>
/// <param name="dataDirectory">The --data-dir the game was started with; null for the user's data folder.</param>
public sealed class SystemdReminderTimers(ICommandRunner runner, IReadOnlyList<string> notifyCommand, string? dataDirectory = null)
{
    public const string UnitPrefix = "ridevale-reminder-";
    public const string RemindArgument = "--remind";
    public const string DataDirArgument = "--data-dir";

    /// <summary>Where the package puts the game, and the command it puts on the PATH.</summary>
    public const string InstalledFolder = "/usr/lib/ridevale";
    public const string InstalledCommand = "/usr/bin/ridevale";

    // A timer runs from the user's home, not from where the game was started.
    private readonly string? dataDirectory = dataDirectory is null ? null : Path.GetFullPath(dataDirectory);

    private bool? available;

    /// <summary>How this program is started again to show one reminder, or the game from a click.</summary>
    public static IReadOnlyList<string> OwnCommand() =>
        CommandFor(Environment.ProcessPath, typeof(SystemdReminderTimers).Assembly.Location, File.Exists);

    /// <summary>
    /// The installed command when this program is the installed one, so a timer set before an upgrade
    /// still finds the game; else the program itself, with the game's file when it runs under dotnet.
    /// </summary>
    public static IReadOnlyList<string> CommandFor(string? processPath, string entry, Func<string, bool> exists)
    {
        var process = processPath ?? "Ridevale";
        if (Path.GetDirectoryName(process) == InstalledFolder && exists(InstalledCommand))
            return [InstalledCommand];
        var underHost = Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return underHost && entry.Length > 0 ? [process, entry] : [process];
    }

    /// <summary>Stops every timer of ours, from this run or an earlier one.</summary>
    public void CancelAll()
    {
        if (!IsAvailable())
            return;
        runner.Run("systemctl", ["--user", "stop", UnitPrefix + "*.timer"]);
    }

    /// <summary>One timer per reminder still to come, counted from now.</summary>
    public void Hand(IEnumerable<(double delaySeconds, NotificationContent content)> reminders)
    {
        var list = reminders.ToList();
        if (list.Count == 0)
            return;
        if (!IsAvailable())
        {
            Log.Warning($"No user systemd to keep {list.Count} reminder(s) after the game closes: they are dropped.");
            return;
        }
        var stamp = DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < list.Count; i++)
            runner.Run("systemd-run", TimerArguments(UnitPrefix + stamp + "-" + i.ToString(CultureInfo.InvariantCulture),
                list[i].delaySeconds, list[i].content, notifyCommand, dataDirectory));
    }

    public static List<string> TimerArguments(string unit, double delaySeconds, NotificationContent content, IReadOnlyList<string> command,
        string? dataDirectory = null)
    {
        var seconds = Math.Max(1L, (long)Math.Ceiling(delaySeconds));
        List<string> arguments =
        [
            "--user",
            "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
            "--unit=" + unit,
            "--description=Ridevale reminder",
            "--collect",
            "--quiet",
            "--",
        ];
        arguments.AddRange(command);
        arguments.AddRange([RemindArgument, content.title, content.body]);
        if (dataDirectory is not null)
            arguments.AddRange([DataDirArgument, dataDirectory]);
        return arguments;
    }

    private bool IsAvailable()
    {
        // The manager answers on the user's bus, or there is nothing to hand timers to.
        available ??= runner.Run("systemctl", ["--user", "show-environment"]) == 0;
        return available.Value;
    }
}
