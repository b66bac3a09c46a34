using System.Globalization;
using System.Runtime.CompilerServices;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;

namespace Ridevale.Game.Core;

/// <summary>
/// Time passed by a wall clock the player may move either way. An honest clock gets exactly what a plain
/// subtraction would give.
/// <para>
/// Two times are kept: the latest time seen (<see cref="KeyGame.LATEST_TIME_SEEN"/>, it only grows) and
/// the anchor (<see cref="ANCHOR_KEY"/>), the clock as the game last looked at it, which follows the clock
/// back too. "Now" is trusted only as far as both agree; between two looks the game counts:
/// </para>
/// <list type="bullet">
/// <item>nothing for a clock behind the anchor, and the anchor moves back to it (the lost time is that
/// backward gap): the game follows the clock from there on, so a clock that was once ahead and is set
/// right stops holding the time back;</item>
/// <item>the advance from the anchor for a clock at or below the latest time seen: it runs again over
/// hours it showed before, after it was set back;</item>
/// <item>only what lies past the latest time seen for a clock beyond it, so hours shown once (a clock set
/// forward, back and forward again, or back and right again) are not counted a second time.</item>
/// </list>
/// <para>
/// No rule without a trusted clock tells a clock that was ahead and now runs honestly from one set back
/// and then forward again short of the latest time seen: both count, as a clock moved forward always
/// does, at most once per look.
/// </para>
/// <para>
/// Invariant: every stored time stamp that a time passed is measured from (<see cref="stampKeys"/>: the
/// cooldown starts, the first play, the daily timer) is kept on that count: when a recorded look counts
/// less or more than the clock moved, each stamp moves by the difference, never past now; a reader between
/// two recorded looks sees the stamps as the next look will move them (<see cref="Stamp"/>). So now minus a
/// stamp is always the time counted since it, and a cooldown never ends sooner than its length of counted
/// time. The last play is not moved: an absence is the time the first look after it counts, never more
/// than the time since the last play (an imported game's older last play counts no hours this machine
/// counted already).
/// </para>
/// <para>
/// What a wrong clock can cost: set forward, it pays one start's absence (capped by its reader) and ends
/// the cooldowns once; set back, it pays nothing and holds the cooldowns as they were; set right again
/// after either, the hours between are lost once, never the later ones.
/// </para>
/// </summary>
public static class TrustedTime
{
    /// <summary>The clock at the last look; absent while it equals the latest time seen.</summary>
    public const string ANCHOR_KEY = "CLOCK_ANCHOR";

    /// <summary>The stored times that time passed is measured from, kept on the counted time.</summary>
    public static readonly IReadOnlyList<string> stampKeys =
    [
        KeyGame.LAST_TIME_SPIN_DAILY, KeyGame.LAST_TIME_SPIN_WATCH_ADS,
        KeyGame.LAST_TIME_WATCH_ADS_GET_COIN, KeyGame.LAST_TIME_WATCH_ADS_GET_CASH, KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND,
        DailyTimer.LAST_PLAY_TIME_KEY, DateTimePlayGame.DATE_INIT_KEY,
    ];

    /// <summary>What a look at the clock now counts since the last one.</summary>
    /// <param name="Counted">Seconds counted; <see cref="long.MaxValue"/> when the game never looked.</param>
    /// <param name="Shift">How far each stamp moves: the clock's move minus what was counted.</param>
    public readonly record struct Look(long Now, long Counted, long Shift);

    /// <summary>The latest time the game has seen; 0 when it never recorded one.</summary>
    public static long LatestSeen(IKeyValueStore store) => store.GetLong(KeyGame.LATEST_TIME_SEEN, 0);

    /// <summary>What a look now would count, without recording it.</summary>
    public static Look Peek(IKeyValueStore store, long now) => Peek(KeysOf(store), now, out _, out _);

