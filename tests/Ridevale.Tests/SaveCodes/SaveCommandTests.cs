/*
 * Drives SaveCommand.Run in process on SQLite stores in two temporary folders, then checks the
 * exit code, the two text outputs and the files left behind. Most tests fill a folder through
 * Write, which closes the store before the command opens it, call Run with the typed answers and a
 * terminal flag, and read the outcome back with OnDisk or Files. As a rule the exported store lies
 * in `late` and the one imported into in `early`; the folder not under test often just holds the
 * code file. Fill, Real, Fleet, Coins and Code are not declared here: they come with the static
 * import and set the expected values.
 */
using Ridevale.Desktop.Storage;
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;
using static Ridevale.Tests.SaveCodes.LateGameSave;

namespace Ridevale.Tests.SaveCodes;

/// <summary>"save export" and "save import" on real store files, through the command's entry point.</summary>
public sealed class SaveCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the two folders start empty
    /// and no store passes from one test to the next.
    /// </summary>
    private readonly TempFolder late = new();
    private readonly TempFolder early = new();

    public void Dispose()
    {
        late.Dispose();
        early.Dispose();
    }

    /// <summary>
    /// The commands are given just the folder, so this name has to be the one they look for under
    /// --data-dir.
    /// </summary>
    private static string StorePath(TempFolder folder) => folder.File("ridevale.db");

    private static void Write(TempFolder folder, Action<IKeyValueStore> fill)
    {
        // Backups are off during set-up, so the backup that restore-backup later picks up cannot
        // be one made here. The store closes when the method returns, before the caller runs a
        // command on it.
        using var store = SqliteKeyValueStore.Open(StorePath(folder), options: new SqliteStoreOptions { Backups = false });
        fill(store);
        // A flush that does not finish within ten seconds fails the test here, rather than later
        // as a puzzling difference in the stored values.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
    }

    // Another machine's early game, with what belongs to that machine and must stay.
    private static void EarlyGame(IKeyValueStore store)
    {
        // 777 coins mark this save: a test that reads 777 back knows the early game is in the
        // store. The import replaces the coins and removes the advert time, while the music flag,
        // the remote configuration and the latest time seen must survive it.
        store.SetString(KeyGame.TOTAL_COIN_KEY, "777");
        store.SetString(KeyGame.TOTAL_HEART_KEY, "50");
        store.SetInt(KeyGame.AMOUNT_CAR_UNLOCKED_KEY + "0", 1);
        store.SetLong(KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND, 1_780_000_000);
        store.SetBool("IS_SETTING_MUSIC_ON_KEY", false);
        store.SetString("REMOTE_CONFIG_DOCUMENT", "{\"offline_max_hours\":3}");
        store.SetLong(KeyGame.LATEST_TIME_SEEN, 1_790_000_000);
    }

    /// <summary>
    /// `answers` stands for standard input and `terminal` says whether someone is there to type
    /// them. Returning the code together with both texts lets a test compare exit code and errors
    /// in one assertion, so a failure also shows what the command said.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(string answers, bool terminal, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = SaveCommand.Run(args, new StringReader(answers), terminal, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Takes a snapshot by file name with the full contents, so added, missing and altered files
    /// can all be told apart. Subfolders are not looked into.
    /// </summary>
    private static Dictionary<string, byte[]> Files(TempFolder folder) =>
        Directory.GetFiles(folder.FullPath).ToDictionary(f => Path.GetFileName(f), f => File.ReadAllBytes(f));

    [Fact]
    public void Exported_from_the_late_game_and_imported_over_another_everything_the_player_had_comes_back()
    {
        Write(late, Fill);
        Write(early, EarlyGame);
        var file = late.File("late.txt");

        var exported = Run("", false, "export", file, "--data-dir", late.FullPath);
        Assert.Equal((SaveCommand.ExitOk, ""), (exported.Code, exported.Errors));
        Assert.Contains($"{Real.Buildings.Count} buildings, {Fleet} cars", exported.Output);
        // With `terminal` false nobody can be asked, so without --yes this import would end in
        // ExitNotConfirmed.
        var imported = Run("", false, "import", file, "--data-dir", early.FullPath, "--yes");
        Assert.Equal((SaveCommand.ExitOk, ""), (imported.Code, imported.Errors));

        var before = OnDisk.Read(StorePath(late));
        var after = OnDisk.Read(StorePath(early));
        // A key missing on both sides counts as equal, because both lookups give null. A key that
        // just the early game had must therefore be gone: the advert time 1780000000 has no
        // counterpart in the late store, so it has to read as null afterwards.
        foreach (var key in SaveCode.ProgressKeys(Real))
            Assert.True(Equals(before.GetValueOrDefault(key), after.GetValueOrDefault(key)), $"{key}: {before.GetValueOrDefault(key)} became {after.GetValueOrDefault(key)}");
        // The late game never watched the diamond advert: the early game's cooldown goes with its progress.
        Assert.False(after.ContainsKey(KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND));
        // OnDisk gives the values as stored: a flag set to false comes back as the long 0, but a
        // value from SetLong comes back as text. The expected types differ for that reason.
        Assert.Equal(0L, after["IS_SETTING_MUSIC_ON_KEY"]);
        Assert.Equal("{\"offline_max_hours\":3}", after["REMOTE_CONFIG_DOCUMENT"]);
        Assert.Equal("1790000000", after[KeyGame.LATEST_TIME_SEEN]);

        // The early game is kept in a file of its own and as the newest backup, which restore-backup puts back.
        var kept = Assert.Single(Directory.GetFiles(early.FullPath, "ridevale.db.before-import-*"));
        // Assert.Single has already failed if the import kept no copy or more than one. The path
        // must also be printed, so the player learns where the old save went.
        Assert.Contains(kept, imported.Output);
        Assert.Equal("777", OnDisk.Read(kept)[KeyGame.TOTAL_COIN_KEY]);
        // The store holds the late game's coins at this point, so reading 777 on the next line
        // proves that the restore took the state from before the import.
        Assert.Equal(RestoreBackupCommand.ExitOk, RestoreBackupCommand.Run(["--data-dir", early.FullPath], new StringWriter(), new StringWriter()));
        Assert.Equal("777", OnDisk.Read(StorePath(early))[KeyGame.TOTAL_COIN_KEY]);
    }

    [Fact]
    public void The_city_opens_on_the_imported_progress()
    {
        Write(late, Fill);
        Write(early, EarlyGame);
        var file = late.File("late.txt");
        Assert.Equal(SaveCommand.ExitOk, Run("", false, "export", file, "--data-dir", late.FullPath).Code);
        Assert.Equal(SaveCommand.ExitOk, Run("", false, "import", file, "--data-dir", early.FullPath, "--yes").Code);

        // The city below is declared after the store and so is disposed before it, which keeps the
        // store open for as long as the city uses it.
        using var store = SqliteKeyValueStore.Open(StorePath(early));
        using var city = new Economy.TestCity(store, Real);
        city.Host.Step(2);
        Assert.Equal(Real.Buildings.Count, city.Buildings.listActiveBuilding.Count);
        Assert.Equal(Fleet, city.Cars.GetTotalCar());
        Assert.Equal(BigInt.Parse(Coins), city.Game.coinManager.totalCoin);
        Assert.Equal(BigInt.Parse(Diamonds), city.Game.diamondManager.totalDiamond);
        // An empty report means the load found nothing to correct. The same list is not empty when
        // a damaged store is started, as a later test checks.
        Assert.Empty(city.Game.loadReport.Messages);
    }

    public static TheoryData<string, string> Refused()
    {
        // The cases that damage text start from a code that is valid, so each refusal has one
        // known cause.
        var code = Code.Value;
        // The changed byte becomes B if it was A and otherwise A, so it differs whatever the code
        // holds, and the length stays the same. The future version swaps the first nine characters
        // for another nine and keeps the rest. CodeWith alters a value instead of the text, so
        // those two cases test limits on the content: Fleet + 1 is the smallest number of cars
        // above the fleet.
        var data = new TheoryData<string, string>
        {
            { "cut at 5", code[..5] },
            { "cut at 30", code[..30] },
            { "cut in the middle", code[..(code.Length / 2)] },
            { "cut in the checksum", code[..^4] },
            { "one byte changed", code[..100] + (code[100] == 'A' ? 'B' : 'A') + code[101..] },
            { "one byte of the checksum changed", code[..^2] + (code[^2] == 'A' ? 'B' : 'A') + code[^1] },
            { "a future version", "ridevale3" + code[9..] },
            { "negative coins", CodeWith(v => v[KeyGame.TOTAL_COIN_KEY] = Game.Core.SaveValue.OfText("-100")) },
            { "more cars than the fleet holds", CodeWith(v => v[KeyGame.AMOUNT_CAR_UNLOCKED_KEY + "0"] = Game.Core.SaveValue.OfInt(Fleet + 1)) },
            { "an empty file", "" },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_code_leaves_the_store_byte_for_byte_as_it_was(string what, string text)
    {
        Write(early, EarlyGame);
        // The code file goes into the other folder, so it does not show up in the snapshots of the
        // early one.
        var file = late.File("code.txt");
        File.WriteAllText(file, text);
        var before = Files(early);

        // A typed y, a terminal and --yes are all given, so nothing but the refusal of the code
        // can stop the import.
        var (code, _, errors) = Run("y\n", true, "import", file, "--data-dir", early.FullPath, "--yes");

        Assert.True(SaveCommand.ExitFailed == code, $"{what}: {code} {errors}");
        Assert.Contains(file, errors);
        Assert.Contains("Nothing was changed.", errors);
        var after = Files(early);
        // The names are compared first because the loop below walks the old files alone and would
        // not notice a new one.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before)
            Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{what}: {name} changed");
    }

    /// <summary>
    /// Both y and YES are taken as consent. An n, an empty line and the end of the input all
    /// decline, and a y that does not come from a terminal does not count.
    /// </summary>
    [Theory]
    [InlineData("y\n", true, SaveCommand.ExitOk)]
    [InlineData("YES\n", true, SaveCommand.ExitOk)]
    [InlineData("n\n", true, SaveCommand.ExitNotConfirmed)]
    [InlineData("\n", true, SaveCommand.ExitNotConfirmed)]
    [InlineData("", true, SaveCommand.ExitNotConfirmed)]
    [InlineData("y\n", false, SaveCommand.ExitNotConfirmed)]
    public void Without_yes_the_import_shows_the_code_and_asks(string answers, bool terminal, int exit)
    {
        Write(early, EarlyGame);
        var file = late.File("code.txt");
        File.WriteAllText(file, Code.Value);
        var before = Files(early);

        var (code, output, errors) = Run(answers, terminal, "import", file, "--data-dir", early.FullPath);

        Assert.Equal(exit, code);
        // The summary must be printed in every case, including those where the import then does
        // not happen.
        Assert.Contains($"holds {SaveCode.Decode(Code.Value, Real).Summary()}", output);
        // The folder is listed before OnDisk opens the store, so the reading cannot affect the
        // list.
        var files = Files(early).Keys.Order().ToList();
        var coins = OnDisk.Read(StorePath(early))[KeyGame.TOTAL_COIN_KEY];
        if (exit == SaveCommand.ExitOk)
        {
            Assert.Contains("Import it? [y/N]", output);
            Assert.Equal(Coins, coins);
            return;
        }
        Assert.Equal("777", coins);
        Assert.Equal(before.Keys.Order(), files);
        // Someone who declines at a terminal is told on the normal output that nothing changed.
        // Without a terminal the hint to add --yes goes to the errors.
        Assert.Contains(terminal ? "Nothing was changed." : "add --yes", terminal ? output : errors);
    }

    /// <summary>
    /// The cases cover no action, an unknown one, a missing file, a surplus argument and an option
    /// without its value. --yes belongs to import, so export treats it as unknown.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Say export or import")]
    [InlineData(new[] { "copy", "f" }, "Unknown action \"copy\"")]
    [InlineData(new[] { "export" }, "needs a FILE")]
    [InlineData(new[] { "export", "f", "--yes" }, "Unknown argument \"--yes\"")]
    [InlineData(new[] { "import", "f", "g" }, "Unknown argument \"g\"")]
    [InlineData(new[] { "import", "f", "--data-dir" }, "--data-dir needs a folder")]
    public void Bad_arguments_give_one_line_and_exit_2(string[] args, string said)
    {
        var (code, _, errors) = Run("", false, args);
        Assert.Equal(SaveCommand.ExitBadArguments, code);
        Assert.Contains(said, errors);
        // The line end is trimmed first, since "text\n" would otherwise split into two parts, the
        // second one empty.
        Assert.Single(errors.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Export_reads_beside_a_running_game_what_it_has_committed_and_writes_nothing()
    {
        // This store stays open for the whole test and plays the running game, so both exports
        // read beside a live connection.
        using var running = SqliteKeyValueStore.Open(StorePath(late));
        Fill(running);
        Assert.True(running.Flush(TimeSpan.FromSeconds(10)));
        var before = File.ReadAllBytes(StorePath(late));

        var (code, output, errors) = Run("", false, "export", early.File("code.txt"), "--data-dir", late.FullPath);

        Assert.Equal((SaveCommand.ExitOk, ""), (code, errors));
        Assert.Contains($"{Real.Buildings.Count} buildings, {Fleet} cars", output);
        Assert.Equal(before, File.ReadAllBytes(StorePath(late)));
        running.SetString(KeyGame.TOTAL_COIN_KEY, "1");
        // Export sees what has been committed, so the test waits for the store's writer. Without
        // the wait the second export could still find the old coins.
        OnDisk.WaitForWriter(running);
        Assert.Equal(SaveCommand.ExitOk, Run("", false, "export", early.File("code.txt"), "--data-dir", late.FullPath).Code);
        Assert.Equal(BigInt.Parse("1"), SaveCode.Decode(File.ReadAllText(early.File("code.txt")), Real).Coins);
    }

    [Fact]
    public void Export_refuses_progress_stored_as_a_kind_the_game_never_writes()
    {
        Write(late, Fill);
        // The store's own setters are passed by with plain SQL to put a real number in the column.
        // Pooling is off so that disposing the connection really closes the file before the export
        // opens it.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath(late)};Pooling=False"))
        {
            connection.Open();
            using var update = connection.CreateCommand();
            update.CommandText = $"UPDATE settings SET value = 2.5 WHERE key = '{KeyGame.TOTAL_DIAMOND_KEY}'";
            // Had the key been missing, the update would change no row and the test would run on
            // an undamaged store.
            Assert.Equal(1, update.ExecuteNonQuery());
        }
        var (code, _, errors) = Run("", false, "export", early.File("code.txt"), "--data-dir", late.FullPath);
        Assert.Equal(SaveCommand.ExitFailed, code);
        Assert.Contains($"\"{KeyGame.TOTAL_DIAMOND_KEY}\" as a real", errors);
        Assert.False(File.Exists(early.File("code.txt")));
    }

    /// <summary>
    /// Each case has a name, a change made to a filled store, and words the refusal must contain.
    /// The second record uses id 0, which the filled save already has, and the empty building list
    /// leaves the stored car counts without an open building.
    /// </summary>
    public static TheoryData<string, Action<IKeyValueStore>, string> RefusedUntilStarted() => new()
    {
        { "a building record the city does not have", s => s.SetString(KeyGame.SAVE_GAME_KEY, WithRecord(s, new BuildingData(999, 0, 0, true))), "building 999" },
        { "a building record of a negative id", s => s.SetString(KeyGame.SAVE_GAME_KEY, WithRecord(s, new BuildingData(-4, 0, 0, true))), "building -4" },
        { "a second record of a building", s => s.SetString(KeyGame.SAVE_GAME_KEY, WithRecord(s, new BuildingData(0, 1, 0, true))), "twice" },
        { "cars of a building not open", s => s.SetString(KeyGame.SAVE_GAME_KEY, "{\"listBuildingData\":[]}"), "is not open" },
        { "a time past the last date", s => s.SetString(KeyGame.LAST_TIME_SPIN_DAILY, long.MaxValue.ToString()), "not a time" },
        { "a flag of 2", s => s.SetInt(KeyGame.IS_TRIAL_BIG_COIN_GIFT, 2), "1 or 0" },
    };

    /// <summary>
    /// Reads the stored game data, appends the record without looking for duplicates and returns
    /// the new JSON. The caller has to store it, and the store must be filled beforehand.
    /// </summary>
    private static string WithRecord(IKeyValueStore store, BuildingData record)
    {
        var data = Ridevale.Platform.Serialization.JsonUtility.FromJson<GameData>(store.GetString(KeyGame.SAVE_GAME_KEY));
        data.listBuildingData.Add(record);
        return Ridevale.Platform.Serialization.JsonUtility.ToJson(data);
    }

    [Theory]
    [MemberData(nameof(RefusedUntilStarted))]
    public void A_store_export_refuses_gives_a_code_once_the_game_has_started_on_it(string what, Action<IKeyValueStore> damage, string said)
    {
        // The damage comes after Fill in the same session, because some cases build on the filled
        // records and Fill would overwrite the others.
        Write(late, s => { Fill(s); damage(s); });
        var file = early.File("code.txt");
        var (code, _, errors) = Run("", false, "export", file, "--data-dir", late.FullPath);
        Assert.True(code == SaveCommand.ExitFailed, what);
        Assert.Contains(said, errors);
        Assert.Contains("Start the game once to correct it", errors);

        // The block closes the city and the store before the second export, which must find the
        // corrected values on the disk.
        using (var store = SqliteKeyValueStore.Open(StorePath(late)))
        {
            using var city = new Economy.TestCity(store, Real);
            city.Host.Step();
            Assert.NotEmpty(city.Game.loadReport.Messages);
            city.Host.Pause();
        }

        (code, _, errors) = Run("", false, "export", file, "--data-dir", late.FullPath);
        Assert.True(code == SaveCommand.ExitOk, $"{what}: {errors}");
        // The result is not needed: Decode throwing no exception is the check that the corrected
        // store gives a valid code.
        SaveCode.Decode(File.ReadAllText(file), Real);
    }

    [Fact]
    public void Help_gives_both_actions_and_the_exit_codes()
    {
        var (code, output, _) = Run("", false, "--help");
        Assert.Equal(SaveCommand.ExitOk, code);
        Assert.Contains("save export FILE [--data-dir DIR]", output);
        Assert.Contains("save import FILE [--data-dir DIR] [--yes]", output);
        Assert.Contains("Exit codes: 0 done, 1 the code was refused", output);
        Assert.Contains("3 the import was not confirmed", output);
    }

    [Fact]
    public void Export_refuses_a_folder_without_a_store_and_a_store_that_cannot_be_read()
    {
        var file = early.File("code.txt");
        var (code, _, errors) = Run("", false, "export", file, "--data-dir", early.FullPath);
        Assert.Equal(SaveCommand.ExitFailed, code);
        Assert.Contains("There is no saved game", errors);

        // The folder now has a file of the right name that is not SQLite, so the export gets past
        // the missing-store message and fails on reading.
        File.WriteAllText(StorePath(early), "not a database at all, but long enough to be looked at as one.");
        (code, _, errors) = Run("", false, "export", file, "--data-dir", early.FullPath);
        Assert.Equal(SaveCommand.ExitFailed, code);
        Assert.Contains("cannot be read", errors);
        Assert.False(File.Exists(file));
        // Neither attempt may leave anything behind: the folder holds the unreadable file and no
        // new store or side file.
        Assert.Equal([StorePath(early)], Directory.GetFiles(early.FullPath));
    }
}
