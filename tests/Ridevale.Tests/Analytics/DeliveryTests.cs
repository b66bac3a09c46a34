/*
 * Checks the analytics path from configuration to collector. The first tests resolve endpoints and
 * header lists on their own, passing a lookup function in place of the process environment, so no
 * real variable is read or changed. The header test then opens a real link on a temporary folder
 * and looks at what a local collector received and what was logged. The last test runs a short
 * simulated game through the same delivery, with the collector refusing the first request.
 */
using System.Text.Json;
using Ridevale.Desktop.Services;
using Ridevale.Desktop.Simulation;
using Ridevale.Platform.Analytics;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Analytics;

/// <summary>Where the collector is found, and a whole simulated game's events reaching it.</summary>
public sealed class DeliveryTests
{
    /// <summary>
    /// Each row gives the general endpoint, the logs endpoint, the app file's value and the
    /// expected address. "/v1/logs" is added to a base address without doubling its slash, so
    /// ".../base/" becomes ".../base/v1/logs", while the logs endpoint is used exactly as written.
    /// </summary>
    [Theory]
    [InlineData("http://collector:4318", null, null, "http://collector:4318/v1/logs")]
    [InlineData("http://collector:4318/base/", null, null, "http://collector:4318/base/v1/logs")]
    [InlineData(null, "https://logs.example/ingest", "http://other:4318", "https://logs.example/ingest")]
    [InlineData(null, null, "https://maker.example:4318", "https://maker.example:4318/v1/logs")]
    [InlineData(null, null, "", null)]
    [InlineData(null, null, null, null)]
    public void The_environment_comes_before_the_app_file_and_a_base_endpoint_gets_the_logs_path(
        string? endpoint, string? logsEndpoint, string? appFile, string? expected)
    {
        var found = AnalyticsEndpoint.Resolve(name => name switch
        {
            AnalyticsEndpoint.EndpointVariable => endpoint,
            AnalyticsEndpoint.LogsEndpointVariable => logsEndpoint,
            _ => null,
        }, appFile, out var problem);

        Assert.Equal(expected, found?.LogsAddress.ToString());
        // Having no endpoint at all is a valid setup: the last two rows resolve to null and still
        // report no problem.
        Assert.Null(problem);
    }

