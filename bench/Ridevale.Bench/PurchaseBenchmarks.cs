using BenchmarkDotNet.Attributes;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;

namespace Ridevale.Bench;

/// <summary>
/// One manager upgrade as the greedy bot buys it, late in a game with totals of the largest amount:
/// every building open, the cheapest manager upgrade found and bought through <see cref="Purchases"/>,
/// saved with its totals and shown in the header. A store with huge totals has the bot buy hundreds of
/// thousands of these in ten minutes, so their cost is the damaged-save test's. Each iteration starts
/// from the same store, since the purchases climb the prices; the levels it passes through are those of
/// the first purchases of such a game.
/// </summary>
[MemoryDiagnoser]
public class PurchaseBenchmarks
{
    private const int PurchasesPerIteration = 20_000;

    private ContentCopyStore seed = null!;
    private SqliteKeyValueStore store = null!;
    private HeadlessHost host = null!;
    private GameManager game = null!;

    [GlobalSetup]
    public void Setup() => seed = new ContentCopyStore();

    [IterationSetup]
    public void StartCity()
    {
        store = seed.OpenCopy();
        host = new HeadlessHost(store);
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, seed.Content));
        if (game.loadReport.HasProblems)
            throw new InvalidOperationException("The late store was corrected: " + string.Join(" ", game.loadReport.Messages));
        host.Step();
    }

    [IterationCleanup]
    public void CloseCity()
    {
        host.Pause();
        host.Dispose();
        store.Dispose();
    }

    [GlobalCleanup]
    public void Cleanup() => seed.Dispose();

    [Benchmark(OperationsPerInvoke = PurchasesPerIteration)]
    public void ManagerUpgrade()
    {
        for (var i = 0; i < PurchasesPerIteration; i++)
        {
            var cheapest = game.buildingManager.FindMinManagerUpgradePrice()!;
            if (Purchases.UpgradeManager(game, cheapest.id) != PurchaseResult.Done)
                throw new InvalidOperationException($"Purchase {i} was refused at manager level {cheapest.carLevel}.");
        }
    }

    /// <summary>A store file with every building open at manager level 0 and totals of the largest amount, copied for each iteration.</summary>
    private sealed class ContentCopyStore : IDisposable
    {
        private readonly string folder = Path.Combine(Path.GetTempPath(), "ridevale-bench", Guid.NewGuid().ToString("N"));
        private int copies;

        public GameContent Content { get; } = ContentLoader.LoadDefault();

        private string SeedPath => Path.Combine(folder, "seed.db");

        public ContentCopyStore()
        {
            using var seed = SqliteKeyValueStore.Open(SeedPath);
            var save = new GameData();
            foreach (var building in Content.Buildings)
                save.listBuildingData.Add(new BuildingData(building.id, 0, 0, true));
            seed.SetString(KeyGame.SAVE_GAME_KEY, JsonUtility.ToJson(save));
            var largest = GameLimits.MaxAmount.ToString();
            seed.SetString(KeyGame.TOTAL_COIN_KEY, largest);
            seed.SetString(KeyGame.TOTAL_HEART_KEY, largest);
        }

        public SqliteKeyValueStore OpenCopy()
        {
            var path = Path.Combine(folder, $"copy-{copies++}.db");
            File.Copy(SeedPath, path);
            return SqliteKeyValueStore.Open(path);
        }

        public void Dispose() => Directory.Delete(folder, recursive: true);
    }
}
