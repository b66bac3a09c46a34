using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.City;

/// <summary>
/// The thread's allocation count also takes in work of other tests' scenes that reaches this thread (the
/// process-wide log calls every scene's on-screen log), so the test that counts runs alone.
/// </summary>
[CollectionDefinition("allocation count", DisableParallelization = true)]
public sealed class AllocationCountCollection;

/// <summary>
/// The late-game town's frames allocate nothing unless an amount changes or the game saves: cars stopping
/// at their doors, passengers taken from the pool walking to them, laps ending. An allocation count is the
/// same on every run, so it can be asserted.
/// </summary>
[Collection("allocation count")]
public sealed class QuietFrameTests
{
    private static readonly GameContent Real = ContentLoader.LoadDefault();

    [Fact]
    public void Stops_boardings_and_lap_ends_of_the_late_game_town_allocate_nothing()
    {
        var fleet = Real.CarPrices.listCarUnlockPrice.Count + 1;
        var store = TestCity.PrepareLateGame(Real, 40, 2);
        using var host = new HeadlessHost(store);
        GameManager game = null!;
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, Real));
        var cars = game.carManager.listCarActive;
        var buildings = game.buildingManager.listBuilding;

        // Every car out and a few laps driven, so the pool holds enough people for every stop at once: cars
        // that queue come to their stops together now and then, so it takes a few minutes to see the most.
        host.RunFor(CarManager.timeBetween2Car * (fleet + 1) + 240);
        Assert.Equal(fleet, cars.Count);

        var stopping = buildings.Select(b => b.hasCarStoping).ToArray();
        int stopsBegun = 0, stopsEnded = 0, lapEnds = 0, quiet = 0, madeFrames = 0;
        var allocating = new List<string>();
        for (var frame = 0; frame < 60 * 90; frame++)
        {
            var coins = game.coinManager.totalCoin;
            var cash = game.heartManager.totalHeart;
            var saves = game.saveManager.saveCount;
            var laps = game.carManager.GetTotalLaps();
            var made = game.peoplePool.CreatedCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            var events = new List<string>();
            for (var i = 0; i < buildings.Count; i++)
            {
                if (buildings[i].hasCarStoping == stopping[i])
                    continue;
                stopping[i] = buildings[i].hasCarStoping;
                events.Add(stopping[i] ? $"stop begun at {i}" : $"stop ended at {i}");
                if (stopping[i])
                    stopsBegun++;
                else
                    stopsEnded++;
            }
            var grown = game.peoplePool.CreatedCount - made;
            if (grown > 0)
                events.Add($"{grown} people made");
            if (game.carManager.GetTotalLaps() != laps)
            {
                lapEnds++;
                events.Add("lap ended");
            }
            if (coins != game.coinManager.totalCoin || cash != game.heartManager.totalHeart || saves != game.saveManager.saveCount)
                continue;
            quiet++;
            // A pool that has never had so many out at once makes a person: that is a new object, so it
            // allocates. Every other stop takes people the pool already has.
            if (grown > 0)
            {
                madeFrames++;
                continue;
            }
            if (bytes != 0)
                allocating.Add($"frame {frame}: {bytes} B ({string.Join(", ", events)})");
        }

        // The count must have seen what it is about: many boardings and lap ends among the quiet frames.
        Assert.True(quiet > 60 * 60, $"only {quiet} quiet frames");
        Assert.True(stopsBegun >= 2 * buildings.Count && stopsEnded >= 2 * buildings.Count, $"{stopsBegun} stops begun, {stopsEnded} ended");
        Assert.True(lapEnds >= cars.Count, $"{lapEnds} lap ends");
        // Four minutes in, the pool has nearly all the people the town ever needs at once.
        Assert.True(madeFrames <= 3, $"the pool grew in {madeFrames} frames");
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {quiet} quiet frames allocated:\n{string.Join("\n", allocating.Take(30))}");
    }
}
