/*
 * Draws one car type in the car list and turns a press on its button into a purchase. The
 * controller calls SetData whenever the list asks for a row, and the view may be a reused one, so
 * RefreshData sets both the locked and unlocked halves each time. The row keeps a reference to the
 * controller's own record: a purchase rewrites the prices and counts in those records, then
 * redraws the visible rows through RefreshCellView.
 */
using System.Globalization;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Core;

/// <summary>One row of the car list: a type still waiting for its building, or one that can be bought.</summary>
public sealed class CarScrollItemView : Behaviour
{
    public const string TEXT_MAX_CAR = "Max car can be bought!";
    public const string TOAST_NOT_ENOUGH_COIN = "Not enough coin to buy car!";

    public Image imgBg = null!;
    public GameObject goLocked = null!;
    public Text txtNameCarLocked = null!;
    public Text txtRequireBuilding = null!;
    public GameObject goUnlocked = null!;
    public Image imgIcon = null!;
    public Text txtNameCarUnlocked = null!;
    public Text txtAmountCarUnlocked = null!;
    public Button btnBuyCar = null!;
    public Text txtBtnBuyCar = null!;
    public GameObject goGuideHand = null!;

    /// <summary>How long the car's price takes to earn, under it.</summary>
    public TimeToAfford? afford;

    public CarScrollData? data;
    public CarScrollController carScrollController = null!;

    /// <summary>The buy button's state as last drawn.</summary>
    public bool isBuyEnabled => PanelLook.IsEnabled(btnBuyCar);

    protected override void Awake() => btnBuyCar.AddListener(OnClickBuyNewCar);

    public void SetData(CarScrollData carData, CarScrollController controller)
    {
        carScrollController = controller;
        data = carData;
        if (afford != null)
        {
            afford.gameManager = controller.gameManager;
            // Reads the data field when called, not the carData argument, so a reused row quotes
            // its current type. It gives null for a locked type or a full fleet, where no price
            // applies.
            afford.price = () => data is { isUnlock: true } d && !carScrollController.IsMaxAmountCarCanBuy() ? d.price : null;
        }
        RefreshData();
    }

    public void RefreshCellView() => RefreshData();

    public void RefreshData()
    {
        if (data is null)
            return;
        imgIcon.sprite = PanelIcons.Or(data.icon, SpriteAssets.Car);
        txtNameCarLocked.text = data.name;
        txtNameCarUnlocked.text = data.name;
        goLocked.SetActive(!data.isUnlock);
        goUnlocked.SetActive(data.isUnlock);
        imgBg.Paint(data.isUnlock ? Role.RowActive : Role.RowInactive);
        if (!data.isUnlock)
        {
            txtRequireBuilding.text = "Unlock " + data.buildingRequire + " to buy this car";
        }
        else if (carScrollController.IsMaxAmountCarCanBuy())
        {
            // This case must come before the price comparison: at the maximum the stored price is
            // zero, which would pass as affordable. With 3 listed prices it starts at 4 owned
            // cars, since 4 - 1 >= 3.
            txtAmountCarUnlocked.text = TEXT_MAX_CAR;
            txtBtnBuyCar.text = "MAX";
            PanelLook.Button(btnBuyCar, txtBtnBuyCar, false);
        }
        else
        {
            txtAmountCarUnlocked.text = "x" + data.amountCarUnlocked.ToString(CultureInfo.InvariantCulture);
            txtBtnBuyCar.text = ButtonUnlockNewBuilding.COIN_SPRITE + BigNumber.ConvertBigNumberWithSuffixes(data.price);
            // Holding exactly the price is enough to enable the button.
            PanelLook.Button(btnBuyCar, txtBtnBuyCar, data.price <= carScrollController.GetTotalCoin());
        }
        goGuideHand.SetActive(false);
        afford?.Refresh();
    }

    public void OnClickBuyNewCar()
    {
        if (data is null)
            return;
        // The state drawn by the last refresh decides here; BuyCar subtracts the price without
        // comparing it to the coins.
        if (isBuyEnabled)
        {
            carScrollController.BuyCar(data.index, data.price);
            SoundManager.Instance?.PlaySingleSfx(2, true);
            return;
        }
        Rewards.ToastUIScript.Instance?.ShowToast(carScrollController.IsMaxAmountCarCanBuy() ? TEXT_MAX_CAR : TOAST_NOT_ENOUGH_COIN);
        SoundManager.Instance?.PlaySingleSfx(3, true);
    }
}
