using System.Globalization;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;

namespace Ridevale.Platform.Storage;

/// <summary>What a <see cref="SqliteKeyValueStore"/> does besides storing; the defaults suit the game.</summary>
public sealed record SqliteStoreOptions
{
    /// <summary>
    /// The shortest time between two backups made after writes; a <see cref="SqliteKeyValueStore.Flush"/>
    /// backs up whatever the interval. <see cref="Timeout.InfiniteTimeSpan"/> backs up only at a flush.
    /// </summary>
    public TimeSpan BackupInterval { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>Whether the store keeps backups beside its file at all.</summary>
    public bool Backups { get; init; } = true;

    /// <summary>
    /// Runs on the writer thread inside every transaction just before it commits, and in the test write
    /// at open; what it throws fails the transaction as a disk error would. For tests and benchmarks of
    /// slow and full disks.
    /// </summary>
    public Action? BeforeCommit { get; init; }

    /// <summary>
    /// How often the writer looks for work while the game writes, instead of being woken for each
    /// transaction; <see cref="TimeSpan.Zero"/> wakes it for each one, for tests that wait on every
    /// commit of a long run.
    /// </summary>
    public TimeSpan WriterPoll { get; init; } = TimeSpan.FromMilliseconds(5);

    /// <summary>After how long without work the writer stops looking and sleeps until a write wakes it.</summary>
    public TimeSpan WriterQuietBeforeSleep { get; init; } = TimeSpan.FromSeconds(15);
}

/// <summary>
/// The stored settings in one SQLite file. Reads come from a cache loaded at open, which every write
/// updates at once; the write itself is handed to a writer thread that commits the transactions in
/// order (WAL mode, synchronous=NORMAL) within a few milliseconds, so the frame never waits for the
/// disk, and makes there the texts handed over with <see cref="SetStringLater"/>. A transaction that
/// committed survives the process being killed, and a power cut can lose only the last moments, never
/// the whole file. A transaction that fails is written again, with the values of the moment, as part
/// of the next one, and <see cref="WriteError"/> says why until that succeeds. A file that is not a
/// readable store is moved aside, never overwritten (see <see cref="Open"/>). Main thread only, and one
/// open store per file: each caches what it read.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>Kept in the file's user_version so a later build knows what it is migrating from.</summary>
    public const int StoreVersion = 1;

    // SQLite's own checkpoint, inside a write, only as a backstop for writing so constant that the
    // background ones never catch up; bounds the WAL to about 16 MB.
    private const int BackstopCheckpointPages = 4000;

    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string CreateTableSql =
        "CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, value NOT NULL) WITHOUT ROWID";

    private const string UpsertSql =
        "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";

    // What sits beside a SQLite file and belongs to it; moved together so an old journal is never
    // replayed into the fresh store.
    internal static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>How long <see cref="Dispose"/> waits for the writer before it gives up on what is queued.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(2);

    // While the game writes, the writer looks for work every SqliteStoreOptions.WriterPoll instead of
    // being woken for each transaction: waking a sleeping thread costs the frame that hands an autosave
    // over more than the rest of the save. After a quiet spell longer than the autosave's 10 s (a paused
    // game; SqliteStoreOptions.WriterQuietBeforeSleep), and at once after a flush (a pause or a close), it
    // sleeps until woken, so an idle store costs no wake-ups. A flush or a close still wakes it at once.

    // Set by the writer, under the gate, while it sleeps without a time limit.
    private bool writerAsleep;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand setIntCommand;
    private readonly SqliteParameter setIntKey;
    private readonly SqliteParameter setIntValue;
    private readonly SqliteCommand setStringCommand;
    private readonly SqliteParameter setStringKey;
    private readonly SqliteParameter setStringValue;
    private readonly SqliteCommand deleteCommand;
    private readonly SqliteParameter deleteKey;
    // A key once cached keeps its slot for the store's life, absent or not, so a KeptKey can hold it.
    private readonly Dictionary<string, StoreSlot> values;
    private readonly WalCheckpointer? checkpointer;
    private readonly WriteBatcher batcher;
    private readonly SqliteStoreOptions options;

