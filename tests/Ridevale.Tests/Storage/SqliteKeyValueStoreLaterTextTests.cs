using Ridevale.Platform.Storage;
using static Ridevale.Tests.Storage.SqliteKeyValueStoreTests;

namespace Ridevale.Tests.Storage;

/// <summary>
/// Texts a save hands over to be made later (the totals, a day of production samples): made on the
/// writer's thread, read back at once, written again after a failure, and not sent again when unchanged.
/// </summary>
public sealed class SqliteKeyValueStoreLaterTextTests : IDisposable
{
    private static readonly TimeSpan flushTimeout = TimeSpan.FromSeconds(10);
    private readonly TempFolder folder = new();
    private readonly string path;

    public SqliteKeyValueStoreLaterTextTests() => path = folder.File("settings.db");

    public void Dispose() => folder.Dispose();

    // As the game reaches it.
    private static IKeyValueStore Settings(SqliteKeyValueStore store) => store;

    [Fact]
    public void A_text_is_made_by_the_writer_and_reads_back_at_once_before_it_is()
    {
        var madeOn = new List<string?>();
        string Make(int n)
        {
            lock (madeOn)
                madeOn.Add(Thread.CurrentThread.Name);
            return "total " + n;
        }

        using (var store = SqliteKeyValueStore.Open(path))
        {
            using (store.Batch())
            {
                Settings(store).SetStringLater("coins", 41, Make);
                store.SetInt("level", 3);
            }
            Assert.True(store.Flush(flushTimeout));
            Assert.Equal([store.BackgroundThreadNames[0]], madeOn);
            Assert.Equal("total 41", store.GetString("coins"));

            // Read before the writer gets to it (inside a batch nothing is handed over yet): made here,
            // once, and the same text goes to the disk.
            using (store.Batch())
            {
                Settings(store).SetStringLater("cash", 7, Make);
                Assert.Equal("total 7", store.GetString("cash"));
            }
            Assert.True(store.Flush(flushTimeout));
            Assert.Equal(2, madeOn.Count);
            Assert.Equal(Thread.CurrentThread.Name, madeOn[1]);
        }

        using var raw = OpenRaw(path);
        Assert.Equal("total 41", Scalar(raw, "SELECT value FROM settings WHERE key = 'coins'"));
        Assert.Equal("total 7", Scalar(raw, "SELECT value FROM settings WHERE key = 'cash'"));
        Assert.Equal(3L, Scalar(raw, "SELECT value FROM settings WHERE key = 'level'"));
    }

    [Fact]
    public void An_unchanged_state_sends_nothing_and_a_changed_one_or_another_write_between_does()
    {
        using var store = SqliteKeyValueStore.Open(path);
        var settings = Settings(store);
        var made = 0;
        string Make(int n)
        {
            Interlocked.Increment(ref made);
            return n.ToString();
        }

        settings.SetStringLater("coins", 5, Make);
        Assert.True(store.Flush(flushTimeout));
        var queued = store.QueuedTransactions;

        settings.SetStringLater("coins", 5, Make);
        Assert.Equal(queued, store.QueuedTransactions);

        settings.SetStringLater("coins", 6, Make);
        Assert.Equal(queued + 1, store.QueuedTransactions);
        Assert.True(store.Flush(flushTimeout));

        // The key now holds a text written some other way: the old state is written over it again.
        store.SetString("coins", "imported");
        settings.SetStringLater("coins", 6, Make);
        Assert.Equal(queued + 3, store.QueuedTransactions);
        Assert.True(store.Flush(flushTimeout));
        Assert.Equal("6", store.GetString("coins"));
        Assert.Equal(3, made);
    }

    [Fact]
    public void A_text_whose_commit_failed_is_written_with_the_next_one()
    {
        var fail = false;
        var options = new SqliteStoreOptions { BeforeCommit = () => { if (Volatile.Read(ref fail)) throw new IOException("the disk is full"); } };
        using (var store = SqliteKeyValueStore.Open(path, options: options))
        {
            Assert.Null(store.CannotWriteReason);
            Volatile.Write(ref fail, true);
            Settings(store).SetStringLater("samples", 1440, static n => "r1 " + n);
            Assert.True(store.Flush(flushTimeout));
            Assert.Equal("the disk is full", store.WriteError);

            Volatile.Write(ref fail, false);
            store.SetInt("other", 1);
            Assert.True(store.Flush(flushTimeout));
            Assert.Null(store.WriteError);
        }

        using var raw = OpenRaw(path);
        Assert.Equal("r1 1440", Scalar(raw, "SELECT value FROM settings WHERE key = 'samples'"));
    }
}
