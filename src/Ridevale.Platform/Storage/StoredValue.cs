namespace Ridevale.Platform.Storage;

internal enum StoredKind : byte
{
    Int,
    String,

    // A row some other writer left in the file (a real, a blob, an integer beyond 32 bits).
    // It is kept as it is: HasKey sees it, both getters give their default.
    Other,
}

/// <summary>One value as both stores cache it, unboxed so an int write allocates nothing.</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Int, string? String)
{
    public static StoredValue OfInt(int value) => new(StoredKind.Int, value, null);

    public static StoredValue OfString(string value) => new(StoredKind.String, 0, value);

    /// <summary>A value of another kind, with its text as SQLite prints it.</summary>
    public static StoredValue OfOther(string text) => new(StoredKind.Other, 0, text);

    public bool IsInt(int value) => Kind == StoredKind.Int && Int == value;

    public bool IsString(string value) => Kind == StoredKind.String && string.Equals(String, value, StringComparison.Ordinal);
}

internal static class StoredText
{
    /// <summary>
    /// Rejects null and text that is not valid UTF-16. SQLite keeps text as UTF-8, so an unpaired
    /// surrogate would come back as U+FFFD after a reopen: refuse it up front in both stores.
    /// </summary>
    public static void Check(string text, string paramName)
    {
        ArgumentNullException.ThrowIfNull(text, paramName);
        var span = text.AsSpan();
        var i = span.IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0)
            return;
        for (; i < span.Length; i++)
        {
            if (char.IsHighSurrogate(span[i]) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
                i++;
            else if (char.IsSurrogate(span[i]))
                throw new ArgumentException($"Stored text must be valid UTF-16; it has an unpaired surrogate at index {i}.", paramName);
        }
    }
}
