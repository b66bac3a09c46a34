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

    /// <summary>The car shows itself and starts driving.</summary>
    public void Enable() => gameObject.SetActive(true);
}
