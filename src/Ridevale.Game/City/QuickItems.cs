using System.Globalization;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.City;

/// <summary>
/// What the four quick items of the footer share: they hide themselves when created (the footer shows
/// them), choose their target each time they are shown, and own a guide marker the footer hands out.
/// </summary>
public abstract class UIItemQuick : Behaviour
{
    public const string coinSprite = "<sprite=\"EmojiOne\" index=0>";
    protected const string refreshTrigger = "RefreshData";

    // White letters vanish on the grey of an offer the player cannot take; slate ones read and still look off.

    public GameManager gameManager = null!;
    public GameObject goGuideBtnQuick = null!;

    protected UIFooterHUD footer => gameManager.uiManager.uiFooterHUD;

    protected override void Awake()
    {
        BindButton();
        gameObject.SetActive(false);
    }

    protected override void OnEnable() => ChooseAndDraw();

    protected abstract void BindButton();

    /// <summary>Chooses the target afresh and draws it; nothing while the item is hidden.</summary>
    protected abstract void ChooseAndDraw();

    /// <summary>Redraws for the stored target; nothing while the item is hidden.</summary>
    public abstract void RefreshCurrentDataUI();

    /// <summary>Hides and shows the item, so that it chooses its target anew.</summary>
    public void ResetItem()
    {
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    public void ShowGuideQuickItem()
    {
        if (!goGuideBtnQuick.activeSelf)
            goGuideBtnQuick.SetActive(true);
    }

    public void DisableGuideQuickItem()
    {
        if (goGuideBtnQuick.activeSelf)
            goGuideBtnQuick.SetActive(false);
    }

    /// <summary>The guide counts as shown only while it is really on screen, not while its item is hidden.</summary>
    public bool isGuideShown => goGuideBtnQuick.activeInHierarchy;

    protected static bool IsEnabledColor(Button button) =>
        button.gameObject.GetComponent<Image>() is { } image && image.color != Paints.ThemeOf(image)[Role.ButtonDisable];

    /// <summary>Colours the price button and its currency icon; the colour is also what a press reads.</summary>
    protected static void PaintButton(Button button, Text cost, Image currency, bool enabled, Role color, string sprite)
    {
        if (button.gameObject.GetComponent<Image>() is { } image)
            image.Paint(enabled ? color : Role.ButtonDisable);
        cost.Paint(enabled ? Role.OnAccent : Role.InkDimmed);
        currency.sprite = sprite;
        currency.Paint(enabled ? Role.IconLive : Role.IconDimmed);
    }

    protected static string Amount(BigInt value) => BigNumber.ConvertBigNumberWithSuffixes(value);

    protected static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected static void Refused(string toast)
    {
        ToastUIScript.Instance?.ShowToast(toast);
        SoundManager.Instance?.PlaySingleSfx(3, true);
    }
}

/// <summary>Quick purchase of the next building.</summary>
public sealed class UIItemQuickBuyBuilding : UIItemQuick
{
    public const int maxIndexShowGuide = 2;
    public const string isEnoughCoinBool = "isEnoughCoin";

    public CoinManager coinManager = null!;
    public BuildingManager buildingManager = null!;
    public Animator animatorTrans = null!;
    public Animator animatorZoom = null!;
    public Image imgIconAvatar = null!;
    public Text txtNameBuilding = null!;
    public Text txtCost = null!;
    public Button btnBuy = null!;
    /// <summary>The coin beside the price; not among the authored fields, but the other items have one.</summary>
    public Image imgIcCoin = null!;

    public BigInt currentBuyBuildingPrice;
    public int indexLastBuildingIdNotUnlock;
    public int lastBuildingId;
    public bool isEnoughCoin;

    protected override void BindButton() => btnBuy.AddListener(OnClickBuy);

    protected override void ChooseAndDraw() => InitialUIItem();

    public void InitialUIItem()
    {
        if (!isActiveAndEnabled)
            return;
        RefreshCurrentDataUI();
    }

