using Ridevale.Game.Core;
using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>The hint shown when a building has been unlocked.</summary>
public sealed class UINotifyBuyBuilding : Behaviour
{
    public UIManager uiManager = null!;

    public void SetData(BuildingData buildingData) { }

    public void SetActive() { }
}

/// <summary>The hint shown when a building has been upgraded.</summary>
public sealed class UINotifyUpgradeBuilding : Behaviour
{
    public UIManager uiManager = null!;

    public void SetActive(BuildingData buildingData) { }
}
