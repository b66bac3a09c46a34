/*
 * Tests desktop reminders along their whole way. While the game runs, DesktopNotificationService
 * shows due reminders over a private session bus, and a manual clock and calls to Pump decide when
 * they are due. When the game closes, HandOver passes the remaining ones to systemd timers, which
 * RecordingCommandRunner records instead of starting. The last tests follow a timer's own run
 * through RemindCommand and the click that carries its reminder into a newly started game.
 */
using Ridevale.Desktop.Services;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;
using Xunit;

namespace Ridevale.Tests.Desktop;

public sealed class RecordingCommandRunner(bool hasSystemd = true) : ICommandRunner
{
    public List<(string program, List<string> arguments)> Runs { get; } = [];

    public int? Run(string program, IReadOnlyList<string> arguments)
    {
        // The arguments are copied, so the record stays as it was even if the caller reuses its
        // list.
        Runs.Add((program, [.. arguments]));
        // The query for the environment stands for asking whether a user systemd is there: exit
        // code 1 means no. Other commands report success without running anything.
        if (program == "systemctl" && arguments.Contains("show-environment"))
            return hasSystemd ? 0 : 1;
        return 0;
    }

    /// <summary>
    /// The filter runs anew on each enumeration, so a later count includes commands recorded since.
    /// </summary>
    public IEnumerable<List<string>> Of(string program) => Runs.Where(r => r.program == program).Select(r => r.arguments);
}

public class DesktopNotificationTests
{
    private static readonly string[] notifyCommand = ["/opt/ridevale/Ridevale"];
    private static readonly NotificationContent soon = new("🤗Congratulation!!!", "You have enough coin to unlock a building🏨");
    private static readonly NotificationContent later = new("That’s good!🤗", " You have enough coin 💰Shall we buy a building🏬?");

    /// <summary>
    /// Bus traffic takes real time, which the manual clock does not control, so this polls up to
    /// 200 times at 25 ms, 5 s in all. The pump runs before each poll, because an event raised by
    /// the service may appear only then.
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
        clock.AdvanceSeconds(599);
        service.Pump();
        // Pump starts the sending without waiting for it to finish. Only after WhenSent can the
        // list of calls be trusted to be complete, which matters most when it is expected to be
        // empty.
        await service.WhenSent;
        Assert.Empty(bus.Calls);

        clock.AdvanceSeconds(1);
        service.Pump();
        await service.WhenSent;
        var call = Assert.Single(bus.Calls);
        Assert.Equal((FreedesktopNotifications.AppName, soon.title, soon.body), (call.appName, call.title, call.body));
        Assert.Equal(FreedesktopNotifications.DefaultAction, call.actions[0]);
        Assert.Equal(1, service.PendingCount);

