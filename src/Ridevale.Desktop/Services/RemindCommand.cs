using System.Diagnostics;
using System.ComponentModel;

namespace Ridevale.Desktop.Services;

/// <summary>
/// What a systemd timer runs once the game has closed: shows one reminder and, when the player clicks
/// it, starts the game.
/// </summary>
public static class RemindCommand
{
    public const string Name = SystemdReminderTimers.RemindArgument;

    /// <summary>How long a shown reminder is waited on; a click after that finds nobody to start the game.</summary>
    public static readonly TimeSpan ClickWait = TimeSpan.FromHours(1);

    public static int Run(IReadOnlyList<string> args, TextWriter errors) =>
        RunAsync(args, errors, null, ClickWait, StartGame).GetAwaiter().GetResult();

    /// <param name="args">TITLE BODY, then the game's --data-dir DIR when it was started with one.</param>
    /// <param name="startGame">Given the game's arguments after a click.</param>
    /// <returns>0 when shown, 2 for wrong arguments, 1 when no notification server took it.</returns>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter errors, string? busAddress, TimeSpan wait,
        Action<IReadOnlyList<string>> startGame)
    {
        var withFolder = args.Count == 4 && args[2] == SystemdReminderTimers.DataDirArgument && args[3].Length > 0;
        if (args.Count != 2 && !withFolder)
        {
            errors.WriteLine($"Usage: Ridevale {Name} TITLE BODY [{SystemdReminderTimers.DataDirArgument} DIR]");
            return 2;
        }
        var gameArguments = GameArguments(args, withFolder ? args[3] : null);
        FreedesktopNotifications client;
        try
        {
            client = await FreedesktopNotifications.ConnectAsync(busAddress);
        }
        catch (Exception e) when (e is Tmds.DBus.Protocol.DBusExceptionBase or IOException or ArgumentException)
        {
            errors.WriteLine("No session bus to show the reminder on: " + e.Message);
            return 1;
        }
        using (client)
        {
            var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            uint id = 0;
            var early = new List<(uint id, bool clicked)>();
            client.ActionInvoked += (at, _) => { lock (early) { if (id == 0) early.Add((at, true)); else if (at == id) done.TrySetResult(true); } };
            client.Closed += at => { lock (early) { if (id == 0) early.Add((at, false)); else if (at == id) done.TrySetResult(false); } };
            try
            {
                var shown = await client.NotifyAsync(args[0], args[1]);
                lock (early)
                {
                    id = shown;
                    foreach (var (at, clicked) in early.Where(e => e.id == shown))
                        done.TrySetResult(clicked);
                }
            }
            catch (Tmds.DBus.Protocol.DBusExceptionBase e)
            {
                errors.WriteLine("The desktop did not take the reminder: " + e.Message);
                return 1;
            }
            var finished = await Task.WhenAny(done.Task, Task.Delay(wait));
            if (finished == done.Task && done.Task.Result)
                startGame(gameArguments);
            return 0;
        }
    }

    /// <summary>The game on the reminder's data folder, told which reminder started it so the click is counted there.</summary>
    public static List<string> GameArguments(IReadOnlyList<string> reminder, string? dataDirectory = null) =>
        dataDirectory is null
            ? ["--opened-reminder", reminder[0], reminder[1]]
            : [SystemdReminderTimers.DataDirArgument, dataDirectory, "--opened-reminder", reminder[0], reminder[1]];

    private static void StartGame(IReadOnlyList<string> gameArguments)
    {
        var command = SystemdReminderTimers.OwnCommand();
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        foreach (var argument in command.Skip(1).Concat(gameArguments))
            start.ArgumentList.Add(argument);
        try
        {
            Process.Start(start)?.Dispose();
        }
        catch (Win32Exception e)
        {
            Console.Error.WriteLine("Could not start the game: " + e.Message);
        }
    }
}
