using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Ridevale.Tests.Services;

/// <summary>A real HTTP server on 127.0.0.1, on a port of its own, answering every request with the given handler.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Func<HttpListenerContext, Task> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        // A port the system just handed out and took back is free for the listener in practice; retry if
        // another test took it meanwhile, with a new listener: one whose start failed is closed for good.
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                Address = new Uri($"http://127.0.0.1:{port}/config.json");
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                candidate.Close();
            }
        }
        loop = Task.Run(Serve);
    }

    public Uri Address { get; } = null!;

    /// <summary>The If-None-Match header of every request, in order; empty text when none was sent.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            Requests.Enqueue(context.Request.Headers["If-None-Match"] ?? "");
            _ = Task.Run(async () =>
            {
                try
                {
                    await handler(context).ConfigureAwait(false);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
                {
                    // The client went away (a timeout test): nothing left to answer.
                }
            });
        }
    }

    public static async Task Send(HttpListenerContext context, string body, int status = 200, string? etag = null)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        if (etag is not null)
            context.Response.Headers["ETag"] = etag;
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }
}
