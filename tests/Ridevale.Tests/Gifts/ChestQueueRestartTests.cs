/*
 * Checks that the queue of landed chests is written to the key-value store and rebuilt from it
 * when a game starts. The first two tests open one SQLite file several times in turn, so only what
 * reached the file passes from one run to the next; the other two seed an in-memory store by hand.
 * In the SQLite runs that build a GiftCity, the city is disposed before the store it uses. What a
 * start gave back is read from the HUD's listButtonInQueue, the gift states and the chest objects.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Storage;
using Ridevale.Platform.UI;
using Ridevale.Tests.Saves;

namespace Ridevale.Tests.Gifts;

/// <summary>Chests that landed and wait under the header are the player's: a restart gives them back.</summary>
public sealed class ChestQueueRestartTests
{
    /// <summary>
    /// Three runs share one file: both chests land in the first, the front one is collected in the
    /// second, and the third must find only the other.
    /// </summary>
    [Fact]
    public void Two_queued_chests_come_back_after_a_restart_on_the_store_file_in_their_order_and_a_collected_one_stays_collected()
    {
        var folder = Directory.CreateTempSubdirectory("ridevale-chests-");
        try
        {
            var path = Path.Combine(folder.FullName, "ridevale.db");
            bool frontIsCash;
            using (var store = SqliteKeyValueStore.Open(path))
            {
                using var city = new GiftCity(store);
                city.Until(() => city.BigCoin.state == GiftState.Ready && city.Cash.state == GiftState.Ready, 60, "both landings");
                // Either chest may land first, so the order is read here and later checks are
                // relative to it. If the big coin landed first this is false, and HudButton(false)
                // must be at index 0 after the restart.
                frontIsCash = city.Hud.listButtonInQueue[0] == city.Hud.btnCashChest;
                // Stored as they landed, not only at a pause: this run ends without one.
                OnDisk.WaitForWriter(store);
            }

            using (var store = SqliteKeyValueStore.Open(path))
            {
                // With the short waits off, a chest that is Ready right after construction came
                // from the store and not from a new landing.
                using var city = new GiftCity(store, shortWaits: false);
                var hud = city.Hud;
                Assert.Equal([city.HudButton(frontIsCash), city.HudButton(!frontIsCash)], hud.listButtonInQueue);
                for (var k = 0; k < 2; k++)
                {
                    Assert.Same(hud.listTransformHolderQueue[k], hud.listButtonInQueue[k].transform.parent);
                    Assert.True(hud.listButtonInQueue[k].gameObject.activeInHierarchy);
                }
                foreach (var cash in new[] { false, true })
                {
                    var gift = city.Drop(cash);
                    Assert.Equal(GiftState.Ready, gift.state);
                    Assert.True(gift.goCanvasBtnGetGift.activeInHierarchy);
                    Assert.Equal(gift == city.BigCoin ? gift.gameManager.bigCoinGift.bigCoinGiftPoint.position : city.Cash.heartGiftPoint.position,
                        GoChest(city, cash).transform.position);
                }
                // No second carrier comes for a chest that waits, and none is announced again.
                city.Run(120);
                Assert.False(city.BigCoin.goPlane.activeSelf);
                Assert.False(city.Cash.goPlane.activeSelf);
                Assert.Empty(city.Events.Named("gift_big_coin_available"));
                Assert.Empty(city.Events.Named("gift_cash_available"));

                // The front one still pays, free as the first of its kind.
                city.Game.buildingManager.totalProductionPerSec = 5;
                var before = city.Total(frontIsCash);
                // The tap opens the panel and fixes the amount, so production has to be set before
                // it: with none, a big coin chest in front would pay zero and the check for a
                // larger total would fail.
                city.Host.Tap(city.HudButton(frontIsCash));
                city.Host.Tap(city.Panel(frontIsCash).btnGetReward);
                // The effects are not left to land first, so the total must rise at the confirm
                // itself.
                Assert.True(city.Total(frontIsCash) > before);
                Assert.Same(city.HudButton(!frontIsCash), Assert.Single(hud.listButtonInQueue));
                OnDisk.WaitForWriter(store);
            }

            using (var store = SqliteKeyValueStore.Open(path))
            {
                using var city = new GiftCity(store, shortWaits: false);
                Assert.Same(city.HudButton(!frontIsCash), Assert.Single(city.Hud.listButtonInQueue));
                Assert.Equal(GiftState.Ready, city.Drop(!frontIsCash).state);
                // The collected gift starts over in Waiting with its chest hidden, while the one
                // left in the queue is Ready at once.
                Assert.Equal(GiftState.Waiting, city.Drop(frontIsCash).state);
                Assert.False(GoChest(city, frontIsCash).activeSelf);
            }
        }
        finally
        {
            // The using blocks have disposed their stores by now, also after a failed assertion,
            // so the folder is deleted only when the test is done with the file.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_store_from_before_the_queue_was_kept_starts_with_no_chest_and_the_carriers_come_after_their_wait()
    {
        var folder = Directory.CreateTempSubdirectory("ridevale-chests-");
        try
        {
            var path = Path.Combine(folder.FullName, "ridevale.db");
            using (var store = SqliteKeyValueStore.Open(path))
            {
                // Only a coin total and a used trial are written, so the next opening finds a
                // played game that has no queue key.
                store.SetString(KeyGame.TOTAL_COIN_KEY, "1234");
                store.SetBool(KeyGame.IS_TRIAL_BIG_COIN_GIFT, false);
            }
            using (var store = SqliteKeyValueStore.Open(path))
            {
                using var city = new GiftCity(store, shortWaits: false);
                Assert.Empty(city.Hud.listButtonInQueue);
                foreach (var cash in new[] { false, true })
                {
                    Assert.Equal(GiftState.Waiting, city.Drop(cash).state);
                    Assert.False(GoChest(city, cash).activeSelf);
                    Assert.False(city.HudButton(cash).gameObject.activeSelf);
                }
                // The stored coins show that the file was read, so the empty queue is not just
                // that of a new store.
                Assert.Equal(new BigInt(1234), city.Total(false));
                // Starting without landed chests must not create the key either.
                Assert.False(store.HasKey(KeyGame.LANDED_CHEST_QUEUE));
                city.Until(() => city.BigCoin.state == GiftState.Flying, city.BigCoin.timeShowBigCoin + 1, "the big coin plane");
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // What a store may hold, and which chests a start gives back, front first.
    public static TheoryData<string, string[]> StoredQueues => new()
    {
        { "", [] },
        { "cash", [HudCash] },
        { "big_coin,cash", [HudBigCoin, HudCash] },
        { "cash,big_coin", [HudCash, HudBigCoin] },
        // Written by hand or by a later game: what names no chest, or one twice, is left out.
        { "cash, cash,parcel,,big_coin", [HudCash, HudBigCoin] },
        { "parcel", [] },
    };

    /// <summary>
    /// These labels match the names in the stored strings; the test below turns each HUD button
    /// back into one of them to compare the order.
    /// </summary>
    private const string HudCash = "cash";
    private const string HudBigCoin = "big_coin";

    [Theory]
    [MemberData(nameof(StoredQueues))]
    public void A_start_gives_back_the_chests_the_store_names_in_its_order(string stored, string[] expected)
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(KeyGame.LANDED_CHEST_QUEUE, stored);
        using var city = new GiftCity(store, shortWaits: false);
        var names = city.Hud.listButtonInQueue.Select(b => b == city.Hud.btnCashChest ? HudCash : HudBigCoin);
        // For "cash, cash,parcel,,big_coin" the second cash, the unknown name and the empty entry
        // drop out, which leaves cash in front of big_coin.
        Assert.Equal(expected, names);
        Assert.Equal(expected.Contains(HudBigCoin), city.BigCoin.state == GiftState.Ready);
        Assert.Equal(expected.Contains(HudCash), city.Cash.state == GiftState.Ready);
        // A start writes nothing over what it read.
        Assert.Equal(stored, store.GetString(KeyGame.LANDED_CHEST_QUEUE, ""));
    }

    [Fact]
    public void An_imported_save_code_starts_without_the_chests_the_replaced_game_had_waiting()
    {
        // The code comes from a store with coins but no queue, while the target store has both
        // chests waiting. The import must therefore remove a key that the exported game never had.
        var other = new InMemoryKeyValueStore();
        other.SetString(KeyGame.TOTAL_COIN_KEY, "99");
        var code = SaveCode.Export(other, GiftCity.Real, 1_790_000_000);
        var store = new InMemoryKeyValueStore();
        store.SetString(KeyGame.LANDED_CHEST_QUEUE, "big_coin,cash");

        SaveCode.Apply(store, SaveCode.Decode(code, GiftCity.Real), GiftCity.Real);

        // The city is built after the import because the queue is read at the start.
        using var city = new GiftCity(store, shortWaits: false);
        Assert.Empty(city.Hud.listButtonInQueue);
        Assert.Equal(GiftState.Waiting, city.BigCoin.state);
        Assert.Equal(GiftState.Waiting, city.Cash.state);
    }

    private static Ridevale.Platform.GameObject GoChest(GiftCity city, bool cash) => cash ? city.Cash.goHeartGift : city.BigCoin.goBigCoinGift;
}
