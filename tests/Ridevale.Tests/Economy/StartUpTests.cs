/*
 * Checks what a city holds once it is built, and what appears over its first seconds. Totals,
 * records and car lists are complete when the constructor returns, so they are asserted without a
 * step; cars and the floating button are checked after stepping the host. Restored games are
 * written to the store before the city is created. The frame rate test postpones loading, because
 * its input must be set before the build.
 */
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;

namespace Ridevale.Tests.Economy;

public class StartUpTests
{
    [Fact]
    public void A_fresh_install_starts_with_its_totals_one_car_and_nothing_unlocked()
    {
        using var city = new TestCity();
        var game = city.Game;

        Assert.Equal(100, game.coinManager.totalCoin);
        Assert.Equal(50, game.heartManager.totalHeart);
        Assert.Equal(0, game.diamondManager.totalDiamond);
        Assert.Equal("100", city.Store.GetString(KeyGame.TOTAL_COIN_KEY, ""));
        Assert.Equal("50", city.Store.GetString(KeyGame.TOTAL_HEART_KEY, ""));
        // Coins and cash are written to the store at the first start, while a diamond total of
        // zero leaves no key.
        Assert.False(city.Store.HasKey(KeyGame.TOTAL_DIAMOND_KEY));
        Assert.Equal(1, city.Store.GetInt("AMOUNT_CAR0", 0));

        Assert.Empty(city.Buildings.listActiveBuilding);
        Assert.Equal(0, city.Buildings.GetLastBuildingIdNotUnlock());
        Assert.All(city.Buildings.listBuilding, b => Assert.False(b.gameObject.activeSelf));
        Assert.All(Enumerable.Range(0, TestCity.BuildingCount),
            i => Assert.True(city.Buildings.trfNotUnlockElement.GetChild(i).gameObject.activeSelf));
        Assert.Equal([0, 0], game.listCurrentValueQuestIndex);
        Assert.Equal(1, city.Cars.GetTotalCar());
        Assert.Equal(0, city.Buildings.totalProductionPerSec);

        // The floating unlock button waits over building 0 at height 4.
        city.Host.Step();
        var button = game.btnUnlockNewBuilding;
        Assert.True(button.gameObject.activeSelf);
        Assert.Same(city.Buildings.listBuilding[0].buildingData, button.buildingData);
        var center = city.Buildings.listBuilding[0].centerPoint.position;
        Assert.Equal(center with { Y = 4f }, button.transform.position);
    }

    [Fact]
    public void The_owned_car_shows_at_once_and_five_decoration_cars_follow_every_one_and_a_half_seconds()
    {
        using var city = new TestCity();
        var cars = city.Cars;
        var shownAt = new Dictionary<Ridevale.Game.City.Car, double>();
        // Nine seconds at 60 frames each, past the last decoration car at 7.5.
        for (var frame = 0; frame < 60 * 9; frame++)
        {
            city.Host.Step();
            foreach (var car in cars.listCarActive.Concat(cars.listZombieCar))
            {
                // Keeps the first time a car is seen active; later frames must not overwrite it.
                if (car.gameObject.activeSelf && !shownAt.ContainsKey(car))
                    shownAt[car] = city.Host.Clock.timeAsDouble;
            }
        }

        var owned = Assert.Single(cars.listCarActive);
        Assert.Equal(0, owned.carId);
        Assert.InRange(shownAt[owned], 0, 0.02);
        Assert.Equal([8, 9, 10, 11, 12], cars.listZombieCar.Select(c => c.carId));
        var expected = new[] { 1.5, 3.0, 4.5, 6.0, 7.5 };
        for (var i = 0; i < 5; i++)
            Assert.InRange(shownAt[cars.listZombieCar[i]], expected[i] - 1e-6, expected[i] + 0.02);
        // Decoration cars are kept in a list of their own and do not count as owned.
        Assert.Equal(1, cars.GetTotalCar());
    }

    [Fact]
    public void Owned_cars_spawn_one_type_at_a_time_and_five_active_buildings_bring_no_decoration_cars()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("AMOUNT_CAR0", 2);
        store.SetInt("AMOUNT_CAR1", 1);
        var save = new GameData();
        for (var id = 0; id < 5; id++)
            save.listBuildingData.Add(new BuildingData(id, 0, 0, true));
        store.SetString(KeyGame.SAVE_GAME_KEY, Ridevale.Platform.Serialization.JsonUtility.ToJson(save));

        using var city = new TestCity(store);
        // Cars are dealt in rounds over the types: 0 and 1 in the first round, then the second car
        // of type 0.
        Assert.Equal([0, 1, 0], city.Cars.listCarActive.Select(c => c.carId));
        Assert.Empty(city.Cars.listZombieCar);
        Assert.Equal(5, city.Buildings.listActiveBuilding.Count);
        // Every record counts the cars beyond the first.
        Assert.All(city.Buildings.listBuildingData, d => Assert.Equal(2, d.GetTotalCar()));

        // The first car shows at once and the others 1.5 seconds apart, at about 1.5 and 3.0, so
        // the checks at 1.0, 2.0 and 3.05 fall between or just after them.
        city.RunGameSeconds(1.0);
        Assert.Equal([true, false, false], city.Cars.listCarActive.Select(c => c.gameObject.activeSelf));
        city.RunGameSeconds(1.0);
        Assert.Equal([true, true, false], city.Cars.listCarActive.Select(c => c.gameObject.activeSelf));
        city.RunGameSeconds(1.05);
        Assert.All(city.Cars.listCarActive, c => Assert.True(c.gameObject.activeSelf));
    }

    /// <summary>
    /// Targets below 60, the negative one included, become 60; 60 and above stay as they are.
    /// </summary>
    [Theory]
    [InlineData(-1, 60)]
    [InlineData(30, 60)]
    [InlineData(60, 60)]
    [InlineData(144, 144)]
    public void The_start_raises_a_low_frame_rate_target_to_sixty(int before, int after)
    {
        // Loading is put off so that the target is already in place when the scene is built.
        using var city = new TestCity(load: false);
        city.Host.Clock.targetFrameRate = before;
        city.Load();
        Assert.Equal(after, city.Host.Clock.targetFrameRate);
    }
}
