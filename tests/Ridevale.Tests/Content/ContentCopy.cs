using System.Text.Json;
using System.Text.Json.Nodes;
using Ridevale.Game.Content;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Content;

/// <summary>The real content copied into a temp folder of its own, to be broken one change at a time.</summary>
internal sealed class ContentCopy : IDisposable
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly TempFolder folder = new();

    public ContentCopy()
    {
        foreach (var file in System.IO.Directory.GetFiles(ContentLoader.FindDefaultDirectory(), "*.json"))
            File.Copy(file, folder.File(Path.GetFileName(file)));
    }

    public string Directory => folder.FullPath;

    public string Read(string file) => File.ReadAllText(folder.File(file));

    public void Write(string file, string text) => File.WriteAllText(folder.File(file), text);

    public void Delete(string file) => File.Delete(folder.File(file));

    /// <summary>Parses the file, lets <paramref name="edit"/> change the tree, and writes it back.</summary>
    public void Edit(string file, Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(Read(file))!;
        edit(root);
        Write(file, root.ToJsonString(Indented));
    }

    public void Dispose() => folder.Dispose();
}
