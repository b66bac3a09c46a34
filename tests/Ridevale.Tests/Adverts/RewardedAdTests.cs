/*
 * Drives a rewarded advert request from start to outcome against a scripted ad network, so a test
 * decides when the video closes, pays or fails. Each test starts a city with its network, makes a
 * request, fires network callbacks by hand and then runs real time forward until the game has had
 * its chance to decide. Results are read back from the recorded outcomes, the wait screen, the
 * toast, the footer or the analytics events. Order matters: switches, reachability and video stock
 * are set before the request, and a close starts a wait of about two seconds in which a reward
 * still counts.
 */
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Tests.Dialogs;

namespace Ridevale.Tests.Adverts;

public class RewardedAdTests
{
    /// <summary>
    /// A negative value reports the reward before the close; the others are seconds from close to
    /// reward. 1.5 falls inside the wait and pays, while 2.5 comes after the skip is already
    /// decided.
    /// </summary>
    [Theory]
    [InlineData(-1.0, "completed")]
    [InlineData(0.0, "completed")]
    [InlineData(1.5, "completed")]
    [InlineData(2.5, "skipped")]
    public void After_the_close_the_reward_is_waited_for_two_seconds_of_real_time(double rewardAfterClose, string expected)
    {
        var (city, network) = ScriptedAdNetwork.City();
        using var _ = city;
        // The boost must not shorten the wait: real time decides.
        city.App.Clock.timeScale = 5f;
        var outcomes = city.Request();
        Assert.Equal(1, network.shown);
        Assert.True(city.WaitScreenShown());
        city.RunReal(1.0);
        if (rewardAfterClose < 0)
            network.Reward();
        network.Close();
        // Taken from the unscaled clock, so the fivefold time scale set above does not stretch the
        // measured wait.
        var closedAt = city.Host.Clock.unscaledTimeAsDouble;
        if (rewardAfterClose >= 0)
        {
            city.RunReal(rewardAfterClose);
            network.Reward();
        }
        // Runs on past the latest reward as well, so a second outcome would show up in the exact
        // one-name comparison below.
        city.RunReal(3.0);

        Assert.Equal([expected], outcomes.Names);
        Assert.False(city.WaitScreenShown());
        // Frame times add up with a little rounding.
        var after = outcomes.seen[0].at - closedAt + 1e-9;
        // For -1 and 0 the window is 0.1 to 0.2 s after the close, so even a reward already in
        // hand is not paid at once; for 1.5 it is 1.5 to 1.7 s. A skip must land between 2.0 and
        // 2.45 s, before the 2.5 s reward.
        if (expected == "completed")
            Assert.InRange(after, Math.Max(rewardAfterClose, 0.1), Math.Max(rewardAfterClose, 0.0) + 0.2);
        else
            Assert.InRange(after, 2.0, 2.45);
    }

    [Fact]
    public void A_reward_after_the_skip_changes_nothing_and_the_next_request_starts_clean()
    {
        var (city, network) = ScriptedAdNetwork.City();
        using var _ = city;
        var first = city.Request();
        network.Close();
        // Longer than the 2.45 s a skip may take, so the first request is decided before its
        // reward arrives.
        city.RunReal(2.5);
        network.Reward();
        city.RunReal(1.0);
        Assert.Equal(["skipped"], first.Names);

        // The late reward of the first video must not pay the second one.
        var second = city.Request();
        network.Close();
        city.RunReal(2.5);
        Assert.Equal(["skipped"], first.Names);
        // A reward carried over from the first request would turn this into "completed".
        Assert.Equal(["skipped"], second.Names);
    }

    [Theory]
    [InlineData(true, "completed")]
    [InlineData(false, "skipped")]
    public void A_close_reported_again_or_with_no_video_shown_decides_nothing_more(bool rewarded, string expected)
    {
        var (city, network) = ScriptedAdNetwork.City();
        using var _ = city;
        // A close before anything was shown is no advert of the player's.
        network.Close();
        // Gives a wait wrongly begun by the stray close time to end before the request is made.
        city.RunReal(2.5);
        var outcomes = city.Request();
        if (rewarded)
            network.Reward();
        network.Close();
        city.RunReal(2.5);
        Assert.Equal([expected], outcomes.Names);

        // The same video's close arrives again, late: it was decided, and pays or skips once.
        network.Close();
        city.RunReal(2.5);
        Assert.Equal([expected], outcomes.Names);
    }

    /// <summary>
    /// With no connection only the toast appears and no handler runs; with the switch off or no
    /// video the handler runs and there is no toast. In the last two rows the video is still on
    /// screen, so there is no outcome yet.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, true, true, new string[0], 0, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false, true, new[] { "not available" }, 0, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, false, new[] { "not available" }, 0, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, true, new string[0], 1, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, true, new string[0], 1, false)]
    public void A_request_without_network_or_video_ends_at_once(NetworkReachability reachability, bool enableReward, bool hasVideo,
        string[] expected, int shown, bool noConnectionToast)
    {
        var (city, network) = ScriptedAdNetwork.City();
        using var _ = city;
        // The doubled braces are the interpolation holes and the single ones are JSON. The words
        // are spelled out because a formatted bool would read "True", which JSON does not accept.
        city.Switches($$"""{"enable_reward": {{(enableReward ? "true" : "false")}}}""");
        city.Host.Network.Reachability = reachability;
        network.hasVideo = hasVideo;
        var outcomes = city.Request();

        // No time is run after the request, so these checks hold only if it was settled within the
        // call.
        Assert.Equal(expected, outcomes.Names);
        Assert.Equal(shown, network.shown);
        // Only a video on screen keeps the wait screen up.
        Assert.Equal(shown == 1, city.WaitScreenShown());
        var toast = ToastUIScript.Instance!;
        Assert.Equal(noConnectionToast, toast.isShowing);
        if (noConnectionToast)
            Assert.Equal("No connections are available! Check your network connection!", toast.txtContent.text);
    }

