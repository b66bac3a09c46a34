/*
 * Checks that the offline reward is paid exactly once whichever way the card is left, and when the
 * payment reaches the store. The tests share one set up: an absence of 7200 seconds in a city that
 * makes 1000 coins a second, so the single reward is 7200000 coins. The theory takes the name of a
 * way out, runs the matching action from Leave and compares totals taken before and after. The
 * other two look at the store while the reward is still flying and after it has landed.
 */
using Ridevale.Game.Core;
using System.Numerics;
using Ridevale.Game.Content;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Offline;

/// <summary>
/// Every way of leaving the card pays once, single or double. The city's buildings take a day to fill
/// their bars, so the totals move by the reward alone and the amounts can be compared exactly.
/// </summary>
public sealed class OfflinePaymentTests
{
    /// <summary>
    /// 86400000 coins over a bar of 86400 seconds keeps the rate at 1000 a second, yet no bar fills
    /// during the few seconds a test runs.
    /// </summary>
    private static readonly GameContent SlowBars = TestCity.MakeContent(i => TestCity.MakeBuilding(i, interval: 86400, production: "86400000"));

    /// <summary>
    /// The actions are looked up by the names listed in Ways, so each row carries plain text. An
    /// action added here does not run until Ways names it, and a name in Ways without an action
    /// here fails on the lookup.
    /// </summary>
    private static readonly Dictionary<string, Action<AwayCity>> Leave = new()
    {
        ["Collect"] = a => a.Host.Tap(a.Panel.btnCollect),
        ["the close button"] = a => a.Host.Tap(a.Panel.btnClose),
        ["Escape"] = a => a.City.PressEscape(),
        // The card shrinks away from under the pointer within a frame or two, so a second tap rarely
        // lands; a press that reaches the button during the closing animation must still pay nothing.
        ["Collect pressed twice"] = a =>
        {
            a.Host.Tap(a.Panel.btnCollect);
            // Confirms that the second press falls inside the closing animation; with the card
            // still fully open or already gone, the case would not test what it names.
            Assert.True(a.Panel.popup.isClosing);
            a.Panel.btnCollect.Press();
        },
        ["close, then Collect while it closes"] = a =>
        {
            a.Host.Tap(a.Panel.btnClose);
            Assert.True(a.Panel.popup.isClosing);
            a.Panel.btnCollect.Press();
        },
        ["the advert watched"] = a =>
        {
            a.Host.Tap(a.Panel.btnGetX2Reward);
            // The reward is reported before the advert closes, and that report is what doubles the
            // payment. Closing without it counts as skipped.
            a.Network!.Reward();
            a.Network.Close();
        },
        ["the advert watched, then Collect pressed again"] = a =>
        {
            a.Host.Tap(a.Panel.btnGetX2Reward);
            a.Network!.Reward();
            a.Network.Close();
            // Long enough for the card to begin closing and short enough for it not to have
            // finished, so the late press meets a reward already paid double.
            a.City.RunReal(0.3);
            Assert.True(a.Panel.popup.isClosing);
            a.Panel.btnCollect.Press();
        },
        ["Escape while the advert is asked for, then the advert completes"] = a =>
        {
            a.Host.Tap(a.Panel.btnGetX2Reward);
            // Escape pays the single amount and settles the offer, so the advert that completes
            // afterwards finds nothing to double. The total is one payment, not two or three.
            a.City.PressEscape();
            a.Network!.Reward();
            a.Network.Close();
        },
        ["the advert skipped, then Collect"] = a =>
        {
            a.Host.Tap(a.Panel.btnGetX2Reward);
            // Closed with no reward reported: the card stays open with its offer unpaid, and
            // Collect still pays the single amount.
            a.Network!.Close();
            a.City.RunReal(2.5);
            Assert.Equal(UIOfflineEarningPanel.cancelX2Text, a.Toast);
            Assert.True(a.Shown);
            a.Host.Tap(a.Panel.btnCollect);
        },
        ["no advert to show, then Collect"] = a =>
        {
            // The network is reachable but has no video, so the panel itself answers with its own
            // text. In the next case the advert manager refuses for want of a connection and the
            // text is its own.
            a.Network!.hasVideo = false;
            a.Host.Tap(a.Panel.btnGetX2Reward);
            Assert.Equal(UIOfflineEarningPanel.adsNotAvailableText, a.Toast);
            Assert.True(a.Shown);
            a.Host.Tap(a.Panel.btnCollect);
        },
        ["no network, then Collect"] = a =>
        {
            a.Host.Network.Reachability = Ridevale.Platform.Services.NetworkReachability.NotReachable;
            a.Host.Tap(a.Panel.btnGetX2Reward);
            Assert.Equal(Ridevale.Game.Services.RewardedAdManager.noConnectionText, a.Toast);
            Assert.True(a.Shown);
            a.Host.Tap(a.Panel.btnCollect);
        },
    };

