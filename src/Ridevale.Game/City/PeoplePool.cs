using System.Numerics;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>
/// The object pools of the town's people: one per template and parent, made when first asked for. A
/// spawned person remembers its pool, so giving it back needs nothing else.
/// </summary>
public sealed class PeoplePool
{
    private readonly Dictionary<(Prefab<People>, Transform), ObjectPool<People>> pools = [];

    /// <summary>People made so far, over every pool; the rest of the spawns were recycled.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Shows a person from the template's pool under the parent, at the position.</summary>
    public People Spawn(Prefab<People> prefab, Transform parent, Vector3 position)
    {
        if (!pools.TryGetValue((prefab, parent), out var pool))
            pools[(prefab, parent)] = pool = new ObjectPool<People>(prefab, parent);
        var before = pool.CreatedCount;
        var people = pool.Spawn(position);
        CreatedCount += pool.CreatedCount - before;
        people.pool = this;
        people.origin = pool;
        return people;
    }

    public void Despawn(People people)
    {
        if (people.origin is { } pool)
            pool.Despawn(people);
        else
            people.gameObject.SetActive(false);
    }
}
