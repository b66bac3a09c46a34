/*
 * Checks the offline earning card from an absence to the payment. The tests that need a city build
 * an AwayCity, whose first argument is the number of seconds since the last play, or null for a
 * first start, and read its panel straight after construction. One theory goes on to a second
 * absence in the background and a tap on Collect, then compares the totals before and after. The
 * others change the cap, compare the reminder text with the same production rate, or read the line
 * that tells how long the player was away.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Offline;

/// <summary>A returning player on the real content: when the card shows, what it offers and what a tap on it pays.</summary>
public sealed class OfflineEarningTests
{
    /// <summary>
    /// 259200 seconds, far past the 21600 that the card counts by default, so the cap and not the
    /// absence decides the amount.
    /// </summary>
    private const long Days3 = 3 * 86400;

    /// <summary>
    /// The cash units follow the counted seconds divided by 22 and rounded down: 61 gives 2, 600
    /// gives 27, 7800 gives 354 and 21600 gives 981. A new row needs both figures to agree. The
    /// last row counts 7800 because an uncollected 7200 is carried into the next offer with the 600
    /// seconds that follow.
    /// </summary>
    public static TheoryData<string, bool, long?, bool, long?, int?, int> Returns => new()
    {
        // name, first building open, last play this long before the start, the first card collected,
        // then away in the background, seconds counted, cash units
        { "a first start", true, null, false, null, null, 0 },
        { "exactly a minute", true, 60, false, null, null, 0 },
        { "61 seconds", true, 61, false, null, 61, 2 },
        { "several days", true, Days3, false, null, 21600, 981 },
        // As at start-up, a return with no building open has nothing to welcome the player back to.
        { "no building open, back after 2 minutes", false, null, false, 120, null, 0 },
        { "no building open, back after 2 hours", false, null, false, 7200, null, 0 },
        { "a second return", true, 7200, true, 600, 600, 27 },
        { "a return while the card is still open", true, 7200, false, 600, 7800, 354 },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void The_card_offers_the_time_away_at_the_production_rates_and_Collect_pays_it(string name, bool building, long? awayBeforeStart,
        bool collectFirst, long? awayInBackground, int? counted, int cashUnits)
    {
        // Recorded from before the start, so that the show event of the very first card is counted
        // too.
        var events = new Ridevale.Tests.Analytics.RecordedEvents();
        using var away = new AwayCity(awayBeforeStart, building, analytics: events);
        if (collectFirst)
        {
            // The first card is collected; the second return must offer only the new absence.
            Assert.True(away.Shown, name);
            away.Host.Tap(away.Panel.btnCollect);
            // Gives the payment and the closing animation time to end; the second absence must
            // begin with no card open, or its seconds would be added to the first offer.
            away.City.RunReal(3.0);
            Assert.False(away.Shown);
        }
        if (awayInBackground is { } background)
            away.AwayInBackground(background);

        Assert.Equal(counted is not null, away.Shown);
        // One show event is expected per offer. A null awayBeforeStart compares as false and adds
        // nothing, and a background absence adds one only where the row expects a card. Both rows
        // with two absences therefore expect 2, even the one whose card was still open.
        var offers = (awayBeforeStart > UIOfflineEarningPanel.minTimeGetReward ? 1 : 0) + (awayInBackground is not null && counted is not null ? 1 : 0);
        Assert.Equal(offers, events.Named("offline_panel_show").Length);
        if (counted is not { } seconds)
        {
            // With no card there must be no reward left waiting either, and there are no amounts
            // to compare.
            Assert.False(away.Panel.isRewardPending);
            return;
        }
        var game = away.Game;
        var panel = away.Panel;
        Assert.Equal(seconds, panel.timeCounted);
        var coins = game.buildingManager.totalProductionPerSec * seconds;
        var cash = game.heartManager.GetProductionRatePerSec() * cashUnits;
        // Guards against a comparison of zero with zero, which would let the amounts below pass
        // without proving anything.
        Assert.Equal(building, coins.Sign > 0);
        Assert.True(cash.Sign > 0);
        Assert.Equal(coins, panel.amountCoinEarning);
        Assert.Equal(cash, panel.amountHeartEarning);
        Assert.Equal("<sprite=\"EmojiOne\" index=0>" + BigNumber.ConvertBigNumberWithSuffixes(coins), panel.txtCoinEarning.text);
        Assert.Equal("<sprite=\"EmojiOne\" index=1>" + BigNumber.ConvertBigNumberWithSuffixes(cash), panel.txtHeartEarning.text);

        var (coinsBefore, cashBefore) = away.Totals;
        away.Host.Tap(panel.btnCollect);
        away.City.RunReal(3.0);
        Assert.False(away.Shown);
        var (coinsAfter, cashAfter) = away.Totals;
        // The buildings go on producing while the reward flies: at most a few cycles on top of it.
        var slack = game.buildingManager.totalProductionPerSec * 10;
        Assert.InRange((coinsAfter - coinsBefore).Value, coins.Value, (coins + slack).Value);
        // Cash is compared exactly, unlike the coins, because the buildings' production adds only
        // coins during the wait.
        Assert.Equal(cash, cashAfter - cashBefore);
    }

    /// <summary>
    /// The absence is three days, so the cap decides. A cap of 30 still counts 60 seconds: the
    /// panel keeps 30 as its cap, but the counted time does not go below a minute, and 60 / 22
    /// gives 2 cash units.
    /// </summary>
    [Theory]
    [InlineData(3600, 3600, 163)]
    [InlineData(30, 60, 2)]
    public void A_fetched_cap_takes_effect_at_the_next_start(int cap, int counted, int cashUnits)
    {
        using var away = new AwayCity(Days3, config: $$"""{"max_time_get_reward_offline_earning": {{cap}}}""");
        Assert.Equal(cap, away.Panel.maxTimeGetReward);
        Assert.True(away.Shown);
        Assert.Equal(counted, away.Panel.timeCounted);
        Assert.Equal(away.Game.buildingManager.totalProductionPerSec * counted, away.Panel.amountCoinEarning);
        Assert.Equal(away.Game.heartManager.GetProductionRatePerSec() * cashUnits, away.Panel.amountHeartEarning);
    }

    /// <summary>
    /// The amount quoted is for the smaller of the cap and the reminder's own delay. It comes after
    /// 86400 seconds, so a cap of 100000 can have filled only 86400 of them by then.
    /// </summary>
    [Theory]
    [InlineData(21600, 21600)]
    [InlineData(3600, 3600)]
    [InlineData(100000, 86400)]
    public void The_one_day_reminder_quotes_the_cap_the_panel_pays(int cap, int quotedSeconds)
    {
        using var away = new AwayCity(null);
        Assert.Equal(away.Game.startConfig.MaxTimeGetRewardOfflineEarning, away.Panel.maxTimeGetReward);
        // The cap is changed on the panel itself after the start, so the reminders have to be set
        // up again to pick it up.
        away.Panel.maxTimeGetReward = cap;
        away.Game.notification.SetUpNotification();

        var rate = away.Game.buildingManager.totalProductionPerSec;
        Assert.True(rate.Sign > 0);
        var reminders = (Ridevale.Platform.Services.RecordingNotificationService)away.City.App.Services.Notifications;
        var oneDay = Assert.Single(reminders.PendingReminders, p => p.delaySeconds == 86400);
        Assert.Contains(oneDay.content, Ridevale.Game.Services.Notification.OfflineEarningTexts(BigNumber.ConvertBigNumberWithSuffixes(rate * quotedSeconds)));
    }

    [Fact]
    public void An_absence_past_the_cap_says_how_long_it_was_and_what_was_counted()
    {
        Assert.Equal("You were away 3 d 0 h\n(6 h 00 min counted)", UIOfflineEarningPanel.TimeAwayText(Days3, 21600));
        Assert.Equal("You were away 1 min 01 s", UIOfflineEarningPanel.TimeAwayText(61, 61));
    }

    /// <summary>
    /// Only the two largest units are shown and the rest is cut off, not rounded: 21599 reads 5 h
    /// 59 min, and 90061, which is a day, an hour and 61 seconds, reads 1 d 1 h. The second line
    /// appears once the absence is longer than the 21600 seconds counted.
    /// </summary>
    public static TheoryData<long, string> AwayLines => new()
    {
        { 61, "You were away 1 min 01 s" },
        { 3599, "You were away 59 min 59 s" },
        { 3600, "You were away 1 h 00 min" },
        { 7500, "You were away 2 h 05 min" },
        { 21599, "You were away 5 h 59 min" },
        { 86399, "You were away 23 h 59 min\n(6 h 00 min counted)" },
        { 90061, "You were away 1 d 1 h\n(6 h 00 min counted)" },
    };

    [Theory]
    [MemberData(nameof(AwayLines))]
    public void The_card_reads_how_long_the_player_was_away_in_hours_and_minutes(long awaySeconds, string line)
    {
        using var away = new AwayCity(awaySeconds);
        Assert.True(away.Shown);
        Assert.Equal(line, away.Panel.txtTimeAway!.text);
        Assert.True(away.Panel.txtTimeAway.gameObject.activeInHierarchy);
    }
}
