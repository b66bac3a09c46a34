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
    /// <summary>The lucky wheel; absent in a city whose content has no slots.</summary>
    public Rewards.UISpinnerPanel? uiSpinnerPanel;
    public Rewards.UIConfirmGetCoinJourneyCity uiConfirmGetCoinJourneyCity = null!;
    public Rewards.UISaveTransfer uiSaveTransfer = null!;
    /// <summary>Opened by its own button on the main screen.</summary>
    public UIBuildingPanel uiBuildingPanel = null!;
    /// <summary>Opened by the HUD's quest button.</summary>
    public Rewards.UIQuestPanel uiQuestPanel = null!;
    public Rewards.UIStatsPanel uiStatsPanel = null!;
    public Rewards.UIFranchisePanel uiFranchisePanel = null!;
    public Rewards.UIMilestonesPanel uiMilestonesPanel = null!;
    public Rewards.UIShop uiShop = null!;
    public Rewards.UIConfirmBuyItem uiConfirmBuyItem = null!;
    public Rewards.UIOfflineEarningPanel uiOfflineEarningPanel = null!;
    /// <summary>The main screen's button that opens <see cref="uiBuildingPanel"/>; also what the B key presses.</summary>
    public Button? btnOpenBuildingPanel;
    public Rewards.UIConfirmGetBigCoinPanel uiConfirmGetBigCoinPanel = null!;
    public Rewards.UIConfirmGetHeartGift uiConfirmGetHeartGift = null!;

    /// <summary>Shown while a rewarded advert is being requested; may be absent.</summary>
    public GameObject? goWaitLoadingAdsScreen;

    /// <summary>Shows the shop at a section: 1 the cash, 2 the diamonds (scrolling there), anything else the coins.</summary>
    public void ActiveUIShop(int? idTypeScrollTo = null)
    {
        // Asked for again while it closes: it opens afresh instead of vanishing when the close ends.
        if (uiShop.popup.isClosing)
            uiShop.gameObject.SetActive(false);
        uiShop.gameObject.SetActive(true);
        switch (idTypeScrollTo)
        {
            case Rewards.UIShop.SCROLL_TO_CASH:
                uiShop.SnapTo(uiShop.rectCashElement, true, 1f);
                break;
            case Rewards.UIShop.SCROLL_TO_DIAMOND:
                uiShop.SnapTo(uiShop.rectDiamondElement, false, 2f);
                break;
            default:
                uiShop.SnapTo(uiShop.rectCoinElement, true, 1f);
                break;
        }
    }

    private Action? pendingHint;

    /// <summary>
    /// Shows a hint card now, or as soon as no dialog is open: a card never covers a panel the player is
    /// using. Of several cards that waited, only the newest shows.
    /// </summary>
    public void ShowHint(Action show)
    {
        if (Rewards.PopupStack.Of(application).HasOpenDialog)
        {
            pendingHint = show;
            return;
        }
        pendingHint = null;
        show();
    }

    protected override void LateUpdate()
    {
        if (pendingHint is null || Rewards.PopupStack.Of(application).HasOpenDialog)
            return;
        var show = pendingHint;
        pendingHint = null;
        show();
    }

    /// <summary>Offers what the city earned while the player was away, when they were.</summary>
    public void CheckActiveOfflineEarningPanel() => uiOfflineEarningPanel?.CheckActivePanel();

    public void EnableWaitLoadingScreen() => goWaitLoadingAdsScreen?.SetActive(true);

    public void DisableWaitLoadingScreen()
    {
        if (goWaitLoadingAdsScreen is { activeSelf: true })
            goWaitLoadingAdsScreen.SetActive(false);
    }
}
