/*
 * Runs the simulate command in-process with captured output and reads the JSON summary on its last
 * line. The main test runs it twice on one folder, so that the second run continues from the first
 * one's store, and checks the offline pay against the rate the first run ended with. The others
 * cover a new store, refused arguments and the help text.
 */
using System.Numerics;
using System.Text.Json;
using Ridevale.Desktop.Simulation;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Offline;

/// <summary>"simulate --away": the real command on a real store folder, continued from a first run.</summary>
public sealed class AwaySimulationTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private (int exit, string output, string errors) Simulate(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var exit = SimulateCommand.Run(args, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// TrimEnd drops the closing line break; otherwise the last piece of the split would be empty
    /// and not the JSON.
    /// </summary>
    private static JsonElement Summary(string output) => JsonDocument.Parse(output.TrimEnd().Split('\n')[^1]).RootElement;

    /// <summary>
    /// Amounts are written as JSON strings, so they parse at any size.
    /// </summary>
    private static BigInteger Amount(JsonElement json, string name) => BigInteger.Parse(json.GetProperty(name).GetString()!);

    /// <summary>
    /// Up to 60 seconds pay nothing, 61 pay in full, and ten days (864000) are cut to six hours
    /// (21600).
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("60", 0)]
    [InlineData("61", 61)]
    [InlineData("7200", 7200)]
    [InlineData("864000", 21600)]
    public void A_run_after_an_absence_collects_what_the_panel_offers(string? away, int paidSeconds)
    {
        var first = Simulate("--minutes", "0.2", "--bot", "greedy", "--data-dir", folder.FullPath);
        Assert.Equal(0, first.exit);
        var before = Summary(first.output);
        // With no building open the rate could be zero, and the coin check would prove nothing.
        Assert.True(before.GetProperty("buildingsUnlocked").GetInt32() >= 1, first.output);
        Assert.Equal(BigInteger.Zero, Amount(before, "offlineCoins"));

        string[] args = ["--minutes", "0.1", "--data-dir", folder.FullPath];
        var second = Simulate(away is null ? args : [.. args, "--away", away]);
        Assert.Equal(0, second.exit);
        var after = Summary(second.output);
        var coins = Amount(after, "offlineCoins");
        var cash = Amount(after, "offlineCash");
        // Nothing was bought between the runs: the second starts at the rate the first ended with.
        Assert.Equal(Amount(before, "coinsPerSec") * paidSeconds, coins);
        // Cash is counted in whole units of 22 seconds: 61 gives 2, 7200 gives 327 and 21600 gives
        // 981. The test checks only that the cash is a positive multiple of that count.
        var cashUnits = (int)(paidSeconds / 22f);
        if (paidSeconds == 0)
        {
            Assert.Equal(BigInteger.Zero, cash);
            Assert.DoesNotContain("Offline earnings collected", second.output);
        }
        else
        {
            Assert.True(cash > 0 && cash % cashUnits == 0, $"cash {cash} for {cashUnits} units");
            Assert.Contains("Offline earnings collected", second.output);
            // At least, not equal, as the second run also earns while it plays.
            Assert.True(Amount(after, "coins") >= Amount(before, "coins") + coins, second.output);
        }
    }

    [Fact]
    public void A_new_store_has_nothing_to_offer_however_long_the_absence()
    {
        var run = Simulate("--minutes", "0.1", "--bot", "greedy", "--away", "7200", "--data-dir", folder.FullPath);
        Assert.Equal(0, run.exit);
        Assert.Equal("0", Summary(run.output).GetProperty("offlineCoins").GetString());
        Assert.Equal("0", Summary(run.output).GetProperty("offlineCash").GetString());
    }

    /// <summary>
    /// A negative, a fraction, a word, and one second above the maximum.
    /// </summary>
    [Theory]
    [InlineData("-5")]
    [InlineData("1.5")]
    [InlineData("x")]
    [InlineData("3153600001")]
    public void A_bad_absence_is_refused_before_the_store_is_touched(string away)
    {
        var run = Simulate("--minutes", "1", "--away", away, "--data-dir", folder.FullPath);
        Assert.Equal(SimulateCommand.ExitBadArguments, run.exit);
        Assert.Contains($"--away needs a whole number of seconds from 0 to 3153600000, not \"{away}\"", run.errors);
        // The empty folder shows that the refusal came before a store file was created.
        Assert.Empty(Directory.GetFiles(folder.FullPath));
    }

    [Fact]
    public void The_help_names_the_absence_and_its_report()
    {
        var help = Simulate("--help");
        Assert.Equal(0, help.exit);
        Assert.Contains("--away SECONDS", help.output);
        Assert.Contains("\"offlineCoins\"", help.output);
    }
}
