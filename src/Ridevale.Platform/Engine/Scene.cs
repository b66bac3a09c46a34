namespace Ridevale.Platform;

/// <summary>
/// A group of scene objects built together and loaded together. A scene is built first (objects and
/// components created, fields wired) and then loaded, which runs the creation steps.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> rootObjects = new();

    internal Scene(Application application, string name)
    {
        this.application = application;
        this.name = name;
    }

    public string name { get; }

    public Application application { get; }

    public bool isLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => rootObjects;

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    public void Load() => application.LoadScene(this);

    /// <summary>The first component of type T in the scene, searching roots and their children in order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (var i = 0; i < rootObjects.Count; i++)
        {
            var found = rootObjects[i].GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    internal void Register(GameObject gameObject)
    {
        if (gameObject.transform.parent == null)
            rootObjects.Add(gameObject);
    }

    internal void Unregister(GameObject gameObject) => rootObjects.Remove(gameObject);
}
