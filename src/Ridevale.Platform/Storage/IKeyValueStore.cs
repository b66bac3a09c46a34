namespace Ridevale.Platform.Storage;

/// <summary>
/// The persistent key-value store of stored settings: strings and 32-bit integers in one key space.
/// A key holds one kind at a time; asking for the other kind gives the default. Every write is
/// durable when it returns. Main thread only.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    /// <summary>
    /// The value as text when it is of a kind this game never writes (a real, a blob, an integer beyond
    /// 32 bits, left by another program), so a copy can be kept before the game writes over it; null when
    /// the key holds a string, a 32-bit integer or nothing.
    /// </summary>
    string? GetOtherKindText(string key) => null;
}
