using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Desktop.Window;

/// <summary>The city scene running on real services: the machine's clock and network, chance seeded from the clock.</summary>
public sealed class CitySession
{
    private GameManager? game;

    private CitySession(Application application, GameManager? game)
    {
        Application = application;
        this.game = game;
    }

    public Application Application { get; }

    /// <summary>The city's root; only once <see cref="IsCityLoaded"/>.</summary>
    public GameManager Game => game ?? throw new InvalidOperationException("The city is still loading.");

    public bool IsCityLoaded => game != null;

    /// <summary>
    /// Opens on the start-up scene: the loading overlay, behind which the city is built a step a frame and
    /// activated once the overlay has been up 2 s. <paramref name="loaded"/> is told when it is active,
    /// before the city's first frame.
    /// </summary>
    public static CitySession StartBehindLoadingScreen(GameContent content, IKeyValueStore store, int width, int height,
        IRemoteConfigService? remoteConfig, bool isEnableLog, Action<GameManager> loaded, ILocalNotificationService? notifications = null,
        IAnalyticsService? analytics = null, IClipboard? clipboard = null, ITextFile? saveCodeFile = null, IWindowControl? window = null,
        IDesktopAppearance? appearance = null)
    {
        var application = NewApplication(store, width, height, remoteConfig, notifications, analytics, clipboard, saveCodeFile, window, appearance);
        var session = new CitySession(application, null);
        // An imported save builds the city again: what is drawn follows it.
        CityReload.OnReloaded(application, g => session.game = g);
        var startup = application.CreateScene(StartupScene.sceneName);
        StartupScene.Build(startup, isEnableLog, () => StartupScene.LoadCity(startup, () => content, g =>
        {
            session.game = g;
            loaded(g);
        }));
        application.LoadScene(startup);
        return session;
    }

    /// <summary>Builds and loads the city; its start-up runs now, its first frame with the first <see cref="Platform.Application.Frame"/>.</summary>
    /// <param name="width">The drawing surface at load, in pixels; the window keeps it current after.</param>
    /// <param name="remoteConfig">Where the remote configuration comes from; nowhere when null.</param>
    public static CitySession Start(GameContent content, IKeyValueStore store, int width, int height, IRemoteConfigService? remoteConfig = null,
        IAnalyticsService? analytics = null)
    {
        var application = NewApplication(store, width, height, remoteConfig, null, analytics, null, null, null, null);
        var scene = application.CreateScene(CityScene.sceneName);
        var game = CityScene.Build(scene, content);
        application.LoadScene(scene);
        return new CitySession(application, game);
    }

    private static Application NewApplication(IKeyValueStore store, int width, int height, IRemoteConfigService? remoteConfig,
        ILocalNotificationService? notifications, IAnalyticsService? analytics, IClipboard? clipboard, ITextFile? saveCodeFile,
        IWindowControl? window, IDesktopAppearance? appearance)
    {
        var clock = SystemClock.Instance;
        var application = new Application(new AppServices
        {
            Notifications = notifications ?? new RecordingNotificationService(clock),
            Settings = store,
            WallClock = SystemClock.Instance,
            Random = SeededRandom.FromClock(SystemClock.Instance),
            Network = new SystemNetworkReachability(),
            RemoteConfig = remoteConfig ?? NoRemoteConfigService.Instance,
            Analytics = analytics ?? NoAnalyticsService.Instance,
            Clipboard = clipboard ?? new InMemoryClipboard(),
            SaveCodeFile = saveCodeFile ?? new InMemoryTextFile(Storage.SaveCommand.ExportFileName),
            Window = window ?? new RecordingWindowControl(),
            Appearance = appearance ?? new FixedDesktopAppearance(),
        });
        application.Screen.width = width;
        application.Screen.height = height;
        return application;
    }
}
