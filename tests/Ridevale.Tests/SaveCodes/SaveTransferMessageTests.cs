/*
 * Presses the export and import buttons of a complete city session and checks the toast or dialog
 * text along with the clipboard, the code file and the coins. Start loads a filled in-memory store
 * behind the loading screen and joins it to an in-memory clipboard and a real file on the disk.
 * The tests then spoil the path, the store or the file, press a button and, where the dialog is
 * involved, run frames so that the screen can catch up.
 */
using Ridevale.Desktop.Window;
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;
using static Ridevale.Tests.SaveCodes.LateGameSave;

namespace Ridevale.Tests.SaveCodes;

/// <summary>
/// What the player is told when "Export save" and "Import save" meet a store or a code file that does not
/// play along, in the window's own session with the code file on the disk: each message reaches the
/// screen, as a toast or in the dialog, and nothing is changed.
/// </summary>
public sealed class SaveTransferMessageTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed record Session(CitySession City, InMemoryClipboard Clipboard, DiskTextFile File, string FilePath, IKeyValueStore Store)
    {
        public UISaveTransfer Transfer => City.Game.uiManager.uiSaveTransfer;

        /// <summary>The toast on the screen now, or null.</summary>
        public string? Toast => ToastUIScript.Instance is { } toast && toast.goHolder.activeInHierarchy ? toast.txtContent.text : null;

        /// <summary>
        /// Time moves only when frames are run, each worth a sixtieth of a second, so a test
        /// decides how far an animation gets.
        /// </summary>
        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
                City.Application.Frame(1.0 / 60.0);
        }
    }

    private Session Start(string filePath)
    {
        var clipboard = new InMemoryClipboard();
        var file = new DiskTextFile(filePath);
        var store = new InMemoryKeyValueStore();
        Fill(store);
        var city = CitySession.StartBehindLoadingScreen(Real, store, 540, 960, null, true, _ => { }, clipboard: clipboard, saveCodeFile: file);
        // Loading gets at most 600 frames, ten seconds of game time, so a load that hangs ends the
        // loop instead of blocking the test run.
        for (var frames = 0; !city.IsCityLoaded && frames < 600; frames++)
            city.Application.Frame(1.0 / 60.0);
        var session = new Session(city, clipboard, file, filePath, store);
        session.Frames(2);
        return session;
    }

    [Fact]
    public void An_export_shows_where_the_code_went_and_says_so_when_the_file_could_not_be_written()
    {
        var good = Start(folder.File("ridevale-save.txt"));
        good.Transfer.PressExport();
        Assert.Equal($"Save code copied to the clipboard\nand written to {good.File.Location}", good.Toast);
        // The file holds the clipboard's text plus a closing newline.
        Assert.Equal(good.Clipboard.GetText() + "\n", File.ReadAllText(good.FilePath));

        // The code's folder is taken by a file: the clipboard still has the code.
        File.WriteAllText(folder.File("taken"), "not a folder");
        // The parent of this path is a regular file, so neither the folder nor the code file can
        // be created, whatever rights the test runs with.
        var blocked = Start(Path.Combine(folder.File("taken"), "ridevale-save.txt"));
        blocked.Transfer.PressExport();
        Assert.Equal($"Save code copied; it could not be written to {blocked.File.Location}", blocked.Toast);
        Assert.StartsWith(SaveCode.prefix, blocked.Clipboard.GetText());
        Assert.False(File.Exists(blocked.FilePath));
    }

    [Fact]
    public void An_export_of_a_store_holding_a_value_the_game_never_writes_is_refused_on_the_screen_and_copies_nothing()
    {
        var session = Start(folder.File("ridevale-save.txt"));
        // The value is spoiled after the city has loaded, because starting the game is what
        // corrects such values, as the refusal itself says.
        session.Store.SetString(KeyGame.AMOUNT_CAR_UNLOCKED_KEY + "0", "lots");

        session.Transfer.PressExport();

        Assert.NotNull(session.Toast);
        Assert.StartsWith("The store cannot be exported: ", session.Toast);
        Assert.EndsWith("Start the game once to correct it.", session.Toast);
        Assert.Equal(session.Transfer.lastMessage, session.Toast);
        // The session's clipboard began empty, so an empty text shows that the refused export
        // copied nothing.
        Assert.Equal("", session.Clipboard.GetText());
        Assert.False(File.Exists(session.FilePath));
    }

    [Fact]
    public void An_import_from_a_code_file_that_cannot_be_read_is_refused_in_the_dialog_and_changes_nothing()
    {
        var path = folder.File("ridevale-save.txt");
        // One byte above the limit is the smallest file that is too large.
        File.WriteAllBytes(path, new byte[DiskTextFile.MaxBytes + 1]);
        var session = Start(path);
        var coins = session.City.Game.coinManager.totalCoin;

        session.Transfer.PressImport();
        session.Frames(2);

        Assert.True(session.Transfer.goDialog.activeInHierarchy);
        // With the confirm button hidden and no import pending, the player has no way to go on
        // from the refusal.
        Assert.False(session.Transfer.btnConfirm.gameObject.activeSelf);
        Assert.Null(session.Transfer.pendingImport);
        Assert.Contains("larger than 4 MB", session.Transfer.lastMessage);
        Assert.EndsWith("Nothing was changed.", session.Transfer.lastMessage);
        Assert.Contains("Nothing was changed.", session.Transfer.txtContent.text);
        Assert.Equal(coins, session.City.Game.coinManager.totalCoin);
        Assert.Equal(new byte[DiskTextFile.MaxBytes + 1], File.ReadAllBytes(path));

        session.Transfer.PressCancel();
        // The dialog may take some frames to close, so it gets up to 120, two seconds of game
        // time, and the loop stops as soon as it is gone.
        for (var i = 0; i < 120 && session.Transfer.goDialog.activeInHierarchy; i++)
            session.Frames(1);
        Assert.False(session.Transfer.goDialog.activeInHierarchy, "OK under the refusal leaves the dialog open");
    }
}
