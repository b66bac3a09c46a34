/*
 * Plays the wheel through its buttons on a headless city and checks that the drawn slot, the
 * resting angle, the label and the amount paid agree. The draw is made as a spin starts, so a test
 * can read itemNumber while the wheel turns and then let LandAndMeasure step frames until the
 * prize is in. That order matters: LandAndMeasure reads the drawn slot on entry and returns zero
 * if nothing is spinning. A free spin starts on the tap alone, while an advert spin also needs
 * WatchAdvertToTheEnd. Cooldowns are shortened by writing the panel's counters or moving the wall
 * clock.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Services;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Services;
using Ridevale.Platform.UI;
using Ridevale.Tests.Analytics;
using static Ridevale.Game.Rewards.UISpinnerPanel;

namespace Ridevale.Tests.Spinner;

/// <summary>The wheel as a player meets it: the HUD's button, the two spins, their countdowns, the prize.</summary>
public sealed class SpinnerPanelTests
{
    [Fact]
    public void On_a_fresh_install_the_hud_button_opens_the_wheel_with_both_spins_ready()
    {
        var events = new RecordedEvents();
        using var city = new SpinnerCity(real: true, analytics: events);
        // The panel exists from the start but its object is inactive until the button is tapped.
        Assert.False(city.Shown);

        city.Open();

        Assert.True(city.Shown);
        Assert.Equal(("Free", "Spin"), (city.DailyLabel, city.AdvertLabel));
        Assert.True(city.Panel.btnDailySpin.interactable);
        Assert.True(city.Panel.btnWatchAdsSpin.interactable);
        Assert.Single(events.Named("menu_spinner_click"));
        // The real wheel: eight slots, 45 degrees apart, each labelled with its prize.
        Assert.Equal(8, city.Panel.listItemSpinner.Count);
        Assert.Equal(45f, city.Panel.anglePerItem);
        Assert.All(city.Panel.listItemSpinner, item => Assert.NotEqual("", item.txtAmountReward.text));
    }

    [Fact]
    public void A_city_whose_content_has_no_slots_has_no_wheel_and_hides_its_button()
    {
        // A bare TestCity, because SpinnerCity puts two default slots in place of a missing list.
        using var city = new Ridevale.Tests.Economy.TestCity();
        city.Host.Step();

        Assert.Null(city.Game.uiManager.uiSpinnerPanel);
        Assert.False(city.Game.uiManager.uiHeaderButtonHUD.btnSpinner.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_free_spin_turns_seven_times_to_the_drawn_slot_pays_its_label_and_counts_down_from_six_hours()
    {
        var events = new RecordedEvents();
        // The buildings give the city production: without it a coin slot would pay 0, and the
        // check that the prize is above zero would depend on the draw.
        using var city = new SpinnerCity(real: true, analytics: events, buildings: [(3, 2), (1, 1)]);
        city.Open();
        var panel = city.Panel;
        var game = city.City.Game;
        var pressedAt = city.Host.WallClock.UnixSeconds();

        city.Tap(panel.btnDailySpin);
        // The draw is settled by the tap, so the slot and its label are taken here, before the
        // wheel has shown where it will stop.
        var drawn = panel.listItemSpinner[panel.itemNumber];
        var shown = drawn.txtAmountReward.text;

        // While it turns, nothing else can be pressed and Escape does not close it.
        city.Host.RunFor(3);
        Assert.True(panel.isSpinning);
        Assert.False(panel.btnClose.interactable || panel.btnDailySpin.interactable || panel.btnWatchAdsSpin.interactable);
        city.PressEscape();
        Assert.True(city.Shown);
        // The spin's time is not stored before the prize, so a game stopped now would still have
        // its free spin.
        Assert.False(game.settings().HasKey(KeyGame.LAST_TIME_SPIN_DAILY));

        var gained = city.LandAndMeasure();

        // With slots 45 degrees apart, slot 3 should rest at 135. Apart is needed for slot 0,
        // which may read just under 360.
        Assert.True(Apart(panel.anglePerItem * panel.itemNumber, panel.WheelAngle()) < 0.05f, $"slot {panel.itemNumber} rests at {panel.WheelAngle()}");
        // Diamond labels show the plain number, coin and cash labels the shortened form with a
        // suffix, so the amount paid is formatted the same way before comparing.
        Assert.Equal(shown, drawn.spinnerType is SpinnerType.DIAMOND or SpinnerType.DIAMOND2
            ? gained.ToString()
            : BigNumber.ConvertBigNumberWithSuffixes(gained));
        Assert.True(gained > 0, $"the {drawn.spinnerType} prize paid nothing");
        Assert.True(city.Sounds.Count(s => s == "reward") == 1, string.Join(", ", city.Sounds));
        // The press, not the landing, is stored, so the seconds the wheel turned already count
        // toward the cooldown.
        Assert.Equal(pressedAt, game.settings().GetLong(KeyGame.LAST_TIME_SPIN_DAILY, 0));
        Assert.Contains(AnalyticsParameter.Of("type", "free"), Assert.Single(events.Named("spinner_spin")).Parameters);
        Assert.True(panel.btnClose.interactable);
        Assert.False(panel.btnDailySpin.interactable);
        Assert.True(panel.btnWatchAdsSpin.interactable);

        // The countdown runs in real time from 05:59:59.
        var left = panel.timeElapeDailySpin;
        // Six hours are 21600 s; the range leaves up to ten seconds for the spin and its show.
        Assert.InRange(left, 21590, 21599);
        Assert.Equal(ToolUtils.ConvertIntToTimeString(left, ":", true, true, true), city.DailyLabel);
    }

    [Fact]
    public void Right_after_a_free_spin_the_label_reads_05_59_59_and_two_hours_later_03_59_59()
    {
        using var city = new SpinnerCity();
        city.Open();
        city.Tap(city.Panel.btnDailySpin);
        // The label starts at the full six hours and loses its first second only when a real
        // second has passed.
        Assert.Equal("06:00:00", city.DailyLabel);
        city.Host.RunFor(1.0);
        Assert.Equal("05:59:59", city.DailyLabel);
        city.RunUntilLanded();
        city.Close();

        // Two hours from the press, measured on the wall clock while the panel was away.
        var stored = city.City.Store.GetLong(KeyGame.LAST_TIME_SPIN_DAILY, 0);
        // Set from the stored time rather than the present one, so the seconds spent spinning and
        // closing do not shift the result.
        city.SetClock(stored + 7200);
        city.Open();

        // 21600 - 7200 leaves 14400 s, or 04:00:00, and the countdown's first pass on opening has
        // already taken one second off.
        Assert.Equal("03:59:59", city.DailyLabel);
        Assert.False(city.Panel.btnDailySpin.interactable);
        city.Host.RunFor(2.0);
        Assert.Equal("03:59:57", city.DailyLabel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spin_comes_back_when_its_countdown_runs_out_on_the_open_panel(bool advert)
    {
        using var city = new SpinnerCity();
        city.Open();
        if (advert)
        {
            city.Tap(city.Panel.btnWatchAdsSpin);
            city.WatchAdvertToTheEnd();
        }
        else
        {
            city.Tap(city.Panel.btnDailySpin);
        }
        city.RunUntilLanded();
        var button = advert ? city.Panel.btnWatchAdsSpin : city.Panel.btnDailySpin;
        // The button must be off first, or finding it on at the end would prove nothing.
        Assert.False(button.interactable);
        // The countdown decrements once a real second; set it near its end rather than wait out the cooldown.
        if (advert)
            city.Panel.timeElapeWatchAdsSpin = 2;
        else
            city.Panel.timeElapeDailySpin = 2;
        // Enough for the counter to go from 2 to 0 wherever in its second it stood, with a further
        // pass to bring the button back.
        city.Host.RunFor(3.1);

        Assert.Equal(advert ? UISpinnerPanel.spinText : UISpinnerPanel.freeText, advert ? city.AdvertLabel : city.DailyLabel);
        Assert.True(button.interactable);
    }

    [Fact]
    public void The_pointer_rests_on_the_label_of_the_prize_paid()
    {
        using var city = new SpinnerCity(real: true, buildings: [(3, 2), (1, 1)]);
        var panel = city.Panel;
        city.Open();
        // If the slots were alike, a pointer resting on the wrong label could go unnoticed.
        Assert.True(panel.listItemSpinner.Select(i => i.amountReward).Distinct().Count() > 2, "the real wheel's slots should differ");
        for (var spin = 0; spin < 4; spin++)
        {
            if (spin == 0)
            {
                city.Tap(panel.btnDailySpin);
            }
            else
            {
                // Clears the five-minute wait left by the advert spin before; the button is
                // switched on by hand instead of waiting for a countdown pass to do it.
                panel.timeElapeWatchAdsSpin = 0;
                panel.btnWatchAdsSpin.interactable = true;
                city.Tap(panel.btnWatchAdsSpin);
                city.WatchAdvertToTheEnd();
            }
            var drawn = panel.listItemSpinner[panel.itemNumber];
            var gained = city.LandAndMeasure();
            // The label positions read next must belong to the angle at which the wheel came to
            // rest.
            UiSystem.Of(city.Host.Application).UpdateLayout();

            // The pointer is at the top of the wheel: the label seen highest is the one it points at.
            var top = panel.listItemSpinner.MinBy(i => i.txtAmountReward.gameObject.Rect().seenCenter.Y)!;
            Assert.Same(drawn, top);
            Assert.Equal(top.txtAmountReward.text, drawn.spinnerType is SpinnerType.DIAMOND or SpinnerType.DIAMOND2
                ? gained.ToString()
                : BigNumber.ConvertBigNumberWithSuffixes(gained));
        }
    }

    public static TheoryData<string, SpinnerType, int, string, string> CoinAndCashPrizes => new()
    {
        // name, kind, seconds, production per second as a saved game gives it, expected prize
        { "coins without production", SpinnerType.COIN, 600, "none", "0" },
        { "cash without production is at least its seconds", SpinnerType.CASH2, 120, "none", "120" },
        { "coins with production", SpinnerType.COIN2, 60, "two buildings", "coins" },
    };

    [Theory]
    [MemberData(nameof(CoinAndCashPrizes))]
    public void A_coin_or_cash_prize_is_seconds_of_the_production_when_the_panel_shows(string name, SpinnerType kind, int seconds, string production, string expected)
    {
        // Null buildings leave the store unprepared, which gives the city without production.
        using var city = new SpinnerCity(Slot(kind, seconds), buildings: production == "none" ? null : [(2, 1), (1, 0)]);
        city.Open();
        var perSec = city.City.Game.buildingManager.totalProductionPerSec;
        // The word coins stands for a prize that depends on the city's production, here 60 s of
        // it; the other expected values are literal numbers.
        var want = expected == "coins" ? perSec * seconds : BigInt.Parse(expected);
        // Guards against a zero production, with which a prize of 0 would match and the case would
        // test nothing.
        Assert.True(expected != "coins" || perSec > 0, name);

        city.Tap(city.Panel.btnDailySpin);

        Assert.Equal(want, city.LandAndMeasure());
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(want), city.Panel.listItemSpinner[0].txtAmountReward.text);
    }

    [Fact]
    public void The_prize_paid_is_the_one_shown_even_when_production_changes_during_the_spin()
    {
        using var city = new SpinnerCity(Slot(SpinnerType.COIN, 100), buildings: [(1, 0)]);
        city.Open();
        var game = city.City.Game;
        // Worked out before the spin, as the label is: 100 s of the production at that moment.
        var shownPrize = game.buildingManager.totalProductionPerSec * 100;
        Assert.True(shownPrize > 0);

        city.Tap(city.Panel.btnDailySpin);
        city.Host.RunFor(2);
        // A purchase in the middle of the spin multiplies production.
        game.heartManager.PlusTotalHeart(BigInt.Parse("1000000000"));
        Assert.Equal(PurchaseResult.Done, Purchases.UpgradeBuilding(game, 0));
        // Production must really have changed, or the last check would pass whichever value was
        // paid.
        Assert.NotEqual(shownPrize, game.buildingManager.totalProductionPerSec * 100);

        Assert.Equal(shownPrize, city.LandAndMeasure());
    }

    [Fact]
    public void Two_slots_of_one_kind_each_pay_what_their_own_label_shows()
    {
        // The later COIN slot never wins: the earlier one's own amount is paid, not the later one's.
        using var city = new SpinnerCity(SpinnerCity.Slots((SpinnerType.COIN, 10, 1), (SpinnerType.COIN, 1000, 0)), buildings: [(1, 0)]);
        city.Open();
        var game = city.City.Game;
        var perSec = game.buildingManager.totalProductionPerSec;

        city.Tap(city.Panel.btnDailySpin);

        // Paying the later slot's amount would give a hundred times as much, so a mix-up cannot
        // pass.
        Assert.Equal(perSec * 10, city.LandAndMeasure());
        Assert.Equal(0, city.Panel.itemNumber);
        Assert.Equal(BigNumber.ConvertBigNumberWithSuffixes(perSec * 10), city.Panel.listItemSpinner[0].txtAmountReward.text);
    }

    [Fact]
    public void The_wheel_always_turns_forward_from_where_it_stopped_and_rests_on_the_drawn_slot()
    {
        using var city = new SpinnerCity(SpinnerCity.Slots((SpinnerType.DIAMOND, 1, 1), (SpinnerType.DIAMOND2, 2, 1), (SpinnerType.COIN, 5, 1),
            (SpinnerType.CASH, 5, 1), (SpinnerType.COIN2, 5, 1), (SpinnerType.CASH2, 5, 1), (SpinnerType.DIAMOND, 3, 1)));
        var panel = city.Panel;
        city.Open();
        // 360 / 7 is 51.43, and the panel uses the whole 51. Slot 6 therefore rests at 306, with
        // 54 degrees left to slot 0.
        Assert.Equal(51f, panel.anglePerItem);
        for (var spin = 0; spin < 3; spin++)
        {
            if (spin == 0)
                city.Tap(panel.btnDailySpin);
            else
            {
                city.Tap(panel.btnWatchAdsSpin);
                city.WatchAdvertToTheEnd();
                // Cleared while the wheel turns, so that ActiveAllButtonTemp finds no cooldown
                // after the landing and the next round can tap the advert button.
                panel.timeElapeWatchAdsSpin = 0;
            }
            var turned = 0f;
            var last = panel.WheelAngle();
            while (panel.isSpinning)
            {
                city.Host.Step();
                var now = panel.WheelAngle();
                // The forward distance across the zero mark: from 350 to 10 gives 20, while
                // slipping back from 10 to 5 gives 355 and fails the check below.
                var step = (now - last + 360f) % 360f;
                // A frame never turns half a turn: a step that looks like one is a turn backwards.
                Assert.True(step < 180f, $"spin {spin}: the wheel went from {last} to {now}");
                turned += step;
                last = now;
            }
            Assert.True(Apart(51f * panel.itemNumber, panel.WheelAngle()) < 0.05f, $"spin {spin}: slot {panel.itemNumber} rests at {panel.WheelAngle()}, turned {turned}");
            // Seven turns plus or minus the way between the old slot and the new one, which is
            // less than a full turn: between six and eight turns.
            Assert.InRange(turned, 6f * 360f, 8f * 360f);
            // After a spin the buttons are back as their countdowns say; the advert one is ready again for the next.
            panel.ActiveAllButtonTemp();
        }
    }

    /// <summary>Degrees between two angles the short way round: 359.99 and 0 are 0.01 apart.</summary>
    private static float Apart(float a, float b)
    {
        // The plain difference can be the long way round: 350 and 10 differ by 340, and the
        // smaller of 340 and 360 - 340 is 20.
        var d = Math.Abs(a - b) % 360f;
        return Math.Min(d, 360f - d);
    }

    /// <summary>
    /// A wheel of one slot makes the draw certain: itemNumber is 0 and the prize is known before
    /// the spin.
    /// </summary>
    private static List<Ridevale.Game.Content.SpinnerSlotConfig> Slot(SpinnerType kind, int amount) => SpinnerCity.Slots((kind, amount, 1));
}

/// <summary>
/// Lets a test reach the key-value store from the game itself, to see which spin times have been
/// written.
/// </summary>
internal static class GameSettings
{
    public static Ridevale.Platform.Storage.IKeyValueStore settings(this GameManager game) => game.application.Services.Settings;
}
