using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;

namespace Ridevale.Platform;

/// <summary>
/// One running game: its clock, its services, its scenes and every behaviour, routine and tween in them.
/// A host (the window or the headless host) calls <see cref="Frame"/> once per frame on the main thread.
/// A frame runs, in order: pending <see cref="Behaviour.Start"/> calls; the fixed steps that fit, each
/// followed by the routines waiting for it; <see cref="Behaviour.Update"/>; the routines; the tweens;
/// <see cref="Behaviour.LateUpdate"/>.
/// An exception thrown by a behaviour, a routine or a tween is caught, logged with its object's name and
/// raised as <see cref="ExceptionCaught"/>; the frame goes on.
/// </summary>
public sealed class Application
{
    [ThreadStatic]
    private static Application? current;

    private readonly List<Behaviour> behaviours = new();
    // Per step, in creation order, the live behaviours whose class overrides it (and those gone out of
    // life this frame): a pass need not look at the rest, nor at a pool's sleeping objects.
    private readonly List<Behaviour> fixedUpdaters = new();
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> deferredAwakes = new();
    private readonly List<Scene> scenes = new();
    private int buildDepth;
    private bool behavioursRemoved;
    private bool behavioursWentOut;
    private long nextOrder;
    // The step list being passed over and where the pass stands, so one listed during it keeps its place.
    private List<Behaviour>? passList;
    private int passIndex;

    private static readonly Action<Behaviour> CallAwake = static b => b.InvokeAwake();
    private static readonly Action<Behaviour> CallOnEnable = static b => b.InvokeOnEnable();
    private static readonly Action<Behaviour> CallStart = static b => b.InvokeStart();
    private static readonly Action<Behaviour> CallOnDisable = static b => b.InvokeOnDisable();
    private static readonly Action<Behaviour> CallOnDestroy = static b => b.InvokeOnDestroy();
    private static readonly Action<Behaviour> CallPause = static b => b.InvokeOnApplicationPause(true);
    private static readonly Action<Behaviour> CallResume = static b => b.InvokeOnApplicationPause(false);

    public Application(AppServices services)
    {
        Services = services;
        Clock = new GameClock();
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenRunner(Clock, this);
        persistentScene = new Scene(this, "DontDestroyOnLoad") { isLoaded = true };
        current = this;
    }

    /// <summary>
    /// The application last created, loaded or stepped on this thread; what static instances of the game
    /// resolve against, so that tests running side by side each see their own.
    /// </summary>
    public static Application? Current => current;

    public GameClock Clock { get; }

    /// <summary>
    /// Every exception this application caught so that its frame could go on, after its log line; also
    /// those written with <see cref="Log.Exception"/> on this application's thread while it is current.
    /// The headless host fails a test on them.
    /// </summary>
    public event Action<CaughtException>? ExceptionCaught;

    public AppServices Services { get; }

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    /// <summary>This frame's touches, wheel and keys, reported by the host.</summary>
    public Input.InputState Input { get; } = new();

    /// <summary>The drawing surface, kept current by the host.</summary>
    public Rendering.ScreenInfo Screen { get; } = new();

    /// <summary>The camera the city is seen through, once a scene has set one.</summary>
    public Rendering.Camera? MainCamera { get; set; }

    /// <summary>True from the first scene load on: the game is running, not being authored.</summary>
    public bool isPlaying { get; private set; }

    public bool isPaused { get; private set; }

    public IReadOnlyList<Scene> Scenes => scenes;

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene PersistentScene => persistentScene;

    internal Scene persistentScene { get; }

    public int BehaviourCount => behaviours.Count;

    public Scene CreateScene(string name)
    {
        var scene = new Scene(this, name);
        scenes.Add(scene);
        return scene;
    }

