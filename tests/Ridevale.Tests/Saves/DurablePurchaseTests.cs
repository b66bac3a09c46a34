using Ridevale.Game.Core;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Saves;

/// <summary>
/// A kill right after a purchase finds the purchase and its price on the disk together: the store
/// holds what the game held at that moment, never the new level with the coins of before.
/// </summary>
public sealed class DurablePurchaseTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Purchases_ => new() { "five manager levels", "a building upgrade", "the first unlock", "a car", "a second unlock" };

    private static readonly Dictionary<string, Action<TestCity>> Buy = new()
    {
        // Each starts on a city whose first building is open and whose totals are large, and far from an autosave.
        ["five manager levels"] = city =>
        {
            for (var i = 0; i < 5; i++)
                Assert.Equal(PurchaseResult.Done, Purchases.UpgradeManager(city.Game, 0));
        },
        ["a building upgrade"] = city => Assert.Equal(PurchaseResult.Done, Purchases.UpgradeBuilding(city.Game, 0)),
        ["the first unlock"] = _ => { },
        ["a car"] = city => Assert.Equal(PurchaseResult.Done, Purchases.BuyCar(city.Game, 0)),
        ["a second unlock"] = city => Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, 1)),
    };

    [Theory]
    [MemberData(nameof(Purchases_))]
    public void A_kill_after_a_purchase_finds_it_paid_for(string purchase)
    {
        var path = folder.File("ridevale.db");
        using var store = SqliteKeyValueStore.Open(path);
        using var city = new TestCity(store);
        var game = city.Game;
        city.Host.Step();
        // The first unlock with exactly the 100 coins a new game has.
        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(game, 0));
        if (purchase != "the first unlock")
        {
            city.Host.RunUntil(() => game.uiManager.graphicRaycasterOfMainUI.enabled, 30);
            game.coinManager.PlusTotalCoin(1_000_000);
            game.heartManager.PlusTotalHeart(1_000);
            // Right after an autosave: the totals it wrote are those of before the purchase.
            var saves = game.saveManager.saveCount;
            Assert.True(city.Host.RunUntil(() => game.saveManager.saveCount > saves, 15));
            Buy[purchase](city);
        }

        OnDisk.WaitForWriter(store);
        var disk = OnDisk.Read(path);

        Assert.Equal(game.coinManager.totalCoin.ToString(), disk.Text(KeyGame.TOTAL_COIN_KEY));
        Assert.Equal(game.heartManager.totalHeart.ToString(), disk.Text(KeyGame.TOTAL_HEART_KEY));
        Assert.Equal(game.diamondManager.totalDiamond.ToString(), disk.Text(KeyGame.TOTAL_DIAMOND_KEY, "0"));
        Assert.Equal(JsonUtility.ToJson(game.saveManager.gameData!), disk.Text(KeyGame.SAVE_GAME_KEY));
        for (var type = 0; type < city.Cars.listUnlockCarAmount.Count; type++)
            Assert.Equal(city.Cars.listUnlockCarAmount[type], disk.Count(KeyGame.AMOUNT_CAR_UNLOCKED_KEY + type));
    }

    [Fact]
    public void A_purchase_is_one_transaction_with_its_price_and_rewards()
    {
        var store = new InMemoryKeyValueStore();
        using var city = new TestCity(store);
        var game = city.Game;
        city.Host.Step();
        var before = store.Committed;

        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(game, 0));

        // Coins paid, cash and diamonds given, the building record: one commit.
        Assert.Equal(before + 1, store.Committed);
        Assert.Equal("0", store.GetString(KeyGame.TOTAL_COIN_KEY));
        Assert.Equal("55", store.GetString(KeyGame.TOTAL_HEART_KEY));
        Assert.Equal("2", store.GetString(KeyGame.TOTAL_DIAMOND_KEY));
    }
}
