/*
 * Checks that coins, cash and diamonds reach their header labels after each kind of change. One
 * theory picks a label and a way to read its total, makes the change, lets the count run and
 * compares the text. The change must come before the wait, since the label counts towards its
 * total over time.
 */
using Ridevale.Game.Core;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Hud;

/// <summary>Every change of a total reaches its header label: once the count has run, the label reads the total.</summary>
public sealed class HeaderTotalsTests
{
    public enum Change { CoinsAtStart, CashCollected, CashSpent, CoinsSpent, DiamondsRewarded }

    [Theory]
    [InlineData(Change.CoinsAtStart, "1.50a")]
    [InlineData(Change.CashCollected, "60")]
    [InlineData(Change.CashSpent, "80")]
    [InlineData(Change.CoinsSpent, "1.40a")]
    [InlineData(Change.DiamondsRewarded, "2")]
    public void Once_the_count_has_run_the_label_reads_the_new_total(Change change, string expected)
    {
        // The diamond case unlocks building 0 itself and so starts with none open.
        using var city = new HudCity(coins: "1500", cash: "100", buildings: change == Change.DiamondsRewarded ? null : [new()]);
        var game = city.Game;
        var header = game.uiManager.uiHeaderBar;
        // The total is held as a function because it must be read after the change, not when the
        // pair is made.
        var host = city.City.Host;
        (Text label, Func<BigInt> total) watched = change switch
        {
            Change.CoinsAtStart or Change.CoinsSpent => (header.txtTotalCoin, () => game.coinManager.totalCoin),
            Change.DiamondsRewarded => (header.txtTotalDiamond, () => game.diamondManager.totalDiamond),
            _ => (header.txtTotalHeart, () => game.heartManager.totalHeart),
        };

        switch (change)
        {
            case Change.CashCollected:
                // From 50, the bubble collects itself and adds the cash production of 10.
                game.heartManager.totalHeart = 50;
                // The total is assigned directly, so the label is refreshed by hand to start from
                // 50.
                game.heartManager.RefreshTotalHeartUI();
                var bubble = game.heartManager.heartEarning;
                Assert.True(host.RunUntil(() => bubble.goCanvas.activeSelf, 30));
                // Any move away from 50 ends the wait; the expected 60 is checked at the end.
                Assert.True(host.RunUntil(() => game.heartManager.totalHeart != 50, 5));
                break;
            case Change.CashSpent:
                Assert.Equal(PurchaseResult.Done, Purchases.UpgradeBuilding(game, 0));
                break;
            case Change.CoinsSpent:
                // The level costs 100 coins, so 1500 drops to 1400, shown as 1.40a.
                Assert.Equal(PurchaseResult.Done, Purchases.UpgradeManager(game, 0));
                break;
            case Change.DiamondsRewarded:
                // The unlock's diamonds fly to the header and are paid when they arrive.
                Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(game, 0));
                break;
        }
        // Time for the label to finish counting; read earlier it could show a number in between.
        city.City.RunGameSeconds(2.0);

        Assert.Equal(expected, watched.label.text);
        // The fixed text pins the amount, and this line ties the label to the live total.
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(watched.total()), watched.label.text);
    }
}
