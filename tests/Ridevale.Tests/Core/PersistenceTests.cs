/*
 * Pins down what the game stores and when it stores it. The first tests fix the JSON text of the
 * saved game and the rules of the serializer. The next ones start a SaveManager in a headless host
 * through StartWith, load from an in-memory store, change building records and read the stored
 * text back. Others cover the encodings of booleans, long integers and time stamps, and the last
 * two step a whole city through time to count its autosaves.
 */
using Ridevale.Game.Core;
using Ridevale.Platform;
using Ridevale.Platform.Hosting;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Economy;

namespace Ridevale.Tests.Core;

public class PersistenceTests
{
    private const string Example =
        "{\"listBuildingData\":[{\"id\":0,\"carLevel\":3,\"buildingLevel\":1,\"isUnlock\":true},{\"id\":1,\"carLevel\":0,\"buildingLevel\":0,\"isUnlock\":true}]}";

    private static (HeadlessHost host, SaveManager save) StartWith(IKeyValueStore store)
    {
        var host = new HeadlessHost(store);
        SaveManager save = null!;
        // The callback assigns the component while the scene loads, so the variable holds null
        // until Load has run it. The caller receives the host as well and has to dispose it.
        host.Load("city", scene => save = scene.CreateObject("SaveManager").AddComponent<SaveManager>());
        return (host, save);
    }

    [Fact]
    public void The_saved_game_is_compact_json_of_the_four_fields_and_reads_back()
    {
        var data = new GameData();
        data.listBuildingData.Add(new BuildingData(0, 3, 1, true));
        data.listBuildingData.Add(new BuildingData(1, 0, 0, true));

        Assert.Equal(Example, JsonUtility.ToJson(data));
        Assert.Equal("{\"listBuildingData\":[]}", JsonUtility.ToJson(new GameData()));

        var read = JsonUtility.FromJson<GameData>(Example);
        Assert.Equal(Example, JsonUtility.ToJson(read));
        Assert.Equal((0, 3, 1, true), (read.listBuildingData[0].id, read.listBuildingData[0].carLevel,
            read.listBuildingData[0].buildingLevel, read.listBuildingData[0].isUnlock));
    }

    /// <summary>
    /// The field names are out of alphabetical order, with a property and a non-serialized field in
    /// between, so the expected text can come only from declaration order and from leaving those
    /// two out.
    /// </summary>
    private sealed class Record
    {
        public int later = 2;
        public string name = "a";
        [NonSerialized] public int derived = 7;
        public int Property { get; set; } = 9;
        public int first = 1;
    }

    [Fact]
    public void Json_holds_public_fields_in_declaration_order_without_properties_or_non_serialized_fields()
    {
        Assert.Equal("{\"later\":2,\"name\":\"a\",\"first\":1}", JsonUtility.ToJson(new Record()));
        var read = JsonUtility.FromJson<Record>("{\"first\":5,\"unknown\":true}");
        // The input names only one known field. The others keep the values of their initializers,
        // 2, a and 7, and the unknown name is ignored without an error.
        Assert.Equal((5, 2, "a", 7), (read.first, read.later, read.name, read.derived));
        Assert.Throws<System.Text.Json.JsonException>(() => JsonUtility.FromJson<Record>("{\"first\":"));
    }

    [Fact]
    public void A_fresh_install_has_no_records_and_the_first_unlock_stores_one_at_once()
    {
        var store = new InMemoryKeyValueStore();
        var (host, save) = StartWith(store);
        using var _ = host;
        save.LoadSavedGameData();
        Assert.Empty(save.gameData!.listBuildingData);
        // Loading alone must not write: the key appears only with the first update, which stores
        // the record without waiting for an autosave.
        Assert.False(store.HasKey(KeyGame.SAVE_GAME_KEY));

        save.UpdateBuildingData(0, 0, 0, true);
        Assert.Equal("{\"listBuildingData\":[{\"id\":0,\"carLevel\":0,\"buildingLevel\":0,\"isUnlock\":true}]}",
            store.GetString(KeyGame.SAVE_GAME_KEY));
    }

    [Fact]
    public void Records_are_matched_by_id_and_two_upgrades_leave_one_record_with_the_latest_values()
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(KeyGame.SAVE_GAME_KEY,
            "{\"listBuildingData\":[{\"id\":2,\"carLevel\":4,\"buildingLevel\":0,\"isUnlock\":true},{\"id\":0,\"carLevel\":1,\"buildingLevel\":1,\"isUnlock\":true},{\"id\":99,\"carLevel\":5,\"buildingLevel\":5,\"isUnlock\":true}]}");
        var (host, save) = StartWith(store);
        using var _ = host;
        save.LoadSavedGameData();

        // Id 0 sits at index 1 and id 2 at index 0, so a lookup by position would return car level
        // 4 here, and would find a record for id 1 where null is expected.
        Assert.Equal(1, save.GetBuildingData(0)!.carLevel);
        Assert.Null(save.GetBuildingData(1));

        save.UpdateBuildingData(new BuildingData(0, 2, 1, true));
        save.UpdateBuildingData(0, 2, 2, true);

