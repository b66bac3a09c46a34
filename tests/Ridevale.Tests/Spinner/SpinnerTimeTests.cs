using Ridevale.Game.Core;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Spinner;

/// <summary>
/// The two cooldowns against a clock the player moves, on a real store file: a clock set back never
/// gives a negative or a longer countdown than the full one, a clock set forward only lets the spin come
/// sooner, and a spin stopped half-way has used nothing.
/// </summary>
public sealed class SpinnerTimeTests
{
    public static TheoryData<string, long, string, string> ClockMoves => new()
    {
        // Both spins were taken 100 s before the clock moves, just after a save; the label is the
        // countdown's first pass. A clock set back holds the countdowns where they were.
        { "1 s back", -1, "05:58:19", "03:19" },
        { "1 h back", -3600, "05:58:19", "03:19" },
        { "1 year back", -365L * 24 * 3600, "05:58:19", "03:19" },
        { "1 min forward", 60, "05:57:19", "02:19" },
        { "10 years forward", 10L * 365 * 24 * 3600, "Free", "Spin" },
    };

    [Theory]
    [MemberData(nameof(ClockMoves))]
    public void A_moved_clock_never_gives_a_negative_or_runaway_countdown(string name, long shiftSeconds, string daily, string advert)
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        using (var store = SqliteKeyValueStore.Open(path))
        using (var city = new SpinnerCity(store: store))
        {
            city.Open();
            var pressedAt = city.Host.WallClock.UnixSeconds();
            city.Tap(city.Panel.btnDailySpin);
            city.RunUntilLanded();
            // The advert spin from the same second, so both countdowns start together.
            city.SetClock(pressedAt);
            city.Tap(city.Panel.btnWatchAdsSpin);
            city.WatchAdvertToTheEnd();
            city.RunUntilLanded();
            city.Close();
            Assert.Equal(pressedAt, store.GetLong(KeyGame.LAST_TIME_SPIN_WATCH_ADS, 0));

            city.SetClock(pressedAt + 100);
            city.City.Game.saveManager.SaveGame();
            city.SetClock(pressedAt + 100 + shiftSeconds);
            city.Open();

            Assert.Equal((daily, advert), (city.DailyLabel, city.AdvertLabel));
            Assert.Equal(daily == "Free", city.Panel.btnDailySpin.interactable);
            Assert.Equal(advert == "Spin", city.Panel.btnWatchAdsSpin.interactable);
            Assert.InRange(city.Panel.timeElapeDailySpin, 0, 21600);
            Assert.InRange(city.Panel.timeElapeWatchAdsSpin, 0, 300);
            // The next save moves a start that lay in the future on the disk too: the countdown cannot be
            // moved again by it.
            city.City.Game.saveManager.SaveGame();
            OnDisk.WaitForWriter(store);
            var now = city.Host.WallClock.UnixSeconds();
            var disk = OnDisk.Read(path);
            Assert.True(long.Parse(disk.Text(KeyGame.LAST_TIME_SPIN_DAILY)) <= now, name);
            Assert.True(long.Parse(disk.Text(KeyGame.LAST_TIME_SPIN_WATCH_ADS)) <= now, name);
        }
    }

    [Fact]
    public void A_game_stopped_in_the_middle_of_a_spin_has_paid_nothing_and_used_nothing()
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        using (var store = SqliteKeyValueStore.Open(path))
        using (var city = new SpinnerCity(store: store))
        {
            city.Open();
            city.Tap(city.Panel.btnDailySpin);
            city.Host.RunFor(3);
            Assert.True(city.Panel.isSpinning);
            OnDisk.WaitForWriter(store);
            // What a kill now would leave on the disk.
            var disk = OnDisk.Read(path);
            Assert.False(disk.ContainsKey(KeyGame.LAST_TIME_SPIN_DAILY));
            Assert.Equal(0, disk.Amount(KeyGame.TOTAL_DIAMOND_KEY));

            city.RunUntilLanded();
            OnDisk.WaitForWriter(store);
            // Landed: the prize and the spin's time in the same write.
            disk = OnDisk.Read(path);
            Assert.True(disk.ContainsKey(KeyGame.LAST_TIME_SPIN_DAILY));
            Assert.Equal((long)city.City.Game.diamondManager.totalDiamond.Value, (long)disk.Amount(KeyGame.TOTAL_DIAMOND_KEY));
        }
    }

    [Theory]
    [InlineData(Ridevale.Game.Rewards.UISpinnerPanel.SpinnerType.COIN, KeyGame.TOTAL_COIN_KEY)]
    [InlineData(Ridevale.Game.Rewards.UISpinnerPanel.SpinnerType.CASH2, KeyGame.TOTAL_HEART_KEY)]
    [InlineData(Ridevale.Game.Rewards.UISpinnerPanel.SpinnerType.DIAMOND, KeyGame.TOTAL_DIAMOND_KEY)]
    public void A_game_stopped_while_the_prize_flies_has_the_prize_and_the_spins_time_on_the_disk(Ridevale.Game.Rewards.UISpinnerPanel.SpinnerType kind, string totalKey)
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        using var store = SqliteKeyValueStore.Open(path);
        using var city = new SpinnerCity(SpinnerCity.Slots((kind, 50, 1)), store: store, buildings: [(1, 1)]);
        city.Open();
        var prize = city.Panel.listItemSpinner[0].prize;
        Assert.True(prize > 0);
        city.Tap(city.Panel.btnDailySpin);
        var before = city.Total(kind);
        while (city.ShowsStarted() == 0)
        {
            before = city.Total(kind);
            city.Host.Step();
        }

        // The wheel has stopped and the prize sets out for the header: what a kill now would leave.
        Assert.True(city.Panel.isSpinning);
        Assert.Equal(before + prize, city.Total(kind));
        OnDisk.WaitForWriter(store);
        var disk = OnDisk.Read(path);
        Assert.True(disk.ContainsKey(KeyGame.LAST_TIME_SPIN_DAILY));
        Assert.Equal(city.Total(kind).Value, disk.Amount(totalKey));
        city.RunUntilLanded();
        // Nothing else pays diamonds: the landing paid nothing more.
        if (kind == Ridevale.Game.Rewards.UISpinnerPanel.SpinnerType.DIAMOND)
            Assert.Equal(before + prize, city.Total(kind));
    }

    [Fact]
    public void After_a_restart_the_free_spin_of_a_stopped_spin_is_still_there_and_a_landed_one_counts_down()
    {
        var store = new InMemoryKeyValueStore();
        using (var city = new SpinnerCity(store: store))
        {
            city.Open();
            city.Tap(city.Panel.btnDailySpin);
            city.Host.RunFor(2);
            city.City.Reload();
            city.Host.Step();
            city.Open();
            Assert.Equal("Free", city.DailyLabel);

            city.Tap(city.Panel.btnDailySpin);
            city.RunUntilLanded();
            city.City.Reload();
            city.Host.Step();
            city.Open();
            Assert.False(city.Panel.btnDailySpin.interactable);
            Assert.InRange(city.Panel.timeElapeDailySpin, 21500, 21599);
        }
    }
}
