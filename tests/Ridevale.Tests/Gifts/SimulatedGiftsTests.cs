using System.Text.Json;
using Ridevale.Desktop.Simulation;
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Gifts;

/// <summary>The greedy bot of simulate collects the gifts, with the free trials and then the game's own adverts.</summary>
public sealed class SimulatedGiftsTests
{
    [Theory]
    [InlineData(BotKind.Greedy, true)]
    [InlineData(BotKind.Greedy, false)]
    [InlineData(BotKind.None, true)]
    public void The_summary_counts_the_gifts_the_bot_collected_and_a_run_without_a_bot_or_with_no_gifts_collects_none(BotKind bot, bool collect)
    {
        using var folder = new TempFolder();
        var output = new StringWriter();
        var result = CitySimulation.Run(new SimulationOptions { Minutes = 8, Bot = bot, Gifts = collect, DataDirectory = folder.FullPath }, output);
        Assert.Equal(CitySimulation.ExitOk, result.ExitCode);
        var lines = output.ToString().TrimEnd('\n', '\r').Split('\n');
        var gifts = JsonDocument.Parse(lines[^1]).RootElement.GetProperty("gifts").GetInt32();
        Assert.Equal(result.Final!.Value.Gifts, gifts);

        using var store = SqliteKeyValueStore.Open(Path.Combine(folder.FullPath, SimulationOptions.StoreFileName));
        if (bot == BotKind.None || !collect)
        {
            Assert.Equal(0, gifts);
            Assert.True(store.GetBool(KeyGame.IS_TRIAL_BIG_COIN_GIFT, true));
            return;
        }
        // In eight minutes each of the four kinds comes at least three times (waits of 90 to 100 s).
        Assert.True(gifts >= 12, $"the bot collected {gifts} gifts");
        // Both free trials were taken and kept; the chests after them were paid with the advert card.
        Assert.False(store.GetBool(KeyGame.IS_TRIAL_BIG_COIN_GIFT, true));
        Assert.False(store.GetBool(KeyGame.IS_TRIAL_HEART_GIFT, true));
    }

    [Theory]
    [InlineData(new[] { "--minutes", "1", "--bot", "greedy" }, true)]
    [InlineData(new[] { "--minutes", "1", "--bot", "greedy", "--no-gifts" }, false)]
    public void No_gifts_on_the_command_line_leaves_the_gifts_alone(string[] args, bool collect)
    {
        var options = SimulationOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(collect, options!.Gifts);
    }
}
