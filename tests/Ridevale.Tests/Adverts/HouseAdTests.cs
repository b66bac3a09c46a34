/*
 * Runs the built-in advert network inside a headless test city and checks its card, countdown,
 * interstitial and banner. A test starts a city, requests an advert, moves real time on with
 * RunReal, taps the close button, and then reads the recorded outcomes or the network's own
 * fields. The outcome arrives some time after the close, so tests let more time run before they
 * look at it. Switches are JSON documents handed to the city, and the banner test needs them in
 * place before the city loads. The last two tests cover the card length, from the app file to the
 * running network.
 */
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Adverts;

public class HouseAdTests
{
    /// <summary>
    /// The shipped card counts down five seconds, so 4.8 and 5.3 lie just either side of its end:
    /// closing at 4.8 is still a skip, closing at 5.3 earns the reward.
    /// </summary>
    [Theory]
    [InlineData(5.3, "completed")]
    [InlineData(4.8, "skipped")]
    [InlineData(1.0, "skipped")]
    public void The_card_rewards_only_when_closed_after_its_countdown(double closeAfter, string expected)
    {
        using var city = DialogsFixture.StartedCity();
        var network = AdvertsFixture.Network;
        Assert.False(network.isCardShowing);
        var outcomes = city.Request(AdsType.Cash, AdsSource.Chest);
        Assert.True(network.isCardShowing);
        // A new game's next building is the first one.
        Assert.Equal("Building 0", network.txtBuildingName.text);
        Assert.Equal(city.Buildings.GetBuilding(0)!.buildingData.GetSpIconBuilding(), network.imgBuildingIcon.sprite);
        Assert.Contains(network.txtTip.text, HouseAdNetwork.tips);

        city.RunReal(closeAfter);
        var closedAt = city.Host.Clock.unscaledTimeAsDouble;
        city.Host.Tap(network.btnClose);
        Assert.False(network.isCardShowing);
        // A skip is reported only about two seconds after the close, up to 2.45 by the last check
        // here, so 2.5 seconds is enough for either outcome to arrive.
        city.RunReal(2.5);

        Assert.Equal([expected], outcomes.Names);
        Assert.False(city.WaitScreenShown());
        // A watched card pays at the first check; a skip waits out the checks.
        Assert.InRange(outcomes.seen[0].at - closedAt, expected == "completed" ? 0.05 : 1.95, expected == "completed" ? 0.25 : 2.45);
    }

    [Fact]
    public void Escape_closes_the_card_over_an_open_dialog_as_a_skip_and_leaves_the_dialog_open()
    {
        using var city = DialogsFixture.StartedCity();
        var settings = city.Game.uiManager.uiSettingPanel;
        settings.gameObject.SetActive(true);
        var outcomes = city.Request();
        // One second is well inside the five-second countdown, so the Escape press can only count
        // as a skip.
        city.RunReal(1.0);
        city.PressEscape();
        Assert.False(AdvertsFixture.Network.isCardShowing);
        Assert.True(settings.gameObject.activeSelf);
        city.RunReal(2.5);
        Assert.Equal(["skipped"], outcomes.Names);
    }

    [Fact]
    public void The_countdown_runs_in_real_time_and_stands_still_while_the_game_is_paused()
    {
        using var city = DialogsFixture.StartedCity();
        var network = AdvertsFixture.Network;
        var outcomes = city.Request();
        // If the countdown followed game time, one real second at this scale would use up all five
        // seconds. Instead about four must remain, and the ring shows that share: 4 / 5 = 0.8,
        // with 3.9 / 5 = 0.78 and 4.05 / 5 = 0.81 as the limits.
        city.App.Clock.timeScale = 5f;
        city.RunReal(1.0);
        Assert.InRange(network.remainingSeconds, 3.9f, 4.05f);
        Assert.Equal("4", network.txtCountdown.text);
        Assert.InRange(network.imgRing.fillAmount, 0.78f, 0.81f);

        city.Host.Pause();
        // Ten seconds is longer than the whole countdown, so a card that kept counting through the
        // pause would be at zero here.
        city.RunReal(10.0);
        Assert.InRange(network.remainingSeconds, 3.9f, 4.05f);
        city.Host.Resume();
        // At most 4.05 seconds were left, so 4.1 more brings the countdown to its end, where the
        // value must be exactly zero and not below it.
        city.RunReal(4.1);
        Assert.Equal(0f, network.remainingSeconds);
        Assert.Equal(HouseAdNetwork.rewardReadyText, network.txtTip.text);

        city.Host.Tap(network.btnClose);
        // A watched card is reported within a quarter of a second of the close, so this test need
        // not sit through the longer wait for a skip.
        city.RunReal(0.3);
        Assert.Equal(["completed"], outcomes.Names);
    }

