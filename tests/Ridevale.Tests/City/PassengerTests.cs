using System.Numerics;
using System.Text.Json;
using Ridevale.Desktop.Simulation;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Platform;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.City;

/// <summary>
/// Stops on the shipped town: the Taxi Stand unlocked with two of its cars, and one car of the second,
/// still locked, building. The traffic is held once the first boardings are over, so each test puts a car
/// in front of a door, facing along its right-hand lane, and plays the stop the route would.
/// </summary>
public sealed class PassengerTests : IDisposable
{
    private readonly TestCity city;

    public PassengerTests()
    {
        var store = TestCity.Prepare(new InMemoryKeyValueStore(), "1000", "0", [(0, 0)], [2]);
        city = new TestCity(store, ContentLoader.LoadDefault());
        // Past the cars' appearance delays.
        city.RunGameSeconds(5);
        foreach (var car in city.Cars.listCarActive.Concat(city.Cars.listZombieCar))
        {
            car.carPath!.StopAllCoroutines();
            car.carPath.enabled = false;
        }
        Assert.True(city.Host.RunUntil(() => Passengers().Count == 0 && !city.Buildings.listBuilding.Any(b => b.hasCarStoping), 30));
        foreach (var car in city.Cars.listCarActive)
            car.passengersGotIn = 0;
    }

    public void Dispose() => city.Dispose();

    private Car CarOf(int building, int nth = 0) => city.Cars.listCarActive.Where(c => c.building.GetId() == building).ElementAt(nth);

