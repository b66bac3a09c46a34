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
        var seen = LateCity.TenMinutes.boardings;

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
}
