using Ridevale.Desktop.Simulation;
using Ridevale.Game.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Simulation;

public sealed class SimulateConfigTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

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
        if (document is not null)
            File.WriteAllText(file, document);
        var data = Path.Combine(folder.FullPath, "data");
        var output = new StringWriter();

        var result = CitySimulation.Run(new SimulationOptions { Minutes = 0.01, DataDirectory = data, ConfigFile = file }, output);

        Assert.Equal(exitCode, result.ExitCode);
        var line = Assert.Single(output.ToString().Split('\n'), l => l.Contains(file, StringComparison.Ordinal));
        Assert.Contains(expected, line);
        if (exitCode == 0)
        {
            // A designer's trial is no fetch: the next real start must not take it from the cache.
            using var store = SqliteKeyValueStore.Open(Path.Combine(data, SimulationOptions.StoreFileName));
            Assert.False(store.HasKey(RemoteConfig.REMOTE_CONFIG_DOCUMENT));
        }
    }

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
