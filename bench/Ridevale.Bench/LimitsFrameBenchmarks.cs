using BenchmarkDotNet.Attributes;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;

namespace Ridevale.Bench;

/// <summary>
/// One frame of 1/60 s of the headless city from a store at the edge of what the start-up accepts:
/// every building at its top building level and its top manager level, the whole fleet, and totals of
/// the largest amount. Whatever a damaged store holds is brought within these, so this is the dearest
/// frame a loaded game can have; the goal is under 10 ms. The setup prints the slowest of a minute
/// of frames.
/// </summary>
[MemoryDiagnoser]
public class LimitsFrameBenchmarks
{
    private string folder = "";
    private SqliteKeyValueStore store = null!;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentLoader.LoadDefault();
        folder = Path.Combine(Path.GetTempPath(), "ridevale-bench", Guid.NewGuid().ToString("N"));
        store = SqliteKeyValueStore.Open(Path.Combine(folder, "ridevale.db"));

        var save = new GameData();
        foreach (var building in content.Buildings)
            save.listBuildingData.Add(new BuildingData(building.id, GameLimits.MaxCarLevel(building), GameLimits.MaxBuildingLevel(building), true));
        store.SetString(KeyGame.SAVE_GAME_KEY, JsonUtility.ToJson(save));
        var largest = GameLimits.MaxAmount.ToString();
        store.SetString(KeyGame.TOTAL_COIN_KEY, largest);
        store.SetString(KeyGame.TOTAL_HEART_KEY, largest);
        store.SetString(KeyGame.TOTAL_DIAMOND_KEY, largest);
        var fleet = GameLimits.MaxCarsOwned(content.CarPrices);
        var types = content.Cars.Count;
        for (var i = 0; i < types; i++)
            store.SetInt(KeyGame.AMOUNT_CAR_UNLOCKED_KEY + content.Cars[i].carId, fleet / types + (i < fleet % types ? 1 : 0));

        GameManager game = null!;
        host = new HeadlessHost(store);
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, content));
        if (game.loadReport.HasProblems)
            throw new InvalidOperationException("The store at the limits was corrected: " + string.Join(" ", game.loadReport.Messages));
        host.RunFor(CarManager.timeBetween2Car * (fleet + 1) + 3 * content.Buildings.Max(b => b.collectInterval));

        var stopwatch = new System.Diagnostics.Stopwatch();
        var slowest = 0.0;
        for (var i = 0; i < 60 * 60; i++)
        {
            stopwatch.Restart();
            host.Step();
            slowest = Math.Max(slowest, stopwatch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"// Limits: {game.carManager.GetTotalCar()} cars, coins of {game.coinManager.totalCoin.ToString().Length} digits; slowest of 3600 frames {slowest:F2} ms.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Pause();
        host.Dispose();
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Frame() => host.Step();
}
