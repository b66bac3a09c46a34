using Ridevale.Game.City;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Core;

/// <summary>
/// The building panel with its building and car tabs. Opening it, and hiding the HUD row and the footer
/// meanwhile, is the main screen's button's job; closing shows both bars again.
/// </summary>
public sealed class UIBuildingPanel : Behaviour
{
    public enum BuildingPanelTab
    {
        BUILDING_TAB = 0,
        CAR_TAB = 1,
    }

    public const string IS_SELECTED = "IsSelected";

    public UIManager uiManager = null!;
    public Button btnClosePanel = null!;
    public Button btnBuildingTab = null!;
    public GameObject goBuildingScroller = null!;
    public Animator animBuildingTab = null!;
    public Button btnBuyCarTab = null!;
    public GameObject goBuyCarScroller = null!;
    public Animator animBuyCarTab = null!;

    /// <summary>How the panel opens and closes; without one it hides at once.</summary>
    public Rewards.Popup? popup;

    protected override void Awake()
    {
        btnClosePanel.AddListener(ClosePanel);
        btnBuildingTab.AddListener(() =>
        {
            EnableTab(BuildingPanelTab.BUILDING_TAB);
            SoundManager.Instance?.PlaySingleSfx(6, true);
        });
        btnBuyCarTab.AddListener(() =>
        {
            EnableTab(BuildingPanelTab.CAR_TAB);
            SoundManager.Instance?.PlaySingleSfx(6, true);
        });
    }

    public void ClosePanel()
    {
        ShowHeaderAndFooter(uiManager);
        // Effect 1 is the popup's close sound: an animated popup plays it itself.
        if (popup is { isHasCloseAnimation: true })
        {
            popup._Close();
            return;
        }
        SoundManager.Instance?.PlaySingleSfx(1, true);
        if (popup != null)
            popup._Close();
        else
            gameObject.SetActive(false);
    }

    public void EnableTab(BuildingPanelTab buildingPanelTab)
    {
        var building = buildingPanelTab == BuildingPanelTab.BUILDING_TAB;
        if (animBuildingTab.GetBool(IS_SELECTED) != building)
            animBuildingTab.SetBool(IS_SELECTED, building);
        if (animBuyCarTab.GetBool(IS_SELECTED) == building)
            animBuyCarTab.SetBool(IS_SELECTED, !building);
        goBuildingScroller.SetActive(building);
        goBuyCarScroller.SetActive(!building);
    }

    /// <summary>The HUD row and the footer, hidden while the panel is open.</summary>
    public static void ShowHeaderAndFooter(UIManager uiManager)
    {
        uiManager.uiHeaderButtonHUD.gameObject.SetActive(true);
        uiManager.uiFooterHUD.gameObject.SetActive(true);
    }
}

/// <summary>Names of the icons the panels show, for content whose own icons the window cannot draw.</summary>
public static class PanelIcons
{
    /// <summary>The named icon when the window knows it, else the fallback.</summary>
    public static string Or(string name, string fallback) => SpriteAssets.IndexOf(name) >= 0 ? name : fallback;
}

/// <summary>The letters of a purchase button, which follow its colour.</summary>
public static class PanelLook
{
    // White reads on pink; on the grey of a refused offer slate letters read and still look off.
    public static readonly Color letterLive = Color.white;
    public static readonly Color letterDimmed = new(0.36f, 0.38f, 0.47f, 1f);
    private static readonly Color letterShadowLive = new(0.45f, 0.1f, 0.22f, 0.55f);
    private static readonly Color letterShadowDimmed = new(1f, 1f, 1f, 0.35f);

    public static void Letters(Text label, bool live)
    {
        label.color = live ? letterLive : letterDimmed;
        label.shadowColor = live ? letterShadowLive : letterShadowDimmed;
    }

    /// <summary>Colours a purchase button by its state; the colour is what a press is judged by.</summary>
    public static void Button(Button button, Text label, bool live)
    {
        var image = button.gameObject.GetComponent<Image>()
            ?? throw new InvalidOperationException($"Button '{button.name}' needs an image: its colour is the purchase state.");
        image.color = live ? ColorPalette.colorButtonEnable : ColorPalette.colorButtonDisable;
        Letters(label, live);
    }

    /// <summary>One pill of a choice (x1 / x10 / Max, a number format, a chart's range): the chosen one is filled.</summary>
    public static void Choice(Button button, Text label, bool chosen, Color idleFill)
    {
        if (button.gameObject.GetComponent<Image>() is { } image)
            image.color = chosen ? ColorPalette.colorButtonEnable : idleFill;
        label.color = chosen ? Color.white : Scenes.UiLook.inkSoft;
    }

    public static bool IsEnabled(Button button) =>
        button.gameObject.GetComponent<Image>() is { } image && image.color == ColorPalette.colorButtonEnable;
}