    /// <summary>
    /// Runs the creation step (Awake, then OnEnable) of every behaviour on an active object of the scene,
    /// in creation order. Their Start calls follow at the beginning of the next frame.
    /// </summary>
    public void LoadScene(Scene scene)
    {
        if (scene.application != this)
            throw new ArgumentException($"Scene '{scene.name}' belongs to another application.", nameof(scene));
        if (scene.isLoaded)
            throw new InvalidOperationException($"Scene '{scene.name}' is already loaded.");
        current = this;
        isPlaying = true;
        scene.isLoaded = true;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.awoken && !b.destroyed && b.gameObject.scene == scene && b.gameObject.activeInHierarchy)
                Wake(b);
        }
    }

    /// <summary>Destroys every object of the scene; objects moved to <see cref="DontDestroyOnLoad"/> stay.</summary>
    public void UnloadScene(Scene scene)
    {
        current = this;
        var roots = scene.RootObjects.ToArray();
        foreach (var root in roots)
            root.DestroyNow();
        scene.isLoaded = false;
        scenes.Remove(scene);
    }

    /// <summary>Keeps a root object alive across scene unloads.</summary>
    public void DontDestroyOnLoad(GameObject gameObject)
    {
        if (gameObject.transform.parent != null)
            throw new InvalidOperationException($"'{gameObject.name}' is not a root object.");
        gameObject.scene.Unregister(gameObject);
        gameObject.scene = persistentScene;
        persistentScene.Register(gameObject);
    }

    /// <summary>
    /// Holds back the creation step of behaviours added in a loaded scene until the scope ends, so a
    /// template can add all its components and set their fields before any of them wakes.
    /// </summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope(Application application) : IDisposable
    {
        public void Dispose() => application.EndBuild();
    }

    private void EndBuild()
    {
        if (--buildDepth > 0)
            return;
        for (var i = 0; i < deferredAwakes.Count; i++)
        {
            var b = deferredAwakes[i];
            if (!b.awoken && !b.destroyed && b.gameObject.activeInHierarchy)
                Wake(b);
        }
        deferredAwakes.Clear();
    }

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void Frame(double realDeltaSeconds)
    {
        current = this;
        Clock.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();

        var starts = pendingStarts.Count;
        for (var i = 0; i < starts; i++)
        {
            var b = pendingStarts[i];
            b.startQueued = false;
            if (b.isLive && !b.started)
            {
                b.started = true;
                SafeCall(b, CallStart, "Start");
            }
        }
        pendingStarts.RemoveRange(0, starts);

        var fixedStep = (double)Clock.fixedDeltaTime;
        while (Clock.fixedAccumulator >= fixedStep - Routine.TimeEpsilon)
        {
            Clock.fixedAccumulator -= fixedStep;
            Clock.fixedStepCount++;
            Clock.fixedTimeAsDouble = Clock.fixedStepCount * fixedStep;
            Clock.inFixedStep = true;
            try
            {
                ForEachRunning(Phase.FixedUpdate, fixedUpdaters);
                Routines.Resume(fixedStep: true);
            }
            finally
            {
                Clock.inFixedStep = false;
            }
        }

        ForEachRunning(Phase.Update, updaters);
        Routines.Resume(fixedStep: false);
        Tweens.Update();
        ForEachRunning(Phase.LateUpdate, lateUpdaters);

        if (behavioursRemoved)
        {
            behaviours.RemoveAll(static b => b.destroyed);
            behavioursRemoved = false;
        }
        if (behavioursWentOut)
        {
            behavioursWentOut = false;
            Unlist(fixedUpdaters);
            Unlist(updaters);
            Unlist(lateUpdaters);
        }
    }

    // Drops those no longer live from a step list; each goes back to its place when it next goes live.
    private static void Unlist(List<Behaviour> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.isLive)
                list[kept++] = b;
            else
                b.listed = false;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private void List(Behaviour b)
    {
        b.listed = true;
        if ((b.steps & Behaviour.Steps.FixedUpdate) != 0)
            Insert(fixedUpdaters, b);
        if ((b.steps & Behaviour.Steps.Update) != 0)
            Insert(updaters, b);
        if ((b.steps & Behaviour.Steps.LateUpdate) != 0)
            Insert(lateUpdaters, b);
    }

    private void Insert(List<Behaviour> list, Behaviour b)
    {
        // Mostly the newest behaviour, which goes last; a pooled one woken again goes back to its place.
        var at = list.Count;
        if (at > 0 && list[at - 1].order > b.order)
        {
            var lo = 0;
            var hi = at - 1;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (list[mid].order < b.order)
                    lo = mid + 1;
                else
                    hi = mid;
            }
            at = lo;
        }
        list.Insert(at, b);
        // Listed before the one the pass stands on: that one keeps its turn, and this one's has gone.
        if (list == passList && at <= passIndex)
            passIndex++;
    }

    /// <summary>The platform's pause notification: true when the application goes to the background.</summary>
    public void SetPaused(bool paused)
    {
        current = this;
        isPaused = paused;
        var action = paused ? CallPause : CallResume;
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.awoken && !b.destroyed && b.gameObject.activeInHierarchy)
                SafeCall(b, action, "OnApplicationPause");
        }
    }

    private enum Phase
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }

    private void ForEachRunning(Phase phase, List<Behaviour> list)
    {
        // Behaviours added during the pass are not started yet, so the count may grow safely; one gone
        // live again during it is listed in its place (before or after this one). One try serves the
        // whole pass, entered again after a throw: a crowd's pass is mostly these calls, and a direct
        // call costs less than a delegate and a try of its own each.
        var outerList = passList;
        var outerIndex = passIndex;
        passList = list;
        passIndex = 0;
        Behaviour? b = null;
        while (passIndex < list.Count)
        {
            try
            {
                for (; passIndex < list.Count; passIndex++)
                {
                    b = list[passIndex];
                    if (!b.isLive || !b.started)
                        continue;
                    switch (phase)
                    {
                        case Phase.FixedUpdate:
                            b.InvokeFixedUpdate();
                            break;
                        case Phase.Update:
                            b.InvokeUpdate();
                            break;
                        default:
                            b.InvokeLateUpdate();
                            break;
                    }
                }
            }
            catch (Exception e)
            {
                b!.application.ReportException($"{phase} of {b.GetType().Name} on '{b.gameObject.name}'", e);
                passIndex++;
            }
        }
        passList = outerList;
        passIndex = outerIndex;
    }

    private static void SafeCall(Behaviour b, Action<Behaviour> call, string phase)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            b.application.ReportException($"{phase} of {b.GetType().Name} on '{b.gameObject.name}'", e);
        }
    }

    /// <summary>Logs an exception the engine caught so the frame could go on, and raises it to the host.</summary>
    /// <param name="where">What failed, with its object's name: "Update of Car on 'Taxi'".</param>
    internal void ReportException(string where, Exception e)
    {
        Log.Error($"{where} failed: {e}");
        ExceptionCaught?.Invoke(new CaughtException(where + " failed", e));
    }

    internal void RaiseLoggedException(Exception e) => ExceptionCaught?.Invoke(new CaughtException("Caught and logged by the game", e));

    internal void RegisterBehaviour(Behaviour b)
    {
        behaviours.Add(b);
        b.order = nextOrder++;
        if (!b.gameObject.scene.isLoaded || !b.gameObject.activeInHierarchy)
            return;
        if (buildDepth > 0)
            deferredAwakes.Add(b);
        else
            Wake(b);
    }

    private void Wake(Behaviour b)
    {
        b.awoken = true;
        SafeCall(b, CallAwake, "Awake");
        if (b.enabled && !b.destroyed && b.gameObject.activeInHierarchy)
            MakeLive(b);
    }

    private void MakeLive(Behaviour b)
    {
        b.isLive = true;
        if (!b.listed && b.steps != Behaviour.Steps.None)
            List(b);
        SafeCall(b, CallOnEnable, "OnEnable");
        if (!b.started && !b.startQueued && b.isLive)
        {
            b.startQueued = true;
            pendingStarts.Add(b);
        }
    }

    private void MakeDead(Behaviour b)
    {
        b.isLive = false;
        behavioursWentOut = true;
        SafeCall(b, CallOnDisable, "OnDisable");
    }

    internal void OnBehaviourActivityChanged(Behaviour b, bool active)
    {
        if (!b.gameObject.scene.isLoaded || b.destroyed)
            return;
        if (active)
        {
            if (!b.awoken)
            {
                if (buildDepth > 0)
                    deferredAwakes.Add(b);
                else
                    Wake(b);
            }
            else if (b.enabled && !b.isLive)
            {
                MakeLive(b);
            }
        }
        else
        {
            // Hiding an object ends its routines; showing it again does not bring them back.
            Routines.StopAll(b);
            if (b.isLive)
                MakeDead(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.awoken || b.destroyed)
            return;
        if (b.enabled && !b.isLive && b.gameObject.activeInHierarchy)
            MakeLive(b);
        else if (!b.enabled && b.isLive)
            MakeDead(b);
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        if (b.destroyed)
            return;
        Routines.StopAll(b);
        if (b.isLive)
            MakeDead(b);
        b.destroyed = true;
        behavioursRemoved = true;
        if (b.awoken)
            SafeCall(b, CallOnDestroy, "OnDestroy");
    }
}

/// <summary>An exception the engine caught and logged so that the frame could go on.</summary>
public sealed class CaughtException(string where, Exception exception)
{
    /// <summary>What failed, with its object's name: "Update of Car on 'Taxi' failed".</summary>
    public string Where { get; } = where;

    public Exception Exception { get; } = exception;

    public override string ToString() => $"{Where}: {Exception.GetType().Name}: {Exception.Message}";
}
