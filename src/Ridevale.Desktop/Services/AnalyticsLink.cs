using Ridevale.Platform.Analytics;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Desktop.Services;

/// <summary>The outbox beside the store and the uploader that empties it, opened only where a collector is configured.</summary>
public sealed class AnalyticsLink : IDisposable
{
    public const string FileName = "analytics.db";

    /// <summary>What the window's close gives the uploader: a player closing the game must not wait on a collector.</summary>
    public static readonly TimeSpan WindowCloseBudget = TimeSpan.FromSeconds(2);

    private bool closed;

    private AnalyticsLink(AnalyticsOutbox outbox, OtlpLogUploader uploader, AnalyticsEndpoint endpoint)
    {
        Outbox = outbox;
        Uploader = uploader;
        Endpoint = endpoint;
    }

    public AnalyticsOutbox Outbox { get; }

    public OtlpLogUploader Uploader { get; }

    public AnalyticsEndpoint Endpoint { get; }

    /// <summary>What the game records into: the outbox, or nowhere when <paramref name="link"/> is null.</summary>
    public static IAnalyticsService ServiceOf(AnalyticsLink? link) => link is null ? NoAnalyticsService.Instance : link.Outbox;

    /// <returns>The link, or null when no collector is configured or the outbox cannot be opened (said in the log).</returns>
    public static AnalyticsLink? Open(string storePath, string? appEndpoint, Func<string, string?> environment, UploaderOptions? options = null)
    {
        var endpoint = AnalyticsEndpoint.Resolve(environment, appEndpoint, out var problem);
        if (problem is not null)
            Log.Warning(problem);
        if (endpoint is null)
            return null;
        var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(storePath))!, FileName);
        AnalyticsOutbox outbox;
        try
        {
            outbox = new AnalyticsOutbox(path);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics outbox '{path}' cannot be opened ({e.Message}); no events are recorded this session.");
            return null;
        }
        Log.Info($"Analytics events go to {endpoint.Shown}.");
        return new AnalyticsLink(outbox, new OtlpLogUploader(outbox, endpoint, options), endpoint);
    }

    /// <summary>Sends what it can within <paramref name="budget"/>; the rest waits in the outbox. True when all was sent.</summary>
    public bool Close(TimeSpan budget)
    {
        if (closed)
            return true;
        closed = true;
        var sent = Uploader.Close(budget);
        Uploader.Dispose();
        Outbox.Dispose();
        return sent;
    }

    public void Dispose() => Close(TimeSpan.Zero);
}
