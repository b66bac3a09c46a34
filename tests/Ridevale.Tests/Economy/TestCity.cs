using System.Numerics;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Audio;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;

namespace Ridevale.Tests.Economy;

/// <summary>
/// A small city with round numbers, so expected amounts can be worked out by hand, running the real
/// scene builder through the headless host.
/// </summary>
public sealed class TestCity : IDisposable
{
    public const int BuildingCount = 14;

    public TestCity(IKeyValueStore? store = null, GameContent? content = null, bool load = true, IAnalyticsService? analytics = null,
        DateTime? startUtc = null)
    {
        Store = store ?? new InMemoryKeyValueStore();
        Content = content ?? MakeContent();
        Host = new HeadlessHost(Store, startUtc: startUtc, analytics: analytics);
        if (load)
            Load();
    }

    public HeadlessHost Host { get; }
    public IKeyValueStore Store { get; }
    public GameContent Content { get; }
    public GameManager Game { get; private set; } = null!;
    public Scene Scene { get; private set; } = null!;

    public Application App => Host.Application;
    public BuildingManager Buildings => Game.buildingManager;
    public CarManager Cars => Game.carManager;

    public void Load() => Scene = Host.Load(CityScene.sceneName, scene => Game = CityScene.Build(scene, Content));

    /// <summary>Unloads the city and builds it again on the same store and application, as a new start.</summary>
    public void Reload()
    {
        App.UnloadScene(Scene);
        Load();
    }

    /// <summary>Game seconds until the unlock's introduction ends: the rise, the pause before the intro, the intro.</summary>
    public const double UnlockSeconds = Building.durationOfAnimationUnlock + 1.5 + 7.0;

    public static BuildingDataConfig MakeBuilding(int id, int interval = 5, string basePrice = "100", string production = "10",
        float carBoostRate = 1.1f, float carUpgradeFactor = 1.15f) => new()
    {
        id = id,
        buildingName = $"Building {id}",
        managerName = $"Manager {id}",
        collectInterval = interval,
        carBoostRate = carBoostRate,
        carUpgradeFactor = carUpgradeFactor,
        basePrice = basePrice,
        baseProductionRate = production,
        rewardHeart = "5",
        rewardDiamond = "2",
        listBuildingBoostRate = [2, 3],
        listBuildingUpgradePrice = ["20", "40"],
    };

    public static GameContent MakeContent(Func<int, BuildingDataConfig>? building = null, int carPrices = 10)
    {
        var buildings = new List<BuildingDataConfig>();
        var lots = new List<BuildingLotConfig>();
        var cars = new List<CarTemplateConfig>();
        for (var i = 0; i < BuildingCount; i++)
        {
            var config = building?.Invoke(i) ?? MakeBuilding(i, basePrice: (100 * (i + 1)).ToString());
            buildings.Add(config);
            var at = new Vector3(i * 20f, 0f, 0f);
            lots.Add(new BuildingLotConfig
            {
                buildingId = i,
                position = at,
                footprint = new Vector2(12f, 12f),
                baseModel = [new ModelPartConfig { size = new Vector3(10f, 6f, 10f) }],
                // One model per level, except that the last level has none.
                levels = [new LevelModelConfig { parts = [new ModelPartConfig { offset = new Vector3(0f, 6f, 0f) }] }],
                centerPoint = at + new Vector3(0f, 3f, 0f),
                doorPoint = at + new Vector3(0f, 0f, 6f),
                introPoint = at + new Vector3(0f, 0f, 8f),
                lockedMarker = at + new Vector3(0f, 8f, 0f),
                camView = new CamViewConfig { target = at, sizeCam = 20f },
                strollPoints = [at + new Vector3(7f, 0f, 7f)],
            });
            cars.Add(new CarTemplateConfig { carId = i, carName = $"Car {i}" });
        }
        return new GameContent
        {
            Buildings = buildings,
            CarPrices = new CarDataConfig { listCarUnlockPrice = [.. Enumerable.Range(1, carPrices).Select(k => (1000 * k).ToString())] },
            Cars = cars,
            Quests =
            [
                new Quest { id = 0, nameQuest = "Unlock buildings", listRequiredValue = [1, 2, 3], diamondReward = 5 },
                new Quest { id = 1, nameQuest = "Own cars", listRequiredValue = [2, 3, 4], diamondReward = 5 },
            ],
            City = new CityLayout
            {
                groundSize = 400f,
                lots = lots,
                homeView = new CamViewConfig { target = Vector3.Zero, sizeCam = 30f },
                carAppearPoint = new Vector3(0f, 0f, 10f),
                camZoomMin = 10f,
                camZoomMax = 60f,
            },
        };
    }

    /// <summary>
    /// Writes a player's progress into a store as the game keeps it: the two totals, buildings 0, 1, ...
    /// unlocked at the given car and building levels, and the owned cars per type.
    /// </summary>
    public static IKeyValueStore Prepare(IKeyValueStore store, string coins, string cash,
        IReadOnlyList<(int carLevel, int buildingLevel)>? unlocked = null, int[]? carsPerType = null)
    {
        store.SetString(KeyGame.TOTAL_COIN_KEY, coins);
        store.SetString(KeyGame.TOTAL_HEART_KEY, cash);
        if (unlocked is { Count: > 0 })
        {
            var save = new GameData();
            for (var i = 0; i < unlocked.Count; i++)
                save.listBuildingData.Add(new BuildingData(i, unlocked[i].carLevel, unlocked[i].buildingLevel, true));
            store.SetString(KeyGame.SAVE_GAME_KEY, JsonUtility.ToJson(save));
        }
        if (carsPerType != null)
        {
            for (var type = 0; type < carsPerType.Length; type++)
                store.SetInt(KeyGame.AMOUNT_CAR_UNLOCKED_KEY + type, carsPerType[type]);
        }
        return store;
    }

    /// <summary>
    /// A late game on the given content: every building open at the given levels and the largest fleet
    /// the price list allows, spread over the car types as evenly as the roster order allows.
    /// </summary>
    public static IKeyValueStore PrepareLateGame(GameContent content, int carLevel, int buildingLevel)
    {
        var fleet = content.CarPrices.listCarUnlockPrice.Count + 1;
        var types = content.Cars.Count;
        return Prepare(new InMemoryKeyValueStore(), "0", "0",
            [.. Enumerable.Repeat((carLevel, buildingLevel), content.Buildings.Count)],
            [.. Enumerable.Range(0, types).Select(i => fleet / types + (i < fleet % types ? 1 : 0))]);
    }

    /// <summary>Steps frames of the given length until the game clock has advanced by the given seconds.</summary>
    public void RunGameSeconds(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        var end = Host.Clock.timeAsDouble + seconds;
        while (Host.Clock.timeAsDouble < end - 1e-9)
            Host.Step(1, frameSeconds);
    }

    public void Dispose()
    {
        // The number format is kept per thread; the next test on this thread starts on the game's letters.
        BigNumber.format = NumberFormat.Letters;
        Host.Dispose();
    }
}

/// <summary>An audio output that keeps the names of the effects played on it, in order.</summary>
public sealed class SoundRecorder : IAudioOutput
{
    public readonly List<string> played = [];
    public void PlayOneShot(AudioSource source, AudioClip clip) => played.Add(clip.name);
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void SourceChanged(AudioSource source) { }
}
