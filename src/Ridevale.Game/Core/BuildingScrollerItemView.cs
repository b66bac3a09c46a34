/*
 * Draws one building record into a reusable list row and turns presses on its two upgrade buttons
 * into purchases. The controller calls SetData each time it hands out the row, which stores the
 * record and the controller and then draws through RefreshData; later redraws come in through
 * RefreshCellView. Drawing also decides whether a purchase is allowed: it sets each button's
 * enabled look, and the click handlers read that look back instead of comparing price and total. A
 * successful press goes to the controller, which takes the payment, raises the level and, in most
 * paths, redraws the visible rows.
 */
using System.Globalization;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Core;

/// <summary>
/// One row of the building list: a locked building's name, or an unlocked building with its manager
/// upgrade (coins) and its building upgrade (cash). The buttons' colours are the purchase states.
/// </summary>
public sealed class BuildingScrollerItemView : Behaviour
{
    public const string TOAST_NOT_ENOUGH_COIN = "Not enough coin to upgrade car!";
    public const string TOAST_NOT_ENOUGH_CASH = "Not enough cash to upgrade building!";
    public const string TOAST_MAX_LEVEL = "Max level!";
    public const string CASH_SPRITE = "<sprite=\"EmojiOne\" index=1>";

    public Image imgBg = null!;

    public GameObject goLocked = null!;
    public Text txtNameBuildingLocked = null!;

    public GameObject goUnlocked = null!;
    public GameObject goItemHeader = null!;
    public Text txtNameBuilding = null!;
    public Text txtProductionRate = null!;
    public Image imgIconBuilding = null!;

    public GameObject goItemCar = null!;
    public Text txtUpgradeManagerName = null!;
    public Text txtAmountCarProductionIncrement = null!;
    public Button btnUpgradeCar = null!;
    public Text txtBtnUpgradeCar = null!;
    public Text txtLevelCar = null!;
    public Image imgIconManager = null!;

    public GameObject goItemBuilding = null!;
    public Text txtUpgradeBuildingName = null!;
    public Text txtBuildingBoostRate = null!;
    public Text txtBuildingFunction = null!;
    public Button btnUpgradeBuilding = null!;
    public Text txtBtnUpgradeBuilding = null!;
    public Text txtLevelBuilding = null!;
    public Image imgIconUpgradeBuilding = null!;

    public GameObject goGuideHand = null!;

    /// <summary>How long the manager and the building prices take to earn, under them.</summary>
    public TimeToAfford? affordManager, affordBuilding;

    /// <summary>
    /// Null until the first SetData, and replaced when the row is reused for another building. It
    /// is the same record the building manager holds, so a level bought there is seen here at the
    /// next refresh without copying.
    /// </summary>
    public BuildingData? data;
    public BuildingScrollerController buildingScrollerController = null!;

    /// <summary>The manager button's state as last drawn.</summary>
    public bool isUpgradeCarEnabled => PanelLook.IsEnabled(btnUpgradeCar);

    /// <summary>The building button's state as last drawn.</summary>
    public bool isUpgradeBuildingEnabled => PanelLook.IsEnabled(btnUpgradeBuilding);

    /// <summary>
    /// Listeners are attached once per row object, not in SetData, which runs again on every reuse
    /// and would add a further listener each time. The handlers read data at the press, so they act
    /// on whichever building the row shows by then.
    /// </summary>
    protected override void Awake()
    {
        btnUpgradeCar.AddListener(OnClickUpgradeCar);
        btnUpgradeBuilding.AddListener(OnClickUpgradeBuilding);
    }

    public void SetData(BuildingData buildingData, BuildingScrollerController controller)
    {
        buildingScrollerController = controller;
        data = buildingData;
        // Both price hints are wired together or not at all. Their delegates look at data when
        // called, and give null for a locked building or, for the building price, at the top
        // level. The manager hint is for a single level, whatever the buy amount.
        if (affordManager is { } manager && affordBuilding is { } building)
        {
            manager.gameManager = building.gameManager = controller.gameManager;
            manager.price = () => data is { isUnlock: true } d ? d.GetManagerUpgradePrice() : null;
            building.price = () => data is { isUnlock: true } d && !IsAtTopLevel(d) ? d.GetBuildingUpgradePrice() : null;
        }
        // Must come last: drawing reads the controller for the totals and refreshes the hints
        // wired above.
        RefreshData();
    }

