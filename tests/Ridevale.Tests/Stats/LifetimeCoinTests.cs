/*
 * Checks that the lifetime coin count moves with credits alone and survives a restart. The tests
 * take the coin total and the count together, let buildings, the shop or an advert add coins, and
 * require both to have grown by the same amount, so no exact production figure is needed. Others
 * start a city from prepared stores to see which value the count begins with. The last works on a
 * database file and checks that one queued transaction carries both values.
 */
using Ridevale.Game.Core;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Shop;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Stats;

/// <summary>
/// The lifetime coin count: every coin credited, from the buildings, the shop and its adverts, and
/// nothing taken off by spending; written in the same transaction as the coin total.
/// </summary>
public sealed class LifetimeCoinTests
{
    [Fact]
    public void Credits_raise_the_count_and_spending_does_not_lower_it()
    {
        using var city = new StatsCity(buildings: 1, coins: "1000");
        var coins = city.Game.coinManager;
        var total0 = coins.totalCoin;
        var lifetime0 = coins.lifetimeCoin;
        // Runs up to 30 seconds until the open building credits something; the amount is then
        // taken from the total itself.
        Assert.True(city.City.Host.RunUntil(() => coins.totalCoin > total0, 30));
        var earned = coins.totalCoin - total0;
        Assert.Equal(lifetime0 + earned, coins.lifetimeCoin);

        // Both figures are read again just before the purchase, with no frame run by the test in
        // between, so the price shows in the total alone.
        var lifetime1 = coins.lifetimeCoin;
        var total1 = coins.totalCoin;
        Assert.Equal(PurchaseResult.Done, Purchases.BuyCar(city.Game, 0));
        Assert.True(coins.totalCoin < total1);
        Assert.Equal(lifetime1, coins.lifetimeCoin);

        // Whatever happens next, the count has gone up by exactly what was credited.
        var total2 = coins.totalCoin;
        // Measured from the total after the purchase, so the price stays out of the sum and the
        // gain is purely credits.
        city.Play(30);
        Assert.True(coins.totalCoin > total2);
        Assert.Equal(lifetime1 + (coins.totalCoin - total2), coins.lifetimeCoin);
    }

    [Fact]
    public void Coins_from_a_shop_exchange_and_a_shop_advert_are_counted()
    {
        using var city = new ShopCity(diamonds: 30, openBuildings: 3);
        var coins = city.Game.coinManager;
        city.Open();
        // The rate is read before anything is bought. The exchange must bring at least 3600
        // seconds of it, so a rate of 5 would mean 18,000 coins or more; the buildings go on
        // producing meanwhile, hence "at least".
        var rate = city.Game.buildingManager.totalProductionPerSec;

        // Diamonds pay for both, so every coin the total gains meanwhile is a credit: the count must gain as much.
        var (before, totalBefore) = (coins.lifetimeCoin, coins.totalCoin);
        city.TapItem(city.Shop.btnBuyCoin2);
        city.Host.RunFor(0.4);
        city.Host.Tap(city.Confirm.btnOk);
        Assert.True(coins.totalCoin - totalBefore >= (BigInt)3600 * rate);
        Assert.Equal(before + (coins.totalCoin - totalBefore), coins.lifetimeCoin);
        // The test asks for no save, so the stored text has to be up to date already once the
        // exchange is done.
        Assert.Equal(coins.lifetimeCoin.ToString(), city.Store.GetString(StatsKeys.LIFETIME_COIN_KEY, ""));
        city.LetEffectsLand();

        (before, totalBefore) = (coins.lifetimeCoin, coins.totalCoin);
        city.TapItem(city.Shop.btnBuyCoin1);
        city.WatchAdvert();
        // The advert is worth at least 1800 seconds of production, half of what the exchange
        // gives.
        Assert.True(coins.totalCoin - totalBefore >= (BigInt)1800 * rate);
        Assert.Equal(before + (coins.totalCoin - totalBefore), coins.lifetimeCoin);
        Assert.Equal(coins.lifetimeCoin.ToString(), city.Store.GetString(StatsKeys.LIFETIME_COIN_KEY, ""));
        city.LetEffectsLand();
        // Checked again after the effects have landed, so a credit that reached only one of the
        // two figures in the meantime would show.
        Assert.Equal(before + (coins.totalCoin - totalBefore), coins.lifetimeCoin);
    }

    /// <summary>
    /// A null leaves the key out of the store. Without a stored count the total is taken over, as
    /// with 5000; with one, the stored count wins, even at 30 digits, far beyond a 64-bit integer.
    /// </summary>
    public static TheoryData<string?, string?, string> Starts => new()
    {
        // stored coin total, stored lifetime count, count at start
        { null, null, "0" },
        { "5000", null, "5000" },
        { "5000", "123456789012345678901234567890", "123456789012345678901234567890" },
        { "0", "0", "0" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_game_from_before_the_count_starts_it_at_the_coins_it_holds(string? coins, string? lifetime, string expected)
    {
        var store = new InMemoryKeyValueStore();
        if (coins is not null)
            store.SetString(KeyGame.TOTAL_COIN_KEY, coins);
        if (lifetime is not null)
            store.SetString(StatsKeys.LIFETIME_COIN_KEY, lifetime);
        // TestCity is used directly because StatsCity would fill a store that has no coin total
        // with coins of its own, which would spoil the row with two nulls.
        using var city = new Economy.TestCity(store);
        Assert.Equal(BigInt.Parse(expected), city.Game.coinManager.lifetimeCoin);
    }

    [Fact]
    public void A_broken_count_is_kept_aside_and_the_player_told()
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(KeyGame.TOTAL_COIN_KEY, "700");
        store.SetString(StatsKeys.LIFETIME_COIN_KEY, "12ab");
        using var city = new Economy.TestCity(store);
        // An unreadable count falls back to the stored coin total of 700, not to zero.
        Assert.Equal(700, city.Game.coinManager.lifetimeCoin);
        Assert.Contains(city.Game.loadReport.Messages, m => m.Contains("lifetime coin count") && m.Contains(StatsKeys.LIFETIME_COIN_KEY + "_BROKEN_"));
    }

    [Fact]
    public void The_count_is_written_in_the_transaction_of_the_coin_total_and_read_back_after_a_restart()
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        string lifetime;
        // The city is disposed before the store, in reverse order of the usings, and both are
        // closed before the file is opened again below.
        using (var store = SqliteKeyValueStore.Open(path))
        using (var city = new StatsCity(store, buildings: 1))
        {
            city.Play(20);
            var coins = city.Game.coinManager;
            Assert.True(coins.lifetimeCoin > 0);
            var queued = store.QueuedTransactions;
            city.Game.saveManager.SaveTotals();
            // Exactly one more transaction: writing the total and the count separately would raise
            // the number by two.
            Assert.Equal(queued + 1, store.QueuedTransactions);
            // Queued transactions reach the file later, so reading it without this wait could show
            // older values.
            OnDisk.WaitForWriter(store);
            var disk = OnDisk.Read(path);
            Assert.Equal(coins.totalCoin.ToString(), disk.Text(KeyGame.TOTAL_COIN_KEY));
            Assert.Equal(coins.lifetimeCoin.ToString(), disk.Text(StatsKeys.LIFETIME_COIN_KEY));
            lifetime = coins.lifetimeCoin.ToString();
        }
        // The store now holds a coin total, so StatsCity starts it as it is and the buildings
        // argument has no effect.
        using (var store = SqliteKeyValueStore.Open(path))
        using (var city = new StatsCity(store, buildings: 1))
            Assert.Equal(lifetime, city.Game.coinManager.lifetimeCoin.ToString());
    }
}