    [Fact]
    public void A_failed_show_hides_the_wait_screen_and_calls_no_handler()
    {
        var (city, network) = ScriptedAdNetwork.City();
        using var _ = city;
        var outcomes = city.Request();
        network.FailShow(509);
        // Outlasts the two-second wait, so a skip reported late would be caught too.
        city.RunReal(3.0);
        Assert.Empty(outcomes.Names);
        Assert.False(city.WaitScreenShown());
    }

    [Fact]
    public void The_not_available_handler_is_required()
    {
        var (city, _) = ScriptedAdNetwork.City();
        using var __ = city;
        Assert.Throws<ArgumentNullException>(() =>
            AdvertsFixture.Rewarded.ShowRewarded(null, null, null!, AdsType.Gold, AdsSource.Shop, city.Game.uiManager));
    }

    [Fact]
    public void A_later_hub_gives_way_and_the_first_keeps_serving_with_the_pause_passed_on()
    {
        var (city, network) = ScriptedAdNetwork.City();
        using var _ = city;
        // The scripted network is still the one in use, and no house network is left in the scene
        // beside it.
        Assert.Same(network, AdsManager.Instance!.sdk);
        Assert.Null(city.Scene.FindObjectOfType<HouseAdNetwork>());
        city.Host.Pause();
        city.Host.Resume();
        Assert.Equal([true, false], network.pauses);

        var footer = city.Game.uiManager.uiFooterHUD;
        network.LoadedBanner();
        Assert.Equal(footer.GetBannerHeight(), footer.bottomOffset);
        // Keeps the equality above from passing with both sides at zero.
        Assert.True(footer.bottomOffset > 0);
        network.FailBanner(3);
        Assert.Equal(0f, footer.bottomOffset);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter. Inside this class the name
    /// hides System.IO.Path.
    /// </summary>
    public enum Path { NoNetwork, SwitchedOff, NoVideo, Rewarded, Skipped, ShowFailed }

    /// <summary>
    /// ShowFailed reports rewarded_show before the failure because the show had begun, whereas
    /// NoNetwork and NoVideo fail without it. SwitchedOff stops after the click.
    /// </summary>
    [Theory]
    [InlineData(Path.NoNetwork, new[] { "rewarded_click_to_show", "rewarded_show_fail" })]
    [InlineData(Path.SwitchedOff, new[] { "rewarded_click_to_show" })]
    [InlineData(Path.NoVideo, new[] { "rewarded_click_to_show", "rewarded_show_fail" })]
    [InlineData(Path.Rewarded, new[] { "rewarded_click_to_show", "rewarded_show", "rewarded_complete" })]
    [InlineData(Path.Skipped, new[] { "rewarded_click_to_show", "rewarded_show", "rewarded_skip" })]
    [InlineData(Path.ShowFailed, new[] { "rewarded_click_to_show", "rewarded_show", "rewarded_show_fail" })]
    public void Every_step_of_a_request_is_reported_with_its_type_and_source(Path path, string[] expected)
    {
        var events = new Ridevale.Tests.Analytics.RecordedEvents();
        var (city, network) = ScriptedAdNetwork.City(events);
        using var _ = city;
        city.Switches(path == Path.SwitchedOff ? """{"enable_reward": false}""" : """{"enable_reward": true}""");
        if (path == Path.NoNetwork)
            city.Host.Network.Reachability = NetworkReachability.NotReachable;
        network.hasVideo = path != Path.NoVideo;
        // Drops what was recorded while the city started and was set up, leaving only the
        // request's own events.
        events.Events.Clear();

        city.Request(AdsType.Cash, AdsSource.OfflineEarning);
        if (path == Path.Rewarded)
            network.Reward();
        if (path is Path.Rewarded or Path.Skipped)
            network.Close();
        if (path == Path.ShowFailed)
            network.FailShow(509);
        // The skipped path is reported only once the wait after the close runs out.
        city.RunReal(2.5);

        var reported = events.Events.Where(e => e.Name.StartsWith("rewarded_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected, reported.Select(e => e.Name));
        string? Text(Ridevale.Platform.Analytics.AnalyticsEvent e, string name) => e.Parameters.FirstOrDefault(p => p.Name == name).Text;
        Assert.All(reported, e => Assert.Equal(("Cash", "OfflineEarning"), (Text(e, "type"), Text(e, "source"))));
        // Three paths report this event, but only a failed show carries the network's code, as
        // text; for NoNetwork and NoVideo the error must be null.
        var failure = reported.FirstOrDefault(e => e.Name == "rewarded_show_fail");
        if (failure is not null)
            Assert.Equal(path == Path.ShowFailed ? "509" : null, Text(failure, "error"));
    }
}
