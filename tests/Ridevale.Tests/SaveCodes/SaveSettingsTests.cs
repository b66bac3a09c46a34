/*
 * Exports and imports save codes through the settings screen, on a SQLite store in a temporary
 * folder. A test fills the store, builds a city on it, opens the settings, sets the clipboard
 * where an import needs it, and taps the buttons while stepping the host. It then compares the
 * dialog, the running game and the files on disk. EarlyGame's coin total of 777 marks the game
 * that must stay or be kept, while Code holds the late-game progress to bring in.
 */
using Ridevale.Game.Core;
using Ridevale.Game.Rewards;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;
using static Ridevale.Tests.SaveCodes.LateGameSave;

namespace Ridevale.Tests.SaveCodes;

/// <summary>The settings' "Export save" and "Import save", tapped as a player would, on real store files.</summary>
public sealed class SaveSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string StorePath => folder.File("ridevale.db");

    /// <summary>
    /// The store is filled before the city is built, so the city starts from that progress, and one
    /// step runs its first frame. The caller owns both results and must dispose the city before the
    /// store it saves to.
    /// </summary>
    private (TestCity City, SqliteKeyValueStore Store) Open(Action<IKeyValueStore> fill)
    {
        var store = SqliteKeyValueStore.Open(StorePath);
        fill(store);
        var city = new TestCity(store, Real);
        city.Host.Step();
        return (city, store);
    }

    private static UISaveTransfer OpenSettings(TestCity city)
    {
        // A store last played long ago is welcomed back first; the player collects, then opens the settings.
        if (city.Game.uiManager.uiOfflineEarningPanel.btnCollect.gameObject.activeInHierarchy)
        {
            city.Host.Tap(city.Game.uiManager.uiOfflineEarningPanel.btnCollect);
            // Gives the earnings panel time to go away before the settings are opened.
            city.RunReal(1.0);
        }
        // The panel is switched on directly, not by a tap on a menu button, and then gets a moment
        // before the buttons in it are tapped.
        city.Game.uiManager.uiSettingPanel.gameObject.SetActive(true);
        city.RunReal(0.3);
        return city.Game.uiManager.uiSaveTransfer;
    }

    /// <summary>
    /// Holds one value an import must replace, the coins, and one it must leave alone, the music
    /// setting.
    /// </summary>
    private static void EarlyGame(IKeyValueStore store)
    {
        store.SetString(KeyGame.TOTAL_COIN_KEY, "777");
        store.SetBool("IS_SETTING_MUSIC_ON_KEY", false);
    }

    /// <summary>
    /// Flushes first, so the file holds every write made so far, then keeps the keys that a save
    /// code covers. A key missing from the file is left out of the result, so comparing two
    /// snapshots also shows a key that appeared or vanished.
    /// </summary>
    private static Dictionary<string, object> Progress(SqliteKeyValueStore store)
    {
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        var disk = OnDisk.Read(store.FilePath);
        return SaveCode.ProgressKeys(Real).Where(disk.ContainsKey).ToDictionary(k => k, k => disk[k]);
    }

    [Fact]
    public void Export_copies_the_code_of_the_game_as_it_is_now_and_writes_it_to_the_file()
    {
        var (city, store) = Open(Fill);
        // A using variable named _ is a real local and not a discard. Disposal runs in reverse
        // order, so the city goes first and the store after it.
        using var _ = store;
        using var __ = city;
        var transfer = OpenSettings(city);
        // Earned since the last autosave: the code must hold it all the same.
        city.Game.coinManager.totalCoin = BigInt.Parse("5000000000000000000000000000000000");

        city.Host.Tap(transfer.btnExportSave);

        var code = city.App.Services.Clipboard.GetText();
        // The cast relies on the test city being given an in-memory code file.
        var file = (InMemoryTextFile)city.App.Services.SaveCodeFile;
        Assert.Equal(code + "\n", file.Text);
        Assert.Equal($"Save code copied to the clipboard\nand written to {file.Location}", transfer.lastMessage);
        var contents = SaveCode.Decode(code, Real);
        Assert.Equal(BigInt.Parse("5000000000000000000000000000000000"), contents.Coins);
        Assert.Equal(Real.Buildings.Count, contents.Buildings);
        Assert.Equal(Fleet, contents.Cars);
        // Checks the code key by key against what the export left in the store. Whole numbers come
        // back from the file as long and the rest as text, so the type decides which SaveValue to
        // expect.
        foreach (var (key, value) in Progress(store))
            Assert.Equal(value is long n ? SaveValue.OfInt((int)n) : SaveValue.OfText((string)value), contents.Values[key]);
    }

    [Fact]
    public void Import_shows_what_the_code_holds_and_on_confirm_the_city_restarts_on_it_with_the_old_game_kept()
    {
        var (city, store) = Open(EarlyGame);
        using var _ = store;
        using var __ = city;
        GameManager? reloaded = null;
        // The variable stays null unless a reload happens, so the NotNull check further down
        // proves that one did.
        CityReload.OnReloaded(city.App, g => reloaded = g);
        var transfer = OpenSettings(city);
        city.App.Services.Clipboard.SetText(Code.Value);

        city.Host.Tap(transfer.btnImportSave);
        city.RunReal(0.3);

        Assert.True(transfer.goDialog.activeSelf);
        Assert.True(transfer.btnConfirm.gameObject.activeSelf);
        // The coin figure goes through the game's own formatter, while the diamonds are written
        // out and so pin the shortened form.
        Assert.Contains($"holds:\n\n{Real.Buildings.Count} buildings\n{Fleet} cars\n{BigNumber.ConvertBigNumberWithSuffixes(BigInt.Parse(Coins))} coins\n4.32a diamonds\n", transfer.lastMessage);
        Assert.Contains("from the clipboard", transfer.lastMessage);
        // Only the question has been asked so far, so the disk must still hold the old total.
        Assert.Equal("777", OnDisk.Read(StorePath)[KeyGame.TOTAL_COIN_KEY]);

        city.Host.Tap(transfer.btnConfirm);
        city.Host.Step(2);

        Assert.NotNull(reloaded);
        Assert.Equal(Real.Buildings.Count, reloaded.buildingManager.listActiveBuilding.Count);
        Assert.Equal(Fleet, reloaded.carManager.GetTotalCar());
        Assert.Equal(BigInt.Parse(Coins), reloaded.coinManager.totalCoin);
        Assert.Equal(BigInt.Parse(Diamonds), reloaded.diamondManager.totalDiamond);
        Assert.Empty(reloaded.loadReport.Messages);
        // A second match would mean that the old city's scene was left loaded beside the new one.
        Assert.Single(city.App.Scenes, s => s.name == CityScene.sceneName);
        // The fallback passed is true, so false can only be the stored setting, untouched by the
        // import.
        Assert.False(store.GetBool("IS_SETTING_MUSIC_ON_KEY", true));

        // The game it replaced: in a file of its own and as the newest backup.
        var kept = Assert.Single(Directory.GetFiles(folder.FullPath, "ridevale.db.before-import-*"));
        Assert.Equal($"Save imported. Your previous game is kept as {kept}", transfer.lastMessage);
        // The toast is broken over two lines and gives the file name alone, whereas the dialog's
        // message has the full path.
        Assert.Equal($"Save imported. Your previous game\nis kept as {Path.GetFileName(kept)}", ToastUIScript.Instance!.txtContent.text);
        Assert.Equal("777", OnDisk.Read(kept)[KeyGame.TOTAL_COIN_KEY]);
        Assert.Equal("777", OnDisk.Read(StoreBackup.NewestPath(StorePath))[KeyGame.TOTAL_COIN_KEY]);

        // The new city saves as the old one did.
        reloaded.saveManager.SaveGame();
        // Progress reads the same store file, so this shows the new city still saves to it.
        Assert.Equal(Coins, Progress(store)[KeyGame.TOTAL_COIN_KEY]);
    }

    [Fact]
    public void A_boost_running_at_the_import_ends_with_its_city_and_the_new_one_answers_escape()
    {
        var (city, store) = Open(EarlyGame);
        using var _ = store;
        using var __ = city;
        GameManager? reloaded = null;
        CityReload.OnReloaded(city.App, g => reloaded = g);
        var transfer = OpenSettings(city);
        city.Game.boostGame.PressBoostGame();
        // The clock belongs to the app, which outlives the city. A boost not ended by the import
        // would leave the new city running at five times the speed.
        Assert.Equal(5f, city.App.Clock.timeScale);
        city.App.Services.Clipboard.SetText(Code.Value);

        city.Host.Tap(transfer.btnImportSave);
        city.RunReal(0.3);
        city.Host.Tap(transfer.btnConfirm);
        city.Host.Step(2);

        Assert.Equal(1f, city.App.Clock.timeScale);
        Assert.False(reloaded!.boostGame.isBoostGame);
        var settings = reloaded.uiManager.uiSettingPanel;
        Assert.False(settings.gameObject.activeSelf);
        // Opens the new city's own settings, then closes them with escape, to show that key input
        // now reaches the new city's screens.
        settings.gameObject.SetActive(true);
        city.RunReal(0.3);
        city.PressEscape();
        city.RunReal(0.6);
        Assert.False(settings.gameObject.activeSelf);
    }

    [Fact]
    public void When_no_copy_of_the_store_can_be_made_nothing_is_imported()
    {
        var failing = false;
        // Repeats the steps of Open by hand, because that helper takes no store options.
        var store = SqliteKeyValueStore.Open(StorePath, options: new SqliteStoreOptions
        {
            BeforeCommit = () =>
            {
                if (failing)
                    throw new IOException("the disk is full");
            },
        });
        using var _ = store;
        EarlyGame(store);
        using var city = new TestCity(store, Real);
        city.Host.Step();
        var transfer = OpenSettings(city);
        city.App.Services.Clipboard.SetText(Code.Value);
        city.Host.Tap(transfer.btnImportSave);
        city.RunReal(0.3);
        var game = city.Game;
        // Set only once the question is open, so the failure meets the confirm and not the
        // preparation.
        failing = true;

        city.Host.Tap(transfer.btnConfirm);
        city.RunReal(0.3);

        Assert.Contains("The save was not imported", transfer.lastMessage);
        Assert.Contains("the disk is full", transfer.lastMessage);
        Assert.False(transfer.btnConfirm.gameObject.activeSelf);
        Assert.False(game.gameObject.isDestroyed);
        // Asked of the store and not of the file: the value held for the running game must still
        // be the old one.
        Assert.Equal("777", store.GetString(KeyGame.TOTAL_COIN_KEY));
        Assert.Empty(Directory.GetFiles(folder.FullPath, "ridevale.db.before-import-*"));
        // Commits work again before the city and the store are disposed, so a write made on
        // closing does not throw.
        failing = false;
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("escape")]
    public void Cancel_and_escape_close_the_question_and_change_nothing(string how)
    {
        var (city, store) = Open(EarlyGame);
        using var _ = store;
        using var __ = city;
        var transfer = OpenSettings(city);
        city.App.Services.Clipboard.SetText(Code.Value);
        // Taken after the settings are open, so what the game wrote while starting is in both
        // snapshots.
        var before = Progress(store);

        city.Host.Tap(transfer.btnImportSave);
        city.RunReal(0.3);
        if (how == "cancel")
            city.Host.Tap(transfer.btnCancel);
        else
            city.PressEscape();
        city.RunReal(0.6);

        Assert.False(transfer.goDialog.activeSelf);
        // One escape closes the question alone and leaves the settings below it open.
        Assert.True(city.Game.uiManager.uiSettingPanel.gameObject.activeSelf);
        // The decoded code must be dropped too, or it would stay ready to import behind a closed
        // dialog.
        Assert.Null(transfer.pendingImport);
        Assert.Equal(before, Progress(store));
        Assert.Empty(Directory.GetFiles(folder.FullPath, "ridevale.db.before-import-*"));
    }

    /// <summary>
    /// Each row gives a name, a code and words the refusal must contain. "altered" changes the
    /// character at index 60 to Q, or to R if it is a Q already, so the result always differs.
    /// "ridevale3" has nine characters, which is why the rest is taken from index 9. "negative
    /// coins" is built through CodeWith, so the refusal has to come from the value itself and not
    /// from a broken text.
    /// </summary>
    public static TheoryData<string, string, string> Refused() => new()
    {
        { "cut", Code.Value[..(Code.Value.Length / 3)], "cut short" },
        { "altered", Code.Value[..60] + (Code.Value[60] == 'Q' ? 'R' : 'Q') + Code.Value[61..], "altered" },
        { "future version", "ridevale3" + Code.Value[9..], "newer version of the game" },
        { "negative coins", CodeWith(v => v[KeyGame.TOTAL_COIN_KEY] = SaveValue.OfText("-5")), "coin total of -5, below zero" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_code_says_why_offers_no_import_and_leaves_the_game_as_it_was(string what, string code, string said)
    {
        var (city, store) = Open(EarlyGame);
        using var _ = store;
        using var __ = city;
        var transfer = OpenSettings(city);
        city.App.Services.Clipboard.SetText(code);
        var before = Progress(store);
        // Kept to prove below that no reload took place: the same object must still be the running
        // game.
        var game = city.Game;

        city.Host.Tap(transfer.btnImportSave);
        city.RunReal(0.3);

        Assert.True(transfer.goDialog.activeSelf, what);
        Assert.False(transfer.btnConfirm.gameObject.activeSelf);
        // With nothing to confirm, the cancel button is the one way on and is labelled as an
        // acknowledgement.
        Assert.Equal(UISaveTransfer.okText, transfer.txtCancel.text);
        Assert.Contains(said, transfer.lastMessage);
        Assert.Contains("Nothing was changed.", transfer.lastMessage);
        city.Host.Tap(transfer.btnCancel);
        city.RunReal(0.6);
        Assert.False(transfer.goDialog.activeSelf);
        Assert.Same(game, city.Game);
        Assert.False(game.gameObject.isDestroyed);
        Assert.Equal(before, Progress(store));
        Assert.Empty(Directory.GetFiles(folder.FullPath, "ridevale.db.before-import-*"));
    }

    /// <summary>
    /// An empty clipboard and one with unrelated text both fall back to the file. With neither
    /// source, the message names both and no confirm is offered.
    /// </summary>
    [Theory]
    [InlineData("", true, "from the file ridevale-save.txt")]
    [InlineData("a shopping list", true, "from the file ridevale-save.txt")]
    [InlineData("", false, "There is no save code on the clipboard, and no file ridevale-save.txt")]
    public void Without_a_code_on_the_clipboard_the_exported_file_is_read(string clipboard, bool fileHolds, string said)
    {
        var (city, store) = Open(EarlyGame);
        using var _ = store;
        using var __ = city;
        var transfer = OpenSettings(city);
        city.App.Services.Clipboard.SetText(clipboard);
        // The added newline is what an export writes after the code, so reading has to accept it.
        if (fileHolds)
            city.App.Services.SaveCodeFile.Write(Code.Value + "\n");

        city.Host.Tap(transfer.btnImportSave);
        city.RunReal(0.3);

        Assert.Contains(said, transfer.lastMessage);
        Assert.Equal(fileHolds, transfer.btnConfirm.gameObject.activeSelf);
    }
}
