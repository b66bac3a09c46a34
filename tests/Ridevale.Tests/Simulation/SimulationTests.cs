/*
 * Plays short games through the simulation and compares three views of each run: the returned
 * result, the printed text with its closing JSON line, and the store file reopened afterwards.
 * Most tests go through the Run helper, which calls the simulation directly; those about arguments
 * and broken content go through the command, where exit codes and error text are visible. The
 * temporary folder is the shared state: a test seeds the store there before a run, or runs twice
 * on it to check what carries over. A store opened for seeding is closed before the run starts.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Ridevale.Desktop.Simulation;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Simulation;

/// <summary>The headless simulation command, run in-process on the real content and a real store file.</summary>
public sealed partial class SimulationTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Built from the simulation's own file name, so a store seeded here is the one a run on this
    /// folder opens.
    /// </summary>
    private string StorePath => Path.Combine(folder.FullPath, SimulationOptions.StoreFileName);

    private (SimulationResult Result, string Output) Run(double minutes, BotKind bot)
    {
        var output = new StringWriter();
        var result = CitySimulation.Run(new SimulationOptions { Minutes = minutes, Bot = bot, DataDirectory = folder.FullPath }, output);
        return (result, output.ToString());
    }

    /// <summary>
    /// The totals are the last line printed, so trailing line ends are trimmed before splitting.
    /// The document is not disposed, because the returned element still reads from it.
    /// </summary>
    private static JsonElement LastLineJson(string output)
    {
        var lines = output.TrimEnd('\n', '\r').Split('\n');
        return JsonDocument.Parse(lines[^1]).RootElement;
    }

    /// <summary>
    /// Amounts are JSON strings of plain decimal digits; an exponent, a separator or a fraction
    /// fails here. That lets callers compare them as text with what the store holds, with no loss
    /// of precision for large totals.
    /// </summary>
    private static string Amount(JsonElement json, string name)
    {
        var text = json.GetProperty(name).GetString()!;
        Assert.Matches("^-?[0-9]+$", text);
        return text;
    }

    /// <summary>
    /// Matches a progress row: a time as h:mm:ss, three free columns, two whole numbers and a last
    /// free column. Groups 1 to 3 hold the time, which the greedy test turns back into seconds.
    /// </summary>
    [GeneratedRegex(@"^\s*(\d+):(\d\d):(\d\d)(\s+\S+){3}\s+\d+\s+\d+\s+\S+$", RegexOptions.Multiline)]
    private static partial Regex ProgressRow();

    [Fact]
    public void A_greedy_run_unlocks_the_first_building_and_ends_with_the_totals_the_store_keeps()
    {
        // 195 s ends halfway between two autosaves (every 10 s), so only the closing pause can have
        // stored the final totals.
        var (result, output) = Run(3.25, BotKind.Greedy);

        Assert.Equal(0, result.ExitCode);
        var json = LastLineJson(output);
        // 3.25 minutes are 195 s. The tolerance is a little over one frame of 1/60 s, so the run
        // may end one frame off.
        Assert.Equal(195.0, json.GetProperty("gameSeconds").GetDouble(), 0.02);
        var unlocked = json.GetProperty("buildingsUnlocked").GetInt32();
        Assert.True(unlocked >= 1, output);
        var first = Assert.Single(result.Unlocks, u => u.BuildingId == 0);
        Assert.InRange(first.GameSeconds!.Value, 0, 195);
        Assert.Empty(result.NegativeAmounts);

        // A row every 9.75 s of game time (a twentieth of the run), from the start to the end.
        var rowTimes = ProgressRow().Matches(output)
            .Select(m => int.Parse(m.Groups[1].Value) * 3600 + int.Parse(m.Groups[2].Value) * 60 + int.Parse(m.Groups[3].Value));
        // Row times are printed in whole seconds, so the expected ones are cut down, not rounded:
        // 9.75 gives 9, 19.5 gives 19 and 39.0 gives 39. The 21 values are both ends plus the 19
        // steps between them.
        Assert.Equal(Enumerable.Range(0, 21).Select(i => (int)(i * 9.75)), rowTimes);

        // What the JSON line says is what the next start will read.
        using var store = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(Amount(json, "coins"), store.GetString(KeyGame.TOTAL_COIN_KEY));
        Assert.Equal(Amount(json, "cash"), store.GetString(KeyGame.TOTAL_HEART_KEY));
        // The fallback "0" could hide a missing key, so the next line requires the total to be
        // something other than zero.
        Assert.Equal(Amount(json, "diamonds"), store.GetString(KeyGame.TOTAL_DIAMOND_KEY, "0"));
        Assert.NotEqual("0", Amount(json, "diamonds"));
        var saved = JsonUtility.FromJson<GameData>(store.GetString(KeyGame.SAVE_GAME_KEY));
        Assert.Equal(unlocked, saved.listBuildingData.Count(r => r.isUnlock));
        Assert.Contains(saved.listBuildingData, r => r.id == 0 && r.isUnlock);
        // A type with no stored count adds 0, so the range can run past the last type without
        // changing the sum.
        var cars = Enumerable.Range(0, 64).Sum(type => store.GetInt(KeyGame.AMOUNT_CAR_UNLOCKED_KEY + type, 0));
        Assert.Equal(json.GetProperty("cars").GetInt32(), cars);
        Assert.NotEqual("0", Amount(json, "coinsPerSec"));
    }

    [Fact]
    public void A_second_run_on_the_same_folder_starts_from_the_first_runs_totals()
    {
        // Ends 5 s after an autosave, so the totals carried over are the closing pause's.
        var (first, _) = Run(2.25, BotKind.Greedy);
        Assert.Equal(0, first.ExitCode);

        // Shorter than any collection cycle: nothing is earned, so every total must carry over exactly.
        var (second, output) = Run(0.01, BotKind.None);

        Assert.Equal(0, second.ExitCode);
        Assert.Contains("(continued)", output);
        var a = first.Final!.Value;
        var b = second.Final!.Value;
        Assert.Equal(a.Coins, b.Coins);
        Assert.Equal(a.Cash, b.Cash);
        Assert.Equal(a.Diamonds, b.Diamonds);
        Assert.Equal(a.BuildingsUnlocked, b.BuildingsUnlocked);
        Assert.Equal(a.Cars, b.Cars);
        // The same production means the same manager and building levels and the same fleet.
        Assert.Equal(a.CoinsPerSec, b.CoinsPerSec);
        // Buildings already open at the start are listed again in the same order, but without a
        // time, since they did not open during this run.
        Assert.Equal(first.Unlocks.Select(u => u.BuildingId), second.Unlocks.Select(u => u.BuildingId));
        Assert.All(second.Unlocks, u => Assert.Null(u.GameSeconds));

        var json = LastLineJson(output);
        Assert.Equal(b.Coins.ToString(), Amount(json, "coins"));
        Assert.Equal(b.BuildingsUnlocked, json.GetProperty("buildingsUnlocked").GetInt32());
    }

    [Fact]
    public void Tapping_every_three_tenths_of_a_second_keeps_the_city_at_five_times_speed()
    {
        var output = new StringWriter();
        var options = new SimulationOptions { Minutes = 1, Boost = true, DataDirectory = folder.FullPath };

        var result = CitySimulation.Run(options, output);

        Assert.Equal(0, result.ExitCode);
        // 60 s of game time in frames of 1/60 s at time scale 5: 720 frames, not 3 600.
        Assert.InRange(result.Frames, 720, 721);
        // A frame moves the game by 5/60 s, about 0.083 s, so 0.1 s leaves room for the one extra
        // frame allowed above.
        Assert.Equal(60.0, result.Final!.Value.GameSeconds, 0.1);
    }

    [Fact]
    public void A_garbage_store_file_is_set_aside_untouched_and_the_run_says_so()
    {
        // The cast keeps the low eight bits, giving 11, 48, 85 and so on, with 270 wrapping to 14.
        // The bytes are the same on each run, so the kept file can be compared exactly.
        var garbage = Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray();
        File.WriteAllBytes(StorePath, garbage);

        var (result, output) = Run(0.01, BotKind.None);

        Assert.Equal(0, result.ExitCode);
        var kept = result.StoreSetAsidePath;
        Assert.NotNull(kept);
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        Assert.Contains($"set aside as {kept}", output);
        // 100 coins is what a new game starts with, and 0.6 s is too short to earn more, so
        // nothing was read from the garbage.
        Assert.Equal("100", Amount(LastLineJson(output), "coins"));
        using var fresh = SqliteKeyValueStore.Open(StorePath);
        // The replacement must open as a sound store; otherwise each later start would set a file
        // aside again.
        Assert.False(fresh.WasRecovered);
        Assert.Equal("100", fresh.GetString(KeyGame.TOTAL_COIN_KEY));
    }

    [Fact]
    public void A_broken_content_file_stops_the_run_with_its_file_and_entry_and_leaves_the_store_alone()
    {
        using var content = new TempFolder();
        // The shipped content is copied so that the one price changed below is the only difference
        // from content that loads.
        foreach (var file in Directory.GetFiles(ContentLoader.FindDefaultDirectory(), "*.json"))
            File.Copy(file, content.File(Path.GetFileName(file)));
        var buildings = JsonNode.Parse(File.ReadAllText(content.File(ContentLoader.BuildingsFile)))!;
        // The index counts from zero, and so does the entry number expected in the error message.
        buildings[3]!["basePrice"] = "12x";
        File.WriteAllText(content.File(ContentLoader.BuildingsFile), buildings.ToJsonString());

        // The block closes the store before the files are read, so the snapshot holds its finished
        // state and any later difference comes from the run.
        using (var store = SqliteKeyValueStore.Open(StorePath))
            store.SetString(KeyGame.TOTAL_COIN_KEY, "777");
        var filesBefore = Directory.GetFiles(folder.FullPath).ToDictionary(f => f, File.ReadAllBytes);

        var output = new StringWriter();
        var errors = new StringWriter();
        var code = SimulateCommand.Run(["--minutes", "1", "--data-dir", folder.FullPath, "--content", content.FullPath], output, errors);

        Assert.Equal(1, code);
        Assert.Matches(@"buildings\.json, entry 3 .*basePrice.*12x", errors.ToString());
        Assert.Equal("", output.ToString());
        var filesAfter = Directory.GetFiles(folder.FullPath);
        // Names are compared first: this catches a file added or removed beside the store, and
        // guarantees that the lookup by name below finds its key.
        Assert.Equal(filesBefore.Keys.Order(), filesAfter.Order());
        Assert.All(filesAfter, f => Assert.Equal(filesBefore[f], File.ReadAllBytes(f)));
    }

    [Fact]
    public void A_run_on_a_store_with_values_out_of_reach_says_what_it_corrected_and_plays_on()
    {
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            store.SetString(KeyGame.TOTAL_COIN_KEY, "-5");
            // The values sit at both extremes: the highest int for carLevel, which the message
            // calls the manager level, and one below zero for buildingLevel.
            store.SetString(KeyGame.SAVE_GAME_KEY, "{\"listBuildingData\":[{\"id\":0,\"carLevel\":2147483647,\"buildingLevel\":-1,\"isUnlock\":true}]}");
            // Zeros are written out because a stored 0 is not the same as a missing key: the run
            // has to report it and still end with at least one car.
            for (var type = 0; type < 22; type++)
                store.SetInt(KeyGame.AMOUNT_CAR_UNLOCKED_KEY + type, 0);
        }

        var (result, output) = Run(1, BotKind.Greedy);

        Assert.Equal(CitySimulation.ExitOk, result.ExitCode);
        Assert.Contains("The coin total was stored as \"-5\", below zero; 0 is used", output);
        Assert.Contains("Taxi Stand was saved at building level -1 and manager level 2147483647", output);
        Assert.Contains("stored as 0, no car at all", output);
        Assert.Empty(result.NegativeAmounts);
        Assert.True(result.Final!.Value.Cars >= 1);
    }

    public static TheoryData<string[], string> BadArguments => new()
    {
        { [], "--minutes is required" },
        { ["--minutes"], "--minutes needs a value" },
        { ["--minutes", "--boost"], "--minutes needs a value" },
        { ["--minutes", "ten"], "not \"ten\"" },
        { ["--minutes", "0"], "positive number" },
        { ["--minutes", "-3"], "positive number" },
        { ["--minutes", "NaN"], "positive number" },
        { ["--minutes", "5", "--bot", "clever"], "--bot must be none or greedy, not \"clever\"" },
        { ["--minutes", "5", "--bot"], "--bot needs a value" },
        { ["--minutes", "5", "--data-dir"], "--data-dir needs a value" },
        { ["--minutes", "5", "--turbo"], "Unknown argument \"--turbo\"" },
        // A run that would never end.
        { ["--minutes", "1e308"], "--minutes is at most 10080 (a week of game time), not \"1e308\"" },
        { ["--minutes", "10080.5"], "at most 10080" },
        { ["--minutes", "5", "--data-dir", ""], "--data-dir needs a folder, not an empty text" },
        { ["--minutes", "5", "--content", " "], "--content needs a folder, not an empty text" },
    };

    [Fact]
    public void A_week_of_game_time_is_the_longest_run()
    {
        var options = SimulationOptions.Parse(["--minutes", "10080"], out var error);
        Assert.Null(error);
        // Seven days are 604800 s; the limit itself is accepted, while 10080.5 is refused in the
        // rows above.
        Assert.Equal(7 * 24 * 60 * 60.0, options!.GameSeconds);
    }

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_exit_with_2_and_say_what_is_wrong_before_anything_is_created(string[] args, string message)
    {
        var dataDir = Path.Combine(folder.FullPath, "never");
        var output = new StringWriter();
        var errors = new StringWriter();

        // The appended folder option means that a row ending in a bare option is followed by
        // another option, which must not be taken as its value. It also shows that a valid folder
        // given later does not excuse an empty one before it.
        var code = SimulateCommand.Run([.. args, "--data-dir", dataDir], output, errors);

        Assert.Equal(2, code);
        Assert.Contains(message, errors.ToString());
        Assert.Equal("", output.ToString());
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void Help_prints_the_usage_and_runs_nothing()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // The other arguments would make a valid run, so the missing store file shows that --help
        // wins wherever it stands.
        Assert.Equal(0, SimulateCommand.Run(["--minutes", "5", "--help", "--data-dir", folder.FullPath], output, errors));
        Assert.Contains("simulate --minutes M [--bot none|greedy] [--data-dir DIR] [--boost]", output.ToString());
        Assert.Equal("", errors.ToString());
        Assert.False(File.Exists(StorePath));
    }
}
