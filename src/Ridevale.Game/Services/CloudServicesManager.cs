using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Ridevale.Platform;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Game.Services;

/// <summary>
/// Runs the configuration service's dependency check once, and is the one way events reach analytics.
/// On the desktop the configuration needs no platform component, so its check always succeeds; the
/// analytics side is ready only when a collector is configured and the player shares usage statistics.
/// </summary>
public sealed class CloudServicesManager
{
    /// <summary>The settings switch "Share usage statistics", 1 (the default) or 0.</summary>
    public const string SHARE_USAGE_STATISTICS_KEY = "SHARE_USAGE_STATISTICS";

    /// <summary>A random id made with the first recorded event, so the collector can tell installs apart.</summary>
    public const string ANALYTICS_INSTALL_ID_KEY = "ANALYTICS_INSTALL_ID";

    private const string PairSeparator = "  ||  ";

    private static readonly ConditionalWeakTable<Application, CloudServicesManager> instances = new();

    private readonly Application app;
    private string? installId;

    private CloudServicesManager(Application app) => this.app = app;

    /// <summary>Events are recorded only while this is true.</summary>
    public bool IsInitSuccessful =>
        app.Services.Analytics.IsConfigured && app.Services.Settings.GetInt(SHARE_USAGE_STATISTICS_KEY, 1) != 0;

    public static CloudServicesManager GetInstance()
    {
        var app = Application.Current ?? throw new InvalidOperationException("No application is running.");
        return instances.GetValue(app, static a => new CloudServicesManager(a));
    }

    /// <summary>The running application's manager, or null outside a run.</summary>
    public static CloudServicesManager? TryGetInstance() => Application.Current is null ? null : GetInstance();

    public void CheckAndFixDependenciesAsync(Action? OnSuccess, Action? OnFail) => OnSuccess?.Invoke();

    /// <summary>
    /// Records one event: <paramref name="eventParams"/> alternate names and values (text, 32- or
    /// 64-bit integer, double, boolean as "True"/"False"; absent values are skipped, other kinds refused).
    /// </summary>
    public void LogEvent(string nameEvent, object?[]? eventParams)
    {
        if (!IsInitSuccessful)
            return;
        var id = InstallId();
        var now = app.Services.WallClock.UtcNow;
        if (eventParams is null || eventParams.Length == 0)
        {
            app.Services.Analytics.Record(new AnalyticsEvent(nameEvent, now, id, []));
            Log.Info("PlimboLogEvent: " + nameEvent);
            return;
        }

        var parameters = new List<AnalyticsParameter>(eventParams.Length / 2);
        var debug = new StringBuilder(" ");
        for (var k = 0; k < eventParams.Length / 2; k++)
        {
            var name = eventParams[2 * k]?.ToString() ?? "";
            AnalyticsParameter parameter;
            switch (eventParams[2 * k + 1])
            {
                case null:
                    continue;
                case string text:
                    parameter = AnalyticsParameter.Of(name, text);
                    break;
                case double number:
                    parameter = AnalyticsParameter.Of(name, number);
                    break;
                case long number:
                    parameter = AnalyticsParameter.Of(name, number);
                    break;
                case int number:
                    parameter = AnalyticsParameter.Of(name, (long)number);
                    break;
                case bool flag:
                    parameter = AnalyticsParameter.Of(name, flag ? "True" : "False");
                    break;
                default:
                    Log.Info("Wrong type");
                    continue;
            }
            parameters.Add(parameter);
            debug.Append(name).Append(':').Append(ValueText(parameter)).Append(PairSeparator);
        }
        app.Services.Analytics.Record(new AnalyticsEvent(nameEvent, now, id, parameters.ToArray()));
        Log.Info("PlimboLogEvent: " + nameEvent + " ::::: " + debug);
    }

    private static string ValueText(AnalyticsParameter p) => p.Kind switch
    {
        AnalyticsValueKind.String => p.Text!,
        AnalyticsValueKind.Long => p.Long.ToString(CultureInfo.InvariantCulture),
        _ => p.Double.ToString(CultureInfo.InvariantCulture),
    };

    private string InstallId()
    {
        if (installId is not null)
            return installId;
        var settings = app.Services.Settings;
        installId = settings.GetString(ANALYTICS_INSTALL_ID_KEY, "");
        if (installId.Length == 0)
        {
            installId = Guid.NewGuid().ToString("N");
            settings.SetString(ANALYTICS_INSTALL_ID_KEY, installId);
        }
        return installId;
    }
}
