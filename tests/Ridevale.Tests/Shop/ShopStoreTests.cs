using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Shop;

/// <summary>The shop on a real store file: cooldowns against a moved clock, and prices written with their rewards.</summary>
public class ShopStoreTests
{
    /// <summary>
    /// 365 days in seconds, 31,536,000; a long to match the moveSeconds parameter.
    /// </summary>
    private const long Year = 365L * 24 * 3600;

    public enum Item { Coin, Diamond }

    [Theory]
    // Ten minutes after the advert, the game is started again at the moved clock and the shop is opened.
    // Set back past the last close, the countdown is where that close left it: "close" is the label.
    [InlineData(Item.Coin, -1L, "FREE in 20:01", false)]
    [InlineData(Item.Coin, -3600L, "close", true)]
    [InlineData(Item.Coin, -Year, "close", true)]
    [InlineData(Item.Coin, 10 * Year, null, false)]
    [InlineData(Item.Diamond, -1L, "FREE in 23:50:01", false)]
    [InlineData(Item.Diamond, -3600L, "close", true)]
    [InlineData(Item.Diamond, -Year, "close", true)]
    [InlineData(Item.Diamond, 10 * Year, null, false)]
    public void A_moved_clock_never_gives_a_negative_or_runaway_countdown(Item item, long moveSeconds, string? label, bool behindTheClose)
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        var key = item == Item.Coin ? KeyGame.LAST_TIME_WATCH_ADS_GET_COIN : KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND;
        long watchedAt, closedAt;
        using (var store = SqliteKeyValueStore.Open(path))
        {
            using var city = new ShopCity(openBuildings: 1, store: store);
            city.Open();
            city.TapItem(item == Item.Coin ? city.Shop.btnBuyCoin1 : city.Shop.btnBuyDiamond1);
            city.WatchAdvert();
            city.LetEffectsLand();
            watchedAt = store.GetLong(key, 0);
            Assert.InRange(watchedAt, city.Now - 5, city.Now);
            closedAt = city.Now;
            city.Host.Pause();
        }
        var cooldown = item == Item.Coin ? 1800 : 86400;
        if (label == "close")
            label = UIShop.FreeInText(cooldown - (int)(closedAt - watchedAt), item == Item.Diamond);

