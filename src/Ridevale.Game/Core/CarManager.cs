using System.Collections;
using System.Globalization;
using Ridevale.Game.City;
using Ridevale.Game.Content;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>A car type: its authored look and the template that builds it.</summary>
public sealed class CarTemplate(CarTemplateConfig config, Prefab<Car> prefab)
{
    public CarTemplateConfig config { get; } = config;
    public Prefab<Car> prefab { get; } = prefab;
    public int carId => config.carId;
}

/// <summary>
/// The fleet. Type i serves building i; the next car's price depends only on how many cars are owned, and
/// each owned car after the first multiplies every building's coins by 1.5 and the cash by 1.9.
/// </summary>
public sealed class CarManager : Behaviour
{
    public const float timeBetween2Car = 1.5f;
    public const int amountZombieCar = 5;
    private const int firstZombieCarType = 8;
    private const int maxActiveBuildingsForZombieCars = 4;
    private const float appearCarCamSize = 20f;
    /// <summary>How long the camera stays with a new car: it appears after 1 s and is framed by 1.5 s.</summary>
    private const float newCarFollowSeconds = 3f;

    public GameManager gameManager = null!;
    public UIManager uiManager = null!;
    public Transform carCointainer = null!;
    public Transform appearCarPoint = null!;
    public PeopleManager peopleManager = null!;
    public List<CarTemplate> listCarPrefab = [];
    public CarDataConfig carDataConfig = null!;
    public List<Car> listCarActive = [];
    public List<BigInt> listPrice = [];
    public List<int> listUnlockCarAmount = [];
    public List<string> listNameRequirement = [];

    /// <summary>Decoration cars of this run; never owned, never counted.</summary>
    public List<Car> listZombieCar = [];

    private IKeyValueStore settings => application.Services.Settings;

