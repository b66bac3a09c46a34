using Ridevale.Platform;

namespace Ridevale.Game.Core;

/// <summary>The floating button over the next building to unlock; it holds that building's record.</summary>
public sealed class ButtonUnlockNewBuilding : Behaviour
{
    public GameManager gameManager = null!;
    public BuildingData? buildingData;

    /// <summary>Whether the player could pay for the offered building at the last refresh.</summary>
    public bool isAffordable { get; private set; }

    public void SetData(BuildingData data)
    {
        buildingData = data;
        RefreshButtonUnlockUI();
    }

    public void RefreshButtonUnlockUI()
    {
        if (buildingData != null)
            isAffordable = gameManager.coinManager.totalCoin >= buildingData.GetBuildingUnlockPrice();
    }
}