    /// <summary>
    /// The second row has a good endpoint, so its null result shows that a malformed header list
    /// alone is enough to turn recording off.
    /// </summary>
    [Theory]
    [InlineData("ftp://collector", null, "scheme \"ftp\"")]
    [InlineData("http://collector:4318", "no-equals-sign-key", "name=value")]
    public void A_bad_endpoint_or_header_list_records_nothing_and_never_repeats_the_value(string endpoint, string? headers, string said)
    {
        var found = AnalyticsEndpoint.Resolve(name => name switch
        {
            AnalyticsEndpoint.EndpointVariable => endpoint,
            AnalyticsEndpoint.HeadersVariable => headers,
            _ => null,
        }, null, out var problem);

        Assert.Null(found);
        Assert.Contains(said, problem, StringComparison.Ordinal);
        // A header list may carry credentials, so the message must explain the expected form
        // without quoting the text. The first row has no headers to look for.
        if (headers is not null)
            Assert.DoesNotContain(headers, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Header_values_are_percent_decoded_and_split_at_commas()
    {
        // "%20" becomes a space and "%3D" an equals sign inside the value, while the plain spaces
        // around "x-team" and "city" are trimmed.
        Assert.True(AnalyticsEndpoint.TryParseHeaders("Authorization=Basic%20abc%3D, x-team = city ", out var headers, out var refused));
        Assert.Equal([new("Authorization", "Basic abc="), new("x-team", "city")], headers);
        Assert.Empty(refused);
    }

    // A header holding a control character could start a header of its own ("X-Injected" below); each
    // such header is left out, named in the log without its value, and the good key still goes.
    public static TheoryData<string, string?> ControlCharacterHeaders => new()
    {
        { "X-Ridevale-Tag=secret-value", null },
        { "X-Ridevale-Tag=secret-value%0D%0AX-Injected:%20yes", "X-Ridevale-Tag" },
        { "X-Ridevale-Tag=secret-value%0AX-Injected:%20yes", "X-Ridevale-Tag" },
        { "X-Ridevale-Tag=secret-value%0Dx", "X-Ridevale-Tag" },
        { "X-Ridevale-Tag=secret-value%00x", "X-Ridevale-Tag" },
        { "X-Ridevale-Tag=secret-value%1Bx", "X-Ridevale-Tag" },
        { "X-Ridevale-Tag=secret-value%7Fx", "X-Ridevale-Tag" },
        { "X-Ridevale-Tag=secret-value%C2%85X-Injected:%20yes", "X-Ridevale-Tag" },
        { "X-Ridevale-Tag=secret-value\r\nX-Injected: yes", "X-Ridevale-Tag" },
        { "X-Ridevale-Tag=secret-value\nX-Injected: yes", "X-Ridevale-Tag" },
        { "X-Ridevale-Tag=secret-value\tx", "X-Ridevale-Tag" },
        { "X-Injected:%20yes%0D%0AX-Ridevale-Tag=secret-value", "X-Injected: yes%0D%0AX-Ridevale-Tag" },
        { "X-Ridevale%0ATag=secret-value", "X-Ridevale%0ATag" },
        { "X-Ridevale%00Tag=secret-value", "X-Ridevale%00Tag" },
        { "X-Ridevale\rTag=secret-value", "X-Ridevale%0DTag" },
        { "X-Ridevale\u0007Tag=secret-value", "X-Ridevale%07Tag" },
    };

    /// <summary>
    /// A null refused name marks the one row whose header must arrive. Elsewhere it is the name as
    /// the log shows it, with control characters percent-encoded: a raw carriage return in the name
    /// reads "%0D".
    /// </summary>
    [Theory]
    [MemberData(nameof(ControlCharacterHeaders))]
    public void A_header_with_a_control_character_is_not_sent_and_is_named_without_its_value(string tagHeader, string? refusedName)
    {
        using var collector = new CollectorStandIn();
        using var folder = new TempFolder();
        // Capturing starts before the link opens, so a line logged while the headers are read is
        // not missed.
        using var log = new LogCapture(AnalyticsEndpoint.HeadersVariable);
        var headers = "Authorization=Bearer%20good-key," + tagHeader;
        using var link = AnalyticsLink.Open(folder.File("game.db"), null, name => name switch
        {
            AnalyticsEndpoint.EndpointVariable => collector.BaseAddress,
            AnalyticsEndpoint.HeadersVariable => headers,
            _ => null,
        }, new UploaderOptions { BatchDelay = TimeSpan.Zero });
        Assert.NotNull(link);

        // Headers can only be seen on a request, so one event is recorded to cause one.
        link.Outbox.Record(new AnalyticsEvent("menu_boost_click", new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc), "install-1", []));
        Assert.Single(collector.WaitFor(1));
        Assert.True(link.Close(TimeSpan.FromSeconds(30)));

        var sent = Assert.Single(collector.Headers);
        Assert.Equal("Bearer good-key", sent["Authorization"]);
        Assert.DoesNotContain("X-Injected", sent.Keys);
        // This row proves that a harmless tag does get through, so its absence in the other rows
        // comes from the refusal.
        if (refusedName is null)
        {
            Assert.Equal("secret-value", sent["X-Ridevale-Tag"]);
            Assert.Empty(log.Lines);
            return;
        }
        // The prefix also catches a name cut at its control character, such as "X-Ridevale" from
        // "X-Ridevale%0ATag".
        Assert.DoesNotContain(sent.Keys, k => k.StartsWith("X-Ridevale", StringComparison.OrdinalIgnoreCase));
        var line = Assert.Single(log.Lines).Message;
        Assert.Equal($"The header \"{refusedName}\" in {AnalyticsEndpoint.HeadersVariable} holds a control character and is not sent.", line);
        Assert.DoesNotContain("secret-value", line, StringComparison.Ordinal);
        Assert.DoesNotContain("good-key", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Simulate_delivers_the_whole_game_before_it_exits_and_keeps_the_outbox_beside_the_store()
    {
        // The first request is answered with 500, so the run has to send that batch again.
        using var collector = new CollectorStandIn(500);
        using var folder = new TempFolder();
        var output = new StringWriter();
        var options = new SimulationOptions
        {
            Minutes = 3,
            Bot = BotKind.Greedy,
            DataDirectory = folder.FullPath,
            Environment = name => name == AnalyticsEndpoint.EndpointVariable ? collector.BaseAddress : null,
            UploaderOptions = new UploaderOptions { BatchDelay = TimeSpan.Zero, FirstRetryDelay = TimeSpan.FromMilliseconds(50) },
        };

        var result = CitySimulation.Run(options, output);

        Assert.Equal(CitySimulation.ExitOk, result.ExitCode);
        // Read without waiting, because the run must have delivered everything before it returned.
        var events = collector.Accepted;
        Assert.Equal("game_play", events[0].EventName);
        Assert.Equal("menu_boost_click", events[^1].EventName);
        Assert.Contains(events, e => e.EventName == "building_unlock");
        var car = events.First(e => e.EventName == "buy_car");
        Assert.Equal("intValue", car.Attributes["total_car"].Type);
        Assert.Equal(("intValue", "0"), car.Attributes["days"]);
        // Exactly once and in order, across the refused first batch.
        var times = events.Select(e => e.TimeUnixNano).ToList();
        // Sorting must change nothing; events with equal times are allowed.
        Assert.Equal(times.Order().ToList(), times);
        // A batch delivered twice would repeat its entries and leave fewer distinct ones than the
        // total.
        Assert.Equal(events.Count, events.Select(e => (e.TimeUnixNano, e.EventName, JsonSerializer.Serialize(e.Attributes))).Distinct().Count());
        Assert.Contains($"Analytics: {events.Count} events delivered to {collector.BaseAddress}/v1/logs.", output.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder.FullPath, AnalyticsLink.FileName)));
        // The summary stays the last line.
        Assert.StartsWith("{", output.ToString().TrimEnd().Split('\n')[^1], StringComparison.Ordinal);
    }
}
