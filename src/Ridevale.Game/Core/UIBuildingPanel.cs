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
    public static void Letters(Text label, bool live) =>
        label.Paint(live ? Role.OnAccent : Role.InkDimmed, shadow: live ? Role.LetterShadowLive : Role.LetterShadowDimmed);

    /// <summary>Colours a purchase button by its state; the colour is what a press is judged by.</summary>
    public static void Button(Button button, Text label, bool live) => Parts.Purchase(button, label, live);

    /// <summary>One pill of a choice (x1 / x10 / Max, a number format, a chart's range): the chosen one is filled.</summary>
    public static void Choice(Button button, Text label, bool chosen, Role idleFill) => Parts.Choice(button, label, chosen, idleFill);

    public static bool IsEnabled(Button button) =>
        button.gameObject.GetComponent<Image>() is { } image && image.color == Paints.ThemeOf(image)[Role.ButtonEnable];
}

