using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.SaveCodes;

/// <summary>
/// A code made by the first version of the format, kept as it was made: every later build must read it
/// the same, so a change of the format that forgets its new version number fails here.
/// </summary>
public sealed class VersionOneCodeTests
{
    // Made from Progress() below on the test city's content, at 2026-06-01 09:00 UTC.
    private const string madeByVersionOne =
        "ridevale1.lZHBToQwEIbfZc49TAvK2lsFXIksKJRNjJoGF2KIuCYL7IXw7hbpko3ZkNjT9P_yf4eZHr7yohQtcOqs0ELbRiRwzOuubID3IDZxFknligSBM3L2p7pCIBSpVOljEClPBOEzcJg84wMCT5mvuZslidqKkP4qUrH11VpsfPXgj4X-tUNkrK6a9rar6qLaf3h5m08pfzG4KkyAZBp2-SEsj2VtYsvE70ZxzqhhVZPt6-_dp4nbQ1cO5K-fXvbjgp_9x88u-50FPy743wa9ZhlLESo31meYdkqZZV9dO6ubGXqBPl3kGW6zGdz7IpGnWHdGkAQzWAd3EjgOww8.ZtsT2tmY0TgWTnroawTxgA";

    private static void Progress(IKeyValueStore store)
    {
        TestCity.Prepare(store, "123456789", "4567", [(3, 1), (0, 2), (7, 0)], [2, 1]);
        store.SetString(KeyGame.TOTAL_DIAMOND_KEY, "42");
        store.SetInt(KeyGame.QUEST_CURR_VALUE_INDEX + "1", 2);
        store.SetBool(KeyGame.IS_TRIAL_HEART_GIFT, false);
        store.SetLong(KeyGame.LAST_TIME_SPIN_DAILY, 1_780_300_000);
    }

    [Fact]
    public void A_version_one_code_reads_as_the_progress_it_was_made_from()
    {
        var content = TestCity.MakeContent();
        var expected = new InMemoryKeyValueStore();
        Progress(expected);

        var contents = SaveCode.Decode(madeByVersionOne, content);

        Assert.Equal(1, contents.Version);
        Assert.Equal(new DateTimeOffset(2026, 6, 1, 9, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), contents.MadeAtUnixSeconds);
        Assert.Equal("3 buildings, 3 cars, 123.45b coins, 42 diamonds", contents.Summary());
        var applied = new InMemoryKeyValueStore();
        SaveCode.Apply(applied, contents, content);
        foreach (var key in SaveCode.ProgressKeys(content))
        {
            Assert.Equal(StoredValueCheck.KindOf(expected, key), StoredValueCheck.KindOf(applied, key));
            Assert.Equal(StoredValueCheck.Show(expected, key), StoredValueCheck.Show(applied, key));
        }
    }
}
