using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Desktop.Services;

public sealed record UploaderOptions
{
    public int BatchSize { get; init; } = 200;

    /// <summary>How long the uploader lets events gather after the first new one before it sends.</summary>
    public TimeSpan BatchDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Every wait the uploader makes (the gathering, the pause between tries, a request's time limit)
    /// goes through this, so a test can end each one when it chooses instead of waiting for the clock.
    /// </summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; init; } = Task.Delay;
}

/// <summary>
/// Sends the outbox to the collector as OpenTelemetry logs (OTLP/HTTP, JSON), oldest first, on a worker
/// of its own. A batch leaves the outbox only once the collector answered 2xx; failures wait before the
/// next try, twice as long each time up to <see cref="UploaderOptions.MaxRetryDelay"/>, at the close
/// too: a try that could only come after the close's time is up is left to the next run.
/// </summary>
public sealed class OtlpLogUploader : IDisposable
{
    public const string ServiceName = "ridevale";

    private readonly AnalyticsOutbox outbox;
    private readonly AnalyticsEndpoint endpoint;
    private readonly UploaderOptions options;
    private readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly CancellationTokenSource closing = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task<bool> loop;
    private long sentEvents;
    // When the close's time is up (Environment.TickCount64); set before the close is told.
    private long closeDeadline = long.MaxValue;
    private bool failing;

    public OtlpLogUploader(AnalyticsOutbox outbox, AnalyticsEndpoint endpoint, UploaderOptions? options = null)
    {
        this.outbox = outbox;
        this.endpoint = endpoint;
        this.options = options ?? new UploaderOptions();
        outbox.Written += Wake;
        loop = Task.Run(Loop);
    }

    /// <summary>Events the collector has accepted during this run.</summary>
    public long SentEvents => Interlocked.Read(ref sentEvents);

    /// <summary>The managed thread the last request was made on; for checking it is never the game's.</summary>
    public int LastSendThreadId { get; private set; }

    /// <summary>
    /// Sends what is left, within <paramref name="budget"/>, and stops. Whatever the collector did not
    /// take stays in the outbox for the next run. True when the outbox was emptied.
    /// </summary>
    public bool Close(TimeSpan budget)
    {
        var deadline = Environment.TickCount64 + (long)budget.TotalMilliseconds;
        outbox.Flush(budget);
        Interlocked.Exchange(ref closeDeadline, deadline);
        closing.Cancel();
        Wake();
        var left = Math.Max(0, deadline - Environment.TickCount64);
        if (!loop.Wait(TimeSpan.FromMilliseconds(left)))
        {
            stop.Cancel();
            loop.Wait(TimeSpan.FromSeconds(1));
        }
        outbox.Written -= Wake;
        return loop.IsCompletedSuccessfully && loop.Result;
    }

    public void Dispose()
    {
        if (!loop.IsCompleted)
            Close(TimeSpan.Zero);
        client.Dispose();
        wake.Dispose();
        closing.Dispose();
        stop.Dispose();
    }

    private void Wake()
    {
        try
        {
            wake.Release();
        }
        catch (SemaphoreFullException)
        {
            // Already woken; one pass reads everything there is.
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <returns>Whether it ended with the outbox empty.</returns>
    private async Task<bool> Loop()
    {
        var retry = options.FirstRetryDelay;
        while (!stop.IsCancellationRequested)
        {
            var rows = outbox.ReadBatch(options.BatchSize);
            if (rows.Count == 0)
            {
                if (closing.IsCancellationRequested)
                    return true;
                await WaitForEvents().ConfigureAwait(false);
                if (!closing.IsCancellationRequested)
                    await Pause(options.BatchDelay).ConfigureAwait(false);
                continue;
            }
            if (await Send(rows).ConfigureAwait(false))
            {
                outbox.DeleteThrough(rows[^1].Id);
                Interlocked.Add(ref sentEvents, rows.Count);
                retry = options.FirstRetryDelay;
                continue;
            }
            if (!await PauseBeforeNextTry(retry).ConfigureAwait(false))
                return false;
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, options.MaxRetryDelay.Ticks));
        }
        return false;
    }