    public override void RefreshCurrentDataUI()
    {
        if (!isActiveAndEnabled)
            return;
        // Buildings open in roster order, so the search always finds the same one until it is bought.
        indexLastBuildingIdNotUnlock = buildingManager.GetLastBuildingIdNotUnlock();
        if (indexLastBuildingIdNotUnlock < 0)
        {
            gameObject.SetActive(false);
            return;
        }
        var data = buildingManager.GetBuilding(indexLastBuildingIdNotUnlock)!.buildingData;
        lastBuildingId = data.id;
        currentBuyBuildingPrice = data.GetBuildingUnlockPrice();
        imgIconAvatar.sprite = data.GetSpIconBuilding();
        txtNameBuilding.text = data.GetBuildingName();
        txtCost.text = Amount(currentBuyBuildingPrice);

        isEnoughCoin = currentBuyBuildingPrice <= coinManager.totalCoin;
        animatorTrans.SetBool(isEnoughCoinBool, isEnoughCoin);
        animatorZoom.SetBool(isEnoughCoinBool, isEnoughCoin);
        PaintButton(btnBuy, txtCost, imgIcCoin, isEnoughCoin, Role.ButtonEnable, SpriteAssets.Coin);
        if (isEnoughCoin && lastBuildingId <= maxIndexShowGuide)
            footer.RequestShowGuideItemBuyBuilding();
        else if (!isEnoughCoin)
            DisableGuideQuickItem();
    }

    private void OnClickBuy()
    {
        if (isEnoughCoin)
        {
            SoundManager.Instance?.PlaySingleSfx(2, true);
            buildingManager.UnlockBuilding(lastBuildingId);
            InitialUIItem();
        }
        else
        {
            Refused("Not enough coin to unlock new building!");
        }
    }
}

/// <summary>Quick purchase of a car of the least-owned type.</summary>
public sealed class UIItemQuickBuyCar : UIItemQuick
{
    public const int minTotalCarWillShowGuide = 6;
    public const string notifyBuyCar =
        "x150%<sprite=\"EmojiOne\" index=0><sprite=\"EmojiOne\" index=4><sprite=\"EmojiOne\" index=1>";

    public CoinManager coinManager = null!;
    public CarManager carManager = null!;
    public Animator animator = null!;
    public Image imgIconAvatar = null!;
    public Text txtNameCar = null!;
    public Button btnBuy = null!;
    public Text txtCost = null!;
    public Image imgIcCoin = null!;
    public string spIcCoinEnable = SpriteAssets.Coin;
    public string spIcCoinDisable = SpriteAssets.Coin;
    public NotifyQuickItem notifyQuickItem = null!;

    public BigInt currentBuyCarPrice;
    public int currentBuyCarIndex;
    public bool isMaxCarCanBuy;

    protected override void BindButton() => btnBuy.AddListener(OnClickBuy);

    protected override void ChooseAndDraw() => InitialUIItem();

    public void InitialUIItem()
    {
        if (!isActiveAndEnabled)
            return;
        currentBuyCarIndex = carManager.GetIndexOfLeastAmountCar();
        isMaxCarCanBuy = carManager.IsMaxAmountCarCanBuy();
        RefreshCurrentDataUI();
        animator.SetTrigger(refreshTrigger);
    }

    public override void RefreshCurrentDataUI()
    {
        if (!isActiveAndEnabled)
            return;
        var config = carManager.listCarPrefab[currentBuyCarIndex].config;
        imgIconAvatar.sprite = config.icon;
        txtNameCar.text = config.carName;
        // The car list can fill the fleet between two choices; past the limit there is no price to look up.
        isMaxCarCanBuy |= carManager.IsMaxAmountCarCanBuy();
        if (isMaxCarCanBuy)
        {
            txtCost.text = "Max";
            PaintButton(btnBuy, txtCost, imgIcCoin, false, Role.ButtonOrange, spIcCoinDisable);
            DisableGuideQuickItem();
            return;
        }
        currentBuyCarPrice = carManager.GetCurrentBuyCarPrice();
        txtCost.text = Amount(currentBuyCarPrice);
        var affordable = currentBuyCarPrice <= coinManager.totalCoin;
        PaintButton(btnBuy, txtCost, imgIcCoin, affordable, Role.ButtonOrange, affordable ? spIcCoinEnable : spIcCoinDisable);
        if (!affordable)
            DisableGuideQuickItem();
        else if (carManager.GetTotalCar() < minTotalCarWillShowGuide)
            footer.RequestShowGuideItemBuyCar();
    }

