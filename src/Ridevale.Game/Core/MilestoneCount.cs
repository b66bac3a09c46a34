using Ridevale.Game.Content;

namespace Ridevale.Game.Core;

/// <summary>What a city counts for each kind of milestone.</summary>
public static class MilestoneCount
{
    /// <summary>The count now; for lifetime coins its decades, so it fits a double at any amount.</summary>
    public static double Current(GameManager game, MilestoneConfig milestone) => milestone.kind switch
    {
        MilestoneKinds.Buildings => game.buildingManager.listActiveBuilding.Count,
        MilestoneKinds.ManagerLevel => TopManagerLevel(game.buildingManager.listBuildingData),
        MilestoneKinds.TopLevels => AtTopLevel(game.buildingManager.listBuildingData),
        MilestoneKinds.Cars => game.carManager.GetTotalCar(),
        MilestoneKinds.Laps => game.carManager.GetTotalLaps(),
        MilestoneKinds.Gifts => game.gift.collectedCount + game.bigCoinGift.collectedCount + game.heartGift.collectedCount + game.secretGift.collectedCount,
        MilestoneKinds.LifetimeCoins => ProductionSample.Log10(game.coinManager.lifetimeCoin) is var d && double.IsFinite(d) ? d : 0,
        MilestoneKinds.Franchises => game.longGame.Franchises,
        MilestoneKinds.Stars => game.longGame.Stars,
        _ => 0,
    };

    // Loops, not queries: the city looks once a second and a look must allocate nothing.
    private static int TopManagerLevel(List<BuildingData> buildings)
    {
        var top = 0;
        foreach (var data in buildings)
        {
            if (data.isUnlock && data.carLevel > top)
                top = data.carLevel;
        }
        return top;
    }

    private static int AtTopLevel(List<BuildingData> buildings)
    {
        var count = 0;
        foreach (var data in buildings)
        {
            if (data.isUnlock && data.buildingLevel >= data.GetListBuildingBoostRate().Count)
                count++;
        }
        return count;
    }

    public static bool IsReached(GameManager game, MilestoneConfig milestone) => milestone.kind == MilestoneKinds.LifetimeCoins
        ? Current(game, milestone) >= Math.Log10(milestone.target) - 1e-9
        : Current(game, milestone) >= milestone.target;
}
