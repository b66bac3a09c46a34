using System.Numerics;
using Ridevale.Game.City;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The footer with the four quick items: which are shown, their refreshes, and one guide marker at a time,
/// by a fixed priority: buy building, buy car, upgrade building, upgrade manager. It rises over a banner.
/// </summary>
public sealed class UIFooterHUD : Behaviour
{
    /// <summary>What a desktop display reports when it says nothing else.</summary>
    public const float defaultDpi = 96f;

    public UIManager uiManager = null!;
    public GameManager gameManager = null!;
    public UIItemQuickUpgradeBuilding uiItemQuickUpgradeBuilding = null!;
    public UIItemQuickUpgradeManager uiItemQuickUpgradeManager = null!;
    public UIItemQuickBuyCar uiItemQuickBuyCar = null!;
    public UIItemQuickBuyBuilding uiItemQuickBuyBuilding = null!;
    public NotifyQuickItem notifyQuickItem = null!;
    public RectTransform rectGoFooter = null!;

    /// <summary>Dots per inch of the screen; the window sets it when the display reports one.</summary>
    public float screenDpi = defaultDpi;

    protected override void Awake()
    {
        uiItemQuickUpgradeBuilding.notifyQuickItem = notifyQuickItem;
        uiItemQuickUpgradeManager.notifyQuickItem = notifyQuickItem;
        uiItemQuickBuyCar.notifyQuickItem = notifyQuickItem;
    }

    public void CheckEnableQuickItem()
    {
        var any = gameManager.buildingManager.HasBuildingUnlocked();
        uiItemQuickUpgradeBuilding.gameObject.SetActive(any);
        uiItemQuickUpgradeManager.gameObject.SetActive(any);
        uiItemQuickBuyCar.gameObject.SetActive(any);
        uiItemQuickBuyBuilding.gameObject.SetActive(true);
    }

    public void RefreshItemQuickCoin()
    {
        uiItemQuickUpgradeManager.RefreshCurrentDataUI();
        uiItemQuickBuyCar.RefreshCurrentDataUI();
        uiItemQuickBuyBuilding.RefreshCurrentDataUI();
    }

    public void RefreshItemQuickCash() => uiItemQuickUpgradeBuilding.RefreshCurrentDataUI();

    public void RequestShowGuideItemBuyBuilding()
    {
        uiItemQuickUpgradeManager.DisableGuideQuickItem();
        uiItemQuickUpgradeBuilding.DisableGuideQuickItem();
        uiItemQuickBuyCar.DisableGuideQuickItem();
        uiItemQuickBuyBuilding.ShowGuideQuickItem();
    }

    public void RequestShowGuideItemBuyCar()
    {
        uiItemQuickUpgradeManager.DisableGuideQuickItem();
        uiItemQuickUpgradeBuilding.DisableGuideQuickItem();
        if (!uiItemQuickBuyBuilding.isGuideShown)
            uiItemQuickBuyCar.ShowGuideQuickItem();
    }

    public void RequestShowGuideItemUpgradeBuilding()
    {
        uiItemQuickUpgradeManager.DisableGuideQuickItem();
        if (!uiItemQuickBuyBuilding.isGuideShown && !uiItemQuickBuyCar.isGuideShown)
            uiItemQuickUpgradeBuilding.ShowGuideQuickItem();
    }

    public void RequestShowGuideItemUpgradeManager()
    {
        if (!uiItemQuickBuyBuilding.isGuideShown && !uiItemQuickBuyCar.isGuideShown && !uiItemQuickUpgradeBuilding.isGuideShown)
            uiItemQuickUpgradeManager.ShowGuideQuickItem();
    }

    public void ChangeUIWhenAdsEnabled() => SetBottomOffset(GetBannerHeight());

    public void ChangeUIWhenAdsDisabled() => SetBottomOffset(0f);

    /// <summary>The footer's distance from the bottom edge, in canvas units.</summary>
    public float bottomOffset => -rectGoFooter.anchoredPosition.Y;

    // The footer hangs from the bottom edge and y grows downward, so rising is a negative position.
    private void SetBottomOffset(float units) => rectGoFooter.anchoredPosition = new Vector2(rectGoFooter.anchoredPosition.X, -units);

    /// <summary>A banner's height for this screen: 60 dots at 160 dpi, scaled, to the nearest whole (halves to even).</summary>
    public float GetBannerHeight() => MathF.Round(screenDpi * 60f / 160f, MidpointRounding.ToEven);
}