    private void OnClickBuy()
    {
        if (IsEnabledColor(btnBuy))
        {
            SoundManager.Instance?.PlaySingleSfx(2, true);
            coinManager.SubtractTotalCoin(currentBuyCarPrice);
            carManager.BuyNewCar(currentBuyCarIndex);
            notifyQuickItem.ShowNotifyQuickItem(notifyBuyCar, Role.ButtonPink);
            InitialUIItem();
        }
        else
        {
            Refused(isMaxCarCanBuy ? "Max car can be bought!" : "Not enough coin to buy car!");
        }
    }
}

/// <summary>Quick upgrade of the building with the cheapest building level, paid in cash.</summary>
public sealed class UIItemQuickUpgradeBuilding : UIItemQuick
{
    public const int minBuildingLevelWillShowGuide = 2;
    public const string everyBuilding = "Every building";
    private const int lastGuidedBuildingId = 2;

    public HeartManager heartManager = null!;
    public BuildingManager buildingManager = null!;
    public Animator animator = null!;
    public Image imgIconAvatar = null!;
    /// <summary>The target's name: the target moves after each tap, and a tap should show where it went.</summary>
    public Text txtNameBuilding = null!;
    public Text txtLevel = null!;
    public Text txtPlus = null!;
    public Button btnUpgrade = null!;
    public Text txtCost = null!;
    public Image imgIcCash = null!;
    public string spIcCashEnable = SpriteAssets.Cash;
    public string spIcCashDisable = SpriteAssets.Cash;
    public NotifyQuickItem notifyQuickItem = null!;

    public BuildingData? buildingData;
    public bool isUpgradedAllBuilding;

    protected override void BindButton() => btnUpgrade.AddListener(OnClickUpgrade);

    protected override void ChooseAndDraw() => InitialUIItemQuickUpgrade();

    public void InitialUIItemQuickUpgrade()
    {
        if (!isActiveAndEnabled)
            return;
        Choose();
        RefreshCurrentDataUI();
        animator.SetTrigger(refreshTrigger);
    }

    private void Choose()
    {
        buildingData = buildingManager.FindMinBuildingUpgradePrice();
        isUpgradedAllBuilding = buildingData is null;
    }

    public override void RefreshCurrentDataUI()
    {
        if (!isActiveAndEnabled)
            return;
        // The building panel can take the stored target to its top level; a top level has no price.
        if (buildingData is { } stored && stored.GetBuildingUpgradePrice() == BuildingManager.bigIntegerNegative1)
            Choose();
        if (isUpgradedAllBuilding || buildingData is null)
        {
            txtLevel.text = "LV.MAX";
            txtNameBuilding.text = everyBuilding;
            // No target has a picture of its own here; an empty one would draw as a bare white square.
            imgIconAvatar.sprite = SpriteAssets.Building;
            txtPlus.gameObject.SetActive(false);
            txtCost.text = "MAX";
            PaintButton(btnUpgrade, txtCost, imgIcCash, false, Role.ButtonGreen, spIcCashDisable);
            DisableGuideQuickItem();
            return;
        }
        var data = buildingData;
        txtLevel.text = "LV." + Whole(data.buildingLevel);
        txtNameBuilding.text = data.GetBuildingName();
        imgIconAvatar.sprite = data.GetSpIconBuilding();
        txtPlus.gameObject.SetActive(true);
        txtPlus.text = BuildingData.BoostGainText(data.GetBuildingBoostRate()) + coinSprite;
        var price = data.GetBuildingUpgradePrice();
        txtCost.text = Amount(price);
        var affordable = price <= heartManager.totalHeart;
        PaintButton(btnUpgrade, txtCost, imgIcCash, affordable, Role.ButtonGreen, affordable ? spIcCashEnable : spIcCashDisable);
        if (affordable && data.id <= lastGuidedBuildingId && data.buildingLevel < minBuildingLevelWillShowGuide)
        {
            footer.RequestShowGuideItemUpgradeBuilding();
            return;
        }
        DisableGuideQuickItem();
    }

