using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform;

namespace Ridevale.Game.Scenes;

/// <summary>The HUD button row, the footer with its quick items and note, and the two purchase hints.</summary>
public static class HudInterface
{
    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        var footer = scene.CreateObject("UIFooterHUD", ui.transform).AddComponent<UIFooterHUD>();
        footer.uiManager = ui;
        footer.gameManager = gameManager;
        footer.uiItemQuickBuyBuilding = scene.CreateObject("QuickBuyBuilding", footer.transform).AddComponent<UIItemQuickBuyBuilding>();
        footer.uiItemQuickBuyCar = scene.CreateObject("QuickBuyCar", footer.transform).AddComponent<UIItemQuickBuyCar>();
        footer.uiItemQuickUpgradeBuilding = scene.CreateObject("QuickUpgradeBuilding", footer.transform).AddComponent<UIItemQuickUpgradeBuilding>();
        footer.uiItemQuickUpgradeManager = scene.CreateObject("QuickUpgradeManager", footer.transform).AddComponent<UIItemQuickUpgradeManager>();
        ui.uiFooterHUD = footer;

        var hud = scene.CreateObject("UIHeaderButtonHUD", ui.transform).AddComponent<UIHeaderButtonHUD>();
        hud.uiManager = ui;
        ui.uiHeaderButtonHUD = hud;

        ui.uiNotifyBuyBuilding = scene.CreateObject("UINotifyBuyBuilding", ui.transform).AddComponent<UINotifyBuyBuilding>();
        ui.uiNotifyBuyBuilding.uiManager = ui;
        ui.uiNotifyBuyBuilding.gameObject.SetActive(false);
        ui.uiNotifyUpgradeBuilding = scene.CreateObject("UINotifyUpgradeBuilding", ui.transform).AddComponent<UINotifyUpgradeBuilding>();
        ui.uiNotifyUpgradeBuilding.uiManager = ui;
        ui.uiNotifyUpgradeBuilding.gameObject.SetActive(false);
    }
}
