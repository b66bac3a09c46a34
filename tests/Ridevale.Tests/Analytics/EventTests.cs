/*
 * Checks which analytics events the game records, with what values, and when it stays silent.
 * RecordedEvents takes the place of the analytics service and keeps the events, while EventLines
 * listens to the shared log for the matching debug lines. The smaller tests call the trackers
 * directly on a headless host; the later ones press real buttons in a test city and look at what
 * was recorded. Recording depends on a configured service and on the player's sharing setting, and
 * both are tested in their off state.
 */
using Ridevale.Game.Services;
using Ridevale.Platform.Analytics;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Hud;

namespace Ridevale.Tests.Analytics;

/// <summary>Stands where the outbox would: keeps what the game recorded, in order.</summary>
internal sealed class RecordedEvents(bool configured = true) : IAnalyticsService
{
    public List<AnalyticsEvent> Events { get; } = [];

    public bool IsConfigured => configured;

    public void Record(AnalyticsEvent analyticsEvent) => Events.Add(analyticsEvent);

    public AnalyticsEvent[] Named(string name) => Events.Where(e => e.Name == name).ToArray();
}

/// <summary>The debug lines of events whose name only one test uses; the log is shared by tests running side by side.</summary>
internal sealed class EventLines : IDisposable
{
    private readonly string name;
    private readonly List<string> lines = [];

    public EventLines(string name)
    {
        this.name = name;
        // The log event outlives the test, so Dispose has to unsubscribe or this object would go
        // on collecting lines.
        Log.MessageReceived += OnMessage;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Tests running side by side may log from other threads, so both the adding and the
            // copying take the lock on the list.
            lock (lines)
                return lines.ToList();
        }
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        // This matches by prefix, so a listener for "gate_check" also picks up "gate_check_True".
        // A test's name must not be the beginning of a name used by another.
        if (message.StartsWith("PlimboLogEvent: " + name, StringComparison.Ordinal))
            lock (lines)
                lines.Add(message);
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;
}

public sealed class EventTests
{
    /// <summary>
    /// A null share leaves the setting unwritten, as on a fresh install; a value is stored before
    /// the host is built, so it is there from the start. The caller owns the host and must dispose
    /// it.
    /// </summary>
    private static (HeadlessHost Host, RecordedEvents Events) Host(bool configured = true, int? share = null)
    {
        var store = new InMemoryKeyValueStore();
        if (share is { } value)
            store.SetInt(CloudServicesManager.SHARE_USAGE_STATISTICS_KEY, value);
        var events = new RecordedEvents(configured);
        return (new HeadlessHost(store, analytics: events), events);
    }

