using System.Diagnostics;
using Ridevale.Platform.Storage;

namespace Ridevale.Tests.Storage;

/// <summary>
/// A write the store reported committed must survive the process being killed outright. The writer is
/// a separate process using the real store; it acknowledges each round on stdout only once the store
/// says the round's writes are committed.
/// </summary>
public sealed class SqliteKeyValueStoreKillTests : IDisposable
{
    private const int AcknowledgedRoundsBeforeKill = 300;
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Committed_writes_survive_sigkill()
    {
        var path = folder.File("settings.db");
        using var timeout = new CancellationTokenSource(Deadline);
        using var writer = StartWriter(path);
        var stderr = writer.StandardError.ReadToEndAsync(CancellationToken.None);
        var lastAcknowledged = -1;
        try
        {
            while (lastAcknowledged < AcknowledgedRoundsBeforeKill)
            {
                string? line;
                try
                {
                    line = await writer.StandardOutput.ReadLineAsync(timeout.Token);
                }
                catch (OperationCanceledException)
                {
                    throw new TimeoutException($"The writer acknowledged only {lastAcknowledged + 1} rounds in {Deadline.TotalSeconds} s.");
                }
                if (line is null)
                {
                    await writer.WaitForExitAsync(CancellationToken.None);
                    Assert.Fail($"The writer stopped by itself (exit {writer.ExitCode}) after {lastAcknowledged + 1} rounds: {await stderr}");
                }
                var round = int.Parse(line);
                Assert.Equal(lastAcknowledged + 1, round);
                lastAcknowledged = round;
            }
            Assert.False(writer.HasExited);
        }
        finally
        {
            // Process.Kill sends SIGKILL on Unix: no finalizers, no Dispose, no flush.
            if (!writer.HasExited)
                writer.Kill();
            if (!writer.WaitForExit(TimeSpan.FromSeconds(10)))
                Assert.Fail("The writer did not die within 10 s of SIGKILL.");
        }

        using var store = SqliteKeyValueStore.Open(path);
        Assert.False(store.WasRecovered);
        for (var i = 0; i <= lastAcknowledged; i++)
        {
            Assert.Equal(i, store.GetInt($"k{i}", -1));
            Assert.Equal($"v{i}", store.GetString($"s{i}"));
        }
        Assert.True(store.GetInt("last", -1) >= lastAcknowledged);
    }

    private static Process StartWriter(string storePath)
    {
        // The test project references the writer, so its dll and runtime config sit beside ours.
        var writerDll = Path.Combine(AppContext.BaseDirectory, "Ridevale.StoreWriter.dll");
        Assert.True(File.Exists(writerDll), $"The store writer was not built next to the tests: {writerDll}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writerDll);
        start.ArgumentList.Add(storePath);
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start the store writer.");
    }

    // The host running these tests, so the writer gets the same runtime.
    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
