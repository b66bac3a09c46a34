/*
 * Takes rides in a headless city and checks what each one pays: the amounts on the reward panel,
 * the totals, the analytics events and the store on disk. Each test builds its own JourneyCity,
 * starts a ride with the HUD button, advances game time, leaves the ride, then settles the panel
 * that opens. Expected works the pay out from the city's production rates, independently of the
 * ride. Landed steps frames until the reward shows are down, then returns the credited amounts and
 * clears them, so it belongs after the panel is settled and once for each payment checked.
 */
using System.Numerics;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Input;
using Ridevale.Platform.UI;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Saves;

namespace Ridevale.Tests.Journey;

/// <summary>A ride from the HUD button to the coins and cash landing in the header, as a player takes it.</summary>
public sealed class JourneyRewardTests
{
    /// <summary>
    /// Ride length in game seconds, then the seconds paid. Fractions are dropped, so 10.5 pays 10
    /// and 149.5 pays 149, and the result stays between 1 and 150.
    /// </summary>
    public static TheoryData<double, int> RideLengths => new()
    {
        // Leaving at once still pays a second.
        { 0.0, 1 },
        { 0.9, 1 },
        { 10.5, 10 },
        { 149.5, 149 },
        // Past the paid maximum the reward stops growing.
        { 150.0, 150 },
        { 400.0, 150 },
    };

