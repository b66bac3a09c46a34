using Ridevale.Desktop.Services;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Services;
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

    // A request time limit the tests never end: no request is given up on because the machine is slow.
    private static readonly TimeSpan Never = TimeSpan.FromHours(1);

    private readonly TempFolder folder = new();

    /// <summary>Quick's batches, with every wait left to <paramref name="delays"/>.</summary>
    private static UploaderOptions Held(ManualDelays delays, TimeSpan? retry = null, TimeSpan? maxRetry = null, TimeSpan? requestTimeout = null) => Quick with
    {
        FirstRetryDelay = retry ?? TimeSpan.FromSeconds(1),
        MaxRetryDelay = maxRetry ?? TimeSpan.FromMinutes(5),
        RequestTimeout = requestTimeout ?? Never,
        Delay = delays.Delay,
    };

    private static void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"Not within 10 s: {what}.");
            Thread.Sleep(5);
        }
    }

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
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector, "Authorization=Bearer%20secret-token"), Quick);

        outbox.Record(new AnalyticsEvent("upgrade_manager", At, "install-1",
            [AnalyticsParameter.Of("building", 3L), AnalyticsParameter.Of("quick_upgrade", "True"), AnalyticsParameter.Of("ratio", 1.5)]));

        var received = Assert.Single(collector.WaitFor(1));
        Assert.Equal("upgrade_manager", received.Body);
        Assert.Equal("upgrade_manager", received.EventName);
        Assert.Equal(("stringValue", "upgrade_manager"), received.Attributes["event.name"]);
        Assert.Equal(("stringValue", "install-1"), received.Attributes["install.id"]);
        Assert.Equal(("intValue", "3"), received.Attributes["building"]);
        Assert.Equal(("stringValue", "True"), received.Attributes["quick_upgrade"]);
        Assert.Equal(("doubleValue", "1.5"), received.Attributes["ratio"]);
        Assert.Equal(AnalyticsOutbox.UnixNano(At), received.TimeUnixNano);
        Assert.Equal("Bearer secret-token", collector.Authorizations[0]);
        Assert.NotEqual(0, uploader.LastSendThreadId);
        Assert.NotEqual(Environment.CurrentManagedThreadId, uploader.LastSendThreadId);
        Assert.True(uploader.Close(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, outbox.Count);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void After_a_refused_batch_every_event_still_arrives_once_in_order()
    {
        // The pause after the refusal ends at once and a request is never given up on, so the
        // machine's load cannot make a batch go twice or the close run out of time.
        var delays = new ManualDelays(Never);
        using var collector = new CollectorStandIn(500);
        using var outbox = new AnalyticsOutbox(folder.File("analytics.db"));
        for (var n = 1; n <= 7; n++)
            outbox.Record(Numbered(n));
        Assert.True(outbox.Flush(TimeSpan.FromSeconds(5)));
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Held(delays));

        var received = collector.WaitFor(7);
        Assert.True(uploader.Close(TimeSpan.FromSeconds(30)));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], CarIds(collector.Accepted));
        Assert.Equal([500, 200, 200, 200], collector.Answers);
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
        // The stand-in records a batch before it answers: stopped before its answer has arrived, the
        // first two would stay in the file and go again. So they leave the file first.
        Until(() => outbox.Count == 0, "the first two events leave the outbox once the collector has answered");

        collector.Stop();
        for (var n = 3; n <= 8; n++)
            outbox.Record(Numbered(n));
        Until(() => outbox.Count == 6, "the six events made while the collector is away wait in the outbox");
        collector.Start();

        collector.WaitFor(8);
        Assert.True(uploader.Close(TimeSpan.FromSeconds(30)));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], CarIds(collector.Accepted));
    }

    [Fact]
    public void Events_left_when_the_game_closed_are_sent_by_the_next_start()
    {
        var path = folder.File("analytics.db");
        using var collector = new CollectorStandIn();
        collector.Stop();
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
            Assert.True(uploader.Close(TimeSpan.FromSeconds(30)));
            Assert.Equal([1, 2], CarIds(collector.Accepted));
        }
    }

    [Fact]
    public void A_full_outbox_drops_the_oldest_and_says_how_many()
    {
        var path = folder.File("analytics.db");
        using var log = new LogCapture(path);
        var outbox = new AnalyticsOutbox(path, capacity: 5);
        for (var n = 1; n <= 8; n++)
            outbox.Record(Numbered(n));
        Assert.True(outbox.Flush(TimeSpan.FromSeconds(5)));

        var kept = outbox.ReadBatch(100);
        Assert.Equal([4, 5, 6, 7, 8], kept.Select(r => (r.TimeUnixNano - AnalyticsOutbox.UnixNano(At)) / 1_000_000_000));
        outbox.Dispose();
        // The writer may take the events in one go or several; every drop is told (by the close at the
        // latest), and they add up.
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
        // On a busy machine the event may still be on its way to the file; it is kept all the same.
        Assert.True(outbox.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, outbox.Count);
    }

    [Fact]
    public void A_full_outbox_tells_its_first_drop_at_once_and_then_a_count_at_most_once_a_minute()
    {
        var path = folder.File("analytics.db");
        var clock = new ManualClock();
        using var log = new LogCapture(path);
        var outbox = new AnalyticsOutbox(path, capacity: 2, clock);
        void RecordAndWrite(int n)
        {
            outbox.Record(Numbered(n));
            Assert.True(outbox.Flush(TimeSpan.FromSeconds(5)));
        }
        List<string> Told() => log.Lines.Select(l => System.Text.RegularExpressions.Regex.Match(l.Message, @"dropped the (\d+) oldest").Groups[1].Value).ToList();

        for (var n = 1; n <= 3; n++)
            RecordAndWrite(n);
        Assert.Equal(["1"], Told());
        Assert.Contains("further drops are counted once a minute", log.Lines[0].Message, StringComparison.Ordinal);

        // Drops every 10 s, one write each: no line until a minute has passed since the last one.
        for (var n = 4; n <= 8; n++)
        {
            clock.AdvanceSeconds(10);
            RecordAndWrite(n);
        }
        Assert.Equal(["1"], Told());
        clock.AdvanceSeconds(10);
        RecordAndWrite(9);
        Assert.Equal(["1", "6"], Told());

        RecordAndWrite(10);
        Assert.Equal(["1", "6"], Told());
        // What is still untold when the game closes is told then.
        outbox.Dispose();
        Assert.Equal(["1", "6", "1"], Told());
        Assert.All(log.Lines, l => Assert.Equal(Ridevale.Platform.Diagnostics.LogType.Warning, l.Type));

        using var reopened = new AnalyticsOutbox(path, capacity: 2);
        Assert.Equal([9, 10], reopened.ReadBatch(10).Select(r => (r.TimeUnixNano - AnalyticsOutbox.UnixNano(At)) / 1_000_000_000));
    }

    [Fact]
    public void A_failing_collector_gets_one_request_per_pause_and_the_pause_doubles_up_to_its_cap()
    {
        var (one, two, four) = (TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4));
        var delays = new ManualDelays(one, two, four, Never);
        using var collector = new CollectorStandIn(500, 500, 500, 500);
        using var outbox = new AnalyticsOutbox(folder.File("analytics.db"));
        outbox.Record(Numbered(1));
        Assert.True(outbox.Flush(TimeSpan.FromSeconds(5)));
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Held(delays, one, four));

        var requests = 0;
        foreach (var pause in new[] { one, two, four, four })
        {
            // While the pause lasts the collector hears nothing more.
            delays.WaitOpen(pause);
            Assert.Equal(++requests, collector.Answers.Count);
            delays.End(pause);
        }

        Assert.Single(collector.WaitFor(1));
        Assert.Equal([500, 500, 500, 500, 200], collector.Answers);
        Assert.Equal([one, two, four, four], delays.Asked.Where(d => d != Never && d != TimeSpan.Zero));
        Assert.True(uploader.Close(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void An_idle_uploader_sends_each_new_event_without_waiting_for_the_close()
    {
        var delays = new ManualDelays(Never);
        using var collector = new CollectorStandIn();
        using var outbox = new AnalyticsOutbox(folder.File("analytics.db"));
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Held(delays));

        for (var n = 1; n <= 3; n++)
        {
            // Each one is made once the outbox is empty again, so the uploader is waiting for it.
            outbox.Record(Numbered(n));
            Assert.Equal(n, collector.WaitFor(n).Count);
            Until(() => outbox.Count == 0, $"the outbox empties after event {n}");
        }

        Assert.Equal([1, 2, 3], CarIds(collector.Accepted));
        Assert.True(uploader.Close(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void A_collector_that_never_answers_is_given_up_on_after_the_request_time_limit_and_tried_again()
    {
        var (limit, retry) = (TimeSpan.FromSeconds(7), TimeSpan.FromSeconds(1));
        var delays = new ManualDelays(limit, retry);
        using var collector = new CollectorStandIn(CollectorStandIn.Hang);
        using var log = new LogCapture(collector.BaseAddress);
        using var outbox = new AnalyticsOutbox(folder.File("analytics.db"));
        outbox.Record(Numbered(1));
        Assert.True(outbox.Flush(TimeSpan.FromSeconds(5)));
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Held(delays, retry, requestTimeout: limit));

        collector.WaitForRequests(1);
        delays.End(limit);
        delays.End(retry);

        Assert.Equal([1], CarIds(collector.WaitFor(1)));
        Assert.Equal([CollectorStandIn.Hang, 200], collector.Answers);
        Assert.Contains(log.Lines, l => l.Message.Contains("no answer in time", StringComparison.Ordinal));
        Assert.True(uploader.Close(TimeSpan.FromSeconds(30)));
    }

    // The first write holds the writer, so the second event is still on its way to the file when the
    // close begins. With time enough the close waits for it and sends it; out of time, it must not say
    // the outbox is empty.
    [Theory]
    [InlineData(30.0, true)]
    [InlineData(0.2, false)]
    public void The_close_sends_the_events_recorded_just_before_it_or_says_they_wait(double budgetSeconds, bool allSent)
    {
        using var collector = new CollectorStandIn();
        using var outbox = new AnalyticsOutbox(folder.File("analytics.db"));
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Held(new ManualDelays(Never)));
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var first = true;
        outbox.Written += () =>
        {
            if (!first)
                return;
            first = false;
            holding.Set();
            release.Wait();
        };
        outbox.Record(Numbered(1));
        Assert.True(holding.Wait(TimeSpan.FromSeconds(10)));
        outbox.Record(Numbered(2));
        // The hold ends once the close has returned, or, where the close has time, after a while.
        using var closed = new ManualResetEventSlim();
        var releaser = new Thread(() =>
        {
            closed.Wait(allSent ? TimeSpan.FromMilliseconds(500) : TimeSpan.FromSeconds(30));
            release.Set();
        });
        releaser.Start();

        var sent = uploader.Close(TimeSpan.FromSeconds(budgetSeconds));
        closed.Set();
        releaser.Join();

        Assert.Equal(allSent, sent);
        Assert.True(outbox.Flush(TimeSpan.FromSeconds(10)));
        if (allSent)
        {
            Assert.Equal([1, 2], CarIds(collector.Accepted));
            Assert.Equal(0, outbox.Count);
            return;
        }
        Assert.DoesNotContain(2, CarIds(collector.Accepted));
        Assert.Equal(2, (outbox.ReadBatch(10)[^1].TimeUnixNano - AnalyticsOutbox.UnixNano(At)) / 1_000_000_000);
    }

    // A collector answering 500, or closing the connection, while the pause after its failure runs
    // beyond the close's time: the close neither tries it again nor waits.
    [Theory]
    [InlineData(500)]
    [InlineData(CollectorStandIn.Drop)]
    public void At_the_close_a_failing_collector_is_not_tried_again_before_its_pause_is_over(int answer)
    {
        using var collector = new CollectorStandIn { Otherwise = answer };
        using var outbox = new AnalyticsOutbox(folder.File("analytics.db"));
        // Real waits: the pause after a failure is far longer than the close's time.
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Quick with
        {
            FirstRetryDelay = TimeSpan.FromHours(1),
            MaxRetryDelay = TimeSpan.FromHours(1),
            RequestTimeout = TimeSpan.FromMinutes(10),
        });
        outbox.Record(Numbered(1));
        collector.WaitForRequests(1);

        // A long budget, so a close that waited for the hour's pause, or for its own time to run out,
        // would still be closing long after the check.
        bool? sent = null;
        var closing = new Thread(() => sent = uploader.Close(TimeSpan.FromMinutes(10)));
        closing.Start();
        Assert.True(closing.Join(TimeSpan.FromSeconds(30)), $"The close is still going after 30 s, after {collector.Answers.Count} requests.");

        Assert.False(sent);
        Assert.Equal([answer], collector.Answers);
        Assert.Equal(1, outbox.Count);
    }

    [Fact]
    public void The_close_waits_out_the_pauses_that_end_within_its_time_and_then_sends()
    {
        var (one, two) = (TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2));
        var delays = new ManualDelays(one, two, Never);
        using var collector = new CollectorStandIn(500, 500);
        using var outbox = new AnalyticsOutbox(folder.File("analytics.db"));
        using var uploader = new OtlpLogUploader(outbox, EndpointOf(collector), Held(delays, one));
        outbox.Record(Numbered(1));
        delays.WaitOpen(one);

        bool? sent = null;
        var closing = new Thread(() => sent = uploader.Close(TimeSpan.FromMinutes(5)));
        closing.Start();
        // Neither pause is cut short by the close: each is there to be ended, and the collector hears
        // nothing while it lasts.
        delays.End(one);
        delays.WaitOpen(two);
        Assert.Equal([500, 500], collector.Answers);
        delays.End(two);

        Assert.True(closing.Join(TimeSpan.FromSeconds(30)));
        Assert.True(sent);
        Assert.Equal([500, 500, 200], collector.Answers);
        Assert.Equal([1], CarIds(collector.Accepted));
    }

    /// <summary>
    /// xUnit calls this after each test, when the test's own using declarations have already closed
    /// the outbox file.
    /// </summary>
    public void Dispose() => folder.Dispose();
}
