using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.City;

/// <summary>The hub of the main interface: every part of the game reaches the panels through it.</summary>
public sealed class UIManager : Behaviour
{
    public GameManager gameManager = null!;

    /// <summary>Switched off while an animation must not be interrupted by touches on the main interface.</summary>
    public GraphicRaycaster graphicRaycasterOfMainUI = null!;

    public UIHeaderBar uiHeaderBar = null!;
    public Rewards.UIFooterHUD uiFooterHUD = null!;
    public Rewards.UIHeaderButtonHUD uiHeaderButtonHUD = null!;
    public UIConfirmUnlockPanel uiConfirmUnlockPanel = null!;
    public UINotifyUpgradeBuilding uiNotifyUpgradeBuilding = null!;
    public UINotifyBuyBuilding uiNotifyBuyBuilding = null!;
    public Rewards.UIGuideTouchScreen uiGuideTouchScreen = null!;
    public Rewards.UIGuideTipDialog uiGuideTipDialog = null!;
    public Rewards.UISettingPanel uiSettingPanel = null!;
    public Rewards.UIStoreReportDialog uiStoreReportDialog = null!;
    /// <summary>Opened by its own button on the main screen.</summary>
    public UIBuildingPanel uiBuildingPanel = null!;
    public Rewards.UIConfirmGetBigCoinPanel uiConfirmGetBigCoinPanel = null!;
    public Rewards.UIConfirmGetHeartGift uiConfirmGetHeartGift = null!;

    /// <summary>Shown while a rewarded advert is being requested; may be absent.</summary>
    public GameObject? goWaitLoadingAdsScreen;

    public void EnableWaitLoadingScreen() => goWaitLoadingAdsScreen?.SetActive(true);

    public void DisableWaitLoadingScreen()
    {
        if (goWaitLoadingAdsScreen is { activeSelf: true })
            goWaitLoadingAdsScreen.SetActive(false);
    }
}
