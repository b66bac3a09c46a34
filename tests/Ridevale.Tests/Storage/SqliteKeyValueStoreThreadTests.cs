using Ridevale.Platform.Storage;
using static Ridevale.Tests.Storage.SqliteKeyValueStoreTests;

namespace Ridevale.Tests.Storage;

/// <summary>What a store leaves behind: its companions go with a file set aside, its threads end with it.</summary>
public sealed class SqliteKeyValueStoreThreadTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;

    public SqliteKeyValueStoreThreadTests() => path = folder.File("settings.db");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("-journal")]
    [InlineData("-wal")]
    public void A_set_aside_store_takes_its_journal_with_it(string suffix)
    {
        File.WriteAllBytes(path, [.. "SQLite format 3\0"u8, .. new byte[3000]]);
        byte[] journal = [.. "a journal that must not be replayed"u8];
        File.WriteAllBytes(path + suffix, journal);

        using var store = SqliteKeyValueStore.Open(path);

        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(journal, File.ReadAllBytes(store.SetAsidePath + suffix));
        Assert.False(File.Exists(path + "-journal"));
        if (File.Exists(path + "-wal"))
            Assert.NotEqual(journal, File.ReadAllBytes(path + "-wal"));
        store.SetInt("fresh", 1);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        using var raw = OpenRaw(path);
        Assert.Equal(1L, Scalar(raw, "SELECT value FROM settings WHERE key = 'fresh'"));
    }

    [Fact]
    public void Disposing_ends_its_threads_and_folds_the_wal_in()
    {
        var store = SqliteKeyValueStore.Open(path);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        var names = store.BackgroundThreadNames;
        Assert.Superset(names.ToHashSet(), SystemThreadNames());

        store.Dispose();

        // A joined thread can linger in the system's list for a moment after it has finished; a busy
        // machine makes the moment longer, a thread that never ends never leaves.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (SystemThreadNames().Intersect(names).Any() && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        Assert.Empty(SystemThreadNames().Intersect(names));
        Assert.False(File.Exists(path + "-wal"));
        using var raw = OpenRaw(path);
        Assert.Equal("two", Scalar(raw, "SELECT value FROM settings WHERE key = 'b'"));
    }

    // The threads of this process as the system lists them; one may end between the listing and the read.
    private static HashSet<string> SystemThreadNames()
    {
        var names = new HashSet<string>();
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                names.Add(File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n'));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return names;
    }
}
