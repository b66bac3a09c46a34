using Ridevale.Platform;

namespace Ridevale.Game.City;

/// <summary>Quick purchase of the next building.</summary>
public sealed class UIItemQuickBuyBuilding : Behaviour
{
    public void ResetItem() { }
    public void RefreshCurrentDataUI() { }
}

/// <summary>Quick purchase of a car of the least-owned type.</summary>
public sealed class UIItemQuickBuyCar : Behaviour
{
    public void ResetItem() { }
    public void RefreshCurrentDataUI() { }
}

/// <summary>Quick upgrade of the building with the cheapest building level.</summary>
public sealed class UIItemQuickUpgradeBuilding : Behaviour
{
    public void ResetItem() { }
    public void RefreshCurrentDataUI() { }
}

/// <summary>Quick upgrade of the building with the cheapest manager level.</summary>
public sealed class UIItemQuickUpgradeManager : Behaviour
{
    public void ResetItem() { }
    public void RefreshCurrentDataUI() { }
}
