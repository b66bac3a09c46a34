using Microsoft.Data.Sqlite;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Platform.Storage;

/// <summary>
/// The two newest good copies of a store, beside it: "&lt;store&gt;.bak" and the one before,
/// "&lt;store&gt;.bak.1". A copy is made with SQLite's online backup and checked before it takes the
/// place of an older one, so a damaged copy never pushes out a good one.
/// </summary>
public static class StoreBackup
{
    public static string NewestPath(string storePath) => storePath + ".bak";

    public static string OlderPath(string storePath) => storePath + ".bak.1";

    private static string FreshPath(string storePath) => storePath + ".bak.new";

    /// <summary>
    /// Copies the store open on <paramref name="source"/> and rotates the copy in; a failure is logged
    /// and leaves the older copies as they were. On the thread that owns the connection.
    /// </summary>
    internal static bool Make(SqliteConnection source, string storePath)
    {
        var fresh = FreshPath(storePath);
        try
        {
            DeleteWithCompanions(fresh);
            using (var target = new SqliteConnection(ConnectionString(fresh, SqliteOpenMode.ReadWriteCreate)))
            {
                target.Open();
                source.BackupDatabase(target);
                // A copy in a journal of its own needs no -wal or -shm beside it to be read.
                Execute(target, "PRAGMA journal_mode=DELETE");
                using var check = target.CreateCommand();
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() as string != "ok")
                {
                    Log.Warning($"The backup of '{storePath}' failed its check; the older copies are kept.");
                    target.Close();
                    DeleteWithCompanions(fresh);
                    return false;
                }
            }

            var newest = NewestPath(storePath);
            if (File.Exists(newest))
            {
                if (Problem(newest) is null)
                    File.Move(newest, OlderPath(storePath), overwrite: true);
                else
                    File.Delete(newest);
            }
            File.Move(fresh, newest, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not back up '{storePath}': {e.Message}");
            try
            {
                DeleteWithCompanions(fresh);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A stray partial copy is harmless: the next backup starts by removing it.
            }
            return false;
        }
    }

    /// <summary>
    /// Copies the store open on <paramref name="source"/> to a checked file of its own beside it,
    /// "&lt;store&gt;.&lt;label&gt;-&lt;UTC time&gt;", leaving the backups alone; null, with why, when it fails.
    /// On the thread that owns the connection.
    /// </summary>
    internal static string? MakeAside(SqliteConnection source, string storePath, DateTime utcNow, string label, out string? why)
    {
        var stem = $"{storePath}.{label}-{utcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}";
        var target = stem;
        for (var n = 2; File.Exists(target); n++)
            target = $"{stem}-{n}";
        try
        {
            using (var copy = new SqliteConnection(ConnectionString(target, SqliteOpenMode.ReadWriteCreate)))
            {
                copy.Open();
                source.BackupDatabase(copy);
                Execute(copy, "PRAGMA journal_mode=DELETE");
            }
            if (Problem(target) is { } problem)
            {
                DeleteWithCompanions(target);
                why = "the copy failed its check (" + problem + ")";
                return null;
            }
            why = null;
            return target;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            why = e.Message.TrimEnd('.');
            return null;
        }
    }

    /// <summary>The newest backup that opens as a good store, or null with the reason none does.</summary>
    public static string? FindNewestGood(string storePath, out string why)
    {
        var problems = new List<string>();
        foreach (var candidate in new[] { NewestPath(storePath), OlderPath(storePath) })
        {
            if (!File.Exists(candidate))
                continue;
            if (Problem(candidate) is not { } problem)
            {
                why = "";
                return candidate;
            }
            problems.Add($"{candidate}: {problem}");
        }
        why = problems.Count == 0
            ? $"there is no backup beside {storePath}"
            : "no backup can be read (" + string.Join("; ", problems) + ")";
        return null;
    }

    /// <summary>
    /// Puts the newest good backup in place of the store, which must not be open. The store file found
    /// there, if any, is moved aside first (never overwritten); the backup itself is kept.
    /// </summary>
    /// <returns>The backup used and where the replaced store went (null when there was none).</returns>
    /// <exception cref="IOException">No good backup, or the files could not be moved; nothing was changed.</exception>
    public static (string Backup, string? ReplacedKeptAs) Restore(string storePath, DateTime utcNow)
    {
        var fullPath = Path.GetFullPath(storePath);
        var backup = FindNewestGood(fullPath, out var why) ?? throw new IOException($"Cannot restore {fullPath}: {why}.");
        var staged = fullPath + ".restoring";
        try
        {
            File.Copy(backup, staged, overwrite: true);
            string? kept = null;
            if (File.Exists(fullPath) || SqliteKeyValueStore.CompanionSuffixes.Any(s => File.Exists(fullPath + s)))
            {
                if (!File.Exists(fullPath))
                    File.WriteAllBytes(fullPath, []);
                kept = SqliteKeyValueStore.MoveAside(fullPath, utcNow, "replaced by the backup", "before-restore");
            }
            File.Move(staged, fullPath, overwrite: false);
            return (backup, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (File.Exists(staged))
                File.Delete(staged);
            throw new IOException($"Cannot restore {fullPath} from {backup}: {e.Message}", e);
        }
    }

    private static string? Problem(string path)
    {
        try
        {
            // An empty file opens as an empty database, which is no copy of anything.
            if (new FileInfo(path).Length == 0)
                return "an empty file";
            return SqliteKeyValueStore.FindProblem(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static void DeleteWithCompanions(string path)
    {
        File.Delete(path);
        foreach (var suffix in SqliteKeyValueStore.CompanionSuffixes)
            File.Delete(path + suffix);
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString();

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
