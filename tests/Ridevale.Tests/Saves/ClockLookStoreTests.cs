using System.Globalization;
using Ridevale.Game.Core;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Saves;

/// <summary>
/// Every save looks at the clock through the times it read at the look before: a time written by name
/// between two looks (a cooldown started, an import, the start's check of stored values) must count at
/// the next look as it would had nothing been kept. On the SQLite store and the one in memory.
/// </summary>
public sealed class ClockLookStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private const long start = 1_780_000_000;
    private const string stamp = KeyGame.LAST_TIME_SPIN_DAILY;

    // Between a look at start and one at start + Later: what is written by name, then what the second look
    // counts and what the store holds after it (null for absent).
    private sealed record Case(long Later, Action<IKeyValueStore> Between, long Counted, string? Latest, string? Anchor, string? Stamp);

    private static void Set(IKeyValueStore s, string key, long seconds) => s.SetString(key, seconds.ToString(CultureInfo.InvariantCulture));

    private static string Text(long seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["nothing written: the clock's advance"] = new(100, _ => { }, 100, Text(start + 100), null, null),
        ["a later time seen written by name holds the clock back"] = new(100, s => Set(s, KeyGame.LATEST_TIME_SEEN, start + 5000),
            0, Text(start + 5000), Text(start + 100), Text(start - 5 - 4900)),
        ["the latest time seen deleted by name: a first look"] = new(-50, s => s.DeleteKey(KeyGame.LATEST_TIME_SEEN),
            long.MaxValue, Text(start - 50), null, Text(start - 50)),
        ["the latest time seen made an int by name: a first look"] = new(10, s => s.SetInt(KeyGame.LATEST_TIME_SEEN, 7),
            long.MaxValue, Text(start + 10), null, null),
        ["an anchor written by name counts from it and goes"] = new(100, s =>
        {
            Set(s, TrustedTime.ANCHOR_KEY, start - 400);
            Set(s, stamp, start - 1000);
        }, 100, Text(start + 100), null, Text(start - 600)),
        ["an anchor of another kind goes"] = new(30, s => s.SetInt(TrustedTime.ANCHOR_KEY, 3), 30, Text(start + 30), null, null),
        ["a stamp written by name past now is brought to now"] = new(100, s => Set(s, stamp, start + 9000),
            100, Text(start + 100), null, Text(start + 100)),
        ["a stamp rewritten by name with other text of the same time stays"] = new(60, s => Set(s, stamp, start - 5),
            60, Text(start + 60), null, Text(start - 5)),
        ["a clock set back moves the anchor and the stamps back"] = new(-300, s => Set(s, stamp, start - 10),
            0, Text(start), Text(start - 300), Text(start - 310)),
    };

    public static TheoryData<string, bool> CaseNames() => BothStores.Cases(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_look_counts_what_was_written_by_name_since_the_last(string caseName, bool sqlite)
    {
        var testCase = Cases[caseName];
        var sqliteStore = sqlite ? SqliteKeyValueStore.Open(folder.File("settings.db")) : null;
        IKeyValueStore store = sqliteStore is null ? new InMemoryKeyValueStore() : sqliteStore;
        try
        {
            var clock = new ManualClock(DateTime.UnixEpoch.AddSeconds(start));
            // Two looks first, so the second reads through what the first kept.
            TrustedTime.Record(store, clock);
            Set(store, stamp, start - 5);
            TrustedTime.Record(store, clock);

            testCase.Between(store);
            clock.Set(DateTime.UnixEpoch.AddSeconds(start + testCase.Later));
            var peeked = TrustedTime.Peek(store, start + testCase.Later);
            var look = TrustedTime.Record(store, clock);

            Assert.Equal(testCase.Counted, look.Counted);
            Assert.Equal(peeked, look);
            Assert.Equal(testCase.Latest, Stored(store, KeyGame.LATEST_TIME_SEEN));
            Assert.Equal(testCase.Anchor, Stored(store, TrustedTime.ANCHOR_KEY));
            Assert.Equal(testCase.Stamp ?? Text(start - 5), Stored(store, stamp));
        }
        finally
        {
            sqliteStore?.Dispose();
        }
    }

    private static string? Stored(IKeyValueStore store, string key) => store.HasKey(key) ? store.GetString(key, "not text") : null;
}
