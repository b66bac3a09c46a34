using Microsoft.Data.Sqlite;
using Ridevale.Desktop.Simulation;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Saves;

/// <summary>simulate never reports a run whose progress did not reach the disk as a success.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SimulateSaveFailureTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string StorePath => Path.Combine(folder.FullPath, SimulationOptions.StoreFileName);

    private (int Code, string Output, string Errors) Run(SqliteStoreOptions? store = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var result = CitySimulation.Run(new SimulationOptions { Minutes = 0.5, Bot = BotKind.Greedy, DataDirectory = folder.FullPath, StoreOptions = store }, output, errors);
        return (result.ExitCode, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_read_only_store_is_refused_at_the_start_with_one_line()
    {
        Run();
        var bytes = File.ReadAllBytes(StorePath);
        using (new ReadOnlyPath(StorePath))
        {
            var (code, output, errors) = Run();

            Assert.Equal(CitySimulation.ExitCannotStart, code);
            Assert.Equal("", output);
            var line = Assert.Single(errors.TrimEnd().Split('\n'));
            Assert.Contains(StorePath, line, StringComparison.Ordinal);
            Assert.Contains("read-only", line, StringComparison.Ordinal);
        }
        Assert.Equal(bytes, File.ReadAllBytes(StorePath));
    }

    [Fact]
    public void A_disk_that_fills_during_the_run_ends_it_non_zero_with_one_line()
    {
        var commits = 0;
        var (code, output, errors) = Run(new SqliteStoreOptions
        {
            // The probe at open and the first few saves get through; then the disk is full.
            BeforeCommit = () =>
            {
                if (Interlocked.Increment(ref commits) > 6)
                    throw new SqliteException("database or disk is full", 13);
            },
        });

        Assert.Equal(CitySimulation.ExitSaveFailed, code);
        var line = Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.StartsWith("Saving failed: the disk is full", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Saved to", output, StringComparison.Ordinal);
        Assert.Contains("Not saved: the disk is full.", output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_store_file_is_not_reported_as_continued()
    {
        File.WriteAllBytes(StorePath, []);

        var (code, output, _) = Run();

        Assert.Equal(CitySimulation.ExitOk, code);
        Assert.Contains($"Store: {StorePath} (new: the file there was empty)", output, StringComparison.Ordinal);
        Assert.DoesNotContain("continued", output, StringComparison.Ordinal);
    }
}
