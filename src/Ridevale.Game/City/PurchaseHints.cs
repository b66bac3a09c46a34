using System.Globalization;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.City;

/// <summary>
/// The hint shown when a building has been unlocked: what it makes and what it brought. Filled at the
/// purchase, shown when the unlock scene has finished; a tap anywhere hides it. The desktop has no
/// vibration, so showing it does not buzz.
/// </summary>
public sealed class UINotifyBuyBuilding : Behaviour
{
    public UIManager uiManager = null!;
    public Button btnBackground = null!;
    public Image imgIcon = null!;
    public Text txtNameBuilding = null!;
    public Text txtProductionRate = null!;
    public GameObject goRewardDiamond = null!;
    public Text txtRewardDiamond = null!;
    public GameObject goRewardHeart = null!;
    public Text txtRewardHeart = null!;
    public GameObject goRewardCar = null!;
    public Image imgIconRewardCar = null!;
    /// <summary>Which car type the building made buyable, beside its picture.</summary>
    public Text txtRewardCar = null!;
    /// <summary>The line over the rewards; hidden when the building gave none.</summary>
    public GameObject? goRewardsTitle;

    protected override void Awake() => btnBackground.AddListener(() => gameObject.SetActive(false));

    public void SetData(BuildingData buildingData)
    {
        imgIcon.sprite = buildingData.GetSpIconBuilding();
        txtNameBuilding.text = buildingData.GetBuildingName();
        txtProductionRate.text = "<sprite=\"EmojiOne\" index=0>" + BigNumber.ConvertBigNumberWithSuffixes(buildingData.GetProductionRate())
            + " / " + buildingData.GetCollectInterval().ToString(CultureInfo.InvariantCulture) + "Sec";

        var diamond = buildingData.GetRewardDiamond();
        goRewardDiamond.SetActive(!diamond.IsZero);
        if (!diamond.IsZero)
            txtRewardDiamond.text = "+" + diamond.ToString();
        var heart = buildingData.GetRewardHeart();
        goRewardHeart.SetActive(!heart.IsZero);
        if (!heart.IsZero)
            txtRewardHeart.text = "+" + BigNumber.ConvertBigNumberWithSuffixes(heart);

        goRewardsTitle?.SetActive(!diamond.IsZero || !heart.IsZero);

        var game = uiManager.gameManager;
        var carType = game.buildingManager.GetIndexBuildingFromId(buildingData.id);
        imgIconRewardCar.sprite = game.carManager.GetSpIconCar(carType);
        txtRewardCar.text = game.carManager.GetUnlocksCarText(carType);
    }

    public void SetActive() => gameObject.SetActive(true);
}

/// <summary>The hint shown when a building has been upgraded: its new level and the boost it gained.</summary>
public sealed class UINotifyUpgradeBuilding : Behaviour
{
    public UIManager uiManager = null!;
    public Button btnBackground = null!;
    public Text txtNameBuilding = null!;
    public Image imgIcBuilding = null!;
    public Text txtLevelBuilding = null!;
    public Text txtFactor = null!;

    protected override void Awake() => btnBackground.AddListener(() => gameObject.SetActive(false));

    public void SetActive(BuildingData buildingData)
    {
        txtNameBuilding.text = buildingData.GetBuildingName();
        imgIcBuilding.sprite = buildingData.GetSpIconBuilding();
        txtLevelBuilding.text = "Level " + buildingData.buildingLevel.ToString(CultureInfo.InvariantCulture);
        txtFactor.text = FactorText(buildingData);
        gameObject.SetActive(true);
    }

    /// <summary>What the level just reached added, as the card tells it; also the note of an upgrade shown in place.</summary>
    public static string FactorText(BuildingData buildingData) =>
        BuildingData.BoostGainText(buildingData.GetBuildingBoostRate(buildingData.buildingLevel - 1));
}