    /// <summary>
    /// The number is how many times the offered amounts are expected in the totals: 2 where the
    /// advert's reward came while the offer was still open, otherwise 1.
    /// </summary>
    public static TheoryData<string, int> Ways => new()
    {
        { "Collect", 1 },
        { "the close button", 1 },
        { "Escape", 1 },
        { "Collect pressed twice", 1 },
        { "close, then Collect while it closes", 1 },
        { "the advert watched", 2 },
        { "the advert watched, then Collect pressed again", 2 },
        { "Escape while the advert is asked for, then the advert completes", 1 },
        { "the advert skipped, then Collect", 1 },
        { "no advert to show, then Collect", 1 },
        { "no network, then Collect", 1 },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Leaving_the_card_pays_the_amounts_once(string way, int times)
    {
        // The advert network has to be asked for here, since several of the actions use a.Network
        // without a null check.
        using var away = new AwayCity(7200, content: SlowBars, withNetwork: true);
        Assert.True(away.Shown);
        var panel = away.Panel;
        var rate = away.Game.buildingManager.totalProductionPerSec;
        // Pins the rate that SlowBars is meant to give, so a change in the test content shows up
        // here and not as a wrong payment.
        Assert.Equal(1000, rate);
        var coins = rate * 7200;
        // 7200 seconds away are worth 327 units of the cash rate, which is 7200 / 22 rounded down.
        var cash = away.Game.heartManager.GetProductionRatePerSec() * 327;
        var labels = (panel.txtCoinEarning.text, panel.txtHeartEarning.text);
        var (coinsBefore, cashBefore) = away.Totals;

        Leave[way](away);
        // Lets the flying reward land and the card finish closing, and leaves time for a wrong
        // second payment to show in the totals.
        away.City.RunReal(3.0);

        Assert.False(away.Shown);
        Assert.False(panel.isRewardPending);
        var (coinsAfter, cashAfter) = away.Totals;
        Assert.Equal(coins * times, coinsAfter - coinsBefore);
        Assert.Equal(cash * times, cashAfter - cashBefore);
        // The doubled amounts are paid, not shown.
        Assert.Equal(labels, (panel.txtCoinEarning.text, panel.txtHeartEarning.text));
    }

    [Fact]
    public void A_kill_while_the_coins_fly_finds_the_offer_cleared_and_the_reward_on_the_disk_together()
    {
        // Disposal runs in reverse order: the city, then the store, then the folder, so the file
        // is no longer open when its folder is removed.
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        using var store = Ridevale.Platform.Storage.SqliteKeyValueStore.Open(path);
        using var away = new AwayCity(7200, content: SlowBars, store: store);
        away.City.RunReal(1.0);
        var header = away.Game.uiManager.uiHeaderBar;
        var shown = (header.txtTotalCoin.text, header.txtTotalHeart.text);
        var (coins, cash) = away.Totals;
        // The open offer is kept in the store, which makes its absence from the disk further down
        // a real change.
        Assert.True(store.HasKey(KeyGame.OFFLINE_EARNING_PENDING_SECONDS));

        away.Host.Tap(away.Panel.btnCollect);
        // Waits only for the store's writer, not for the animation, so the disk is read as a kill
        // at this moment would leave it.
        OnDisk.WaitForWriter(store);
        var disk = OnDisk.Read(path);

        // Coins and cash fly as two payments. Both are still in flight while the disk already
        // holds the new totals and no pending offer, so a restart can neither lose the reward nor
        // offer it again.
        Assert.Equal(2, away.Panel.paymentsInFlight);
        Assert.False(disk.ContainsKey(KeyGame.OFFLINE_EARNING_PENDING_SECONDS));
        Assert.Equal((coins + 7_200_000).ToString(), disk.Text(KeyGame.TOTAL_COIN_KEY));
        Assert.Equal((cash + away.Game.heartManager.GetProductionRatePerSec() * 327).ToString(), disk.Text(KeyGame.TOTAL_HEART_KEY));
        // The header shows the reward when the coins land, once.
        Assert.Equal(shown, (header.txtTotalCoin.text, header.txtTotalHeart.text));
        away.City.RunReal(3.0);
        Assert.Equal(0, away.Panel.paymentsInFlight);
        Assert.Equal(coins + 7_200_000, away.Game.coinManager.totalCoin);
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(coins + 7_200_000), header.txtTotalCoin.text);
    }

    [Fact]
    public void The_paid_totals_reach_the_store_when_they_arrive_not_only_at_the_next_save()
    {
        using var away = new AwayCity(7200, content: SlowBars);
        // The save count must not move during the payment; otherwise a general save could have
        // written the total and the test would prove nothing.
        var saves = away.Game.saveManager.saveCount;
        away.Host.Tap(away.Panel.btnCollect);
        away.City.RunReal(2.5);
        Assert.Equal(saves, away.Game.saveManager.saveCount);
        Assert.Equal(away.Game.coinManager.totalCoin.ToString(), away.City.Store.GetString(Ridevale.Game.Core.KeyGame.TOTAL_COIN_KEY));
        // The city starts with no coins, so the total is the reward alone: 1000 a second for 7200
        // seconds.
        Assert.Equal(new BigInteger(7_200_000), away.Game.coinManager.totalCoin.Value);
    }
}
