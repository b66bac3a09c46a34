namespace Ridevale.Game.Core;

/// <summary>What a purchase came to.</summary>
public enum PurchaseResult
{
    Done,
    NotEnoughCoin,
    NotEnoughCash,
    MaxLevel,
    MaxCars,
    /// <summary>An animation holds the interface; nothing can be pressed now.</summary>
    Blocked,
    NoSuchBuilding,
}

/// <summary>
/// The four purchases as the interface makes them: check what the player has, pay, then carry it out.
/// The panels, the quick items and the simulation's bot all buy through here.
/// </summary>
public static class Purchases
{
    private static bool IsBlocked(GameManager game) => !game.uiManager.graphicRaycasterOfMainUI.enabled;

    /// <summary>Buildings open in roster order: only the first locked one is on offer.</summary>
    public static PurchaseResult UnlockBuilding(GameManager game, int buildingId)
    {
        if (IsBlocked(game))
            return PurchaseResult.Blocked;
        var building = game.buildingManager.GetBuilding(buildingId);
        if (building is null || buildingId != game.buildingManager.GetLastBuildingIdNotUnlock())
            return PurchaseResult.NoSuchBuilding;
        if (building.buildingData.GetBuildingUnlockPrice() > game.coinManager.totalCoin)
            return PurchaseResult.NotEnoughCoin;
        game.buildingManager.UnlockBuilding(buildingId);
        return PurchaseResult.Done;
    }

    /// <summary>The next car (manager) level of an unlocked building, in coins.</summary>
    public static PurchaseResult UpgradeManager(GameManager game, int buildingId)
    {
        if (IsBlocked(game))
            return PurchaseResult.Blocked;
        var building = game.buildingManager.GetBuilding(buildingId);
        if (building is null || !building.buildingData.isUnlock)
            return PurchaseResult.NoSuchBuilding;
        var price = building.buildingData.GetManagerUpgradePrice();
        if (price > game.coinManager.totalCoin)
            return PurchaseResult.NotEnoughCoin;
        game.coinManager.SubtractTotalCoin(price);
        game.buildingManager.UpgradeCarLevel(buildingId);
        return PurchaseResult.Done;
    }

    /// <summary>The next building level of an unlocked building, in cash.</summary>
    public static PurchaseResult UpgradeBuilding(GameManager game, int buildingId)
    {
        if (IsBlocked(game))
            return PurchaseResult.Blocked;
        var building = game.buildingManager.GetBuilding(buildingId);
        if (building is null || !building.buildingData.isUnlock)
            return PurchaseResult.NoSuchBuilding;
        var price = building.buildingData.GetBuildingUpgradePrice();
        if (price == BuildingManager.bigIntegerNegative1)
            return PurchaseResult.MaxLevel;
        if (price > game.heartManager.totalHeart)
            return PurchaseResult.NotEnoughCash;
        game.heartManager.SubtractTotalHeart(price);
        game.buildingManager.UpgradeBuildingLevel(buildingId);
        return PurchaseResult.Done;
    }

    /// <summary>One more car of the given type, at the price for the number of cars owned.</summary>
    public static PurchaseResult BuyCar(GameManager game, int carType)
    {
        if (IsBlocked(game))
            return PurchaseResult.Blocked;
        var cars = game.carManager;
        if (cars.IsMaxAmountCarCanBuy())
            return PurchaseResult.MaxCars;
        var price = cars.GetCurrentBuyCarPrice();
        if (price > game.coinManager.totalCoin)
            return PurchaseResult.NotEnoughCoin;
        game.coinManager.SubtractTotalCoin(price);
        cars.BuyNewCar(carType);
        return PurchaseResult.Done;
    }
}
