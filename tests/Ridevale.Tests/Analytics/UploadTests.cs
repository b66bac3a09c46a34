/*
 * Runs the analytics outbox on a real file and the uploader against a local collector, checking
 * that events arrive once and in order through refusals, outages, restarts and a full store. A
 * test records events in AnalyticsOutbox, OtlpLogUploader sends them on its own thread, and
 * CollectorStandIn keeps what it received. Because that work runs in the background, the tests
 * wait with WaitFor, Flush or Close before they compare results. The using declarations dispose in
 * reverse order, so the uploader stops before the outbox it reads from.
 */
using Ridevale.Desktop.Services;
using Ridevale.Platform.Analytics;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Analytics;

/// <summary>The outbox on a real file and the uploader against a real collector on the loopback.</summary>
public sealed class UploadTests : IDisposable
{
    /// <summary>
    /// A fixed UTC instant, so that the nanosecond times expected below can be computed exactly.
    /// </summary>
    private static readonly DateTime At = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);

    // Fast enough for a test; the back-off still doubles.
    private static readonly UploaderOptions Quick = new()
    {
        BatchSize = 3,
        BatchDelay = TimeSpan.Zero,
        FirstRetryDelay = TimeSpan.FromMilliseconds(50),
        MaxRetryDelay = TimeSpan.FromMilliseconds(400),
        RequestTimeout = TimeSpan.FromSeconds(5),
    };

    private readonly TempFolder folder = new();

    /// <summary>
    /// The number is carried twice, as car_id and as seconds after At, so an event can be
    /// recognised by its attributes or by its time alone. Numbered(4) has car_id 4 and the time
    /// 09:00:04.
    /// </summary>
    private static AnalyticsEvent Numbered(int n) =>
        new("buy_car", At.AddSeconds(n), "install-1", [AnalyticsParameter.Of("car_id", n), AnalyticsParameter.Of("days", 0L)]);

    /// <summary>
    /// Feeds Resolve from a lookup function, so no test has to change the process's environment
    /// variables. With headers left null, the headers variable reads as unset.
    /// </summary>
    private static AnalyticsEndpoint EndpointOf(CollectorStandIn collector, string? headers = null) =>
        AnalyticsEndpoint.Resolve(name => name switch
        {
            AnalyticsEndpoint.EndpointVariable => collector.BaseAddress,
            AnalyticsEndpoint.HeadersVariable => headers,
            _ => null,
        }, null, out _)!;

    /// <summary>
    /// Keeps arrival order and repeats, so one comparison with a list catches a lost, doubled or
    /// misplaced event.
    /// </summary>
    private static List<long> CarIds(IEnumerable<ReceivedEvent> events) =>
        events.Select(e => long.Parse(e.Attributes["car_id"].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();

    [Fact]
    public void A_batch_arrives_as_log_records_with_typed_attributes_and_the_configured_header()
    {
        using var collector = new CollectorStandIn();
        using var log = new LogCapture("secret-token");
        using var outbox = new AnalyticsOutbox(folder.File("analytics.db"));
        // The header value is percent-encoded here; %20 must reach the collector as the space in
        // "Bearer secret-token".
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector, "Authorization=Bearer%20secret-token"), Quick);

        outbox.Record(new AnalyticsEvent("upgrade_manager", At, "install-1",
            [AnalyticsParameter.Of("building", 3L), AnalyticsParameter.Of("quick_upgrade", "True"), AnalyticsParameter.Of("ratio", 1.5)]));

        var received = Assert.Single(collector.WaitFor(1));
        Assert.Equal("upgrade_manager", received.Body);
        Assert.Equal("upgrade_manager", received.EventName);
        Assert.Equal(("stringValue", "upgrade_manager"), received.Attributes["event.name"]);
        Assert.Equal(("stringValue", "install-1"), received.Attributes["install.id"]);
        Assert.Equal(("intValue", "3"), received.Attributes["building"]);
        // The text "True" must stay a string and not turn into a boolean, just as 3L stays an
        // integer and 1.5 a double.
        Assert.Equal(("stringValue", "True"), received.Attributes["quick_upgrade"]);
        Assert.Equal(("doubleValue", "1.5"), received.Attributes["ratio"]);
        Assert.Equal(AnalyticsOutbox.UnixNano(At), received.TimeUnixNano);
        Assert.Equal("Bearer secret-token", collector.Authorizations[0]);
        // Zero would also differ from this thread's id, so the next check means something only
        // once a send has been noted.
        Assert.NotEqual(0, uploader.LastSendThreadId);
        Assert.NotEqual(Environment.CurrentManagedThreadId, uploader.LastSendThreadId);
        // The collector can hold the event before the uploader has taken it out of the outbox, so
        // the count is read after Close.
        Assert.True(uploader.Close(TimeSpan.FromSeconds(2)));
        Assert.Equal(0, outbox.Count);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void After_a_refused_batch_every_event_still_arrives_once_in_order()
    {
        using var collector = new CollectorStandIn(500);
        using var outbox = new AnalyticsOutbox(folder.File("analytics.db"));
        for (var n = 1; n <= 7; n++)
            outbox.Record(Numbered(n));
        // All seven events are in the file before the uploader exists. With a batch size of 3 they
        // need at least three requests, and the first one is answered with 500.
        Assert.True(outbox.Flush(TimeSpan.FromSeconds(5)));
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Quick);

        var received = collector.WaitFor(7);
        Assert.True(uploader.Close(TimeSpan.FromSeconds(2)));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], CarIds(collector.Accepted));
        Assert.Equal(500, collector.Answers[0]);
        Assert.Equal(7, received.Count);
        Assert.Equal(0, outbox.Count);
    }

    [Fact]
    public void Events_made_while_the_collector_is_away_arrive_once_it_is_back()
    {
        using var collector = new CollectorStandIn();
        using var outbox = new AnalyticsOutbox(folder.File("analytics.db"));
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Quick);
        outbox.Record(Numbered(1));
        outbox.Record(Numbered(2));
        collector.WaitFor(2);

        collector.Stop();
        for (var n = 3; n <= 8; n++)
            outbox.Record(Numbered(n));
        // Leaves time for failed attempts: with delays of 50 and then 100 ms, retries fall at
        // about 50 and 150 ms if each attempt fails at once.
        Thread.Sleep(300);
        // Events 1 and 2 were delivered before the stop, so 3 to 8 remain.
        Assert.Equal(6, outbox.Count);
        collector.Start();

        collector.WaitFor(8);
        Assert.True(uploader.Close(TimeSpan.FromSeconds(2)));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], CarIds(collector.Accepted));
    }

    [Fact]
    public void Events_left_when_the_game_closed_are_sent_by_the_next_start()
    {
        var path = folder.File("analytics.db");
        using var collector = new CollectorStandIn();
        collector.Stop();
        // The block disposes both objects before the same file is opened again, as a restart of
        // the game would.
        using (var outbox = new AnalyticsOutbox(path))
        using (var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Quick))
        {
            outbox.Record(Numbered(1));
            outbox.Record(Numbered(2));
            Assert.False(uploader.Close(TimeSpan.FromMilliseconds(300)));
        }

        collector.Start();
        using (var outbox = new AnalyticsOutbox(path))
        using (var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Quick))
        {
            collector.WaitFor(2);
            Assert.True(uploader.Close(TimeSpan.FromSeconds(2)));
            Assert.Equal([1, 2], CarIds(collector.Accepted));
        }
    }

    [Fact]
    public void A_full_outbox_drops_the_oldest_and_says_how_many()
    {
        var path = folder.File("analytics.db");
        using var log = new LogCapture(path);
        using var outbox = new AnalyticsOutbox(path, capacity: 5);
        for (var n = 1; n <= 8; n++)
            outbox.Record(Numbered(n));
        Assert.True(outbox.Flush(TimeSpan.FromSeconds(5)));

        var kept = outbox.ReadBatch(100);
        // Dividing the nanoseconds since At by a billion gives the event number back: event 4 lies
        // 4,000,000,000 ns after At.
        Assert.Equal([4, 5, 6, 7, 8], kept.Select(r => (r.TimeUnixNano - AnalyticsOutbox.UnixNano(At)) / 1_000_000_000));
        // The writer may take the events in one go or several; every drop is told, and they add up.
        var told = log.Lines.Select(l => System.Text.RegularExpressions.Regex.Match(l.Message, @"dropped the (\d+) oldest"))
            .Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(3, told);
    }

    [Fact]
    public void The_close_gives_an_unanswering_collector_no_more_than_its_budget()
    {
        using var collector = new CollectorStandIn();
        collector.Stop();
        using var outbox = new AnalyticsOutbox(folder.File("analytics.db"));
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Quick);
        outbox.Record(Numbered(1));

        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(uploader.Close(TimeSpan.FromMilliseconds(500)));
        // Generous: the point is that a dead collector does not hold the close for its retries.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 2.5);
        // Giving up on the send must not lose the event; it stays stored for a later start.
        Assert.Equal(1, outbox.Count);
    }

    /// <summary>
    /// xUnit calls this after each test, when the test's own using declarations have already closed
    /// the outbox file.
    /// </summary>
    public void Dispose() => folder.Dispose();
}
