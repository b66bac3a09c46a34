namespace Ridevale.Game.Core;

/// <summary>
/// One building's levels. Its public fields are exactly what the saved game stores, in this order;
/// anything derived must not be a public field, or it would be written to every save.
/// </summary>
public sealed class BuildingData
{
    public int id;
    public int carLevel;
    public int buildingLevel;
    public bool isUnlock;

    // For reading saved games.
    private BuildingData() { }

    /// <summary>A saved-game record: the four saved values and no economics.</summary>
    public BuildingData(int id, int carLevel, int buildingLevel, bool isUnlock)
    {
        this.id = id;
        this.carLevel = carLevel;
        this.buildingLevel = buildingLevel;
        this.isUnlock = isUnlock;
    }

    /// <summary>Overwrites the three saved values and derives nothing.</summary>
    public void UpdateData(int carLevel, int buildingLevel, bool isUnlock)
    {
        this.carLevel = carLevel;
        this.buildingLevel = buildingLevel;
        this.isUnlock = isUnlock;
    }
}
