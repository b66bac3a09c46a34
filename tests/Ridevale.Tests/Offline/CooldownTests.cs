using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.UI;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Shop;
using Ridevale.Tests.Spinner;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Offline;

/// <summary>Cooldowns against a clock the player moves: never negative, never longer than their length.</summary>
public sealed class CooldownTests : IDisposable
{
    private const long Now = 1_780_000_000;
    private const long Hour = 3600;
    private const long Year = 365 * 86400;
    private const long TenYears = 3650 * 86400;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("just started", 0L, 300, 300)]
    [InlineData("partly run", -100L, 300, 200)]
    [InlineData("run out exactly", -300L, 300, 0)]
    [InlineData("run out long ago", -301L, 300, 0)]
    [InlineData("clock 10 years forward", -TenYears, 300, 0)]
    [InlineData("clock 1 s back", 1L, 300, 300)]
    [InlineData("clock 1 h back", Hour, 300, 300)]
    [InlineData("clock 1 year back", Year, 300, 300)]
    [InlineData("no cooldown", -10L, 0, 0)]
    [InlineData("a cooldown below zero", -10L, -5, 0)]
    public void The_time_left_stays_between_zero_and_the_full_length(string name, long startFromNow, int cooldown, int left)
    {
        // The name sits in both tuples so that a failure shows its case. A start 100 s ago with
        // length 300 leaves 200; a start 1 s ahead would leave 301 and is held at 300.
        Assert.Equal((name, left), (name, TrustedTime.CooldownRemaining(Now + startFromNow, Now, cooldown)));
    }

    [Theory]
    [InlineData("never started", null, null, false)]
    [InlineData("started before now", -100L, -100L, false)]
    [InlineData("started now", 0L, 0L, false)]
    [InlineData("clock 1 s back", 1L, 0L, true)]
    [InlineData("clock 1 h back", Hour, 0L, true)]
    [InlineData("clock 1 year back", Year, 0L, true)]
    public void A_start_in_the_future_is_moved_to_now_on_the_store(string name, long? storedFromNow, long? startFromNow, bool rewritten)
    {
        const string key = "LAST_WATCH_COIN";
        var path = folder.File("ridevale.db");
        var clock = new ManualClock(DateTime.UnixEpoch.AddSeconds(Now));
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetLong(KeyGame.LATEST_TIME_SEEN, Now);
            if (storedFromNow is { } stored)
                store.SetLong(key, Now + stored);
            Assert.Equal(startFromNow is { } s ? Now + s : Now, TrustedTime.Stamp(store, key, Now));
            // A read alone writes nothing; the next recorded look does.
            Assert.Equal<long?>(storedFromNow is { } unread ? Now + unread : null, store.HasKey(key) ? store.GetLong(key, 0) : null);
            TrustedTime.Record(store, clock);
        }
        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(storedFromNow is not null, reopened.HasKey(key));
        if (storedFromNow is { } kept)
            Assert.Equal((name, rewritten ? Now : Now + kept), (name, reopened.GetLong(key, 0)));
        // A start moved to now counts the full length from now on.
        if (startFromNow is { } start)
            Assert.Equal(rewritten ? 300 : Math.Max(0, 300 + (int)start), TrustedTime.CooldownLeft(reopened, key, Now, 300));
    }

    private const long Minute = 60;
    private const int SixHours = 21600;

    public static TheoryData<string, long[], int[]> ClockMoves => new()
    {
        // name, the clock's moves (from the previous look, in seconds; each a recorded look), the seconds
        // a 6-hour cooldown started at the first look has left after each move
        { "honest", [Hour, 2 * Hour, 3 * Hour], [5 * 3600, 3 * 3600, 0] },
        // The hour the clock went back is not counted again on the way forward.
        { "1 h back, then 2 h on", [-Hour, 2 * Hour], [SixHours, 5 * 3600] },
        { "1 h back and right again a minute later", [-Hour, Hour + Minute], [SixHours, SixHours - 60] },
        // The cheat: back 7 hours and right again, each a minute later, and again.
        { "real and -7 h alternating", [-7 * Hour, 7 * Hour + Minute, -7 * Hour, 7 * Hour + Minute, -7 * Hour, 7 * Hour + Minute],
            [SixHours, SixHours - 60, SixHours - 60, SixHours - 120, SixHours - 120, SixHours - 180] },
        { "10 years forward ends it", [TenYears], [0] },
        // A clock a year ahead and set right: the hours after count, the cooldown does not wait a year.
        { "a year ahead, set right, then honest", [Year, -Year, 3 * Hour, 3 * Hour], [0, 0, 0, 0] },
        { "a year back, then honest", [-Year, 3 * Hour, 3 * Hour], [SixHours, 3 * 3600, 0] },
        // Set back and then forward past the latest time seen: only the part past it counts.
        { "a day back, then a day and an hour forward", [-86400, 86400 + Hour], [SixHours, 5 * 3600] },
    };

    [Theory]
    [MemberData(nameof(ClockMoves))]
    public void A_cooldown_ends_only_after_its_length_of_time_the_clocks_agree_on(string name, long[] moves, int[] left)
    {
        const string key = "LAST_SPIN_DAILY";
        var path = folder.File("ridevale.db");
        var clock = new ManualClock(DateTime.UnixEpoch.AddSeconds(Now));
        using (var store = SqliteKeyValueStore.Open(path))
            store.SetLong(key, TrustedTime.Observe(store, clock));
        for (var i = 0; i < moves.Length; i++)
        {
            clock.Set(clock.UtcNow.AddSeconds(moves[i]));
            // Each look on a store opened again, as a start of the game finds it.
            using var store = SqliteKeyValueStore.Open(path);
            var now = TrustedTime.Observe(store, clock);
            Assert.Equal((name, i, left[i]), (name, i, TrustedTime.CooldownLeft(store, key, now, SixHours)));
        }
    }

    public enum Cooldown { DailySpin, CoinAdvert, CashAdvert, DiamondAdvert }

    public static TheoryData<Cooldown, long> Alternations => new()
    {
        // the cooldown, how far back the clock is set at every other start
        { Cooldown.DailySpin, 7 * Hour },
        { Cooldown.CoinAdvert, 7 * Hour },
        { Cooldown.CashAdvert, 7 * Hour },
        { Cooldown.DiamondAdvert, 7 * Hour },
        { Cooldown.DiamondAdvert, 25 * Hour },
    };

    /// <summary>
    /// The cheat of starting the game at the real time and with the clock set back in turn, a minute
    /// apart: the cooldown taken at the first start goes on by the real minutes only, and is never free.
    /// </summary>
    [Theory]
    [MemberData(nameof(Alternations))]
    public void Starts_alternating_between_the_real_time_and_a_clock_set_back_free_no_cooldown(Cooldown cooldown, long back)
    {
        var path = folder.File("ridevale.db");
        var realStart = DateTime.UnixEpoch.AddSeconds(Now);
        var length = cooldown switch
        {
            Cooldown.DailySpin => UISpinnerPanel.timeCoolDownDailySpin,
            Cooldown.DiamondAdvert => 86400,
            _ => 1800,
        };
        long takenAt;
        using (var store = SqliteKeyValueStore.Open(path))
            takenAt = Take(store, cooldown, realStart);
        for (var minute = 1; minute <= 6; minute++)
        {
            var real = realStart.AddMinutes(minute);
            var clock = minute % 2 == 1 ? real.AddSeconds(-back) : real;
            using var store = SqliteKeyValueStore.Open(path);
            var (free, left) = Look(store, cooldown, clock);
            var why = $"{cooldown}, start {minute} at {(clock == real ? "the real time" : $"{back / Hour} h back")}";
            Assert.False(free, why);
            // Never less than the real time since it was taken allows (a few seconds of each session count).
            var realSince = (long)(real - DateTime.UnixEpoch).TotalSeconds - takenAt;
            Assert.InRange(left, length - realSince - 10 * minute, length);
        }
    }

    // Takes the cooldown's reward at the given time on the store, as the player does, and closes.
    private static long Take(IKeyValueStore store, Cooldown cooldown, DateTime at)
    {
        if (cooldown == Cooldown.DailySpin)
        {
            using var city = new SpinnerCity(store: store, startUtc: at);
            city.Open();
            city.Tap(city.Panel.btnDailySpin);
            city.RunUntilLanded();
            city.Close();
            city.Host.Pause();
            return store.GetLong(KeyGame.LAST_TIME_SPIN_DAILY, 0);
        }
        using var shop = new ShopCity(store: store, startUtc: at);
        shop.Open();
        shop.TapItem(AdvertButton(shop.Shop, cooldown));
        shop.WatchAdvert();
        shop.LetEffectsLand();
        shop.Host.Pause();
        return store.GetLong(KeyOf(cooldown), 0);
    }

    // Starts the game at the given clock and opens the panel: whether the reward is free, and the time left.
    private static (bool free, int left) Look(IKeyValueStore store, Cooldown cooldown, DateTime clock)
    {
        if (cooldown == Cooldown.DailySpin)
        {
            using var city = new SpinnerCity(store: store, startUtc: clock);
            city.Open();
            var seen = (city.Panel.btnDailySpin.interactable, city.Panel.timeElapeDailySpin);
            city.Close();
            city.Host.Pause();
            return seen;
        }
        // No welcome-back card over the shop's buttons; the start still looks at the clock.
        store.DeleteKey(KeyGame.LAST_TIME_PLAY_GAME);
        using var shop = new ShopCity(store: store, prepare: false, startUtc: clock);
        shop.Open();
        var ui = shop.Shop;
        var left = cooldown switch
        {
            Cooldown.CoinAdvert => ui.timeCoolDownCoin1,
            Cooldown.CashAdvert => ui.timeCoolDownCash1,
            _ => ui.timeCoolDownDiamond1,
        };
        var free = AdvertButton(ui, cooldown).interactable;
        shop.Host.Pause();
        return (free, left);
    }

    private static Button AdvertButton(UIShop shop, Cooldown cooldown) => cooldown switch
    {
        Cooldown.CoinAdvert => shop.btnBuyCoin1,
        Cooldown.CashAdvert => shop.btnBuyCash1,
        _ => shop.btnBuyDiamond1,
    };

    private static string KeyOf(Cooldown cooldown) => cooldown switch
    {
        Cooldown.CoinAdvert => KeyGame.LAST_TIME_WATCH_ADS_GET_COIN,
        Cooldown.CashAdvert => KeyGame.LAST_TIME_WATCH_ADS_GET_CASH,
        _ => KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND,
    };

    [Theory]
    [InlineData("1 h back", -Hour, 0)]
    [InlineData("1 year back", -Year, 0)]
    [InlineData("2.5 days on", 60 * Hour, 2)]
    public void The_days_since_the_first_play_and_the_daily_countdown_never_run_backwards(string name, long move, int days)
    {
        var store = new InMemoryKeyValueStore();
        var start = DateTime.UnixEpoch.AddSeconds(Now);
        using (var first = new TestCity(store, startUtc: start))
        {
            first.Host.Step();
            AddDailyTimer(first);
            first.Host.Pause();
        }
        using var later = new TestCity(store, startUtc: start.AddSeconds(move));
        later.Host.Step();
        Assert.Equal((name, days), (name, DateTimePlayGame.GetDaysPassed()));
        var timer = AddDailyTimer(later);
        Assert.InRange(timer.currentTime, 1, DailyTimer.totalSecondInADay);
    }

    private static DailyTimer AddDailyTimer(TestCity city)
    {
        var go = city.Scene.CreateObject("Timer");
        go.SetActive(false);
        var timer = go.AddComponent<DailyTimer>();
        timer.SetCallbacksUpdateTime(_ => { }, () => { });
        go.SetActive(true);
        return timer;
    }
}
