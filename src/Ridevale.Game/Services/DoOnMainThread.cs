using System.Collections;
using Ridevale.Platform;

namespace Ridevale.Game.Services;

/// <summary>
/// Hands work from other threads to the main thread: producers enqueue under the queue's lock, the live
/// dispatcher drains the queue once per frame. One live dispatcher per application, found from its main
/// thread; a producer on another thread holds on to the dispatcher it was given there.
/// </summary>
public sealed class DoOnMainThread : Behaviour
{
    private readonly Queue<Action> _executionQueue = new();

    // Each application runs on its own thread, so two games side by side each keep their own.
    [ThreadStatic] private static DoOnMainThread? _instance;

    private static DoOnMainThread? live =>
        _instance is { } d && !d.gameObject.isDestroyed && d.application == Application.Current ? d : null;

    /// <summary>A dispatcher is live.</summary>
    public static bool Exists() => live != null;

    public static DoOnMainThread Instance() =>
        live ?? throw new InvalidOperationException(
            "No main-thread dispatcher is live: place a DoOnMainThread object in the scene before handing work to the main thread.");

    /// <summary>Starts the routine on the dispatcher, on the main thread. Safe from any thread.</summary>
    public void Enqueue(IEnumerator action)
    {
        lock (_executionQueue)
            _executionQueue.Enqueue(() => StartCoroutine(action));
    }

    /// <summary>Runs the action on the main thread. Safe from any thread.</summary>
    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));

    private static IEnumerator ActionWrapper(Action a)
    {
        a();
        yield return null;
    }

    /// <summary>The live dispatcher, or a new one kept across scene loads when there is none.</summary>
    public static DoOnMainThread Ensure(Application app)
    {
        if (live is { } existing)
            return existing;
        return app.PersistentScene.CreateObject(nameof(DoOnMainThread)).AddComponent<DoOnMainThread>();
    }

    protected override void Awake()
    {
        if (live != null)
            return;
        _instance = this;
        if (transform.parent == null && gameObject.scene != application.PersistentScene)
            application.DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        // The lock is re-entrant: an action may enqueue more work, which runs in this same pass.
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0)
                _executionQueue.Dequeue().Invoke();
        }
    }

    protected override void OnDestroy()
    {
        // Only the live dispatcher's end clears it; a destroyed duplicate leaves the live one in place.
        if (_instance == this)
            _instance = null;
    }
}
