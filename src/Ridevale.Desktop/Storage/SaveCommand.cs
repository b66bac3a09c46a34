/*
 * Moves the player's progress between the SQLite store and a text file holding a save code, and
 * turns every handled outcome into an exit code. Run checks the arguments, loads the game content
 * that SaveCode needs to pick and decode the progress keys, then hands over to Export or Import.
 * Export reads the store through ReadProgress and writes FILE last. Import decodes the code and
 * gets a confirmation before it opens the store, then copies the old store, applies the new
 * progress and flushes, in that order. The methods share no state beyond their parameters.
 */
using Microsoft.Data.Sqlite;
using Ridevale.Desktop.Window;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Desktop.Storage;

/// <summary>The "save" command: writes the player's progress to a save code file, or replaces it with one.</summary>
public static class SaveCommand
{
    public const string Name = "save";
    /// <summary>
    /// Scripts see these four values and Usage lists them in words, so a change here needs the same
    /// change in that text.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadArguments = 2;
    public const int ExitNotConfirmed = 3;

    /// <summary>The file the game's "Export save" writes beside the store, and its "Import save" reads when the clipboard holds no code.</summary>
    public const string ExportFileName = "ridevale-save.txt";

    /// <summary>How long the import waits for the disk, for its copy and for its own write.</summary>
    private static readonly TimeSpan diskTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Printed as it stands for --help. The argument loop in Run does not read it, so a new option
    /// has to be added in both places.
    /// </summary>
    public const string Usage =
        """
        Usage: Ridevale save export FILE [--data-dir DIR]
               Ridevale save import FILE [--data-dir DIR] [--yes]

        export writes the progress in the store (DIR/ridevale.db, or the usual data folder) to FILE as a
        save code: the buildings, cars, totals, quest stages, gift trials and cooldowns, as one line of
        text. import reads the code in FILE, says what it holds and, once confirmed, replaces that
        progress with it; the switches and what belongs to this machine stay. Before the store changes,
        it is copied to ridevale.db.before-import-<UTC time> and made the newest backup, so
        'Ridevale restore-backup' puts it back. A code that is cut,
        altered, of a newer version or holding values no game can reach is refused and nothing changes.
        Close the game first.

          --data-dir DIR  the folder of the store, as given to the game
          --yes           import without asking (needed when the input is not a terminal)
          --help          this text

        Exit codes: 0 done, 1 the code was refused or a file could not be read or written (nothing was
        changed), 2 bad arguments, 3 the import was not confirmed.
        """;

