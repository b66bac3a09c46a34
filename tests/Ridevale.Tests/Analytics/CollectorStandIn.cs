using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Ridevale.Tests.Analytics;

/// <summary>One log record as the collector decoded it: the body, the event name and the typed attributes.</summary>
internal sealed record ReceivedEvent(string Body, string EventName, long TimeUnixNano, IReadOnlyDictionary<string, (string Type, string Value)> Attributes);

/// <summary>
/// An OTLP/HTTP collector on 127.0.0.1: decodes each POST to /v1/logs and keeps the events of the
/// requests it answered 2xx. The answers come from a script, <see cref="Otherwise"/> once it runs out;
/// besides HTTP statuses the script can <see cref="Hang"/> or <see cref="Drop"/>. It can go away and
/// come back on the same port.
/// </summary>
internal sealed class CollectorStandIn : IDisposable
{
    /// <summary>Takes the request and never answers (until the stand-in stops).</summary>
    public const int Hang = -1;

    /// <summary>Takes the request and closes the connection in the middle of its answer.</summary>
    public const int Drop = 0;

    private readonly object gate = new();
    private readonly List<HttpListenerContext> held = [];
    private readonly List<IReadOnlyDictionary<string, string>> headers = [];
    private readonly Queue<int> script = new();
    private readonly List<ReceivedEvent> accepted = [];
    private readonly List<int> answers = [];
    private readonly List<string?> authorizations = [];
    private HttpListener? listener;
    private Socket? reservation;
    private Task? loop;

    public CollectorStandIn(params int[] statuses)
    {
        foreach (var s in statuses)
            script.Enqueue(s);
        // Another test or program can take the port between the probe and the listener: try another.
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            try
            {
                Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener?.Close();
            }
        }
    }

    public int Port { get; private set; }

    /// <summary>The answer once the script has run out.</summary>
    public int Otherwise { get; init; } = 200;

    /// <summary>The base endpoint, as OTEL_EXPORTER_OTLP_ENDPOINT names it.</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}";

    public IReadOnlyList<ReceivedEvent> Accepted
    {
        get
        {
            lock (gate)
                return accepted.ToList();
        }
    }

    /// <summary>
    /// One status per answered request in order of arrival, refusals included; Authorizations has
    /// its entries at the same positions, null where the header was absent.
    /// </summary>
    public IReadOnlyList<int> Answers
    {
        get
        {
            lock (gate)
                return answers.ToList();
        }
    }

    public IReadOnlyList<string?> Authorizations
    {
        get
        {
            lock (gate)
                return authorizations.ToList();
        }
    }

    /// <summary>Every request's headers, in order of arrival.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, string>> Headers
    {
        get
        {
            lock (gate)
                return headers.ToList();
        }
    }

    public void Start()
    {
        reservation?.Dispose();
        reservation = null;
        listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        var current = listener;
        loop = Task.Run(() => Serve(current));
    }

    /// <summary>Goes away: the port refuses connections until <see cref="Start"/>.</summary>
    public void Stop()
    {
        lock (gate)
        {
            foreach (var context in held)
                context.Response.Abort();
            held.Clear();
        }
        listener?.Close();
        loop?.Wait(TimeSpan.FromSeconds(2));
        listener = null;
        Reserve();
    }

    // While away the port stays bound but does not listen, so connections are refused and no other
    // test's listener is given the port in the meantime (it would take what was meant for this one).
    private void Reserve()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, Port));
            reservation = socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
        }
    }

    /// <summary>Waits until at least <paramref name="count"/> requests came in.</summary>
    public IReadOnlyList<int> WaitForRequests(int count, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (Answers.Count < count && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        return Answers;
    }

    /// <summary>Waits until at least <paramref name="count"/> events were accepted.</summary>
    public IReadOnlyList<ReceivedEvent> WaitFor(int count, double seconds = 10)
    {
        // Running out of time is not an error: the events received so far come back, so the caller
        // has to check the count.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (Accepted.Count < count && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        return Accepted;
    }

    private async Task Serve(HttpListener on)
    {
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await on.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            try
            {
                using var reader = new StreamReader(context.Request.InputStream);
                var text = await reader.ReadToEndAsync().ConfigureAwait(false);
                int status;
                lock (gate)
                    status = script.Count > 0 ? script.Dequeue() : Otherwise;
                if (context.Request.HttpMethod != "POST" || context.Request.Url!.AbsolutePath != "/v1/logs"
                    || context.Request.ContentType != "application/json")
                    status = 404;
                var events = status is >= 200 and < 300 ? Decode(text) : [];
                lock (gate)
                {
                    answers.Add(status);
                    authorizations.Add(context.Request.Headers["Authorization"]);
                    headers.Add(context.Request.Headers.AllKeys.ToDictionary(k => k!, k => context.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase));
                    accepted.AddRange(events);
                    if (status == Hang)
                        held.Add(context);
                }
                if (status == Hang)
                    continue;
                if (status == Drop)
                {
                    // An answer promised longer than it is, then the connection closed: the client cannot take it for one.
                    context.Response.ContentLength64 = 1000;
                    await context.Response.OutputStream.WriteAsync("{}"u8.ToArray()).ConfigureAwait(false);
                    await context.Response.OutputStream.FlushAsync().ConfigureAwait(false);
                    context.Response.Abort();
                    continue;
                }
                context.Response.StatusCode = status;
                context.Response.ContentType = "application/json";
                var bytes = "{}"u8.ToArray();
                await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
            {
            }
        }
    }

    private static List<ReceivedEvent> Decode(string text)
    {
        using var document = JsonDocument.Parse(text);
        var events = new List<ReceivedEvent>();
        foreach (var resource in document.RootElement.GetProperty("resourceLogs").EnumerateArray())
        foreach (var scope in resource.GetProperty("scopeLogs").EnumerateArray())
        foreach (var record in scope.GetProperty("logRecords").EnumerateArray())
        {
            var attributes = new Dictionary<string, (string, string)>();
            foreach (var a in record.GetProperty("attributes").EnumerateArray())
            {
                // An attribute's value is an object with a single property whose name is the type:
                // {"intValue":"0"} becomes ("intValue", "0"). Values that are not JSON strings
                // keep their raw text.
                var value = a.GetProperty("value").EnumerateObject().Single();
                attributes[a.GetProperty("key").GetString()!] = (value.Name, value.Value.ValueKind == JsonValueKind.String ? value.Value.GetString()! : value.Value.GetRawText());
            }
            events.Add(new ReceivedEvent(record.GetProperty("body").GetProperty("stringValue").GetString()!, record.GetProperty("eventName").GetString()!,
                long.Parse(record.GetProperty("timeUnixNano").GetString()!, System.Globalization.CultureInfo.InvariantCulture), attributes));
        }
        return events;
    }

    public void Dispose()
    {
        Stop();
        reservation?.Dispose();
        reservation = null;
    }
}
