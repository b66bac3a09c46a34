using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>
/// Stored times compared with the wall clock, safe against a clock the player moves either way. An
/// honest clock gets exactly what a plain subtraction would give.
/// </summary>
public static class TrustedTime
{
    /// <summary>
    /// The wall clock now, recorded as seen: the latest time seen only ever grows, so a clock set back
    /// and then forward again finds the hours it already passed through.
    /// </summary>
    public static long Observe(IKeyValueStore store, IClock clock)
    {
        var now = clock.UnixSeconds();
        if (now > LatestSeen(store))
            store.SetLong(KeyGame.LATEST_TIME_SEEN, now);
        return now;
    }

    /// <summary>The latest time the game has seen; 0 when it never recorded one.</summary>
    public static long LatestSeen(IKeyValueStore store) => store.GetLong(KeyGame.LATEST_TIME_SEEN, 0);

    /// <summary>
    /// Seconds away since <paramref name="lastPlay"/>, measured from the latest time seen when that is
    /// later, and never negative. Call it before <see cref="Observe"/> records now.
    /// </summary>
    public static long Absence(long lastPlay, long latestSeen, long now) => Math.Max(0L, now - Math.Max(lastPlay, latestSeen));

    /// <summary>
    /// Seconds left of a cooldown of <paramref name="cooldown"/> seconds that started at
    /// <paramref name="start"/>: between 0 and the full length. A start in the future (the clock was set
    /// back) counts as a start now.
    /// </summary>
    public static int CooldownRemaining(long start, long now, int cooldown)
    {
        if (cooldown <= 0)
            return 0;
        var elapsed = Math.Max(0L, now - start);
        return (int)Math.Max(0L, cooldown - Math.Min(elapsed, cooldown));
    }

    /// <summary>
    /// The stored start of a cooldown, moved to now (and stored) when it lies in the future, so the
    /// countdown runs from the moment the game noticed; null when the key is absent.
    /// </summary>
    public static long? CooldownStart(IKeyValueStore store, string key, long now)
    {
        if (!store.HasKey(key))
            return null;
        var start = store.GetLong(key, now);
        if (start <= now)
            return start;
        store.SetLong(key, now);
        return now;
    }
}
