/*
 * Follows a reminder along both of its routes: sent over the session bus while the game runs, or
 * handed to systemd timers when it closes. Where reminders fall due on the bus, a test moves the
 * ManualClock, calls Pump and awaits WhenSent before it reads the bus, because sending is
 * asynchronous. Commands go to a RecordingCommandRunner, whose kept arguments show what systemd
 * would have been told. The later tests carry on from there: a recorded timer command is fed to
 * RemindCommand, and the arguments its click yields go through the game's own option parser. Tests
 * that need no bus give an address where none exists.
 */
using Ridevale.Desktop.Services;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;
using Ridevale.Tests.Storage;
using Xunit;

namespace Ridevale.Tests.Desktop;

/// <summary>
/// Records each command instead of starting it and answers with an exit code. hasSystemd changes
/// one answer only, so a test can play a machine that has no user systemd.
/// </summary>
public sealed class RecordingCommandRunner(bool hasSystemd = true) : ICommandRunner
{
    public List<(string program, List<string> arguments)> Runs { get; } = [];

    public int? Run(string program, IReadOnlyList<string> arguments)
    {
        // The arguments are copied, so a caller that reuses its list afterwards can't change what
        // was recorded.
        Runs.Add((program, [.. arguments]));
        // A non-zero exit here means there is no user systemd; other commands, "systemctl stop"
        // among them, still report success.
        if (program == "systemctl" && arguments.Contains("show-environment"))
            return hasSystemd ? 0 : 1;
        return 0;
    }

    /// <summary>
    /// The program's name is left out, so index 0 is its first argument. The query is lazy and
    /// reads Runs when enumerated.
    /// </summary>
    public IEnumerable<List<string>> Of(string program) => Runs.Where(r => r.program == program).Select(r => r.arguments);
}

public class DesktopNotificationTests
{
    private static readonly string[] notifyCommand = ["/opt/ridevale/Ridevale"];
    private static readonly NotificationContent soon = new("🤗Congratulation!!!", "You have enough coin to unlock a building🏨");
    /// <summary>
    /// The body's leading blank and the curly apostrophe are compared exactly, so a route that
    /// trimmed or re-encoded texts would fail.
    /// </summary>
    private static readonly NotificationContent later = new("That’s good!🤗", " You have enough coin 💰Shall we buy a building🏬?");

    /// <summary>
    /// Polls until the result is not null, at most 200 times with 25 ms between, which makes the 5
    /// s of the message. The pump runs before each poll, so whatever it delivers is seen in the
    /// same round.
    /// </summary>
    private static async Task<T> Within<T>(Func<T?> poll, Action? pump = null) where T : class
    {
        for (var i = 0; i < 200; i++)
        {
            pump?.Invoke();
            if (poll() is { } value)
                return value;
            await Task.Delay(25);
        }
        throw new TimeoutException("nothing arrived within 5 s");
    }

    [Fact]
    public async Task A_reminder_due_in_the_background_reaches_the_desktop_and_its_click_opens_the_game()
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        var clock = new ManualClock();
        var fronted = 0;
        var opened = new List<(NotificationContent, string)>();
        using var service = new DesktopNotificationService(clock, () => false,
            new SystemdReminderTimers(new RecordingCommandRunner(), notifyCommand), bus.Address) { BringToFront = () => fronted++ };
        service.LocalNotificationOpened += (c, a) => opened.Add((c, a));

        service.Schedule(600, soon);
        service.Schedule(7200, later);
        // One second short of the 600: nothing may be sent yet. The single second added below
        // makes the first reminder due, while the one at 7200 stays pending.
        clock.AdvanceSeconds(599);
        service.Pump();
        await service.WhenSent;
        Assert.Empty(bus.Calls);

        clock.AdvanceSeconds(1);
        service.Pump();
        await service.WhenSent;
        var call = Assert.Single(bus.Calls);
        Assert.Equal((FreedesktopNotifications.AppName, soon.title, soon.body), (call.appName, call.title, call.body));
        Assert.Equal("ridevale", call.appIcon); // the icon the package puts in the desktop's theme
        Assert.Equal(FreedesktopNotifications.DefaultAction, call.actions[0]);
        Assert.Equal(1, service.PendingCount);

