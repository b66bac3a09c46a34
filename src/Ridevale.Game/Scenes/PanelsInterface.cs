using Ridevale.Game.Core;
using Ridevale.Platform;

namespace Ridevale.Game.Scenes;

/// <summary>The building panel with its two lists, the unlock confirmation, and the floating unlock button's look.</summary>
public static class PanelsInterface
{
    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        ui.uiConfirmUnlockPanel = scene.CreateObject("UIConfirmUnlockPanel", ui.transform).AddComponent<UIConfirmUnlockPanel>();
        ui.uiConfirmUnlockPanel.uiManager = ui;
        ui.uiConfirmUnlockPanel.gameObject.SetActive(false);
        ui.uiBuildingPanel = scene.CreateObject("UIBuildingPanel", ui.transform).AddComponent<UIBuildingPanel>();
        ui.uiBuildingPanel.uiManager = ui;
        ui.uiBuildingPanel.gameObject.SetActive(false);
    }
}
