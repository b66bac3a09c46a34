using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Platform;

namespace Ridevale.Game.Rewards;

/// <summary>The footer with the four quick items: which are shown, their refreshes, and one guide marker at a time.</summary>
public sealed class UIFooterHUD : Behaviour
{
    public UIManager uiManager = null!;
    public GameManager gameManager = null!;
    public UIItemQuickUpgradeBuilding uiItemQuickUpgradeBuilding = null!;
    public UIItemQuickUpgradeManager uiItemQuickUpgradeManager = null!;
    public UIItemQuickBuyCar uiItemQuickBuyCar = null!;
    public UIItemQuickBuyBuilding uiItemQuickBuyBuilding = null!;

    public void CheckEnableQuickItem() { }

    public void RefreshItemQuickCoin() { }

    public void RefreshItemQuickCash() { }
}
