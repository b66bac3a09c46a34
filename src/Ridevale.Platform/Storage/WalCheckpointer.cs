using Microsoft.Data.Sqlite;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Platform.Storage;

/// <summary>
/// Folds the WAL back into the database on a thread of its own. A checkpoint syncs the disk (tens
/// of milliseconds here), which SQLite would otherwise do inside a write on the main thread every
/// thousand commits. A passive checkpoint never blocks the writer, which only counts its commits.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    // Each checkpoint syncs the disk, and a write landing during that sync can stall a millisecond
    // or two, so they are kept few: about SQLite's own interval, a WAL of some 4 MB.
    private const int CommitsPerCheckpoint = 1000;
    private static readonly TimeSpan IdlePoll = TimeSpan.FromMilliseconds(10);
    private static readonly TimeSpan RetryAfterError = TimeSpan.FromSeconds(1);

    private readonly SqliteConnection connection;
    private readonly string filePath;
    private readonly AutoResetEvent requested = new(false);
    private readonly Thread thread;
    private long commits; // written by the store's writer thread only
    private long commitsAtLastRequest;
    private volatile bool stopping;
    private bool warned;

    public WalCheckpointer(string connectionString, string filePath, string threadName)
    {
        this.filePath = filePath;
        connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using var timeout = connection.CreateCommand();
            timeout.CommandText = "PRAGMA busy_timeout=5000";
            timeout.ExecuteNonQuery();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        thread = new Thread(Run) { IsBackground = true, Name = threadName, Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Called by the writer thread after each commit; asks for a checkpoint now and then.</summary>
    public void Committed()
    {
        var count = commits + 1;
        Volatile.Write(ref commits, count);
        if (count - commitsAtLastRequest < CommitsPerCheckpoint)
            return;
        commitsAtLastRequest = count;
        requested.Set();
    }

    /// <summary>Waits for a checkpoint in progress to finish, then closes the second connection.</summary>
    public void Dispose()
    {
        stopping = true;
        requested.Set();
        thread.Join();
        connection.Dispose();
        requested.Dispose();
    }

    private void Run()
    {
        using var checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        // SQLite starts the WAL over only once a checkpoint has copied all of it. One the writer
        // outran leaves us behind; then a checkpoint runs as soon as the writer pauses, which is
        // seen by its commit count standing still between two polls (no file access).
        var behind = false;
        long commitsAtPoll = 0;
        while (true)
        {
            var asked = requested.WaitOne(behind ? IdlePoll : Timeout.InfiniteTimeSpan);
            if (stopping)
                return;
            if (!asked)
            {
                var current = Volatile.Read(ref commits);
                var writerPaused = current == commitsAtPoll;
                commitsAtPoll = current;
                if (!writerPaused)
                    continue;
            }
            try
            {
                // The result row (busy, frames, frames copied) describes the WAL as the checkpoint
                // began, hence the commit count for anything written meanwhile.
                var commitsBefore = Volatile.Read(ref commits);
                bool copiedAll;
                using (var result = checkpoint.ExecuteReader())
                    copiedAll = !result.Read() || result.GetInt64(2) >= result.GetInt64(1);
                commitsAtPoll = Volatile.Read(ref commits);
                behind = !copiedAll || commitsAtPoll != commitsBefore;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                // Writes stay durable in the WAL; it only grows until a checkpoint succeeds.
                if (!warned)
                    Log.Warning($"Settings store '{filePath}': background checkpoint failed, will retry: {e.Message}");
                warned = true;
                behind = true;
                requested.WaitOne(RetryAfterError);
                if (stopping)
                    return;
            }
        }
    }
}
