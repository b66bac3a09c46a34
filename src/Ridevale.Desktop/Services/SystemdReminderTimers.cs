using System.Globalization;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;

namespace Ridevale.Desktop.Services;

/// <summary>
/// Reminders that fall due after the window has closed, handed to the user's systemd as transient timers.
/// Each runs this program with the reminder's text; all carry one name prefix, so the next scheduling
/// or the next start stops every one of them.
/// </summary>
public sealed class SystemdReminderTimers(ICommandRunner runner, IReadOnlyList<string> notifyCommand)
{
    public const string UnitPrefix = "ridevale-reminder-";
    public const string RemindArgument = "--remind";

    private bool? available;

    /// <summary>How this program is started again to show one reminder: the host, and the game's file when it runs under dotnet.</summary>
    public static IReadOnlyList<string> OwnCommand()
    {
        var process = Environment.ProcessPath ?? "Ridevale";
        var entry = typeof(SystemdReminderTimers).Assembly.Location;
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
                list[i].delaySeconds, list[i].content, notifyCommand));
    }

    public static List<string> TimerArguments(string unit, double delaySeconds, NotificationContent content, IReadOnlyList<string> command)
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
        return arguments;
    }

    private bool IsAvailable()
    {
        // The manager answers on the user's bus, or there is nothing to hand timers to.
        available ??= runner.Run("systemctl", ["--user", "show-environment"]) == 0;
        return available.Value;
    }
}
