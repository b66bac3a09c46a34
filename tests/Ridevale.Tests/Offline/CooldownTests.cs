/*
 * Checks two TrustedTime methods against a fixed Now, so the real clock plays no part. The first
 * theory is plain arithmetic on a start, a now and a length. The second writes a start to a store
 * file, lets CooldownStart read and perhaps rewrite it, then reopens the file to see what was
 * kept. Starts are given as offsets from Now, so a positive one lies in the future, as after a
 * clock set back.
 */
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Offline;

/// <summary>Cooldowns against a clock the player moves: never negative, never longer than their length.</summary>
public sealed class CooldownTests : IDisposable
{
    private const long Now = 1_780_000_000;
    private const long Hour = 3600;
    private const long Year = 365 * 86400;
    private const long TenYears = 3650 * 86400;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("just started", 0L, 300, 300)]
    [InlineData("partly run", -100L, 300, 200)]
    [InlineData("run out exactly", -300L, 300, 0)]
    [InlineData("run out long ago", -301L, 300, 0)]
    [InlineData("clock 10 years forward", -TenYears, 300, 0)]
    [InlineData("clock 1 s back", 1L, 300, 300)]
    [InlineData("clock 1 h back", Hour, 300, 300)]
    [InlineData("clock 1 year back", Year, 300, 300)]
    [InlineData("no cooldown", -10L, 0, 0)]
    [InlineData("a cooldown below zero", -10L, -5, 0)]
    public void The_time_left_stays_between_zero_and_the_full_length(string name, long startFromNow, int cooldown, int left)
    {
        // The name sits in both tuples so that a failure shows its case. A start 100 s ago with
        // length 300 leaves 200; a start 1 s ahead would leave 301 and is held at 300.
        Assert.Equal((name, left), (name, TrustedTime.CooldownRemaining(Now + startFromNow, Now, cooldown)));
    }

    [Theory]
    [InlineData("never started", null, null, false)]
    [InlineData("started before now", -100L, -100L, false)]
    [InlineData("started now", 0L, 0L, false)]
    [InlineData("clock 1 s back", 1L, 0L, true)]
    [InlineData("clock 1 h back", Hour, 0L, true)]
    [InlineData("clock 1 year back", Year, 0L, true)]
    public void A_start_in_the_future_is_moved_to_now_on_the_store(string name, long? storedFromNow, long? startFromNow, bool rewritten)
    {
        const string key = "LAST_WATCH_COIN";
        var path = folder.File("ridevale.db");
        // Disposed before the file is opened again, so the later asserts read what reached the
        // disk.
        using (var store = SqliteKeyValueStore.Open(path))
        {
            // A null offset leaves the key absent: CooldownStart must then return null and must
            // not create the key.
            if (storedFromNow is { } stored)
                store.SetLong(key, Now + stored);
            Assert.Equal(startFromNow is { } s ? Now + s : null, TrustedTime.CooldownStart(store, key, Now));
        }
        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(storedFromNow is not null, reopened.HasKey(key));
        if (storedFromNow is { } kept)
            Assert.Equal((name, rewritten ? Now : Now + kept), (name, reopened.GetLong(key, 0)));
        // A start moved to now counts the full length from now on.
        if (startFromNow is { } start)
            Assert.Equal(rewritten ? 300 : Math.Max(0, 300 + (int)start), TrustedTime.CooldownRemaining(reopened.GetLong(key, 0), Now, 300));
    }
}
