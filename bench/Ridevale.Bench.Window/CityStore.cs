using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;

namespace Ridevale.Bench.Window;

/// <summary>Writes a store as a player's progress would have left it, through the store itself.</summary>
public static class CityStore
{
    /// <summary>
    /// The first <paramref name="buildings"/> buildings unlocked, their building levels spread from the
    /// highest down so every stage of the models shows, and <paramref name="cars"/> cars spread over the
    /// types of the unlocked buildings (the first type gets any rest).
    /// </summary>
    public static void Write(SqliteKeyValueStore store, GameContent content, int buildings, int cars, int managerLevel)
    {
        var save = new GameData();
        var count = Math.Min(buildings, content.Buildings.Count);
        for (var i = 0; i < count; i++)
        {
            var building = content.Buildings[i];
            var maxLevel = Math.Min(building.listBuildingBoostRate.Count, content.City.lots[i].levels.Count);
            var level = Math.Max(0, maxLevel - i % (maxLevel + 1));
            save.listBuildingData.Add(new BuildingData(building.id, managerLevel, level, true));
        }
        store.SetString(KeyGame.SAVE_GAME_KEY, JsonUtility.ToJson(save));

        var types = Math.Clamp(count, 1, content.Cars.Count);
        for (var i = 0; i < types; i++)
            store.SetInt(KeyGame.AMOUNT_CAR_UNLOCKED_KEY + content.Cars[i].carId, cars / types + (i < cars % types ? 1 : 0));
    }

    /// <summary>The largest fleet the price list allows: one car more than it has prices, as the first is free.</summary>
    public static int LargestFleet(GameContent content) => content.CarPrices.listCarUnlockPrice.Count + 1;
}
