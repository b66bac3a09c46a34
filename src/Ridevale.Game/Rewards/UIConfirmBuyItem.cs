using Ridevale.Game.City;
using Ridevale.Game.Services;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>The confirmation of a diamond exchange: what it gives, and Buy or Cancel.</summary>
public sealed class UIConfirmBuyItem : Behaviour
{
    public UIManager uiManager = null!;
    public Popup popup = null!;
    public Button btnOk = null!;
    public Button btnCancel = null!;
    public Text txtReward = null!;

    /// <summary>What the exchange costs, so Buy is never pressed without knowing; empty when none was given.</summary>
    public Text txtPrice = null!;

    public const string pricePrefix = "for ";

    /// <summary>What Buy runs; cleared once it has run, so a second press in the close animation buys nothing.</summary>
    public Action? actionConfirm;

    /// <summary>The item's name, for the analytics events.</summary>
    public string item = "";

    private bool bound;

    /// <param name="diamondPrice">The diamonds the exchange takes, as the item's price stands when it is pressed.</param>
    public void SetActive(Action? actionConfirm, string item, string sReward, int? diamondPrice = null)
    {
        this.actionConfirm = actionConfirm;
        this.item = item;
        txtReward.text = sReward;
        txtPrice.text = diamondPrice is { } price
            ? pricePrefix + "<sprite=\"EmojiOne\" index=2> " + price.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "";
        gameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (bound)
            return;
        bound = true;
        btnOk.AddListener(PressOk);
        btnCancel.AddListener(PressCancel);
    }

    private void PressOk()
    {
        if (popup.isClosing)
            return;
        GeneralGameEventTracker.LogShopBuyConfirm(item);
        var confirm = actionConfirm;
        actionConfirm = null;
        confirm?.Invoke();
    }

    private void PressCancel()
    {
        if (popup.isClosing)
            return;
        GeneralGameEventTracker.LogShopBuyCancel(item);
        actionConfirm = null;
        popup._Close();
    }

    public void ClosePopup() => popup._Close();
}
