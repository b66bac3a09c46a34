using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.UI;

namespace Ridevale.Game.Rewards;

/// <summary>
/// The confirmation of a dropped chest: the amount it pays and the confirm button, marked free on a
/// free trial and with the advert mark otherwise (exactly one of the two). It never hides itself on
/// confirm; the gift hides it when it collects. Its close button closes it without collecting.
/// </summary>
public abstract class UIConfirmGetGiftPanel : Behaviour
{
    public Text txtAmoutReward = null!;
    public Button btnGetReward = null!;
    public GameObject goWatchAds = null!;
    public GameObject goFreeTrial = null!;
    public Popup popup = null!;
    public Action? callbackPressConfirm;
    /// <summary>The line under the button saying what opening costs; may be absent.</summary>
    public Text? txtHint;

    public const string TEXT_FREE = "Your first chest is on the house!";
    public const string TEXT_ADVERT = "Watch a short advert to open it.";

    /// <summary>The currency's inline icon before the amount, ending in one space.</summary>
    protected abstract string spriteTag { get; }

    protected override void Awake() => btnGetReward.AddListener(() => callbackPressConfirm?.Invoke());

    public void SetActivePanel(BigInt amountReward, bool isFreeTrial, Action callbackPressConfirm)
    {
        txtAmoutReward.text = spriteTag + BigNumber.ConvertBigNumberWithSuffixes(amountReward);
        goWatchAds.SetActive(!isFreeTrial);
        goFreeTrial.SetActive(isFreeTrial);
        if (txtHint != null)
            txtHint.text = isFreeTrial ? TEXT_FREE : TEXT_ADVERT;
        this.callbackPressConfirm = callbackPressConfirm;
        gameObject.SetActive(true);
    }

    /// <summary>Closes the panel if it is open; called by the gift when it collects.</summary>
    public void Hide()
    {
        if (gameObject.activeSelf && !popup.isClosing)
            popup._Close();
    }
}

public sealed class UIConfirmGetBigCoinPanel : UIConfirmGetGiftPanel
{
    protected override string spriteTag => "<sprite=\"EmojiOne\" index=0> ";
}

public sealed class UIConfirmGetHeartGift : UIConfirmGetGiftPanel
{
    protected override string spriteTag => "<sprite=\"EmojiOne\" index=1> ";
}
