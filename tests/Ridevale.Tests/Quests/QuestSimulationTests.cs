/*
 * Runs the city simulation into a temporary data folder and compares two records of the quest
 * claims: the JSON on the last line of output and the QUEST_CURR_VAL keys in the store file the
 * run leaves behind. The same JSON gives the building and car counts, from which the expected
 * stage of each quest is worked out again. The run has to end before the store is opened here.
 */
using System.Text.Json;
using Ridevale.Desktop.Simulation;
using Ridevale.Game.Content;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Quests;

/// <summary>The greedy bot of simulate claims quest stages as it reaches them, and the summary says how many.</summary>
public sealed class QuestSimulationTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(BotKind.Greedy, 4.0)]
    [InlineData(BotKind.None, 1.0)]
    public void The_summary_counts_the_claims_and_the_store_keeps_every_stage_the_counts_reached(BotKind bot, double minutes)
    {
        var output = new StringWriter();
        var result = CitySimulation.Run(new SimulationOptions { Minutes = minutes, Bot = bot, DataDirectory = folder.FullPath }, output);
        Assert.Equal(0, result.ExitCode);
        // The trailing line break is trimmed first; otherwise the last element would be an empty
        // string and not the JSON.
        var lines = output.ToString().TrimEnd('\n', '\r').Split('\n');
        var json = JsonDocument.Parse(lines[^1]).RootElement;
        var claims = json.GetProperty("questClaims").GetInt32();

        var content = ContentLoader.LoadDefault();
        var counts = new Dictionary<int, int>
        {
            [ContentLoader.QuestIdBuildings] = json.GetProperty("buildingsUnlocked").GetInt32(),
            [ContentLoader.QuestIdCars] = json.GetProperty("cars").GetInt32(),
        };
        using var store = SqliteKeyValueStore.Open(Path.Combine(folder.FullPath, SimulationOptions.StoreFileName));
        var stored = content.Quests.Sum(q => store.GetInt("QUEST_CURR_VAL" + q.id, 0));
        Assert.Equal(stored, claims);
        // Without a bot a reached stage may stay unclaimed, so the comparison with the counts
        // below would not hold.
        if (bot == BotKind.None)
        {
            Assert.Equal(0, claims);
            return;
        }
        // Claimed as soon as reached: at the end no reached stage is left waiting.
        foreach (var quest in content.Quests)
            Assert.Equal(quest.listRequiredValue.Count(r => r <= counts[quest.id]), store.GetInt("QUEST_CURR_VAL" + quest.id, 0));
        // Guards against a run too short to reach anything, where zero claims would match zero
        // stages.
        Assert.True(claims >= 2, output.ToString());
        Assert.Contains($"Claimed: {claims} quest stages.", output.ToString());
    }
}
