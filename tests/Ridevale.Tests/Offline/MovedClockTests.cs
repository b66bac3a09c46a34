using Ridevale.Game.Core;
using Ridevale.Game.Scenes;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Dialogs;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Saves;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Offline;

/// <summary>
/// A player who moves the clock between sessions, on a store file: each session starts the real city at
/// the moved time, collects what is offered, plays a little and pauses, as closing the window does.
/// </summary>
public sealed class MovedClockTests : IDisposable
{
    private const long Hour = 3600;
    private const long Year = 365 * 86400;
    private const long TenYears = 3650 * 86400;
    private const int None = -1;
    private const double SessionSeconds = 3.0;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, long[], int[]> Moves => new()
    {
        // name, the clock's move from the last close to each next start, the seconds each start offers
        { "1 s back", [-1], [None] },
        { "1 h back", [-Hour], [None] },
        { "1 year back", [-Year], [None] },
        { "10 years forward", [TenYears], [21600] },
        // Back to an hour after the first session, then forward to half an hour after the far visit:
        // only that half hour (and the short session between) is new.
        { "forward, back, forward again", [TenYears, -(TenYears - Hour), TenYears - Hour + 1800], [21600, None, 1803] },
        { "honest absences", [3 * Hour, 6 * Hour, 30], [10800, 21600, None] },
        // A clock a year ahead once pays that start's capped absence; set right, the next absences pay.
        { "a year forward once, then honest 3 h and 6 h", [Year, -Year, 3 * Hour, 6 * Hour], [21600, None, 10800, 21600] },
        { "a year back, then honest 3 h", [-Year, 3 * Hour], [None, 10800] },
        // Back and right again: the hour is not paid on the way forward.
        { "1 h back, then right again", [-Hour, Hour + 120], [None, 123] },
        { "7 h back and right again, twice", [-7 * Hour, 7 * Hour + 60, -7 * Hour, 7 * Hour + 60], [None, 63, None, 63] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_moved_clock_never_pays_the_same_hours_twice_nor_a_negative_absence(string name, long[] moves, int[] offered)
    {
        var path = folder.File("ridevale.db");
        using (var store = SqliteKeyValueStore.Open(path))
            TestCity.Prepare(store, "0", "0", [(0, 0)]);

        var first = Session(path, ManualClock.DefaultStart);
        Assert.Null(first.counted);
        var close = first.closedAt;
        var latest = first.closedAt;
        var coins = first.coins;
        for (var i = 0; i < moves.Length; i++)
        {
            var session = Session(path, DateTime.UnixEpoch.AddSeconds(close + moves[i]));
            var why = $"{name}, start {i + 1}";
            if (offered[i] == None)
                Assert.True(session.counted is null, $"{why}: offered {session.counted} s");
            else
                Assert.InRange(session.counted ?? None, offered[i] - 2, offered[i] + 2);
            // What was paid is kept: a clock set back takes nothing away.
            Assert.True(session.coins >= coins, why);

            var disk = OnDisk.Read(path);
            latest = Math.Max(latest, session.closedAt);
            Assert.Equal(latest, long.Parse(disk.Text(KeyGame.LATEST_TIME_SEEN)));
            Assert.Equal(session.closedAt, long.Parse(disk.Text(KeyGame.LAST_TIME_PLAY_GAME)));
            close = session.closedAt;
            coins = session.coins;
        }
    }

    [Fact]
    public void An_offer_the_game_was_stopped_on_is_offered_again_with_the_time_since()
    {
        var path = folder.File("ridevale.db");
        using (var store = SqliteKeyValueStore.Open(path))
            TestCity.Prepare(store, "0", "0", [(0, 0)]);
        var first = Session(path, ManualClock.DefaultStart);

        // Killed with the card open, after the store took the offer: nothing was paid.
        var killed = Session(path, DateTime.UnixEpoch.AddSeconds(first.closedAt + 7200), kill: true);
        Assert.Equal(7200, killed.counted);
        var again = Session(path, DateTime.UnixEpoch.AddSeconds(first.closedAt + 7200 + 10));
        Assert.Equal(7210, again.counted);
        Assert.True(again.coins > first.coins);

        // Collected: a start soon after offers nothing more.
        var after = Session(path, DateTime.UnixEpoch.AddSeconds(again.closedAt + 10));
        Assert.Null(after.counted);
        Assert.False(OnDisk.Read(path).ContainsKey(KeyGame.OFFLINE_EARNING_PENDING_SECONDS));
    }

    /// <param name="kill">Stop as a kill does once the store has caught up: no collection, no pause.</param>
    private static (int? counted, long closedAt, BigInt coins) Session(string path, DateTime startUtc, bool kill = false)
    {
        using var store = SqliteKeyValueStore.Open(path);
        using var host = new HeadlessHost(store, startUtc: startUtc);
        GameManager game = null!;
        host.Load(CityScene.sceneName, scene => game = CityScene.Build(scene, AwayCity.RealContent));
        host.Step();
        var panel = game.uiManager.uiOfflineEarningPanel;
        int? counted = null;
        if (panel.goPanel.activeInHierarchy)
        {
            counted = panel.timeCounted;
            Assert.Equal(game.buildingManager.totalProductionPerSec * panel.timeCounted, panel.amountCoinEarning);
            if (kill)
            {
                OnDisk.WaitForWriter(store);
                return (counted, host.WallClock.UnixSeconds(), game.coinManager.totalCoin);
            }
            host.Tap(panel.btnCollect);
        }
        host.RunFor(SessionSeconds);
        Assert.False(panel.isRewardPending);
        host.Pause();
        return (counted, host.WallClock.UnixSeconds(), game.coinManager.totalCoin);
    }
}
