namespace Ridevale.Platform.Storage;

/// <summary>
/// One key of a store, kept by a caller that reads or writes it at every save: the reads and writes are
/// those made by its name (in the same batch, seen at once by every read of the name and the other way
/// round), only the key is not looked up each time in a store that keeps a slot per key. Main thread
/// only, as the store is.
/// </summary>
public sealed class KeptKey
{
    private readonly IKeyValueStore? byName;
    private readonly SqliteKeyValueStore? owner;
    private readonly StoreSlot? slot;

    /// <summary>A key of a store without slots: every call goes to the store by the key's name.</summary>
    public KeptKey(IKeyValueStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        StoredText.Check(key, nameof(key));
        (byName, Name) = (store, key);
    }

    internal KeptKey(SqliteKeyValueStore owner, StoreSlot slot) => (this.owner, this.slot, Name) = (owner, slot, slot.Key);

    public string Name { get; }

    /// <summary>As <see cref="IKeyValueStore.HasKey"/>.</summary>
    public bool Exists => slot is null ? byName!.HasKey(Name) : owner!.Has(slot);

    /// <summary>As <see cref="IKeyValueStore.GetString"/>: the default, the very object given, for a key without text.</summary>
    public string GetString(string defaultValue = "") => slot is null ? byName!.GetString(Name, defaultValue) : owner!.Read(slot, defaultValue);

    /// <summary>As <see cref="IKeyValueStore.SetString"/>.</summary>
    public void SetString(string value)
    {
        if (slot is null)
        {
            byName!.SetString(Name, value);
            return;
        }
        StoredText.Check(value, nameof(value));
        owner!.WriteString(slot, value);
    }

    /// <summary>As <see cref="IKeyValueStore.SetStringLater{T}"/>.</summary>
    public void SetStringLater<T>(T state, Func<T, string> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (slot is null)
            byName!.SetStringLater(Name, state, make);
        else
            owner!.WriteLaterString(slot, state, make);
    }

    /// <summary>As <see cref="IKeyValueStore.DeleteKey"/>.</summary>
    public void Delete()
    {
        if (slot is null)
            byName!.DeleteKey(Name);
        else
            owner!.Delete(slot);
    }
}

/// <summary>A key's cached value in <see cref="SqliteKeyValueStore"/>; absent keeps the slot, so a kept key stays true.</summary>
internal sealed class StoreSlot(string key)
{
    public StoreSlot(string key, StoredValue value)
        : this(key) => (Value, Present) = (value, true);

    public string Key { get; } = key;

    public StoredValue Value;

    public bool Present;
}
