using Ridevale.Game.Content;
using Ridevale.Tests.Runner;

namespace Ridevale.Tests.City;

/// <summary>
/// Ten minutes of the whole late-game town through the headless host, played once for the three of
/// them: no two vehicles ever drawn inside one another, every stop boarding its three passengers at
/// once, every car and the tram driving lap after lap.
/// </summary>
[RunsLong(5)]
public sealed class LateCityTests(LateCity played) : IClassFixture<LateCity>
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    private readonly LateCity city = played;

    [Fact]
    public void In_ten_minutes_of_the_late_city_no_two_vehicles_overlap_cars_queue_at_stops_and_none_stands_held_for_long()
    {
        var seen = city.spacing;

        Assert.True(seen.overlap is null, seen.overlap);
        Assert.True(seen.offRoute is null, seen.offRoute);
        Assert.True(seen.queuedAtStop > 0, "no car queued behind one loading at its stop");
        Assert.True(seen.held.Count >= 3, $"{seen.held.Count} cars were held, {seen.heldFrames} car frames");
        Assert.True(seen.longestHeld < 30f, $"a car was held {seen.longestHeld:F1} s on end");
        // A knot that cannot clear at all is rare: its first car then drives on unseen.
        Assert.True(seen.unseen <= 30, $"{seen.unseen} cars left a knot unseen");
    }

    [Fact]
    public void In_ten_minutes_of_a_late_game_every_building_boards_three_passengers_at_each_stop_into_cars_that_lap()
    {
        var fleet = Real.CarPrices.listCarUnlockPrice.Count + 1;
        var seen = city.boardings;

        // A stop ends with all its passengers in at once, never one or two.
        Assert.True(seen.partial is null, seen.partial);
        Assert.Equal(fleet, seen.stops.Length);
        for (var i = 0; i < seen.stops.Length; i++)
            Assert.True(seen.lapsOf[i] >= 2, $"{seen.names[i]} drove {seen.lapsOf[i]} laps");
        for (var id = 0; id < Real.Buildings.Count; id++)
        {
            var served = Enumerable.Range(0, seen.stops.Length).Where(i => seen.buildingOf[i] == id).Sum(i => seen.stops[i]);
            Assert.True(served > 0, $"nobody boarded at building {id}");
        }
        // Those who got in went back to the pool: the only passengers about are those of the stops going on now.
        Assert.Equal(3 * seen.stopping, seen.walking);
    }

    [Fact]
    public void In_ten_minutes_of_a_late_game_every_car_and_the_tram_drive_lap_after_lap()
    {
        var fleet = Real.CarPrices.listCarUnlockPrice.Count + 1;
        var seen = city.laps;

        Assert.Equal(fleet, seen.active);
        Assert.Equal(0, seen.zombies);
        // The last car appears after 67.5 s; a lap with its stop takes well under a minute.
        Assert.All(seen.cars, car => Assert.True(car.laps >= 8, $"{car.name}: {car.laps} laps"));
        Assert.Equal(seen.cars.Sum(c => c.laps), seen.totalLaps);
        Assert.True(seen.tram >= 5, $"the tram drove {seen.tram} laps");
    }
}
