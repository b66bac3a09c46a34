namespace Ridevale.Platform.Storage;

/// <summary>
/// The stored-settings contract held in memory only, for tests and tools that need no file.
/// Behaves exactly like <see cref="SqliteKeyValueStore"/> apart from persistence. A batch's writes
/// become visible to <see cref="Committed"/> together, as they would reach a file.
/// </summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly WriteBatcher batcher;

    public InMemoryKeyValueStore()
    {
        batcher = new WriteBatcher(Commit);
    }

    /// <summary>Transactions committed so far: a batch counts once, however many writes it held.</summary>
    public int Committed { get; private set; }

    public string? WriteError => null;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var stored) && stored.Kind == StoredKind.String ? stored.String! : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var stored) && stored.Kind == StoredKind.Int ? stored.Int : defaultValue;
    }

    public void SetString(string key, string value)
    {
        StoredText.Check(key, nameof(key));
        StoredText.Check(value, nameof(value));
        values[key] = StoredValue.OfString(value);
        batcher.Wrote(key, StoredValue.OfString(value));
    }

    public void SetInt(string key, int value)
    {
        StoredText.Check(key, nameof(key));
        values[key] = StoredValue.OfInt(value);
        batcher.Wrote(key, StoredValue.OfInt(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
            batcher.Wrote(key, null);
    }

    public IDisposable Batch() => batcher.Begin();

    public bool Flush(TimeSpan timeout) => true;

    private void Commit(IReadOnlyList<StoreWrite> writes)
    {
        if (writes.Count > 0)
            Committed++;
    }
}
