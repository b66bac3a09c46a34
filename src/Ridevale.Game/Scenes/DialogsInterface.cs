using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Scenes;

/// <summary>The toast, the dialogs, the touch guide, the settings panel and the reward effects.</summary>
public static class DialogsInterface
{
    private static readonly Color toastFill = new(0.13f, 0.15f, 0.24f, 0.9f);
    private static readonly Color toastShadow = new(0f, 0f, 0f, 0.22f);

    // Above the footer and its note, below every panel's close button.
    private const float toastBottom = 470f;

    public static void Build(Scene scene, GameManager gameManager)
    {
        var ui = gameManager.uiManager;
        BuildToast(scene);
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

    /// <summary>A dark pill near the bottom centre, on a canvas of its own over everything, that takes no touches.</summary>
    private static ToastUIScript BuildToast(Scene scene)
    {
        var canvas = scene.CreateCanvas("ToastUI", CanvasRenderMode.ScreenSpace, takesTouches: false);
        canvas.sortingOrder = 100;
        var holder = scene.CreateWidget("Holder", canvas.transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -toastBottom), new Vector2(900f, 120f));
        var pill = holder.gameObject.AddComponent<Image>();
        pill.color = toastFill;
        pill.cornerRadius = 60f;
        pill.shadowColor = toastShadow;
        pill.shadowOffset = 8f;
        var textRect = scene.CreateWidget("Content", holder.transform).Stretch(left: 48f, top: 14f, right: 48f, bottom: 14f);
        var text = textRect.gameObject.AddComponent<Text>();
        text.fontSize = 46f;
        text.color = Color.white;
        text.bold = true;
        text.shrinkToFit = true;

        var toast = canvas.gameObject.AddComponent<ToastUIScript>();
        toast.goHolder = holder.gameObject;
        toast.txtContent = text;
        holder.gameObject.SetActive(false);
        return toast;
    }
}
