/*
 * Checks that a simulation whose store cannot be written ends with an error code and one plain
 * line, and that an empty store file is called new. Each test runs a short simulation through Run,
 * which calls CitySimulation in this process with captured output, or starts the program as a
 * child process to see its real exit code and stderr. Runs of one test share a data folder, so an
 * earlier run can leave the store that a later one opens. xUnit builds a new instance per test, so
 * no store passes between tests.
 */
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
        // The first run leaves a store file behind, since there must be one to make read-only.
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
        // Compared byte for byte with the first run's file, so even a change that left the store
        // readable would fail.
        Assert.Equal(bytes, File.ReadAllBytes(StorePath));
    }

    [Fact]
    public async Task The_program_itself_says_it_in_one_line_on_stderr()
    {
        Run();
        using (new ReadOnlyPath(StorePath))
        {
            // Reuses the dotnet host that runs these tests when there is one; a test runner may be
            // an executable of its own, and then dotnet is looked up by name.
            var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Ridevale.dll"), "simulate", "--minutes", "1", "--bot", "greedy", "--data-dir", folder.FullPath })
                start.ArgumentList.Add(arg);
            using var child = System.Diagnostics.Process.Start(start)!;
            // Reading stdout starts before stderr is awaited, so a full stdout pipe cannot block
            // the child while the test waits for stderr to end.
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = await child.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await child.WaitForExitAsync(timeout.Token);

            Assert.Equal(CitySimulation.ExitCannotStart, child.ExitCode);
            Assert.Equal($"Cannot start the simulation: the store {StorePath} cannot be written: the store file is read-only.", stderr.TrimEnd('\n'));
            Assert.DoesNotContain("continued", await stdout, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_disk_that_fills_during_the_run_ends_it_non_zero_with_one_line()
    {
        var commits = 0;
        var (code, output, errors) = Run(new SqliteStoreOptions
        {
            // The probe at open gets through; then the disk is full. Not a save more: a busy
            // writer merges what is queued into one commit, so a run may make only a few.
            BeforeCommit = () =>
            {
                // The first commit makes the count 1 and passes; the second makes it 2 and throws,
                // as does each later one. Code 13 is SQLite's own for a full database or disk.
                if (Interlocked.Increment(ref commits) > 1)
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
        // Present but zero bytes long, so a mere check that the file exists would wrongly call the
        // run continued.
        File.WriteAllBytes(StorePath, []);

        var (code, output, _) = Run();

        Assert.Equal(CitySimulation.ExitOk, code);
        Assert.Contains($"Store: {StorePath} (new: the file there was empty)", output, StringComparison.Ordinal);
        Assert.DoesNotContain("continued", output, StringComparison.Ordinal);
    }
}
