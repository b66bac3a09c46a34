using Microsoft.Data.Sqlite;
using Ridevale.Desktop.Window;
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Saves;

/// <summary>
/// Every kind of damaged or unusable store, opened as the window opens it: the game starts and its
/// first frame tells the player what was found, or the start stops with a message naming the file;
/// the damaged file is kept byte for byte and no file in the folder is overwritten.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DamagedStoreTests : IDisposable
{
    public enum Outcome
    {
        /// <summary>The file was moved aside; a fresh game starts and offers the backup.</summary>
        SetAside,
        /// <summary>The file stays and is read, but nothing can be saved.</summary>
        CannotWrite,
        /// <summary>The file was empty: a new game, said so, with the backup offered.</summary>
        Empty,
        /// <summary>The file cannot even be read where it is: the start stops and says why.</summary>
        Refused,
    }

    private const int SqliteFull = 13;

    private readonly TempFolder folder = new();
    private readonly string path;
    private readonly List<IDisposable> undo = [];

    public DamagedStoreTests() => path = folder.File("ridevale.db");

    public void Dispose()
    {
        foreach (var u in undo)
            u.Dispose();
        folder.Dispose();
    }

    private static readonly Dictionary<string, (Action<DamagedStoreTests> Damage, Outcome Expected)> Cases = new()
    {
        ["truncated to 100 bytes"] = (t => t.Truncate(_ => 100), Outcome.SetAside),
        ["truncated to one page"] = (t => t.Truncate(_ => 4096), Outcome.SetAside),
        ["truncated at half"] = (t => t.Truncate(n => n / 2), Outcome.SetAside),
        ["truncated by its last page"] = (t => t.Truncate(n => n - 4096), Outcome.SetAside),
        ["bits flipped in a table page"] = (t => t.FlipBits(4096 + 8, 4096 * 2 + 3, 4096 * 3 + 5), Outcome.SetAside),
        ["random bytes"] = (t => File.WriteAllBytes(t.path, Random(20_000)), Outcome.SetAside),
        ["a text file"] = (t => File.WriteAllText(t.path, "coins=1000000\ncash=50\n"), Outcome.SetAside),
        ["another program's database"] = (t => t.OtherSql("CREATE TABLE photos (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO photos (name) VALUES ('lake')"), Outcome.SetAside),
        ["a newer store version"] = (t => t.Sql("PRAGMA user_version = 7"), Outcome.SetAside),
        ["an empty file"] = (t => File.WriteAllBytes(t.path, []), Outcome.Empty),
        ["a read-only file"] = (t => t.undo.Add(new ReadOnlyPath(t.path)), Outcome.CannotWrite),
        ["a read-only folder"] = (t => t.undo.Add(new ReadOnlyPath(t.folder.FullPath)), Outcome.Refused),
        ["a full disk"] = (t => t.diskFull = true, Outcome.CannotWrite),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    private bool diskFull;

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_damaged_store_is_kept_and_the_player_told(string name)
    {
        var (damage, expected) = Cases[name];
        WriteProgress();
        damage(this);
        var before = Snapshot();
        var damagedBytes = File.ReadAllBytes(path);

        string? setAside = null;
        SqliteKeyValueStore opened;
        try
        {
            opened = SqliteKeyValueStore.Open(path, options: new SqliteStoreOptions
            {
                BeforeCommit = () =>
                {
                    if (diskFull)
                        throw new SqliteException("database or disk is full", SqliteFull);
                },
            });
        }
        catch (IOException e) when (expected == Outcome.Refused)
        {
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
            Assert.Single(e.Message.Split('\n'));
            opened = null!;
        }
        if (expected == Outcome.Refused)
            Assert.Null(opened);
        else
        using (var store = opened)
        using (var city = new TestCity(store))
        {
            var restoreAsked = false;
            StoreFindings.Report(store, city.Game, () => restoreAsked = true);
            city.Host.Step();
            var coinsAtStart = city.Game.coinManager.totalCoin.ToString();
            // Play on past an autosave: whatever the game writes must not land on the damaged file.
            city.RunGameSeconds(11);
            city.Host.Pause();

            var dialog = city.Game.uiManager.uiStoreReportDialog;
            var told = dialog.shownFindings;
            Assert.NotEmpty(told);
            Assert.True(dialog.goDialog.activeSelf);
            setAside = store.SetAsidePath;
            switch (expected)
            {
                case Outcome.SetAside:
                    Assert.NotNull(setAside);
                    Assert.Contains(told, t => t.Contains(setAside, StringComparison.Ordinal));
                    Assert.Equal(damagedBytes, File.ReadAllBytes(setAside));
                    // The backup made before the damage can be put back from the dialog.
                    Assert.True(dialog.btnRestore.gameObject.activeSelf);
                    dialog.btnRestore.Press();
                    Assert.True(restoreAsked);
                    break;
                case Outcome.Empty:
                    Assert.Null(setAside);
                    Assert.False(store.Continued);
                    Assert.Contains(told, t => t.Contains("was empty", StringComparison.Ordinal));
                    Assert.True(dialog.btnRestore.gameObject.activeSelf);
                    break;
                case Outcome.CannotWrite:
                    Assert.Null(setAside);
                    Assert.NotNull(store.CannotWriteReason);
                    Assert.Contains(told, t => t.Contains("cannot be saved", StringComparison.Ordinal));
                    Assert.NotNull(store.WriteError);
                    // The progress that was there is what the game shows.
                    Assert.Equal("4321", coinsAtStart);
                    Assert.False(dialog.btnRestore.gameObject.activeSelf);
                    break;
            }
        }

        foreach (var u in undo)
            u.Dispose();
        undo.Clear();
        // Nothing that was in the folder was overwritten; the damaged file is either where it was or set aside.
        foreach (var (file, bytes) in before)
        {
            var now = file == path && setAside is not null ? setAside : file;
            Assert.True(File.Exists(now), $"{now} is gone");
            if (expected != Outcome.Empty || file != path)
                Assert.Equal(bytes, File.ReadAllBytes(now));
        }
    }

    // A player's progress, closed as a pause closes it: with its backup beside it.
    private void WriteProgress()
    {
        using var store = SqliteKeyValueStore.Open(path);
        TestCity.Prepare(store, "4321", "65", [(2, 1), (0, 0)], [1, 1]);
        for (var i = 0; i < 200; i++)
            store.SetString($"filler.{i}", new string('x', 60));
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.True(File.Exists(StoreBackup.NewestPath(path)));
    }

    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(folder.FullPath).ToDictionary(f => f, File.ReadAllBytes);

    private void Truncate(Func<long, long> length)
    {
        using var file = File.Open(path, FileMode.Open);
        file.SetLength(length(file.Length));
    }

    private void FlipBits(params int[] offsets)
    {
        var bytes = File.ReadAllBytes(path);
        foreach (var offset in offsets)
            bytes[offset] ^= 0b1011_0101;
        File.WriteAllBytes(path, bytes);
    }

    private void Sql(string sql)
    {
        using var raw = SqliteKeyValueStoreTests.OpenRaw(path);
        SqliteKeyValueStoreTests.Execute(raw, sql);
    }

    // The store replaced by another program's file; the backup of the progress stays beside it.
    private void OtherSql(string sql)
    {
        File.Delete(path);
        Sql(sql);
    }

    private static byte[] Random(int length)
    {
        var bytes = new byte[length];
        new Random(42).NextBytes(bytes);
        return bytes;
    }
}
