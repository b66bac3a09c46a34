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

    /// <summary>What is drawn: it rides on the route's object, hidden while the car waits to enter the street.</summary>
    public Transform body = null!;
    public TrafficBody? trafficBody;

    /// <summary>Half the footprint of a car of this body style, across and along, wheels and lamps included.</summary>
    public static Vector2 HalfSizeOf(string shape) => shape switch
    {
        "hatch" => new Vector2(1.0f, 1.9f),
        "sports" => new Vector2(1.08f, 2.2f),
        "van" => new Vector2(1.1f, 2.4f),
        "bus" => new Vector2(1.25f, 4.2f),
        "truck" => new Vector2(1.2f, 3.3f),
        "pickup" => new Vector2(1.08f, 2.5f),
        _ => new Vector2(1.03f, 2.25f),
    };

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
    private WaitForSeconds? passingWait;

    // The stop the route asks for, and the body it last ran: begun again at every stop, so a stop
    // allocates nothing.
    private Routine? stopRoutine;
    private Boarding? boarding;
    private Boarding? stopRoutineBoarding;

    /// <summary>The car shows itself and starts driving; at every stop of its route it takes passengers.</summary>
    public void Enable()
    {
        gameObject.SetActive(true);
        if (carPath != null)
            carPath.callbackTaxiStop = TakePassengers;
    }

    private Routine TakePassengers()
    {
        // Stopped halfway (the car was hidden), its body is free again.
        if (stopRoutine is { isRunning: false })
            stopRoutineBoarding?.Abandon();
        var body = (Boarding)SpawnPeople(building.doorPoint.position, peopleInPoint.position);
        // A stop asked for while one is still loading runs beside it, as any new routine would.
        stopRoutine = stopRoutine is { isRunning: true } ? StartCoroutine(body) : RestartCoroutine(stopRoutine, body);
        stopRoutineBoarding = body;
        return stopRoutine;
    }

    /// <summary>
    /// A stop: three passengers come out of the door side by side, one unit apart along z, and walk to the
    /// car; the routine ends once all three are in. At a locked building, or while another car loads
    /// there, it only waits <see cref="stopTime"/> (the next frame). The car's own stop is begun again by
    /// each call; a new one only while that one is under way.
    /// </summary>
    public IEnumerator SpawnPeople(Vector3 startPoint, Vector3 endPoint)
    {
        if (boarding is null || boarding.isUnderWay)
            boarding = new Boarding(this);
        return boarding.Begin(startPoint, endPoint);
    }

    /// <summary>The stop's steps, written out by hand so that one object serves every stop.</summary>
    private sealed class Boarding(Car car) : IEnumerator
    {
        private enum Step
        {
            Begun,
            Passing,
            Loading,
            Done,
        }

        private Step step = Step.Done;
        private Vector3 startPoint;
        private Vector3 endPoint;
        private int count;

        public object? Current { get; private set; }

        public bool isUnderWay => step != Step.Done;

        public Boarding Begin(Vector3 startPoint, Vector3 endPoint)
        {
            this.startPoint = startPoint;
            this.endPoint = endPoint;
            step = Step.Begun;
            Current = null;
            return this;
        }

        public void Abandon() => step = Step.Done;

        public bool MoveNext()
        {
            switch (step)
            {
                case Step.Begun:
                    return Arrive();
                case Step.Loading:
                    return Look();
                default:
                    step = Step.Done;
                    Current = null;
                    return false;
            }
        }

        private bool Arrive()
        {
            var building = car.building;
            if (!building.peopleManager.gameObject.activeInHierarchy || building.hasCarStoping)
            {
                step = Step.Passing;
                if (car.stopTime > 0f)
                {
                    car.passingWait ??= new WaitForSeconds(car.stopTime);
                    car.passingWait.seconds = car.stopTime;
                    Current = car.passingWait;
                }
                else
                {
                    Current = null;
                }
                return true;
            }

            building.hasCarStoping = true;
            var passengers = car.passengers;
            count = Math.Min(car.totalPeopleGetInCar, passengers.Length);
            var gameManager = car.gameManager;
            var random = car.application.Services.Random;
            for (var i = 0; i < count; i++)
            {
                var start = startPoint + new Vector3(random.Range(-0.5f, 0.5f), 0f, i);
                var people = gameManager.peoplePool.Spawn(gameManager.GetRandomPeoplePrefab(), gameManager.trfPeopleContainer, start);
                people.StartMove(start, endPoint);
                passengers[i] = people;
            }
            step = Step.Loading;
            Current = checkPassengersWait;
            return true;
        }

        private bool Look()
        {
            var passengers = car.passengers;
            var walking = false;
            for (var i = 0; i < count; i++)
                walking |= passengers[i].isWalking;
            if (walking)
            {
                Current = checkPassengersWait;
                return true;
            }

            for (var i = 0; i < count; i++)
            {
                passengers[i].Recycle();
                passengers[i] = null!;
            }
            car.passengersGotIn += count;
            car.building.hasCarStoping = false;
            step = Step.Done;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
