using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Core;

/// <summary>The x1 / x10 / Max pills over the building list; the chosen one is filled.</summary>
public sealed class ManagerBuyAmountSwitch : Behaviour
{
    private const Role idleFill = Role.Chip;

    public BuildingScrollerController controller = null!;
    public Button btnOne = null!, btnTen = null!, btnMax = null!;
    public Text txtOne = null!, txtTen = null!, txtMax = null!;

    protected override void Awake()
    {
        btnOne.AddListener(() => Choose(ManagerBuyAmount.One));
        btnTen.AddListener(() => Choose(ManagerBuyAmount.Ten));
        btnMax.AddListener(() => Choose(ManagerBuyAmount.Max));
        controller.onBuyAmountChanged = Show;
    }

    private float nextRefresh;

    protected override void OnEnable() => Show(controller.buyAmount);

    // Coins keep coming while the list is open; on x10 and Max the rows say how many levels the coins
    // buy, so they are drawn again once a second rather than left to go stale.
    protected override void Update()
    {
        if (controller.buyAmount == ManagerBuyAmount.One || time.unscaledTime < nextRefresh)
            return;
        nextRefresh = time.unscaledTime + 1f;
        controller.RefreshDataScroller();
    }

    private void Choose(ManagerBuyAmount amount)
    {
        controller.SetBuyAmount(amount);
        SoundManager.Instance?.PlaySingleSfx(6, true);
    }

    public void Show(ManagerBuyAmount amount)
    {
        PanelLook.Choice(btnOne, txtOne, amount == ManagerBuyAmount.One, idleFill);
        PanelLook.Choice(btnTen, txtTen, amount == ManagerBuyAmount.Ten, idleFill);
        PanelLook.Choice(btnMax, txtMax, amount == ManagerBuyAmount.Max, idleFill);
    }
}
