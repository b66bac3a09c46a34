using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform;

namespace Ridevale.Game.Scenes;

/// <summary>The toast, the dialogs, the touch guide, the settings panel and the reward effects.</summary>
public static class DialogsInterface
{
    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        scene.CreateObject("ToastUI").AddComponent<ToastUIScript>();
        ui.uiGuideTouchScreen = scene.CreateObject("UIGuideTouchScreen", ui.transform).AddComponent<UIGuideTouchScreen>();
        ui.uiGuideTouchScreen.uiManager = ui;
        ui.uiGuideTouchScreen.gameObject.SetActive(false);
        ui.uiGuideTipDialog = scene.CreateObject("UIGuideTipDialog", ui.transform).AddComponent<UIGuideTipDialog>();
        ui.uiGuideTipDialog.uiManager = ui;
        ui.uiGuideTipDialog.gameObject.SetActive(false);
        ui.uiSettingPanel = scene.CreateObject("UISettingPanel", ui.transform).AddComponent<UISettingPanel>();
        ui.uiSettingPanel.uiManager = ui;
        ui.uiSettingPanel.gameObject.SetActive(false);
        gameManager.effectManager = scene.CreateObject("EffectManager").AddComponent<EffectManager>();
    }
}