    /// <summary>
    /// A bool travels as the text True or False, and an int is widened to long. Five billion does
    /// not fit in an int, so it proves that nothing is cut down on the way.
    /// </summary>
    public static TheoryData<object, AnalyticsValueKind, string> Values => new()
    {
        { true, AnalyticsValueKind.String, "True" },
        { false, AnalyticsValueKind.String, "False" },
        { 7, AnalyticsValueKind.Long, "7" },
        { 5_000_000_000L, AnalyticsValueKind.Long, "5000000000" },
        { 2.5, AnalyticsValueKind.Double, "2.5" },
        { "Gold", AnalyticsValueKind.String, "Gold" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_kind_of_value_reaches_the_service_with_its_type(object value, AnalyticsValueKind kind, string text)
    {
        var (host, events) = Host();
        using var _ = host;
        using var lines = new EventLines("kind_check_" + kind + text);

        GeneralGameEventTracker.LogEvent("kind_check_" + kind + text, ["value", value]);

        var parameter = Assert.Single(Assert.Single(events.Events).Parameters);
        Assert.Equal(kind, parameter.Kind);
        // Numbers are turned into text with the invariant culture, so that 2.5 does not become 2,5
        // on a machine with other settings.
        var shown = kind switch
        {
            AnalyticsValueKind.String => parameter.Text,
            AnalyticsValueKind.Long => parameter.Long.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => parameter.Double.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(text, shown);
        Assert.Equal($"PlimboLogEvent: kind_check_{kind}{text} :::::  value:{text}  ||  ", Assert.Single(lines.Lines));
    }

    [Fact]
    public void Absent_and_unsupported_values_are_left_out_of_the_event_and_its_line()
    {
        var (host, events) = Host();
        using var _ = host;
        using var lines = new EventLines("pairs_check");

        // Names and values alternate in this list. The null value, the float, which is not a
        // supported type, and the last name, which has no value, all drop out, leaving only a = 1,
        // stored as a long.
        GeneralGameEventTracker.LogEvent("pairs_check", ["a", 1, "b", null, "c", 1.5f, "trailing"]);

        Assert.Equal([AnalyticsParameter.Of("a", 1L)], Assert.Single(events.Events).Parameters);
        Assert.Equal("PlimboLogEvent: pairs_check :::::  a:1  ||  ", Assert.Single(lines.Lines));
    }

    /// <summary>
    /// The first case has no collector, with the sharing setting untouched; the second has a
    /// collector but sharing is set to 0. Either one alone must silence both the events and the
    /// debug lines.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, 0)]
    public void Without_a_collector_or_with_sharing_off_nothing_is_recorded_or_written(bool configured, int? share)
    {
        var (host, events) = Host(configured, share);
        using var _ = host;
        using var lines = new EventLines("gate_check");

        GeneralGameEventTracker.LogEvent("gate_check_" + configured, ["a", 1]);
        GameEventTracker.LogBuyCar(1, 2, 3);

        Assert.False(CloudServicesManager.GetInstance().IsInitSuccessful);
        Assert.Empty(events.Events);
        Assert.Empty(lines.Lines);
        // No install ID is created while nothing may be recorded, so the read falls back to its
        // default.
        Assert.Equal("", host.Settings.GetString(CloudServicesManager.ANALYTICS_INSTALL_ID_KEY, ""));
    }

    [Theory]
    [InlineData(Ridevale.Platform.Services.NetworkReachability.NotReachable, null, "no_internet")]
    [InlineData(Ridevale.Platform.Services.NetworkReachability.ReachableViaLocalAreaNetwork, "3", "no_fills")]
    public void An_advert_failure_tells_a_missing_network_from_a_missing_advert(Ridevale.Platform.Services.NetworkReachability network, string? error, string reason)
    {
        var (host, events) = Host();
        using var _ = host;
        host.Network.Reachability = network;

        GeneralGameEventTracker.LogRewardShowFail(AdsType.Gold, AdsSource.Shop, error);

        // The comparison covers the order of the parameters too. Without an error code the error
        // parameter is missing altogether, not sent empty.
        AnalyticsParameter[] expected = error is null
            ? [AnalyticsParameter.Of("type", "Gold"), AnalyticsParameter.Of("source", "Shop"), AnalyticsParameter.Of("reason", reason), AnalyticsParameter.Of("days", 0L)]
            : [AnalyticsParameter.Of("type", "Gold"), AnalyticsParameter.Of("source", "Shop"), AnalyticsParameter.Of("reason", reason), AnalyticsParameter.Of("error", error), AnalyticsParameter.Of("days", 0L)];
        Assert.Equal(expected, Assert.Single(events.Named("rewarded_show_fail")).Parameters);
    }

    /// <summary>
    /// Levels 1 to 9 are reported one by one, and from 10 on only multiples of ten: 20 is sent, 11
    /// and 15 are not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(9, true)]
    [InlineData(10, true)]
    [InlineData(20, true)]
    [InlineData(11, false)]
    [InlineData(15, false)]
    public void Manager_upgrades_report_up_to_nine_then_every_tenth_level(int level, bool sent)
    {
        var (host, events) = Host();
        using var _ = host;

        GameEventTracker.LogUpgradeManager(4, level, false);

        Assert.Equal(sent ? 1 : 0, events.Named("upgrade_manager").Length);
    }

    /// <summary>
    /// The argument is the level before the tap, and the rule applies to the one after it: 8
    /// becomes 9 and is sent, 10 becomes 11 and is not, 19 becomes 20 and is sent.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(10, false)]
    [InlineData(19, true)]
    public void The_quick_manager_upgrade_reports_the_level_reached(int carLevel, bool sent)
    {
        var events = new RecordedEvents();
        using var city = new HudCity(coins: "1000000000000000000000000", buildings: [new(carLevel: carLevel)], analytics: events);

        city.Tap(city.UpgradeManager.btnUpgrade);

        var reported = events.Named("upgrade_manager");
        Assert.Equal(sent ? 1 : 0, reported.Length);
        if (sent)
            Assert.Equal([AnalyticsParameter.Of("building", 0L), AnalyticsParameter.Of("level", carLevel + 1L), AnalyticsParameter.Of("quick_upgrade", "True")],
                reported[0].Parameters);
    }

    /// <summary>
    /// The first building costs 100 in this city, so 100 coins are just enough and 99 are one
    /// short.
    /// </summary>
    [Theory]
    [InlineData("100", new[] { "building_click_unlock", "building_unlock" })]
    [InlineData("99", new[] { "building_click_unlock" })]
    public void Create_reports_the_press_whether_or_not_the_coins_suffice_and_the_unlock_only_when_it_happens(string coins, string[] names)
    {
        var events = new RecordedEvents();
        using var city = new Ridevale.Tests.Panels.PanelCity(coins: coins, analytics: events);
        city.Tap(city.UnlockButton.btnUnlock);
        city.Host.RunFor(0.3);
        // Opening the confirm panel may record events as well; only those caused by the create
        // button should be left to check.
        events.Events.Clear();

        city.Tap(city.Confirm.btnCreateBuilding);

        // The names are sorted before comparing, so this proves which events were sent but not
        // which came first.
        Assert.Equal(names, events.Events.Select(e => e.Name).Where(n => n.StartsWith("building_", StringComparison.Ordinal)).Order());
        Assert.All(events.Events.Where(e => e.Name.StartsWith("building_", StringComparison.Ordinal)),
            e => Assert.Equal([AnalyticsParameter.Of("building", 0L), AnalyticsParameter.Of("days", 0L)], e.Parameters));
    }

    [Fact]
    public void The_city_start_reports_only_the_days_and_the_pause_the_boost_taps_under_one_install_id()
    {
        var events = new RecordedEvents();
        using var city = new HudCity(buildings: [new()], analytics: events);

        var play = Assert.Single(events.Named("game_play"));
        Assert.Equal([AnalyticsParameter.Of("days", 0L)], play.Parameters);
        Assert.Equal(city.City.Host.WallClock.UtcNow, play.TimeUtc);

        city.Game.boostGame.countTimePressBoostGame = 3;
        // The first pause reports the three taps and the second reports 0, so the count is reset
        // once it has been sent.
        city.City.Host.Pause();
        city.City.Host.Resume();
        city.City.Host.Pause();

        Assert.Equal([3L, 0L], events.Named("menu_boost_click").Select(e => e.Parameters.Single().Long));
        // The ID is read back from the store, which shows that it was saved and that the events
        // carry the saved one.
        var id = city.City.Store.GetString(CloudServicesManager.ANALYTICS_INSTALL_ID_KEY, "");
        Assert.Equal(32, id.Length);
        Assert.All(events.Events, e => Assert.Equal(id, e.InstallId));
    }

    [Fact]
    public void The_settings_button_reports_and_the_sharing_switch_stops_every_later_event()
    {
        var events = new RecordedEvents();
        using var city = new HudCity(buildings: [new()], analytics: events);
        city.Tap(city.Row.btnSetting);
        Assert.Single(events.Named("menu_setting"));
        var panel = city.Game.uiManager.uiSettingPanel;
        Assert.Equal(1f, panel.statsSlider!.value);
        Assert.Equal("On", panel.txtStatsState!.text);

        // The off side of the switch, once the panel has opened, as a player slides it.
        city.City.RunReal(0.3);
        // The slider's screen rectangle is only up to date after a layout pass, and the tap
        // position is worked out from it.
        Ridevale.Platform.UI.UiSystem.Of(city.City.App).UpdateLayout();
        var strip = panel.statsSlider.gameObject.GetComponent<Ridevale.Platform.UI.RectTransform>()!.screenRect;
        // Two units in from the left edge, at middle height, is the low end of the slider, which
        // turns sharing off.
        city.City.Host.Tap(new System.Numerics.Vector2(strip.x + 2f, strip.center.Y));
        city.Tap(panel.btnRateMe);
        GameEventTracker.LogMenuSettingClick();

        // The default asked for is 1, so a 0 can only come from a value that the slider really
        // stored.
        Assert.Equal(0, city.City.Store.GetInt(CloudServicesManager.SHARE_USAGE_STATISTICS_KEY, 1));
        Assert.Equal("Off", panel.txtStatsState.text);
        Assert.Empty(events.Named("rate_me_click"));
        // This is the event from before the switch; the direct call after it must not have added a
        // second.
        Assert.Single(events.Named("menu_setting"));
    }
}
