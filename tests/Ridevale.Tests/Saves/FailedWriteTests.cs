/*
 * The tests give SqliteKeyValueStore a BeforeCommit hook that throws a disk-full error or sleeps,
 * then compare what the store or the game still holds with what OnDisk.Read finds in the file. In
 * the failure tests the diskFull flag switches the fault on and off while the store stays open.
 * Writes that must be on the disk first are waited for before the flag is raised, and a Flush then
 * makes the writer try, so WriteError is settled before it is checked.
 */
using Microsoft.Data.Sqlite;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Saves;

/// <summary>
/// A disk that refuses writes (full, read-only) loses nothing the game still holds: the failed writes
/// are written again, with the values of that moment, once it works again; until then the store says
/// why and the player is told.
/// </summary>
public sealed class FailedWriteTests : IDisposable
{
    private const int SqliteFull = 13;

    private readonly TempFolder folder = new();
    private readonly string path;
    /// <summary>
    /// Set by the test and read in the commit hook, which the store's writer may run on another
    /// thread; volatile makes the change visible there.
    /// </summary>
    private volatile bool diskFull;

    public FailedWriteTests() => path = folder.File("ridevale.db");

    public void Dispose() => folder.Dispose();

    private SqliteKeyValueStore OpenWithDisk() => SqliteKeyValueStore.Open(path, options: new SqliteStoreOptions
    {
        BeforeCommit = () =>
        {
            // Throwing before the commit leaves the whole transaction off the disk, as a full disk
            // would.
            if (diskFull)
                throw new SqliteException("database or disk is full", SqliteFull);
        },
    });

    [Fact]
    public void Failed_writes_stay_readable_and_are_written_again_with_the_next_one()
    {
        using (var store = OpenWithDisk())
        {
            store.SetString("kept", "before");
            // Without this wait the first value could still be queued when the disk fills, and the
            // old value expected on the disk below would be missing.
            OnDisk.WaitForWriter(store);
            diskFull = true;
            using (store.Batch())
            {
                store.SetInt("level", 5);
                store.SetString("coins", "900");
            }
            store.DeleteKey("kept");
            // Flush returns true although the writes failed: the result does not say they are on
            // the disk, WriteError does.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

            Assert.Equal("the disk is full", store.WriteError);
            Assert.Equal(5, store.GetInt("level"));
            var disk = OnDisk.Read(path);
            // The batch failed as a whole: neither of its values is on the disk, and the delete did not happen.
            Assert.False(disk.ContainsKey("level"));
            Assert.False(disk.ContainsKey("coins"));
            Assert.Equal("before", disk.Text("kept"));

            diskFull = false;
            // Only the coins are written anew. The level and the delete must come from the retry,
            // and 950 must win over the failed 900.
            store.SetString("coins", "950");
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.Null(store.WriteError);
        }

        // A second store on the same file has nothing in memory from the first, so these values
        // can only come from the disk.
        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(5, reopened.GetInt("level"));
        Assert.Equal("950", reopened.GetString("coins"));
        Assert.False(reopened.HasKey("kept"));
    }

    [Fact]
    public void A_flush_retries_what_failed_even_when_nothing_new_was_written()
    {
        using var store = OpenWithDisk();
        diskFull = true;
        store.SetInt("cars", 3);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.NotNull(store.WriteError);

        diskFull = false;
        // Nothing was set since the failure, so this call alone has to bring the failed write
        // back.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        Assert.Null(store.WriteError);
        Assert.Equal(3L, OnDisk.Read(path).Count("cars"));
    }

    [Fact]
    public void The_player_is_told_when_saving_fails_and_when_it_works_again()
    {
        using var store = OpenWithDisk();
        using var city = new TestCity(store);
        var game = city.Game;
        city.Host.Step();
        // Puts the new game's 100 coins on the disk, which the check after the failed purchase
        // relies on.
        OnDisk.WaitForWriter(store);
        diskFull = true;
        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(game, 0));
        // The writer must have met the error before the next step, in which the game notices it
        // and shows the toast.
        store.Flush(TimeSpan.FromSeconds(10));
        city.Host.Step();

