namespace Ridevale.Platform.Storage;

/// <summary>
/// The stored-settings contract held in memory only, for tests and tools that need no file.
/// Behaves exactly like <see cref="SqliteKeyValueStore"/> apart from persistence.
/// </summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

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
    }

    public void SetInt(string key, int value)
    {
        StoredText.Check(key, nameof(key));
        values[key] = StoredValue.OfInt(value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        values.Remove(key);
    }
}