        var movedTo = watchedAt + 600 + moveSeconds;
        Assert.Equal(watchedAt, OnDisk.Read(path).Text(key) is { Length: > 0 } text ? long.Parse(text) : -1);
        using (var store = SqliteKeyValueStore.Open(path))
        {
            // No welcome-back card over the shop's button: the start still looks at the clock.
            store.DeleteKey(KeyGame.LAST_TIME_PLAY_GAME);
            using var city = new ShopCity(store: store, prepare: false, startUtc: DateTime.UnixEpoch.AddSeconds(movedTo));
            city.Open();
            var shop = city.Shop;
            var button = item == Item.Coin ? shop.btnBuyCoin1 : shop.btnBuyDiamond1;
            var shown = item == Item.Coin ? shop.txtTimeCoolDownCoin1 : shop.txtTimeCoolDownDiamond1;
            Assert.Equal(label is null, button.interactable);
            if (label is not null)
                Assert.Equal(label, shown.text);
            // The start that lay in the future was moved on the store by the start's look, so the next
            // start agrees: now minus it is the time counted.
            var stored = store.GetLong(key, 0);
            Assert.Equal(behindTheClose ? movedTo - (closedAt - watchedAt) : watchedAt, stored);

            // The countdown goes on by the second from there, never up and never below zero.
            city.City.RunReal(3.0);
            var counter = item == Item.Coin ? shop.timeCoolDownCoin1 : shop.timeCoolDownDiamond1;
            Assert.InRange(counter, 0, cooldown);
            if (label is not null)
                Assert.NotEqual(label, shown.text);
            city.Host.Pause();
        }
    }

    [Theory]
    [InlineData(KeyGame.LAST_TIME_WATCH_ADS_GET_COIN, "soon-or-later", false)]
    [InlineData(KeyGame.LAST_TIME_WATCH_ADS_GET_CASH, "12.5e3", false)]
    [InlineData(KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND, "", false)]
    [InlineData(KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND, "777", true)]
    public void A_stored_advert_time_that_is_no_time_is_kept_aside_and_frees_its_item(string key, string value, bool asInteger)
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        using var store = SqliteKeyValueStore.Open(path);
        using var log = new LogCapture(key + "\" held ");
        if (asInteger)
            store.SetInt(key, int.Parse(value));
        else
            store.SetString(key, value);
        using var city = new ShopCity(store: store);
        // The start finds it and says so; the player reads it and goes to the shop.
        var report = city.Game.uiManager.uiStoreReportDialog;
        Assert.Single(report.shownFindings, f => f.Contains(key, StringComparison.Ordinal));
        city.Host.Tap(report.btnOk);
        city.Host.RunFor(0.6);
        city.Open();

        var button = key switch
        {
            KeyGame.LAST_TIME_WATCH_ADS_GET_COIN => city.Shop.btnBuyCoin1,
            KeyGame.LAST_TIME_WATCH_ADS_GET_CASH => city.Shop.btnBuyCash1,
            _ => city.Shop.btnBuyDiamond1,
        };
        Assert.True(button.interactable);
        Assert.False(store.HasKey(key));
        city.Host.Pause();
        OnDisk.WaitForWriter(store);
        var disk = OnDisk.Read(path);
        var kept = Assert.Single(disk.Keys, k => k.StartsWith(key + "_BROKEN_", StringComparison.Ordinal));
        Assert.Equal(asInteger ? (object)long.Parse(value) : value, disk[kept]);
        Assert.Contains(log.Lines, line => line.Message.Contains(kept, StringComparison.Ordinal));

        // The item works as for a player who never watched it.
        city.TapItem(button);
        city.WatchAdvert();
        Assert.InRange(store.GetLong(key, 0), city.Now - 1, city.Now);
    }

    /// <summary>
    /// Both prices fit into the 200 diamonds the city starts with, leaving 40 after coin3 and 150
    /// after cash2.
    /// </summary>
    [Theory]
    [InlineData("coin3", 160)]
    [InlineData("cash2", 50)]
    public void An_exchange_is_one_write_of_its_price_and_its_reward(string item, int price)
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        using var store = SqliteKeyValueStore.Open(path);
        using var city = new ShopCity(diamonds: 200, openBuildings: 2, store: store);
        city.Open();
        var button = item == "coin3" ? city.Shop.btnBuyCoin3 : city.Shop.btnBuyCash2;
        city.TapItem(button);
        // Lets the confirmation come up and earlier writes settle, so the snapshot and the count
        // below hold nothing of the purchase.
        city.Host.RunFor(0.4);
        OnDisk.WaitForWriter(store);
        var before = OnDisk.Read(path);
        var queued = store.QueuedTransactions;

        // The press is made by hand, one frame down and one frame up, so only two frames can add
        // writes before the count is compared.
        var point = city.Host.AimAt(city.Confirm.btnOk);
        city.City.App.Input.PointerDown(point);
        city.Host.Step();
        city.City.App.Input.PointerUp(point);
        city.Host.Step();

        // The press wrote once; a kill right after it finds both the diamonds gone and the reward kept.
        Assert.Equal(queued + 1, store.QueuedTransactions);
        OnDisk.WaitForWriter(store);
        var after = OnDisk.Read(path);
        Assert.Equal(200 - price, (int)after.Amount(KeyGame.TOTAL_DIAMOND_KEY));
        var totalKey = item == "coin3" ? KeyGame.TOTAL_COIN_KEY : KeyGame.TOTAL_HEART_KEY;
        // The arguments are seconds of production: 21600 is the 360 minutes of coin3, 3600 the 60
        // minutes of cash2. Cash is kept under the heart key.
        var reward = item == "coin3" ? city.Shop.CoinReward(21600) : city.Shop.CashReward(3600);
        Assert.Equal(before.Amount(totalKey) + reward.Value, after.Amount(totalKey));
        city.Host.Pause();
    }

    [Fact]
    public void A_completed_advert_is_on_disk_with_its_cooldown_before_its_reward_has_flown()
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        using var store = SqliteKeyValueStore.Open(path);
        using var city = new ShopCity(openBuildings: 2, store: store);
        city.Open();
        city.TapItem(city.Shop.btnBuyCash1);
        // The total is read with the advert open but not yet rewarded, so the difference later is
        // the reward alone.
        OnDisk.WaitForWriter(store);
        var before = OnDisk.Read(path).Amount(KeyGame.TOTAL_HEART_KEY);
        city.Network.Reward();
        city.Network.Close();
        // Kept short on purpose: a longer wait would also pass if the reward were saved only once
        // its effect had finished.
        city.City.RunReal(0.2);
        OnDisk.WaitForWriter(store);
        var disk = OnDisk.Read(path);
        Assert.Equal(before + city.Shop.CashReward(1800).Value, disk.Amount(KeyGame.TOTAL_HEART_KEY));
        Assert.True(disk.ContainsKey(KeyGame.LAST_TIME_WATCH_ADS_GET_CASH));
        city.Host.Pause();
    }
}
