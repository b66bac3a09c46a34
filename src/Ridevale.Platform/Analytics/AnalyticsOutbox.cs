using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Ridevale.Platform.Diagnostics;
using Ridevale.Platform.Services;

namespace Ridevale.Platform.Analytics;

/// <summary>An event waiting in the outbox, its parameters already in the collector's attribute form.</summary>
public sealed record OutboxRow(long Id, string Name, long TimeUnixNano, string InstallId, string AttributesJson);

/// <summary>
/// The events not yet taken by the collector, in a SQLite file of their own (WAL), so events made
/// offline or before a crash are sent later. <see cref="Record"/> only queues: a writer thread inserts,
/// so the frame never waits for the disk. At most <see cref="Capacity"/> events are kept; the oldest
/// go first: the first drop is told at once, the later ones as one count at most once a minute.
/// Record is for the main thread; the rest may be called from the uploader.
/// </summary>
public sealed class AnalyticsOutbox : IAnalyticsService, IDisposable
{
    public const int DefaultCapacity = 10_000;

    /// <summary>How often a full outbox tells how many it dropped since it last said so.</summary>
    public static readonly TimeSpan DropCountInterval = TimeSpan.FromMinutes(1);

    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, " +
        "time_unix_nano INTEGER NOT NULL, install_id TEXT NOT NULL, attributes TEXT NOT NULL)";

    private readonly SqliteConnection connection;
    private readonly object database = new();
    private readonly object gate = new();
    private readonly Queue<AnalyticsEvent> pending = new();
    private readonly Thread writer;
    private readonly IClock clock;
    private bool stopping;
    private bool writing;
    private int droppedBeforeWrite;
    private bool disposed;
    // Written by the writer thread only (and by Dispose once it has stopped).
    private DateTime? dropsToldAt;
    private long untoldDrops;

    /// <param name="clock">Spaces out the lines about drops; the machine's clock when omitted.</param>
    public AnalyticsOutbox(string filePath, int capacity = DefaultCapacity, IClock? clock = null)
    {
        this.clock = clock ?? SystemClock.Instance;
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        FilePath = filePath;
        Capacity = capacity;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = filePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        try
        {
            connection.Open();
            Execute("PRAGMA journal_mode=WAL");
            Execute("PRAGMA synchronous=NORMAL");
            Execute("PRAGMA busy_timeout=5000");
            Execute(CreateSql);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "AnalyticsWrite" };
        writer.Start();
    }

    public string FilePath { get; }

    public int Capacity { get; }

    public bool IsConfigured => true;

    /// <summary>Raised on the writer thread after new events reached the file.</summary>
    public event Action? Written;

    /// <summary>Why the last insert failed; null while writing works.</summary>
    public string? WriteError { get; private set; }