    /// <param name="args">The arguments after "save".</param>
    /// <param name="input">Where the confirmation is read from.</param>
    /// <param name="inputIsTerminal">Whether a player can answer on <paramref name="input"/>.</param>
    public static int Run(IReadOnlyList<string> args, TextReader input, bool inputIsTerminal, TextWriter output, TextWriter errors)
    {
        // Help is looked for before the action, because "save --help" names no action and would
        // otherwise be refused as an unknown one.
        if (args.Count > 0 && args[0] is "--help" or "-h")
        {
            output.WriteLine(Usage);
            return ExitOk;
        }
        if (args.Count == 0 || args[0] is not ("export" or "import"))
            return Bad(errors, args.Count == 0 ? "Say export or import." : $"Unknown action \"{args[0]}\"; say export or import.");
        var action = args[0];
        string? file = null;
        string? dataDirectory = null;
        var yes = false;
        // Starts at 1, since args[0] is the action already taken. Parsing stops at the first
        // argument it cannot accept, so "export --bogus --help" gives the bad-arguments code, not
        // the help.
        for (var i = 1; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return ExitOk;
                // Matches only when a usable folder follows; a missing or blank value, or one that
                // starts with "--", drops to the next case and its error. "--data-dir --yes" is
                // therefore a missing folder, not a folder named "--yes". When the option is
                // repeated, the last folder wins.
                case "--data-dir" when i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1]) && !args[i + 1].StartsWith("--", StringComparison.Ordinal):
                    dataDirectory = args[++i];
                    break;
                case "--data-dir":
                    return Bad(errors, "--data-dir needs a folder.");
                // Only an import asks for confirmation, so "export FILE --yes" falls through to
                // the unknown-argument case.
                case "--yes" when action == "import":
                    yes = true;
                    break;
                // Catches two mistakes: an option no case above took, and a second file name once
                // one is set. It must stay ahead of the default case, which would otherwise
                // overwrite the first name: "export a.txt b.txt" is refused at b.txt.
                case var a when a.StartsWith("--", StringComparison.Ordinal) || file is not null:
                    return Bad(errors, $"Unknown argument \"{a}\".");
                default:
                    file = args[i];
                    break;
            }
        }
        if (string.IsNullOrWhiteSpace(file))
            return Bad(errors, $"save {action} needs a FILE.");

        GameContent content;
        try
        {
            // Loaded only after the arguments have passed, so a typing mistake is reported as such
            // even when the content is unreadable.
            content = ContentLoader.LoadDefault();
        }
        catch (ContentException e)
        {
            errors.WriteLine($"save {action}: {e.Message}");
            return ExitFailed;
        }
        var storePath = DataFolder.StorePath(dataDirectory);
        try
        {
            return action == "export"
                ? Export(storePath, file, content, output, errors)
                : Import(storePath, file, content, yes, input, inputIsTerminal, output, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            // Takes the file and database errors that Export and Import let through. It prints the
            // bare message without the "Nothing was changed." that Failed adds, since an exception
            // can arrive at any step of an import.
            errors.WriteLine($"save {action}: {e.Message}");
            return ExitFailed;
        }
    }

    /// <summary>
    /// Each refusal comes before the write to FILE, so a failed check or an unreadable value leaves
    /// an existing FILE as it was.
    /// </summary>
    private static int Export(string storePath, string file, GameContent content, TextWriter output, TextWriter errors)
    {
        // The code is renamed over FILE: a link would become a file, and a pipe or a device would be replaced.
        if (InputFile.KindOf(file, followLinks: false) is not (FileKind.Missing or FileKind.Regular) and var kind)
            return Failed(errors, "export", $"{file} is {InputFile.Describe(kind)}, not a regular file; name a file to write or replace.");
        // A file of 0 bytes is what the game takes for no store: it starts a new game there.
        if (!File.Exists(storePath) || new FileInfo(storePath).Length == 0)
            return Failed(errors, "export", $"There is no saved game at {storePath}.");
        if (SqliteKeyValueStore.ProblemOf(storePath) is { } problem)
            return Failed(errors, "export", $"The store {storePath} cannot be read ({problem}); starting the game keeps it aside, and 'Ridevale restore-backup' puts a backup back.");

        string code;
        try
        {
            // ReadProgress belongs inside this try: it throws SaveCodeException too, for a stored
            // value of the wrong kind.
            code = SaveCode.Export(ReadProgress(storePath, content), content, SystemClock.Instance.UnixSeconds());
        }
        catch (SaveCodeException e)
        {
            return Failed(errors, "export", e.Message);
        }
        var target = new DiskTextFile(file);
        target.Write(code + "\n");
        // The summary is decoded from the code just made, so it tells what an import of this file
        // would find rather than what the store was thought to hold.
        output.WriteLine($"Wrote the save code of {storePath} to {target.Location}: {SaveCode.Decode(code, content).Summary()}.");
        return ExitOk;
    }

    /// <summary>
    /// The progress in the store, read through a read-only connection of its own: an export writes
    /// nothing, so it may run beside the game, which sees a snapshot of its last commit.
    /// </summary>
    private static InMemoryKeyValueStore ReadProgress(string storePath, GameContent content)
    {
        // The store's table also holds settings that are not progress; only the keys SaveCode
        // lists for this content are taken, compared by exact characters.
        var keys = SaveCode.ProgressKeys(content).ToHashSet(StringComparer.Ordinal);
        var progress = new InMemoryKeyValueStore();
        // Read-only mode also means a missing file is an error instead of a new empty database.
        // Without pooling, disposing the connection really closes the file rather than leaving it
        // open in the pool.
        var builder = new SqliteConnectionStringBuilder { DataSource = storePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var select = connection.CreateCommand();
        // SQLite types each value, not the column, so typeof(value) is asked for row by row and
        // decides below how the value is read.
        select.CommandText = "SELECT key, value, typeof(value) FROM settings";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            // Skipped before its type is looked at, so an odd value under a key that is not
            // progress cannot stop the export.
            if (!keys.Contains(key))
                continue;
            switch (reader.GetString(2))
            {
                case "text":
                    progress.SetString(key, reader.GetString(1));
                    break;
                // SQLite integers are 64-bit while SetInt takes an int. The range test comes
                // first, so 2147483648 goes to the default case and is refused instead of
                // overflowing in GetInt32.
                case "integer" when reader.GetInt64(1) is >= int.MinValue and <= int.MaxValue:
                    progress.SetInt(key, reader.GetInt32(1));
                    break;
                // Also reached by real, blob and null values. The whole export fails rather than
                // leaving the key out, which would make a code with part of the progress missing.
                default:
                    throw new SaveCodeException(SaveCodeProblem.ImpossibleValue,
                        $"The store holds \"{key}\" as a {reader.GetString(2)}, a kind the game never writes; start the game once to correct it.");
            }
        }
        return progress;
    }

    private static int Import(string storePath, string file, GameContent content, bool yes, TextReader input, bool inputIsTerminal,
        TextWriter output, TextWriter errors)
    {
        var source = new DiskTextFile(file);
        string? text;
        try
        {
            // Gives null when the file does not exist, which is reported separately below; an
            // IOException means it could not be read.
            text = source.Read();
        }
        catch (IOException e)
        {
            return Failed(errors, "import", e.Message);
        }
        if (text is null)
            return Failed(errors, "import", $"There is no file {source.Location}.");
        SaveCodeContents contents;
        try
        {
            // Decoded in full before the store is opened, so a refused code ends the import with
            // the store untouched.
            contents = SaveCode.Decode(text, content);
        }
        catch (SaveCodeException e)
        {
            return Failed(errors, "import", $"{source.Location}: {e.Message}");
        }

        output.WriteLine($"The save code in {source.Location}, made {contents.MadeAtText()}, holds {contents.Summary()}.");
        output.WriteLine($"It replaces the progress in {storePath}; the store as it is now is kept as a backup first.");
        if (!yes)
        {
            // Without a terminal nobody can answer, so the import stops here instead of reading
            // piped text as a reply. With --yes the input is never read.
            if (!inputIsTerminal)
            {
                errors.WriteLine("save import: Not confirmed, and the input is not a terminal to ask on; add --yes to import. Nothing was changed.");
                return ExitNotConfirmed;
            }
            output.Write("Import it? [y/N] ");
            output.Flush();
            // ReadLine gives null at the end of the input, which counts as no. So does an empty
            // line: only "y" or "yes", in any case and with spaces around it, goes on.
            var answer = input.ReadLine()?.Trim();
            if (answer is null || !(answer.Equals("y", StringComparison.OrdinalIgnoreCase) || answer.Equals("yes", StringComparison.OrdinalIgnoreCase)))
            {
                output.WriteLine("Nothing was changed.");
                return ExitNotConfirmed;
            }
        }

        // No backup at the end: the newest one must stay the store as it was before, for restore-backup.
        using var store = SqliteKeyValueStore.Open(storePath, options: new SqliteStoreOptions { Backups = false });
        if (store.CannotWriteReason is { } cannotWrite)
            return Failed(errors, "import", $"The store {storePath} cannot be written ({cannotWrite}).");
        if (store.WasRecovered)
            output.WriteLine($"The store found there could not be read ({store.SetAsideReason}); it was kept as {store.SetAsidePath}.");
        // A store made just now holds nothing to keep; a copy of it would only push out older backups.
        var kept = store.Continued ? store.KeepCopy(diskTimeout) : null;
        // Has to come after KeepCopy, or the copy would hold the imported progress and the
        // player's own would be lost.
        SaveCode.Apply(store, contents, content);
        // Flush gives false when the time runs out, and WriteError then may be null, hence the
        // fallback text about the disk. Success is reported only once both tests pass.
        if (!store.Flush(diskTimeout) || store.WriteError is not null)
            return Failed(errors, "import", $"The imported progress could not be written to {storePath} ({store.WriteError ?? "the disk did not finish in time"})" +
                (kept is null ? "." : $"; the store as it was is kept as {kept}."));
        output.WriteLine(kept is null
            ? $"Imported into {storePath}."
            : $"Imported into {storePath}; the store it replaced is kept as {kept} and as the newest backup ('Ridevale restore-backup' puts it back).");
        return ExitOk;
    }

    /// <summary>
    /// Returns the exit code so that a caller can report and leave in one statement. The message
    /// must be a complete sentence with its full stop, as another sentence follows it.
    /// </summary>
    private static int Failed(TextWriter errors, string action, string message)
    {
        errors.WriteLine($"save {action}: {message} Nothing was changed.");
        return ExitFailed;
    }

    /// <summary>
    /// For mistakes in the arguments alone, found before any content, store or save code file is
    /// opened.
    /// </summary>
    private static int Bad(TextWriter errors, string message)
    {
        errors.WriteLine($"save: {message} Run 'Ridevale save --help' for the arguments.");
        return ExitBadArguments;
    }
}
