namespace Ridevale.Desktop.Services;

/// <summary>
/// Where the collector is, by the OpenTelemetry conventions: the logs endpoint as given, or the base
/// endpoint with "v1/logs" added, from the environment, else analyticsEndpoint in content/app.json.
/// The headers (often a key) are kept for the requests only and never logged.
/// </summary>
public sealed record AnalyticsEndpoint(Uri LogsAddress, IReadOnlyList<KeyValuePair<string, string>> Headers)
{
    public const string LogsEndpointVariable = "OTEL_EXPORTER_OTLP_LOGS_ENDPOINT";
    public const string EndpointVariable = "OTEL_EXPORTER_OTLP_ENDPOINT";
    public const string LogsHeadersVariable = "OTEL_EXPORTER_OTLP_LOGS_HEADERS";
    public const string HeadersVariable = "OTEL_EXPORTER_OTLP_HEADERS";

    /// <summary>The address as it may be logged: no user, password or query.</summary>
    public string Shown => HttpRemoteConfigService.Show(LogsAddress);

    /// <returns>
    /// The endpoint, or null when none is set or the one set is unusable (then <paramref name="problem"/> says why);
    /// <paramref name="problem"/> also names the headers left out of a usable one.
    /// </returns>
    public static AnalyticsEndpoint? Resolve(Func<string, string?> environment, string? appFile, out string? problem)
    {
        problem = null;
        string? text;
        string from;
        var appendPath = true;
        if (!string.IsNullOrWhiteSpace(environment(LogsEndpointVariable)))
        {
            (text, from, appendPath) = (environment(LogsEndpointVariable), LogsEndpointVariable, false);
        }
        else if (!string.IsNullOrWhiteSpace(environment(EndpointVariable)))
        {
            (text, from) = (environment(EndpointVariable), EndpointVariable);
        }
        else if (!string.IsNullOrWhiteSpace(appFile))
        {
            (text, from) = (appFile, "analyticsEndpoint in app.json");
        }
        else
        {
            return null;
        }
        if (!Uri.TryCreate(text!.Trim(), UriKind.Absolute, out var address) || !HttpRemoteConfigService.IsHttp(address))
        {
            var scheme = text.Contains(':', StringComparison.Ordinal) ? text[..text.IndexOf(':', StringComparison.Ordinal)] : "none";
            problem = $"The analytics endpoint from {from} is not an http or https address (scheme \"{scheme}\"); no events are recorded.";
            return null;
        }
        if (appendPath)
        {
            var builder = new UriBuilder(address);
            builder.Path = builder.Path.TrimEnd('/') + "/v1/logs";
            address = builder.Uri;
        }
        var (headersText, headersFrom) = (environment(LogsHeadersVariable), LogsHeadersVariable);
        if (string.IsNullOrWhiteSpace(headersText))
            (headersText, headersFrom) = (environment(HeadersVariable), HeadersVariable);
        if (!TryParseHeaders(headersText, out var headers, out var refused))
        {
            // The value is not repeated: it is usually a key.
            problem = $"{headersFrom} is not a list of name=value pairs separated by commas; no events are recorded.";
            return null;
        }
        if (refused.Count > 0)
        {
            var names = string.Join(", ", refused.Select(n => $"\"{n}\""));
            problem = refused.Count == 1
                ? $"The header {names} in {headersFrom} holds a control character and is not sent."
                : $"The headers {names} in {headersFrom} hold a control character and are not sent.";
        }
        return new AnalyticsEndpoint(address, headers);
    }

    /// <summary>
    /// "name=value,name2=value2", values percent-encoded, as the conventions write them. A header whose
    /// name or value holds a control character is left out and its name put in <paramref name="refused"/>
    /// (its control characters written as %XX): a line break in it would start a header of its own.
    /// </summary>
    /// <returns>False when the text is not such a list.</returns>
    public static bool TryParseHeaders(string? text, out IReadOnlyList<KeyValuePair<string, string>> headers, out IReadOnlyList<string> refused)
    {
        var list = new List<KeyValuePair<string, string>>();
        var left = new List<string>();
        headers = list;
        refused = left;
        if (string.IsNullOrWhiteSpace(text))
            return true;
        foreach (var piece in text.Split(','))
        {
            if (piece.Trim().Length == 0)
                continue;
            var equals = piece.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0)
                return false;
            var name = Uri.UnescapeDataString(piece[..equals].Trim());
            if (name.Length == 0)
                return false;
            var value = Uri.UnescapeDataString(piece[(equals + 1)..].Trim());
            if (name.Any(char.IsControl) || value.Any(char.IsControl))
                left.Add(Printable(name));
            else
                list.Add(new(name, value));
        }
        return true;
    }

    // The name goes into a log line, which must stay one line.
    private static string Printable(string name) =>
        string.Concat(name.Select(c => char.IsControl(c) ? "%" + ((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture) : c.ToString()));
}
