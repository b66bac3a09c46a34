/*
 * Runs a table of short write sequences against a store and a handle kept on its "coins" key, then
 * compares handle, store and stated outcome through one local check. For SQLite the same check is
 * repeated after a flush, a close and a reopen, with a raw query of the row in between. Two
 * further tests cover SQLite alone: how writes through handles are grouped into transactions, and
 * how a handle behaves once its store is disposed.
 */
using Ridevale.Platform.Storage;
using static Ridevale.Tests.Storage.SqliteKeyValueStoreTests;

namespace Ridevale.Tests.Storage;

/// <summary>
/// A key kept by a save reads and writes what the key's name does: writes by name between two saves are
/// seen through it and its writes by name, on the disk too. On the SQLite store (which keeps a slot per
/// key) and on the store in memory (which answers by name).
/// </summary>
public sealed class KeptKeyTests : IDisposable
{
    private static readonly TimeSpan flushTimeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so each case starts with its own
    /// folder and no database from another.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly string path;

    public KeptKeyTests() => path = folder.File("settings.db");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Expected null alone means the key is absent; with IntStored it means the key exists but
    /// holds the number 5, so there is no text to read.
    /// </summary>
    private sealed record Case(Action<IKeyValueStore, KeptKey> Write, string? Expected, bool IntStored = false);

    // Each case ends with what the key holds: its text, or null for absent.
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["kept before the key exists, then written by name"] = new((s, k) =>
        {
            Assert.False(k.Exists);
            s.SetString("coins", "5");
        }, "5"),
        ["written through the key"] = new((s, k) => k.SetString("7"), "7"),
        ["written by name, deleted by name, written through the key"] = new((s, k) =>
        {
            s.SetString("coins", "1");
            s.DeleteKey("coins");
            // The handle was taken before both writes by name, so it must notice the deletion and
            // still be able to bring the key back.
            Assert.False(k.Exists);
            k.SetString("back");
        }, "back"),
        ["written through the key, deleted through it"] = new((s, k) =>
        {
            k.SetString("1");
            k.Delete();
        }, null),
        ["written through the key, deleted by name"] = new((s, k) =>
        {
            k.SetString("1");
            s.DeleteKey("coins");
        }, null),
        ["deleted through the key, written by name"] = new((s, k) =>
        {
            s.SetString("coins", "1");
            k.Delete();
            s.SetString("coins", "again");
        }, "again"),
        ["a later text through the key"] = new((s, k) => k.SetStringLater(41, static n => "total " + n), "total 41"),
        ["a later text through the key, then a text by name"] = new((s, k) =>
        {
            k.SetStringLater(41, static n => "total " + n);
            s.SetString("coins", "by name");
        }, "by name"),
        ["an int by name"] = new((s, k) => s.SetInt("coins", 5), null, IntStored: true),
        ["a broken text through the key is refused and changes nothing"] = new((s, k) =>
        {
            k.SetString("kept");
            // The text ends in a high surrogate without its partner, which is not valid UTF-16.
            // The refusals must leave "kept" in place, in memory and on disk.
            Assert.Throws<ArgumentException>(() => k.SetString("broken \uD83C"));
            Assert.Throws<ArgumentNullException>(() => k.SetString(null!));
            Assert.Throws<ArgumentNullException>(() => k.SetStringLater(1, null!));
        }, "kept"),
    };

    public static TheoryData<string, bool> CaseNames() => BothStores.Cases(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_kept_key_reads_and_writes_what_its_name_does(string caseName, bool sqlite)
    {
        var testCase = Cases[caseName];
        var sqliteStore = sqlite ? SqliteKeyValueStore.Open(path) : null;
        IKeyValueStore store = sqliteStore is null ? new InMemoryKeyValueStore() : sqliteStore;
        try
        {
            var kept = store.Keep("coins");
            // Asked for twice, the two keep one key.
            var second = store.Keep("coins");
            // Both handles exist before the writes run, so the second one proves that it follows
            // changes made through the first.
            testCase.Write(store, kept);
            Check(store, kept);
            Check(store, second);
            if (sqliteStore is null)
                return;
            Assert.True(sqliteStore.Flush(flushTimeout));
            sqliteStore.Dispose();
            // Cleared so that the finally block does not dispose the store a second time; it is
            // there for a check that fails earlier.
            sqliteStore = null;
            // SQLite integers come back as long, so the stored 5 is compared with a boxed 5L; an
            // absent row must give null.
            using (var raw = OpenRaw(path))
                Assert.Equal(testCase.Expected ?? (testCase.IntStored ? (object)5L : null), Scalar(raw, "SELECT value FROM settings WHERE key = 'coins'"));
            using var reopened = SqliteKeyValueStore.Open(path);
            Check(reopened, reopened.Keep("coins"));
        }
        finally
        {
            sqliteStore?.Dispose();
        }

        void Check(IKeyValueStore s, KeptKey k)
        {
            // Built at run time to be an instance of its own, so Assert.Same can tell the given
            // default from an equal string.
            var noText = new string('-', 1);
            Assert.Equal(testCase.Expected is not null || testCase.IntStored, k.Exists);
            Assert.Equal(s.HasKey("coins"), k.Exists);
            Assert.Equal(testCase.Expected ?? "", s.GetString("coins"));
            // A key without text answers with the very default given, which the clock check relies on.
            if (testCase.Expected is null)
                Assert.Same(noText, k.GetString(noText));
            else
                Assert.Equal(testCase.Expected, k.GetString(noText));
            // Text is not parsed as a number: the case that stores "5" still expects the default
            // -1 here.
            Assert.Equal(testCase.IntStored ? 5 : -1, s.GetInt("coins", -1));
        }
    }

    [Fact]
    public void Writes_through_kept_keys_join_the_batch_and_an_unchanged_text_sends_nothing()
    {
        using var store = SqliteKeyValueStore.Open(path);
        var queued = new List<IReadOnlyList<string>>();
        // Records the keys of each queued transaction, so a write that sends nothing leaves no
        // entry.
        store.TransactionQueued += (_, keys) => queued.Add(keys);
        var coins = store.Keep("coins");
        var seconds = store.Keep("seconds");
        using (store.Batch())
        {
            coins.SetStringLater(10, static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.SetInt("level", 2);
            seconds.SetString("60");
        }
        // The state is 10 again, so this function must not run; had it run, its text would show up
        // in the last assertion.
        coins.SetStringLater(10, static n => "not made: the state is the same");
        seconds.SetString("60");
        store.SetString("seconds", "60");

        // One entry in all: the three writes of the batch travel together, and the three repeats
        // after it add none.
        Assert.Equal([["coins", "level", "seconds"]], queued);
        Assert.True(store.Flush(flushTimeout));
        Assert.Equal("10", store.GetString("coins"));
    }

    [Fact]
    public void A_key_kept_from_a_closed_store_refuses_like_the_store()
    {
        var store = SqliteKeyValueStore.Open(path);
        var kept = store.Keep("coins");
        store.Dispose();
        // Reads must throw as well as writes, rather than answer from what the handle last knew.
        Assert.Throws<ObjectDisposedException>(() => kept.Exists);
        Assert.Throws<ObjectDisposedException>(() => kept.GetString());
        Assert.Throws<ObjectDisposedException>(() => kept.SetString("1"));
        Assert.Throws<ObjectDisposedException>(() => kept.Delete());
        Assert.Throws<ObjectDisposedException>(() => store.Keep("other"));
    }
}
