/*
 * Checks that loading the content rejects a damaged quest list with a precise error, and that the
 * authored list fits the buildings and cars that exist. Each broken case edits one value in a copy
 * of the content and loads that copy, so it fails for a single known reason. The last test loads
 * the real content and ties its stages to the size of the roster.
 */
using System.Text.Json.Nodes;
using Ridevale.Game.Content;
using Ridevale.Tests.Content;

namespace Ridevale.Tests.Quests;

/// <summary>The quest list as authored: the real one, and broken copies that must name the file and the entry.</summary>
public sealed class QuestContentTests
{
    /// <summary>
    /// The edits go by position and rely on the authored order: entry 0 counts buildings, entry 1
    /// counts cars and has at least three stages. Entry is the expected label, which carries the
    /// quest's title except where the title itself is empty. The 47 is one more than the 46 cars
    /// that can be owned.
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonNode> Break, string Entry, string Problem)> Cases = new()
    {
        ["an id that counts nothing"] = (r => r[1]!["id"] = 4, "entry 1 (\"Own cars\")", "id 4 counts nothing"),
        ["a negative reward"] = (r => r[0]!["diamondReward"] = -10, "entry 0 (\"Unlock buildings\")", "diamondReward must not be negative, found -10"),
        ["no stages"] = (r => r[1]!["listRequiredValue"] = new JsonArray(), "entry 1 (\"Own cars\")", "listRequiredValue is empty"),
        ["a stage of none"] = (r => r[0]!["listRequiredValue"]![0] = 0, "entry 0 (\"Unlock buildings\")", "listRequiredValue[0] must be at least 1, found 0"),
        ["more cars than can be owned"] = (r => r[1]!["listRequiredValue"]!.AsArray().Add(47), "entry 1 (\"Own cars\")", "is 47 but at most 46 can ever be reached"),
        ["a title left empty"] = (r => r[0]!["nameQuest"] = "", "entry 0", "nameQuest is empty"),
        ["a stage written as text"] = (r => r[1]!["listRequiredValue"]![2] = "5", "entry 1 (\"Own cars\")", "listRequiredValue"),
    };

    /// <summary>
    /// Only the names are passed as theory data; the test looks up the edit and the expected texts
    /// by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_quest_list_names_the_file_the_entry_and_the_problem(string name)
    {
        var (edit, entry, problem) = Cases[name];
        using var copy = new ContentCopy();
        copy.Edit(ContentLoader.QuestsFile, edit);

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Directory));

        Assert.Equal(ContentLoader.QuestsFile, e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void The_real_quests_count_buildings_and_cars_in_ten_stages_or_more_up_to_the_whole_roster()
    {
        var real = ContentLoader.LoadDefault();
        var buildings = real.Quests.Single(q => q.id == ContentLoader.QuestIdBuildings);
        var cars = real.Quests.Single(q => q.id == ContentLoader.QuestIdCars);

        Assert.Equal(2, real.Quests.Count);
        Assert.InRange(buildings.listRequiredValue.Count, 10, real.Buildings.Count);
        // The price list leaves out the car a new game already owns, hence the + 1: 45 prices make
        // 46 cars.
        Assert.InRange(cars.listRequiredValue.Count, 10, real.CarPrices.listCarUnlockPrice.Count + 1);
        // Every stage can be claimed in the end, the last one exactly when the roster is full.
        Assert.Equal(22, real.Buildings.Count);
        Assert.Equal(46, real.CarPrices.listCarUnlockPrice.Count + 1);
        Assert.Equal(22, buildings.listRequiredValue[^1]);
        Assert.Equal(46, cars.listRequiredValue[^1]);
        // A new game owns one car, so the car quest starts above it.
        Assert.True(cars.listRequiredValue[0] > 1);
    }
}
