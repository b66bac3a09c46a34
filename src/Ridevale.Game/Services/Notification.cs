/*
 * Schedules the game's local reminders and logs when a local or remote notification is opened.
 * SetUpNotification does the scheduling in one pass: it clears what is pending, copies the
 * production rate and coin total into fields, and queues each reminder with a text drawn at random
 * from its family. WaitingTime reads those fields rather than taking them as arguments, so they
 * must be filled before it is called. Schedule is the last gate and drops any delay above the
 * service's limit. The open handlers are separate from that pass and only write log lines and
 * tracker events while the component is enabled.
 */
using System.Globalization;
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;

namespace Ridevale.Game.Services;

/// <summary>
/// The reminders: at every pause the pending set is replaced by two come-back reminders, two
/// offline-earning ones and the moments the coins reach the next car and the next building.
/// </summary>
public sealed class Notification : Behaviour
{
    /// <summary>The settings switch; on unless the player turned it off.</summary>
    public const string IS_SETTING_REMINDERS_ON_KEY = "IS_SETTING_REMINDERS_ON_KEY";

    public const double comeBackDelaySeconds = 48 * 3600;
    public const double secondComeBackDelaySeconds = 96 * 3600;
    public const int offlineEarningShortDelay = 7200;
    public const int offlineEarningLongDelay = 86400;
    /// <summary>
    /// Inclusive: a next building with id 18 still gets a reminder, one with id 19 does not.
    /// </summary>
    public const int lastBuildingIdReminded = 18;

    public static readonly NotificationContent[] listRemind =
    [
        new("🔥Hurry up!!!", "Your Ridevale need your help 🚕🚕"),
        new("🔥Please hurry", "The business need your support😎 "),
        new("Grow your business now🥳", "🤩Keep up the good work🤩 "),
        new("🤑Make more money now.", "Keep on trying😉"),
    ];

    public static readonly NotificationContent[] listEnoughBuyNewCar =
    [
        new("👏Congratulation!!!👏", "You have enough coin 💰 to buy a new car 🚖"),
        new("Cool😉You have enough coin🤑 ", "Would you like to buy a new car?🚖 "),
        new("🎉Fantastic🎉You have enough coin🤑 ", "Let's buy an amazing new car.🚙"),
    ];

    public static readonly NotificationContent[] listEnoughBuyNewBuilding =
    [
        new("🤗Congratulation!!!", "You have enough coin to unlock a building🏨"),
        new("That’s good!🤗", " You have enough coin 💰Shall we buy a building🏬?"),
        new("That’s great💐You have enough coin🤑 ", "Growing your business by buying more buildings 🏘"),
    ];

    /// <summary>The offline-earning family, the amount put in.</summary>
    public static NotificationContent[] OfflineEarningTexts(string amount) =>
    [
        new(amount + " Gold Acquired During Absence", "Your Ridevale is waiting for you."),
        new("🎉IMMEDIATELY", "🤑 Don’t forget to collect " + amount),
        new("COME ON 🙌", "Score big with Ridevale and earn " + amount + "💰 "),
    ];

    public GameManager gameManager = null!;

    /// <summary>
    /// These fields keep the values of the latest pass. The two offline-earning reminders share
    /// timeShowOfflineEarningReward and sCoinEarn, so after a pass they hold the 24-hour figures.
    /// The two timeEnough fields are written only when a waiting time is found; otherwise they keep
    /// their earlier value.
    /// </summary>
    public int timeShowOfflineEarningReward;
    public BigInt totalProductionRatePerSec;
    public string sCoinEarn = "";
    public BigInt currentBuyCarPrice;
    public BigInt totalCoin;
    public double timeEnoughCoinBuyNewCar;
    public BigInt currentBuyBuildingPrice;
    public double timeEnoughCoinBuyNewBuilding;
    /// <summary>
    /// Floor in seconds (10 minutes) for the car and building reminders, applied even when the
    /// coins already suffice.
    /// </summary>
    public double minTimeShowNotification = 600;

    private ILocalNotificationService service => application.Services.Notifications;

    protected override void OnEnable()
    {
        // Must mirror OnDisable: a handler left subscribed would run twice per opening after the
        // next enable.
        service.LocalNotificationOpened += OnLocalNotificationOpened;
        service.RemoteNotificationOpened += OnRemoteNotificationOpened;
    }

    protected override void OnDisable()
    {
        service.LocalNotificationOpened -= OnLocalNotificationOpened;
        service.RemoteNotificationOpened -= OnRemoteNotificationOpened;
    }

    public bool IsRemindersOn() => application.Services.Settings.GetBool(IS_SETTING_REMINDERS_ON_KEY, true);