        var toast = ToastUIScript.Instance!;
        Assert.True(toast.isShowing);
        Assert.Equal(SaveManager.SavingFailedText("the disk is full"), toast.txtContent.text);
        var failed = OnDisk.Read(path);
        // Price and building are missing together: the disk still shows the state before the
        // purchase.
        Assert.Equal("100", failed.Text(KeyGame.TOTAL_COIN_KEY));
        Assert.Empty(failed.Records().listBuildingData);

        // Told again at each autosave while it goes on failing.
        city.RunGameSeconds(3);
        Assert.False(toast.isShowing);
        // 3 s and 9 s make 12 s of game time, enough to pass the next autosave, which raises the
        // toast again.
        city.RunGameSeconds(9);
        Assert.True(toast.isShowing);
        Assert.StartsWith("Saving failed", toast.txtContent.text, StringComparison.Ordinal);

        diskFull = false;
        // Longer than one autosave interval, so a save is attempted on the working disk.
        city.RunGameSeconds(10.5);
        store.Flush(TimeSpan.FromSeconds(10));
        city.Host.Step();
        Assert.Equal(SaveManager.savingWorksAgainText, toast.txtContent.text);
        // Pausing saves what was earned since the autosave, so the totals can be compared exactly.
        city.Host.Pause();
        var disk = OnDisk.Read(path);
        Assert.Equal(game.coinManager.totalCoin.ToString(), disk.Text(KeyGame.TOTAL_COIN_KEY));
        Assert.Single(disk.Records().listBuildingData, r => r.id == 0 && r.isUnlock);
    }
}

/// <summary>A disk slower than the saves: the backlog is committed together, whole, in order.</summary>
public sealed class SlowDiskTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_backlog_of_saves_is_committed_together_and_each_stays_whole()
    {
        var path = folder.File("ridevale.db");
        var commits = 0;
        using (var store = SqliteKeyValueStore.Open(path, options: new SqliteStoreOptions
        {
            BeforeCommit = () =>
            {
                Interlocked.Increment(ref commits);
                Thread.Sleep(50);
            },
        }))
        {
            for (var i = 1; i <= 100; i++)
            {
                // Each round queues two transactions, this batch and the single write after it,
                // which makes 200 over the loop.
                using (store.Batch())
                {
                    store.SetInt("level", i);
                    store.SetString("coins", (10_000 - i).ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                store.SetInt("cars." + (i % 7), i);
            }
            Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
            Assert.Null(store.WriteError);
            // 200 transactions, at 50 ms each, would take 10 s; merged, a handful of commits.
            Assert.InRange(commits, 2, 20);
        }

        var disk = OnDisk.Read(path);
        Assert.Equal(100L, disk.Count("level"));
        Assert.Equal("9900", disk.Text("coins"));
        // The last i up to 100 with i % 7 == type: type 0 gives 100 - 2 = 98, type 2 gives 100,
        // type 3 gives 100 - 6 = 94.
        for (var type = 0; type < 7; type++)
            Assert.Equal(100 - (100 - type) % 7, (int)disk.Count("cars." + type));
    }

    [Fact]
    public void After_a_pause_the_store_file_alone_holds_everything()
    {
        var path = folder.File("ridevale.db");
        using var store = SqliteKeyValueStore.Open(path);
        using var city = new TestCity(store);
        city.Host.Step();
        Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, 0));
        // The store stays open during the copy, so it is the pause, not closing, that must bring
        // everything into the main file.
        city.Host.Pause();

        // Copied without its -wal, as a backup tool or a second copy of the folder would take it.
        var copy = folder.File("copy.db");
        File.Copy(path, copy);
        var disk = OnDisk.Read(copy);
        Assert.Equal("0", disk.Text(KeyGame.TOTAL_COIN_KEY));
        Assert.Single(disk.Records().listBuildingData);
    }
}
