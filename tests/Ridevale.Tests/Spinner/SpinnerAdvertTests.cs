/*
 * Plays the advert spin by hand on a SpinnerCity: a tap on btnWatchAdsSpin puts a scripted advert
 * out, the test closes or rewards it, and simulated time then carries the reward check and the
 * wheel forward. Three things tell the outcomes apart: the toast, isSpinning, and whether
 * LAST_TIME_SPIN_WATCH_ADS is in the store. Where two spins overlap, spinsPaid and the diamond
 * total show that neither is lost nor paid twice. The last test leaves the adverts out and calls
 * the draw directly to check its weights.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Services;
using Ridevale.Tests.Analytics;
using static Ridevale.Game.Rewards.UISpinnerPanel;

namespace Ridevale.Tests.Spinner;

/// <summary>The advert spin through its three outcomes, and the draw's weights.</summary>
public sealed class SpinnerAdvertTests
{
    /// <summary>
    /// The first string picks the set-up by exact comparison in the test, so a renamed outcome must
    /// be renamed there too; the second is the toast expected.
    /// </summary>
    public static TheoryData<string, string> Outcomes => new()
    {
        { "skipped", UISpinnerPanel.adsSkippedText },
        { "not available", UISpinnerPanel.adsNotAvailableText },
        { "no network", RewardedAdManager.noConnectionText },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void An_advert_that_does_not_complete_gives_no_spin_and_leaves_the_button_as_it_was(string outcome, string toast)
    {
        using var city = new SpinnerCity();
        city.Open();
        if (outcome == "not available")
            city.Network.hasVideo = false;
        if (outcome == "no network")
            city.Host.Network.Reachability = NetworkReachability.NotReachable;

        city.Tap(city.Panel.btnWatchAdsSpin);
        if (outcome == "skipped")
        {
            // An advert must really have come out, or closing it would not be a skip.
            Assert.Equal(1, city.Network.shown);
            // Closed without Reward, which is what makes this a skip.
            city.Network.Close();
            // Two intervals more than the check's full count, so it has given up before the toast
            // is read.
            city.Host.RunFor(RewardedAdManager.rewardCheckSeconds * (RewardedAdManager.rewardCheckCount + 2));
        }
        city.Host.Step();

        Assert.Equal(toast, city.Toast);
        Assert.False(city.Panel.isSpinning);
        Assert.True(city.Panel.btnWatchAdsSpin.interactable);
        Assert.Equal("Spin", city.AdvertLabel);
        // Without a stored time no cooldown has begun, so a failed advert costs the player
        // nothing.
        Assert.False(city.City.Store.HasKey(KeyGame.LAST_TIME_SPIN_WATCH_ADS));
    }

    [Fact]
    public void A_watched_advert_spins_the_wheel_and_starts_the_five_minute_countdown()
    {
        var events = new RecordedEvents();
        using var city = new SpinnerCity(analytics: events);
        city.Open();
        var pressedAt = city.Host.WallClock.UnixSeconds();

        city.Tap(city.Panel.btnWatchAdsSpin);
        city.WatchAdvertToTheEnd();

        Assert.True(city.Panel.isSpinning);
        Assert.Equal("05:00", city.AdvertLabel);
        city.Host.RunFor(1.0);
        Assert.Equal("04:59", city.AdvertLabel);
        city.RunUntilLanded();
        // The time kept is that of the spin's start, not its landing: it lies within a second of
        // the press although the wheel turned for longer.
        Assert.InRange(city.City.Store.GetLong(KeyGame.LAST_TIME_SPIN_WATCH_ADS, 0), pressedAt, pressedAt + 1);
        Assert.Contains(AnalyticsParameter.Of("type", "watch_ads"), Assert.Single(events.Named("spinner_spin")).Parameters);
        // The free spin is untouched by an advert spin.
        Assert.True(city.Panel.btnDailySpin.interactable);
        Assert.Equal("Free", city.DailyLabel);
    }

    [Theory]
    [InlineData("once the panel has gone", Popup.timeDisablePopup + 0.1)]
    [InlineData("while the panel shrinks away", Popup.timeDisablePopup / 4)]
    public void An_advert_that_completes_after_the_panel_was_closed_still_spins_once_and_pays_once(string when, double closing)
    {
        using var city = new SpinnerCity(SpinnerCity.Slots((SpinnerType.DIAMOND, 7, 1)));
        city.Open();
        city.Tap(city.Panel.btnWatchAdsSpin);
        // The player presses Escape while the advert's reward is still being checked.
        city.PressEscape();
        city.Host.RunFor(closing);
        // Makes sure the case is the one meant: the panel is either still shrinking or already
        // hidden.
        Assert.True(city.Panel.popup.isClosing || !city.Shown, when);

        city.WatchAdvertToTheEnd();

        Assert.True(city.Shown, when);
        Assert.True(city.Panel.isSpinning, when);
        Assert.Equal(7, (int)city.LandAndMeasure());
        // Time for a second payment to show itself: paid twice, the only slot would give 14.
        city.Host.RunFor(12);
        Assert.Equal(7, (int)city.City.Game.diamondManager.totalDiamond);
    }

    [Fact]
    public void An_advert_that_completes_while_the_free_spin_turns_waits_for_it_and_each_spin_pays_its_own_draw()
    {
        // With 1, 10 and 100 the total names the two slots paid: 1 + 10 = 11, 10 + 10 = 20, 1 +
        // 100 = 101.
        using var city = new SpinnerCity(SpinnerCity.Slots((SpinnerType.DIAMOND, 1, 1), (SpinnerType.DIAMOND2, 10, 1), (SpinnerType.DIAMOND, 100, 1)));
        var panel = city.Panel;
        city.Open();
        var pressedAt = city.Host.WallClock.UnixSeconds();
        city.Tap(panel.btnWatchAdsSpin);
        // Pressed directly, because a tap would throw while the wait screen covers the panel.
        Assert.True(panel.btnDailySpin.Press());
        // Kept now, since the advert spin's draw will overwrite itemNumber.
        var first = panel.listItemSpinner[panel.itemNumber].prize;
        city.Host.RunFor(1.0);
        var angle = panel.WheelAngle();

        city.WatchAdvertToTheEnd();

        // The free spin turns on toward its own draw; the advert's spin is owed, not started over it.
        Assert.Equal(first, panel.listItemSpinner[panel.itemNumber].prize);
        // Waits on spinsPaid, because isSpinning stays true from the first spin into the second.
        Assert.True(city.Host.RunUntil(() => panel.spinsPaid == 1, 20), "The free spin's prize did not land.");
        Assert.Equal(first, city.City.Game.diamondManager.totalDiamond);
        Assert.InRange(city.City.Store.GetLong(KeyGame.LAST_TIME_SPIN_DAILY, 0), pressedAt, pressedAt + 2);
        // The advert spin has begun but not paid, and its time is stored only with its prize.
        Assert.False(city.City.Store.HasKey(KeyGame.LAST_TIME_SPIN_WATCH_ADS));
        Assert.True(panel.isSpinning);
        var second = panel.listItemSpinner[panel.itemNumber].prize;

        Assert.True(city.Host.RunUntil(() => panel.spinsPaid == 2 && !panel.isSpinning, 20), "The advert spin's prize did not land.");
        city.Host.RunFor(12);
        Assert.Equal(first + second, city.City.Game.diamondManager.totalDiamond);
        Assert.True(city.City.Store.HasKey(KeyGame.LAST_TIME_SPIN_WATCH_ADS));
        Assert.Equal(2, panel.spinsPaid);
        Assert.NotEqual(angle, panel.WheelAngle());
    }

    [Fact]
    public void A_free_spin_pressed_while_an_advert_was_out_is_followed_by_the_advert_spin()
    {
        using var city = new SpinnerCity(SpinnerCity.Slots((SpinnerType.DIAMOND, 3, 1)));
        city.Open();
        city.Tap(city.Panel.btnWatchAdsSpin);
        // The wait screen keeps taps off the panel while the advert is out; a press that still gets
        // through must not cost the advert its spin.
        Assert.Throws<InvalidOperationException>(() => city.Tap(city.Panel.btnDailySpin));
        Assert.True(city.Panel.btnDailySpin.Press());
        city.WatchAdvertToTheEnd();

        // The advert's spin starts the moment the free one's prize lands, so the wheel is busy all along.
        city.RunUntilLanded();

        // Two spins of the only slot, 3 diamonds each; a total of 3 would mean the advert's spin
        // was lost.
        Assert.Equal(6, (int)city.City.Game.diamondManager.totalDiamond);
        Assert.Equal(2, city.Panel.spinsPaid);
    }

    [Fact]
    public void A_slot_of_rate_0_is_never_drawn_and_rates_1_and_3_win_one_to_three()
    {
        using var city = new SpinnerCity(SpinnerCity.Slots((SpinnerType.COIN, 10, 1), (SpinnerType.DIAMOND, 10, 0), (SpinnerType.CASH, 10, 3)));
        city.Open();
        var wins = new int[3];
        const int draws = 8000;
        for (var i = 0; i < draws; i++)
            wins[city.Panel.DrawItemNumber()]++;

        Assert.Equal(0, wins[1]);
        // Binomial with p = 1/4 over 8000: a standard deviation of about 39, so 5 % either way is over 10 of them.
        Assert.InRange(wins[0], draws / 4 * 0.95, draws / 4 * 1.05);
        Assert.InRange((double)wins[2] / wins[0], 2.7, 3.3);
        // Each slot's index stands in the list as often as its rate: slot 0 once, slot 1 not at
        // all, slot 2 three times.
        Assert.Equal([0, 2, 2, 2], city.Panel.listItemWithRate);
    }
}
