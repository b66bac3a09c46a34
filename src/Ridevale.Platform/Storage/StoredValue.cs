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
internal readonly struct StoredValue
{
    private readonly string? text;
    private readonly LaterText? later;

    private StoredValue(StoredKind kind, int value, string? text, LaterText? later)
    {
        Kind = kind;
        Int = value;
        this.text = text;
        this.later = later;
    }

    public StoredKind Kind { get; }

    public int Int { get; }

    /// <summary>The text; one handed over to be made later is made here, on the first thread that asks.</summary>
    public string? String => text ?? later?.Value;

    public static StoredValue OfInt(int value) => new(StoredKind.Int, value, null, null);

    public static StoredValue OfString(string value) => new(StoredKind.String, 0, value, null);

    public static StoredValue OfLaterString<T>(T state, Func<T, string> make) => new(StoredKind.String, 0, null, new LaterText<T>(state, make));

    /// <summary>A value of another kind, with its text as SQLite prints it.</summary>
    public static StoredValue OfOther(string text) => new(StoredKind.Other, 0, text, null);

    public bool IsInt(int value) => Kind == StoredKind.Int && Int == value;

    // A text not made yet is not made for this: writing it again costs less than making it.
    public bool IsString(string value) => Kind == StoredKind.String && text is not null && string.Equals(text, value, StringComparison.Ordinal);

    /// <summary>Whether this is a text still to be made, or made, from a state equal to <paramref name="state"/>.</summary>
    public bool IsLaterString<T>(T state) => later is LaterText<T> held && EqualityComparer<T>.Default.Equals(held.State, state);

    private abstract class LaterText
    {
        private string? made;

        // Made once, by the first thread to ask: the writer, or the main thread reading before it.
        public string Value
        {
            get
            {
                if (Volatile.Read(ref made) is { } done)
                    return done;
                lock (this)
                    return made ??= Make();
            }
        }

        protected abstract string Make();
    }

    private sealed class LaterText<T>(T state, Func<T, string> make) : LaterText
    {
        public T State => state;

        protected override string Make() => make(state);
    }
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
