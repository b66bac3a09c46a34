namespace Ridevale.Tests.Storage;

/// <summary>Cases that run on the SQLite store and on the in-memory one alike.</summary>
internal static class BothStores
{
    /// <summary>Each named case twice: on SQLite (true) and in memory (false).</summary>
    public static TheoryData<string, bool> Cases(IEnumerable<string> names)
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in names)
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }
}