    private void OnClickUpgrade()
    {
        if (IsEnabledColor(btnUpgrade) && buildingData is { } data)
        {
            SoundManager.Instance?.PlaySingleSfx(2, true);
            heartManager.SubtractTotalHeart(data.GetBuildingUpgradePrice());
            buildingManager.UpgradeBuildingLevel(data.id);
            notifyQuickItem.ShowNotifyQuickItem(txtPlus.text, Role.ButtonPink);
            InitialUIItemQuickUpgrade();
            GameEventTracker.LogUpgradeBuilding(data.id, data.buildingLevel);
            // The new level changes what the next manager level adds; no coin change redraws it for us.
            footer.uiItemQuickUpgradeManager.RefreshCurrentDataUI();
        }
        else
        {
            Refused(isUpgradedAllBuilding ? "Max level!" : "Not enough cash to upgrade building!");
        }
    }
}

/// <summary>Quick upgrade of the building with the cheapest manager (car) level, paid in coins.</summary>
public sealed class UIItemQuickUpgradeManager : UIItemQuick
{
    public const int minManagerLevelWillShowGuide = 5;
    private const int guidedBuildingId = 0;

    public CoinManager coinManager = null!;
    public BuildingManager buildingManager = null!;
    public Animator animator = null!;
    public Image imgIcon = null!;
    /// <summary>Whose manager a tap raises: the target moves after each tap.</summary>
    public Text txtNameBuilding = null!;
    public Text txtLevel = null!;
    public Text txtCoinPlus = null!;
    public Button btnUpgrade = null!;
    public Text txtCost = null!;
    public Image imgIcCoin = null!;
    public string spIcCoinEnable = SpriteAssets.Coin;
    public string spIcCoinDisable = SpriteAssets.Coin;
    public NotifyQuickItem notifyQuickItem = null!;

    public BuildingData? buildingData;

    protected override void BindButton() => btnUpgrade.AddListener(OnClickUpgrade);

    protected override void ChooseAndDraw() => InitialUIItemQuickUpgrade();

    public void InitialUIItemQuickUpgrade()
    {
        if (!isActiveAndEnabled)
            return;
        buildingData = buildingManager.FindMinManagerUpgradePrice();
        RefreshCurrentDataUI();
        animator.SetTrigger(refreshTrigger);
    }

    public override void RefreshCurrentDataUI()
    {
        if (buildingData is not { isUnlock: true } data || !isActiveAndEnabled)
            return;
        txtLevel.text = "LV." + Whole(data.carLevel);
        txtNameBuilding.text = data.GetBuildingName();
        imgIcon.sprite = data.GetSpIconManager();
        txtCoinPlus.text = "+" + Amount(data.GetAmountCarProductionIncrement()) + coinSprite + "/" + Whole(data.GetCollectInterval()) + "s";
        var price = data.GetManagerUpgradePrice();
        txtCost.text = Amount(price);
        var affordable = price <= coinManager.totalCoin;
        PaintButton(btnUpgrade, txtCost, imgIcCoin, affordable, Role.ButtonOrange, affordable ? spIcCoinEnable : spIcCoinDisable);
        if (affordable && data.id == guidedBuildingId && data.carLevel < minManagerLevelWillShowGuide)
        {
            footer.RequestShowGuideItemUpgradeManager();
            return;
        }
        // At this level the player is shown how to move the city instead.
        if (affordable && data.id == guidedBuildingId && data.carLevel == minManagerLevelWillShowGuide)
            gameManager.uiManager.uiGuideTouchScreen.SetEnable(true);
        DisableGuideQuickItem();
    }

    private void OnClickUpgrade()
    {
        if (IsEnabledColor(btnUpgrade) && buildingData is { } data)
        {
            SoundManager.Instance?.PlaySingleSfx(2, true);
            coinManager.SubtractTotalCoin(data.GetManagerUpgradePrice());
            buildingManager.UpgradeCarLevel(data.id);
            notifyQuickItem.ShowNotifyQuickItem(txtCoinPlus.text, Role.ButtonOrange);
            InitialUIItemQuickUpgrade();
            GameEventTracker.LogUpgradeManager(data.id, data.carLevel, true);
        }
        else
        {
            Refused("Not enough coin to upgrade manager!");
        }
    }
}
