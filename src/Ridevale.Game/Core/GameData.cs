namespace Ridevale.Game.Core;

/// <summary>The saved game: one record per building that was ever unlocked or upgraded, in first-save order.</summary>
public sealed class GameData
{
    public List<BuildingData> listBuildingData = new();
}
