namespace Ridevale.Platform.Services;

/// <summary>How one request for the configuration document ended.</summary>
public enum RemoteConfigOutcome
{
    /// <summary>A new document arrived in <see cref="RemoteConfigResponse.Body"/>.</summary>
    Fetched,

    /// <summary>The server says the cached document is still current.</summary>
    NotModified,

    /// <summary>The request failed: no answer, an error status, a cut-off or oversized body, a timeout.</summary>
    Failed,

    /// <summary>No address is configured, so nothing was asked.</summary>
    NoSource,
}

/// <param name="Detail">One line for the log on what happened; never holds the address's query or user part.</param>
public sealed record RemoteConfigResponse(RemoteConfigOutcome Outcome, string? Body, string? ETag, string Detail)
{
    public static readonly RemoteConfigResponse NoSource = new(RemoteConfigOutcome.NoSource, null, null, "no configuration address is set");
}

/// <summary>
/// Fetches the remote configuration document. The task may complete on any thread; it never faults:
/// every failure is a <see cref="RemoteConfigOutcome.Failed"/> answer.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Where the document comes from, as it may be logged.</summary>
    string Source { get; }

    /// <param name="etag">The cached document's tag, sent as If-None-Match; null when nothing is cached.</param>
    Task<RemoteConfigResponse> FetchAsync(string? etag);
}

/// <summary>Used where no address is configured: every fetch ends at once, unanswered.</summary>
public sealed class NoRemoteConfigService : IRemoteConfigService
{
    public static readonly NoRemoteConfigService Instance = new();

    public string Source => "nowhere";

    public Task<RemoteConfigResponse> FetchAsync(string? etag) => Task.FromResult(RemoteConfigResponse.NoSource);
}
