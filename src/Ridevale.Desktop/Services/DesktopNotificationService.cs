using System.Collections.Concurrent;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;

namespace Ridevale.Desktop.Services;

/// <summary>
/// Reminders on the desktop: the game shows those that fall due while it runs in the background, the
/// user's systemd those that fall due after it closes. A reminder due while the window has focus is
/// dropped: the player is already here.
/// </summary>
public sealed class DesktopNotificationService : ILocalNotificationService, IDisposable
{
    /// <summary>A year: no reminder worth sending waits longer.</summary>
    public const double LongestDelaySeconds = 365 * 86400;

    private readonly IClock clock;
    private readonly Func<bool> hasFocus;
    private readonly SystemdReminderTimers timers;
    private readonly Task<FreedesktopNotifications?> bus;
    private readonly List<(DateTime due, NotificationContent content)> pending = [];
    private readonly ConcurrentDictionary<uint, NotificationContent> shown = new();
    private readonly ConcurrentQueue<(NotificationContent content, string action)> clicks = new();

    /// <param name="busAddress">The session bus; the user's when null.</param>
    /// <param name="hasFocus">Whether the player is looking at the game now.</param>
    public DesktopNotificationService(IClock clock, Func<bool> hasFocus, SystemdReminderTimers timers, string? busAddress = null)
    {
        this.clock = clock;
        this.hasFocus = hasFocus;
        this.timers = timers;
        // Timers left by an earlier run would remind of a game the player has just opened.
        timers.CancelAll();
        bus = Connect(busAddress);
    }

    public double MaxDelaySeconds => LongestDelaySeconds;

    public int PendingCount => pending.Count;

    public event Action<NotificationContent, string>? LocalNotificationOpened;

    /// <summary>Nothing pushes messages to the desktop game; kept for the interface.</summary>
    public event Action<string, IReadOnlyList<KeyValuePair<string, string>>>? RemoteNotificationOpened { add { } remove { } }

    /// <summary>Called on a click, before the opened event: the window comes to the front.</summary>
    public Action? BringToFront { get; set; }

    public void CancelAll()
    {
        pending.Clear();
        timers.CancelAll();
    }

    public void Schedule(double delaySeconds, NotificationContent content) =>
        pending.Add((clock.UtcNow.AddSeconds(delaySeconds), content));

    /// <summary>Once a frame on the main thread: shows what fell due and reports clicks.</summary>
    public void Pump()
    {
        var now = clock.UtcNow;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].due > now)
                continue;
            var content = pending[i].content;
            pending.RemoveAt(i);
            if (!hasFocus())
                _ = Show(content);
        }
        // A click that started the game waits for the city to listen.
        while (LocalNotificationOpened is not null && clicks.TryDequeue(out var click))
        {
            BringToFront?.Invoke();
            LocalNotificationOpened?.Invoke(click.content, click.action);
        }
    }

    /// <summary>A click on one of ours that this process did not show: the one that started the game.</summary>
    public void Opened(NotificationContent content) => clicks.Enqueue((content, ""));

    /// <summary>The window is closing: what is still to come goes to the user's systemd.</summary>
    public void HandOver()
    {
        var now = clock.UtcNow;
        timers.Hand(pending.Where(p => p.due > now).Select(p => ((p.due - now).TotalSeconds, p.content)));
        pending.Clear();
    }

    /// <summary>Done once a reminder was sent, for tests and the close.</summary>
    public Task WhenSent { get; private set; } = Task.CompletedTask;

    private Task Show(NotificationContent content)
    {
        WhenSent = ShowAsync(content);
        return WhenSent;
    }

    private async Task ShowAsync(NotificationContent content)
    {
        var client = await bus.ConfigureAwait(false);
        if (client is null)
            return;
        try
        {
            var id = await client.NotifyAsync(content.title, content.body).ConfigureAwait(false);
            shown[id] = content;
        }
        catch (Exception e) when (e is Tmds.DBus.Protocol.DBusExceptionBase or ObjectDisposedException)
        {
            Log.Warning("The desktop did not take a reminder: " + e.Message);
        }
    }

    private async Task<FreedesktopNotifications?> Connect(string? address)
    {
        try
        {
            var client = await FreedesktopNotifications.ConnectAsync(address).ConfigureAwait(false);
            client.ActionInvoked += (id, action) =>
            {
                if (shown.TryGetValue(id, out var content))
                    clicks.Enqueue((content, action == FreedesktopNotifications.DefaultAction ? "" : action));
            };
            client.Closed += id => shown.TryRemove(id, out _);
            return client;
        }
        catch (Exception e)
        {
            Log.Warning("No session bus for reminders while the game runs: " + e.Message);
            return null;
        }
    }

    public void Dispose()
    {
        if (bus.IsCompletedSuccessfully)
            bus.Result?.Dispose();
    }
}