    private static string AmountKey(int type) => KeyGame.AMOUNT_CAR_UNLOCKED_KEY + type.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        peopleManager.gameManager = gameManager;
        peopleManager.gameObject.SetActive(true);
    }

    public void InitialAllCarUnlocked()
    {
        var firstKey = AmountKey(GetIndexFromId(0));
        if (!settings.HasKey(firstKey))
            settings.SetInt(firstKey, 1);

        var remaining = new List<int>(listCarPrefab.Count);
        foreach (var count in ReadCounts())
        {
            listUnlockCarAmount.Add(count);
            remaining.Add(count);
        }

        // One car of each type in turn, so the city fills evenly.
        var a = 0;
        bool spawned;
        do
        {
            spawned = false;
            for (var type = 0; type < remaining.Count; type++)
            {
                if (remaining[type] <= 0)
                    continue;
                SpawnCar(type, timeBetween2Car * a, false);
                remaining[type]--;
                a++;
                spawned = true;
            }
        } while (spawned);

        CaculateListPrice();
    }

    /// <summary>
    /// The stored count of each type, brought within what a game can own: none below zero, none of a type
    /// whose building is not open (but of the first type, which a new game owns, and buys from the quick
    /// item, before any building opens), at most the whole fleet together (the largest counts give way first), and at least the first car,
    /// which the cash bubble needs. A corrected count is kept as it was, written back and reported.
    /// </summary>
    private int[] ReadCounts()
    {
        var types = listCarPrefab.Count;
        var counts = new int[types];
        var readable = new bool[types];
        var reasons = new string[types];
        for (var i = 0; i < types; i++)
        {
            var key = AmountKey(GetIndexFromId(i));
            reasons[i] = "not a whole number";
            switch (StoredValueCheck.KindOf(settings, key))
            {
                case StoredValueKind.Integer:
                    counts[i] = settings.GetInt(key);
                    readable[i] = true;
                    break;
                case StoredValueKind.Text:
                    counts[i] = int.TryParse(settings.GetString(key), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
                    break;
                case StoredValueKind.Other:
                    counts[i] = double.TryParse(settings.GetOtherKindText(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var real)
                        && real is >= 0 and < int.MaxValue ? (int)real : 0;
                    break;
                default:
                    readable[i] = true;
                    break;
            }
        }

        var stored = (int[])counts.Clone();
        var most = GameLimits.MaxCarsOwned(carDataConfig);
        var first = GetIndexFromId(0);
        for (var i = 0; i < types; i++)
        {
            if (counts[i] > most)
                reasons[i] = $"more than the {most} cars a fleet can hold";
            counts[i] = Math.Clamp(counts[i], 0, most);
            // A car of a building that is not open has nowhere to pick anyone up, and the car list sells none.
            if (i != first && counts[i] > 0 && !IsBuildingOpen(i))
            {
                counts[i] = 0;
                reasons[i] = $"but {GetBuildingName(i)} is not open";
            }
        }
        var total = counts.Sum();
        for (; total > most; total--)
        {
            var largest = 0;
            for (var i = 1; i < types; i++)
            {
                if (counts[i] > counts[largest])
                    largest = i;
            }
            counts[largest]--;
            reasons[largest] = $"more than the {most} cars a fleet can hold";
        }
        if (total == 0 && types > 0)
        {
            counts[first] = 1;
            reasons[first] = "no car at all, and a game always owns its first";
        }

        var clock = application.Services.WallClock;
        for (var i = 0; i < types; i++)
        {
            if (readable[i] && counts[i] == stored[i])
                continue;
            var key = AmountKey(GetIndexFromId(i));
            var shown = StoredValueCheck.Show(settings, key);
            var why = stored[i] < 0 ? "below zero" : reasons[i];
            var keptKey = StoredValueCheck.Keep(settings, key, clock);
            settings.SetInt(key, counts[i]);
            var message = $"The fleet of {listCarPrefab[i].config.carName} cars was stored as {shown}, {why}; " +
                $"{counts[i]} {(counts[i] == 1 ? "is" : "are")} used and the stored count is kept under \"{keptKey}\".";
            Log.Error(message);
            gameManager.loadReport.Add(message);
        }
        return counts;
    }

    // The counts are read before the buildings are made: what is open comes from the saved records.
    private bool IsBuildingOpen(int type)
    {
        var buildings = gameManager.buildingManager.listBuilding;
        return type < buildings.Count && gameManager.saveManager.GetBuildingData(buildings[type].GetId()) is { isUnlock: true };
    }

    private string GetBuildingName(int type)
    {
        var buildings = gameManager.buildingManager.listBuilding;
        return type < buildings.Count ? buildings[type].buildingDataConfig.buildingName : "its building";
    }

    public void InitialUnlockRequirement()
    {
        var records = gameManager.buildingManager.listBuildingData;
        for (var i = 0; i < listCarPrefab.Count; i++)
            listNameRequirement.Add(records[i].GetBuildingName());
    }

    public void InitialZombieCar()
    {
        if (gameManager.buildingManager.listActiveBuilding.Count > maxActiveBuildingsForZombieCars)
            return;
        var n = GetTotalCar();
        for (var i = 0; i < amountZombieCar; i++)
            SpawnCar(i + firstZombieCarType, timeBetween2Car * (n + i), true);
    }

    public void CaculateListPrice()
    {
        foreach (var text in carDataConfig.listCarUnlockPrice)
            listPrice.Add(BigInt.Parse(text));
    }

    public Car SpawnCar(int indexCarType, float timeCarAppear, bool isZombieCar)
    {
        var car = listCarPrefab[indexCarType].prefab.Instantiate(carCointainer);
        car.isZombieCar = isZombieCar;
        car.Initial(gameManager, gameManager.buildingManager.listBuilding[indexCarType]);
        car.gameObject.SetActive(false);
        StartCoroutine(IEWaitEnableCar(timeCarAppear, car));
        if (isZombieCar)
            listZombieCar.Add(car);
        else
            listCarActive.Add(car);
        return car;
    }

    private static IEnumerator IEWaitEnableCar(float timeCarAppear, Car car)
    {
        yield return new WaitForSeconds(timeCarAppear);
        car.Enable();
    }

    /// <summary>The caller has checked the price and the maximum and subtracted the coins.</summary>
    public void BuyNewCar(int indexCarType)
    {
        var raycaster = uiManager.graphicRaycasterOfMainUI;
        raycaster.enabled = false;
        ToolUtils.DelayFunction(this, () => raycaster.enabled = true, 1.5f);
        var car = SpawnCar(indexCarType, 1.0f, false);
        FrameNewCar(car);
        listUnlockCarAmount[indexCarType]++;

        // The car and the coins paid for it reach the disk together.
        var key = AmountKey(listCarPrefab[indexCarType].carId);
        using (settings.Batch())
        {
            settings.SetInt(key, settings.GetInt(key, GetIndexFromId(0)) + 1);
            gameManager.saveManager.SaveTotals();
        }

        UpdateTotalCar();
        uiManager.uiHeaderButtonHUD.RefreshQuestDotNotification();
        uiManager.uiHeaderButtonHUD.RefreshJourneyButton();
        GameEventTracker.LogBuyCar(listCarPrefab[indexCarType].carId, listUnlockCarAmount[indexCarType], GetTotalCar());
        SoundManager.Instance?.PlaySingleSfx(7, true);
    }

    /// <summary>
    /// The new car appears at its route's start, which may be anywhere in town, and drives off at once:
    /// the camera follows it for a moment, then leaves the view to the player.
    /// </summary>
    private void FrameNewCar(Car car)
    {
        var cameraManager = gameManager.cameraManager;
        var onRoute = car.carPath is { Nodes.Count: > 0 };
        var view = new CamView(onRoute ? car.transform : appearCarPoint, appearCarCamSize, onRoute);
        cameraManager.StartCoroutine(cameraManager.IEWaitChangeCam(view, 1.5f, 0f));
        if (onRoute)
        {
            cameraManager.DelayFunction(() =>
            {
                if (cameraManager.currentCamView == view)
                    cameraManager.StopFollowDynamicTarget();
            }, newCarFollowSeconds);
        }
    }

    public void UpdateTotalCar()
    {
        var buildingManager = gameManager.buildingManager;
        buildingManager.RefreshAllTotalCar();
        buildingManager.UpdateProductionRate();
        buildingManager.UpdateTotalProductionPerSec();
        uiManager.uiFooterHUD.RefreshItemQuickCoin();
        buildingManager.RefreshAllCoinEarningProgressUI();
        gameManager.heartManager.UpdateProductionRate();
    }

    public int GetTotalCar() => listCarActive.Count;

    /// <summary>Route laps the owned cars have completed since the start; decoration cars do not count.</summary>
    public int GetTotalLaps()
    {
        var laps = 0;
        foreach (var car in listCarActive)
            laps += car.carPath?.lapCount ?? 0;
        return laps;
    }

    public int GetMaxCarCanBuy() => listPrice.Count;

    public bool IsMaxAmountCarCanBuy() => GetTotalCar() - 1 >= GetMaxCarCanBuy();

    /// <summary>Only while the maximum is not reached.</summary>
    public BigInt GetCurrentBuyCarPrice() => listPrice[GetTotalCar() - 1];

    public Car GetRandomCarBought() => listCarActive[application.Services.Random.Range(0, listCarActive.Count)];

    public string GetSpIconCar(int index) => listCarPrefab[index].config.icon;

    public string GetCarName(int index) => listCarPrefab[index].config.carName;

    /// <summary>
    /// What unlocking a building does for the fleet, "Unlocks City Taxi": the building's car type becomes
    /// buyable. It is not a free car, so it is not said as a reward.
    /// </summary>
    public string GetUnlocksCarText(int index) => "Unlocks " + GetCarName(index);

    /// <summary>The type the quick purchase offers: among types with an unlocked building, the fewest owned; lowest first.</summary>
    public int GetIndexOfLeastAmountCar()
    {
        var limit = Math.Min(listCarPrefab.Count, gameManager.buildingManager.listActiveBuilding.Count);
        var best = 0;
        for (var i = 1; i < limit; i++)
        {
            if (listUnlockCarAmount[i] < listUnlockCarAmount[best])
                best = i;
        }
        return best;
    }

    public int GetIndexFromId(int id)
    {
        for (var i = 0; i < listCarPrefab.Count; i++)
        {
            if (listCarPrefab[i].carId == id)
                return i;
        }
        return 0;
    }
}
