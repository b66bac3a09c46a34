namespace Ridevale.Platform.Storage;

/// <summary>
/// The persistent key-value store of stored settings: strings and 32-bit integers in one key space.
/// A key holds one kind at a time; asking for the other kind gives the default. Reads see every write
/// at once; a write reaches the disk soon after it is made (see <see cref="Flush"/>), and the writes of
/// one <see cref="Batch"/> reach it together or not at all. Main thread only.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>
    /// Stores the text <paramref name="make"/> gives for <paramref name="state"/>, made when it is first
    /// needed: by the store that writes on a thread of its own, there, so a long text costs the frame
    /// nothing (a read before then makes it on the spot). A key already holding the text of an equal
    /// state is left alone, as <see cref="SetString"/> leaves an equal text. The state must not change
    /// afterwards, and <paramref name="make"/> must not throw and must give valid UTF-16: it may run on
    /// the writer's thread. In the same transaction as the writes around it.
    /// </summary>
    void SetStringLater<T>(string key, T state, Func<T, string> make) => SetString(key, make(state));

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    /// <summary>
    /// The key kept for a caller that reads or writes it at every save; see <see cref="KeptKey"/>. The
    /// key need not exist.
    /// </summary>
    KeptKey Keep(string key) => new(this, key);

    /// <summary>
    /// Holds every write made until the returned scope is disposed, then commits them as one
    /// transaction. Batches nest: only the outermost one commits.
    /// </summary>
    IDisposable Batch();

    /// <summary>
    /// Why the latest writes have not reached the disk (a read-only file, a full disk), or null when
    /// every write so far has or is on its way. What failed is written again with the next write.
    /// </summary>
    string? WriteError { get; }

    /// <summary>
    /// Waits until every write made so far is on the disk or has failed, folds the journal into the
    /// file and refreshes the backup; for a pause and a close. False when that took longer than
    /// <paramref name="timeout"/>: the writes carry on in the background.
    /// </summary>
    bool Flush(TimeSpan timeout);

    /// <summary>
    /// The value as text when it is of a kind this game never writes (a real, a blob, an integer beyond
    /// 32 bits, left by another program), so a copy can be kept before the game writes over it; null when
    /// the key holds a string, a 32-bit integer or nothing.
    /// </summary>
    string? GetOtherKindText(string key) => null;

    /// <summary>
    /// Puts every write so far on the disk and keeps a checked copy of the store, before the game
    /// replaces the player's progress: a file of its own beside the store, which nothing removes, and
    /// the newest backup too (so putting the backup back undoes the change), unless the backups are
    /// held for progress the start could not read.
    /// </summary>
    /// <param name="label">Names the copy after what it precedes, e.g. "before-import": letters, digits and hyphens.</param>
    /// <returns>Where the lasting copy is; null for a store with no file, which has nothing to keep.</returns>
    /// <exception cref="IOException">No copy could be made; nothing was changed.</exception>
    string? KeepCopy(TimeSpan timeout, string label = StoreCopyLabel.BeforeImport) => null;
}

/// <summary>The names a kept copy of the store can carry, after what it was kept for.</summary>
public static class StoreCopyLabel
{
    public const string BeforeImport = "before-import";
    public const string BeforeFranchise = "before-franchise";

    /// <summary>A label becomes part of a file name, so only letters, digits and inner hyphens.</summary>
    public static bool IsValid(string label) =>
        label.Length > 0 && label[0] != '-' && label[^1] != '-' && label.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');
}