    [Fact]
    public void With_every_building_open_the_card_shows_the_last_one_as_the_whole_city()
    {
        using var city = DialogsFixture.StartedCity();
        city.Game.coinManager.PlusTotalCoin(BigInt.Parse("1000000000000000"));
        for (var id = 0; id < TestCity.BuildingCount; id++)
        {
            Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, id));
            // An unlock keeps the main UI's raycaster disabled while it plays. Waiting for it to
            // come back lets one unlock finish before the next begins, and before the card is
            // requested.
            Assert.True(city.Host.RunUntil(() => city.Game.uiManager.graphicRaycasterOfMainUI.enabled, 30));
        }
        city.Request();
        var network = AdvertsFixture.Network;
        Assert.Equal(HouseAdNetwork.completeCityTitle, network.txtNextTitle.text);
        Assert.Equal($"Building {TestCity.BuildingCount - 1}", network.txtBuildingName.text);
    }

    /// <summary>
    /// The period is 60 seconds and must be exceeded: 60 shows nothing, 61 shows the card. With the
    /// switch off nothing shows, and with no earlier advert on record the period does not hold the
    /// card back.
    /// </summary>
    [Theory]
    [InlineData(false, 0L, false)]
    [InlineData(true, 60L, false)]
    [InlineData(true, 61L, true)]
    [InlineData(true, -1L, true)]
    public void An_interstitial_needs_its_switch_and_more_than_its_period_since_the_last(bool enableInter, long secondsSinceLast, bool shows)
    {
        using var city = DialogsFixture.StartedCity();
        // In a raw string with two dollar signs only double braces interpolate, so the single ones
        // stay JSON. The bool is spelled out because C# would print it as True, which JSON does
        // not accept.
        city.Switches($$"""{"enable_inter": {{(enableInter ? "true" : "false")}}, "inter_period": 60}""");
        var now = city.App.Services.WallClock.UnixSeconds();
        // -1: none was ever shown.
        var last = secondsSinceLast < 0 ? -1 : now - secondsSinceLast;
        // For -1 the key stays unwritten, so the city sees a store with no last time, not a stored
        // -1.
        if (last >= 0)
            city.Store.SetLong(InterstitialAdManager.LAST_TIME_SHOW_INTER_ADS_KEY, last);
        var ended = 0;
        AdsManager.Instance!.interstitialAdManager.ShowInterstitial(() => ended++);

        var network = AdvertsFixture.Network;
        Assert.Equal(shows, network.isCardShowing);
        Assert.Equal(shows ? 0 : 1, ended);
        // The time is stored when the card opens, not when it closes; a refused call leaves the
        // stored value alone. A refused call also runs its callback at once, while a shown card
        // holds it back until the close.
        Assert.Equal(shows ? now : last, city.Store.GetLong(InterstitialAdManager.LAST_TIME_SHOW_INTER_ADS_KEY, -1));
        if (!shows)
            return;
        // No reward: its countdown ends without one, and closing ends it once.
        city.RunReal(5.5);
        city.Host.Tap(network.btnClose);
        city.RunReal(2.5);
        Assert.Equal(1, ended);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_banner_comes_after_the_first_unlock_and_at_every_start_with_a_building_and_lifts_the_footer(bool enableBanner)
    {
        var document = $$"""{"enable_banner": {{(enableBanner ? "true" : "false")}}}""";
        // Loading is put off so that the switches are already set when the city starts; the same
        // order is kept for the second city below.
        var city = new TestCity(load: false);
        using (city)
        {
            city.Switches(document);
            city.Load();
            city.Host.Step();
            var network = AdvertsFixture.Network;
            var footer = city.Game.uiManager.uiFooterHUD;
            // A new game has nothing to lift the footer over.
            Assert.False(network.goBanner.activeSelf);
            Assert.Equal(0f, footer.bottomOffset);

            city.Game.coinManager.PlusTotalCoin(BigInt.Parse("1000"));
            Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, 0));
            city.Host.RunFor(TestCity.UnlockSeconds - 1.0);
            // One second before the unlock ends the banner must still be hidden: it follows the
            // end of the unlock, not the purchase.
            Assert.False(network.goBanner.activeSelf);
            Assert.True(city.Host.RunUntil(() => city.Game.uiManager.graphicRaycasterOfMainUI.enabled, 30));
            AssertBanner(city, enableBanner);
        }

        // The first city is disposed by now, but its store lives on and carries the unlocked
        // building into this one, which stands for a second start of the game.
        using var next = new TestCity(city.Store, load: false);
        next.Switches(document);
        next.Load();
        next.Host.Step();
        AssertBanner(next, enableBanner);
    }

    private static void AssertBanner(TestCity city, bool shown)
    {
        var network = AdvertsFixture.Network;
        var footer = city.Game.uiManager.uiFooterHUD;
        Assert.Equal(shown, network.goBanner.activeSelf);
        Assert.Equal(shown ? footer.GetBannerHeight() : 0f, footer.bottomOffset);
        if (shown)
        {
            Assert.Equal(footer.GetBannerHeight(), network.rectBanner.sizeDelta.Y);
            // The banner text is a tip with its line breaks turned into spaces, so the tips are
            // changed the same way before comparing.
            Assert.Contains(network.txtBannerTip.text, HouseAdNetwork.tips.Select(t => t.Replace('\n', ' ')));
        }
    }

    [Theory]
    [InlineData("0", "houseAdSeconds must be from 1 to 60 seconds, found 0")]
    [InlineData("61", "houseAdSeconds must be from 1 to 60 seconds, found 61")]
    [InlineData("\"five\"", "houseAdSeconds")]
    public void A_bad_card_length_in_the_app_file_names_the_file_and_the_field(string value, string problem)
    {
        var directory = Directory.CreateTempSubdirectory("ridevale-app-");
        try
        {
            // The value goes into the JSON as it stands, so the quoted case arrives as a string
            // where a number is expected. For that case only the field's name is looked for in the
            // message.
            File.WriteAllText(Path.Combine(directory.FullName, AppConfig.AppFile),
                $$"""{ "storeAddress": "market://details?id=x", "houseAdSeconds": {{value}} }""");
            var e = Assert.Throws<ContentException>(() => AppConfig.Load(directory.FullName));
            Assert.Equal("app.json", e.File);
            Assert.Contains(problem, e.Message);
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_shipped_card_lasts_five_seconds()
    {
        Assert.Equal(5, AppConfig.Load(ContentLoader.FindDefaultDirectory()).houseAdSeconds);
        using var city = DialogsFixture.StartedCity();
        Assert.Equal(5f, AdvertsFixture.Network.houseAdSeconds);
    }
}
