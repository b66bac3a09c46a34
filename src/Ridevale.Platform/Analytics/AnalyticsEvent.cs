namespace Ridevale.Platform.Analytics;

public enum AnalyticsValueKind
{
    String,
    Long,
    Double,
}

/// <summary>One typed parameter of an event, as the collector receives it.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValueKind Kind, string? Text, long Long, double Double)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsValueKind.String, value, 0, 0);

    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsValueKind.Long, null, value, 0);

    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsValueKind.Double, null, 0, value);
}

/// <summary>An event as it was recorded: its name, its parameters in order, when and on which install.</summary>
public sealed record AnalyticsEvent(string Name, DateTime TimeUtc, string InstallId, AnalyticsParameter[] Parameters);

/// <summary>Where the game's events go. Record runs on the main thread and must not wait for the disk or the network.</summary>
public interface IAnalyticsService
{
    /// <summary>A collector is set up to receive the events; without one nothing is recorded.</summary>
    bool IsConfigured { get; }

    void Record(AnalyticsEvent analyticsEvent);
}

/// <summary>No collector: nothing is kept.</summary>
public sealed class NoAnalyticsService : IAnalyticsService
{
    public static readonly NoAnalyticsService Instance = new();

    public bool IsConfigured => false;

    public void Record(AnalyticsEvent analyticsEvent)
    {
    }
}
