/*
 * Runs a headless city on an in-memory store through a restart and a sale, and checks which
 * milestones it announces, when they were reached and what they add to production. Both tests
 * write the store first and then start the city on it, so the milestones are judged from saved
 * buildings and lifetime coins. One list collects the announcements of every game in turn, which
 * exposes a repeat.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.LongGame;

/// <summary>Milestones are reached once each, with a toast and a date, and their bonus stays for good.</summary>
public sealed class MilestoneTests
{
    /// <summary>
    /// The last number is the bonus in percent; the percents add up, so 5 and 10 give a factor of
    /// 1.15.
    /// </summary>
    private static readonly Ridevale.Game.Content.GameContent content = LongGameCity.WithMilestones(
        LongGameCity.Milestone("two", "buildings", 2, 5),
        LongGameCity.Milestone("rich", "lifetimeCoins", 1e34, 10),
        LongGameCity.Milestone("sold", "franchises", 1, 3));

    /// <summary>
    /// Empty when there is no toast instance or its holder is inactive, so an old text left in a
    /// hidden toast cannot pass.
    /// </summary>
    private static string Toast => ToastUIScript.Instance?.goHolder.activeSelf == true ? ToastUIScript.Instance.txtContent.text : "";

    [Fact]
    public void A_milestone_is_reached_once_across_a_restart_and_a_sale_and_its_bonus_stays()
    {
        var store = new InMemoryKeyValueStore();
        // Two open buildings meet the target of "two" exactly.
        TestCity.Prepare(store, "0", "0", [(0, 0), (0, 0)]);
        store.SetString(StatsKeys.LIFETIME_COIN_KEY, LongGameCity.Decades(35).ToString());
        using var city = new TestCity(store, content);
        var reached = new List<string>();
        city.Game.MilestoneReached += m => reached.Add(m.id);
        city.Host.RunFor(1.5);

        Assert.Equal(["two", "rich"], reached);
        Assert.Contains("Reached rich", Toast);
        Assert.Equal(1.15f, city.Game.heartManager.productionFactor);
        // Kept in a local to compare with the date the next town reports after the sale.
        var when = city.Game.longGame.ReachedAt("two");
        Assert.Equal(city.Host.WallClock.UnixSeconds(), when);

        city.Reload();
        // Subscribes on the game the reload leaves in place; a milestone announced again would
        // lengthen the list.
        city.Game.MilestoneReached += m => reached.Add(m.id);
        city.Host.RunFor(3);
        Assert.Equal(["two", "rich"], reached);
        Assert.Equal(1.15f, city.Game.heartManager.productionFactor);

        // The sale itself meets "sold", whose target is one franchise.
        var next = Franchise.Sell(city.Game)!;
        next.MilestoneReached += m => reached.Add(m.id);
        city.Host.RunFor(3);
        // The new town has one building less than the milestone wants, and earned none of the coins: both stay reached.
        Assert.Equal(["two", "rich", "sold"], reached);
        Assert.Equal(when, next.longGame.ReachedAt("two"));
        var progress = next.MilestonesWithProgress();
        Assert.All(progress, p => Assert.True(p.Reached));
        // 3 stars (+18 %) and 18 % of milestones.
        Assert.Equal(1.39f, next.heartManager.productionFactor);
    }

    [Fact]
    public void The_next_milestones_show_their_progress()
    {
        var store = new InMemoryKeyValueStore();
        TestCity.Prepare(store, "0", "0", [(0, 0)]);
        store.SetString(StatsKeys.LIFETIME_COIN_KEY, LongGameCity.Decades(17).ToString());
        using var city = new TestCity(store, content);
        city.Host.RunFor(1.5);

        var progress = city.Game.MilestonesWithProgress();

        // In content order: 1 of 2 buildings, 17 of 34 decades of coins, 0 of 1 sales. Coins count
        // by decades, as a plain ratio would round to 0.
        Assert.Equal([0.5, 0.5, 0.0], progress.Select(p => Math.Round(p.Fraction, 3)));
        Assert.All(progress, p => Assert.False(p.Reached));
        Assert.Equal(1f, city.Game.heartManager.productionFactor);
    }
}
