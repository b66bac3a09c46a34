using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Scenes;

/// <summary>The city's interface: the main canvas with the header bar, and the controls that float over the city.</summary>
public static class CityInterface
{
    public static UIManager BuildMainInterface(Scene scene)
    {
        var canvas = scene.CreateObject("MainUI");
        var raycaster = canvas.AddComponent<GraphicRaycaster>();
        var ui = canvas.AddComponent<UIManager>();
        ui.graphicRaycasterOfMainUI = raycaster;

        var header = scene.CreateObject("HeaderBar", canvas.transform);
        var bar = header.AddComponent<UIHeaderBar>();
        bar.uiManager = ui;
        bar.txtTotalCoin = AddText(scene, header, "TotalCoin", "0");
        bar.txtEarnCoinPerSec = AddText(scene, header, "EarnCoinPerSec", "0/sec");
        bar.btnCoinPlus = AddButton(scene, header, "CoinPlus");
        bar.txtTotalHeart = AddText(scene, header, "TotalHeart", "0");
        bar.txtEarnHeartPerSec = AddText(scene, header, "EarnHeartPerSec", "0.00/sec");
        bar.btnHeartPlus = AddButton(scene, header, "HeartPlus");
        bar.txtTotalDiamond = AddText(scene, header, "TotalDiamond", "0");
        bar.btnTotalDiamond = AddButton(scene, header, "TotalDiamondButton");
        ui.uiHeaderBar = bar;
        return ui;
    }

    private static Text AddText(Scene scene, GameObject parent, string name, string text)
    {
        var label = scene.CreateObject(name, parent.transform).AddComponent<Text>();
        label.text = text;
        return label;
    }

    private static Button AddButton(Scene scene, GameObject parent, string name) =>
        scene.CreateObject(name, parent.transform).AddComponent<Button>();

    public static HeartEarning BuildHeartEarning(Scene scene)
    {
        var root = scene.CreateObject("HeartEarning");
        var canvas = scene.CreateObject("Canvas", root.transform);
        var manual = scene.CreateObject("ManualGetHeart", canvas.transform);
        var button = manual.AddComponent<Button>();
        var fade = scene.CreateObject("TextFadeHeart", canvas.transform);
        var text = fade.AddComponent<Text>();
        var bubble = root.AddComponent<HeartEarning>();
        bubble.goCanvas = canvas;
        bubble.goManualGetHeart = manual;
        bubble.btnGetHeart = button;
        bubble.goTextFadeHeart = fade;
        bubble.txtHeart = text;
        canvas.SetActive(false);
        fade.SetActive(false);
        return bubble;
    }

    public static Prefab<CoinEarningProgress> CoinEarningTemplate() => new("CoinEarningProgress", static (scene, parent) =>
    {
        var root = scene.CreateObject("CoinEarningProgress", parent);
        // Shown by its building, which has given it its owner by then.
        root.SetActive(false);
        var manual = scene.CreateObject("ManualGetCoin", root.transform);
        var button = manual.AddComponent<Button>();
        var particles = scene.CreateObject("PressGetCoin", manual.transform).AddComponent<ParticleEffect>();
        particles.duration = 0.6f;
        manual.SetActive(false);
        var progress = scene.CreateObject("ProgressCoin", root.transform);
        var fill = scene.CreateObject("Fill", progress.transform).AddComponent<Image>();
        fill.fillAmount = 0f;
        var rate = scene.CreateObject("ProductionRate", progress.transform).AddComponent<Text>();
        var fade = scene.CreateObject("CoinEarnFade", root.transform);
        var fadeText = fade.AddComponent<Text>();

        var point = root.AddComponent<CoinEarningProgress>();
        point.goManualGetCoin = manual;
        point.btnGetCoin = button;
        point.psPressGetCoin = particles;
        point.goProgressCoin = progress;
        point.imgProgress = fill;
        point.txtProductionRate = rate;
        point.goCoinEarnFade = fade;
        point.txtCoinEarnFade = fadeText;
        return point;
    });

    public static ButtonUnlockNewBuilding BuildUnlockButton(Scene scene) =>
        scene.CreateObject("ButtonUnlockNewBuilding").AddComponent<ButtonUnlockNewBuilding>();
}