    // Also what it read: the latest time seen when it is one, and the anchor's text (null when there is none).
    private static Look Peek(Keys keys, long now, out long? latestSeen, out string? anchorText)
    {
        latestSeen = null;
        anchorText = null;
        if (!keys.latest.TryRead(out var latest, out _))
            return new Look(now, long.MaxValue, 0);
        latestSeen = latest;
        var anchor = keys.anchor.TryRead(out var a, out anchorText) ? Math.Min(a, latest) : latest;
        if (now < anchor)
            return new Look(now, 0, now - anchor);
        if (now <= latest)
            return new Look(now, now - anchor, 0);
        return new Look(now, now - latest, latest - anchor);
    }

    /// <summary>
    /// Looks at the clock and records the look: the latest time seen, the anchor and the stamps moved, in
    /// one write. Only the saves and the offline check record: an absence is what the look after it counts.
    /// </summary>
    public static Look Record(IKeyValueStore store, IClock clock)
    {
        // Every save looks, so each key is read once, through the keys kept for the store: the stamps'
        // writes leave the latest time seen and the anchor as the peek read them.
        var keys = KeysOf(store);
        var look = Peek(keys, clock.UnixSeconds(), out var latestSeen, out var anchorText);
        var now = look.Now;
        using (store.Batch())
        {
            foreach (var kept in keys.stamps)
            {
                if (kept.TryRead(out var stamp, out _) && Moved(stamp, look) is var moved && moved != stamp)
                    kept.key.SetLong(moved);
            }
            var latest = latestSeen ?? LatestSeen(store);
            if (look.Counted == long.MaxValue || now >= latest)
            {
                keys.latest.key.SetLong(Math.Max(now, latest));
                if (anchorText is not null || keys.anchor.key.Exists)
                    keys.anchor.key.Delete();
            }
            else
            {
                keys.anchor.key.SetLong(now);
            }
        }
        return look;
    }

    /// <summary>The clock now, recorded as a look (see <see cref="Record"/>).</summary>
    public static long Observe(IKeyValueStore store, IClock clock) => Record(store, clock).Now;

    /// <summary>
    /// Seconds away since <paramref name="lastPlayKey"/>'s time: what this look counts, never more than the
    /// time since the last play and never negative; the look is recorded. Null when no last play is stored.
    /// </summary>
    public static long? Absence(IKeyValueStore store, IClock clock, string lastPlayKey)
    {
        var look = Record(store, clock);
        if (!store.HasKey(lastPlayKey))
            return null;
        return Math.Clamp(look.Now - store.GetLong(lastPlayKey, look.Now), 0L, look.Counted);
    }

    /// <summary>
    /// What to store for a stamp at <paramref name="stamp"/> (now, or a moment before) so the next recorded
    /// look, moving it as it moves every stamp, leaves it there: taken before a look that is still due, it
    /// would otherwise be moved by that look's difference too.
    /// </summary>
    public static long ToStored(IKeyValueStore store, long now, long stamp) => SaturatingAdd(stamp, -Peek(store, now).Shift);

    /// <summary>What to store for a stamp taken now; see <see cref="ToStored"/>.</summary>
    public static long StampNow(IKeyValueStore store, IClock clock)
    {
        var now = clock.UnixSeconds();
        return ToStored(store, now, now);
    }

    /// <summary>A stored stamp as a look now sees it: moved on the counted time, never past now.</summary>
    public static long Stamp(IKeyValueStore store, string key, long now) =>
        TryRead(store, key, out var stamp) ? Moved(stamp, Peek(store, now)) : now;

    /// <summary>
    /// Seconds left of the cooldown of <paramref name="cooldown"/> seconds whose start is stored under
    /// <paramref name="key"/>, on the counted time; 0 when the key is absent. Reads only.
    /// </summary>
    public static int CooldownLeft(IKeyValueStore store, string key, long now, int cooldown) =>
        store.HasKey(key) ? CooldownRemaining(Stamp(store, key, now), now, cooldown) : 0;