        // The record of an id no building has stays, unchanged, where it was.
        Assert.Equal(
            "{\"listBuildingData\":[{\"id\":2,\"carLevel\":4,\"buildingLevel\":0,\"isUnlock\":true},{\"id\":0,\"carLevel\":2,\"buildingLevel\":2,\"isUnlock\":true},{\"id\":99,\"carLevel\":5,\"buildingLevel\":5,\"isUnlock\":true}]}",
            store.GetString(KeyGame.SAVE_GAME_KEY));
    }

    /// <summary>
    /// The rows cover cut-off JSON, plain text, an empty string and the literal null, which is
    /// valid JSON but holds no game data. In each case loading must end with an empty record list,
    /// not with an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"listBuildingData\":[{\"id\":0,")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    public void An_unreadable_saved_game_is_kept_under_a_key_of_its_own_and_never_overwritten(string broken)
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(KeyGame.SAVE_GAME_KEY, broken);
        var (host, save) = StartWith(store);
        using var _ = host;
        save.LoadSavedGameData();

        Assert.Empty(save.gameData!.listBuildingData);
        var kept = save.brokenSavedGameKey;
        Assert.NotNull(kept);
        Assert.Equal(broken, store.GetString(kept!));

        // This update writes a fresh saved game under the normal key. The unreadable text must
        // still be whole under its own key afterwards.
        save.UpdateBuildingData(0, 0, 0, true);
        Assert.Equal(broken, store.GetString(kept!));
        Assert.Contains("\"id\":0", store.GetString(KeyGame.SAVE_GAME_KEY));
    }

    /// <summary>
    /// The default counts only when the key is absent, which a null row stands for. The rows with a
    /// stored value pair it with the opposite default, so a default that slipped through would show
    /// up.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void A_stored_boolean_is_true_only_when_it_is_exactly_one(int? stored, bool defaultValue, bool expected)
    {
        var store = new InMemoryKeyValueStore();
        if (stored is { } value)
            store.SetInt("flag", value);
        Assert.Equal(expected, store.GetBool("flag", defaultValue));
    }

    [Fact]
    public void Booleans_and_long_integers_keep_their_stored_encodings()
    {
        var store = new InMemoryKeyValueStore();
        store.SetBool("on", true);
        store.SetBool("off", false);
        store.SetLong("min", long.MinValue);
        store.SetLong("stamp", 1_781_000_000L);

        Assert.Equal((1, 0), (store.GetInt("on"), store.GetInt("off")));
        // A long is kept as decimal text in a string entry, and the smallest value checks that the
        // full range survives. Booleans are kept as the integers 1 and 0.
        Assert.Equal("-9223372036854775808", store.GetString("min"));
        Assert.Equal(long.MinValue, store.GetLong("min", 0));
        Assert.Equal(1_781_000_000L, store.GetLong("stamp", 0));
        Assert.Equal(42L, store.GetLong("absent", 42));

        store.SetString("garbled", "12x");
        // Text that does not parse as a number gives the default, and reading it leaves the stored
        // entry as it was.
        Assert.Equal(7L, store.GetLong("garbled", 7));
        Assert.Equal("12x", store.GetString("garbled"));
    }

    [Fact]
    public void The_unix_time_stamp_truncates_the_fraction()
    {
        // At 999 ms past the second, rounding would give 1797984001; cutting keeps the second that
        // has begun.
        var clock = new ManualClock(new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(999));
        Assert.Equal(1_797_984_000L, PlayerPrefX.GetCurrentUnixTimestampSeconds(clock));
    }

    [Fact]
    public void The_autosave_fires_once_past_ten_seconds_of_fixed_step_time_and_writes_the_totals()
    {
        using var city = new TestCity();
        var save = city.Game.saveManager;
        city.Host.Step();
        var saveSteps = new List<long>();
        // 1600 steps of 0.02 s make 32 s, enough for three saves but not for a fourth, which would
        // need more than 40 s.
        for (var i = 0; i < 1600; i++)
        {
            var before = save.saveCount;
            // One more coin before each step makes the live total differ from the last stored one,
            // so a write between two saves would fail the check in the else branch.
            city.Game.coinManager.PlusTotalCoin(1);
            city.Host.Step(1, 0.02);
            if (save.saveCount != before)
            {
                saveSteps.Add(city.Host.Clock.fixedStepCount);
                // The timer restarts at zero instead of keeping what ran over ten seconds, which
                // is why the gaps between saves come out equal.
                Assert.Equal(0f, save.elapsedTime);
                // Coins are written only by the save, and then hold the total of that moment.
                Assert.Equal(city.Game.coinManager.totalCoin.ToString(), city.Store.GetString(KeyGame.TOTAL_COIN_KEY, ""));
            }
            else
            {
                Assert.NotEqual(city.Game.coinManager.totalCoin.ToString(), city.Store.GetString(KeyGame.TOTAL_COIN_KEY, ""));
            }
        }
        Assert.Equal(3, saveSteps.Count);
        // 500 steps make 10 s, which is not past 10: the save comes at the step after, or at the
        // 500th if float sums land a hair above 10; either way the gaps are equal, the fraction dropped.
        Assert.InRange(saveSteps[0], 500, 502);
        Assert.Equal(saveSteps[1] - saveSteps[0], saveSteps[2] - saveSteps[1]);
        Assert.InRange(saveSteps[1] - saveSteps[0], 500, 501);
        Assert.Equal(city.Game.heartManager.totalHeart.ToString(), city.Store.GetString(KeyGame.TOTAL_HEART_KEY, ""));
        Assert.Equal(city.Game.diamondManager.totalDiamond.ToString(), city.Store.GetString(KeyGame.TOTAL_DIAMOND_KEY, ""));
    }

    [Fact]
    public void During_a_boost_the_autosave_comes_five_times_as_often_in_real_time()
    {
        using var city = new TestCity();
        city.Host.Step();
        // At five times the speed, 11 real seconds count as 55 s of game time. Five saves, each a
        // little past 10 s after the one before, fit into that, and a sixth would need 60 s.
        city.Host.Clock.timeScale = 5f;
        city.Host.RunFor(11.0);
        Assert.Equal(5, city.Game.saveManager.saveCount);
    }
}