    /// <summary>The list asks for this when the row comes into view.</summary>
    public void RefreshCellView() => RefreshData();

    public void RefreshData()
    {
        if (data is null)
            return;
        // A locked row returns before the upgrade widgets are touched, so the buttons keep the
        // look of their last unlocked drawing. Code that reads isUpgradeCarEnabled should
        // therefore check isUnlock as well, as the controller's guide hand test does.
        if (!data.isUnlock)
        {
            goLocked.SetActive(true);
            goUnlocked.SetActive(false);
            txtNameBuildingLocked.text = data.GetBuildingName();
            imgBg.Paint(Role.RowInactive);
            return;
        }

        goLocked.SetActive(false);
        goUnlocked.SetActive(true);
        imgBg.Paint(Role.RowActive);
        var icon = PanelIcons.Or(data.GetSpIconBuilding(), SpriteAssets.Building);
        imgIconBuilding.sprite = icon;
        txtNameBuilding.text = data.GetBuildingName();
        txtProductionRate.text = BigNumber.ConvertBigNumberWithSuffixes(data.GetProductionRate()) + " / "
            + data.GetCollectInterval().ToString(CultureInfo.InvariantCulture) + "sec";

        txtUpgradeManagerName.text = "Upgrade " + data.GetManagerName();
        imgIconManager.sprite = PanelIcons.Or(data.GetSpIconManager(), SpriteAssets.Star);
        // The gain of one manager level, even when the button below offers several.
        txtAmountCarProductionIncrement.text = "+" + BigNumber.ConvertBigNumberWithSuffixes(data.GetAmountCarProductionIncrement());
        var managerPrice = data.GetManagerUpgradePrice();
        txtLevelCar.text = "LV." + data.carLevel.ToString(CultureInfo.InvariantCulture);
        // A bulk plan was made from the current coin total, so its button is enabled without a
        // second comparison. With the amount on one, or a plan of no levels, the single price is
        // shown and compared instead.
        if (BulkPlan() is { levels: > 0 } plan)
        {
            txtBtnUpgradeCar.text = "x" + plan.levels.ToString(CultureInfo.InvariantCulture) + " " + ButtonUnlockNewBuilding.COIN_SPRITE
                + BigNumber.ConvertBigNumberWithSuffixes(plan.total);
            PanelLook.Button(btnUpgradeCar, txtBtnUpgradeCar, true);
        }
        else
        {
            txtBtnUpgradeCar.text = ButtonUnlockNewBuilding.COIN_SPRITE + BigNumber.ConvertBigNumberWithSuffixes(managerPrice);
            PanelLook.Button(btnUpgradeCar, txtBtnUpgradeCar, managerPrice <= buildingScrollerController.GetTotalCoin());
        }

        txtUpgradeBuildingName.text = "Upgrade " + data.GetBuildingName();
        imgIconUpgradeBuilding.sprite = icon;
        if (!IsAtTopLevel(data))
        {
            // The boost at index buildingLevel is the one the next upgrade multiplies in. With
            // boosts 2, 3, 4 and level 1, production already includes the 2, the rate read is 3,
            // and the label shows "+200%".
            var rate = data.GetBuildingBoostRate(data.buildingLevel);
            // A rate of 0 would be written as "+-100%", so the percentage is hidden and another
            // text takes its place.
            if (rate != 0)
            {
                txtBuildingBoostRate.gameObject.SetActive(true);
                txtBuildingBoostRate.text = BuildingData.BoostGainText(rate);
                txtBuildingFunction.text = "Gold production increase";
            }
            else
            {
                txtBuildingBoostRate.gameObject.SetActive(false);
                txtBuildingFunction.text = "<color=#" + ColorPalette.codeButtonDisable + ">Automatically Produce Coin</color>";
            }
            var buildingPrice = data.GetBuildingUpgradePrice();
            txtBtnUpgradeBuilding.text = CASH_SPRITE + BigNumber.ConvertBigNumberWithSuffixes(buildingPrice);
            // A price equal to the total still enables the button.
            PanelLook.Button(btnUpgradeBuilding, txtBtnUpgradeBuilding, buildingPrice <= buildingScrollerController.GetTotalHeart());
        }
        else
        {
            txtBuildingBoostRate.gameObject.SetActive(false);
            txtBuildingFunction.text = "<color=#" + ColorPalette.codeButtonGreen + ">Max level</color>";
            txtBtnUpgradeBuilding.text = "<b>MAX LEVEL</b>";
            PanelLook.Button(btnUpgradeBuilding, txtBtnUpgradeBuilding, false);
        }
        txtLevelBuilding.text = "LV." + data.buildingLevel.ToString(CultureInfo.InvariantCulture);

        // Each drawing of an unlocked row hides the hand. The controller switches it on after
        // SetData returns, and only for the first row, so showing it any earlier would be undone
        // here.
        goGuideHand.SetActive(false);
        affordManager?.Refresh();
        affordBuilding?.Refresh();
    }

