namespace Ridevale.Desktop.Services;

/// <summary>Where the configuration document is fetched from: the first of the command line, the environment and content/app.json that is set.</summary>
public static class RemoteConfigAddress
{
    public const string EnvironmentVariable = "RIDEVALE_CONFIG_URL";

    /// <returns>The address, or null when none is set or the one set is not an http or https address (then <paramref name="problem"/> says why).</returns>
    public static Uri? Resolve(string? commandLine, Func<string, string?> environment, string? appFile, out string? problem)
    {
        problem = null;
        var (text, from) = !string.IsNullOrWhiteSpace(commandLine) ? (commandLine, "--config-url")
            : !string.IsNullOrWhiteSpace(environment(EnvironmentVariable)) ? (environment(EnvironmentVariable)!, EnvironmentVariable)
            : !string.IsNullOrWhiteSpace(appFile) ? (appFile, "remoteConfigUrl in app.json")
            : (null, null);
        if (text is null)
            return null;
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var address) && HttpRemoteConfigService.IsHttp(address))
            return address;
        // Only the scheme is named: the rest of a mistyped address may hold a key.
        var scheme = text.Contains(':', StringComparison.Ordinal) ? text[..text.IndexOf(':', StringComparison.Ordinal)] : "none";
        problem = $"The configuration address from {from} is not an http or https address (scheme \"{scheme}\"); the configuration is not fetched.";
        return null;
    }
}