    /// <summary>Replaces every pending reminder; with reminders switched off only cancels.</summary>
    public void SetUpNotification()
    {
        // Cancelling comes before the switch is checked, so reminders queued earlier also go once
        // the player has turned them off.
        service.CancelAll();
        if (!IsRemindersOn())
            return;
        // Each reminder draws its own text, so both may carry the same one.
        Schedule(comeBackDelaySeconds, PrepareRemind());
        Schedule(secondComeBackDelaySeconds, PrepareRemind());

        totalProductionRatePerSec = gameManager.buildingManager.totalProductionPerSec;

        timeShowOfflineEarningReward = offlineEarningShortDelay;
        // Two hours of production at the current rate: 50 per second gives 50 × 7200 = 360,000,
        // before the suffix is applied.
        sCoinEarn = BigNumber.ConvertBigNumberWithSuffixes(totalProductionRatePerSec * offlineEarningShortDelay);
        Schedule(timeShowOfflineEarningReward, PrepareOfflineEarning(sCoinEarn));
        Log.Game("offline earn 2h: " + sCoinEarn);

        timeShowOfflineEarningReward = offlineEarningLongDelay;
        // The cap limits only the amount quoted, not the delay. With maxTimeGetReward at 10,800
        // the text names three hours of earnings, yet the reminder still comes after 24 hours.
        var cap = Math.Min(offlineEarningLongDelay, gameManager.uiManager.uiOfflineEarningPanel.maxTimeGetReward);
        sCoinEarn = BigNumber.ConvertBigNumberWithSuffixes(totalProductionRatePerSec * cap);
        Schedule(timeShowOfflineEarningReward, PrepareOfflineEarning(sCoinEarn));
        Log.Game("offline earn 24h: " + sCoinEarn);

        // Has to be set before the WaitingTime calls below, which subtract it from the price.
        totalCoin = gameManager.coinManager.totalCoin;

        if (!gameManager.carManager.IsMaxAmountCarCanBuy())
        {
            currentBuyCarPrice = gameManager.carManager.GetCurrentBuyCarPrice();
            if (WaitingTime(currentBuyCarPrice) is { } delay)
            {
                timeEnoughCoinBuyNewCar = delay;
                Schedule(delay, PrepareEnoughBuyNewCar());
                Log.Game("timeEnoughCoinBuyNewCar: " + delay.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (gameManager.btnUnlockNewBuilding.buildingData is { } next && next.id <= lastBuildingIdReminded)
        {
            currentBuyBuildingPrice = next.GetBasePrice();
            if (WaitingTime(currentBuyBuildingPrice) is { } delay)
            {
                timeEnoughCoinBuyNewBuilding = delay;
                Schedule(delay, PrepareEnoughBuyNewBuilding());
                Log.Game("timeEnoughCoinBuyNewBuilding: " + delay.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>
    /// Seconds until the coins reach the price at today's production, at least the floor. Null where
    /// there is no such moment (nothing produced) or the service would not take it.
    /// </summary>
    public double? WaitingTime(BigInt price)
    {
        // Tested before the production rate, so a player who can already pay is reminded even when
        // nothing is produced.
        if (totalCoin >= price)
            return minTimeShowNotification;
        // Also guards the division below against a zero rate.
        if (totalProductionRatePerSec <= 0)
            return null;
        // Price 10,000 with 4,000 coins at 5 per second gives 1,200 seconds; at 20 per second it
        // gives 300, which is raised to 600.
        var seconds = ((price - totalCoin) / totalProductionRatePerSec).ToDouble();
        if (seconds < minTimeShowNotification)
            seconds = minTimeShowNotification;
        return seconds > service.MaxDelaySeconds ? null : seconds;
    }

    public NotificationContent PrepareRemind() => Draw(listRemind);

    public NotificationContent PrepareOfflineEarning(string sCoinEarninng) => Draw(OfflineEarningTexts(sCoinEarninng));

    public NotificationContent PrepareEnoughBuyNewCar() => Draw(listEnoughBuyNewCar);

    public NotificationContent PrepareEnoughBuyNewBuilding() => Draw(listEnoughBuyNewBuilding);

    /// <summary>
    /// Relies on Range leaving out its upper bound and on the family not being empty; otherwise the
    /// index would fall outside the array.
    /// </summary>
    private NotificationContent Draw(NotificationContent[] family) =>
        family[application.Services.Random.Range(0, family.Length)];

    private void Schedule(double delaySeconds, NotificationContent content)
    {
        // The fixed delays reach this point without passing through WaitingTime, so the limit is
        // tested here too. A delay equal to the limit is accepted, a longer one is dropped
        // silently.
        if (delaySeconds <= service.MaxDelaySeconds)
            service.Schedule(delaySeconds, content);
    }

    private void OnLocalNotificationOpened(NotificationContent content, string actionId)
    {
        Log.Game("notificationclick");
        if (!string.IsNullOrEmpty(actionId))
            Log.Info("Action ID: " + actionId);
        GeneralGameEventTracker.LogNotificaionLocalClick(content.title, content.body);
        Log.Info("plimbonotificationclick : " + content.title + content.body);
    }

    private void OnRemoteNotificationOpened(string actionId, IReadOnlyList<KeyValuePair<string, string>> data)
    {
        if (!string.IsNullOrEmpty(actionId))
            Log.Info("Action ID: " + actionId);
        // One tracker event per key and value pair, so a notification without data sends none,
        // even if it has an action id.
        foreach (var (key, value) in data)
        {
            Log.Info("plimbonotificationclick remote data: " + key + " - " + value);
            GeneralGameEventTracker.LogNotificaionRemoteClick(key, value);
        }
    }
}
