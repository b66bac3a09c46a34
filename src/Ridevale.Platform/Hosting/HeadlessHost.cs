using Ridevale.Platform.Analytics;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Platform.Hosting;

/// <summary>
/// Runs an application without a window, on a manual clock: build a scene, load it, step frames of a
/// chosen real length (the wall clock moves with them), jump the wall clock, send pause and resume.
/// Frames run as fast as the machine allows; nothing sleeps.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    private readonly bool ownsSettings;

    /// <param name="settings">The stored settings; a fresh in-memory store when absent.</param>
    /// <param name="seed">Seed of the application's random numbers.</param>
    /// <param name="startUtc">Wall-clock time at the start.</param>
    /// <param name="remoteConfig">Where the remote configuration comes from; nowhere when absent.</param>
    public HeadlessHost(IKeyValueStore? settings = null, ulong seed = 1, DateTime? startUtc = null, bool ownsSettings = false,
        IRemoteConfigService? remoteConfig = null, IAnalyticsService? analytics = null)
    {
        Settings = settings ?? new InMemoryKeyValueStore();
        this.ownsSettings = ownsSettings;
        WallClock = new ManualClock(startUtc ?? ManualClock.DefaultStart);
        Network = new FixedNetworkReachability();
        Random = new SeededRandom(seed);
        Application = new Application(new AppServices
        {
            Settings = Settings,
            WallClock = WallClock,
            Random = Random,
            Network = Network,
            RemoteConfig = remoteConfig ?? NoRemoteConfigService.Instance,
            Analytics = analytics ?? NoAnalyticsService.Instance,
        });
    }

    public Application Application { get; }

    public IKeyValueStore Settings { get; }

    public ManualClock WallClock { get; }

    public FixedNetworkReachability Network { get; }

    public SeededRandom Random { get; }

    public GameClock Clock => Application.Clock;

    /// <summary>Creates a scene, lets the caller build it, and loads it.</summary>
    public Scene Load(string name, Action<Scene> build)
    {
        var scene = Application.CreateScene(name);
        build(scene);
        Application.LoadScene(scene);
        return scene;
    }

    public void Step(int frames = 1, double frameSeconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            WallClock.AdvanceSeconds(frameSeconds);
            Application.Frame(frameSeconds);
        }
    }

    /// <summary>Steps whole frames covering the given real time (rounded to the nearest frame count).</summary>
    public void RunFor(double realSeconds, double frameSeconds = DefaultFrameSeconds) =>
        Step((int)Math.Round(realSeconds / frameSeconds), frameSeconds);

    /// <summary>Steps until the condition holds; false if it did not within the given real time.</summary>
    public bool RunUntil(Func<bool> condition, double maxRealSeconds, double frameSeconds = DefaultFrameSeconds)
    {
        var frames = (int)Math.Ceiling(maxRealSeconds / frameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            Step(1, frameSeconds);
        }
        return condition();
    }

    /// <summary>Moves the wall clock without running frames, as while the game was closed.</summary>
    public void JumpWallClock(TimeSpan span) => WallClock.Advance(span);

    public void Pause() => Application.SetPaused(true);

    public void Resume() => Application.SetPaused(false);

    public void Dispose()
    {
        if (ownsSettings && Settings is IDisposable disposable)
            disposable.Dispose();
    }
}
