namespace Ridevale.Platform.Services;

/// <summary>What a reminder says.</summary>
public readonly record struct NotificationContent(string title, string body);

/// <summary>
/// Reminders the system shows later. Scheduling is fire-and-forget: the game checks no result.
/// The opened events are raised on the main thread.
/// </summary>
public interface ILocalNotificationService
{
    /// <summary>The longest delay the service accepts, in seconds.</summary>
    double MaxDelaySeconds { get; }

    void CancelAll();

    /// <summary>Shows the content once, the delay from now.</summary>
    void Schedule(double delaySeconds, NotificationContent content);

    /// <summary>A reminder of ours was clicked: its content and the action, empty for the default one.</summary>
    event Action<NotificationContent, string>? LocalNotificationOpened;

    /// <summary>A pushed message was clicked: the action and its data pairs in the order they came.</summary>
    event Action<string, IReadOnlyList<KeyValuePair<string, string>>>? RemoteNotificationOpened;
}

/// <summary>Keeps the pending reminders in memory, for headless runs and tests.</summary>
public sealed class RecordingNotificationService(IClock clock) : ILocalNotificationService
{
    public readonly record struct Pending(DateTime dueUtc, double delaySeconds, NotificationContent content);

    private readonly List<Pending> pending = [];

    /// <summary>A year: far beyond any reminder worth sending.</summary>
    public double MaxDelaySeconds { get; init; } = 365 * 86400;

    public IReadOnlyList<Pending> PendingReminders => pending;

    public int CancelCount { get; private set; }

    public event Action<NotificationContent, string>? LocalNotificationOpened;

    public event Action<string, IReadOnlyList<KeyValuePair<string, string>>>? RemoteNotificationOpened;

    public void CancelAll()
    {
        pending.Clear();
        CancelCount++;
    }

    public void Schedule(double delaySeconds, NotificationContent content) =>
        pending.Add(new Pending(clock.UtcNow.AddSeconds(delaySeconds), delaySeconds, content));

    /// <summary>As if the player clicked the reminder.</summary>
    public void Open(NotificationContent content, string actionId = "") => LocalNotificationOpened?.Invoke(content, actionId);

    public void OpenRemote(string actionId, IReadOnlyList<KeyValuePair<string, string>> data) =>
        RemoteNotificationOpened?.Invoke(actionId, data);
}