        // The id belongs to no reminder of this service. Had it been taken for one, the window
        // would have come to the front twice.
        bus.Click(call.id + 100); // someone else's notification
        bus.Click(call.id);
        await Within(() => opened.Count > 0 ? opened : null, service.Pump);
        Assert.Equal([(soon, "")], opened);
        Assert.Equal(1, fronted);
    }

    [Fact]
    public async Task Nothing_is_shown_while_the_window_has_focus()
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        var clock = new ManualClock();
        var focused = true;
        using var service = new DesktopNotificationService(clock, () => focused,
            new SystemdReminderTimers(new RecordingCommandRunner(), notifyCommand), bus.Address);
        service.Schedule(600, soon);
        service.Schedule(1200, later);
        // At 900 s the first reminder is due and the window has focus, so it is used up without
        // being shown. The second, due at 1200 s, is reached at 1500 s with the focus gone.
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
        // Counts the stop commands recorded so far. The constructor issues one and CancelAll
        // another, so timers left by an earlier run cannot fire beside a new set.
        var stops = () => runner.Of("systemctl").Count(a => a.SequenceEqual(["--user", "stop", "ridevale-reminder-*.timer"]));
        using var service = new DesktopNotificationService(clock, () => false, new SystemdReminderTimers(runner, notifyCommand), "unix:path=/nonexistent");
        Assert.Equal(1, stops());

        service.Schedule(600, soon);
        service.CancelAll();
        Assert.Equal(2, stops());
        service.Schedule(600, soon);
        service.Schedule(7200, later);
        clock.AdvanceSeconds(100);
        service.HandOver();

        var timers = runner.Of("systemd-run").ToList();
        Assert.Equal(2, timers.Count);
        // The timers get the time still left, not the original delay: after 100 s, 600 becomes 500
        // and 7200 becomes 7100. The reminder cancelled earlier gets no timer, so there are two
        // and not three.
        Assert.Equal("--on-active=500s", timers[0][1]);
        Assert.Equal("--on-active=7100s", timers[1][1]);
        Assert.All(timers, t => Assert.StartsWith("--unit=ridevale-reminder-", t[2]));
        Assert.NotEqual(timers[0][2], timers[1][2]);
        // What follows the bare -- is the command the timer will run; the options before it belong
        // to systemd-run.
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
        // Two reminders are dropped, yet one line mentions systemd: the notice is given once for
        // the set, not per reminder.
        Assert.Single(lines, l => l.Contains("systemd", StringComparison.Ordinal));
    }

    [Fact]
    public void The_timer_command_reaches_the_program_argument_for_argument()
    {
        // A real child that prints each argument it got: texts with blanks, quotes and shell signs must
        // arrive as single, unchanged arguments.
        var content = new NotificationContent("It's $(rm -rf ~); `x` \"q\"", " Don’t  * > /tmp/f ");
        var arguments = SystemdReminderTimers.TimerArguments("ridevale-reminder-1-0", 599.2, content, ["/opt/ridevale/Ridevale"]);
        var runner = new ProcessCommandRunner();
        // printf repeats its format for each argument and ends each with a NUL, a character no
        // argument can contain, so the split is unambiguous. The piece after the final NUL is
        // empty and is left off.
        Assert.Equal(0, runner.Run("printf", ["%s\\0", .. arguments]));
        Assert.Equal(arguments, runner.LastOutput.Split('\0')[..^1]);
        // The delay of 599.2 s is rounded up to whole seconds, so the reminder does not come
        // early.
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
        // With a click expected, the wait of 30 s leaves ample time for it to arrive. Without one,
        // half a second keeps the test short, and the run still has to end with exit code 0.
        var run = RemindCommand.RunAsync([later.title, later.body], TextWriter.Null, bus.Address,
            TimeSpan.FromSeconds(click ? 30 : 0.5), () => started++);
        var call = (await Within(() => bus.Calls.IsEmpty ? null : bus.Calls.ToArray())).Single();
        Assert.Equal((later.title, later.body), (call.title, call.body));
        if (click)
            bus.Click(call.id);
        Assert.Equal(0, await run);
        Assert.Equal(starts, started);
    }

    [Fact]
    public void The_click_that_started_the_game_is_reported_once_the_city_listens()
    {
        // The reminder travels to the new game as command-line arguments, so building and parsing
        // them must give back the same title and text.
        var options = Ridevale.Desktop.Window.WindowOptions.Parse(RemindCommand.GameArguments([later.title, later.body]), out var error);
        Assert.Null(error);
        Assert.Equal(later, options!.OpenedReminder);

        using var service = new DesktopNotificationService(new ManualClock(), () => true,
            new SystemdReminderTimers(new RecordingCommandRunner(), notifyCommand), "unix:path=/nonexistent");
        service.Opened(later);
        service.Pump(); // still loading: nobody listens yet
        var opened = new List<(NotificationContent, string)>();
        service.LocalNotificationOpened += (c, a) => opened.Add((c, a));
        // The opened reminder was held while nobody listened and is delivered by this first pump
        // with a listener. The second pump must not deliver it again.
        service.Pump();
        service.Pump();
        Assert.Equal([(later, "")], opened);
    }
}
