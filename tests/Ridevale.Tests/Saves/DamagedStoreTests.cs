using Microsoft.Data.Sqlite;
using Ridevale.Desktop.Simulation;
using Ridevale.Desktop.Storage;
using Ridevale.Desktop.Window;
using Ridevale.Game.Core;
using Ridevale.Platform.Diagnostics;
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
        /// <summary>A good store: the game goes on from it and nothing is said.</summary>
        Continued,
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
        // SQLite opens a file of one byte as an empty database, and one whose header asks for a newer
        // file format to write as a database it may only read: neither is a new game nor read-only.
        ["one byte"] = (t => File.WriteAllBytes(t.path, [(byte)'S']), Outcome.SetAside),
        ["a few bytes of text"] = (t => File.WriteAllText(t.path, "ok\n"), Outcome.SetAside),
        ["100 bytes of zeros"] = (t => File.WriteAllBytes(t.path, new byte[100]), Outcome.SetAside),
        ["the SQLite magic and a broken rest"] = (t => File.WriteAllBytes(t.path, [.. "SQLite format 3\0"u8, .. Random(8_176)]), Outcome.SetAside),
        ["a SQLite database with no settings table"] = (t => t.OtherSql("PRAGMA journal_mode = WAL"), Outcome.SetAside),
        ["the header's byte 18 flipped"] = (t => t.FlipBits(18), Outcome.SetAside),
        ["a good store"] = (_ => { }, Outcome.Continued),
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
        using var log = new LogCapture(path);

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
            Assert.Equal(expected != Outcome.Continued, dialog.goDialog.activeSelf);
            Assert.Equal(expected != Outcome.Continued, told.Count > 0);
            setAside = store.SetAsidePath;
            switch (expected)
            {
                case Outcome.SetAside:
                    Assert.NotEmpty(damagedBytes);
                    Assert.NotNull(setAside);
                    Assert.False(store.Continued);
                    Assert.Contains(told, t => t.Contains(setAside, StringComparison.Ordinal));
                    Assert.Equal(damagedBytes, File.ReadAllBytes(setAside));
                    // Damaged, not read-only: the fresh game is saved.
                    Assert.Null(store.CannotWriteReason);
                    Assert.DoesNotContain(told, t => t.Contains("cannot be saved", StringComparison.Ordinal));
                    Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Message.Contains(setAside, StringComparison.Ordinal));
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
                case Outcome.Continued:
                    Assert.True(store.Continued);
                    Assert.Null(setAside);
                    Assert.Equal("4321", coinsAtStart);
                    Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Error);
                    break;
            }
        }

        foreach (var u in undo)
            u.Dispose();
        undo.Clear();
        if (expected == Outcome.Continued)
        {
            // The game went on in the same file, and its backups follow it as usual.
            Assert.Equal(2, OnDisk.Read(path).Records().listBuildingData.Count);
            Assert.Equal(StoreBackup.NewestPath(path), StoreBackup.FindNewestGood(path, out _));
            Assert.NotEqual(before[StoreBackup.NewestPath(path)], File.ReadAllBytes(StoreBackup.NewestPath(path)));
            return;
        }
        // Nothing that was in the folder was overwritten; the damaged file is either where it was or set aside.
        foreach (var (file, bytes) in before)
        {
            var now = file == path && setAside is not null ? setAside : file;
            Assert.True(File.Exists(now), $"{now} is gone");
            if (expected != Outcome.Empty || file != path)
                Assert.Equal(bytes, File.ReadAllBytes(now));
        }
    }

    public static TheoryData<string> StoreFileCaseNames =>
        new(Cases.Where(c => c.Value.Expected is Outcome.SetAside or Outcome.Empty or Outcome.Continued).Select(c => c.Key));

    /// <summary>
    /// The commands open the store too: none overwrites what it finds, none calls a damaged file
    /// read-only, and none makes backups over the copies of a game it could not read.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreFileCaseNames))]
    public void The_commands_keep_the_store_file_and_its_backups(string name)
    {
        var (damage, expected) = Cases[name];
        var newest = StoreBackup.NewestPath(path);

        // save export only reads: a store it cannot read is refused and nothing in the folder changes.
        var (before, damagedBytes) = Damaged(damage);
        var exportFile = Path.Combine(Path.GetTempPath(), "ridevale-tests", Guid.NewGuid().ToString("N") + ".txt");
        var (output, errors) = (new StringWriter(), new StringWriter());
        var code = SaveCommand.Run(["export", exportFile, "--data-dir", folder.FullPath], new StringReader(""), false, output, errors);
        NotCalledReadOnly(output, errors);
        if (expected == Outcome.Continued)
        {
            Assert.Equal(SaveCommand.ExitOk, code);
            Assert.True(File.Exists(exportFile));
            File.Delete(exportFile);
        }
        else
        {
            Assert.Equal(SaveCommand.ExitFailed, code);
            var line = Assert.Single(errors.ToString().TrimEnd().Split('\n'));
            Assert.Contains(expected == Outcome.Empty ? "There is no saved game" : "cannot be read", line, StringComparison.Ordinal);
            Assert.False(File.Exists(exportFile));
            // SQLite's read-only probe may leave the WAL's empty companions beside a damaged file; no more.
            var after = Snapshot();
            Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));
            Assert.Empty(after.Keys.Except(before.Keys).Except(SqliteKeyValueStoreCompanions()));
        }

        // simulate keeps a damaged store aside and plays on a fresh one, leaving the backups alone.
        (before, damagedBytes) = Damaged(damage);
        (output, errors) = (new StringWriter(), new StringWriter());
        var result = CitySimulation.Run(new SimulationOptions { Minutes = 0.5, Bot = BotKind.Greedy, DataDirectory = folder.FullPath }, output, errors);
        NotCalledReadOnly(output, errors);
        Assert.Equal(CitySimulation.ExitOk, result.ExitCode);
        var said = output.ToString();
        switch (expected)
        {
            case Outcome.SetAside:
                Assert.Contains($"Store: {path} (new)", said, StringComparison.Ordinal);
                var kept = Assert.Single(KeptAside("broken"));
                Assert.Contains($"set aside as {kept}", said, StringComparison.Ordinal);
                Assert.Equal(damagedBytes, File.ReadAllBytes(kept));
                Assert.Equal(before[newest], File.ReadAllBytes(newest));
                break;
            case Outcome.Empty:
                Assert.Contains($"Store: {path} (new: the file there was empty)", said, StringComparison.Ordinal);
                Assert.Equal(before[newest], File.ReadAllBytes(newest));
                break;
            case Outcome.Continued:
                Assert.Contains($"Store: {path} (continued)", said, StringComparison.Ordinal);
                break;
        }

        // restore-backup puts the backup back and keeps the file it replaces byte for byte.
        (before, damagedBytes) = Damaged(damage);
        (output, errors) = (new StringWriter(), new StringWriter());
        code = RestoreBackupCommand.Run(["--data-dir", folder.FullPath], output, errors);
        NotCalledReadOnly(output, errors);
        Assert.Equal(RestoreBackupCommand.ExitOk, code);
        var replaced = Assert.Single(KeptAside("before-restore"));
        Assert.Equal(damagedBytes, File.ReadAllBytes(replaced));
        Assert.Equal(before[newest], File.ReadAllBytes(newest));
        Assert.Equal("4321", OnDisk.Read(path).Text(KeyGame.TOTAL_COIN_KEY));
    }

    private (Dictionary<string, byte[]> Before, byte[] Store) Damaged(Action<DamagedStoreTests> damage)
    {
        foreach (var file in Directory.GetFiles(folder.FullPath))
            File.Delete(file);
        WriteProgress();
        damage(this);
        return (Snapshot(), File.ReadAllBytes(path));
    }

    // The file kept aside, without the companions that travel with it.
    private IEnumerable<string> KeptAside(string label) =>
        Directory.GetFiles(folder.FullPath, $"ridevale.db.{label}-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));

    private string[] SqliteKeyValueStoreCompanions() => [path + "-wal", path + "-shm"];

    private static void NotCalledReadOnly(StringWriter output, StringWriter errors)
    {
        Assert.DoesNotContain("read-only", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("read-only", errors.ToString(), StringComparison.Ordinal);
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
