using System.Globalization;
using System.Runtime.CompilerServices;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;

namespace Ridevale.Game.Services;

/// <summary>
/// The remote configuration: every key with its built-in default, replaced by the fetched document. The
/// first <see cref="GetInstance"/> of an application makes the one fetch of its run. The last good
/// document is kept in the store with its fetch time and tag: a start within the hour uses it without a
/// request, a later one asks the server whether it changed. The answer comes back on a worker thread
/// and is handed to the main thread, where the dictionary, <see cref="IsFetched"/>, the advert switches
/// and <see cref="GameConfig"/> change together between two frames.
/// </summary>
public sealed class RemoteConfig
{
    public const string REMOTE_CONFIG_DOCUMENT = "REMOTE_CONFIG_DOCUMENT";
    public const string REMOTE_CONFIG_FETCH_TIME = "REMOTE_CONFIG_FETCH_TIME";
    public const string REMOTE_CONFIG_ETAG = "REMOTE_CONFIG_ETAG";
    public const string REMOTE_CONFIG_SOURCE = "REMOTE_CONFIG_SOURCE";

    /// <summary>How long a cached document is used without asking the server.</summary>
    public const int CacheExpirationSeconds = 3600;

    private static readonly ConditionalWeakTable<Application, RemoteConfig> instances = new();

    private readonly Application app;
    private readonly DoOnMainThread dispatcher;

    // The stored document was read and its values are in force; a refused one counts as none.
    private bool cacheInForce;

    private RemoteConfig(Application app)
    {
        this.app = app;
        dispatcher = DoOnMainThread.Ensure(app);
        configData = new Dictionary<string, object>(StringComparer.Ordinal);
    }

    /// <summary>Every remote key with its value in force. Main thread only.</summary>
    public Dictionary<string, object> configData { get; private set; }

    /// <summary>The first fetch attempt has ended, whatever its outcome.</summary>
    public bool IsFetched { get; private set; }

    /// <summary>The advert switches, refreshed by every fetch at once.</summary>
    public AdvertSwitches advertSwitches { get; } = new();

    /// <summary>The running application's configuration; the first call starts the fetch.</summary>
    public static RemoteConfig GetInstance()
    {
        var app = Application.Current ?? throw new InvalidOperationException("No application is running.");
        if (instances.TryGetValue(app, out var existing))
            return existing;
        var created = new RemoteConfig(app);
        instances.Add(app, created);
        created.Init();
        return created;
    }

    private void Init()
    {
        IsFetched = false;
        InitDefaultValue();
        LoadCachedDocument();
        CloudServicesManager.GetInstance().CheckAndFixDependenciesAsync(() =>
        {
            Log.Game("Prepare default RemoteConfig configData!");
            Log.Game("RemoteConfig configured and ready!");
            FetchDataAsync();
        }, null);
    }

    public void InitDefaultValue()
    {
        foreach (var key in RemoteConfigKeys.All)
            configData[key.Name] = key.Default;
        advertSwitches.UpdateConfigData(configData);
    }

    /// <summary>The last good document stands in until the server answers, and stays if it never does.</summary>
    private void LoadCachedDocument()
    {
        var settings = app.Services.Settings;
        var text = settings.GetString(REMOTE_CONFIG_DOCUMENT, "");
        if (text.Length == 0)
            return;
        var result = RemoteConfigDocument.Read(text, configData);
        if (result.Values is null)
        {
            Log.Warning($"{Log.GamePrefix}The cached remote configuration is refused ({result.Refusal}); the built-in values are used.");
            return;
        }
        Put(result, "the cached remote configuration");
        cacheInForce = true;
    }

