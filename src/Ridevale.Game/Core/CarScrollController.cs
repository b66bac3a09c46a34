using Ridevale.Game.City;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Core;

/// <summary>
/// The car list's data source: one row per car type, rebuilt each time the list is shown. Type i can be
/// bought once i + 1 buildings are unlocked; every type costs the same, the price of the next car.
/// </summary>
public sealed class CarScrollController : Behaviour, IListViewDataSource
{
    public const float ROW_HEIGHT = 200f;

    public GameManager gameManager = null!;
    public CoinManager coinManager = null!;
    public ListView myScroller = null!;
    public Prefab<CarScrollItemView> carScrollItemViewPrefab = null!;

    public readonly List<CarScrollData> _data = [];

    /// <summary>Set by the scene: a purchase closes the panel so the new car's arrival can be watched.</summary>
    public Action? onCarBought;

    private CarManager carManager => gameManager.carManager;

    protected override void Awake() => myScroller.dataSource = this;

    protected override void OnEnable()
    {
        LoadData();
        myScroller.ReloadData();
        myScroller.scrollPosition = 0f;
    }

    public void LoadData()
    {
        _data.Clear();
        var unlockedBuildings = gameManager.buildingManager.listActiveBuilding.Count;
        var price = CurrentPrice();
        for (var i = 0; i < carManager.listCarPrefab.Count; i++)
        {
            var template = carManager.listCarPrefab[i];
            _data.Add(new CarScrollData
            {
                index = i,
                name = template.config.carName,
                price = price,
                buildingRequire = carManager.listNameRequirement[i] + " needed",
                icon = template.config.icon,
                amountCarUnlocked = carManager.listUnlockCarAmount[i],
                isUnlock = unlockedBuildings - 1 >= i,
            });
        }
    }

    // At the maximum the price list has no entry; the rows then show "MAX" and never read the price.
    private BigInt CurrentPrice() => IsMaxAmountCarCanBuy() ? BigInt.Zero : carManager.GetCurrentBuyCarPrice();

    public int GetRowCount(ListView list) => _data.Count;

    public float GetRowHeight(ListView list, int index) => ROW_HEIGHT;

    public GameObject GetRowView(ListView list, int index)
    {
        var view = list.DequeueReusableRow()?.GetComponent<CarScrollItemView>()
            ?? carScrollItemViewPrefab.Instantiate(list.transform);
        view.SetData(_data[index], this);
        return view.gameObject;
    }

    /// <summary>Draws the rows on screen again; nothing while the list is hidden.</summary>
    public void RefreshDataScroller()
    {
        if (!myScroller.gameObject.activeInHierarchy)
            return;
        for (var i = 0; i < myScroller.visibleRowCount; i++)
            myScroller.GetVisibleRow(i).view.GetComponent<CarScrollItemView>()?.RefreshCellView();
    }

    public BigInt GetTotalCoin() => coinManager.totalCoin;

    public void BuyCar(int carIndex, BigInt coinPrice)
    {
        coinManager.SubtractTotalCoin(coinPrice);
        carManager.BuyNewCar(carIndex);
        var price = CurrentPrice();
        foreach (var row in _data)
        {
            row.price = price;
            row.amountCarUnlocked = carManager.listUnlockCarAmount[row.index];
        }
        RefreshDataScroller();
        UIBuildingPanel.ShowHeaderAndFooter(gameManager.uiManager);
        onCarBought?.Invoke();
    }

    /// <summary>True once the fleet has used up the price list.</summary>
    public bool IsMaxAmountCarCanBuy() => carManager.GetTotalCar() - 1 >= carManager.GetMaxCarCanBuy();
}