    // Only the stop ends it early; a wake (new events, or the close) ends it at once.
    private async Task WaitForEvents()
    {
        try
        {
            await wake.WaitAsync(Timeout.InfiniteTimeSpan, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// The close keeps this pause: trying again at once would flood a collector in trouble. When the pause
    /// ends after the close's time is up, the close does not wait for it.
    /// </summary>
    /// <returns>Whether to try again.</returns>
    private async Task<bool> PauseBeforeNextTry(TimeSpan length)
    {
        var endsAt = Environment.TickCount64 + (long)Math.Min(length.TotalMilliseconds, int.MaxValue);
        using var pause = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using (closing.Token.Register(() => closed.TrySetResult()))
        {
            var waiting = options.Delay(length, pause.Token);
            await Task.WhenAny(waiting, closed.Task).ConfigureAwait(false);
            if (closing.IsCancellationRequested && endsAt > Interlocked.Read(ref closeDeadline))
            {
                pause.Cancel();
                return false;
            }
            try
            {
                await waiting.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
        return !stop.IsCancellationRequested;
    }

    // The close ends it too: the events gathered so far go at once.
    private async Task Pause(TimeSpan length)
    {
        try
        {
            using var either = CancellationTokenSource.CreateLinkedTokenSource(stop.Token, closing.Token);
            await options.Delay(length, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task<bool> Send(IReadOnlyList<OutboxRow> rows)
    {
        LastSendThreadId = Environment.CurrentManagedThreadId;
        using var abandon = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        var timedOut = false;
        string? failure;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint.LogsAddress);
            request.Content = new ByteArrayContent(Body(rows));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            foreach (var (name, value) in endpoint.Headers)
                request.Headers.TryAddWithoutValidation(name, value);
            var sending = client.SendAsync(request, abandon.Token);
            // A collector that never answers must not hold the events back until the close.
            var limit = options.Delay(options.RequestTimeout, abandon.Token);
            if (await Task.WhenAny(sending, limit).ConfigureAwait(false) == limit && limit.IsCompletedSuccessfully)
            {
                timedOut = true;
                abandon.Cancel();
            }
            using var response = await sending.ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                if (failing)
                    Log.Info($"Analytics: {endpoint.Shown} takes events again.");
                failing = false;
                return true;
            }
            failure = $"answered {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (HttpRequestException e)
        {
            failure = e.Message.TrimEnd('.');
        }
        catch (OperationCanceledException) when (timedOut)
        {
            failure = "no answer in time";
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        finally
        {
            // Ends the time limit's wait.
            abandon.Cancel();
        }
        // One line per spell of failures: a collector that is away for an hour must not fill the log.
        if (!failing)
            Log.Warning($"Analytics: {endpoint.Shown} {failure}; the events wait in the outbox and are sent again later.");
        failing = true;
        return false;
    }

    /// <summary>One OTLP logs request: every event a log record whose body and event name are the event's name.</summary>
    public static byte[] Body(IReadOnlyList<OutboxRow> rows)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("resourceLogs");
            json.WriteStartObject();
            json.WriteStartObject("resource");
            json.WriteStartArray("attributes");
            json.WriteStartObject();
            json.WriteString("key", "service.name");
            json.WriteStartObject("value");
            json.WriteString("stringValue", ServiceName);
            json.WriteEndObject();
            json.WriteEndObject();
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteStartArray("scopeLogs");
            json.WriteStartObject();
            json.WriteStartObject("scope");
            json.WriteString("name", "ridevale.analytics");
            json.WriteEndObject();
            json.WriteStartArray("logRecords");
            foreach (var row in rows)
            {
                var time = row.TimeUnixNano.ToString(CultureInfo.InvariantCulture);
                json.WriteStartObject();
                json.WriteString("timeUnixNano", time);
                json.WriteString("observedTimeUnixNano", time);
                json.WriteNumber("severityNumber", 9);
                json.WriteString("severityText", "INFO");
                json.WriteString("eventName", row.Name);
                json.WriteStartObject("body");
                json.WriteString("stringValue", row.Name);
                json.WriteEndObject();
                json.WritePropertyName("attributes");
                json.WriteRawValue(row.AttributesJson, skipInputValidation: true);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
