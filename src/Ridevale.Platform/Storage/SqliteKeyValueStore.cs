using System.Globalization;
using Microsoft.Data.Sqlite;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;

namespace Ridevale.Platform.Storage;

/// <summary>
/// The stored settings in one SQLite file. Reads come from a cache loaded at open; every write is
/// its own committed transaction in WAL mode with synchronous=NORMAL, so a write that returned
/// survives the process being killed, and a power cut can lose only the last moments, never the
/// whole file. A file that is not a readable store is moved aside, never overwritten (see
/// <see cref="Open"/>). Main thread only, and one open store per file: each caches what it read.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>Kept in the file's user_version so a later build knows what it is migrating from.</summary>
    public const int StoreVersion = 1;

    // SQLite's own checkpoint, inside a write, only as a backstop for writing so constant that the
    // background ones never catch up; bounds the WAL to about 16 MB.
    private const int BackstopCheckpointPages = 4000;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string CreateTableSql =
        "CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, value NOT NULL) WITHOUT ROWID";

    private const string UpsertSql =
        "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";

    // What sits beside a SQLite file and belongs to it; moved together so an old journal is never
    // replayed into the fresh store.
    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection connection;
    private readonly SqliteCommand setIntCommand;
    private readonly SqliteParameter setIntKey;
    private readonly SqliteParameter setIntValue;
    private readonly SqliteCommand setStringCommand;
    private readonly SqliteParameter setStringKey;
    private readonly SqliteParameter setStringValue;
    private readonly SqliteCommand deleteCommand;
    private readonly SqliteParameter deleteKey;
    private readonly Dictionary<string, StoredValue> values;
    private readonly WalCheckpointer? checkpointer;
    private bool disposed;

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Where an unreadable file found at <see cref="FilePath"/> was kept when this store was opened,
    /// or null when the file opened normally (or did not exist yet). For telling the player.
    /// </summary>
    public string? SetAsidePath { get; }

    /// <summary>Why the file at <see cref="SetAsidePath"/> could not be read; null when nothing was set aside.</summary>
    public string? SetAsideReason { get; }

    public bool WasRecovered => SetAsidePath is not null;

    private SqliteKeyValueStore(string filePath, string? setAsidePath, string? setAsideReason)
    {
        FilePath = filePath;
        SetAsidePath = setAsidePath;
        SetAsideReason = setAsideReason;

        var connectionString = ConnectionString(filePath, SqliteOpenMode.ReadWriteCreate);
        connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            var journalMode = Scalar("PRAGMA journal_mode=WAL") as string;
            var wal = string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase);
            if (!wal)
                Log.Warning($"Settings store '{filePath}' could not use WAL journaling (got '{journalMode}'); writes stay durable but slower.");
            Execute("PRAGMA synchronous=NORMAL");
            // Let SQLite wait out a lock held by the checkpoint thread (it retries after 1 ms);
            // left to the ADO.NET layer, a busy lock costs a 150 ms sleep.
            Execute("PRAGMA busy_timeout=5000");

            if (Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture) == 0)
                CreateSchema();

            values = Load();

            (setIntCommand, setIntKey, setIntValue) = Prepare(UpsertSql, 0);
            (setStringCommand, setStringKey, setStringValue) = Prepare(UpsertSql, "");
            (deleteCommand, deleteKey, _) = Prepare("DELETE FROM settings WHERE key = $key", null);

            if (wal)
            {
                Execute($"PRAGMA wal_autocheckpoint={BackstopCheckpointPages}");
                checkpointer = new WalCheckpointer(connectionString, filePath);
            }
        }
        catch
        {
            checkpointer?.Dispose();
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating its folder and file when absent (an empty
    /// file counts as absent). A file that is not a readable store — not SQLite, damaged, truncated,
    /// another program's database, or written by a newer build — is renamed to
    /// "&lt;name&gt;.broken-&lt;UTC yyyyMMdd-HHmmss&gt;" (with its -wal/-shm/-journal), an error is logged,
    /// and a fresh store is opened in its place; <see cref="SetAsidePath"/> then says where it went.
    /// </summary>
    /// <param name="now">The moment used for the set-aside name; the current UTC time when null.</param>
    /// <exception cref="IOException">
    /// The file could not be opened for a reason other than its content (locked, permissions, a
    /// folder in its place), or an unreadable file could not be moved aside. The file is left as it was.
    /// </exception>
    public static SqliteKeyValueStore Open(string path, DateTimeOffset? now = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);

        string? setAsidePath = null;
        string? reason = null;
        try
        {
            if (File.Exists(fullPath))
                reason = FindProblem(fullPath)?.TrimEnd('.');
            if (reason is not null)
            {
                setAsidePath = MoveAside(fullPath, now?.UtcDateTime ?? SystemClock.Instance.UtcNow, reason);
                Log.Error($"Settings store '{fullPath}' could not be read: {reason}. It was kept as '{setAsidePath}' and a new, empty store was started in its place.");
            }
            return new SqliteKeyValueStore(fullPath, setAsidePath, reason);
        }
        catch (SqliteException e)
        {
            var kept = setAsidePath is null ? "" : $" The unreadable file found there was kept as '{setAsidePath}'.";
            throw new IOException($"Could not open the settings store '{fullPath}': {e.Message}{kept}", e);
        }
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var stored) && stored.Kind == StoredKind.String ? stored.String! : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var stored) && stored.Kind == StoredKind.Int ? stored.Int : defaultValue;
    }

    public string? GetOtherKindText(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var stored) && stored.Kind == StoredKind.Other ? stored.String : null;
    }

    public void SetString(string key, string value)
    {
        ThrowIfDisposed();
        StoredText.Check(key, nameof(key));
        StoredText.Check(value, nameof(value));
        // The cache mirrors the file, so an unchanged value needs no write at all.
        if (values.TryGetValue(key, out var stored) && stored.IsString(value))
            return;
        setStringKey.Value = key;
        setStringValue.Value = value;
        setStringCommand.ExecuteNonQuery();
        // Only after the commit: a failed write must not show up in reads.
        values[key] = StoredValue.OfString(value);
        Committed();
    }

    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        StoredText.Check(key, nameof(key));
        if (values.TryGetValue(key, out var stored) && stored.IsInt(value))
            return;
        setIntKey.Value = key;
        setIntValue.Value = value;
        setIntCommand.ExecuteNonQuery();
        values[key] = StoredValue.OfInt(value);
        Committed();
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (!values.ContainsKey(key))
            return;
        deleteKey.Value = key;
        deleteCommand.ExecuteNonQuery();
        values.Remove(key);
        Committed();
    }

    /// <summary>Closes the file (checkpointing the WAL into it). Later calls on the store throw.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // The checkpoint connection goes first so closing the main one, the last, folds the WAL in.
        checkpointer?.Dispose();
        setIntCommand.Dispose();
        setStringCommand.Dispose();
        deleteCommand.Dispose();
        connection.Dispose();
    }

    // Pooling off: a pooled handle would keep the file open after Dispose, and a set-aside or a
    // reopen needs it truly released.
    private static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString();

    /// <summary>
    /// Why the existing file cannot be used as a store, or null when it can (including an empty
    /// database, which becomes a new store). Reads only: a file we reject is left byte-for-byte.
    /// Errors that are not about the content (locks, permissions) propagate.
    /// </summary>
    private static string? FindProblem(string path)
    {
        using var probe = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        try
        {
            probe.Open();

            var integrity = Rows(probe, "PRAGMA integrity_check(5)", r => r.GetString(0));
            if (integrity is not ["ok"])
                return "integrity check failed: " + string.Join("; ", integrity);

            var version = Convert.ToInt64(ScalarOn(probe, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            var objects = Rows(probe, "SELECT type || ' ' || name FROM sqlite_master", r => r.GetString(0));
            if (version == 0)
                return objects.Count == 0 ? null : $"a SQLite database that is not a settings store (contains {string.Join(", ", objects)})";
            if (version > StoreVersion)
                return $"written by a newer version of the game (store version {version}; this build reads up to {StoreVersion})";
            if (version < 0)
                return $"unknown store version {version}";

            var columns = Rows(probe, "PRAGMA table_info(settings)",
                r => (Name: r.GetString(1), Type: r.GetString(2), PrimaryKey: r.GetInt64(5)));
            var shapeIsOurs = columns.Count == 2
                && columns.Any(c => c.Name == "key" && c.PrimaryKey == 1 && c.Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase))
                && columns.Any(c => c.Name == "value" && c.PrimaryKey == 0);
            if (!shapeIsOurs)
            {
                var found = columns.Count == 0 ? "no settings table" : "settings table columns: " + string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}".TrimEnd()));
                return $"store version {version} but an unexpected layout ({found})";
            }
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return e.Message;
        }
    }

    /// <summary>Renames the file and its companions out of the way; never overwrites anything.</summary>
    private static string MoveAside(string path, DateTime utcNow, string reason)
    {
        var stem = $"{path}.broken-{utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var target = stem;
        for (var n = 2; Taken(target); n++)
            target = $"{stem}-{n}";

        try
        {
            File.Move(path, target, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(
                $"The settings store '{path}' cannot be read ({reason}) and could not be moved aside to '{target}': {e.Message} It was left untouched and no store was opened.", e);
        }

        foreach (var suffix in CompanionSuffixes)
        {
            if (!File.Exists(path + suffix))
                continue;
            try
            {
                File.Move(path + suffix, target + suffix, overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Opening a fresh store beside a stray journal could replay it, so stop here.
                throw new IOException(
                    $"The unreadable settings store '{path}' was moved to '{target}', but its companion '{path + suffix}' could not be moved: {e.Message} No new store was opened.", e);
            }
        }
        return target;
    }

    private static bool Taken(string candidate) =>
        Path.Exists(candidate) || CompanionSuffixes.Any(suffix => Path.Exists(candidate + suffix));

    private void CreateSchema()
    {
        using var transaction = connection.BeginTransaction();
        using (var create = connection.CreateCommand())
        {
            create.Transaction = transaction;
            create.CommandText = CreateTableSql + "; PRAGMA user_version = " + StoreVersion.ToString(CultureInfo.InvariantCulture);
            create.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private Dictionary<string, StoredValue> Load()
    {
        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var foreign = new List<string>();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value, typeof(value) FROM settings";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            switch (reader.GetString(2))
            {
                case "integer" when reader.GetInt64(1) is >= int.MinValue and <= int.MaxValue:
                    loaded[key] = StoredValue.OfInt(reader.GetInt32(1));
                    break;
                case "text":
                    loaded[key] = StoredValue.OfString(reader.GetString(1));
                    break;
                default:
                    loaded[key] = StoredValue.OfOther(OtherKindText(reader));
                    foreign.Add(key);
                    break;
            }
        }
        if (foreign.Count > 0)
            Log.Warning($"Settings store '{FilePath}' holds {foreign.Count} value(s) of a kind this game does not write ({string.Join(", ", foreign.Take(5))}); they are kept but read as defaults.");
        return loaded;
    }

    private static string OtherKindText(SqliteDataReader reader) => reader.GetString(2) switch
    {
        "real" => reader.GetDouble(1).ToString("R", CultureInfo.InvariantCulture),
        "integer" => reader.GetInt64(1).ToString(CultureInfo.InvariantCulture),
        "blob" => "x'" + Convert.ToHexString((byte[])reader.GetValue(1)) + "'",
        _ => "null",
    };

    private (SqliteCommand Command, SqliteParameter Key, SqliteParameter Value) Prepare(string sql, object? sampleValue)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        var key = command.Parameters.Add("$key", SqliteType.Text);
        key.Value = "";
        SqliteParameter value = null!;
        if (sampleValue is not null)
        {
            value = command.Parameters.Add("$value", sampleValue is int ? SqliteType.Integer : SqliteType.Text);
            value.Value = sampleValue;
        }
        command.Prepare();
        return (command, key, value);
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql) => ScalarOn(connection, sql);

    private static object? ScalarOn(SqliteConnection on, string sql)
    {
        using var command = on.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static List<T> Rows<T>(SqliteConnection on, string sql, Func<SqliteDataReader, T> read)
    {
        using var command = on.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(read(reader));
        return rows;
    }

    private void Committed() => checkpointer?.Committed();

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