        // The foreign id is clicked first, so it is not merely still on its way when the service's
        // own click gets reported.
        bus.Click(call.id + 100); // someone else's notification
        bus.Click(call.id);
        // The click comes back over the bus at some later moment and is reported from Pump, so the
        // service is pumped until it shows up.
        await Within(() => opened.Count > 0 ? opened : null, service.Pump);
        Assert.Equal([(soon, "")], opened);
        Assert.Equal(1, fronted);
    }

    /// <summary>
    /// A reminder that falls due under focus is used up, not postponed. At 900 s the first (600) is
    /// dropped; at 1500 s, without focus, only the second (1200) may appear, though a postponed
    /// first one would be due as well.
    /// </summary>
    [Fact]
    public async Task Nothing_is_shown_while_the_window_has_focus()
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        var clock = new ManualClock();
        // The service gets a lambda over this variable, so changing it later changes what the
        // service sees.
        var focused = true;
        using var service = new DesktopNotificationService(clock, () => focused,
            new SystemdReminderTimers(new RecordingCommandRunner(), notifyCommand), bus.Address);
        service.Schedule(600, soon);
        service.Schedule(1200, later);
        clock.AdvanceSeconds(900);
        service.Pump();
        await service.WhenSent;
        focused = false;
        clock.AdvanceSeconds(600);
        service.Pump();
        await service.WhenSent;
        // The one due in front of the player is gone; the next comes as usual.
        Assert.Equal([later.title], bus.Calls.Select(c => c.title));
        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void Closing_hands_what_is_still_to_come_to_systemd_and_a_start_or_a_new_set_stops_the_old_timers()
    {
        var runner = new RecordingCommandRunner();
        var clock = new ManualClock();
        // The pattern is one literal argument: no shell expands it, systemctl matches it against
        // the unit names itself.
        var stops = () => runner.Of("systemctl").Count(a => a.SequenceEqual(["--user", "stop", "ridevale-reminder-*.timer"]));
        using var service = new DesktopNotificationService(clock, () => false, new SystemdReminderTimers(runner, notifyCommand), "unix:path=/nonexistent");
        // Constructing the service already stops timers left by an earlier run, which could
        // otherwise fire beside the running game's own reminders.
        Assert.Equal(1, stops());

        service.Schedule(600, soon);
        service.CancelAll();
        Assert.Equal(2, stops());
        service.Schedule(600, soon);
        service.Schedule(7200, later);
        // Timers count from the hand-over, not from Schedule: after 100 s the delays of 600 and
        // 7200 must have shrunk to 500 and 7100.
        clock.AdvanceSeconds(100);
        service.HandOver();

        var timers = runner.Of("systemd-run").ToList();
        Assert.Equal(2, timers.Count);
        Assert.Equal("--on-active=500s", timers[0][1]);
        Assert.Equal("--on-active=7100s", timers[1][1]);
        Assert.All(timers, t => Assert.StartsWith("--unit=ridevale-reminder-", t[2]));
        // Two transient units can't share a name, so the second reminder needs a name of its own.
        Assert.NotEqual(timers[0][2], timers[1][2]);
        // systemd-run stops reading options at "--"; what follows is the command to run, with
        // "--remind" meant for the game.
        Assert.Equal([.. notifyCommand, "--remind", later.title, later.body], timers[1][(timers[1].IndexOf("--") + 1)..]);
        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void Without_a_user_systemd_the_reminders_after_the_close_are_dropped_with_one_line()
    {
        var runner = new RecordingCommandRunner(hasSystemd: false);
        var clock = new ManualClock();
        var lines = new List<string>();
        void OnLine(string line, string _, LogType __) => lines.Add(line);
        // The event is static and outlives the test, hence the removal in the finally block. The
        // service is disposed inside the try, so lines it logs while closing are caught too.
        Log.MessageReceived += OnLine;
        try
        {
            using var service = new DesktopNotificationService(clock, () => false, new SystemdReminderTimers(runner, notifyCommand), "unix:path=/nonexistent");
            service.Schedule(600, soon);
            service.Schedule(7200, later);
            service.HandOver();
        }
        finally
        {
            Log.MessageReceived -= OnLine;
        }
        Assert.Empty(runner.Of("systemd-run"));
        // Two reminders are dropped but one line is expected. The filter leaves out unrelated
        // lines that reach the shared log.
        Assert.Single(lines, l => l.Contains("systemd", StringComparison.Ordinal));
    }

    [Fact]
    public void The_timer_command_reaches_the_program_argument_for_argument()
    {
        // A real child that prints each argument it got: texts with blanks, quotes and shell signs must
        // arrive as single, unchanged arguments.
        var content = new NotificationContent("It's $(rm -rf ~); `x` \"q\"", " Don’t  * > /tmp/f ");
        // The delay of 599.2 s is expected as 600 below: it is rounded up to whole seconds, so the
        // timer does not fire early.
        var arguments = SystemdReminderTimers.TimerArguments("ridevale-reminder-1-0", 599.2, content, ["/opt/ridevale/Ridevale"]);
        var runner = new ProcessCommandRunner();
        // printf repeats its format until the arguments run out, ending each with a NUL. No
        // argument can contain a NUL, so splitting on it is unambiguous.
        Assert.Equal(0, runner.Run("printf", ["%s\\0", .. arguments]));
        // The last NUL leaves an empty piece at the end, which the range cuts off.
        Assert.Equal(arguments, runner.LastOutput.Split('\0')[..^1]);
        Assert.Equal(["--user", "--on-active=600s", "--unit=ridevale-reminder-1-0"], arguments[..3]);
        Assert.Equal([content.title, content.body], arguments[^2..]);
    }

    [Theory]
    [InlineData(true, 1)] // clicked: the game starts
    [InlineData(false, 0)] // left alone until the wait ends: nothing starts
    public async Task A_timer_run_shows_its_reminder_and_a_click_starts_the_game(bool click, int starts)
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        var started = 0;
        // Not awaited yet, because the click has to come while the run is waiting. The 30 s
        // outlast the polling below; the 0.5 s keep the unclicked case short.
        var run = RemindCommand.RunAsync([later.title, later.body], TextWriter.Null, bus.Address,
            TimeSpan.FromSeconds(click ? 30 : 0.5), _ => started++);
        var call = (await Within(() => bus.Calls.IsEmpty ? null : bus.Calls.ToArray())).Single();
        Assert.Equal((later.title, later.body), (call.title, call.body));
        if (click)
            bus.Click(call.id);
        Assert.Equal(0, await run);
        Assert.Equal(starts, started);
    }

    /// <summary>
    /// Each row holds the process path, the entry assembly, whether the installed command exists,
    /// and the command expected for the timer.
    /// </summary>
    public static TheoryData<string, string, bool, string[]> Programs => new()
    {
        // The package's program, found through its command on the PATH.
        { "/usr/lib/ridevale/Ridevale", "/usr/lib/ridevale/Ridevale.dll", true, ["/usr/bin/ridevale"] },
        // Its folder while the package is half removed: the program itself still runs.
        { "/usr/lib/ridevale/Ridevale", "/usr/lib/ridevale/Ridevale.dll", false, ["/usr/lib/ridevale/Ridevale"] },
        // A published copy elsewhere is not swapped for the installed game.
        { "/home/ann/games/ridevale/Ridevale", "/home/ann/games/ridevale/Ridevale.dll", true, ["/home/ann/games/ridevale/Ridevale"] },
        // A checkout run by the dotnet host: the host and the game's file.
        { "/usr/share/dotnet/dotnet", "/home/ann/ridevale/src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll", true,
            ["/usr/share/dotnet/dotnet", "/home/ann/ridevale/src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll"] },
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public void Reminders_start_the_installed_command_or_else_the_running_program(string process, string entry, bool installed, string[] expected)
    {
        var asked = new List<string>();
        var command = SystemdReminderTimers.CommandFor(process, entry, path =>
        {
            asked.Add(path);
            return installed && path == "/usr/bin/ridevale";
        });
        Assert.Equal(expected, command);
        // Only the installed program looks for the installed command.
        Assert.Equal(process.StartsWith("/usr/lib/ridevale/", StringComparison.Ordinal) ? ["/usr/bin/ridevale"] : [], asked);
    }

    [Fact]
    public async Task A_game_on_its_own_data_folder_is_reopened_there_by_a_reminder_after_the_close()
    {
        // Started from its folder with a relative --data-dir; the timer later runs from the user's home.
        using var folder = new TempFolder();
        // The path is relative to this process's folder and would point elsewhere from the
        // timer's, so it has to be made absolute before the hand-over.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, folder.File("saves"));
        var runner = new RecordingCommandRunner();
        var clock = new ManualClock();
        // The block disposes the service before the timer's command is run, as when the game has
        // closed.
        using (var service = new DesktopNotificationService(clock, () => false, new SystemdReminderTimers(runner, notifyCommand, relative), "unix:path=/nonexistent"))
        {
            service.Schedule(3600, later);
            service.HandOver();
        }
        var timer = Assert.Single(runner.Of("systemd-run"));
        // Skips "--" and the program itself, leaving "--remind", the texts and the data folder
        // option.
        var run = timer[(timer.IndexOf("--") + 1 + notifyCommand.Length)..];
        Assert.Equal(RemindCommand.Name, run[0]);

        // What the timer runs shows the reminder; the click starts the game on the same folder.
        await using var bus = await PrivateSessionBus.StartAsync();
        IReadOnlyList<string>? game = null;
        var shown = RemindCommand.RunAsync(run[1..], TextWriter.Null, bus.Address, TimeSpan.FromSeconds(30), g => game = g);
        var call = (await Within(() => bus.Calls.IsEmpty ? null : bus.Calls.ToArray())).Single();
        Assert.Equal((later.title, later.body, "ridevale"), (call.title, call.body, call.appIcon));
        bus.Click(call.id);
        // Awaiting the run first makes sure the click's callback has filled in the game's
        // arguments.
        Assert.Equal(0, await shown);

        var options = Ridevale.Desktop.Window.WindowOptions.Parse(game!, out var error);
        Assert.Null(error);
        // A relative path went in and the full one must come out, after passing through the
        // timer's command and the game's arguments.
        Assert.Equal(folder.File("saves"), options!.DataDirectory);
        Assert.Equal(later, options.OpenedReminder);
    }

    /// <summary>
    /// In turn: no body, an option without its value, an empty value, and an option the command
    /// does not take.
    /// </summary>
    public static TheoryData<string[]> WrongTimerRuns => new()
    {
        new[] { "title" },
        new[] { "title", "body", "--data-dir" },
        new[] { "title", "body", "--data-dir", "" },
        new[] { "title", "body", "--frames", "3" },
    };

    [Theory]
    [MemberData(nameof(WrongTimerRuns))]
    public async Task A_timer_run_with_wrong_arguments_shows_nothing_and_says_how(string[] args)
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        var errors = new StringWriter();
        var started = 0;
        // Exit code 2 sets wrong usage apart from the 0 of a finished run. The short wait bounds
        // the test should a notification be shown after all.
        Assert.Equal(2, await RemindCommand.RunAsync(args, errors, bus.Address, TimeSpan.FromSeconds(0.5), _ => started++));
        Assert.StartsWith("Usage: Ridevale --remind TITLE BODY [--data-dir DIR]", errors.ToString());
        Assert.Empty(bus.Calls);
        Assert.Equal(0, started);
    }

    [Fact]
    public void The_click_that_started_the_game_is_reported_once_the_city_listens()
    {
        var options = Ridevale.Desktop.Window.WindowOptions.Parse(RemindCommand.GameArguments([later.title, later.body]), out var error);
        Assert.Null(error);
        Assert.Equal(later, options!.OpenedReminder);

        using var service = new DesktopNotificationService(new ManualClock(), () => true,
            new SystemdReminderTimers(new RecordingCommandRunner(), notifyCommand), "unix:path=/nonexistent");
        // The click is kept until someone listens: the first Pump must not lose it, the next one
        // delivers it, and the last must not repeat it. Focus, which is true here, does not hold
        // it back.
        service.Opened(later);
        service.Pump(); // still loading: nobody listens yet
        var opened = new List<(NotificationContent, string)>();
        service.LocalNotificationOpened += (c, a) => opened.Add((c, a));
        service.Pump();
        service.Pump();
        Assert.Equal([(later, "")], opened);
    }
}
