using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Runner;

namespace Ridevale.Tests.City;

/// <summary>The whole late-game town at work through the headless host: cars lap, stop at their doors and board.</summary>
[RunsLong]
public sealed class CityLifeTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    [Fact]
    public void In_ten_minutes_of_a_late_game_every_building_boards_three_passengers_at_each_stop_into_cars_that_lap()
    {
        var fleet = Real.CarPrices.listCarUnlockPrice.Count + 1;
        var store = TestCity.PrepareLateGame(Real, 25, 1);
        using var host = new HeadlessHost(store);
        GameManager game = null!;
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, Real));
        var cars = game.carManager.listCarActive;
        var boarded = new int[cars.Count];
        var stops = new int[cars.Count];

        var end = host.Clock.timeAsDouble + 600;
        while (host.Clock.timeAsDouble < end)
        {
            host.Step(1, 1.0 / 30);
            for (var i = 0; i < cars.Count; i++)
            {
                var got = cars[i].passengersGotIn - boarded[i];
                if (got == 0)
                    continue;
                // A stop ends with all its passengers in at once, never one or two.
                Assert.Equal(3, got);
                boarded[i] = cars[i].passengersGotIn;
                stops[i]++;
            }
        }

        Assert.Equal(fleet, cars.Count);
        Assert.All(cars, car => Assert.True(car.carPath!.lapCount >= 2, $"{car.name} drove {car.carPath!.lapCount} laps"));
        for (var id = 0; id < Real.Buildings.Count; id++)
        {
            var served = Enumerable.Range(0, cars.Count).Where(i => cars[i].building.GetId() == id).Sum(i => stops[i]);
            Assert.True(served > 0, $"nobody boarded at building {id}");
        }
        // Those who got in went back to the pool: the only passengers about are those of the stops going on now.
        var walking = game.trfPeopleContainer.Children.Count(t => t.gameObject.activeSelf);
        Assert.Equal(3 * game.buildingManager.listBuilding.Count(b => b.hasCarStoping), walking);
    }
}
