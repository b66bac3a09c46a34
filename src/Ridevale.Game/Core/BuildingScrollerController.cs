using Ridevale.Game.City;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Core;

/// <summary>
/// The building list's data source: one row per building of the roster, locked ones included. Rows are
/// drawn when shown, when scrolled in and after a manager upgrade; a change of a total alone leaves
/// them as they are, so a press is judged by the look of the last refresh.
/// </summary>
public sealed class BuildingScrollerController : Behaviour, IListViewDataSource
{
    public const float ROW_HEIGHT_UNLOCKED = 600f;
    public const float ROW_HEIGHT_LOCKED = 200f;

    // The first building's manager row shows the guide hand up to this car level, as its quick item does.
    private const int maxCarLevelShowGuide = 4;

    public GameManager gameManager = null!;
    public CoinManager coinManager = null!;
    public HeartManager heartManager = null!;
    public ListView myScroller = null!;
    public Prefab<BuildingScrollerItemView> buildingScrollerItemViewPrefab = null!;

    /// <summary>The building manager's own list, shared, in roster order.</summary>
    public List<BuildingData>? _data;

    /// <summary>Set by the scene: a building upgrade closes the panel so its rise can be watched.</summary>
    public Action? onBuildingUpgraded;

    /// <summary>How many manager levels a press buys; stored, so the choice lasts.</summary>
    public ManagerBuyAmount buyAmount => storedBuyAmount ??=
        ManagerBulkBuy.Parse(application.Services.Settings.GetInt(ManagerBulkBuy.BUY_AMOUNT_KEY, (int)ManagerBuyAmount.One));

    private ManagerBuyAmount? storedBuyAmount;

    /// <summary>Told when the amount changes, so the switch shows it.</summary>
    public Action<ManagerBuyAmount>? onBuyAmountChanged;

    private UIManager uiManager => gameManager.uiManager;

    protected override void Awake() => myScroller.dataSource = this;

    public void SetBuyAmount(ManagerBuyAmount amount)
    {
        storedBuyAmount = amount;
        application.Services.Settings.SetInt(ManagerBulkBuy.BUY_AMOUNT_KEY, (int)amount);
        onBuyAmountChanged?.Invoke(amount);
        RefreshDataScroller();
    }

    protected override void OnEnable()
    {
        _data ??= gameManager.buildingManager.listBuildingData;
        myScroller.ReloadData();
        myScroller.scrollPosition = 0f;
    }

    public int GetRowCount(ListView list) => _data?.Count ?? 0;

    public float GetRowHeight(ListView list, int index) => _data![index].isUnlock ? ROW_HEIGHT_UNLOCKED : ROW_HEIGHT_LOCKED;

    public GameObject GetRowView(ListView list, int index)
    {
        var view = list.DequeueReusableRow()?.GetComponent<BuildingScrollerItemView>()
            ?? buildingScrollerItemViewPrefab.Instantiate(list.transform);
        var data = _data![index];
        view.SetData(data, this);
        if (index == 0 && ShowsGuideHand(view))
            view.goGuideHand.SetActive(true);
        return view.gameObject;
    }

    private bool ShowsGuideHand(BuildingScrollerItemView view) =>
        view.data is { isUnlock: true } data && data.carLevel <= maxCarLevelShowGuide && view.isUpgradeCarEnabled;

    /// <summary>Draws the rows on screen again; nothing while the list is hidden.</summary>
    public void RefreshDataScroller()
    {
        if (!myScroller.gameObject.activeInHierarchy)
            return;
        for (var i = 0; i < myScroller.visibleRowCount; i++)
            myScroller.GetVisibleRow(i).view.GetComponent<BuildingScrollerItemView>()?.RefreshCellView();
    }

    public BigInt GetTotalCoin() => coinManager.totalCoin;

    public BigInt GetTotalHeart() => heartManager.totalHeart;

    public void UpgradeCarLevel(int buildingId, int carLevel, BigInt coinPrice)
    {
        coinManager.SubtractTotalCoin(coinPrice);
        gameManager.buildingManager.UpgradeCarLevel(buildingId);
        GameEventTracker.LogUpgradeManager(buildingId, carLevel, false);
        RefreshDataScroller();
    }

    /// <summary>
    /// Several manager levels in one press: the coins and every level reach the store in one write, so a
    /// stop in the middle keeps all of them or none.
    /// </summary>
    public void UpgradeCarLevels(int buildingId, ManagerBuyPlan plan)
    {
        var data = gameManager.buildingManager.GetBuilding(buildingId)?.buildingData;
        if (data is null || plan.levels <= 0)
            return;
        using (gameManager.saveManager.BeginWrite())
        {
            coinManager.SubtractTotalCoin(plan.total);
            for (var k = 0; k < plan.levels; k++)
            {
                GameEventTracker.LogUpgradeManager(buildingId, data.carLevel, false);
                gameManager.buildingManager.UpgradeCarLevel(buildingId);
            }
        }
        RefreshDataScroller();
    }

    public void UpgradeBuildingLevel(int buildingId, int buildingLevel, BigInt heartPrice)
    {
        // Read before the raise, as the building does: both must agree whether the scene plays.
        var staged = Rewards.UpgradeScenesSetting.PlaysScene(application.Services.Settings, buildingLevel);
        heartManager.SubtractTotalHeart(heartPrice);
        gameManager.buildingManager.UpgradeBuildingLevel(buildingId);
        GameEventTracker.LogUpgradeBuilding(buildingId, buildingLevel);
        if (staged)
        {
            // The panel makes way for the camera's flight.
            UIBuildingPanel.ShowHeaderAndFooter(uiManager);
            onBuildingUpgraded?.Invoke();
        }
        else
        {
            RefreshDataScroller();
        }
    }

    /// <summary>Redraws the rows on screen, which hides their guide hands.</summary>
    public void StopGuideHand() => RefreshDataScroller();
}
