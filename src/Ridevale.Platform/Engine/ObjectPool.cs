using System.Numerics;

namespace Ridevale.Platform;

/// <summary>Spawns copies of a template under a parent and recycles the ones given back.</summary>
public sealed class ObjectPool<T>(Prefab<T> template, Transform parent) where T : Component
{
    private readonly Stack<T> idle = new();

    public int IdleCount => idle.Count;

    public int CreatedCount { get; private set; }

    /// <summary>A shown copy at the given world position: a recycled one when there is one.</summary>
    public T Spawn(Vector3 position)
    {
        T item;
        while (idle.TryPop(out item!))
        {
            if (!item.gameObject.isDestroyed)
            {
                item.transform.position = position;
                item.gameObject.SetActive(true);
                return item;
            }
        }
        item = template.Instantiate(parent.gameObject.scene, parent);
        CreatedCount++;
        // Room for all of them to come back, grown now rather than at some later give-back.
        idle.EnsureCapacity(CreatedCount);
        item.transform.position = position;
        item.gameObject.SetActive(true);
        return item;
    }

    /// <summary>Hides the copy and keeps it for the next spawn.</summary>
    public void Despawn(T item)
    {
        if (item.gameObject.isDestroyed)
            return;
        item.gameObject.SetActive(false);
        idle.Push(item);
    }
}