    /// <summary>Puts the car on the lane in front of its building's door, its right side to the pavement.</summary>
    private static void ParkInFront(Car car, float along = 0f)
    {
        var door = car.building.doorPoint.position;
        var front = car.building.introPeopleGetInCarPoint.position;
        var outward = Vector3.Normalize((front - door) with { Y = 0 });
        var heading = new Vector3(-outward.Z, 0f, outward.X);
        car.transform.position = front + outward * 3.5f + heading * along;
        car.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(heading.X, heading.Z), 0f, 0f);
    }

    private Routine Stop(Car car) => car.StartCoroutine(car.SpawnPeople(car.building.doorPoint.position, car.peopleInPoint.position));

    private List<People> Passengers() =>
        [.. city.Game.trfPeopleContainer.Children.Select(t => t.gameObject.GetComponent<People>()!).Where(p => p.gameObject.activeSelf)];

    [Fact]
    public void The_passenger_point_is_on_the_pavement_side_of_a_car_keeping_to_the_right()
    {
        foreach (var car in city.Cars.listCarActive)
        {
            ParkInFront(car);
            var pavement = car.building.introPeopleGetInCarPoint.position;
            Assert.True(Vector3.Distance(car.peopleInPoint.position, pavement) < Vector3.Distance(car.transform.position, pavement) - 1.5f,
                $"car {car.carId}'s passengers would get in on the road side");
        }
    }

    [Fact]
    public void Three_passengers_walk_from_the_door_bend_near_the_car_and_leave_together_once_all_are_in()
    {
        var car = CarOf(0);
        ParkInFront(car);
        var building = car.building;
        var stop = Stop(car);

        var passengers = Passengers();
        Assert.Equal(3, passengers.Count);
        Assert.True(building.hasCarStoping);
        var door = building.doorPoint.position;
        var rows = passengers.Select(p => p.transform.position - door).OrderBy(d => d.Z).ToList();
        for (var i = 0; i < 3; i++)
        {
            // Side by side at the door, one unit apart along z, each shifted at most half a unit along x.
            Assert.Equal(i, rows[i].Z, 3);
            Assert.InRange(rows[i].X, -0.5f, 0.5f);
        }
        Assert.All(passengers, p => Assert.Equal(People.PeopleType.PassengerCar, p.peopleType));

        var couchedAt = new float?[3];
        var someArrivedWhileOthersWalked = false;
        var frames = 0;
        while (stop.isRunning && frames++ < 60 * 20)
        {
            var left = passengers.Select(p => p.navMeshAgent.remainingDistance).ToArray();
            city.Host.Step();
            for (var i = 0; i < 3; i++)
            {
                if (couchedAt[i] is null && passengers[i].animator.GetBool("isCouching"))
                {
                    couchedAt[i] = passengers[i].navMeshAgent.remainingDistance;
                    // It was farther than 2.7 the frame before.
                    Assert.True(left[i] > People.couchingDistance, $"passenger {i} bent already at {left[i]}");
                    Assert.False(passengers[i].animator.GetBool("isWalking"));
                }
            }
            if (!stop.isRunning)
                break;
            // Nobody leaves before everyone is in.
            Assert.All(passengers, p => Assert.True(p.gameObject.activeSelf));
            var arrived = passengers.Count(p => !p.isWalking);
            someArrivedWhileOthersWalked |= arrived is > 0 and < 3;
        }

        Assert.False(stop.isRunning);
        Assert.All(couchedAt, d => Assert.InRange(d!.Value, 0f, People.couchingDistance));
        Assert.True(someArrivedWhileOthersWalked);
        // All three went in the same frame, back to the pool, within half a unit of the car's door when they did.
        Assert.All(passengers, p => Assert.False(p.gameObject.activeSelf));
        Assert.All(passengers, p => Assert.True(Vector3.Distance(p.transform.position with { Y = 0 }, car.peopleInPoint.position with { Y = 0 }) <= People.arrivedDistance));
        Assert.False(building.hasCarStoping);
        Assert.Equal(3, car.passengersGotIn);

        // The next stop takes people from the pool again.
        var created = city.Game.peoplePool.CreatedCount;
        Stop(car);
        Assert.Equal(3, Passengers().Count);
        Assert.True(city.Game.peoplePool.CreatedCount - created <= 3);
    }

    [Fact]
    public void A_second_car_at_a_loading_building_passes_after_one_frame_and_the_first_still_loads()
    {
        var first = CarOf(0);
        var second = CarOf(0, 1);
        ParkInFront(first);
        ParkInFront(second, along: -6f);
        var loading = Stop(first);
        city.Host.Step();

        var passing = Stop(second);
        Assert.True(passing.isRunning);
        city.Host.Step();
        Assert.False(passing.isRunning);
        Assert.Equal(3, Passengers().Count);
        Assert.True(loading.isRunning);
        Assert.True(city.Host.RunUntil(() => !loading.isRunning, 20));
        Assert.Equal((3, 0), (first.passengersGotIn, second.passengersGotIn));
    }

    [Fact]
    public void A_car_at_a_locked_building_waits_one_frame_and_takes_nobody()
    {
        // The decoration cars serve buildings a small city has not opened.
        var car = city.Cars.listZombieCar[0];
        Assert.False(car.building.buildingData.isUnlock);
        ParkInFront(car);
        var stop = Stop(car);
        Assert.True(stop.isRunning);
        Assert.Empty(Passengers());
        city.Host.Step();
        Assert.False(stop.isRunning);
        Assert.Empty(Passengers());
        Assert.False(car.building.hasCarStoping);
        Assert.Equal(0, car.passengersGotIn);
    }

    [Fact]
    public void An_enabled_car_gives_its_route_a_stop_that_boards_and_the_route_waits_for_it()
    {
        var car = CarOf(0);
        ParkInFront(car);

        var stop = car.carPath!.callbackTaxiStop!();
        Assert.True(stop.isRunning);
        Assert.Equal(3, Passengers().Count);
        Assert.True(city.Host.RunUntil(() => !stop.isRunning, 20));
        Assert.Equal(3, car.passengersGotIn);

        // The simulation's summary counts them.
        var json = JsonDocument.Parse(CitySnapshot.Of(city.Game).ToJson()).RootElement;
        Assert.Equal(3, json.GetProperty("passengers").GetInt32());
    }
}
