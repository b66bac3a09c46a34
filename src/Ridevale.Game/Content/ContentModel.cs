using System.Numerics;

namespace Ridevale.Game.Content;

// Authored content as read from content/*.json. Field names are the JSON names. Loaded once, then read-only.

/// <summary>One building's authored economics (content/buildings.json, one entry per building, id = position).</summary>
public sealed class BuildingDataConfig
{
    public string buildingName = "Building";
    public int id;
    /// <summary>Name of the icon the window draws for the building.</summary>
    public string spBuildingIcon = "";
    public string spManagerIcon = "";
    public string managerName = "";
    public int unlockOrderIndex;
    /// <summary>Seconds of one production cycle; at least 1.</summary>
    public int collectInterval;
    public float carBoostRate;
    public float carUpgradeFactor;
    public string basePrice = "";
    public string baseProductionRate = "";
    /// <summary>Empty or absent means no reward.</summary>
    public string? rewardDiamond;
    public string? rewardHeart;
    public string? rewardQuest;
    public List<int> listBuildingBoostRate = [];
    public List<string> listBuildingUpgradePrice = [];
}

/// <summary>The car price list (content/cars.json, "listCarUnlockPrice").</summary>
public sealed class CarDataConfig
{
    public List<string> listCarUnlockPrice = [];
}

/// <summary>One car type (content/cars.json, "cars"); type i serves building i.</summary>
public sealed class CarTemplateConfig
{
    public int carId;
    public string carName = "";
    public string icon = "";
    /// <summary>Body style the renderer builds: "hatch", "sedan", "taxi", "van", "bus", "truck", "sports", "pickup".</summary>
    public string shape = "sedan";
    public string bodyColor = "FFFFFF";
    public string roofColor = "FFFFFF";
}

/// <summary>One quest (content/quests.json).</summary>
public sealed class Quest
{
    public int id;
    public string nameQuest = "";
    public List<int> listRequiredValue = [];
    public int diamondReward;
}

/// <summary>A camera view as authored: the point it centres and the orthographic size.</summary>
public sealed class CamViewConfig
{
    public Vector3 target;
    public float sizeCam;
}

/// <summary>One solid of a building model, placed relative to its lot's position.</summary>
public sealed class ModelPartConfig
{
    /// <summary>"box", "cylinder", "cone", "sphere", "roof" (a gable along x).</summary>
    public string shape = "box";
    /// <summary>Centre of the bottom face, relative to the lot position.</summary>
    public Vector3 offset;
    public Vector3 size = Vector3.One;
    public string color = "FFFFFF";
}

/// <summary>
/// The model shown once the building level exceeds its index: a list of solids. Levels add up: each shows
/// with the base model and every level before it, so a piece may stand on an earlier one, never a later one.
/// </summary>
public sealed class LevelModelConfig
{
    public List<ModelPartConfig> parts = [];
}

/// <summary>Where and how building i stands (content/city.json, "lots", index = building id). Points are world positions.</summary>
public sealed class BuildingLotConfig
{
    public int buildingId;
    /// <summary>Ground centre of the lot.</summary>
    public Vector3 position;
    /// <summary>Size of the lot on the ground, x by z.</summary>
    public Vector2 footprint;
    /// <summary>The look at building level 0.</summary>
    public List<ModelPartConfig> baseModel = [];
    /// <summary>Models of building levels 1, 2, ...</summary>
    public List<LevelModelConfig> levels = [];
    public Vector3 centerPoint;
    public Vector3 doorPoint;
    public Vector3 introPoint;
    /// <summary>Where the locked marker floats while the building is locked.</summary>
    public Vector3 lockedMarker;
    public CamViewConfig camView = new();
    /// <summary>Points the building's customers stroll between; at least one.</summary>
    public List<Vector3> strollPoints = [];
}

/// <summary>
/// A straight street, from one crossing to the next, on the ground plane. Its paved rectangle runs half
/// its width past each end, so the segments meeting at a crossing or a corner close it between them.
/// </summary>
public sealed class StreetConfig
{
    public string name = "";
    public Vector3 from;
    public Vector3 to;
    public float width;
    /// <summary>The tram runs along this street.</summary>
    public bool tram;
}

/// <summary>An open space that is not a street or a lot: the main square, a park.</summary>
public sealed class PlazaConfig
{
    public string name = "";
    public Vector3 position;
    public Vector2 size;
    public string color = "FFFFFF";
    /// <summary>What stands on it (a fountain, benches, lamps), placed relative to its position; may be empty.</summary>
    public List<ModelPartConfig> props = [];
}

/// <summary>The town (content/city.json).</summary>
public sealed class CityLayout
{
    /// <summary>Side of the square ground, centred on the origin.</summary>
    public float groundSize;
    public List<StreetConfig> streets = [];
    public List<PlazaConfig> plazas = [];
    public List<BuildingLotConfig> lots = [];
    public List<Vector3> trees = [];
    public CamViewConfig homeView = new();
    /// <summary>Where the camera looks when a car is bought.</summary>
    public Vector3 carAppearPoint;
    /// <summary>Orthographic size limits of the player's zoom.</summary>
    public float camZoomMin;
    public float camZoomMax;
}

/// <summary>Everything authored, loaded and checked.</summary>
public sealed class GameContent
{
    public required IReadOnlyList<BuildingDataConfig> Buildings { get; init; }
    public required CarDataConfig CarPrices { get; init; }
    public required IReadOnlyList<CarTemplateConfig> Cars { get; init; }
    public required IReadOnlyList<Quest> Quests { get; init; }
    public required CityLayout City { get; init; }
    /// <summary>Empty in a city built without routes: its cars then stand where they appear.</summary>
    public RouteContent Routes { get; init; } = new();
    /// <summary>The lucky wheel's slots in wheel order; empty in a city built without them, which has no spinner.</summary>
    public IReadOnlyList<SpinnerSlotConfig> Spinner { get; init; } = [];
    /// <summary>Empty in a city built without it: the secret chest then never shows up.</summary>
    public GiftContent Gifts { get; init; } = new();
    /// <summary>Empty in a city built without them.</summary>
    public IReadOnlyList<MilestoneConfig> Milestones { get; init; } = [];
}

/// <summary>What a milestone counts (content/milestones.json, "kind").</summary>
public static class MilestoneKinds
{
    public const string Buildings = "buildings";
    public const string ManagerLevel = "managerLevel";
    public const string TopLevels = "topLevels";
    public const string Cars = "cars";
    public const string Laps = "laps";
    public const string Gifts = "gifts";
    public const string LifetimeCoins = "lifetimeCoins";
    public const string Franchises = "franchises";
    public const string Stars = "stars";

    public static readonly string[] All = [Buildings, ManagerLevel, TopLevels, Cars, Laps, Gifts, LifetimeCoins, Franchises, Stars];
}

/// <summary>One milestone (content/milestones.json): reached once, it adds its bonus to all production for good.</summary>
public sealed class MilestoneConfig
{
    /// <summary>Stored with the reached date: never rename one that shipped.</summary>
    public string id = "";
    public string name = "";
    public string kind = "";
    /// <summary>The count to reach; for lifetime coins an amount such as 1e30.</summary>
    public double target;
    public int bonusPercent;
}