    // Shared with the writer thread, under the gate.
    private readonly object gate = new();
    private readonly Queue<WriterJob> jobs = new();
    private readonly HashSet<string> failedKeys = new(StringComparer.Ordinal);
    private readonly Thread writer;
    private bool stopping;
    private volatile string? writeError;
    private long queuedTransactions;
    private long durableTransactions;
    private long failedTransactions;

    private volatile bool backupsHeld;
    private bool flushGaveUp;
    private static int instances;

    // Writer thread only.
    private readonly Stopwatch sinceBackup = Stopwatch.StartNew();
    private bool changedSinceBackup;
    private bool disposed;

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>Where the backups of this store are kept: the newest here, the one before beside it.</summary>
    public string BackupPath => StoreBackup.NewestPath(FilePath);

    /// <summary>
    /// Where an unreadable file found at <see cref="FilePath"/> was kept when this store was opened,
    /// or null when the file opened normally (or did not exist yet). For telling the player.
    /// </summary>
    public string? SetAsidePath { get; }

    /// <summary>Why the file at <see cref="SetAsidePath"/> could not be read; null when nothing was set aside.</summary>
    public string? SetAsideReason { get; }

    public bool WasRecovered => SetAsidePath is not null;

    /// <summary>The file was there but empty (0 bytes): whatever it held is gone, though nothing was set aside.</summary>
    public bool WasEmpty { get; private init; }

    /// <summary>A store file was there and was read: the game continues from it.</summary>
    public bool Continued { get; private init; }

    /// <summary>Why the file cannot be written, found out at open; null when a test write succeeded.</summary>
    public string? CannotWriteReason { get; }

    public string? WriteError => writeError;

    /// <summary>
    /// No backups are made this session, because the ones there hold progress the start could not
    /// read (the store was set aside or empty): they wait for the player to put one back.
    /// </summary>
    public bool BackupsHeld => backupsHeld;

    /// <summary>The names of the writer and checkpoint threads, as the system lists them while the store is open.</summary>
    public IReadOnlyList<string> BackgroundThreadNames { get; }

    /// <summary>Transactions handed to the writer so far (a batch is one).</summary>
    public long QueuedTransactions => Interlocked.Read(ref queuedTransactions);

    /// <summary>
    /// The number of the last transaction committed; they commit in order, so while
    /// <see cref="WriteError"/> is null everything up to it is on the disk.
    /// </summary>
    public long DurableTransactions => Interlocked.Read(ref durableTransactions);

    /// <summary>Transactions that failed and were left to be written again.</summary>
    public long FailedTransactions => Interlocked.Read(ref failedTransactions);

    /// <summary>
    /// Raised on the main thread just before a transaction is handed to the writer, with its number and
    /// the keys it writes; a save log for the tools that check what a kill leaves behind. Before, so a
    /// kill can never leave on the disk a transaction the log has not shown.
    /// </summary>
    public event Action<long, IReadOnlyList<string>>? TransactionQueued;

    private SqliteKeyValueStore(string filePath, string? setAsidePath, string? setAsideReason, SqliteStoreOptions options)
    {
        FilePath = filePath;
        SetAsidePath = setAsidePath;
        SetAsideReason = setAsideReason;
        this.options = options;
        batcher = new WriteBatcher(Hand);
        // Short enough for the system's 15-character thread names, and told apart per store.
        var instance = Interlocked.Increment(ref instances).ToString(CultureInfo.InvariantCulture);
        BackgroundThreadNames = ["StoreWrite " + instance, "StoreCkpt " + instance];

        var connectionString = ConnectionString(filePath, SqliteOpenMode.ReadWriteCreate);
        connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Let SQLite wait out a lock held by the checkpoint thread (it retries after 1 ms);
            // left to the ADO.NET layer, a busy lock costs a 150 ms sleep.
            Execute("PRAGMA busy_timeout=5000");

            // Made before the switch to WAL, in one synced rollback transaction: a kill or power cut
            // leaves either no file content at all or the whole table, never a database without one,
            // which the next start would have to take for a damaged store.
            if (Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture) == 0)
                CreateSchema();

