/*
 * Runs the game's configuration start-up against a loopback HTTP server and checks which values
 * end up in force, what is cached and what is logged. A test starts a server with its own handler,
 * points an HttpRemoteConfigService at it, gives both service and key-value store to a
 * HeadlessHost, and lets StartAndWait step frames until the fetch ends. Cached text, tag, source
 * and fetch time live in the store, so a test that needs an old cache must seed them before it
 * builds the host. CountingRemoteConfigService wraps the real service where the number of requests
 * matters.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Ridevale.Desktop.Services;
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Runner;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Services;

/// <summary>The configuration fetched from a real HTTP server on the loopback, as the game starts.</summary>
[RunsLong(4)]
public class RemoteConfigFetchTests
{
    // A loaded machine can take seconds to answer at once, so a fetch that must arrive gets plenty;
    // only the slow answers are measured against the short one, and they wait far longer than it.
    private static readonly TimeSpan testTimeout = TimeSpan.FromSeconds(30);
    /// <summary>
    /// The failure table expects "within 2 s" in the log, so this value and that text change
    /// together. The slow answers wait 8 seconds, well past it.
    /// </summary>
    private static readonly TimeSpan slowTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Builds a new dictionary on each call, so a test may edit its copy to describe what it
    /// expects. The values are boxed, so whole numbers must be written as long (77L): a boxed int
    /// 77 is not equal to a boxed long 77.
    /// </summary>
    internal static Dictionary<string, object> Defaults() => RemoteConfigKeys.All.ToDictionary(k => k.Name, k => k.Default);

    /// <summary>Starts a game's configuration and runs frames until its fetch has ended (real time: the server is real).</summary>
    internal static RemoteConfig StartAndWait(HeadlessHost host)
    {
        var config = RemoteConfig.GetInstance();
        var watch = Stopwatch.StartNew();
        // The 40 seconds exceed the 30 of the longest service timeout, so a fetch that times out
        // ends by itself before this loop gives up.
        while (!config.IsFetched && watch.Elapsed < TimeSpan.FromSeconds(40))
        {
            // The fetch is seen to end only while frames run, so the loop steps the host and then
            // sleeps briefly to leave the server and the client some time.
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(config.IsFetched, "the fetch never ended");
        return config;
    }

    /// <summary>
    /// Plain ASCII, so one character is one byte, and the cuts made in Answer by character and by
    /// byte fall at the same place. Its values differ from the built-in ones, which lets a test
    /// tell whether it was taken.
    /// </summary>
    private static string GoodDocument => """{"cost_coin_2": 77, "enable_inter": true, "journey_factor_reward": 2.25, "max_time_get_reward_offline_earning": 7200}""";

    [Fact]
    public void A_good_document_is_put_in_force_and_cached_with_its_tag()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Send(c, GoodDocument, etag: "\"v1\""));
        using var service = new HttpRemoteConfigService(server.Address, testTimeout);
        var store = new InMemoryKeyValueStore();
        using var host = new HeadlessHost(store, remoteConfig: service);
        using var log = new LogCapture("Remote data loaded and ready");
        // Opened on the name of the main-thread dispatcher and expected to stay empty, so an error
        // logged under that name while the result is handed over fails the test.
        using var errors = new LogCapture(nameof(DoOnMainThread));

        var config = StartAndWait(host);

        // The expected time comes from the host's clock and not from the machine's, since that is
        // the clock the game stamps the fetch with.
        var fetchedAt = host.WallClock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(log.Lines, l => l.Message.Contains($"(last fetch time {fetchedAt} UTC).", StringComparison.Ordinal));
        var expected = Defaults();
        expected["cost_coin_2"] = 77L;
        expected["enable_inter"] = true;
        expected["journey_factor_reward"] = 2.25;
        expected["max_time_get_reward_offline_earning"] = 7200L;
        Assert.Equal(expected, config.configData);
        Assert.True(config.advertSwitches.EnableInter);
        Assert.Equal(77, GameConfig.GetInstance().CostCoin2);
        // 2.25 has an exact binary form, so the double from the document and the float in the game
        // compare equal without a tolerance.
        Assert.Equal(2.25f, GameConfig.GetInstance().JourneyFactorReward);
        // The cache holds the text as it was served, not the values read from it, so the next
        // start has to parse and check it again.
        Assert.Equal(GoodDocument, store.GetString(RemoteConfig.REMOTE_CONFIG_DOCUMENT));
        Assert.Equal("\"v1\"", store.GetString(RemoteConfig.REMOTE_CONFIG_ETAG));
        Assert.Equal(host.WallClock.UnixSeconds(), store.GetLong(RemoteConfig.REMOTE_CONFIG_FETCH_TIME, 0));
        // One request, and without a tag, because the store was empty and there was nothing to
        // revalidate.
        Assert.Equal([""], server.Requests);
        Assert.Empty(errors.Lines);
    }

    /// <summary>Every way a server can fail; the built-in values stay in force and the log says why.</summary>
    public static TheoryData<string, string> FailedAnswers => new()
    {
        { "not found", "answered 404" },
        { "server error", "answered 500" },
        { "cut off", "could not be read" },
        { "slow", "did not answer within 2 s" },
        { "slow body", "did not answer within 2 s" },
        { "array", "must be a JSON object of keys, found an array" },
        { "not JSON", "not valid JSON" },
        { "huge", "more than the 256 KB" },
        { "huge without a length", "more than the 256 KB" },
        // One byte over, so only the service's running count can refuse it.
        { "one byte over 256 KB without a length", "more than the 256 KB" },
        { "not UTF-8", "is not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(FailedAnswers))]
    public void A_failed_answer_keeps_the_built_in_values_and_logs_why(string answer, string expectedLine)
    {
        using var server = new LoopbackServer(c => Answer(c, answer));
        // The name of the case picks the timeout: the ones starting with "slow" get 2 seconds, the
        // others 30, so that a busy machine does not turn another failure into a timeout.
        using var service = new HttpRemoteConfigService(server.Address, answer.StartsWith("slow", StringComparison.Ordinal) ? slowTimeout : testTimeout);
        var store = new InMemoryKeyValueStore();
        using var host = new HeadlessHost(store, remoteConfig: service);
        using var log = new LogCapture(server.Address.Authority);
        using var errors = new LogCapture(nameof(DoOnMainThread));

        var config = StartAndWait(host);

        Assert.Equal(Defaults(), config.configData);
        // What the city's start-up reads.
        GameConfig.GetInstance().UpdateConfigData();
        // Several failing answers carry the good document or part of it, which sets 7200 here;
        // 21600 shows that nothing of it slipped through.
        Assert.Equal(21600, GameConfig.GetInstance().MaxTimeGetRewardOfflineEarning);
        var line = Assert.Single(log.Lines);
        Assert.Contains(expectedLine, line.Message);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.False(store.HasKey(RemoteConfig.REMOTE_CONFIG_DOCUMENT), "a failed answer must not be cached");
        Assert.Empty(errors.Lines);
    }

    private static async Task Answer(HttpListenerContext context, string answer)
    {
        // The labels must match the strings in the test data. A name with no case writes nothing,
        // and the loopback server then closes the response as an empty answer.
        switch (answer)
        {
            case "not found":
                await LoopbackServer.Send(context, "{}", 404);
                break;
            case "server error":
                // The body is a good document on purpose, so only the status can be the reason to
                // refuse it.
                await LoopbackServer.Send(context, GoodDocument, 500);
                break;
            case "cut off":
                // Promises 1000 bytes, sends 20 and breaks the connection. The flush pushes those
                // 20 out first, so the client fails in the middle of the body and not before the
                // answer begins.
                context.Response.ContentLength64 = 1000;
                await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(GoodDocument[..20]));
                await context.Response.OutputStream.FlushAsync();
                context.Response.Abort();
                break;
            case "slow":
                // Nothing is sent for 8 seconds, not even the headers, so the client's 2 seconds
                // run out while it waits for the answer to start.
                await Task.Delay(TimeSpan.FromSeconds(8));
                await LoopbackServer.Send(context, GoodDocument);
                break;
            case "slow body":
                var body = Encoding.UTF8.GetBytes(GoodDocument);
                // Headers and the first 10 bytes go out at once and the rest 8 seconds later, so
                // the timeout has to cover reading the body as well as waiting for the headers.
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body.AsMemory(0, 10));
                await context.Response.OutputStream.FlushAsync();
                await Task.Delay(TimeSpan.FromSeconds(8));
                await context.Response.OutputStream.WriteAsync(body.AsMemory(10));
                break;
            case "array":
                await LoopbackServer.Send(context, "[1, 2, 3]");
                break;
            case "not JSON":
                // The cut falls inside the second key, after a complete "cost_coin_2": 77. The
                // length sent matches the cut text, so the transfer succeeds and the parser must
                // refuse the whole, including the pair it could read.
                await LoopbackServer.Send(context, GoodDocument[..30]);
                break;
            case "huge":
                // Send declares the length, so here the client can learn the size from the header.
                await LoopbackServer.Send(context, HugeDocument());
                break;
            case "huge without a length":
                // The same bytes, but chunked: no header tells the size, and it shows only as the
                // body is read.
                await SendChunked(context, Encoding.UTF8.GetBytes(HugeDocument()));
                break;
            case "one byte over 256 KB without a length":
                await SendChunked(context, DocumentOfBytes(RemoteConfigDocument.MaxBytes + 1));
                break;
            case "not UTF-8":
                // Valid JSON but for one byte that no UTF-8 text holds, inside a string.
                var text = Encoding.UTF8.GetBytes(GoodDocument[..^1] + ", \"note\": \"?\"}");
                // The byte is replaced after encoding, because a character U+00FF in the string
                // would become two valid UTF-8 bytes. One byte takes the place of one, so the
                // length stays right.
                text[Array.LastIndexOf(text, (byte)'?')] = 0xFF;
                context.Response.ContentLength64 = text.Length;
                await context.Response.OutputStream.WriteAsync(text);
                break;
            case "exactly 256 KB without a length":
                await SendChunked(context, DocumentOfBytes(RemoteConfigDocument.MaxBytes));
                break;
            case "with a byte order mark":
                // The mark is an ordinary character to GetBytes, so it is sent as three bytes in
                // front of the opening brace.
                await LoopbackServer.Send(context, "\uFEFF" + GoodDocument);
                break;
        }
    }

    private static async Task SendChunked(HttpListenerContext context, byte[] body)
    {
        // Must be set before the first write, which sends the headers.
        context.Response.SendChunked = true;
        // In small writes, so the body arrives in many reads and the running count is what decides.
        for (var at = 0; at < body.Length; at += 4096)
        {
            // The last piece is whatever remains: a body of 10000 bytes goes out as 4096, 4096 and
            // 1808.
            await context.Response.OutputStream.WriteAsync(body.AsMemory(at, Math.Min(4096, body.Length - at)));
            await context.Response.OutputStream.FlushAsync();
        }
    }

    /// <summary>A document that sets "cost_coin_2" to 77, padded to exactly <paramref name="size"/> bytes.</summary>
    private static byte[] DocumentOfBytes(int size)
    {
        const string head = "{\"cost_coin_2\": 77, \"padding\": \"";
        // The 2 stands for the closing quote and brace. The head is 32 characters, so a size of
        // 100 gets 66 of padding: 32 + 66 + 2. With ASCII only, characters and bytes agree, and
        // the check below would catch a change to the head that broke this.
        var bytes = Encoding.UTF8.GetBytes(head + new string('x', size - head.Length - 2) + "\"}");
        Assert.Equal(size, bytes.Length);
        return bytes;
    }

    [Theory]
    [InlineData("exactly 256 KB without a length")]
    [InlineData("with a byte order mark")]
    public void A_document_at_the_edge_of_what_is_taken_is_put_in_force(string answer)
    {
        using var server = new LoopbackServer(c => Answer(c, answer));
        using var service = new HttpRemoteConfigService(server.Address, testTimeout);
        var store = new InMemoryKeyValueStore();
        using var host = new HeadlessHost(store, remoteConfig: service);
        using var log = new LogCapture(server.Address.Authority);

        var config = StartAndWait(host);

        // A warning would mean that the document or one of its keys was refused; the padding key
        // is unknown and must pass in silence.
        Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Warning);
        Assert.Equal(77L, config.configData["cost_coin_2"]);
        Assert.Equal(77, GameConfig.GetInstance().CostCoin2);
        Assert.True(store.HasKey(RemoteConfig.REMOTE_CONFIG_DOCUMENT));
    }

    // Valid JSON, so only its size can refuse it.
    private static string HugeDocument() => "{\"cost_coin_2\": 77, \"padding\": \"" + new string('x', 300 * 1024) + "\"}";

    [Fact]
    public void Keys_of_the_wrong_kind_keep_their_values_one_line_each_while_the_good_keys_are_taken()
    {
        // Two good keys stand among seven bad ones, each bad in its own way: text for a number, a
        // fraction for a whole number, 2 for a switch, a negative, a zero, text for a factor, and
        // a whole number too large for 64 bits. The unknown key must be ignored without a line.
        const string document = """
            {
              "cost_coin_3": 99,
              "enable_banner": true,
              "cost_coin_2": "abc",
              "inter_period": 1.5,
              "enable_reward": 2,
              "cost_cash_2": -5,
              "time_show_free_gift": 0,
              "journey_factor_reward": "fast",
              "amount_diamond_reward_1": 123456789012345678901234,
              "no_such_key": 12
            }
            """;
        using var server = new LoopbackServer(c => LoopbackServer.Send(c, document));
        using var service = new HttpRemoteConfigService(server.Address, testTimeout);
        using var host = new HeadlessHost(remoteConfig: service);
        using var log = new LogCapture(server.Address.Authority);

        var config = StartAndWait(host);

        var expected = Defaults();
        expected["cost_coin_3"] = 99L;
        expected["enable_banner"] = true;
        Assert.Equal(expected, config.configData);
        var lines = log.Lines.Select(l => l.Message).ToList();
        string[] refused = ["cost_coin_2", "inter_period", "enable_reward", "cost_cash_2", "time_show_free_gift", "journey_factor_reward", "amount_diamond_reward_1"];
        // The count together with one line per key shows that each refused key is logged once and
        // that nothing else is, in whatever order the lines come.
        Assert.Equal(refused.Length, lines.Count);
        foreach (var key in refused)
            Assert.Single(lines, l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"cost_cash_2\" must be above 0, found -5; kept 50", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"inter_period\" must be a whole number, found 1.5; kept 35", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("no_such_key", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value is the tag sent with the 304, the second the tag that must be stored
    /// afterwards: without a new one the old tag stays, otherwise the new one replaces it.
    /// </summary>
    [Theory]
    [InlineData(null, "\"cached\"")]
    [InlineData("\"renewed\"", "\"renewed\"")]
    public void An_hour_old_cache_asks_with_its_tag_and_a_304_keeps_the_cached_values_and_renews_the_cache(string? renewedTag, string storedTag)
    {
        var store = new InMemoryKeyValueStore();
        var start = ManualClock.DefaultStart;
        store.SetString(RemoteConfig.REMOTE_CONFIG_DOCUMENT, """{"cost_coin_4": 444}""");
        store.SetString(RemoteConfig.REMOTE_CONFIG_ETAG, "\"cached\"");
        // Exactly CacheExpirationSeconds old, the first age at which the cache no longer spares a
        // request; one second younger is tried in the next test.
        store.SetLong(RemoteConfig.REMOTE_CONFIG_FETCH_TIME, new DateTimeOffset(start).ToUnixTimeSeconds() - RemoteConfig.CacheExpirationSeconds);
        // Only a request with the cached tag gets the 304. One without it would receive the good
        // document, and cost_coin_2 would then be 77 instead of the built-in 30.
        using var server = new LoopbackServer(c => c.Request.Headers["If-None-Match"] == "\"cached\""
            ? LoopbackServer.Send(c, "", 304, renewedTag)
            : LoopbackServer.Send(c, GoodDocument));
        using var service = new HttpRemoteConfigService(server.Address, testTimeout);
        // The source can be stored only now, because it comes from the service, whose address has
        // a port the server got when it started.
        store.SetString(RemoteConfig.REMOTE_CONFIG_SOURCE, service.Source);
        using var host = new HeadlessHost(store, startUtc: start, remoteConfig: service);

        var config = StartAndWait(host);

        Assert.Equal(["\"cached\""], server.Requests);
        Assert.Equal(444L, config.configData["cost_coin_4"]);
        Assert.Equal(30L, config.configData["cost_coin_2"]);
        // A 304 counts as a successful fetch: the time moves to now although the document stays
        // the same.
        Assert.Equal(host.WallClock.UnixSeconds(), store.GetLong(RemoteConfig.REMOTE_CONFIG_FETCH_TIME, 0));
        // The next start an hour on asks with the tag the server last gave.
        Assert.Equal(storedTag, store.GetString(RemoteConfig.REMOTE_CONFIG_ETAG));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_start_within_the_hour_of_the_last_fetch_from_the_same_address_makes_no_request(bool sameAddress, int requests)
    {
        var store = new InMemoryKeyValueStore();
        var start = ManualClock.DefaultStart;
        store.SetString(RemoteConfig.REMOTE_CONFIG_DOCUMENT, """{"cost_coin_4": 444}""");
        store.SetString(RemoteConfig.REMOTE_CONFIG_ETAG, "\"cached\"");
        // One second short of expiry, so the cache still counts as fresh and only the address
        // decides whether a request is made.
        store.SetLong(RemoteConfig.REMOTE_CONFIG_FETCH_TIME, new DateTimeOffset(start).ToUnixTimeSeconds() - RemoteConfig.CacheExpirationSeconds + 1);
        using var server = new LoopbackServer(c => LoopbackServer.Send(c, GoodDocument));
        using var http = new HttpRemoteConfigService(server.Address, testTimeout);
        // The wrapper does not dispose what it wraps, so the HTTP service keeps a using variable
        // of its own.
        var service = new CountingRemoteConfigService(http);
        store.SetString(RemoteConfig.REMOTE_CONFIG_SOURCE, sameAddress ? service.Source : "https://cdn.example/old.json");
        using var host = new HeadlessHost(store, startUtc: start, remoteConfig: service);

        var config = StartAndWait(host);

        // Counted as the request is made, so a request still on its way counts too.
        Assert.Equal(requests, service.Fetches);
        Assert.Equal(requests, server.Requests.Count);
        // The cached document stands in either way; another address's tag is not sent.
        Assert.All(server.Requests, tag => Assert.Equal("", tag));
        // From the same address the cache gives 444 and leaves cost_coin_2 at the built-in 30.
        // From another address the cache is dropped, not merged: the fetched document sets 77, and
        // cost_coin_4 returns to the built-in 300.
        Assert.Equal(sameAddress ? 444L : 300L, config.configData["cost_coin_4"]);
        Assert.Equal(sameAddress ? 30L : 77L, config.configData["cost_coin_2"]);
    }

    [Fact]
    public void A_second_start_within_the_hour_takes_the_document_the_first_one_fetched_without_asking()
    {
        // One store serves both hosts, and it alone carries the document, its source and the fetch
        // time from the first start to the second.
        var store = new InMemoryKeyValueStore();
        using var server = new LoopbackServer(c => LoopbackServer.Send(c, GoodDocument, etag: "\"v1\""));
        using var http = new HttpRemoteConfigService(server.Address, testTimeout);
        var service = new CountingRemoteConfigService(http);
        using (var first = new HeadlessHost(store, remoteConfig: service))
            Assert.Equal(77L, StartAndWait(first).configData["cost_coin_2"]);
        Assert.Equal(1, service.Fetches);

        // The host's clock starts 59 minutes after the default start, so the hour passes without
        // real waiting and the cache is still just fresh.
        using var second = new HeadlessHost(store, startUtc: ManualClock.DefaultStart.AddMinutes(59), remoteConfig: service);
        var config = StartAndWait(second);

        Assert.Equal(1, service.Fetches);
        Assert.Equal(77L, config.configData["cost_coin_2"]);
        // Shows that the cached document also reaches the gameplay values, though no answer
        // arrived in this start.
        Assert.Equal(2.25f, GameConfig.GetInstance().JourneyFactorReward);
    }

    [Fact]
    public void A_cached_document_that_is_refused_counts_as_none_and_the_server_is_asked_without_its_tag()
    {
        var store = new InMemoryKeyValueStore();
        var start = ManualClock.DefaultStart;
        // Young, from this address, with a tag: taken, it would stand for an hour without a request.
        store.SetString(RemoteConfig.REMOTE_CONFIG_DOCUMENT, """{"cost_coin_4": 444""");
        // The tag must not be sent: with the cached text refused, a 304 would leave the game with
        // no document to use. The handler below gives just that answer to a tagged request, so a
        // leaked tag would fail the test.
        store.SetString(RemoteConfig.REMOTE_CONFIG_ETAG, "\"cached\"");
        store.SetLong(RemoteConfig.REMOTE_CONFIG_FETCH_TIME, new DateTimeOffset(start).ToUnixTimeSeconds() - 60);
        using var server = new LoopbackServer(c => c.Request.Headers["If-None-Match"] is null
            ? LoopbackServer.Send(c, GoodDocument, etag: "\"v1\"")
            : LoopbackServer.Send(c, "", 304));
        using var http = new HttpRemoteConfigService(server.Address, testTimeout);
        var service = new CountingRemoteConfigService(http);
        store.SetString(RemoteConfig.REMOTE_CONFIG_SOURCE, service.Source);
        using var host = new HeadlessHost(store, startUtc: start, remoteConfig: service);
        using var log = new LogCapture("The cached remote configuration is refused");

        var config = StartAndWait(host);

        var line = Assert.Single(log.Lines);
        // The cached text lacks its closing brace and is 19 characters long, so the error is found
        // at column 20.
        Assert.Contains("(not valid JSON at line 1, column 20); the built-in values are used.", line.Message);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.Equal(1, service.Fetches);
        Assert.Equal([""], server.Requests);
        // The 444 was readable in the broken text, yet the built-in 300 is expected, because a
        // refused document gives no values at all.
        Assert.Equal(300L, config.configData["cost_coin_4"]);
        Assert.Equal(77L, config.configData["cost_coin_2"]);
        // The fetched document and tag replace the broken ones, so the next start does not meet
        // the bad cache again.
        Assert.Equal(GoodDocument, store.GetString(RemoteConfig.REMOTE_CONFIG_DOCUMENT));
        Assert.Equal("\"v1\"", store.GetString(RemoteConfig.REMOTE_CONFIG_ETAG));
    }

    [Fact]
    public void A_failed_fetch_after_the_hour_keeps_the_cached_values()
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(RemoteConfig.REMOTE_CONFIG_DOCUMENT, """{"enable_banner": true, "cost_cash_3": 333}""");
        // One second after the Unix epoch, so the cache is long out of date and a request is
        // certain.
        store.SetLong(RemoteConfig.REMOTE_CONFIG_FETCH_TIME, 1);
        using var server = new LoopbackServer(c => LoopbackServer.Send(c, "{}", 500));
        using var service = new HttpRemoteConfigService(server.Address, testTimeout);
        using var host = new HeadlessHost(store, remoteConfig: service);

        var config = StartAndWait(host);

        Assert.Single(server.Requests);
        Assert.True(config.advertSwitches.EnableBanner);
        Assert.Equal(333, GameConfig.GetInstance().CostCash3);
        // A failed fetch must not renew the time, or the old cache would pass as fresh for another
        // hour.
        Assert.Equal(1, store.GetLong(RemoteConfig.REMOTE_CONFIG_FETCH_TIME, 0));
    }

    [Fact]
    public async Task A_closed_port_is_a_failed_answer_naming_the_address()
    {
        // Nothing listens on a port just handed out and closed again: the connection is refused.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which can be read only once the listener has
        // started.
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var service = new HttpRemoteConfigService(new Uri($"http://127.0.0.1:{port}/config.json"), testTimeout);

        // The service is called directly, without a game. A refused connection has to come back as
        // a Failed outcome and not as an exception, which would end the test here.
        var answer = await service.FetchAsync(null);

        Assert.Equal(RemoteConfigOutcome.Failed, answer.Outcome);
        Assert.Contains($"127.0.0.1:{port}", answer.Detail);
    }
}

/// <summary>The real service, counting its requests as they are made rather than as they arrive.</summary>
internal sealed class CountingRemoteConfigService(IRemoteConfigService inner) : IRemoteConfigService
{
    private int fetches;

    /// <summary>
    /// Passed through unchanged, so the stored source is compared with the real address just as
    /// without the wrapper.
    /// </summary>
    public string Source => inner.Source;

    public int Fetches => Volatile.Read(ref fetches);

    public Task<RemoteConfigResponse> FetchAsync(string? etag)
    {
        // Counted before the call is passed on, so a request that fails or is still running is
        // included. The atomic add and the volatile read keep the count right across threads.
        Interlocked.Increment(ref fetches);
        return inner.FetchAsync(etag);
    }
}
