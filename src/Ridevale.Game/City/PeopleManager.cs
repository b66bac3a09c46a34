using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>
/// A building's crowd of customers; its object is active exactly while the building is unlocked. Each
/// time it is shown it starts five customers on its stroll points, the first on point 0, the next on 1,
/// and so on round the points; hiding it gives them back to the pool.
/// </summary>
public sealed class PeopleManager : Behaviour
{
    /// <summary>Authoring aid: draw the stroll points as a closed loop.</summary>
    public bool showGizmos;

    public GameManager gameManager = null!;

    /// <summary>Played when the building's manager level rises; may be absent.</summary>
    public ParticleEffect? fxUpgradeManager;

    /// <summary>Its children, in order, are the stroll points; none on a crowd that only plays effects.</summary>
    public Transform? trfListPointMove;

    public List<Vector3> listPointMove = [];
    public int totalCustomerPeople = 5;
    public Transform? trfCustomerPeopleHolder;
    public List<People> listCustomerPeople = [];

    protected override void Awake()
    {
        listPointMove.Clear();
        if (trfListPointMove is null)
            return;
        foreach (var point in trfListPointMove.Children)
            listPointMove.Add(point.position);
    }

    protected override void OnEnable()
    {
        // Customers of an earlier showing go back to the pool first, so showing the crowd again never
        // leaves more than five.
        Recycle();
        if (listPointMove.Count == 0 || trfCustomerPeopleHolder is null)
            return;
        for (var i = 0; i < totalCustomerPeople; i++)
        {
            var start = i % listPointMove.Count;
            var people = gameManager.peoplePool.Spawn(gameManager.GetRandomPeoplePrefab(), trfCustomerPeopleHolder, listPointMove[start]);
            people.StartMove(listPointMove, start);
            listCustomerPeople.Add(people);
        }
    }

    /// <summary>Hiding the crowd sends its customers back to the pool: they walk elsewhere than under it.</summary>
    protected override void OnDisable() => Recycle();

    private void Recycle()
    {
        foreach (var people in listCustomerPeople)
            people.Recycle();
        listCustomerPeople.Clear();
    }

    public void PlayManagerLevelEffect() => fxUpgradeManager?.Play();
}