    /// <summary>
    /// Seconds left of a cooldown of <paramref name="cooldown"/> seconds that started at
    /// <paramref name="start"/>: between 0 and the full length. A start in the future counts as a start now.
    /// </summary>
    public static int CooldownRemaining(long start, long now, int cooldown)
    {
        if (cooldown <= 0)
            return 0;
        var elapsed = Math.Max(0L, now - start);
        return (int)Math.Max(0L, cooldown - Math.Min(elapsed, cooldown));
    }

    /// <summary>
    /// Puts the stored times of a run whose clock was not the real one (a simulation, whose clock runs with
    /// its game time) back on the real clock: no stamp and no last play lies past <paramref name="realNow"/>,
    /// and the latest time seen is the later of the real now and <paramref name="latestBefore"/>, what the
    /// clocks had shown before the run; a later start on the real clock counts from there.
    /// </summary>
    public static void BackToClock(IKeyValueStore store, long realNow, long latestBefore, string lastPlayKey)
    {
        using (store.Batch())
        {
            foreach (var key in stampKeys.Append(lastPlayKey))
            {
                if (TryRead(store, key, out var stamp) && stamp > realNow)
                    store.SetLong(key, realNow);
            }
            var latest = Math.Max(latestBefore, realNow);
            store.SetLong(KeyGame.LATEST_TIME_SEEN, latest);
            if (latest > realNow)
                store.SetLong(ANCHOR_KEY, realNow);
            else if (store.HasKey(ANCHOR_KEY))
                store.DeleteKey(ANCHOR_KEY);
        }
    }

    private static long Moved(long stamp, Look look) => Math.Min(SaturatingAdd(stamp, look.Shift), look.Now);

    private static long SaturatingAdd(long a, long b)
    {
        var sum = a + b;
        // Overflow only when both have the same sign and the sum has the other.
        if (((a ^ sum) & (b ^ sum)) < 0)
            return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }

    // A stamp that is not a whole number of seconds, or one no clock shows, is left alone here: the start's
    // check of stored values says so and drops it. Read as it stands, a latest time seen of 2^63-1 would
    // move every stamp taken before that check by the whole gap.
    private static bool TryRead(IKeyValueStore store, string key, out long value)
    {
        value = 0;
        return store.HasKey(key) && Seconds(store.GetString(key, ""), out value);
    }

    private static bool Seconds(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) &&
        value is >= 0 and <= GameLimits.MaxUnixSeconds;

    // A key that is absent, or holds no text, answers a read with this very object.
    private static readonly string noText = new('\0', 1);

    // The keys every look reads, kept for each store: every save looks.
    private sealed class Keys(IKeyValueStore store)
    {
        public readonly Kept latest = new(store.Keep(KeyGame.LATEST_TIME_SEEN));
        public readonly Kept anchor = new(store.Keep(ANCHOR_KEY));
        public readonly Kept[] stamps = [.. stampKeys.Select(key => new Kept(store.Keep(key)))];
    }

    // A kept key and the last text read from it with its seconds: the same text object is the same
    // stored value, so it is not parsed again.
    private sealed class Kept(KeptKey key)
    {
        public readonly KeptKey key = key;
        private string? text;
        private bool valid;
        private long seconds;

        public bool TryRead(out long value, out string? read)
        {
            value = 0;
            read = key.GetString(noText);
            if (ReferenceEquals(read, noText))
            {
                read = null;
                return false;
            }
            if (!ReferenceEquals(read, text))
                (valid, text) = (Seconds(read, out seconds), read);
            value = valid ? seconds : 0;
            return valid;
        }
    }

    private static readonly ConditionalWeakTable<IKeyValueStore, Keys> keptKeys = new();

    private static Keys KeysOf(IKeyValueStore store) => keptKeys.GetValue(store, static s => new Keys(s));
}