    /// <summary>What a press buys when the switch is on x10 or Max; null on x1, which buys as it always did.</summary>
    private ManagerBuyPlan? BulkPlan() =>
        data is null || buildingScrollerController.buyAmount == ManagerBuyAmount.One
            ? null
            : ManagerBulkBuy.Plan(data, buildingScrollerController.GetTotalCoin(), buildingScrollerController.buyAmount);

    // The record prices levels only as far as its boost list goes; a longer price list must not offer a
    // level beyond it, which would show a price of -1 that every total could "pay".
    private static bool IsAtTopLevel(BuildingData data) =>
        data.buildingLevel >= data.GetListBuildingUpgradePrice().Count || data.GetBuildingUpgradePrice() == BuildingManager.bigIntegerNegative1;

    public void OnClickUpgradeCar()
    {
        if (data is null)
            return;
        // If the new plan comes out empty, the press falls through to the toast and does not buy a
        // single level in its place.
        if (isUpgradeCarEnabled && buildingScrollerController.buyAmount != ManagerBuyAmount.One)
        {
            // Priced again at the press: the coins may have moved since the row was drawn.
            if (BulkPlan() is { levels: > 0 } plan)
            {
                buildingScrollerController.UpgradeCarLevels(data.id, plan);
                SoundManager.Instance?.PlaySingleSfx(2, true);
                return;
            }
        }
        else if (isUpgradeCarEnabled)
        {
            // Level and price are read before the call, because the upgrade changes both on this
            // same record. The controller thus charges the price of the level being bought and
            // logs the level held before it.
            buildingScrollerController.UpgradeCarLevel(data.id, data.carLevel, data.GetManagerUpgradePrice());
            SoundManager.Instance?.PlaySingleSfx(2, true);
            return;
        }
        Rewards.ToastUIScript.Instance?.ShowToast(TOAST_NOT_ENOUGH_COIN);
        SoundManager.Instance?.PlaySingleSfx(3, true);
    }

    public void OnClickUpgradeBuilding()
    {
        if (data is null)
            return;
        if (isUpgradeBuildingEnabled)
        {
            // The level passed is the one before the raise, which the controller needs to decide
            // whether the upgrade scene plays.
            buildingScrollerController.UpgradeBuildingLevel(data.id, data.buildingLevel, data.GetBuildingUpgradePrice());
            SoundManager.Instance?.PlaySingleSfx(2, true);
            return;
        }
        // The button is disabled both at the top level and when cash is short, so the cause is
        // worked out again here to choose the message.
        Rewards.ToastUIScript.Instance?.ShowToast(IsAtTopLevel(data) ? TOAST_MAX_LEVEL : TOAST_NOT_ENOUGH_CASH);
        SoundManager.Instance?.PlaySingleSfx(3, true);
    }
}
