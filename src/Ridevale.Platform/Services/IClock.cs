namespace Ridevale.Platform.Services;

/// <summary>The wall clock, in UTC. The only way game code learns the date, so tests can jump days ahead.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

#pragma warning disable RS0030 // the one place that reads the machine's clock
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A wall clock that moves only when told: by the headless host's frames and by jumps.</summary>
public sealed class ManualClock(DateTime startUtc) : IClock
{
    /// <summary>A fixed, ordinary moment, so tests that print dates are stable.</summary>
    public static readonly DateTime DefaultStart = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);

    public ManualClock() : this(DefaultStart) { }

    public DateTime UtcNow { get; private set; } = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    public void Advance(TimeSpan span)
    {
        if (span < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(span), span, "Use Set to move the clock back.");
        UtcNow += span;
    }

    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Sets the time, backwards too (a player changing the device's date).</summary>
    public void Set(DateTime utc) => UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}

public static class ClockExtensions
{
    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC, the fraction truncated.</summary>
    public static long UnixSeconds(this IClock clock) =>
        (long)Math.Truncate((clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);
}
