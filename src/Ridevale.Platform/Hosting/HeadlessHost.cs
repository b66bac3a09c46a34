using Ridevale.Platform.Analytics;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Platform.Hosting;

/// <summary>
/// Runs an application without a window, on a manual clock: build a scene, load it, step frames of a
/// chosen real length (the wall clock moves with them), jump the wall clock, send pause and resume.
/// Frames run as fast as the machine allows; nothing sleeps.
/// <para>
/// An exception the engine catches in this host's application (a behaviour's step, a routine, a tween
/// callback) is logged and the frame goes on, as in the window; by default the host then fails the call it
/// happened in: <see cref="Step"/> and the calls built on it at the end of that frame, <see cref="Load"/>,
/// <see cref="Pause"/> and <see cref="Resume"/> at their end, and <see cref="Dispose"/> for one caught
/// between calls. A test that provokes one on purpose says so with <see cref="ExpectingException{T}"/>.
/// </para>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    private readonly bool ownsSettings;
    private readonly bool failOnException;
    private readonly object caughtLock = new();
    // Caught and not yet reported; most hosts never see one.
    private readonly List<CaughtException> caught = new();
    private ExpectedExceptions? expecting;
    private bool disposed;
    // Counts the failures raised, so a scope closed by one does not hide it behind "none came".
    private int failuresRaised;

    /// <param name="settings">The stored settings; a fresh in-memory store when absent.</param>
    /// <param name="seed">Seed of the application's random numbers.</param>
    /// <param name="startUtc">Wall-clock time at the start.</param>
    /// <param name="remoteConfig">Where the remote configuration comes from; nowhere when absent.</param>
    /// <param name="failOnException">
    /// True (for tests): an exception caught in the application fails the host's call it happened in.
    /// False: it is only logged and the game goes on, as in the window.
    /// </param>
    public HeadlessHost(IKeyValueStore? settings = null, ulong seed = 1, DateTime? startUtc = null, bool ownsSettings = false,
        IRemoteConfigService? remoteConfig = null, IAnalyticsService? analytics = null, bool failOnException = true)
    {
        this.failOnException = failOnException;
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
        if (failOnException)
            Application.ExceptionCaught += OnExceptionCaught;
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
        ThrowCaught("Load");
        return scene;
    }

    public void Step(int frames = 1, double frameSeconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            WallClock.AdvanceSeconds(frameSeconds);
            Application.Frame(frameSeconds);
            ThrowCaught("Step");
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

    public void Pause()
    {
        Application.SetPaused(true);
        ThrowCaught("Pause");
    }

    public void Resume()
    {
        Application.SetPaused(false);
        ThrowCaught("Resume");
    }

    /// <summary>
    /// Opens a scope in which exceptions of type <typeparamref name="T"/> (or derived from it) caught in the
    /// application are expected: they do not fail the host. Closing the scope fails when none came.
    /// Other exceptions still fail as ever.
    /// </summary>
    public ExpectedExceptions ExpectingException<T>() where T : Exception
    {
        if (expecting is not null)
            throw new InvalidOperationException("An expected exception's scope is already open on this host.");
        return expecting = new ExpectedExceptions(this, typeof(T));
    }

    /// <summary>The exceptions an <see cref="ExpectingException{T}"/> scope took; fails at its end when none came.</summary>
    public sealed class ExpectedExceptions : IDisposable
    {
        private readonly HeadlessHost host;
        private readonly List<CaughtException> caught = new();
        private readonly int failuresBefore;
        private bool closed;

        internal ExpectedExceptions(HeadlessHost host, Type type)
        {
            this.host = host;
            Type = type;
            failuresBefore = host.failuresRaised;
        }

        public Type Type { get; }

        /// <summary>The expected exceptions caught so far, in order.</summary>
        public IReadOnlyList<CaughtException> Caught => caught;

        internal bool Takes(CaughtException e) => !closed && Type.IsInstanceOfType(e.Exception);

        internal void Add(CaughtException e) => caught.Add(e);

        public void Dispose()
        {
            if (closed)
                return;
            // What came before the end of the scope is judged inside it.
            host.ThrowCaught("the expected exception's scope");
            closed = true;
            host.expecting = null;
            if (caught.Count == 0 && host.failuresRaised == failuresBefore)
                throw new InvalidOperationException($"The test expected the game to throw {Type.Name}, and none was caught.");
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (failOnException)
            Application.ExceptionCaught -= OnExceptionCaught;
        if (ownsSettings && Settings is IDisposable disposable)
            disposable.Dispose();
        ThrowCaught("the test, after the host's last call");
    }

    private void OnExceptionCaught(CaughtException e)
    {
        lock (caughtLock)
        {
            if (expecting is { } scope && scope.Takes(e))
                scope.Add(e);
            else
                caught.Add(e);
        }
    }

    // Raises what was caught since the last call, so the test that caused it fails there, by name.
    private void ThrowCaught(string during)
    {
        // Read without the lock first: every frame passes here and almost none has anything to report.
        if (caught.Count == 0)
            return;
        CaughtException[] found;
        lock (caughtLock)
        {
            if (caught.Count == 0)
                return;
            found = caught.ToArray();
            caught.Clear();
        }
        failuresRaised++;
        const int listed = 10;
        var lines = string.Join("\n", found.Take(listed).Select(e => "  " + e));
        var more = found.Length > listed ? $"\n  and {found.Length - listed} more" : "";
        throw new AggregateException(
            $"{found.Length} exception(s) caught in the game during {during}, at frame {Clock.frameCount}; " +
            $"a test that provokes one on purpose opens host.ExpectingException<T>():\n{lines}{more}\n",
            found.Select(e => e.Exception));
    }
}