    private void FetchDataAsync()
    {
        Log.Game("Fetching data...");
        var settings = app.Services.Settings;
        // A document cached from another address says nothing about this one: it only stands in until
        // this one answers.
        var hasCache = cacheInForce && settings.GetString(REMOTE_CONFIG_SOURCE, "") == app.Services.RemoteConfig.Source;
        var fetchedAt = settings.GetLong(REMOTE_CONFIG_FETCH_TIME, 0);
        var age = app.Services.WallClock.UnixSeconds() - fetchedAt;
        if (hasCache && age >= 0 && age < CacheExpirationSeconds)
        {
            // Young enough: the values already in force came from the cache, no request is made.
            IsFetched = true;
            Log.Game("Fetch completed successfully!");
            LogLoaded(fetchedAt, "Cached, no request made.");
            return;
        }

        var etag = hasCache ? NullIfEmpty(settings.GetString(REMOTE_CONFIG_ETAG, "")) : null;
        Task<RemoteConfigResponse> fetch;
        try
        {
            fetch = app.Services.RemoteConfig.FetchAsync(etag);
        }
        catch (Exception e)
        {
            fetch = Task.FromException<RemoteConfigResponse>(e);
        }
        // The answer may arrive on any thread; only the main thread may touch the values.
        fetch.ContinueWith(t => dispatcher.Enqueue(() => FetchComplete(t)), TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Runs on the main thread, through the dispatch queue, once the request has ended.</summary>
    private void FetchComplete(Task<RemoteConfigResponse> fetchTask)
    {
        IsFetched = true;
        if (fetchTask.IsCanceled)
        {
            Log.Game("Fetch canceled.");
            return;
        }
        if (fetchTask.IsFaulted)
        {
            Log.Game("Fetch encountered an error.");
            Log.Warning($"{Log.GamePrefix}Remote configuration failed: {fetchTask.Exception!.InnerException?.Message}; the values in force are kept.");
            return;
        }

        var response = fetchTask.Result;
        var settings = app.Services.Settings;
        var now = app.Services.WallClock.UnixSeconds();
        switch (response.Outcome)
        {
            case RemoteConfigOutcome.NoSource:
                Log.Game("Fetch canceled.");
                Log.Game($"No remote configuration: {response.Detail}; the {Standing()} values are used.");
                return;
            case RemoteConfigOutcome.Failed:
                Log.Game("Fetch encountered an error.");
                Log.Warning($"{Log.GamePrefix}Fetch failed: {response.Detail}; the {Standing()} values are kept.");
                return;
            case RemoteConfigOutcome.NotModified:
                if (!cacheInForce)
                {
                    Log.Game("Fetch encountered an error.");
                    Log.Warning($"{Log.GamePrefix}Fetch failed: the server says nothing changed, but no document is cached; the built-in values are kept.");
                    return;
                }
                Log.Game("Fetch completed successfully!");
                using (settings.Batch())
                {
                    settings.SetLong(REMOTE_CONFIG_FETCH_TIME, now);
                    if (response.ETag is { Length: > 0 } renewed)
                        settings.SetString(REMOTE_CONFIG_ETAG, renewed);
                }
                LogLoaded(now, "Unchanged since the cached copy.");
                return;
        }

        var result = RemoteConfigDocument.Read(response.Body ?? "", configData);
        if (result.Values is null)
        {
            Log.Game("Fetch encountered an error.");
            Log.Warning($"{Log.GamePrefix}Fetch failed: the document from {app.Services.RemoteConfig.Source} is refused, {result.Refusal}; the {Standing()} values are kept.");
            return;
        }
        Log.Game("Fetch completed successfully!");
        using (settings.Batch())
        {
            settings.SetString(REMOTE_CONFIG_DOCUMENT, response.Body!);
            settings.SetLong(REMOTE_CONFIG_FETCH_TIME, now);
            settings.SetString(REMOTE_CONFIG_ETAG, response.ETag ?? "");
            settings.SetString(REMOTE_CONFIG_SOURCE, app.Services.RemoteConfig.Source);
        }
        Put(result, "the configuration from " + app.Services.RemoteConfig.Source);
        cacheInForce = true;
        LogLoaded(now, "");
    }

    /// <summary>
    /// Puts a configuration document in force as if it had just been fetched, without a request and
    /// without touching the cache: how designers try values headless. Main thread only.
    /// </summary>
    /// <returns>Why the document was refused as a whole, or null when it was taken.</returns>
    public string? ApplyDocument(string text, string source)
    {
        var result = RemoteConfigDocument.Read(text, configData);
        if (result.Values is null)
            return result.Refusal;
        Put(result, source);
        return null;
    }

    private void Put(RemoteConfigDocument.Result result, string source)
    {
        foreach (var problem in result.Problems)
            Log.Warning($"{Log.GamePrefix}In {source}, {problem}.");
        configData = result.Values!;
        UpdateRemoteConfig();
    }

    /// <summary>The advert switches follow at once; scenes read <see cref="GameConfig"/> at their next start.</summary>
    private void UpdateRemoteConfig()
    {
        advertSwitches.UpdateConfigData(configData);
        GameConfig.GetInstance(app).UpdateConfigData(configData);
    }

    private string Standing() => cacheInForce ? "cached" : "built-in";

    private static void LogLoaded(long unixSeconds, string how) =>
        Log.Game(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).",
            DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture))
            + (how.Length > 0 ? " " + how : ""));

    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;
}
