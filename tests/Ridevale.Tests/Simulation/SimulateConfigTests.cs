/*
 * Runs short headless simulations with a configuration or content file supplied from outside, and
 * checks that the file is either taken into use or stops the run with exit code 1 and a message
 * naming it. Each test prepares its input in a temporary folder, starts `CitySimulation.Run` on
 * it, then judges the exit code, the text written and what is left on disk. The tests with odd
 * files go through `Simulate`, which keeps normal output and errors apart. The last test stops
 * earlier, at the parsing of the command line.
 */
using Ridevale.Desktop.Simulation;
using Ridevale.Game.Services;
using Ridevale.Game.Content;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Content;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Simulation;

public sealed class SimulateConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row and disposes it afterwards, so the fixed names
    /// `try.json` and `data` don't collide between rows.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each row holds the document, the exit code and a fragment of the line that names the file.
    /// In the first row the fragment has `enable_inter` ahead of `cost_coin_2`, the reverse of the
    /// document, so the report doesn't follow the document's order.
    /// </summary>
    public static TheoryData<string?, int, string> Documents => new()
    {
        { """{"cost_coin_2": 77, "enable_inter": true, "unknown": 1}""", 0, "enable_inter = True, cost_coin_2 = 77" },
        { "{}", 0, "every value at its default" },
        // Kept in 32 bits it would be a negative reward that takes coins: refused, so nothing changed.
        { """{"collect_free_gift_time_amount": 2147483648}""", 0, "every value at its default" },
        { "\uFEFF{\"cost_coin_2\": 77}", 0, "cost_coin_2 = 77" },
        { """{"cost_coin_2": 77""", 1, "is refused: not valid JSON" },
        { "[]", 1, "is refused: the document must be a JSON object" },
        { null, 1, "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_configuration_file_is_put_in_force_as_if_fetched_or_refuses_the_run(string? document, int exitCode, string expected)
    {
        var file = Path.Combine(folder.FullPath, "try.json");
        // A null document leaves the path without a file, which is how the "cannot be read" row
        // arises.
        if (document is not null)
            File.WriteAllText(file, document);
        var data = Path.Combine(folder.FullPath, "data");
        var output = new StringWriter();

        // 0.01 minutes is 0.6 s of game time. No errors writer is passed here, so a refusal is
        // looked for in `output` as well.
        var result = CitySimulation.Run(new SimulationOptions { Minutes = 0.01, DataDirectory = data, ConfigFile = file }, output);

        Assert.Equal(exitCode, result.ExitCode);
        // Exactly one line may name the file, whether it was accepted or refused; a second mention
        // fails the test.
        var line = Assert.Single(output.ToString().Split('\n'), l => l.Contains(file, StringComparison.Ordinal));
        Assert.Contains(expected, line);
        if (exitCode == 0)
        {
            // A designer's trial is no fetch: the next real start must not take it from the cache.
            using var store = SqliteKeyValueStore.Open(Path.Combine(data, SimulationOptions.StoreFileName));
            Assert.False(store.HasKey(RemoteConfig.REMOTE_CONFIG_DOCUMENT));
        }
    }

    // A fetched document is refused past 256 KB; a file put in force as if fetched is read no further.
    public static TheoryData<OddFile, int, string> ConfigFiles => new()
    {
        { OddFile.NamedPipe, 1, "{0} is a named pipe, not a regular file." },
        { OddFile.DevZero, 1, "{0} is a character device, not a regular file." },
        { OddFile.Folder, 1, "{0} is a folder, not a regular file." },
        { OddFile.OverLimit, 1, "{0} is larger than 256 KB, the most the game reads of it." },
        { OddFile.LinkToGood, 0, "" },
    };

    [Theory]
    [MemberData(nameof(ConfigFiles))]
    public void A_configuration_that_is_not_a_regular_file_refuses_the_run_with_one_line(OddFile kind, int exitCode, string reason)
    {
        // The path to use is the one `Make` returns, so the run and the expected message both take
        // `file` from it.
        var file = OddFiles.Make(kind, Path.Combine(folder.FullPath, "try.json"), """{"cost_coin_2": 77}""", RemoteConfigDocument.MaxBytes);
        var (result, output, errors) = Simulate(kind == OddFile.NamedPipe ? file : null,
            new SimulationOptions { Minutes = 0.01, DataDirectory = Path.Combine(folder.FullPath, "data"), ConfigFile = file });

        Assert.Equal(exitCode, result.ExitCode);
        if (exitCode == 0)
        {
            Assert.Contains("cost_coin_2 = 77", output);
            return;
        }
        // The whole error text is compared, so an extra line would fail. `{0}` in the row's reason
        // becomes the path, and line endings are evened out so the comparison holds on Windows
        // too.
        Assert.Equal($"Cannot start the simulation: the configuration {file} cannot be read: {string.Format(reason, file)}\n", errors.ReplaceLineEndings("\n"));
        Assert.Empty(output);
        // The refusal has to come before the run creates its data folder.
        Assert.False(Directory.Exists(Path.Combine(folder.FullPath, "data")));
    }

    public static TheoryData<OddFile, int, string> ContentFiles => new()
    {
        { OddFile.NamedPipe, 1, "{0} is a named pipe, not a regular file." },
        { OddFile.DevZero, 1, "{0} is a character device, not a regular file." },
        { OddFile.Folder, 1, "{0} is a folder, not a regular file." },
        { OddFile.OverLimit, 1, "{0} is larger than 16 MB, the most the game reads of it." },
        { OddFile.LinkToGood, 0, "" },
    };

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void A_content_file_that_is_not_a_regular_file_stops_the_run_naming_it(OddFile kind, int exitCode, string reason)
    {
        using var content = new ContentCopy();
        var buildings = Path.Combine(content.Directory, ContentLoader.BuildingsFile);
        // The loader looks for this exact name in the directory, hence `fixedName`. The good text
        // is read as an argument, before `Make` puts the odd file in its place.
        OddFiles.Make(kind, buildings, content.Read(ContentLoader.BuildingsFile), ContentLoader.MaxFileBytes, fixedName: true);
        var (result, output, errors) = Simulate(kind == OddFile.NamedPipe ? buildings : null,
            new SimulationOptions { Minutes = 0.01, DataDirectory = Path.Combine(folder.FullPath, "data"), ContentDirectory = content.Directory });

        Assert.Equal(exitCode, result.ExitCode);
        if (exitCode == 0)
        {
            Assert.Contains("Store: ", output);
            return;
        }
        // The message gives the content file's short name first, then the full path inside the
        // reason.
        Assert.Equal($"Cannot start the simulation: {ContentLoader.BuildingsFile}: cannot be read: {string.Format(reason, buildings)}\n", errors.ReplaceLineEndings("\n"));
        Assert.Empty(output);
        Assert.False(Directory.Exists(Path.Combine(folder.FullPath, "data")));
    }

    /// <summary>
    /// Only the named pipe rows pass a path as `pipe`, since opening a pipe to read can wait for a
    /// writer; the other kinds pass null.
    /// </summary>
    private static (SimulationResult Result, string Output, string Errors) Simulate(string? pipe, SimulationOptions options) => OddFiles.Guarded(pipe, () =>
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var result = CitySimulation.Run(options, output, errors);
        return (result, output.ToString(), errors.ToString());
    });

    /// <summary>
    /// The rows cover the option as the last argument with no value, and with an empty one.
    /// `--minutes 1` is there in both, so the error must be about `--config`.
    /// </summary>
    [Theory]
    [InlineData("--config")]
    [InlineData("--config", "")]
    public void The_config_option_needs_a_file(params string[] extra)
    {
        var options = SimulationOptions.Parse(["--minutes", "1", .. extra], out var error);
        Assert.Null(options);
        Assert.Contains("--config", error);
    }
}
