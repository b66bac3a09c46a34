using System.Collections;

namespace Ridevale.Platform;

/// <summary>Something attached to a scene object. Plain components have no lifecycle calls.</summary>
public abstract class Component
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    public Application application => gameObject.application;

    public GameClock time => gameObject.application.Clock;

    public string name => gameObject.name;

    internal void Attach(GameObject gameObject) => owner = gameObject;
}

/// <summary>
/// A component with lifecycle calls, all on the main thread, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when its object is first active in a loaded scene (in a scene being
/// loaded, for every behaviour in creation order before any <see cref="Start"/>), followed by
/// <see cref="OnEnable"/> if the behaviour is enabled.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> each time it becomes active and enabled, or stops
/// being so. Hiding its object also stops every routine started on it.</item>
/// <item><see cref="Start"/> once, at the beginning of the first frame in which it is active and enabled,
/// before that frame's fixed steps and updates.</item>
/// <item>Per frame: <see cref="FixedUpdate"/> for each fixed step that fits, then <see cref="Update"/>,
/// then the routines and tweens, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDestroy"/> once, when its object is destroyed, if it was ever awoken.</item>
/// </list>
/// A call that throws is logged with the object's name, and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledValue = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool destroyed;
    internal bool isLive; // awoken, enabled and active in the hierarchy
    internal int registryIndex = -1;
    // Creation order, which the step lists keep, and whether this behaviour is in them: from when it
    // first goes live until the end of a frame in which it is found not live.
    internal long order;
    internal bool listed;
    // Set by its first routine: hiding one of a crowd that never ran any need not look through them all.
    internal bool hasRunRoutines;

    /// <summary>The per-frame calls a behaviour's class overrides; the others are empty and never made.</summary>
    [Flags]
    internal enum Steps
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    internal readonly Steps steps;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Steps> stepsByType = new();

    protected Behaviour() => steps = stepsByType.GetOrAdd(GetType(), OverriddenSteps);

    // Looked up once per class: a crowd of a hundred people need not be called three times a frame for nothing.
    private static Steps OverriddenSteps(Type type) =>
        (Overrides(type, nameof(FixedUpdate)) ? Steps.FixedUpdate : Steps.None)
        | (Overrides(type, nameof(Update)) ? Steps.Update : Steps.None)
        | (Overrides(type, nameof(LateUpdate)) ? Steps.LateUpdate : Steps.None);

    private static bool Overrides(Type type, string method)
    {
        try
        {
            var found = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            return found is null || found.DeclaringType != typeof(Behaviour);
        }
        catch (System.Reflection.AmbiguousMatchException)
        {
            // A class that hides the method with one of its own: call it, to be safe.
            return true;
        }
    }

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
                return;
            enabledValue = value;
            application.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => isLive;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void FixedUpdate() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationPause(bool paused) { }

    // The application calls the lifecycle through these, so subclasses anywhere override plain protected methods.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>
    /// Starts a routine on this behaviour; it runs at once up to its first wait. It ends when it finishes,
    /// when stopped, or when this behaviour's object is hidden or destroyed.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        if (destroyed || !gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Routine cannot start on '{gameObject.name}': the object is not active.");
        return application.Routines.Start(this, routine);
    }

    /// <summary>
    /// Starts the body on a routine this behaviour started before, stopping it first if it still runs, so
    /// a routine begun again and again (a stop, a walk) allocates nothing; with null, a new routine. It
    /// then behaves as a fresh one: whoever holds it sees the new run, and a routine that waited for it
    /// sees the earlier run end.
    /// </summary>
    public Routine RestartCoroutine(Routine? routine, IEnumerator body)
    {
        if (destroyed || !gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Routine cannot start on '{gameObject.name}': the object is not active.");
        return application.Routines.Start(this, body, routine);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => application.Routines.StopAll(this);
}
