namespace Ridevale.Tests.Analytics;

/// <summary>
/// The uploader's waits, ended by the test instead of the clock: a wait of a held length stays open
/// until <see cref="End"/> (or its cancellation); any other length ends at once. So a test counts the
/// requests made between two pauses, whatever the machine's load.
/// </summary>
internal sealed class ManualDelays(params TimeSpan[] held)
{
    private readonly object gate = new();
    private readonly List<TimeSpan> asked = [];
    private readonly List<(TimeSpan Length, TaskCompletionSource Done)> open = [];

    /// <summary>Every wait asked for, in order, held or not.</summary>
    public IReadOnlyList<TimeSpan> Asked
    {
        get
        {
            lock (gate)
                return asked.ToList();
        }
    }

    public Task Delay(TimeSpan length, CancellationToken token)
    {
        lock (gate)
        {
            asked.Add(length);
            if (!held.Contains(length))
                return Task.CompletedTask;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            open.Add((length, done));
            token.Register(() =>
            {
                lock (gate)
                    open.RemoveAll(o => o.Done == done);
                done.TrySetCanceled(token);
            });
            return done.Task;
        }
    }

    /// <summary>Whether a wait of <paramref name="length"/> is open now.</summary>
    public bool IsOpen(TimeSpan length)
    {
        lock (gate)
            return open.Any(o => o.Length == length);
    }

    /// <summary>Waits until a wait of <paramref name="length"/> is open and ends it; fails when none opens.</summary>
    public void End(TimeSpan length, double seconds = 10)
    {
        WaitOpen(length, seconds);
        TaskCompletionSource done;
        lock (gate)
        {
            var index = open.FindIndex(o => o.Length == length);
            done = open[index].Done;
            open.RemoveAt(index);
        }
        done.TrySetResult();
    }

    /// <summary>Waits until a wait of <paramref name="length"/> is open; fails when none opens.</summary>
    public void WaitOpen(TimeSpan length, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!IsOpen(length))
        {
            if (DateTime.UtcNow > deadline)
                throw new Xunit.Sdk.XunitException($"No wait of {length} was asked for within {seconds} s; asked: {string.Join(", ", Asked)}.");
            Thread.Sleep(5);
        }
    }
}
