using System.Globalization;
using System.Text.Json;

namespace Ridevale.Game.Content;

/// <summary>
/// Reads and checks milestones.json: ids and names of their own, a kind the game counts, a target it
/// can reach and a bonus that adds. A city built without the file has no milestones.
/// </summary>
public static class MilestoneLoader
{
    public const string MilestonesFile = "milestones.json";

    /// <summary>Each milestone's bonus is small: a tenth at most, so none outweighs the stars.</summary>
    public const int MaxBonusPercent = 10;

    private static readonly string[] Fields = ["id", "name", "kind", "target", "bonusPercent"];

    public static IReadOnlyList<MilestoneConfig> Load(string directory) =>
        File.Exists(Path.Combine(directory, MilestonesFile))
            ? ContentLoader.ReadFile(directory, MilestonesFile, Read)
            : [];

    public static List<MilestoneConfig> Read(JsonElement root)
    {
        var entries = ContentLoader.RootList(root, MilestonesFile, "milestones");
        var result = new List<MilestoneConfig>(entries.Count);
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var where = new Where(MilestonesFile, ContentLoader.EntryLabel("entry", i, entries[i], "name"));
            var r = FieldReader.Open(entries[i], where, "", Fields);
            var m = new MilestoneConfig
            {
                id = r.Text("id"),
                name = r.Text("name"),
                kind = r.Text("kind"),
                bonusPercent = r.Int("bonusPercent"),
            };
            if (m.id.Length == 0 || m.id.AsSpan().IndexOfAny("=;, ") >= 0)
                throw r.Fault("id", $"\"{FieldReader.Shorten(m.id)}\" must be a word without '=', ';', ',' or spaces: it is stored as it stands");
            if (!ids.TryAdd(m.id, i))
                throw r.Fault("id", $"\"{m.id}\" is already used by entry {ids[m.id]}");
            if (m.name.Length == 0)
                throw r.Fault("name", "is empty");
            if (!names.TryAdd(m.name, i))
                throw r.Fault("name", $"\"{m.name}\" is already used by entry {names[m.name]}: the toast would not tell them apart");
            if (!MilestoneKinds.All.Contains(m.kind))
                throw r.Fault("kind", $"\"{FieldReader.Shorten(m.kind)}\" is not a kind the game counts ({string.Join(", ", MilestoneKinds.All)})");
            if (m.bonusPercent is < 1 or > MaxBonusPercent)
                throw r.Fault("bonusPercent", $"must be from 1 to {MaxBonusPercent}, found {m.bonusPercent}");
            m.target = ReadTarget(r, m.kind);
            result.Add(m);
        }
        return result;
    }

    // Coins run far past any integer, so their target is an amount such as "1e30"; the rest are counts.
    private static double ReadTarget(FieldReader r, string kind)
    {
        if (kind == MilestoneKinds.LifetimeCoins)
        {
            var text = r.Text("target");
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) || !double.IsFinite(amount) || amount < 1)
                throw r.Fault("target", $"must be an amount of at least 1 such as \"1e30\", found \"{FieldReader.Shorten(text)}\"");
            return amount;
        }
        var count = r.Int("target");
        if (count < 1)
            throw r.Fault("target", $"must be at least 1, found {count}");
        return count;
    }
}