    [Theory]
    [MemberData(nameof(RideLengths))]
    public void Leaving_pays_the_elapsed_whole_seconds_of_production_times_one_and_a_half(double rideSeconds, int paidSeconds)
    {
        using var city = new JourneyCity();
        city.StartJourney();
        city.City.RunGameSeconds(rideSeconds);
        // The expected pay is rate * seconds * 150 / 100 in whole numbers, multiplied before
        // dividing: a rate of 7 over 1 second gives 1050 / 100 = 10.
        var (coins, cash) = city.Expected(paidSeconds);
        // With no production the checks below would compare zero with zero and prove nothing.
        Assert.True(coins > 0 && cash > 0);

        city.Host.Tap(city.Journey.btnExitCamJourney);
        Assert.False(city.Riding);
        Assert.True(city.PanelShown);
        Assert.Equal(coins, city.Panel.amountCoinEarning.Value);
        Assert.Equal(cash, city.Panel.amountCashEarning.Value);
        Assert.Equal(paidSeconds, city.Panel.timeJourney);
        // Sprite 0 marks coins and sprite 1 cash; the abbreviated number comes from the same
        // formatter the game uses, so only its place in the text is tested here.
        Assert.Equal($"<sprite=\"EmojiOne\" index=0>{BigNumber.ConvertBigNumberWithSuffixes(new BigInt(coins))}", city.Panel.txtCoinEarning.text);
        Assert.Equal($"<sprite=\"EmojiOne\" index=1>{BigNumber.ConvertBigNumberWithSuffixes(new BigInt(cash))}", city.Panel.txtCashEarning.text);
        Assert.Single(city.Events.Named("journey_panel_show"));

        city.Host.Tap(city.Panel.btnCollect);
        // The panel only offers the amounts; this checks that the same amounts really reach the
        // totals.
        Assert.Equal((coins, cash), city.Landed());
        Assert.Equal([(paidSeconds, "false")], city.Finishes());
        var finish = city.Events.Named("journey_finish").Single();
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(new BigInt(coins)), JourneyCity.Parameter(finish, "gold").Text);
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(new BigInt(cash)), JourneyCity.Parameter(finish, "cash").Text);
    }

    [Fact]
    public void The_running_reward_and_the_bar_grow_each_second_and_the_full_bar_alone_ends_the_ride()
    {
        using var city = new JourneyCity();
        var journey = city.Journey;
        city.StartJourney();
        Assert.Single(city.Events.Named("menu_journey_click"));
        Assert.False(journey.animatorWhenFull.enabled);

        // The extra 0.2 s keeps the ride well inside its thirty-first second, so 30 whole seconds
        // count however the frames fall.
        city.City.RunGameSeconds(30.2);
        var (coins, cash) = city.Expected(30);
        Assert.Equal($"<#EEB23A>+{BigNumber.ConvertBigNumberWithSuffixes(new BigInt(coins))}<sprite=\"EmojiOne\" index=0></color>\n" +
            $"<#009D00>+{BigNumber.ConvertBigNumberWithSuffixes(new BigInt(cash))}<sprite=\"EmojiOne\" index=1></color>", journey.txtEarn.text);
        // The bar shows whole paid seconds over the maximum: 30 / 150 = 0.2.
        Assert.Equal(30f / 150f, journey.imgProgressFill.fillAmount, 5);

        // Before it is full the bar takes the tap and does nothing.
        city.Host.Tap(journey.btnBgProgress);
        Assert.True(city.Riding);
        Assert.False(journey.animatorWhenFull.enabled);

        // Brings the ride to about 149.95 s, just short of full; the 0.1 s that follows carries it
        // over 150. The two steps pin the change to the boundary itself.
        city.City.RunGameSeconds(150.0 - 30.2 - 0.05);
        Assert.False(journey.animatorWhenFull.enabled);
        city.City.RunGameSeconds(0.1);
        Assert.Equal(1f, journey.imgProgressFill.fillAmount);
        Assert.True(journey.animatorWhenFull.enabled);
        var full = journey.txtEarn.text;
        // Twenty seconds past the maximum neither raise the reward nor end the ride; only the tap
        // below does that.
        city.City.RunGameSeconds(20);
        Assert.Equal(full, journey.txtEarn.text);
        Assert.True(city.Riding);

        city.Host.Tap(journey.btnBgProgress);
        Assert.False(city.Riding);
        Assert.True(city.PanelShown);
        Assert.Equal(150, city.Panel.timeJourney);
        // Leaving must switch the full-bar animation off again, since the same journey object
        // serves the next ride.
        Assert.False(journey.animatorWhenFull.enabled);
    }

    [Fact]
    public void The_bar_asks_to_keep_riding_until_it_is_full_then_to_tap_it_and_the_next_ride_asks_again()
    {
        using var city = new JourneyCity();
        var bar = city.Journey.btnBgProgress.gameObject.GetComponentInChildren<Text>()!;
        city.StartJourney();
        city.City.RunGameSeconds(149.9);
        Assert.Equal("Keep riding to earn more", bar.text);

        city.City.RunGameSeconds(0.2);
        Assert.Equal(1f, city.Journey.imgProgressFill.fillAmount);
        Assert.Equal("Full! Tap to collect", bar.text);

        city.Host.Tap(city.Journey.btnBgProgress);
        city.Host.Tap(city.Panel.btnCollect);
        // Called for its wait alone: the rewards finish flying before the next ride starts, and
        // the amounts are dropped.
        city.Landed();
        city.StartJourney();
        city.Host.Step();
        Assert.Equal("Keep riding to earn more", bar.text);
    }

    /// <summary>
    /// The ways a player can dismiss the panel. None of them may forfeit the reward.
    /// </summary>
    public enum Close { Collect, CloseButton, Escape }

    [Theory]
    [InlineData(Close.Collect)]
    [InlineData(Close.CloseButton)]
    [InlineData(Close.Escape)]
    public void Closing_the_panel_pays_the_same_as_collecting(Close how)
    {
        using var city = new JourneyCity();
        city.StartJourney();
        city.City.RunGameSeconds(12.5);
        city.Host.Tap(city.Journey.btnExitCamJourney);
        var expected = city.Expected(12);
        switch (how)
        {
            case Close.Collect:
                city.Host.Tap(city.Panel.btnCollect);
                break;
            case Close.CloseButton:
                city.Host.Tap(city.Panel.btnClose);
                break;
            case Close.Escape:
                // The key press is only seen when a frame runs, hence the step after it.
                city.App().Input.KeyDown(Key.Escape);
                city.Host.Step();
                break;
        }
        // PanelShown is already false while the card is still shrinking, so this holds as soon as
        // closing has begun.
        Assert.False(city.PanelShown);
        Assert.Equal(expected, city.Landed());
        Assert.Equal([(12L, "false")], city.Finishes());
    }

    [Fact]
    public void A_kill_while_the_rewards_fly_finds_the_journeys_pay_on_the_disk()
    {
        using var city = new JourneyCity();
        city.StartJourney();
        city.City.RunGameSeconds(9.5);
        city.Host.Tap(city.Journey.btnExitCamJourney);
        var (coins, cash) = city.Expected(9);
        var header = city.Game.uiManager.uiHeaderBar.txtTotalHeart;
        // The header text before the payment, kept to tell the credited totals apart from what the
        // player sees.
        var shown = header.text;

        // Pressed straight, so no frame passes: the totals are the city's plus the journey's pay alone.
        var before = (city.Game.coinManager.totalCoin.Value, city.Game.heartManager.totalHeart.Value);
        city.Panel.btnCollect.Press();
        // The store is written by a separate writer, so the test waits for it before reading the
        // file; an earlier read could find the old amounts.
        OnDisk.WaitForWriter(city.Store);
        var disk = OnDisk.Read(city.Store.FilePath);

        Assert.Equal(before.Item1 + coins, disk.Amount(KeyGame.TOTAL_COIN_KEY));
        Assert.Equal(before.Item2 + cash, disk.Amount(KeyGame.TOTAL_HEART_KEY));
        // The pay is in the totals and on disk while the header still shows the old text. It
        // catches up only after the shows have landed, which the last lines check.
        Assert.Equal(shown, header.text);
        Assert.Equal((coins, cash), city.Landed());
        city.City.RunReal(1.0);
        Assert.NotEqual(shown, header.text);
    }

    [Fact]
    public void A_second_press_or_a_close_during_the_closing_animation_pays_nothing_more()
    {
        using var city = new JourneyCity();
        city.StartJourney();
        city.City.RunGameSeconds(5.5);
        city.Host.Tap(city.Journey.btnExitCamJourney);
        var expected = city.Expected(5);

        // Both buttons are still there while the card shrinks away.
        city.Panel.btnCollect.Press();
        Assert.True(city.Panel.popup.isClosing);
        city.Panel.btnCollect.Press();
        city.Panel.btnClose.Press();
        // Asking for the double while the card closes must not open an advert either, so the
        // network's count stays at 0.
        city.Panel.PressGetX2();
        Assert.Equal(0, city.Network.shown);

        Assert.Equal(expected, city.Landed());
        Assert.Single(city.Finishes());
    }

    /// <summary>
    /// How the advert attempt ends: Completed grants the reward and then closes, Skipped closes
    /// without granting, NoVideo has nothing to show, and Offline has no connection.
    /// </summary>
    public enum Advert { Completed, Skipped, NoVideo, Offline }

    [Theory]
    [InlineData(Advert.Completed, 2, "true", null)]
    [InlineData(Advert.Skipped, 1, "false", UIConfirmGetCoinJourneyCity.skippedText)]
    [InlineData(Advert.NoVideo, 1, "false", UIConfirmGetCoinJourneyCity.notAvailableText)]
    [InlineData(Advert.Offline, 1, "false", Ridevale.Game.Services.RewardedAdManager.noConnectionText)]
    public void The_advert_doubles_both_amounts_only_when_it_completes(Advert advert, int times, string doubled, string? toast)
    {
        using var city = new JourneyCity();
        city.StartJourney();
        city.City.RunGameSeconds(20.5);
        city.Host.Tap(city.Journey.btnExitCamJourney);
        var (coins, cash) = city.Expected(20);

        city.Network.hasVideo = advert != Advert.NoVideo;
        if (advert == Advert.Offline)
            city.Host.Network.Reachability = Ridevale.Platform.Services.NetworkReachability.NotReachable;
        city.Host.Tap(city.Panel.btnGetX2Reward);
        // The grant comes before the close, and a close with no grant before it is what counts as
        // a skip.
        if (advert == Advert.Completed)
            city.Network.Reward();
        if (advert is Advert.Completed or Advert.Skipped)
            city.Network.Close();
        // A grant is seen a tenth of a second after the close, a skip two seconds after; the toast shows 2.5 s.
        city.City.RunReal(advert == Advert.Completed ? 0.3 : 2.2);

        if (advert == Advert.Completed)
        {
            // A completed advert settles the panel by itself, so no button is tapped in this case.
            Assert.False(city.PanelShown);
        }
        else
        {
            // The panel stays, with the single amounts, and the player is told why.
            Assert.True(city.PanelShown);
            Assert.Equal(toast, city.Toast);
            Assert.Equal(coins, city.Panel.amountCoinEarning.Value);
            Assert.False(city.Panel.isX2);
            // The connection is restored before collecting, and the single amounts are then paid
            // as usual.
            city.Host.Network.Reachability = Ridevale.Platform.Services.NetworkReachability.ReachableViaLocalAreaNetwork;
            city.Host.Tap(city.Panel.btnCollect);
        }
        // The advert doubles the finished amounts: 20 s at rate 10 offers 300, and a completed
        // advert pays 600.
        Assert.Equal((coins * times, cash * times), city.Landed());
        Assert.Equal([(20L, doubled)], city.Finishes());
    }

    [Fact]
    public void An_advert_that_completes_after_the_panel_was_closed_pays_nothing()
    {
        using var city = new JourneyCity();
        city.StartJourney();
        city.City.RunGameSeconds(8.5);
        city.Host.Tap(city.Journey.btnExitCamJourney);
        var expected = city.Expected(8);
        city.Host.Tap(city.Panel.btnGetX2Reward);
        // Confirms that an advert is really out, so that the late grant below has a request to
        // answer.
        Assert.Equal(1, city.Network.shown);
        // The player closes the panel while the advert is still out; it then grants its reward.
        city.Panel.btnClose.Press();
        city.Network.Reward();
        city.Network.Close();
        city.City.RunReal(1.0);

        // The close has already paid the single reward, so the late grant must neither add to it
        // nor turn the event's flag to true.
        Assert.Equal(expected, city.Landed());
        Assert.Equal([(8L, "false")], city.Finishes());
    }

    [Fact]
    public void Escape_leaves_the_ride_as_the_exit_does_and_a_second_ride_offers_its_own_reward()
    {
        using var city = new JourneyCity();
        city.StartJourney();
        city.City.RunGameSeconds(3.5);
        city.App().Input.KeyDown(Key.Escape);
        city.Host.Step();
        Assert.False(city.Riding);
        Assert.True(city.PanelShown);
        Assert.Equal(3, city.Panel.timeJourney);
        city.Host.Tap(city.Panel.btnCollect);
        // Taking the first pay here also clears the tally, so the later call returns the second
        // ride's pay alone.
        var first = city.Landed();

        city.StartJourney();
        city.City.RunGameSeconds(6.5);
        city.Host.Tap(city.Journey.btnExitCamJourney);
        Assert.Equal(6, city.Panel.timeJourney);
        city.Host.Tap(city.Panel.btnCollect);
        Assert.Equal(city.Expected(6), city.Landed());
        // Expected uses the rates of the moment it is called; it still fits the first ride because
        // nothing here changes production between the two.
        Assert.Equal(city.Expected(3), first);
        Assert.Equal([(3L, "false"), (6L, "false")], city.Finishes());
    }

    [Fact]
    public void A_city_closed_during_a_ride_starts_again_on_its_own_view_with_nothing_owed()
    {
        using var city = new JourneyCity();
        city.StartJourney();
        city.City.RunGameSeconds(4.0);
        // Journey, Panel and MainCamera are looked up through the city at each use, so the checks
        // below read the reloaded game, not objects kept from before.
        city.City.Reload();
        city.Host.Step(2);
        Assert.False(city.Riding);
        Assert.True(city.MainCamera.gameObject.activeInHierarchy);
        Assert.False(city.Panel.gameObject.activeInHierarchy);
        Assert.True(city.Game.uiManager.graphicRaycasterOfMainUI.enabled);
        city.StartJourney();
        Assert.True(city.Journey.journeyCamera.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_remote_factor_and_length_are_those_of_the_start()
    {
        // The document is applied before the city loads, which is when the ride takes its factor
        // and length. A factor of 2.25 becomes 225 percent below: rate 100 over 40 s pays 9000.
        using var city = new JourneyCity("""{"journey_factor_reward": 2.25, "journey_max_time_get_reward": 40}""");
        Assert.Equal(2.25f, city.Journey.journeyFactorReward);
        Assert.Equal(40, city.Journey.journeyMaxTimeGetReward);
        city.StartJourney();
        city.City.RunGameSeconds(40.1);
        Assert.True(city.Journey.animatorWhenFull.enabled);
        // The bar ends a ride only when full, so this tap also proves that 40 s is the length in
        // force.
        city.Host.Tap(city.Journey.btnBgProgress);
        Assert.Equal(city.Expected(40, percent: 225).coins, city.Panel.amountCoinEarning.Value);
    }
}

internal static class JourneyCityExtensions
{
    /// <summary>
    /// Shorthand for the host's application, through which the tests press keys and read the screen
    /// size.
    /// </summary>
    public static Ridevale.Platform.Application App(this JourneyCity city) => city.Host.Application;
}