    public void Record(AnalyticsEvent analyticsEvent)
    {
        lock (gate)
        {
            if (stopping)
                return;
            // The file keeps no more than the capacity, so neither does the queue before it.
            if (pending.Count >= Capacity)
            {
                pending.Dequeue();
                droppedBeforeWrite++;
            }
            pending.Enqueue(analyticsEvent);
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Waits until every event recorded so far is in the file, or the time is up.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (pending.Count > 0 || writing)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                    return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    public int Count
    {
        get
        {
            lock (database)
                return Convert.ToInt32(Scalar("SELECT COUNT(*) FROM events"), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The oldest events, at most <paramref name="max"/>, oldest first.</summary>
    public IReadOnlyList<OutboxRow> ReadBatch(int max)
    {
        lock (database)
        {
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT id, name, time_unix_nano, install_id, attributes FROM events ORDER BY id LIMIT $max";
            select.Parameters.AddWithValue("$max", max);
            using var reader = select.ExecuteReader();
            var rows = new List<OutboxRow>();
            while (reader.Read())
                rows.Add(new OutboxRow(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetString(4)));
            return rows;
        }
    }

    /// <summary>Forgets every event up to and including <paramref name="lastId"/>: the collector has them.</summary>
    public void DeleteThrough(long lastId)
    {
        lock (database)
        {
            using var delete = connection.CreateCommand();
            delete.CommandText = "DELETE FROM events WHERE id <= $id";
            delete.Parameters.AddWithValue("$id", lastId);
            delete.ExecuteNonQuery();
        }
    }

    private void WriteLoop()
    {
        var batch = new List<AnalyticsEvent>();
        while (true)
        {
            int dropped;
            lock (gate)
            {
                while (pending.Count == 0 && !stopping)
                    Monitor.Wait(gate);
                if (pending.Count == 0)
                    return;
                batch.AddRange(pending);
                pending.Clear();
                writing = true;
                dropped = droppedBeforeWrite;
                droppedBeforeWrite = 0;
            }
            try
            {
                Insert(batch, dropped);
            }
            finally
            {
                batch.Clear();
                lock (gate)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                }
            }
            Written?.Invoke();
        }
    }

    private void Insert(List<AnalyticsEvent> batch, int droppedBefore)
    {
        try
        {
            int dropped;
            lock (database)
            {
                using var transaction = connection.BeginTransaction();
                using var insert = connection.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO events (name, time_unix_nano, install_id, attributes) VALUES ($name, $time, $install, $attributes)";
                var name = insert.Parameters.Add("$name", SqliteType.Text);
                var time = insert.Parameters.Add("$time", SqliteType.Integer);
                var install = insert.Parameters.Add("$install", SqliteType.Text);
                var attributes = insert.Parameters.Add("$attributes", SqliteType.Text);
                foreach (var e in batch)
                {
                    name.Value = e.Name;
                    time.Value = UnixNano(e.TimeUtc);
                    install.Value = e.InstallId;
                    attributes.Value = AttributesJson(e);
                    insert.ExecuteNonQuery();
                }
                using var trim = connection.CreateCommand();
                trim.Transaction = transaction;
                trim.CommandText = "DELETE FROM events WHERE id IN (SELECT id FROM events ORDER BY id LIMIT max(0, (SELECT COUNT(*) FROM events) - $capacity))";
                trim.Parameters.AddWithValue("$capacity", Capacity);
                dropped = trim.ExecuteNonQuery() + droppedBefore;
                transaction.Commit();
            }
            WriteError = null;
            if (dropped > 0)
                TellDrops(dropped, closing: false);
        }
        catch (SqliteException e)
        {
            // Events are worth less than the frame: this batch is lost, the next one tries again.
            WriteError = e.Message;
            Log.Warning($"Analytics outbox '{FilePath}' could not keep {batch.Count} event(s): {e.Message}");
        }
    }

    // A full outbox drops on every write; a line each time would fill the log.
    private void TellDrops(int dropped, bool closing)
    {
        untoldDrops += dropped;
        if (untoldDrops == 0)
            return;
        var now = clock.UtcNow;
        // A clock set back does not silence the count.
        if (!closing && dropsToldAt is { } told && now >= told && now - told < DropCountInterval)
            return;
        Log.Warning(dropsToldAt is null
            ? $"Analytics outbox '{FilePath}' is full ({Capacity} events): dropped the {untoldDrops} oldest; further drops are counted once a minute."
            : $"Analytics outbox '{FilePath}' is full ({Capacity} events): dropped the {untoldDrops} oldest since the last count.");
        dropsToldAt = now;
        untoldDrops = 0;
    }

    public static long UnixNano(DateTime utc) => (utc.ToUniversalTime() - DateTime.UnixEpoch).Ticks * 100;

    /// <summary>The event's attributes as the collector reads them: the event name first, then the parameters with their types.</summary>
    public static string AttributesJson(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            Attribute(json, "event.name", AnalyticsParameter.Of("", e.Name));
            Attribute(json, "install.id", AnalyticsParameter.Of("", e.InstallId));
            foreach (var p in e.Parameters)
                Attribute(json, p.Name, p);
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void Attribute(Utf8JsonWriter json, string key, AnalyticsParameter value)
    {
        json.WriteStartObject();
        json.WriteString("key", key);
        json.WriteStartObject("value");
        switch (value.Kind)
        {
            case AnalyticsValueKind.String:
                json.WriteString("stringValue", value.Text);
                break;
            case AnalyticsValueKind.Long:
                // The protocol's JSON form carries 64-bit integers as text.
                json.WriteString("intValue", value.Long.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                // The JSON form spells the non-finite ones as text ("NaN", "Infinity").
                if (double.IsFinite(value.Double))
                    json.WriteNumber("doubleValue", value.Double);
                else
                    json.WriteString("doubleValue", value.Double.ToString(CultureInfo.InvariantCulture).Replace("∞", "Infinity", StringComparison.Ordinal));
                break;
        }
        json.WriteEndObject();
        json.WriteEndObject();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer.Join();
        TellDrops(0, closing: true);
        lock (database)
            connection.Dispose();
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
