namespace Ridevale.Platform;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and components. Activation follows the
/// hierarchy: an object is active in the hierarchy when it and all its parents are active. Hiding an
/// object disables its behaviours and ends the routines running on them.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelfValue = true;
    private bool lastActiveInHierarchy;

    private Scene rootScene;

    internal GameObject(Scene scene, string name, Transform? parent)
    {
        rootScene = parent?.gameObject.scene ?? scene;
        this.name = name;
        transform = new Transform(this);
        if (parent != null)
        {
            if (parent.gameObject.application != scene.application)
                throw new InvalidOperationException($"'{name}' cannot be parented to an object of another application.");
            transform.SetParent(parent, worldPositionStays: false);
        }
        lastActiveInHierarchy = activeInHierarchy;
        if (parent == null)
            scene.Register(this);
    }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    /// <summary>The scene of the object's root.</summary>
    public Scene scene
    {
        get => transform.parent?.gameObject.scene ?? rootScene;
        internal set => rootScene = value;
    }

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy => !isDestroyed && activeSelfValue && (transform.parent?.gameObject.activeInHierarchy ?? true);

    public bool isDestroyed { get; private set; }

    /// <summary>Kept alive when the scene it belongs to is unloaded.</summary>
    public bool survivesSceneLoad { get; set; }

    public IReadOnlyList<Component> Components => components;

    public Application application => scene.application;

    public void SetActive(bool value)
    {
        if (value == activeSelfValue || isDestroyed)
            return;
        var wasActive = activeInHierarchy;
        activeSelfValue = value;
        if (transform.isLaidOut)
            UI.UiSystem.TouchLayout(transform);
        OnHierarchyActivityMayHaveChanged(wasActive);
    }

    /// <summary>
    /// Adds a component. In a loaded scene a behaviour on an active object is created (Awake, OnEnable)
    /// at once, unless the application is inside a build batch (see <see cref="Application.BeginBuild"/>).
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (isDestroyed)
            throw new InvalidOperationException($"'{name}' is destroyed.");
        var component = new T();
        component.Attach(this);
        components.Add(component);
        // The layout keeps each widget's drawn components; a new one, or a new widget, needs a layout.
        if (component is UI.Canvas canvas)
        {
            transform.layoutRole = UI.LayoutRole.Canvas;
            transform.ownCanvas = canvas;
        }
        else if (component is UI.RectTransform && transform.layoutRole == UI.LayoutRole.None)
            transform.layoutRole = UI.LayoutRole.Widget;
        if (transform.isLaidOut)
            UI.UiSystem.TouchLayout(transform);
        if (component is Behaviour behaviour)
            application.RegisterBehaviour(behaviour);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found)
                return found;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
            return own;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found)
                results.Add(found);
        }
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
            t.GetChild(i).gameObject.GetComponentsInChildren(results);
    }

    /// <summary>Destroys the object and its children at once: behaviours are disabled, then destroyed.</summary>
    public static void Destroy(GameObject gameObject) => gameObject.DestroyNow();

    internal void DestroyNow()
    {
        if (isDestroyed)
            return;
        var t = transform;
        for (var i = t.childCount - 1; i >= 0; i--)
            t.GetChild(i).gameObject.DestroyNow();
        var wasActive = activeInHierarchy;
        isDestroyed = true;
        if (transform.isLaidOut)
            UI.UiSystem.TouchLayout(transform);
        if (wasActive)
            PropagateActivity(false);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
                application.DestroyBehaviour(behaviour);
        }
        if (transform.parent == null)
            scene.Unregister(this);
        transform.DetachFromParent();
    }

    internal void OnHierarchyActivityMayHaveChanged(bool wasActive)
    {
        var isActive = activeInHierarchy;
        if (isActive != wasActive)
            PropagateActivity(isActive);
    }

    // Walks the subtree whose effective activity changed; children hidden by their own flag stay as they are.
    private void PropagateActivity(bool active)
    {
        if (lastActiveInHierarchy == active)
            return;
        lastActiveInHierarchy = active;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
                application.OnBehaviourActivityChanged(behaviour, active);
        }
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelfValue && !child.isDestroyed)
                child.PropagateActivity(active);
        }
    }

    public override string ToString() => name;
}