            var journalMode = Scalar("PRAGMA journal_mode=WAL") as string;
            var wal = string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase);
            if (!wal)
                Log.Warning($"Settings store '{filePath}' could not use WAL journaling (got '{journalMode}'); writes stay durable but slower.");
            Execute("PRAGMA synchronous=NORMAL");

            values = Load();
            // Reported by whoever opened the store, in its own words: the window's dialog, simulate's refusal.
            CannotWriteReason = ProbeWrite();
            writeError = CannotWriteReason;

            (setIntCommand, setIntKey, setIntValue) = Prepare(UpsertSql, 0);
            (setStringCommand, setStringKey, setStringValue) = Prepare(UpsertSql, "");
            (deleteCommand, deleteKey, _) = Prepare("DELETE FROM settings WHERE key = $key", null);

            if (wal && CannotWriteReason is null)
            {
                Execute($"PRAGMA wal_autocheckpoint={BackstopCheckpointPages}");
                checkpointer = new WalCheckpointer(connectionString, filePath, BackgroundThreadNames[1]);
            }
        }
        catch
        {
            checkpointer?.Dispose();
            connection.Dispose();
            throw;
        }
        // From here on the connection belongs to the writer thread.
        writer = new Thread(RunWriter) { IsBackground = true, Name = BackgroundThreadNames[0] };
        writer.Start();
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating its folder and file when absent (a file of
    /// 0 bytes counts as absent). A file that is not a readable store — not SQLite, damaged (a broken
    /// header too), truncated, a database without the settings table, another program's database,
    /// or written by a newer build — is renamed to
    /// "&lt;name&gt;.broken-&lt;UTC yyyyMMdd-HHmmss&gt;" (with its -wal/-shm/-journal), an error is logged,
    /// and a fresh store is opened in its place; <see cref="SetAsidePath"/> then says where it went.
    /// A file that can be read but not written opens with <see cref="CannotWriteReason"/> set.
    /// </summary>
    /// <param name="now">The moment used for the set-aside name; the current UTC time when null.</param>
    /// <exception cref="IOException">
    /// The file could not be opened for a reason other than its content (locked, permissions, a
    /// folder in its place), or an unreadable file could not be moved aside. The file is left as it was.
    /// </exception>
    public static SqliteKeyValueStore Open(string path, DateTimeOffset? now = null, SqliteStoreOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);

        string? setAsidePath = null;
        string? reason = null;
        var existed = File.Exists(fullPath);
        var wasEmpty = existed && new FileInfo(fullPath).Length == 0;
        try
        {
            if (existed && !wasEmpty)
                reason = FindProblem(fullPath)?.TrimEnd('.');
            if (reason is not null)
            {
                setAsidePath = MoveAside(fullPath, now?.UtcDateTime ?? SystemClock.Instance.UtcNow, reason, "broken");
                Log.Error($"Settings store '{fullPath}' could not be read: {reason}. It was kept as '{setAsidePath}' and a new, empty store was started in its place.");
            }
            var store = new SqliteKeyValueStore(fullPath, setAsidePath, reason, options ?? new SqliteStoreOptions())
            {
                WasEmpty = wasEmpty,
                Continued = existed && !wasEmpty && reason is null,
            };
            // The backups hold the progress that was lost: a fresh game's copies must not push them out.
            store.backupsHeld = (setAsidePath is not null || wasEmpty) && File.Exists(StoreBackup.NewestPath(fullPath));
            return store;
        }
        catch (SqliteException e)
        {
            var kept = setAsidePath is null ? "" : $" The unreadable file found there was kept as '{setAsidePath}'.";
            throw new IOException($"Could not open the settings store '{fullPath}': {Describe(e)}.{kept}", e);
        }
    }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var slot) && slot.Present;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var slot) ? ReadString(slot, defaultValue) : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var slot) && slot.Present && slot.Value.Kind == StoredKind.Int ? slot.Value.Int : defaultValue;
    }

    public string? GetOtherKindText(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var slot) && slot.Present && slot.Value.Kind == StoredKind.Other ? slot.Value.String : null;
    }

    public void SetString(string key, string value)
    {
        ThrowIfDisposed();
        StoredText.Check(key, nameof(key));
        StoredText.Check(value, nameof(value));
        WriteString(SlotOf(key), value);
    }

    public void SetStringLater<T>(string key, T state, Func<T, string> make)
    {
        ThrowIfDisposed();
        StoredText.Check(key, nameof(key));
        ArgumentNullException.ThrowIfNull(make);
        WriteLaterString(SlotOf(key), state, make);
    }

    public void SetInt(string key, int value)
    {
        ThrowIfDisposed();
        StoredText.Check(key, nameof(key));
        var slot = SlotOf(key);
        if (slot.Present && slot.Value.IsInt(value))
            return;
        Write(slot, StoredValue.OfInt(value));
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var slot))
            Delete(slot);
    }

    public KeptKey Keep(string key)
    {
        ThrowIfDisposed();
        StoredText.Check(key, nameof(key));
        return new KeptKey(this, SlotOf(key));
    }

    // The slot of a key, made absent when the key was never cached; the key is looked up once.
    private StoreSlot SlotOf(string key)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out _);
        return slot ??= new StoreSlot(key);
    }

    internal string ReadString(StoreSlot slot, string defaultValue) =>
        slot.Present && slot.Value.Kind == StoredKind.String ? slot.Value.String! : defaultValue;

    internal bool Has(StoreSlot slot)
    {
        ThrowIfDisposed();
        return slot.Present;
    }

    internal string Read(StoreSlot slot, string defaultValue)
    {
        ThrowIfDisposed();
        return ReadString(slot, defaultValue);
    }

    // The cache mirrors what the file will hold, so an unchanged value needs no write at all.
    internal void WriteString(StoreSlot slot, string value)
    {
        ThrowIfDisposed();
        if (slot.Present && slot.Value.IsString(value))
            return;
        Write(slot, StoredValue.OfString(value));
    }

    internal void WriteLaterString<T>(StoreSlot slot, T state, Func<T, string> make)
    {
        ThrowIfDisposed();
        if (slot.Present && slot.Value.IsLaterString(state))
            return;
        Write(slot, StoredValue.OfLaterString(state, make));
    }

    internal void Delete(StoreSlot slot)
    {
        ThrowIfDisposed();
        if (!slot.Present)
            return;
        (slot.Value, slot.Present) = (default, false);
        batcher.Wrote(slot.Key, null);
    }

    private void Write(StoreSlot slot, StoredValue value)
    {
        (slot.Value, slot.Present) = (value, true);
        batcher.Wrote(slot.Key, value);
    }

    public IDisposable Batch()
    {
        ThrowIfDisposed();
        return batcher.Begin();
    }

    public bool Flush(TimeSpan timeout)
    {
        ThrowIfDisposed();
        var job = new WriterJob(0, null) { Done = new ManualResetEventSlim(false), Backup = options.Backups };
        lock (gate)
        {
            // Whatever failed before is tried once more before the flush.
            if (failedKeys.Count > 0)
                EnqueueLocked([], out _);
            jobs.Enqueue(job);
            Monitor.Pulse(gate);
        }
        var done = job.Done.Wait(timeout);
        if (done)
            job.Done.Dispose();
        flushGaveUp = !done;
        return done;
    }

    public string? KeepCopy(TimeSpan timeout, string label = StoreCopyLabel.BeforeImport)
    {
        ThrowIfDisposed();
        if (!StoreCopyLabel.IsValid(label))
            throw new ArgumentException($"'{label}' cannot name a copy of the store: letters, digits and inner hyphens only.", nameof(label));
        if (writeError is { } failing)
            throw new IOException($"No copy of {FilePath} was made: saving fails ({failing}).");
        var job = new WriterJob(0, null) { Done = new ManualResetEventSlim(false), Copy = true, CopyLabel = label };
        lock (gate)
        {
            jobs.Enqueue(job);
            Monitor.Pulse(gate);
        }
        if (!job.Done.Wait(timeout))
            throw new IOException($"No copy of {FilePath} was made within {timeout.TotalSeconds:0} s: the disk is too slow.");
        job.Done.Dispose();
        return job.CopyPath ?? throw new IOException($"No copy of {FilePath} was made: {job.CopyError}.");
    }

    /// <summary>
    /// Lets the writer finish what is queued (at most <see cref="CloseTimeout"/>), then closes the file,
    /// checkpointing the WAL into it. Later calls on the store throw.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        lock (gate)
        {
            stopping = true;
            Monitor.Pulse(gate);
        }
        // A close that already waited its time at the pause's flush does not wait a second time.
        if (!writer.Join(flushGaveUp ? TimeSpan.FromMilliseconds(100) : CloseTimeout))
        {
            // The writer owns the connection until it stops; a close cannot wait for a disk that hangs.
            Log.Error($"Settings store '{FilePath}': the writes queued at close did not finish within {CloseTimeout.TotalSeconds:0} s; the last {QueuedTransactions - DurableTransactions} may be lost.");
            return;
        }
        // The checkpoint connection goes first so closing the main one, the last, folds the WAL in.
        checkpointer?.Dispose();
        setIntCommand.Dispose();
        setStringCommand.Dispose();
        deleteCommand.Dispose();
        connection.Dispose();
    }

    // Main thread: the writes of one transaction, with whatever failed before, go to the writer.
    private void Hand(IReadOnlyList<StoreWrite> writes)
    {
        lock (gate)
        {
            if (writes.Count == 0 && failedKeys.Count == 0)
                return;
        }
        if (TransactionQueued is { } queued)
        {
            // Only this thread hands transactions over, so the next number is known before it is taken.
            var keys = new List<string>(writes.Count);
            foreach (var write in writes)
                keys.Add(write.Key);
            lock (gate)
                keys.AddRange(failedKeys.Where(k => !keys.Contains(k)));
            queued(Interlocked.Read(ref queuedTransactions) + 1, keys);
        }
        lock (gate)
            EnqueueLocked(writes, out _);
    }

    private void EnqueueLocked(IReadOnlyList<StoreWrite> writes, out long number)
    {
        StoreWrite[] all;
        if (failedKeys.Count == 0)
        {
            all = writes as StoreWrite[] ?? [.. writes];
        }
        else
        {
            // The values of now, not those that failed: the cache holds what the file should.
            var merged = new List<StoreWrite>(writes);
            foreach (var key in failedKeys)
            {
                if (merged.Exists(w => string.Equals(w.Key, key, StringComparison.Ordinal)))
                    continue;
                merged.Add(new StoreWrite(key, values.TryGetValue(key, out var slot) && slot.Present ? slot.Value : null));
            }
            failedKeys.Clear();
            all = [.. merged];
        }
        number = ++queuedTransactions;
        jobs.Enqueue(new WriterJob(number, all));
        if (writerAsleep || options.WriterPoll <= TimeSpan.Zero)
            Monitor.Pulse(gate);
    }

    private void RunWriter()
    {
        var backlog = new List<StoreWrite>();
        // A flush is a pause, a close or someone waiting on the disk: no autosave is due soon after it.
        var afterFlush = false;
        while (true)
        {
            WriterJob job;
            long number;
            lock (gate)
            {
                var poll = options.WriterPoll;
                var quietPolls = poll > TimeSpan.Zero && !afterFlush ? (int)(options.WriterQuietBeforeSleep / poll) : 0;
                while (jobs.Count == 0 && !stopping)
                {
                    if (quietPolls-- > 0)
                    {
                        Monitor.Wait(gate, poll);
                        continue;
                    }
                    writerAsleep = true;
                    Monitor.Wait(gate);
                    writerAsleep = false;
                }
                if (jobs.Count == 0)
                    return;
                job = jobs.Dequeue();
                number = job.Number;
                afterFlush = job.Done is not null;
                // A disk slower than the game's saves leaves a backlog: commit it as one transaction.
                // Each queued one is whole inside it, and later values of a key replace earlier ones.
                if (job.Writes is { } first && jobs.Count > 0 && jobs.Peek().Writes is not null)
                {
                    backlog.Clear();
                    Merge(backlog, first);
                    while (jobs.Count > 0 && jobs.Peek().Writes is { } next)
                    {
                        Merge(backlog, next);
                        number = jobs.Dequeue().Number;
                    }
                    job = new WriterJob(number, [.. backlog]);
                }
            }
            if (job.Writes is { } writes)
                CommitOnWriter(number, writes);
            else
                FlushOnWriter(job);
        }
    }

    private static void Merge(List<StoreWrite> into, StoreWrite[] writes)
    {
        foreach (var write in writes)
        {
            var at = into.FindIndex(w => string.Equals(w.Key, write.Key, StringComparison.Ordinal));
            if (at >= 0)
                into[at] = write;
            else
                into.Add(write);
        }
    }

    private void CommitOnWriter(long number, StoreWrite[] writes)
    {
        try
        {
            using (var transaction = connection.BeginTransaction(deferred: false))
            {
                foreach (var write in writes)
                    Apply(transaction, write);
                options.BeforeCommit?.Invoke();
                transaction.Commit();
            }
            changedSinceBackup = true;
            checkpointer?.Committed();
            // Before the commit is counted, so whoever waits for it finds the copy made too.
            if (options.Backups && options.BackupInterval != Timeout.InfiniteTimeSpan && sinceBackup.Elapsed >= options.BackupInterval)
                BackUp();
            lock (gate)
            {
                durableTransactions = number;
                if (failedKeys.Count == 0 && writeError is not null)
                {
                    writeError = null;
                    Log.Info($"Settings store '{FilePath}': saving works again.");
                }
            }
        }
        // InvalidOperationException: the ADO.NET layer's word for a connection left in a bad state.
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var reason = e is SqliteException sqlite ? Describe(sqlite) : e.Message.TrimEnd('.');
            lock (gate)
            {
                foreach (var write in writes)
                    failedKeys.Add(write.Key);
                failedTransactions++;
                // The game tells the player and logs it; simulate ends on one line of its own.
                writeError = reason;
            }
        }
    }

    private void Apply(SqliteTransaction transaction, StoreWrite write)
    {
        SqliteCommand command;
        if (write.Value is not { } value)
        {
            deleteKey.Value = write.Key;
            command = deleteCommand;
        }
        else if (value.Kind == StoredKind.Int)
        {
            setIntKey.Value = write.Key;
            setIntValue.Value = value.Int;
            command = setIntCommand;
        }
        else
        {
            setStringKey.Value = write.Key;
            setStringValue.Value = value.String;
            command = setStringCommand;
        }
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private void FlushOnWriter(WriterJob job)
    {
        if (job.Copy)
        {
            CopyOnWriter(job);
            return;
        }
        try
        {
            if (writeError is null)
            {
                // A passive checkpoint is enough: the file is complete once no reader holds the WAL.
                using var checkpoint = connection.CreateCommand();
                checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                checkpoint.ExecuteNonQuery();
                if (job.Backup && changedSinceBackup)
                    BackUp();
            }
        }
        catch (SqliteException e)
        {
            Log.Warning($"Settings store '{FilePath}': the checkpoint at a pause failed ({Describe(e)}); the WAL keeps the writes.");
        }
        finally
        {
            job.Done!.Set();
        }
    }

    private void CopyOnWriter(WriterJob job)
    {
        try
        {
            if (writeError is { } failing)
            {
                job.CopyError = "saving fails (" + failing + ")";
                return;
            }
            using (var checkpoint = connection.CreateCommand())
            {
                checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                checkpoint.ExecuteNonQuery();
            }
            // A file of its own lasts: the backups that follow push the newest one out within minutes.
            job.CopyPath = StoreBackup.MakeAside(connection, FilePath, SystemClock.Instance.UtcNow, job.CopyLabel, out var why);
            job.CopyError = why;
            // Held backups keep progress the start could not read: this copy must not push them out.
            if (job.CopyPath is not null && !backupsHeld && StoreBackup.Make(connection, FilePath))
            {
                sinceBackup.Restart();
                changedSinceBackup = false;
            }
        }
        catch (SqliteException e)
        {
            job.CopyError = Describe(e);
        }
        finally
        {
            job.Done!.Set();
        }
    }

    private void BackUp()
    {
        if (backupsHeld)
            return;
        sinceBackup.Restart();
        changedSinceBackup = false;
        StoreBackup.Make(connection, FilePath);
    }

    // What the player reads, with SQLite's own words for whoever looks into it.
    private static string ContentProblem(SqliteException e) =>
        (e.SqliteErrorCode == SqliteNotADatabase ? "it is not a saved game file" : "the file is damaged") + $" ({e.Message.TrimEnd('.')})";

    /// <summary>A reason the player can read for a failed SQLite call.</summary>
    internal static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        8 => "the store file is read-only",
        13 => "the disk is full",
        14 => "the store file or its folder cannot be opened for writing",
        10 => "the disk reported an error",
        23 => "the system refused access to the store file",
        _ => e.Message.TrimEnd('.'),
    };

    // A real write of what is already there: SQLite opens a file it may not write read-only without a
    // word, and a folder where the journal cannot be made shows only at the first commit.
    private string? ProbeWrite()
    {
        try
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            using (var probe = connection.CreateCommand())
            {
                probe.Transaction = transaction;
                probe.CommandText = "PRAGMA user_version = " + StoreVersion.ToString(CultureInfo.InvariantCulture);
                probe.ExecuteNonQuery();
            }
            options.BeforeCommit?.Invoke();
            transaction.Commit();
            return null;
        }
        catch (SqliteException e)
        {
            return Describe(e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    private sealed class WriterJob(long number, StoreWrite[]? writes)
    {
        public long Number { get; } = number;

        /// <summary>The transaction's writes; null for a flush.</summary>
        public StoreWrite[]? Writes { get; } = writes;

        public ManualResetEventSlim? Done { get; init; }

        public bool Backup { get; init; }

        /// <summary>A copy for <see cref="KeepCopy"/>: where it went, or why there is none.</summary>
        public bool Copy { get; init; }

        public string CopyLabel { get; init; } = StoreCopyLabel.BeforeImport;

        public string? CopyPath { get; set; }

        public string? CopyError { get; set; }
    }

    // Pooling off: a pooled handle would keep the file open after Dispose, and a set-aside or a
    // reopen needs it truly released.
    private static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString();

    /// <summary>
    /// Why the file cannot be read as a store, or null when it can; reads only, so a tool can refuse a
    /// damaged store without the set-aside that <see cref="Open"/> does.
    /// </summary>
    public static string? ProblemOf(string path) => FindProblem(Path.GetFullPath(path))?.TrimEnd('.');

    /// <summary>
    /// Why the existing file cannot be used as a store, or null when it can (including a file of 0
    /// bytes, which becomes a new store). Anything else must be a whole SQLite file holding the
    /// settings table: one byte, a broken header or a database without the table is damage, not a
    /// new game. Reads only: a file we reject is left byte-for-byte.
    /// Errors that are not about the content (locks, permissions) propagate.
    /// </summary>
    internal static string? FindProblem(string path)
    {
        if (new FileInfo(path).Length == 0)
            return null;
        try
        {
            return FindProblemReadOnly(path);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteReadOnly && File.Exists(path + "-journal"))
        {
            return FindProblemOfCopy(path);
        }
    }

    // A rollback journal left by a crash must be played back before the file can be read, which a
    // read-only probe cannot do: play it back on a copy, so the file itself stays as it was.
    private static string? FindProblemOfCopy(string path)
    {
        var copy = Directory.CreateTempSubdirectory("ridevale-probe-");
        try
        {
            var copyPath = Path.Combine(copy.FullName, "store.db");
            File.Copy(path, copyPath);
            File.Copy(path + "-journal", copyPath + "-journal");
            using (var probe = new SqliteConnection(ConnectionString(copyPath, SqliteOpenMode.ReadWrite)))
            {
                try
                {
                    probe.Open();
                    ScalarOn(probe, "PRAGMA user_version");
                }
                catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
                {
                    return ContentProblem(e);
                }
            }
            return FindProblemReadOnly(copyPath);
        }
        finally
        {
            copy.Delete(recursive: true);
        }
    }

    private static string? FindProblemReadOnly(string path)
    {
        using var probe = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        try
        {
            probe.Open();

            var integrity = Rows(probe, "PRAGMA integrity_check(5)", r => r.GetString(0));
            if (integrity is not ["ok"])
                return "integrity check failed: " + string.Join("; ", integrity);

            // SQLite reads some broken headers without a word: a file of one byte as an empty
            // database, a file format byte past 2 as a database it may not write.
            if (HeaderProblem(path) is { } header)
                return header;

            var version = Convert.ToInt64(ScalarOn(probe, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            var objects = Rows(probe, "SELECT type || ' ' || name FROM sqlite_master", r => r.GetString(0));
            // Never one of ours: a store is made with its table in the transaction that gives the file
            // its first bytes. Taken for a new store, it would let this session's backups push out
            // the copies of whatever the file held before.
            if (version == 0)
                return objects.Count == 0
                    ? "a SQLite database with no settings table"
                    : $"a SQLite database that is not a settings store (contains {string.Join(", ", objects)})";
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
            return ContentProblem(e);
        }
    }

    // The 100-byte header every SQLite file begins with: the magic text, then at 18 and 19 the
    // versions of the file format needed to write and to read it, 1 (rollback) or 2 (WAL).
    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();
    private const int HeaderLength = 100;

    /// <summary>What is wrong with the file's first bytes, or null when they are a SQLite header (or there are none).</summary>
    private static string? HeaderProblem(string path)
    {
        var header = new byte[HeaderLength];
        int length;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            length = file.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false);
        if (length == 0)
            return null;
        if (length < HeaderLength)
            return $"it is not a saved game file ({length} byte{(length == 1 ? "" : "s")}, too short for a SQLite header)";
        if (!header.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            return "it is not a saved game file (it does not begin with the SQLite header)";
        if (header[18] is not (1 or 2) || header[19] is not (1 or 2))
            return $"the file is damaged (its header gives file format versions {header[18]} and {header[19]}, where SQLite writes 1 or 2)";
        return null;
    }

    /// <summary>Renames the file and its companions out of the way; never overwrites anything.</summary>
    internal static string MoveAside(string path, DateTime utcNow, string reason, string label)
    {
        var stem = $"{path}.{label}-{utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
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

    private Dictionary<string, StoreSlot> Load()
    {
        var loaded = new Dictionary<string, StoreSlot>(StringComparer.Ordinal);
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
                    loaded[key] = new StoreSlot(key, StoredValue.OfInt(reader.GetInt32(1)));
                    break;
                case "text":
                    loaded[key] = new StoreSlot(key, StoredValue.OfString(reader.GetString(1)));
                    break;
                default:
                    loaded[key] = new StoreSlot(key, StoredValue.OfOther(OtherKindText(reader)));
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

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
