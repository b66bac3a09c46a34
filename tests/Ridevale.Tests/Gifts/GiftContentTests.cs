/*
 * Checks that the content loader accepts the real gifts file and rejects damaged ones with an
 * error that tells an editor where to look. Each row of Broken makes one edit to a copy of the
 * content, and the theory loads that copy and compares the file, entry and problem carried by the
 * ContentException. The last test deletes the file from the copy instead.
 */
using System.Text.Json.Nodes;
using Ridevale.Game.Content;
using Ridevale.Tests.Content;

namespace Ridevale.Tests.Gifts;

/// <summary>gifts.json as the loader checks it: a broken entry is named with its file, and the real one passes.</summary>
public sealed class GiftContentTests
{
    [Fact]
    public void The_real_gifts_land_on_open_ground_and_the_secret_chest_has_several_spots()
    {
        var gifts = ContentLoader.LoadDefault().Gifts;
        // At least two spots are needed for the chest to have a choice; the next check compares
        // counts, so a single repeated name makes the distinct count smaller.
        Assert.True(gifts.secretSpots.Count >= 2);
        Assert.Equal(gifts.secretSpots.Count, gifts.secretSpots.Select(s => s.name).Distinct().Count());
    }

    /// <summary>
    /// Each row holds a label, the edit, the expected entry (null when the fault lies outside any
    /// one spot) and a fragment of the problem. The edits go by index and the entries quote the
    /// names in the real file, so reordering or renaming its first four spots means updating these
    /// rows. Positions are x, y, z, while messages about the ground plan give x and z: (-8.5, 0,
    /// 39.75) is reported as (-8.5, 39.75).
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string?, string> Broken => new()
    {
        { "a spot inside a lot", root => root["secretSpots"]![1]!["position"] = new JsonArray(-8.5, 0.0, 39.75),
            "secret spot 1 (\"Square, east corner\")", "position (-8.5, 39.75) is inside the lot of building 0" },
        { "a spot off the ground", root => root["secretSpots"]![0]!["position"] = new JsonArray(0.0, 0.0, 140.0),
            "secret spot 0 (\"Square, by the fountain\")", "position (0, 140) is outside the ground" },
        { "a spot underground", root => root["secretSpots"]![2]!["position"] = new JsonArray(-44.0, -3.0, 52.0),
            "secret spot 2 (\"Elm Park, under the trees\")", "position is 3 below the ground" },
        { "two spots of one name", root => root["secretSpots"]![3]!["name"] = "Square, east corner",
            "secret spot 3 (\"Square, east corner\")", "name \"Square, east corner\" is already used by another spot" },
        { "a landing point in a tree", root => root["bigCoinGiftPoint"] = new JsonArray(-17.0, 0.0, 16.0),
            null, "bigCoinGiftPoint (-17, 16) stands in the tree at (-17, 16.5)" },
        { "a spot in the fountain", root => root["secretSpots"]![0]!["position"] = new JsonArray(1.0, 0.0, 0.0),
            "secret spot 0 (\"Square, by the fountain\")", "position (1, 0) stands in a cylinder of Town Square" },
        { "no spot at all", root => root["secretSpots"] = new JsonArray(), null, "secretSpots is empty" },
        { "a landing point missing", root => root.AsObject().Remove("heartGiftPoint"), null, "heartGiftPoint" },
        { "a misspelt field", root => root["secretSpots"]![0]!["positon"] = new JsonArray(0.0, 0.0, 0.0),
            "secret spot 0 (\"Square, by the fountain\")", "unknown field \"positon\" (did you mean \"position\"?)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_gifts_file_stops_the_load_naming_the_file_the_entry_and_the_fault(string what, Action<JsonNode> edit, string? entry, string problem)
    {
        using var copy = new ContentCopy();
        copy.Edit(GiftLoader.GiftsFile, edit);
        var error = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Directory));
        Assert.Equal(GiftLoader.GiftsFile, error.File);
        Assert.Equal(entry, error.Entry);
        // The entry must match exactly, but the problem need only contain the fragment; the label
        // appears in the failure message to tell the rows apart.
        Assert.True(error.Problem.Contains(problem, StringComparison.Ordinal), $"{what}: {error.Problem}");
    }

    [Fact]
    public void Without_the_gifts_file_the_load_says_which_file_is_missing()
    {
        using var copy = new ContentCopy();
        copy.Delete(GiftLoader.GiftsFile);
        var error = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Directory));
        Assert.Equal(GiftLoader.GiftsFile, error.File);
        Assert.Contains("not found", error.Problem);
    }
}
