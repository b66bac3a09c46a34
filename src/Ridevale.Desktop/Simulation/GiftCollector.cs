using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;

namespace Ridevale.Desktop.Simulation;

/// <summary>
/// The greedy player's hands for the timed gifts: taps the free plane's gift and the secret chest as
/// soon as they are out, opens a landed chest and confirms it, takes the free trial when there is one
/// and otherwise watches the game's own advert card to its end and closes it, as a patient player would.
/// Everything goes through the gifts' own buttons, so it pays as a tap does.
/// </summary>
public sealed class GiftCollector(GameManager game)
{
    /// <summary>Gifts the player has collected since the start, over the four kinds.</summary>
    public static int CollectedOf(GameManager game) =>
        game.gift.collectedCount + game.bigCoinGift.collectedCount + game.heartGift.collectedCount + game.secretGift.collectedCount;

    /// <summary>Called after a frame, after the purchases.</summary>
    public void Act()
    {
        // An advert card up: wait for its countdown, then close it, which pays.
        if (AdsManager.Instance?.sdk is HouseAdNetwork { isCardShowing: true } card)
        {
            if (card.remainingSeconds <= 0f)
                card.btnClose.Press();
            return;
        }
        if (game.uiManager.goWaitLoadingAdsScreen is { activeSelf: true })
            return;

        if (game.gift.state == GiftState.Ready)
            game.gift.btnGetGift.Press();
        if (game.secretGift.state == GiftState.Ready)
            game.secretGift.btnGetGift.Press();
        Open(game.bigCoinGift, game.uiManager.uiConfirmGetBigCoinPanel);
        Open(game.heartGift, game.uiManager.uiConfirmGetHeartGift);
    }

    private static void Open(DropGift gift, UIConfirmGetGiftPanel panel)
    {
        if (gift.state != GiftState.Ready)
            return;
        if (!panel.gameObject.activeSelf)
            gift.PressBtnShowDialogGetGift(true);
        // An advert that could not be shown leaves the chest for a later frame's try.
        panel.btnGetReward.Press();
    }
}
