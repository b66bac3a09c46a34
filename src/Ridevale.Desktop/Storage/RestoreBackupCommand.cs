/*
 * Puts a backup in place of the game's store from the command line. Run goes through the arguments
 * first, so a wrong one ends the run through Bad before the store's path is worked out or a file
 * is touched. It then gives that path and the current UTC time to StoreBackup.Restore, which picks
 * the backup and moves the files, and turns the outcome into a message and an exit code.
 */
using Ridevale.Desktop.Window;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Desktop.Storage;

/// <summary>The "restore-backup" command: puts the newest good backup in place of the store, keeping the store it replaces.</summary>
public static class RestoreBackupCommand
{
    public const string Name = "restore-backup";
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    /// <summary>
    /// Usage spells these exit numbers out as plain text, so a changed value has to be changed
    /// there too.
    /// </summary>
    public const int ExitBadArguments = 2;

    public const string Usage =
        """
        Usage: Ridevale restore-backup [--data-dir DIR]

        Puts the newest backup that reads as a good store (ridevale.db.bak, else ridevale.db.bak.1) in
        place of the store ridevale.db, in DIR or in the usual data folder. The store found there is
        not overwritten: it is kept beside it as ridevale.db.before-restore-<UTC time>. Close the game
        first.

          --data-dir DIR  the folder of the store, as given to the game
          --help          this text

        Exit codes: 0 restored, 1 no good backup or the files could not be moved, 2 bad arguments.
        """;

    /// <param name="args">The arguments after "restore-backup".</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? dataDirectory = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return ExitOk;
                // The guard takes the next argument only when it can be a folder. "--data-dir
                // --help" has no folder, so it falls to the case below and is refused instead of
                // naming a folder "--help".
                case "--data-dir" when i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1]) && !args[i + 1].StartsWith("--", StringComparison.Ordinal):
                    dataDirectory = args[++i];
                    break;
                case "--data-dir":
                    return Bad(errors, "--data-dir needs a folder.");
                default:
                    return Bad(errors, $"Unknown argument \"{args[i]}\".");
            }
        }

        var storePath = DataFolder.StorePath(dataDirectory);
        try
        {
            var (backup, kept) = StoreBackup.Restore(storePath, SystemClock.Instance.UtcNow);
            // A null kept means there is no replaced store to name, so the shorter message is
            // used.
            output.WriteLine(kept is null
                ? $"Restored {storePath} from {backup}."
                : $"Restored {storePath} from {backup}; the store it replaced was kept as {kept}.");
            return ExitOk;
        }
        catch (IOException e)
        {
            errors.WriteLine($"restore-backup: {e.Message}");
            return ExitFailed;
        }
    }

    private static int Bad(TextWriter errors, string message)
    {
        errors.WriteLine($"restore-backup: {message} Run 'Ridevale restore-backup --help' for the arguments.");
        return ExitBadArguments;
    }
}
