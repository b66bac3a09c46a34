namespace Ridevale.Platform;

/// <summary>
/// A template: a factory that builds a fresh object tree each time, rather than a copy of a live object.
/// The tree's behaviours wake together once the factory has wired them.
/// </summary>
public sealed class Prefab<T>(string name, Func<Scene, Transform?, T> build) where T : Component
{
    public string name { get; } = name;

    public T Instantiate(Scene scene, Transform? parent = null)
    {
        using (scene.application.BeginBuild())
            return build(scene, parent);
    }

    public T Instantiate(Transform parent) => Instantiate(parent.gameObject.scene, parent);

    public override string ToString() => name;
}
