/*
 * Checks which reminders the game schedules, with what delays and texts, and how clicks on them
 * are reported. City sets the coins and production that the delays are worked out from,
 * SetUpNotification or a pause of the app schedules the set, and Reminders exposes the recording
 * service that holds it. DelayOf finds a reminder by the family of texts its content belongs to.
 * The second class drives the same scheduling through the switch in the settings panel.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Services;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.UI;
using Ridevale.Tests.Analytics;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;
using Xunit;

namespace Ridevale.Tests.Services;

public class NotificationTests
{
    private static RecordingNotificationService Reminders(TestCity city) =>
        (RecordingNotificationService)city.App.Services.Notifications;

    private static TestCity City(string coins, string production, IAnalyticsService? analytics = null)
    {
        var city = new TestCity(analytics: analytics);
        city.Game.coinManager.totalCoin = BigInt.Parse(coins);
        city.Host.Step();
        // Set after the frame, so no frame runs between this assignment and the test's own calls
        // that could change the rate.
        city.Buildings.totalProductionPerSec = BigInt.Parse(production);
        return city;
    }

    /// <summary>
    /// The cast to a nullable double makes a missing reminder come back as null; without it
    /// SingleOrDefault would give 0, which reads like a delay. Two pending reminders from one
    /// family would throw, so each use also checks that the family was scheduled at most once.
    /// </summary>
    private static double? DelayOf(TestCity city, NotificationContent[] family) =>
        Reminders(city).PendingReminders.Where(p => family.Contains(p.content)).Select(p => (double?)p.delaySeconds).SingleOrDefault();

    /// <summary>
    /// The delay is the missing coins divided by production, truncated, then raised to at least
    /// 600. With 0 coins, 7 per second and a price of 10000 that is 1428; with 999 coins and 10 per
    /// second, 1 / 10 gives 0 and becomes 600. Enough coins are recognised before production
    /// matters, so zero production still gives 600 there.
    /// </summary>
    [Theory]
    // coins, production per second, price, delay (null: nothing scheduled)
    [InlineData("1000", "1", "1000", 600.0)] // enough already
    [InlineData("5000", "0", "1000", 600.0)] // enough, and no production needed
    [InlineData("999", "10", "1000", 600.0)] // one short: 0 s of waiting, raised to the floor
    [InlineData("0", "1", "599", 600.0)]
    [InlineData("0", "1", "601", 601.0)]
    [InlineData("0", "7", "10000", 1428.0)] // 1428.57: the quotient is truncated
    [InlineData("0", "0", "1000", null)] // nothing produced: no moment to remind of
    [InlineData("0", "1", "100000000", null)] // beyond the longest delay the service takes
    public void Waiting_time_for_a_price_has_a_600_second_floor(string coins, string production, string price, double? delay)
    {
        using var city = City(coins, production);
        var n = city.Game.notification;
        // WaitingTime works from the totals held on the notification itself, so they are set by
        // hand here. The tests that go through SetUpNotification set only the managers.
        n.totalCoin = BigInt.Parse(coins);
        n.totalProductionRatePerSec = BigInt.Parse(production);
        Assert.Equal(delay, n.WaitingTime(BigInt.Parse(price)));
    }

    [Theory]
    [InlineData("1000", "1", 600.0)] // at the car's price
    [InlineData("999", "10", 600.0)]
    [InlineData("0", "2", 600.0)] // 500 s, floored
    [InlineData("0", "1", 1000.0)]
    [InlineData("0", "0", null)]
    public void The_next_car_reminder_waits_for_its_price(string coins, string production, double? delay)
    {
        using var city = City(coins, production);
        // Pins the price the rows are built on: at 2 per second 1000 coins take 500 s and are
        // raised to 600, at 1 per second they take 1000 s.
        Assert.Equal(1000, city.Cars.GetCurrentBuyCarPrice());
        city.Game.notification.SetUpNotification();
        Assert.Equal(delay, DelayOf(city, Notification.listEnoughBuyNewCar));
    }

    /// <summary>
    /// The six are two general reminders at two and four days, two offline earning reminders at two
    /// hours and one day, one for a car and one for a building.
    /// </summary>
    [Fact]
    public void The_whole_set_comes_with_its_delays_and_quoted_amounts()
    {
        using var city = City("0", "3");
        Assert.Equal(21600, city.Game.startConfig.MaxTimeGetRewardOfflineEarning);
        city.Game.notification.SetUpNotification();
        var pending = Reminders(city).PendingReminders;
        Assert.Equal(6, pending.Count);
        Assert.Equal([172800.0, 345600.0], pending.Where(p => Notification.listRemind.Contains(p.content)).Select(p => p.delaySeconds));
        var twoHours = Notification.OfflineEarningTexts(BigNumber.ConvertBigNumberWithSuffixes(3 * 7200));
        // The one-day reminder quotes only 21600 s of earnings, the offline limit asserted above:
        // 3 x 21600 = 64800 coins, not 3 x 86400. Two hours lie under the limit and are quoted in
        // full, 3 x 7200 = 21600.
        var oneDay = Notification.OfflineEarningTexts(BigNumber.ConvertBigNumberWithSuffixes(3 * 21600));
        Assert.Contains(pending, p => p.delaySeconds == 7200 && twoHours.Contains(p.content));
        Assert.Contains(pending, p => p.delaySeconds == 86400 && oneDay.Contains(p.content));
    }

    /// <summary>
    /// A pause schedules the set, so the second pause has to cancel the first set or twelve
    /// reminders would be pending. Two cancels are counted for the two pauses.
    /// </summary>
    [Fact]
    public void Two_pauses_leave_one_set_pending()
    {
        using var city = City("0", "5");
        city.App.SetPaused(true);
        city.App.SetPaused(false);
        city.App.SetPaused(true);
        Assert.Equal(6, Reminders(city).PendingReminders.Count);
        Assert.Equal(2, Reminders(city).CancelCount);
    }

    [Fact]
    public void All_cars_bought_leaves_only_the_building_reminder()
    {
        using var city = City("0", "1");
        // An empty price list is how the game looks once no car is left to buy.
        city.Cars.listPrice.Clear();
        var price = city.Game.btnUnlockNewBuilding.buildingData!.GetBasePrice();
        // One coin short at 1 per second is a wait of 1 s, which the floor turns into 600.
        city.Game.coinManager.totalCoin = price - 1;
        city.Game.notification.SetUpNotification();
        Assert.Null(DelayOf(city, Notification.listEnoughBuyNewCar));
        Assert.Equal(600.0, DelayOf(city, Notification.listEnoughBuyNewBuilding)); // compared with the same coins
    }

    [Fact]
    public void A_building_past_the_reminded_ones_gets_none()
    {
        using var city = City("0", "1");
        // The first id past the limit, so this tests the boundary itself. The car reminder must
        // still come, as the limit concerns buildings only.
        city.Game.btnUnlockNewBuilding.buildingData!.id = Notification.lastBuildingIdReminded + 1;
        city.Game.notification.SetUpNotification();
        Assert.Null(DelayOf(city, Notification.listEnoughBuyNewBuilding));
        Assert.NotNull(DelayOf(city, Notification.listEnoughBuyNewCar));
    }

    [Fact]
    public void Switched_off_reminders_cancel_and_schedule_nothing()
    {
        using var city = City("0", "5");
        // Schedules a set while the switch still has its default, so the second call has something
        // to cancel; without it an empty list would prove only that nothing was added.
        city.Game.notification.SetUpNotification();
        city.Store.SetBool(Notification.IS_SETTING_REMINDERS_ON_KEY, false);
        city.Game.notification.SetUpNotification();
        Assert.Empty(Reminders(city).PendingReminders);
    }

    [Theory]
    [InlineData(0, "🔥Hurry up!!!", "Your Ridevale need your help 🚕🚕")]
    [InlineData(1, "🔥Please hurry", "The business need your support😎 ")]
    [InlineData(2, "Grow your business now🥳", "🤩Keep up the good work🤩 ")]
    [InlineData(3, "🤑Make more money now.", "Keep on trying😉")]
    [InlineData(4, "1.00a Gold Acquired During Absence", "Your Ridevale is waiting for you.")]
    [InlineData(5, "🎉IMMEDIATELY", "🤑 Don\u2019t forget to collect 1.00a")]
    [InlineData(6, "COME ON 🙌", "Score big with Ridevale and earn 1.00a💰 ")]
    [InlineData(7, "👏Congratulation!!!👏", "You have enough coin 💰 to buy a new car 🚖")]
    [InlineData(8, "Cool😉You have enough coin🤑 ", "Would you like to buy a new car?🚖 ")]
    [InlineData(9, "🎉Fantastic🎉You have enough coin🤑 ", "Let's buy an amazing new car.🚙")]
    [InlineData(10, "🤗Congratulation!!!", "You have enough coin to unlock a building🏨")]
    [InlineData(11, "That\u2019s good!🤗", " You have enough coin 💰Shall we buy a building🏬?")]
    [InlineData(12, "That\u2019s great💐You have enough coin🤑 ", "Growing your business by buying more buildings 🏘")]
    public void Texts_are_kept_character_for_character(int row, string title, string body)
    {
        // The row number is a position in this joined list, so adding or removing a text in one
        // family shifts the rows of the families after it. Leading and trailing spaces in the
        // texts count in the comparison.
        NotificationContent[] all =
        [
            .. Notification.listRemind, .. Notification.OfflineEarningTexts("1.00a"),
            .. Notification.listEnoughBuyNewCar, .. Notification.listEnoughBuyNewBuilding,
        ];
        Assert.Equal(new NotificationContent(title, body), all[row]);
    }

    [Fact]
    public void Clicks_are_reported_once_per_reminder_and_per_data_pair()
    {
        var events = new RecordedEvents();
        using var city = City("0", "5", events);
        var lines = new List<string>();
        void OnLine(string line, string _, LogType __) => lines.Add(line);
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion or call throws.
        Log.MessageReceived += OnLine;
        try
        {
            Reminders(city).Open(new NotificationContent("T", "B"), "default");
            // The remote message has an empty title, and each data pair becomes a click event of
            // its own with the key as title and the value as body.
            Reminders(city).OpenRemote("", [new("a", "1"), new("b", "2"), new("c", "3")]);
        }
        finally
        {
            Log.MessageReceived -= OnLine;
        }
        string Text(AnalyticsEvent e, string name) => e.Parameters.Single(p => p.Name == name).Text!;
        var sent = events.Named("notification_click").Select(e => (Text(e, "type"), Text(e, "title"), Text(e, "body"))).ToArray();
        Assert.Equal([("local", "T", "B"), ("remote", "a", "1"), ("remote", "b", "2"), ("remote", "c", "3")], sent);
        Assert.Contains("plimbonotificationclick : TB", lines);
        Assert.Contains("Action ID: default", lines);
    }
}

/// <summary>
/// Covers the reminders switch from the player's side: a tap on the slider must store the setting,
/// cancel what is pending and keep later pauses from scheduling.
/// </summary>
public class RemindersSwitchTests
{
    [Fact]
    public void The_switch_is_on_by_default_and_turning_it_off_cancels_the_pending_set()
    {
        using var city = DialogsFixture.StartedCity();
        var reminders = (RecordingNotificationService)city.App.Services.Notifications;
        city.Game.notification.SetUpNotification();
        Assert.NotEmpty(reminders.PendingReminders);

        var panel = city.Game.uiManager.uiSettingPanel;
        panel.gameObject.SetActive(true);
        city.RunReal(0.3);
        Assert.Equal(1f, panel.remindersSlider!.value);
        Assert.Equal("On", panel.txtRemindersState!.text);

        // The layout is brought up to date first, because the tap position is computed from the
        // slider's screen rectangle.
        UiSystem.Of(city.App).UpdateLayout();
        var slider = panel.remindersSlider.gameObject.GetComponent<RectTransform>()!.screenRect;
        // Two units in from the left edge, at mid height, is the off end of the slider.
        city.Host.Tap(new System.Numerics.Vector2(slider.x + 2f, slider.center.Y));
        // The fallback is true, so false can only come from a value that the tap really stored.
        Assert.False(city.Store.GetBool(Notification.IS_SETTING_REMINDERS_ON_KEY, true));
        Assert.Empty(reminders.PendingReminders);
        Assert.Equal("Off", panel.txtRemindersState.text);

        // Switched off, a pause schedules nothing; the other switches stay as they were.
        city.App.SetPaused(true);
        Assert.Empty(reminders.PendingReminders);
        Assert.Equal(1f, panel.musicSlider.value);
        Assert.Equal(1f, panel.sfxSlider.value);
    }
}
