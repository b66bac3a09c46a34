/*
 * Checks how the store's two backup copies are made, rotated and put back, using real files in a
 * temporary folder. The tests save a coin count through Flushed, then read it back through Coins,
 * so the number tells which save a file holds. Damage is done by overwriting files directly. The
 * restore tests run RestoreBackupCommand on the folder when no store is open on it, then check the
 * exit code, the text written and the files left behind.
 */
using Ridevale.Desktop.Storage;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Saves;

/// <summary>The two newest good copies beside the store, and putting one back.</summary>
public sealed class BackupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with its own folder.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly string path;

    /// <summary>
    /// The name matters: the restore command is given just the folder and must find the store in it
    /// by this name.
    /// </summary>
    public BackupTests() => path = folder.File("ridevale.db");

    public void Dispose() => folder.Dispose();

    private string Newest => StoreBackup.NewestPath(path);
    private string Older => StoreBackup.OlderPath(path);

    /// <summary>
    /// Backups are off so that reading a file makes no copies of its own. The WasRecovered check
    /// makes a damaged file fail here instead of passing as a recovered store.
    /// </summary>
    private static string Coins(string file)
    {
        using var store = SqliteKeyValueStore.Open(file, options: new SqliteStoreOptions { Backups = false });
        Assert.False(store.WasRecovered);
        return store.GetString("coins");
    }

    /// <summary>
    /// The flush must succeed within 10 seconds, so the callers can look at the files on disk
    /// straight afterwards.
    /// </summary>
    private void Flushed(SqliteKeyValueStore store, string coins)
    {
        store.SetString("coins", coins);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Each_flush_that_follows_a_change_keeps_the_last_two_good_copies()
    {
        using var store = SqliteKeyValueStore.Open(path);
        Flushed(store, "1");
        Assert.Equal("1", Coins(Copy(Newest)));
        Assert.False(File.Exists(Older));

        Flushed(store, "2");
        var second = File.ReadAllBytes(Newest);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        // Nothing changed since: the copies stay as they were.
        Assert.Equal(second, File.ReadAllBytes(Newest));
        Flushed(store, "3");

        Assert.Equal("3", Coins(Copy(Newest)));
        Assert.Equal("2", Coins(Copy(Older)));
        Assert.False(File.Exists(path + ".bak.new"));
    }

    [Fact]
    public void A_damaged_newest_copy_never_pushes_out_the_good_older_one()
    {
        using var store = SqliteKeyValueStore.Open(path);
        Flushed(store, "1");
        Flushed(store, "2");
        // The file starts as a SQLite database does, but zeros follow, so its first 16 bytes alone
        // do not give it away. At this point the older copy holds 1 and the damaged one held 2.
        File.WriteAllBytes(Newest, [.. "SQLite format 3\0"u8, .. new byte[5000]]);

        Flushed(store, "3");

        Assert.Equal("3", Coins(Copy(Newest)));
        // Had the damaged copy been rotated as usual, it would have replaced the 1 here.
        Assert.Equal("1", Coins(Copy(Older)));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(60, false)]
    public void Writes_make_a_copy_at_most_once_an_interval(int intervalSeconds, bool expectCopy)
    {
        // At 60 seconds no copy is expected even though none exists yet, so a missing copy does
        // not cut the interval short.
        using var store = SqliteKeyValueStore.Open(path, options: new SqliteStoreOptions { BackupInterval = TimeSpan.FromSeconds(intervalSeconds) });
        store.SetString("coins", "5");
        // The writer takes its jobs in order: once the second write is in, the first one's copy is made.
        store.SetString("cash", "6");
        OnDisk.WaitForWriter(store);
        Assert.Equal(expectCopy, File.Exists(Newest));
    }

    [Fact]
    public void Restore_puts_the_newest_good_copy_back_and_keeps_the_store_it_replaces()
    {
        using (var store = SqliteKeyValueStore.Open(path))
        {
            Flushed(store, "1");
            Flushed(store, "2");
        }
        // Both files that held 2 are now broken, which leaves the older copy, holding 1, as the
        // one to restore.
        File.WriteAllText(Newest, "not a store");
        File.WriteAllText(path, "the broken store");
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = RestoreBackupCommand.Run(["--data-dir", folder.FullPath], output, errors);

        Assert.Equal(RestoreBackupCommand.ExitOk, code);
        Assert.Equal("", errors.ToString());
        Assert.Contains(Older, output.ToString(), StringComparison.Ordinal);
        Assert.Equal("1", Coins(path));
        var kept = Assert.Single(Directory.GetFiles(folder.FullPath, "ridevale.db.before-restore-*"));
        Assert.Equal("the broken store", File.ReadAllText(kept));
        // The restore leaves the bad copy untouched, and the older one is copied back, not moved.
        Assert.Equal("not a store", File.ReadAllText(Newest));
        Assert.True(File.Exists(Older));
    }

    /// <summary>Each turns the bytes of a good copy into a damaged one that SQLite opens without a word.</summary>
    private static readonly Dictionary<string, Func<byte[], byte[]>> DamagedCopies = new()
    {
        ["one byte"] = _ => [0],
        ["an empty SQLite database"] = _ => EmptyDatabase(),
        ["its header's byte 18 flipped"] = good =>
        {
            // Byte 18 of a SQLite header is the file format's write version: 1 becomes 254 and 2
            // becomes 253. SQLite opens a database with a value above 2 as read-only.
            good[18] ^= 0xFF;
            return good;
        },
    };

    public static TheoryData<string> DamagedCopyNames => new(DamagedCopies.Keys);

    [Theory]
    [MemberData(nameof(DamagedCopyNames))]
    public void A_damaged_newest_copy_is_neither_restored_nor_kept_as_the_older_one(string damage)
    {
        using (var store = SqliteKeyValueStore.Open(path))
        {
            Flushed(store, "1");
            Flushed(store, "2");
        }
        var damaged = DamagedCopies[damage](File.ReadAllBytes(Newest));
        File.WriteAllBytes(Newest, damaged);

        // Asked before the restore, so the choice of copy is checked apart from the command that
        // uses it.
        Assert.Equal(Older, StoreBackup.FindNewestGood(path, out _));
        Assert.Equal(RestoreBackupCommand.ExitOk, RestoreBackupCommand.Run(["--data-dir", folder.FullPath], new StringWriter(), new StringWriter()));
        Assert.Equal("1", Coins(path));
        Assert.Equal(damaged, File.ReadAllBytes(Newest));

        // The next copy takes its place and leaves the good older one where it is.
        using (var store = SqliteKeyValueStore.Open(path))
            Flushed(store, "3");
        Assert.Equal("3", Coins(Copy(Newest)));
        Assert.Equal("1", Coins(Copy(Older)));
    }

    /// <summary>
    /// Setting the journal mode makes SQLite write a header; a database merely opened would stay a
    /// file of zero bytes. The connection is closed before the bytes are read.
    /// </summary>
    private static byte[] EmptyDatabase()
    {
        using var scratch = new TempFolder();
        var file = scratch.File("empty.db");
        using (var raw = SqliteKeyValueStoreTests.OpenRaw(file))
            SqliteKeyValueStoreTests.Execute(raw, "PRAGMA journal_mode = WAL");
        return File.ReadAllBytes(file);
    }

    [Fact]
    public void Restore_without_a_good_copy_says_so_and_changes_nothing()
    {
        File.WriteAllText(path, "the broken store");
        File.WriteAllBytes(Newest, []);
        var errors = new StringWriter();

        var code = RestoreBackupCommand.Run(["--data-dir", folder.FullPath], new StringWriter(), errors);

        Assert.Equal(RestoreBackupCommand.ExitFailed, code);
        Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        Assert.Contains(Newest, errors.ToString(), StringComparison.Ordinal);
        Assert.Equal("the broken store", File.ReadAllText(path));
        // Just the store and its empty copy remain: a failed restore must not leave a
        // before-restore file either.
        Assert.Equal(2, Directory.GetFiles(folder.FullPath).Length);
    }

    /// <summary>
    /// In order: an option without its value, an empty value, another option where the value
    /// belongs, an option this command does not take, and a stray word.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "--help")]
    [InlineData("--frames", "3")]
    [InlineData("now")]
    public void Bad_arguments_get_one_line_and_exit_2(params string[] args)
    {
        var errors = new StringWriter();
        Assert.Equal(RestoreBackupCommand.ExitBadArguments, RestoreBackupCommand.Run(args, new StringWriter(), errors));
        Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("restore-backup: ", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_arguments()
    {
        var output = new StringWriter();
        Assert.Equal(RestoreBackupCommand.ExitOk, RestoreBackupCommand.Run(["--help"], output, new StringWriter()));
        Assert.Contains("--data-dir DIR", output.ToString(), StringComparison.Ordinal);
    }

    // Opened elsewhere, so reading a copy cannot touch it or leave companions beside it.
    private string Copy(string file)
    {
        // File.Copy throws if the target exists, so a fresh name lets one test copy the same file
        // several times.
        var copy = folder.File(Guid.NewGuid().ToString("N") + ".db");
        File.Copy(file, copy);
        return copy;
    }
}
