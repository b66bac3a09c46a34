/*
 * Shows one building's yield, price and rewards, and unlocks it when the create button is pressed.
 * SetData must come first: it stores the building and fills the labels, and until then refreshes
 * and presses do nothing. RefreshButtonUnlockUI compares the price with the coin total and paints
 * the button; PressBtnCreateBuilding reads that colour back instead of comparing again. The paint
 * therefore has to follow each change of the coin total, or a press acts on an outdated state.
 */
using System.Globalization;
using Ridevale.Game.City;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Core;

/// <summary>
/// The confirmation opened by the floating unlock button: what the building makes and grants, and the
/// create button whose colour is the purchase state.
/// </summary>
public sealed class UIConfirmUnlockPanel : Behaviour
{
    public const string TOAST_NOT_ENOUGH_COIN = "Not enough coin to unlock!";

    public UIManager uiManager = null!;
    public Image imgIcon = null!;
    public Text txtNameBuilding = null!;
    public Text txtProductionRate = null!;
    public GameObject goRewardDiamond = null!;
    public Text txtRewardDiamond = null!;
    public GameObject goRewardHeart = null!;
    public Text txtRewardHeart = null!;
    public GameObject goRewardCar = null!;
    public Image imgIconRewardCar = null!;
    /// <summary>Which car type the building makes buyable, beside its picture.</summary>
    public Text txtRewardCar = null!;
    /// <summary>The line over the rewards; hidden when the building gives none.</summary>
    public GameObject? goRewardsTitle;
    public Button btnCreateBuilding = null!;
    public Text txtCostUnlock = null!;
    /// <summary>The button's word over the price; its letters follow the state as the price's do.</summary>
    public Text? txtCreateLabel;
    public GameObject goGuideHand = null!;

    public BuildingData? buildingData;

    private Image? imgCreateBuildingCache;

    /// <summary>
    /// Looked up on first use and kept, since both painting and pressing need it; a button without
    /// an image throws here rather than leaving a purchase state that can't be read.
    /// </summary>
    private Image imgCreateBuilding => imgCreateBuildingCache ??= btnCreateBuilding.gameObject.GetComponent<Image>()
        ?? throw new InvalidOperationException("The create button needs an image: its colour is the purchase state.");

    private GameManager gameManager => uiManager.gameManager;

    protected override void Awake() => btnCreateBuilding.AddListener(PressBtnCreateBuilding);

    /// <summary>
    /// A refresh on an inactive panel returns early, so data set while hidden gets its button
    /// painted only here, when the panel is shown.
    /// </summary>
    protected override void OnEnable() => RefreshButtonUnlockUI();

    public void SetData(BuildingData data)
    {
        buildingData = data;
        imgIcon.sprite = PanelIcons.Or(data.GetSpIconBuilding(), SpriteAssets.Building);
        txtNameBuilding.text = data.GetBuildingName();
        txtProductionRate.text = ButtonUnlockNewBuilding.COIN_SPRITE + BigNumber.ConvertBigNumberWithSuffixes(data.GetProductionRate())
            + " / " + data.GetCollectInterval().ToString(CultureInfo.InvariantCulture) + "Sec";

        var diamond = data.GetRewardDiamond();
        // A reward of zero hides its whole object; the text is still written, as "+0", but stays
        // unseen.
        goRewardDiamond.SetActive(diamond != BigInt.Zero);
        txtRewardDiamond.text = "+" + diamond.ToString();
        var heart = data.GetRewardHeart();
        goRewardHeart.SetActive(heart != BigInt.Zero);
        txtRewardHeart.text = "+" + BigNumber.ConvertBigNumberWithSuffixes(heart);

        goRewardsTitle?.SetActive(diamond != BigInt.Zero || heart != BigInt.Zero);

        var buildings = gameManager.buildingManager;
        // The building's index doubles as the car type, so the order of buildings and of car types
        // must match.
        var carType = buildings.GetIndexBuildingFromId(data.id);
        imgIconRewardCar.sprite = PanelIcons.Or(gameManager.carManager.GetSpIconCar(carType), SpriteAssets.Car);
        txtRewardCar.text = gameManager.carManager.GetUnlocksCarText(carType);
        txtCostUnlock.text = ButtonUnlockNewBuilding.COIN_SPRITE + BigNumber.ConvertBigNumberWithSuffixes(data.GetBuildingUnlockPrice());
        RefreshButtonUnlockUI();
    }

    /// <summary>Called when shown and after every change of the coin total; nothing while hidden.</summary>
    public void RefreshButtonUnlockUI()
    {
        if (buildingData is null || !gameObject.activeInHierarchy)
            return;
        // A total equal to the price is enough: price 500 with 500 coins paints the button
        // enabled, 499 paints it disabled.
        var affordable = buildingData.GetBuildingUnlockPrice() <= gameManager.coinManager.totalCoin;
        imgCreateBuilding.Paint(affordable ? Role.ButtonEnable : Role.ButtonDisable);
        PanelLook.Letters(txtCostUnlock, affordable);
        if (txtCreateLabel != null)
            PanelLook.Letters(txtCreateLabel, affordable);
        // The very first building is the one a new player is walked through.
        if (affordable && !gameManager.buildingManager.HasBuildingUnlocked())
            ActiveGoGuideHand();
        else
            DisActiveGoGuideHand();
    }

    public void PressBtnCreateBuilding()
    {
        if (buildingData is null)
            return;
        // Compared with the enabled colour of the image's own theme, the same role the refresh
        // painted; painting the button any other colour would refuse the purchase.
        if (imgCreateBuilding.color == Paints.ThemeOf(imgCreateBuilding)[Role.ButtonEnable])
        {
            gameManager.buildingManager.UnlockBuilding(buildingData.id);
            gameObject.SetActive(false);
            SoundManager.Instance?.PlaySingleSfx(2, true);
            GameEventTracker.LogBuildingClickUnlock(buildingData.id);
            return;
        }
        Rewards.ToastUIScript.Instance?.ShowToast(TOAST_NOT_ENOUGH_COIN);
        SoundManager.Instance?.PlaySingleSfx(3, true);
        // Refused presses are logged with the same event as successful ones, so its count is of
        // presses, not unlocks.
        GameEventTracker.LogBuildingClickUnlock(buildingData.id);
    }

    public void ActiveGoGuideHand()
    {
        if (!goGuideHand.activeSelf)
            goGuideHand.SetActive(true);
    }

    public void DisActiveGoGuideHand()
    {
        if (goGuideHand.activeSelf)
            goGuideHand.SetActive(false);
    }
}
