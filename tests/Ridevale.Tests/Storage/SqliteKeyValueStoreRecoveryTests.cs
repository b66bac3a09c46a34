/*
 * Checks that opening a store over a file it cannot use moves that file, bytes unchanged, to a
 * name built from ".broken-" and a UTC stamp, then starts a new file at the old path. A table of
 * file writers feeds the main theory; single tests cover companion files, names already taken, the
 * default clock and a copy without its WAL, which must open normally. The byte comparisons need
 * the damaged file to be complete and closed before the store opens.
 */
using System.Globalization;
using System.Text;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Storage;
using static Ridevale.Tests.Storage.SqliteKeyValueStoreTests;

namespace Ridevale.Tests.Storage;

/// <summary>An unreadable file is kept byte-for-byte under a new name and a fresh store takes its place.</summary>
public sealed class SqliteKeyValueStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// The three-hour offset makes local and UTC time differ, so a name built from local time would
    /// read 120501 instead of 090501 and fail.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 12, 5, 1, TimeSpan.FromHours(3));
    private const string Stamp = "20261223-090501"; // Now in UTC

    private readonly TempFolder folder = new();
    private readonly string path;

    public SqliteKeyValueStoreRecoveryTests() => path = folder.File("settings.db");

    public void Dispose() => folder.Dispose();

    /// <summary>Each writes an unusable file at the given path.</summary>
    private static readonly Dictionary<string, Action<string>> BrokenFiles = new()
    {
        ["garbage bytes"] = p => File.WriteAllBytes(p, Garbage(10_000, seed: 1)),
        ["a few bytes"] = p => File.WriteAllBytes(p, "{\"cash\":"u8.ToArray()),
        ["one byte"] = p => File.WriteAllBytes(p, [0]),
        ["an empty SQLite database"] = p =>
        {
            using var raw = OpenRaw(p);
            // Switching to WAL makes SQLite write a header page, so the file is not zero bytes
            // long, which would count as a new store.
            Execute(raw, "PRAGMA journal_mode = WAL");
        },
        ["store whose header asks for a newer write format"] = p =>
        {
            WriteRealStore(p);
            var bytes = File.ReadAllBytes(p);
            // Offset 18 of the SQLite header is the write version: 1 for a rollback journal, 2 for
            // WAL. A higher number lets SQLite read the file but not write it; the read version at
            // offset 19 is left as it was.
            bytes[18] = 3;
            File.WriteAllBytes(p, bytes);
        },
        ["SQLite header followed by garbage"] = p => File.WriteAllBytes(p, [.. "SQLite format 3\0"u8, .. Garbage(8_192, seed: 2)]),
        ["store truncated mid-way"] = p =>
        {
            WriteRealStore(p);
            using var file = File.Open(p, FileMode.Open);
            file.SetLength(file.Length / 2);
        },
        ["store with a damaged page"] = p =>
        {
            WriteRealStore(p);
            using var file = File.Open(p, FileMode.Open);
            // With 4096-byte pages this is byte 8292, inside the third page, and the 2,000 bytes
            // end at 10292, before the fourth. The header and first two pages stay intact, so the
            // damage does not show at the start of the file.
            file.Position = 4096 * 2 + 100;
            file.Write(Garbage(2_000, seed: 3));
        },
        ["another program's database"] = p =>
        {
            using var raw = OpenRaw(p);
            Execute(raw, "CREATE TABLE players (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO players (name) VALUES ('ann')");
        },
        ["settings table of another shape"] = p =>
        {
            using var raw = OpenRaw(p);
            // The version marker is the one a real store carries, so only the table's columns give
            // this file away.
            Execute(raw, "CREATE TABLE settings (id INTEGER PRIMARY KEY, key TEXT, value TEXT); PRAGMA user_version = 1");
        },
        ["store version without a settings table"] = p =>
        {
            using var raw = OpenRaw(p);
            Execute(raw, "CREATE TABLE other (x); PRAGMA user_version = 1");
        },
        ["store from a newer version"] = p =>
        {
            WriteRealStore(p);
            using var raw = OpenRaw(p);
            Execute(raw, "PRAGMA user_version = 2");
        },
    };

    /// <summary>
    /// The theory receives names and looks the delegate up itself, so a failing case is reported by
    /// its description.
    /// </summary>
    public static TheoryData<string> BrokenFileNames => new(BrokenFiles.Keys);

    [Theory]
    [MemberData(nameof(BrokenFileNames))]
    public void An_unreadable_file_is_set_aside_intact_and_a_fresh_store_opens(string brokenFile)
    {
        BrokenFiles[brokenFile](path);
        // A leftover WAL would hold part of the content, and the bytes read next would not be the
        // whole original.
        Assert.False(File.Exists(path + "-wal"));
        var original = File.ReadAllBytes(path);
        using var log = new LogCapture(path);

        using (var store = SqliteKeyValueStore.Open(path, Now))
        {
            var expected = path + ".broken-" + Stamp;
            Assert.True(store.WasRecovered);
            Assert.Equal(expected, store.SetAsidePath);
            Assert.False(string.IsNullOrWhiteSpace(store.SetAsideReason));
            Assert.Equal(original, File.ReadAllBytes(expected));

            var error = Assert.Single(log.Lines, line => line.Type == LogType.Error);
            Assert.Contains(expected, error.Message, StringComparison.Ordinal);
            Assert.Contains(store.SetAsideReason!, error.Message, StringComparison.Ordinal);

            Assert.False(store.HasKey("cash"));
            store.SetInt("cash", 5);
            store.SetString("name", "fresh");
        }

        // Opening again after the first store is closed shows that the replacement is itself a
        // valid store, and that a second open leaves the set-aside file alone.
        using var reopened = SqliteKeyValueStore.Open(path, Now);
        Assert.False(reopened.WasRecovered);
        Assert.Equal(5, reopened.GetInt("cash"));
        Assert.Equal("fresh", reopened.GetString("name"));
        Assert.Equal(original, File.ReadAllBytes(path + ".broken-" + Stamp));
    }

    [Fact]
    public void A_new_store_whose_journal_is_lost_still_opens_as_a_store()
    {
        // What a power cut leaves of a store made just before it: the main file without its WAL.
        using (var store = SqliteKeyValueStore.Open(path, Now))
        {
            // Copied while the store is open, because closing it would fold the WAL into the main
            // file and hide the loss.
            File.Copy(path, folder.File("cut.db"));
            store.SetInt("cash", 5);
        }
        var cut = folder.File("cut.db");

        Assert.Null(SqliteKeyValueStore.ProblemOf(cut));
        using var reopened = SqliteKeyValueStore.Open(cut, Now);
        Assert.False(reopened.WasRecovered);
        Assert.Null(reopened.CannotWriteReason);
    }

    [Fact]
    public void Companion_files_move_with_the_broken_file()
    {
        // Different seeds give the files different bytes, so mixing up the main file and its WAL
        // would be noticed.
        var mainBytes = Garbage(5_000, seed: 4);
        var walBytes = Garbage(3_000, seed: 5);
        File.WriteAllBytes(path, mainBytes);
        File.WriteAllBytes(path + "-wal", walBytes);
        File.WriteAllBytes(path + "-shm", Garbage(1_000, seed: 6));

        using (var store = SqliteKeyValueStore.Open(path, Now))
        {
            Assert.Equal(mainBytes, File.ReadAllBytes(store.SetAsidePath!));
            Assert.Equal(walBytes, File.ReadAllBytes(store.SetAsidePath + "-wal"));
            // The -shm is only an index SQLite rebuilds from the WAL (it may do so while probing);
            // it holds no data of its own, so it just has to travel with the others.
            Assert.True(File.Exists(store.SetAsidePath + "-shm"));
            store.SetInt("a", 1);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.False(reopened.WasRecovered);
        Assert.Equal(1, reopened.GetInt("a"));
    }

    [Fact]
    public void An_earlier_set_aside_file_of_the_same_name_is_not_touched()
    {
        var earlier = path + ".broken-" + Stamp;
        File.WriteAllText(earlier, "set aside before");
        // The second name has no main file, only a companion. It must still be skipped, or the
        // moved file would be paired with a WAL that is not its own; hence "-3" below.
        File.WriteAllText(earlier + "-2-wal", "a stray companion of the second name");
        var garbage = Garbage(4_000, seed: 7);
        File.WriteAllBytes(path, garbage);

        using var store = SqliteKeyValueStore.Open(path, Now);

        Assert.Equal(earlier + "-3", store.SetAsidePath);
        Assert.Equal(garbage, File.ReadAllBytes(earlier + "-3"));
        Assert.Equal("set aside before", File.ReadAllText(earlier));
        Assert.False(File.Exists(earlier + "-2"));
    }

    [Fact]
    public void Without_a_given_time_the_name_carries_the_current_utc_time()
    {
        File.WriteAllBytes(path, Garbage(1_000, seed: 8));
        var now = DateTime.UtcNow;
        // The stamp has whole seconds only, so the lower bound is cut to match: an open at
        // 12:00:00.7 is stamped 12:00:00, which is earlier than the uncut time.
        var before = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);

        using var store = SqliteKeyValueStore.Open(path);

        var after = DateTime.UtcNow;
        var stamp = store.SetAsidePath![(path + ".broken-").Length..];
        var when = DateTime.ParseExact(stamp, "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        Assert.InRange(when, before, after);
    }

    /// <summary>A real store big enough to span many pages, closed so it is all in the main file.</summary>
    private static void WriteRealStore(string p)
    {
        using (var store = SqliteKeyValueStore.Open(p))
        {
            // Each value is at least 94 characters, so 400 of them take over 37,600 bytes, more
            // than the 32,768 required below.
            for (var i = 0; i < 400; i++)
                store.SetString($"ride.{i}", $"Ride number {i} " + new string('*', 80));
        }
        Assert.False(File.Exists(p + "-wal"));
        Assert.True(new FileInfo(p).Length > 8 * 4096);
    }

    private static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        // Guards the premise of the callers: these bytes must not begin like a real SQLite header.
        // The fixed seed repeats the same bytes on each run.
        Assert.False(bytes.AsSpan().StartsWith(Encoding.ASCII.GetBytes("SQLite")));
        return bytes;
    }
}
