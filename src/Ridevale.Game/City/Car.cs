using System.Collections;
using System.Numerics;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>One car: owned cars serve their building, decoration cars only drive around.</summary>
public sealed class Car : Behaviour
{
    public int carId;
    public string icon = "";
    public string carName = "";
    /// <summary>How the car looks, for the renderer.</summary>
    public CarTemplateConfig look = null!;
    /// <summary>The spot beside the car to which passengers walk.</summary>
    public Transform peopleInPoint = null!;
    public float stopTime;
    public int totalPeopleGetInCar = 3;
    public GameManager gameManager = null!;
    public Building building = null!;
    /// <summary>The route, on the car or one of its children; set by <see cref="Initial"/>.</summary>
    public CarPath? carPath;

    /// <summary>The car was created as a decoration car, not owned.</summary>
    public bool isZombieCar;

    public void Initial(GameManager gameManager, Building building)
    {
        this.gameManager = gameManager;
        this.building = building;
        carPath = gameObject.GetComponentInChildren<CarPath>();
    }

    /// <summary>Passengers who got into this car so far.</summary>
    public int passengersGotIn;

    // Shared by every stop: the wait between two looks at the passengers.
    private static readonly WaitForSeconds checkPassengersWait = new(0.1f);
    private readonly People[] passengers = new People[3];

    /// <summary>The car shows itself and starts driving; at every stop of its route it takes passengers.</summary>
    public void Enable()
    {
        gameObject.SetActive(true);
        if (carPath != null)
            carPath.callbackTaxiStop = () => StartCoroutine(SpawnPeople(building.doorPoint.position, peopleInPoint.position));
    }

    /// <summary>
    /// A stop: three passengers come out of the door side by side, one unit apart along z, and walk to the
    /// car; the routine ends once all three are in. At a locked building, or while another car loads
    /// there, it only waits <see cref="stopTime"/> (the next frame).
    /// </summary>
    public IEnumerator SpawnPeople(Vector3 startPoint, Vector3 endPoint)
    {
        if (!building.peopleManager.gameObject.activeInHierarchy || building.hasCarStoping)
        {
            yield return stopTime > 0f ? new WaitForSeconds(stopTime) : null;
            yield break;
        }

        building.hasCarStoping = true;
        var count = Math.Min(totalPeopleGetInCar, passengers.Length);
        var random = application.Services.Random;
        for (var i = 0; i < count; i++)
        {
            var start = startPoint + new Vector3(random.Range(-0.5f, 0.5f), 0f, i);
            var people = gameManager.peoplePool.Spawn(gameManager.GetRandomPeoplePrefab(), gameManager.trfPeopleContainer, start);
            people.StartMove(start, endPoint);
            passengers[i] = people;
        }

        while (true)
        {
            yield return checkPassengersWait;
            var walking = false;
            for (var i = 0; i < count; i++)
                walking |= passengers[i].isWalking;
            if (!walking)
                break;
        }

        for (var i = 0; i < count; i++)
        {
            passengers[i].Recycle();
            passengers[i] = null!;
        }
        passengersGotIn += count;
        building.hasCarStoping = false;
    }
}
