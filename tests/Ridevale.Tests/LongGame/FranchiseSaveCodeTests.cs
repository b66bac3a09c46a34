/*
 * Passes long-game values through SaveCode and reads them back on another store. Encode or Export
 * makes the text, Decode checks it and yields its contents, and Apply writes these into a store,
 * replacing what was there. First-version codes are made here by changing the prefix of a
 * second-version code and signing it again with Resign, because Decode would otherwise stop at the
 * checksum. Refused values are caught in Decode, before any store is touched.
 */
using Ridevale.Game.Core;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.LongGame;

/// <summary>Save codes carry the long game from their second version on; first-version codes still read.</summary>
public sealed class FranchiseSaveCodeTests
{
    /// <summary>
    /// A fixed creation time in Unix seconds, so the codes do not depend on the clock.
    /// </summary>
    private const long madeAt = 1_780_300_000;

    [Fact]
    public void A_code_carries_stars_franchises_runs_and_milestones_to_another_store()
    {
        var content = TestCity.MakeContent();
        var store = new InMemoryKeyValueStore();
        TestCity.Prepare(store, "900", "80", [(1, 0)]);
        store.SetInt(FranchiseKeys.STARS_KEY, 17);
        store.SetInt(FranchiseKeys.COUNT_KEY, 4);
        store.SetString(FranchiseKeys.RUN_START_COIN_KEY, LongGameCity.Decades(40).ToString());
        store.SetLong(FranchiseKeys.RUN_START_PLAY_KEY, 36_000);
        store.SetString(FranchiseKeys.RUNS_KEY, FranchiseRun.Write([new(madeAt - 10, 3600, 36_000, 17, 14)]));
        // Milestones are stored as id=time pairs parted by semicolons, the time being in Unix
        // seconds.
        store.SetString(FranchiseKeys.MILESTONES_KEY, "buildings10=1780200000;franchise1=1780250000");

        var code = SaveCode.Export(store, content, madeAt);
        Assert.StartsWith("ridevale2.", code, StringComparison.Ordinal);
        var contents = SaveCode.Decode(code, content);
        var other = new InMemoryKeyValueStore();
        // A different count stands in the target beforehand. Ending at 17 shows that Apply
        // overwrites it, and neither adds the two nor keeps the larger.
        other.SetInt(FranchiseKeys.STARS_KEY, 99);
        SaveCode.Apply(other, contents, content);

        // The state is read with a milestone list that holds franchise1 alone, which is the one
        // looked up below.
        var state = new LongGameState(other, AwayContent.Milestones);
        Assert.Equal((17, 4), (state.Stars, state.Franchises));
        Assert.Equal(1_780_250_000, state.ReachedAt("franchise1"));
        // Compares the runs one by one as read from each store, so their order and each of their
        // values must survive the trip.
        Assert.Equal(Franchise.Runs(store), Franchise.Runs(other));
        Assert.Equal(store.GetString(FranchiseKeys.RUN_START_COIN_KEY), other.GetString(FranchiseKeys.RUN_START_COIN_KEY));
        Assert.Equal(36_000, other.GetLong(FranchiseKeys.RUN_START_PLAY_KEY, 0));
    }

    [Fact]
    public void A_first_version_code_replaces_a_game_with_stars_by_one_without()
    {
        var content = TestCity.MakeContent();
        var first = new InMemoryKeyValueStore();
        TestCity.Prepare(first, "123", "4", [(0, 0)]);
        // Only keys present in the store are taken, each in the kind it is stored as, because a
        // number written as text would be refused on decoding.
        var values = SaveCode.ProgressKeys(content).Where(first.HasKey)
            .ToDictionary(k => k, k => StoredValueCheck.KindOf(first, k) == StoredValueKind.Integer ? SaveValue.OfInt(first.GetInt(k)) : SaveValue.OfText(first.GetString(k)));
        // Cutting off "ridevale2" keeps the dot, the payload and the old checksum. That checksum
        // no longer fits the new prefix, so Resign has to follow.
        var versionOne = "ridevale1" + SaveCode.Encode(values, madeAt)["ridevale2".Length..];
        versionOne = Resign(versionOne);

        var contents = SaveCode.Decode(versionOne, content);
        var store = new InMemoryKeyValueStore();
        store.SetInt(FranchiseKeys.STARS_KEY, 12);
        SaveCode.Apply(store, contents, content);

        Assert.Equal(1, contents.Version);
        // A first-version code knows nothing of stars, so applying it removes the key. Keeping the
        // 12 would mix one game's stars with another game's progress.
        Assert.False(store.HasKey(FranchiseKeys.STARS_KEY));
        Assert.Equal("123", store.GetString(KeyGame.TOTAL_COIN_KEY));
    }

    /// <summary>
    /// The columns are version, key, value and a piece of the expected message. The first row is a
    /// sound count made impossible by its version alone. The others fail for a negative number, the
    /// wrong kind or text that is no amount.
    /// </summary>
    public static TheoryData<int, string, SaveValue, string> Refused => new()
    {
        { 1, FranchiseKeys.STARS_KEY, SaveValue.OfInt(3), "never carry" },
        { 2, FranchiseKeys.STARS_KEY, SaveValue.OfInt(-1), "a count from 0" },
        { 2, FranchiseKeys.COUNT_KEY, SaveValue.OfText("4"), "a count from 0" },
        { 2, FranchiseKeys.RUN_START_COIN_KEY, SaveValue.OfText("lots"), "not an amount" },
        { 2, FranchiseKeys.MILESTONES_KEY, SaveValue.OfInt(1), "keeps text" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_code_with_an_impossible_long_game_value_is_refused(int version, string key, SaveValue value, string why)
    {
        // Encode accepts the bad value without complaint, which is what lets the test prove that
        // Decode does the refusing.
        var code = SaveCode.Encode(new Dictionary<string, SaveValue> { [key] = value }, madeAt);
        if (version == 1)
            code = Resign("ridevale1" + code["ridevale2".Length..]);
        var e = Assert.Throws<SaveCodeException>(() => SaveCode.Decode(code, TestCity.MakeContent()));
        Assert.Equal(SaveCodeProblem.ImpossibleValue, e.Problem);
        Assert.Contains(why, e.Message);
    }

    // The checksum covers the version: a code relabelled by hand is signed again as a first-version build signed it.
    private static string Resign(string code)
    {
        // Everything before the last dot is signed, prefix included. The checksum is the first 16
        // bytes of the SHA-256 hash in URL-style Base64 without padding, which makes 22
        // characters.
        var body = code[..code.LastIndexOf('.')];
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(body)).AsSpan(0, 16);
        return body + "." + Convert.ToBase64String(hash).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    private static class AwayContent
    {
        public static readonly IReadOnlyList<Ridevale.Game.Content.MilestoneConfig> Milestones =
            [LongGameCity.Milestone("franchise1", "franchises", 1, 3)];
    }
}
