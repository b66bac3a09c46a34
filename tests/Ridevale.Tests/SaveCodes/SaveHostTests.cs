/*
 * Checks what a save import rests on: the copy taken of the store, the text file a code is kept
 * in, and a window session that moves to the new city. The store tests write a coin total, call
 * KeepCopy and read the resulting files from disk, so the coin value tells which state of the
 * store each file holds. The session test uses in-memory services instead, running frames until
 * the city has loaded and importing through the dialog's own methods.
 */
using Ridevale.Desktop.Window;
using Ridevale.Game.Core;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;
using static Ridevale.Tests.SaveCodes.LateGameSave;

namespace Ridevale.Tests.SaveCodes;

/// <summary>What an import stands on: the copy of the store, the code's file, and the window's session following the new city.</summary>
public sealed class SaveHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test meets another's files.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string StorePath => folder.File("ridevale.db");

    /// <summary>
    /// Reads the file and not the open store, so the answer is what reached the disk.
    /// </summary>
    private static string CoinsIn(string file) => (string)OnDisk.Read(file)[KeyGame.TOTAL_COIN_KEY];

    [Fact]
    public void The_copy_holds_every_write_so_far_in_a_file_of_its_own_and_as_the_newest_backup()
    {
        using var store = SqliteKeyValueStore.Open(StorePath);
        store.SetString(KeyGame.TOTAL_COIN_KEY, "1");
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        // Not flushed: KeepCopy itself has to bring this pending "2" into the copy.
        store.SetString(KeyGame.TOTAL_COIN_KEY, "2");

        var kept = store.KeepCopy(TimeSpan.FromSeconds(10));

        Assert.NotNull(kept);
        Assert.StartsWith(StorePath + ".before-import-", kept);
        Assert.Equal("2", CoinsIn(kept));
        Assert.Equal("2", CoinsIn(StoreBackup.NewestPath(StorePath)));
        // The flush of "1" made the first backup; the copy holding "2" took the newest place and
        // moved "1" down to here.
        Assert.Equal("1", CoinsIn(StoreBackup.OlderPath(StorePath)));
        // A second copy in the same second gets a name of its own.
        Assert.NotEqual(kept, store.KeepCopy(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Backups_held_for_progress_the_start_could_not_read_are_left_alone()
    {
        using (var first = SqliteKeyValueStore.Open(StorePath))
        {
            first.SetString(KeyGame.TOTAL_COIN_KEY, "lost");
            Assert.True(first.Flush(TimeSpan.FromSeconds(10)));
        }
        // Written after the block above has closed the store, so only the backup still holds
        // "lost".
        File.WriteAllText(StorePath, "this file is damaged beyond reading, as a broken disk may leave it");
        var backup = File.ReadAllBytes(StoreBackup.NewestPath(StorePath));

        using var store = SqliteKeyValueStore.Open(StorePath);
        Assert.True(store.BackupsHeld);
        store.SetString(KeyGame.TOTAL_COIN_KEY, "fresh");
        var kept = store.KeepCopy(TimeSpan.FromSeconds(10));

        Assert.Equal("fresh", CoinsIn(kept!));
        // KeepCopy makes its own file with "fresh" but must not rotate the backups, which hold the
        // progress the damaged file lost.
        Assert.Equal(backup, File.ReadAllBytes(StoreBackup.NewestPath(StorePath)));
        Assert.False(File.Exists(StoreBackup.OlderPath(StorePath)));
    }

    [Fact]
    public void No_copy_is_made_while_saving_fails_and_the_import_is_refused()
    {
        // The hook reads this variable at each commit, so the store opens normally and fails only
        // once the flag is set.
        var failing = false;
        using var store = SqliteKeyValueStore.Open(StorePath, options: new SqliteStoreOptions
        {
            BeforeCommit = () =>
            {
                if (failing)
                    throw new IOException("the disk is full");
            },
        });
        failing = true;
        store.SetString(KeyGame.TOTAL_COIN_KEY, "9");
        // Lets the writer meet the failure first, so KeepCopy is called on a store whose write has
        // already gone wrong.
        OnDisk.WaitForWriter(store);

        var refused = Assert.Throws<IOException>(() => store.KeepCopy(TimeSpan.FromSeconds(10)));
        Assert.Contains("the disk is full", refused.Message);
        Assert.Empty(Directory.GetFiles(folder.FullPath, "*.before-import-*"));
        // A store with no file has nothing to keep and says so.
        Assert.Null(((IKeyValueStore)new InMemoryKeyValueStore()).KeepCopy(TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public void The_code_file_is_replaced_whole_shows_the_home_folder_as_a_tilde_and_refuses_a_huge_file()
    {
        // The test creates neither "home" nor "data": Read must answer null for the missing file,
        // and the first Write needs the folders made for it.
        var home = folder.File("home");
        var file = new DiskTextFile(Path.Combine(home, "data", "ridevale-save.txt"), home);
        Assert.Equal(Path.Combine("~", "data", "ridevale-save.txt"), file.Location);
        Assert.Null(file.Read());

        file.Write("first");
        file.Write("second");
        Assert.Equal("second", file.Read());
        // A single name in the folder shows that replacing the text left no working file behind.
        Assert.Equal(["ridevale-save.txt"], Directory.GetFiles(Path.Combine(home, "data")).Select(f => Path.GetFileName(f)));
        Assert.Equal(folder.File("elsewhere.txt"), new DiskTextFile(folder.File("elsewhere.txt"), home).Location);

        // One byte over the limit is the smallest size that has to be refused.
        File.WriteAllBytes(Path.Combine(home, "data", "ridevale-save.txt"), new byte[DiskTextFile.MaxBytes + 1]);
        Assert.Contains("larger than", Assert.Throws<IOException>(file.Read).Message);
    }

    [Fact]
    public void The_window_session_follows_the_city_an_import_builds()
    {
        var clipboard = new InMemoryClipboard();
        // The log stays on: the start-up's switch is the whole process's, and other tests read the log.
        var session = CitySession.StartBehindLoadingScreen(Real, new InMemoryKeyValueStore(), 540, 960, null, true, _ => { },
            clipboard: clipboard, saveCodeFile: new InMemoryTextFile("code.txt"));
        // Loading is spread over frames. The cap of 600, ten seconds at 60 frames a second, ends
        // the loop if the city never loads.
        for (var frames = 0; !session.IsCityLoaded && frames < 600; frames++)
            session.Application.Frame(1.0 / 60.0);
        var first = session.Game;
        session.Application.Frame(1.0 / 60.0);
        Assert.Same(clipboard, session.Application.Services.Clipboard);

        clipboard.SetText(Code.Value);
        var transfer = first.uiManager.uiSaveTransfer;
        transfer.PressImport();
        // No frame runs between this call and the checks, so the session must already point at the
        // new city when it returns.
        transfer.PressConfirm();

        Assert.NotSame(first, session.Game);
        Assert.True(first.gameObject.isDestroyed);
        Assert.Equal(BigInt.Parse(Coins), session.Game.coinManager.totalCoin);
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--show-import", "--data-dir", "d" }, true)]
    public void The_import_question_is_shown_at_the_start_only_when_asked_for(string[] args, bool shown)
    {
        // In the second case the flag stands before another option, so it must not take
        // "--data-dir" as its value.
        var options = WindowOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(shown, options!.ShowImport);
        Assert.Contains("--show-import", WindowOptions.Usage);
    }
}
