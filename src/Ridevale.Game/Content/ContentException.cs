namespace Ridevale.Game.Content;

/// <summary>
/// An authored content file that cannot be used. The start stops with this message; nothing of the
/// player's store has been read or written by then.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? entry, string problem, Exception? inner = null)
        : base(Compose(file, entry, problem), inner)
    {
        File = file;
        Entry = entry;
        Problem = problem;
    }

    /// <summary>The file's name within the content folder, e.g. "buildings.json".</summary>
    public string File { get; }

    /// <summary>Which entry, e.g. <c>entry 3 ("Bakery")</c>; null when the fault is the file as a whole.</summary>
    public string? Entry { get; }

    /// <summary>What is wrong, starting with the field where there is one.</summary>
    public string Problem { get; }

    private static string Compose(string file, string? entry, string problem) =>
        entry is null ? $"{file}: {problem}" : $"{file}, {entry}: {problem}";
}
