using System.Collections;
using Ridevale.Platform;

namespace Ridevale.Game.Services;

/// <summary>
/// Hands work from other threads to the main thread: producers enqueue under the queue's lock, the live
/// dispatcher drains the queue once per frame. The queue is process-wide, like the main thread it serves.
/// </summary>
public sealed class DoOnMainThread : Behaviour
{
    private static readonly Queue<Action> _executionQueue = new();
    private static DoOnMainThread? _instance;

    /// <summary>A dispatcher is live.</summary>
    public static bool Exists() => _instance != null;

    public static DoOnMainThread Instance() =>
        _instance ?? throw new InvalidOperationException(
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

    protected override void Awake()
    {
        if (_instance != null)
            return;
        _instance = this;
        if (transform.parent == null)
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
