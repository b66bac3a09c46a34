using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;

namespace Ridevale.Bench;

/// <summary>
/// The late-game city the frame benchmarks measure, on the real content: every building unlocked at
/// manager level 40 and building level 2, and the largest fleet the car price list allows, saved in a
/// store file of its own before the city loads.
/// </summary>
internal sealed class LateCity : IDisposable
{
    public const int ManagerLevel = 40;
    public const int BuildingLevel = 2;

    public LateCity()
    {
        Content = ContentLoader.LoadDefault();
        folder = Path.Combine(Path.GetTempPath(), "ridevale-bench", Guid.NewGuid().ToString("N"));
        Store = SqliteKeyValueStore.Open(Path.Combine(folder, "ridevale.db"));

        var save = new GameData();
        foreach (var building in Content.Buildings)
            save.listBuildingData.Add(new BuildingData(building.id, ManagerLevel, Math.Min(BuildingLevel, building.listBuildingBoostRate.Count), true));
        Store.SetString(KeyGame.SAVE_GAME_KEY, JsonUtility.ToJson(save));

        // One car more than the price list has prices (the first is free), spread evenly over the types.
        Fleet = Content.CarPrices.listCarUnlockPrice.Count + 1;
        var types = Content.Cars.Count;
        for (var i = 0; i < types; i++)
            Store.SetInt(KeyGame.AMOUNT_CAR_UNLOCKED_KEY + Content.Cars[i].carId, Fleet / types + (i < Fleet % types ? 1 : 0));

        Host = new HeadlessHost(Store);
        GameManager game = null!;
        Host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, Content));
        Game = game;
    }

    private readonly string folder;

    public GameContent Content { get; }
    public SqliteKeyValueStore Store { get; }
    public HeadlessHost Host { get; }
    public GameManager Game { get; }
    public int Fleet { get; }

    /// <summary>Game seconds until every car is out (one every 1.5 s) and a few of the longest cycles have paid.</summary>
    public double SettleSeconds => CarManager.timeBetween2Car * (Fleet + 1) + 3 * Content.Buildings.Max(b => b.collectInterval);

    public void Dispose()
    {
        Host.Pause();
        Host.Dispose();
        Store.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
