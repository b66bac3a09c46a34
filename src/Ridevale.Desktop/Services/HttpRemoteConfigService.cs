using System.Globalization;
using System.Net;
using System.Text;
using Ridevale.Game.Services;
using Ridevale.Platform.Services;

namespace Ridevale.Desktop.Services;

/// <summary>
/// Fetches the configuration document with one GET: a static JSON file on any web server or CDN. Sends
/// the cached tag as If-None-Match, gives up after the timeout, and refuses a body over 256 KB without
/// reading the rest. Never throws: every failure is an answer.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService, IDisposable
{
    /// <summary>The loading screen waits this long at most, so the request must not wait longer.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly HttpClient client;
    private readonly Uri address;
    private readonly TimeSpan timeout;
    private readonly int maxBytes;

    public HttpRemoteConfigService(Uri address, TimeSpan? timeout = null, int maxBytes = RemoteConfigDocument.MaxBytes)
    {
        if (!IsHttp(address))
            throw new ArgumentException("Only http and https addresses are fetched.", nameof(address));
        this.address = address;
        this.timeout = timeout ?? DefaultTimeout;
        this.maxBytes = maxBytes;
        // The timeout below covers the whole exchange, body included; the client's own covers only headers.
        client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The address as it may be logged: no user, password or query, which can carry keys.</summary>
    public string Shown => Show(address);

    public string Source => Shown;

    public static bool IsHttp(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    public static string Show(Uri address) => $"{address.Scheme}://{address.Authority}{address.AbsolutePath}";

    public Task<RemoteConfigResponse> FetchAsync(string? etag) => Task.Run(() => FetchCoreAsync(etag));

    private async Task<RemoteConfigResponse> FetchCoreAsync(string? etag)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            if (etag is not null)
                request.Headers.TryAddWithoutValidation("If-None-Match", etag);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var tag = response.Headers.ETag?.ToString();
            if (response.StatusCode == HttpStatusCode.NotModified)
                return new RemoteConfigResponse(RemoteConfigOutcome.NotModified, null, tag, $"{Shown} has not changed");
            if (!response.IsSuccessStatusCode)
                return Failed($"{Shown} answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is { } length && length > maxBytes)
                return Failed($"{Shown} sent {length.ToString(CultureInfo.InvariantCulture)} bytes, more than the {maxBytes / 1024} KB a configuration may have");

            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer, deadline.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > maxBytes)
                    return Failed($"{Shown} sent more than the {maxBytes / 1024} KB a configuration may have");
                body.Write(buffer, 0, read);
            }
            string text;
            try
            {
                text = new UTF8Encoding(false, true).GetString(body.GetBuffer(), 0, (int)body.Length);
            }
            catch (DecoderFallbackException)
            {
                return Failed($"{Shown} sent a body that is not UTF-8 text");
            }
            return new RemoteConfigResponse(RemoteConfigOutcome.Fetched, text, tag, $"{Shown} sent {body.Length.ToString(CultureInfo.InvariantCulture)} bytes");
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return Failed($"{Shown} did not answer within {timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return Failed($"{Shown} could not be read: {e.Message}");
        }
    }

    private static RemoteConfigResponse Failed(string detail) => new(RemoteConfigOutcome.Failed, null, null, detail);

    public void Dispose() => client.Dispose();
}
