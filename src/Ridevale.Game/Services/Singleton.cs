using Ridevale.Platform;

namespace Ridevale.Game.Services;

/// <summary>
/// One scene object of type T, found in the loaded scenes or created on first use, kept across scene
/// loads. Main thread only. Resolves against the current application, so two games in one process (two
/// tests side by side) each get their own.
/// </summary>
public abstract class SingletonMono<T> : Behaviour where T : Behaviour, new()
{
    private static T? singleton;

    public static T Instance
    {
        get
        {
            var app = Application.Current ?? throw new InvalidOperationException("No application is running.");
            if (IsLive(singleton, app))
                return singleton!;
            singleton = Find(app);
            if (singleton == null)
            {
                var scene = app.Scenes.LastOrDefault(s => s.isLoaded)
                    ?? throw new InvalidOperationException($"No loaded scene to create {typeof(T).Name} in.");
                singleton = scene.CreateObject(typeof(T).Name).AddComponent<T>();
            }
            return singleton;
        }
    }

    /// <summary>As <see cref="Instance"/>, but null while the game is not running (being authored).</summary>
    public static T? instance => Application.Current is { isPlaying: true } ? Instance : null;

    public static bool IsInstanceValid() => Application.Current is { } app && IsLive(singleton, app);

    protected override void Awake()
    {
        if (transform.parent == null && gameObject.scene.isLoaded)
            application.DontDestroyOnLoad(gameObject);
    }

    private static bool IsLive(T? candidate, Application app) =>
        candidate != null && !candidate.gameObject.isDestroyed && candidate.application == app;

    private static T? Find(Application app)
    {
        foreach (var scene in app.Scenes)
        {
            if (scene.isLoaded && scene.FindObjectOfType<T>() is { } found && !found.gameObject.isDestroyed)
                return found;
        }
        return app.PersistentScene.FindObjectOfType<T>();
    }
}

/// <summary>One plain object of type T, created on first use and never released. Main thread only.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? singleton;

    public static T Instance => singleton ??= new T();

    public static T instance => Instance;
}
