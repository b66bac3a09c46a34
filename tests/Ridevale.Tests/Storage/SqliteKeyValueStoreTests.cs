using Microsoft.Data.Sqlite;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Storage;

namespace Ridevale.Tests.Storage;

/// <summary>Opening, closing and the file format of the SQLite store, apart from the shared contract.</summary>
public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Open_creates_missing_folders_and_the_file()
    {
        // Neither subfolder has been made by the test, so Open has to create both.
        var path = folder.File(Path.Combine("profile", "saves", "settings.db"));

        using (var store = SqliteKeyValueStore.Open(path))
        {
            Assert.False(store.WasRecovered);
            Assert.Null(store.SetAsidePath);
            Assert.Equal(Path.GetFullPath(path), store.FilePath);
            store.SetInt("cash", 100);
        }

        Assert.True(File.Exists(path));
        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(100, reopened.GetInt("cash"));
    }

    [Fact]
    public void An_empty_file_becomes_a_new_store_without_being_set_aside()
    {
        var path = folder.File("settings.db");
        // A file of zero bytes is a valid empty database to SQLite, so it must be filled in, not
        // treated as broken.
        File.WriteAllBytes(path, []);
        using var log = new LogCapture(path);

        using (var store = SqliteKeyValueStore.Open(path))
        {
            Assert.False(store.WasRecovered);
            store.SetString("name", "park");
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal("park", reopened.GetString("name"));
        Assert.DoesNotContain(Directory.GetFiles(folder.FullPath), f => f.Contains(".broken-", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, line => line.Type == LogType.Error);
    }

    [Fact]
    public void A_healthy_store_reopens_without_flag_or_error()
    {
        var path = folder.File("settings.db");
        using (var store = SqliteKeyValueStore.Open(path))
            store.SetInt("day", 12);
        // Starts after the first session has closed, so the log check covers just the reopening.
        using var log = new LogCapture(path);

        using var reopened = SqliteKeyValueStore.Open(path);

        Assert.False(reopened.WasRecovered);
        Assert.Null(reopened.SetAsidePath);
        Assert.Null(reopened.SetAsideReason);
        Assert.Equal(12, reopened.GetInt("day"));
        // Stricter than a check for errors: a healthy file must not cause even a warning that
        // names it.
        Assert.Empty(log.Lines);
        Assert.DoesNotContain(Directory.GetFiles(folder.FullPath), f => f.Contains(".broken-", StringComparison.Ordinal));
    }

    // A later build migrates from this layout, so it is pinned here: version marker, WAL, and
    // native SQLite types per kind.
    [Fact]
    public void The_file_records_its_version_and_keeps_native_types()
    {
        var path = folder.File("settings.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("an int", -3);
            store.SetString("a string", "7");
        }

        using var raw = OpenRaw(path);
        // SQLite integers come back as boxed longs, hence 1L and -3L.
        Assert.Equal(1L, Scalar(raw, "PRAGMA user_version"));
        // WAL mode is recorded in the file, so a new connection reports it without having set it.
        Assert.Equal("wal", Scalar(raw, "PRAGMA journal_mode"));
        Assert.Equal("integer", Scalar(raw, "SELECT typeof(value) FROM settings WHERE key = 'an int'"));
        Assert.Equal(-3L, Scalar(raw, "SELECT value FROM settings WHERE key = 'an int'"));
        // The text "7" looks like a number on purpose. A column with integer affinity would turn
        // it into the integer 7, and typeof would say so.
        Assert.Equal("text", Scalar(raw, "SELECT typeof(value) FROM settings WHERE key = 'a string'"));
    }

    // SQLite only starts the WAL over after a checkpoint has copied all of it back. These writes
    // stay far below the in-write backstop, so only the background checkpoint can do that here.
    [Fact]
    public void After_a_burst_of_writes_the_wal_starts_over_without_the_writer_checkpointing()
    {
        var path = folder.File("settings.db");
        using var store = SqliteKeyValueStore.Open(path, options: new SqliteStoreOptions { WriterPoll = TimeSpan.Zero });
        store.SetInt("cash", 0);
        var firstGeneration = WalGeneration(path);

        // Each its own commit, as a game's saves are: a backlog would be merged into one.
        for (var i = 1; i <= 1_200; i++)
        {
            store.SetInt("cash", i);
            WaitForCommit(store);
        }
        var restarted = false;
        for (var probe = 1; probe <= 250 && !restarted; probe++)
        {
            Thread.Sleep(20);
            store.SetInt("probe", probe);
            restarted = !WalGeneration(path).SequenceEqual(firstGeneration);
        }

        Assert.True(restarted, "The WAL was never started over: background checkpoints are not catching up.");
        Assert.Equal(1_200, store.GetInt("cash"));
    }

    // A writer that looks for work while the game writes, and sleeps once it has been quiet: a write
    // after the sleep must wake it, or it would wait on the disk's side until the next flush.
    [Theory]
    [InlineData(5, 50, false)]
    [InlineData(0, 0, false)]
    // A pause's flush puts the writer to sleep at once, however long its quiet spell.
    [InlineData(5, 60_000, true)]
    public void Every_write_commits_by_itself_whether_the_writer_looks_for_it_or_sleeps(int pollMs, int quietMs, bool flushBetween)
    {
        var path = folder.File("settings.db");
        using var store = SqliteKeyValueStore.Open(path, options: new SqliteStoreOptions
        {
            Backups = false,
            WriterPoll = TimeSpan.FromMilliseconds(pollMs),
            WriterQuietBeforeSleep = TimeSpan.FromMilliseconds(quietMs),
        });

        for (var round = 1; round <= 3; round++)
        {
            store.SetInt("cash", round);
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (store.DurableTransactions < store.QueuedTransactions && DateTime.UtcNow < deadline)
                Thread.Sleep(1);
            Assert.True(store.DurableTransactions >= store.QueuedTransactions, $"write {round} was never committed without a flush");
            if (flushBetween)
                Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            else
                // Quiet for longer than the writer looks: it is asleep when the next write comes.
                Thread.Sleep(quietMs * 4 + 20);
        }
        using var raw = OpenRaw(path);
        Assert.Equal(3L, Scalar(raw, "SELECT value FROM settings WHERE key = 'cash'"));
    }

    // Without any checkpoint these commits would make a WAL of about 80 MB.
    [Fact]
    public void Nonstop_writing_keeps_the_wal_bounded()
    {
        var path = folder.File("settings.db");
        // Woken for each commit: the test waits on all 20 000 of them.
        using var store = SqliteKeyValueStore.Open(path, options: new SqliteStoreOptions { WriterPoll = TimeSpan.Zero });

        for (var i = 0; i < 20_000; i++)
        {
            store.SetInt("cash", i + 1);
            WaitForCommit(store);
        }

        Assert.InRange(new FileInfo(path + "-wal").Length, 1, 24L << 20);
        Assert.Equal(20_000, store.GetInt("cash"));
    }

    private static void WaitForCommit(SqliteKeyValueStore store)
    {
        // A commit takes tens of microseconds; a sleep of the wall clock's 1 ms between looks would make
        // each of them wait a millisecond, so spin and yield without one.
        var spin = new SpinWait();
        while (store.DurableTransactions < store.QueuedTransactions)
            spin.SpinOnce(sleep1Threshold: -1);
    }

    /// <summary>The WAL header's checkpoint sequence and salts, which change each time it starts over.</summary>
    private static byte[] WalGeneration(string path)
    {
        // The store still has this file open for writing, so the read must share it fully; on
        // Windows a narrower mode would be refused.
        using var wal = new FileStream(path + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var header = new byte[24];
        wal.ReadExactly(header);
        // Bytes 12 to 15 are the checkpoint sequence and 16 to 23 the two salts. The bytes before
        // them, the magic number, format version and page size, would add nothing to the
        // comparison.
        return header[12..24];
    }

    [Fact]
    public void Values_of_a_kind_the_game_never_writes_are_kept_and_read_as_defaults()
    {
        var path = folder.File("settings.db");
        using (var store = SqliteKeyValueStore.Open(path))
            store.SetInt("ordinary", 1);
        // Covers three values neither getter can return: a fraction, a blob, and 8,589,934,592,
        // which is 2 to the power 33 and so beyond int.MaxValue.
        using (var raw = OpenRaw(path))
            Execute(raw, "INSERT INTO settings VALUES ('real', 2.5), ('blob', x'0102'), ('wide', 8589934592)");
        using var log = new LogCapture(path);

        using (var store = SqliteKeyValueStore.Open(path))
        {
            Assert.False(store.WasRecovered);
            Assert.Equal(1, store.GetInt("ordinary"));
            foreach (var key in new[] { "real", "blob", "wide" })
            {
                // The key counts as present although both getters give their defaults, so a caller
                // cannot tell such a value from HasKey alone.
                Assert.True(store.HasKey(key));
                Assert.Equal(-1, store.GetInt(key, -1));
                Assert.Equal("d", store.GetString(key, "d"));
            }
            // Replaces one odd value while the others stay untouched. The raw look below expects 3
            // for "real" and the old number for "wide".
            store.SetInt("real", 3);
        }

        Assert.Contains(log.Lines, line => line.Type == LogType.Warning && line.Message.Contains("blob", StringComparison.Ordinal));
        using var check = OpenRaw(path);
        Assert.Equal(8589934592L, Scalar(check, "SELECT value FROM settings WHERE key = 'wide'"));
        Assert.Equal(3L, Scalar(check, "SELECT value FROM settings WHERE key = 'real'"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_an_error_naming_it_and_is_left_alone()
    {
        var path = folder.File("settings.db");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "keep me");

        // Assert.Throws accepts IOException itself, not a type derived from it.
        var error = Assert.Throws<IOException>(() => SqliteKeyValueStore.Open(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(path, "inside.txt")));
        // The folder is still the sole entry, so nothing was renamed and no new file was put
        // beside it.
        Assert.Single(Directory.GetFileSystemEntries(folder.FullPath));
    }

    [Fact]
    public void Dispose_closes_the_file_and_later_calls_throw()
    {
        var path = folder.File("settings.db");
        var store = SqliteKeyValueStore.Open(path);
        store.SetInt("a", 1);
        // Shows that the WAL exists while the store is open, without which its absence after
        // closing would prove nothing.
        Assert.True(File.Exists(path + "-wal"));

        store.Dispose();
        // A second Dispose must do nothing.
        store.Dispose();

        // The last connection closing folds the WAL back into the file and removes it.
        Assert.False(File.Exists(path + "-wal"));
        Assert.Throws<ObjectDisposedException>(() => store.HasKey("a"));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.GetString("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
        Assert.Throws<ObjectDisposedException>(() => store.SetString("a", "x"));
        Assert.Throws<ObjectDisposedException>(() => store.DeleteKey("a"));

        using var reopened = SqliteKeyValueStore.Open(path);
        // The value set just before closing was saved, and the refused write of 2 left no trace.
        Assert.Equal(1, reopened.GetInt("a"));
    }

    internal static SqliteConnection OpenRaw(string path)
    {
        // Pooling would keep the file open after the connection is disposed, so the WAL would not
        // be folded back and the file could not be freely moved. Opening creates a missing file,
        // which the recovery tests use to build their databases.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // Runs all statements in the text, so callers may join several with semicolons.
        command.ExecuteNonQuery();
    }

    internal static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // Gives the first column of the first row, or null when the query finds no row.
        return command.ExecuteScalar();
    }
}
