using Ridevale.Game.City;
using Ridevale.Game.Services;
using Ridevale.Platform;

namespace Ridevale.Game.Core;

/// <summary>
/// The roster of buildings, in unlock order: their records, the coins per second of the unlocked ones,
/// and the three purchases that concern a building.
/// </summary>
public sealed class BuildingManager : Behaviour
{
    public static readonly BigInt bigIntegerNegative1 = -1;

    public GameManager gameManager = null!;
    public SaveManager saveManager = null!;
    public UIManager uiManager = null!;
    public Prefab<CoinEarningProgress> coinEarningPrefab = null!;
    public IntroPeopleGetInCar introPeopleGetInCar = null!;
    /// <summary>Easing of the rise of a building or a level model.</summary>
    public Func<float, float> animAppearBuilding = static t => t;
    public List<Building> listBuilding = [];
    /// <summary>Child i is the marker over building i while it is locked.</summary>
    public Transform trfNotUnlockElement = null!;
    public List<BuildingData> listBuildingData = [];
    public BigInt totalProductionPerSec;
    public List<Building> listActiveBuilding = [];

    public void InitialAllBuilding()
    {
        foreach (var building in listBuilding)
        {
            building.buildingManager = this;
            building.gameManager = gameManager;
            building.coinManager = gameManager.coinManager;
            var saved = saveManager.GetBuildingData(building.GetId());
            if (saved != null)
                building.Initial(saved.isUnlock, GetTotalCarForCalProduction(), coinEarningPrefab, saved.carLevel, saved.buildingLevel);
            else
                building.Initial(false, GetTotalCarForCalProduction(), coinEarningPrefab, 0, 0);
            listBuildingData.Add(building.buildingData);
        }
        UpdateTotalProductionPerSec();
    }

    public void EnableAllUnlockedBuilding()
    {
        for (var i = 0; i < listBuilding.Count; i++)
        {
            var building = listBuilding[i];
            var data = building.buildingData;
            if (data.isUnlock)
            {
                listActiveBuilding.Add(building);
                for (var j = 0; j < data.buildingLevel && j < building.listModelEachLevel.Count; j++)
                    building.listModelEachLevel[j].SetActive(true);
                building.gameObject.SetActive(true);
            }
            SetActiveNotUnlockElement(i, data.isUnlock);
        }
    }

    public void UnlockBuilding(int buildingId)
    {
        var building = GetBuilding(buildingId);
        // Paying again for a building already unlocked would buy nothing.
        if (building is null || building.buildingData.isUnlock)
            return;
        var data = building.buildingData;
        var coinManager = gameManager.coinManager;
        if (data.GetBasePrice() > coinManager.totalCoin)
        {
            Rewards.ToastUIScript.Instance?.ShowToast("Not enough coin to unlock building!");
            return;
        }

        // The price, the rewards and the building reach the disk together or not at all.
        using (saveManager.BeginWrite())
        {
            coinManager.SubtractTotalCoin(data.GetBasePrice());
            gameManager.heartManager.PlusTotalHeart(data.GetRewardHeart());
            gameManager.diamondManager.PlusDiamond(data.GetRewardDiamond());
            uiManager.uiNotifyBuyBuilding.SetData(data);

            listActiveBuilding.Add(building);
            building.UnlockBuilding();
            saveManager.UpdateBuildingData(data);
            saveManager.SaveTotals();
        }
        gameManager.UpdateLastBuildingSprite();
        UpdateTotalProductionPerSec();
        SetActiveNotUnlockElement(buildingId, true);
        uiManager.uiHeaderButtonHUD.RefreshQuestDotNotification();
        GameEventTracker.LogBuildingUnlock(buildingId);
    }

    /// <summary>The caller has subtracted the coins already; the level is saved with the total paid.</summary>
    public void UpgradeCarLevel(int buildingId)
    {
        var building = GetBuilding(buildingId);
        if (building is null)
            return;
        building.UpgradeCarLevel();
        saveManager.UpdateBuildingData(building.buildingData, withTotals: true);
        UpdateTotalProductionPerSec();
    }

    /// <summary>
    /// The caller has subtracted the cash already and checked the level is below the top; the level is
    /// saved with the total paid.
    /// </summary>
    public void UpgradeBuildingLevel(int buildingId)
    {
        var building = GetBuilding(buildingId);
        if (building is null)
            return;
        building.UpgradeBuildingLevel();
        saveManager.UpdateBuildingData(building.buildingData, withTotals: true);
        UpdateTotalProductionPerSec();
    }

    /// <summary>Each building's quotient is truncated on its own: two of 19 coins per 20 s make 0 per second.</summary>
    public void UpdateTotalProductionPerSec()
    {
        var total = BigInt.Zero;
        foreach (var data in listBuildingData)
        {
            if (data.isUnlock)
                total += data.GetProductionPerSecond();
        }
        totalProductionPerSec = total;
        uiManager.uiHeaderBar.UpdateCoinEarnPerSecUI(totalProductionPerSec);
    }

    public void UpdateProductionRate()
    {
        foreach (var data in listBuildingData)
            data.UpdateProductionRate();
    }

    public void RefreshAllTotalCar()
    {
        var totalCar = GetTotalCarForCalProduction();
        foreach (var data in listBuildingData)
            data.SetTotalCar(totalCar);
    }

    public void RefreshAllCoinEarningProgressUI()
    {
        foreach (var building in listActiveBuilding)
            building.RefreshCoinEarningProgressUI();
    }

    public int GetTotalCarForCalProduction() => gameManager.carManager.GetTotalCar() - 1;

    public Building? GetBuilding(int buildingId)
    {
        foreach (var building in listBuilding)
        {
            if (building.buildingDataConfig.id == buildingId)
                return building;
        }
        return null;
    }

    /// <summary>The next building to unlock, or -1 when all are.</summary>
    public int GetLastBuildingIdNotUnlock()
    {
        foreach (var data in listBuildingData)
        {
            if (!data.isUnlock)
                return data.id;
        }
        return -1;
    }

    public bool HasBuildingUnlocked() => listActiveBuilding.Count > 0;

    /// <summary>The cheapest manager upgrade among the unlocked buildings; the earlier unlocked wins a tie.</summary>
    public BuildingData? FindMinManagerUpgradePrice()
    {
        BuildingData? best = null;
        foreach (var building in listActiveBuilding)
        {
            var data = building.buildingData;
            if (best is null || data.GetManagerUpgradePrice() < best.GetManagerUpgradePrice())
                best = data;
        }
        return best;
    }

    /// <summary>The cheapest building upgrade among the unlocked buildings not at their top level.</summary>
    public BuildingData? FindMinBuildingUpgradePrice()
    {
        BuildingData? best = null;
        foreach (var building in listActiveBuilding)
        {
            var data = building.buildingData;
            if (data.GetBuildingUpgradePrice() == bigIntegerNegative1)
                continue;
            if (best is null || data.GetBuildingUpgradePrice() < best.GetBuildingUpgradePrice())
                best = data;
        }
        return best;
    }

    public int GetLastIndexUnlocked() => listActiveBuilding.Count - 1;

    public int GetIndexBuildingFromId(int id)
    {
        for (var i = 0; i < listBuilding.Count; i++)
        {
            if (listBuilding[i].buildingData.id == id)
                return i;
        }
        return 0;
    }

    public void SetActiveNotUnlockElement(int id, bool isUnlock) =>
        trfNotUnlockElement.GetChild(id).gameObject.SetActive(!isUnlock);
}
