/*
 * Checks the text codes that carry a saved game from one machine to another: what they hold, what
 * an import changes, and which codes are refused. Most tests begin with the late-game code and
 * content from LateGameSave. Damaged codes are made by changing the finished text, impossible ones
 * by changing the values before encoding, so that the second kind gets past the checks on the text
 * and reaches those on the values. A refusal is a SaveCodeException whose problem gives the kind
 * and whose message gives the details.
 */
using System.Globalization;
using Ridevale.Game.Core;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;
using static Ridevale.Tests.SaveCodes.LateGameSave;

namespace Ridevale.Tests.SaveCodes;

/// <summary>What a save code holds, and every way a code can be refused.</summary>
public sealed class SaveCodeTests
{
    [Fact]
    public void A_code_holds_the_late_game_and_says_what_it_holds()
    {
        var contents = SaveCode.Decode(Code.Value, Real);

        Assert.StartsWith("ridevale2.", Code.Value);
        Assert.Equal(Real.Buildings.Count, contents.Buildings);
        Assert.Equal(Fleet, contents.Cars);
        Assert.Equal(BigInt.Parse(Coins), contents.Coins);
        Assert.Equal(BigInt.Parse(Diamonds), contents.Diamonds);
        // The diamonds are spelled out as "4.32a" while the coins go through the game's own
        // formatter, so the literal has to follow any change to the diamonds in LateGameSave.
        Assert.Equal($"{Real.Buildings.Count} buildings, {Fleet} cars, {BigNumber.ConvertBigNumberWithSuffixes(BigInt.Parse(Coins))} coins, 4.32a diamonds",
            contents.Summary());
        // Deflated: far shorter than the JSON of the buildings alone.
        Assert.True(Code.Value.Length < contents.Values[KeyGame.SAVE_GAME_KEY].Text!.Length, $"{Code.Value.Length} characters");
    }

    [Fact]
    public void Spaces_and_line_breaks_around_and_inside_a_pasted_code_do_not_matter()
    {
        var code = Code.Value;
        // The code is broken as a mail or chat program might do it: spaces in front, a line break
        // after each 60 characters and more white space at the end. The decoded values are
        // compared, not the text.
        var wrapped = "  " + string.Join("\r\n", code.Chunk(60).Select(c => new string(c))) + "\n ";
        Assert.Equal(SaveCode.Decode(code, Real).Values, SaveCode.Decode(wrapped, Real).Values);
    }

    // Keys of the game's table that stay on the machine: never read, about this machine's clock (an
    // offer of offline hours not yet collected is cleared by an import), or the player's choice here.
    private static readonly string[] staysHere =
        [KeyGame.ENABLE_SHOW_HEART_EARNING, KeyGame.GUIDE_STEP_INDEX, KeyGame.GUIDE_N_TIME_RESTART, KeyGame.LATEST_TIME_SEEN,
            KeyGame.OFFLINE_EARNING_PENDING_SECONDS, KeyGame.LANDED_CHEST_QUEUE, KeyGame.UPGRADE_SCENES, KeyGame.THEME];

    [Fact]
    public void An_import_drops_the_offline_hours_the_replaced_game_was_offered_and_keeps_the_machine_s_clock()
    {
        var store = new InMemoryKeyValueStore();
        // Three values of the machine are set before the import. The pending offline hours must be
        // gone as a key, not merely zero, since they were offered to the game being replaced; the
        // clock and the scene setting must keep their numbers.
        store.SetLong(KeyGame.OFFLINE_EARNING_PENDING_SECONDS, 20_000);
        store.SetLong(KeyGame.LATEST_TIME_SEEN, 1_790_000_000);
        store.SetInt(KeyGame.UPGRADE_SCENES, 2);

        SaveCode.Apply(store, SaveCode.Decode(Code.Value, Real), Real);

        Assert.False(store.HasKey(KeyGame.OFFLINE_EARNING_PENDING_SECONDS));
        Assert.Equal(1_790_000_000, store.GetLong(KeyGame.LATEST_TIME_SEEN, 0));
        Assert.Equal(2, store.GetInt(KeyGame.UPGRADE_SCENES, 0));
    }

    [Fact]
    public void Every_key_of_the_game_travels_in_a_code_or_is_known_to_stay()
    {
        var travels = SaveCode.ProgressKeys(Real);
        // Reflection picks up the public string constants of KeyGame, so a newly added key fails
        // this test until someone decides where it belongs. A constant of another type would make
        // the cast throw.
        var keys = typeof(KeyGame).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        foreach (var key in keys)
        {
            // Some constants are only the front part of the stored keys: the one for car counts is
            // followed by a type number. Asking for a digit right after it keeps a key from
            // matching a longer, unrelated name. The index is in range, because an equal key has
            // already matched on the left.
            var inCode = travels.Any(k => k == key || k.StartsWith(key, StringComparison.Ordinal) && char.IsAsciiDigit(k[key.Length]));
            // Exclusive or, so a key fails both when it is in neither group and when it is in
            // both.
            Assert.True(inCode ^ staysHere.Contains(key),
                $"\"{key}\": decide whether it is progress a save code carries (SaveCode) or stays on the machine (here).");
        }
    }

    [Fact]
    public void Only_progress_travels_and_a_missing_kind_of_progress_stays_missing()
    {
        var store = new InMemoryKeyValueStore();
        store.SetString(KeyGame.TOTAL_COIN_KEY, "5");
        store.SetString(KeyGame.LATEST_TIME_SEEN, "1780000000");
        store.SetInt("IS_SETTING_MUSIC_ON_KEY", 0);
        store.SetInt(KeyGame.UPGRADE_SCENES, 1);
        store.SetInt(KeyGame.THEME, 1);
        store.SetString("REMOTE_CONFIG_DOCUMENT", "{}");

        // Of the six values stored, only the coin total is progress. The missing diamonds, cars
        // and buildings must not be written as zeros, so the decoded code has a single key, and
        // the building count comes out as 0 without a record.
        var contents = SaveCode.Decode(SaveCode.Export(store, Real, 1), Real);

        Assert.Equal([KeyGame.TOTAL_COIN_KEY], contents.Values.Keys);
        Assert.Equal(0, contents.Buildings);
    }

    /// <summary>
    /// Each case has a name, a function that damages the good code, and the problem it must be
    /// refused for. The functions get the code when the test runs, and positions are worked out
    /// from its length, so the cases follow the code if it grows.
    /// </summary>
    public static TheoryData<string, Func<string, string>, SaveCodeProblem> Damaged()
    {
        var data = new TheoryData<string, Func<string, string>, SaveCodeProblem>();
        foreach (var at in new Func<int, int>[] { n => 0, n => 3, n => 8, n => 9, n => 10, n => 40, n => n / 2, n => n - 24, n => n - 23, n => n - 22, n => n - 5, n => n - 1 })
        {
            var cut = at;
            // The front part "ridevale2." has ten characters: cuts at 3 and 8 fall inside it, 9
            // loses the dot and 10 leaves nothing after it. These still count as cut, not as
            // foreign text; only a cut at 0 leaves an empty code.
            data.Add($"cut at {cut(Code.Value.Length)}", c => c[..cut(c.Length)], cut(Code.Value.Length) == 0 ? SaveCodeProblem.Empty : SaveCodeProblem.Cut);
        }
        // The changes start at 12, behind the ten characters of the front part. A change inside
        // that part could be reported as another version or as no code at all.
        foreach (var at in new Func<int, int>[] { n => 12, n => 40, n => n / 2, n => n - 24, n => n - 23, n => n - 10, n => n - 1 })
        {
            var change = at;
            data.Add($"byte {change(Code.Value.Length)} changed", c => Flip(c, change(c.Length)), SaveCodeProblem.Altered);
        }
        // Adding or losing one character in the middle leaves both ends in place, so it has to be
        // reported as altered and not as cut.
        data.Add("a character added", c => c.Insert(c.Length / 2, "A"), SaveCodeProblem.Altered);
        data.Add("a character lost", c => c.Remove(c.Length / 2, 1), SaveCodeProblem.Altered);
        // The slice from 9 drops "ridevale2" and keeps the dot and all that follows, so the
        // version number is the only difference. Version 10 checks that a number of two digits is
        // read whole and not taken for damage.
        data.Add("version 3", c => "ridevale3" + c[9..], SaveCodeProblem.OtherVersion);
        data.Add("version 10", c => "ridevale10" + c[9..], SaveCodeProblem.OtherVersion);
        data.Add("version 0", c => "ridevale0" + c[9..], SaveCodeProblem.OtherVersion);
        data.Add("another game's text", c => "hello, world", SaveCodeProblem.NotACode);
        // White space is ignored before the code is judged, so nothing is left and the answer is
        // the same as for an empty text.
        data.Add("only spaces", c => " \n\t", SaveCodeProblem.Empty);
        return data;
    }

    // A different character of the same alphabet, so the fault is the change itself, not a stray symbol.
    private static string Flip(string code, int at)
    {
        var chars = code.ToCharArray();
        // The result always differs from the character it replaces: the fallback writes 'A', which
        // is why 'A' needs an arm of its own.
        chars[at] = chars[at] switch { '.' => 'x', 'A' => 'B', '1' => '7', _ => 'A' };
        return new string(chars);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_code_is_refused_for_what_is_wrong_with_it(string what, Func<string, string> damage, SaveCodeProblem problem)
    {
        var refused = Assert.Throws<SaveCodeException>(() => SaveCode.Decode(damage(Code.Value), Real));
        Assert.True(problem == refused.Problem, $"{what}: {refused.Problem}, {refused.Message}");
        // Each kind of refusal must also be told in words that fit it. The last arm serves the
        // empty code, the one other problem in the table.
        var words = problem switch
        {
            SaveCodeProblem.Cut => "cut short",
            SaveCodeProblem.Altered => "altered",
            SaveCodeProblem.OtherVersion => "version",
            SaveCodeProblem.NotACode => "not a save code",
            _ => "no save code",
        };
        Assert.Contains(words, refused.Message);
    }

    /// <summary>
    /// The invariant culture keeps the stored key the same whatever the machine's language settings
    /// are.
    /// </summary>
    private static string CarKey(int type) => KeyGame.AMOUNT_CAR_UNLOCKED_KEY + type.ToString(CultureInfo.InvariantCulture);

    /// <summary>Buildings 0 and 1 open, one car of each, and the count given for one more type.</summary>
    private static void OnlyFirstTwoOpen(Dictionary<string, SaveValue> values, int type, int count)
    {
        // The late game's cars have to go first, or those of buildings no longer open would be
        // refused before the count under test is looked at.
        foreach (var car in Real.Cars)
            values.Remove(CarKey(car.carId));
        values[KeyGame.SAVE_GAME_KEY] = SaveValue.OfText(Records((0, 1, 0), (1, 1, 0)));
        values[CarKey(0)] = SaveValue.OfInt(1);
        values[CarKey(1)] = SaveValue.OfInt(1);
        // Written last, so it replaces the single car when the type is 0 or 1: type 1 with 5 cars
        // gives 1 + 5 = 6 in all.
        values[CarKey(type)] = SaveValue.OfInt(count);
    }

    [Fact]
    public void Cars_of_the_first_type_before_any_building_opens_and_the_cars_of_open_buildings_are_taken()
    {
        // The quick item sells the first type before the first building opens.
        var fresh = SaveCode.Decode(SaveCode.Encode(new Dictionary<string, SaveValue> { [CarKey(0)] = SaveValue.OfInt(3) }, 1_780_000_700), Real);
        // No building record is needed for cars of the first type; three of them count as three
        // cars in a city with no buildings.
        Assert.Equal((0, 3), (fresh.Buildings, fresh.Cars));
        var small = SaveCode.Decode(CodeWith(v => OnlyFirstTwoOpen(v, 1, 5)), Real);
        Assert.Equal((2, 6), (small.Buildings, small.Cars));
    }

    /// <summary>
    /// Builds the saved text of the buildings without checking anything, so levels out of range,
    /// unknown ids and duplicates go in as given. The carLevel here is what the refusal messages
    /// call the manager level.
    /// </summary>
    private static string Records(params (int id, int carLevel, int buildingLevel)[] records)
    {
        var data = new GameData();
        foreach (var (id, carLevel, buildingLevel) in records)
            data.listBuildingData.Add(new BuildingData(id, carLevel, buildingLevel, true));
        return JsonUtility.ToJson(data);
    }

    public static TheoryData<string, Action<Dictionary<string, SaveValue>>, string> Impossible()
    {
        // The cases write the id 0 as a number but take the expected name from the first building
        // in the content, so they hold while that building has id 0. The case with type 3 relies
        // on the content's order in the same way.
        var first = Real.Buildings[0];
        var car = Real.Cars[0];
        var quest = Real.Quests[0];
        // Each change is made to an otherwise valid late game, so a case holds one fault. Some
        // lean on that start: the fleet is already full, so a single car more passes the limit.
        // The last column is a piece of the message, which must name the value and not just refuse
        // the code.
        return new()
        {
            { "negative coins", v => v[KeyGame.TOTAL_COIN_KEY] = SaveValue.OfText("-1"), "coin total of -1, below zero" },
            { "negative diamonds", v => v[KeyGame.TOTAL_DIAMOND_KEY] = SaveValue.OfText("-250"), "diamond total of -250, below zero" },
            { "coins of 1002 digits", v => v[KeyGame.TOTAL_COIN_KEY] = SaveValue.OfText(new string('9', 1002)), "more than a game can reach" },
            { "cash as a number", v => v[KeyGame.TOTAL_HEART_KEY] = SaveValue.OfInt(5), "cash total as 5" },
            { "coins not an amount", v => v[KeyGame.TOTAL_COIN_KEY] = SaveValue.OfText("12e5"), "not an amount" },
            { "a building level past the top", v => v[KeyGame.SAVE_GAME_KEY] = SaveValue.OfText(Records((0, 1, GameLimits.MaxBuildingLevel(first) + 1))),
                $"{first.buildingName} at building level {GameLimits.MaxBuildingLevel(first) + 1}" },
            { "a manager level below 0", v => v[KeyGame.SAVE_GAME_KEY] = SaveValue.OfText(Records((0, -1, 0))), $"{first.buildingName} at manager level -1" },
            { "a building the city does not have", v => v[KeyGame.SAVE_GAME_KEY] = SaveValue.OfText(Records((0, 1, 0), (999, 1, 0))), "building 999" },
            { "buildings that are not a saved game", v => v[KeyGame.SAVE_GAME_KEY] = SaveValue.OfText("[1,2"), "buildings that cannot be read" },
            { "one car more than the fleet", v => v[KeyGame.AMOUNT_CAR_UNLOCKED_KEY + car.carId] = SaveValue.OfInt(v[KeyGame.AMOUNT_CAR_UNLOCKED_KEY + car.carId].Int + 1),
                $"more cars than the {GameLimits.MaxCarsOwned(Real.CarPrices)} a fleet can hold" },
            { "negative cars", v => v[KeyGame.AMOUNT_CAR_UNLOCKED_KEY + car.carId] = SaveValue.OfInt(-3), "below zero" },
            { "a quest stage past its last", v => v[KeyGame.QUEST_CURR_VALUE_INDEX + quest.id] = SaveValue.OfInt(quest.listRequiredValue.Count + 1),
                $"\"{quest.nameQuest}\" at stage {quest.listRequiredValue.Count + 1}" },
            { "a time that is not one", v => v[KeyGame.LAST_TIME_SPIN_DAILY] = SaveValue.OfText("soon"), "\"LAST_SPIN_DAILY\" as \"soon\", not a time" },
            { "a key no game keeps", v => v["REMOTE_CONFIG_DOCUMENT"] = SaveValue.OfText("{}"), "\"REMOTE_CONFIG_DOCUMENT\", which this game does not keep" },
            { "a car type the city lacks", v => v[KeyGame.AMOUNT_CAR_UNLOCKED_KEY + "99"] = SaveValue.OfInt(1), "AMOUNT_CAR99" },
            { "46 cars of a building not open", v => OnlyFirstTwoOpen(v, 3, 46), $"46 {Real.Cars[3].carName} cars, but {Real.Buildings[3].buildingName} is not open" },
            { "a building of a negative id", v => v[KeyGame.SAVE_GAME_KEY] = SaveValue.OfText(Records((-1, 0, 0), (0, 1, 0))), "building -1, which this city does not have" },
            { "a building twice", v => v[KeyGame.SAVE_GAME_KEY] = SaveValue.OfText(Records((0, 1, 0), (0, 2, 0))), $"{first.buildingName} twice" },
            { "offline hours offered and not collected", v => v[KeyGame.OFFLINE_EARNING_PENDING_SECONDS] = SaveValue.OfText(long.MaxValue.ToString()),
                "\"OFFLINE_EARNING_PENDING_SECONDS\", which this game does not keep" },
            { "a time past the last date", v => v[KeyGame.LAST_TIME_PLAY_GAME] = SaveValue.OfText(long.MaxValue.ToString()),
                "\"LAST_TIME_PLAY_GAME\" as \"9223372036854775807\", not a time" },
            { "a time below zero", v => v[KeyGame.LAST_TIME_WATCH_ADS_GET_COIN] = SaveValue.OfText("-1"), "\"LAST_WATCH_COIN\" as \"-1\", not a time" },
            { "a free trial flag of 2", v => v[KeyGame.IS_TRIAL_HEART_GIFT] = SaveValue.OfInt(2), "\"TRIAL_HEART_GIFT\" as 2, where the game keeps 1 or 0" },
            { "the latest time this clock showed", v => v[KeyGame.LATEST_TIME_SEEN] = SaveValue.OfText("1780000000"), "\"LATEST_TIME_SEEN\", which this game does not keep" },
        };
    }

    [Theory]
    [MemberData(nameof(Impossible))]
    public void A_code_holding_a_value_no_game_reaches_is_refused_naming_it(string what, Action<Dictionary<string, SaveValue>> change, string named)
    {
        var refused = Assert.Throws<SaveCodeException>(() => SaveCode.Decode(CodeWith(change), Real));
        // The problem is checked before the words, so a code refused for another reason fails with
        // that reason shown.
        Assert.True(refused.Problem == SaveCodeProblem.ImpossibleValue, $"{what}: {refused.Problem}");
        Assert.Contains(named, refused.Message);
    }

    /// <summary>
    /// The middle value is one second past the end of the year 9999 in Unix time, the first that
    /// .NET cannot turn into a date; the others lie below zero and at the far end of the type.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(253_402_300_800L)]
    [InlineData(long.MaxValue)]
    public void A_code_made_at_no_date_is_refused(long madeAt)
    {
        // The values come from a good code and are encoded again unchanged, so the time of making
        // is all that can cause the refusal.
        var values = new Dictionary<string, SaveValue>(SaveCode.Decode(Code.Value, Real).Values);
        var refused = Assert.Throws<SaveCodeException>(() => SaveCode.Decode(SaveCode.Encode(values, madeAt), Real));
        Assert.Equal(SaveCodeProblem.ImpossibleValue, refused.Problem);
        Assert.Contains("which is no date", refused.Message);
    }

    [Fact]
    public void Every_top_the_content_allows_is_taken()
    {
        var code = CodeWith(v =>
        {
            // The counterpart of the impossible values: the highest levels themselves are allowed,
            // and one level more is refused. The limits come from the content, so a change there
            // moves both tests.
            v[KeyGame.SAVE_GAME_KEY] = SaveValue.OfText(Records([.. Real.Buildings.Select(b => (b.id, GameLimits.MaxCarLevel(b), GameLimits.MaxBuildingLevel(b)))]));
            v[KeyGame.TOTAL_COIN_KEY] = SaveValue.OfText(GameLimits.MaxAmount.ToString());
            v[KeyGame.TOTAL_HEART_KEY] = SaveValue.OfText("0");
            // A stage equal to the number of requirements is a finished quest and must pass,
            // though it is one past the last index.
            foreach (var quest in Real.Quests)
                v[KeyGame.QUEST_CURR_VALUE_INDEX + quest.id.ToString(CultureInfo.InvariantCulture)] = SaveValue.OfInt(quest.listRequiredValue.Count);
        });
        var contents = SaveCode.Decode(code, Real);
        Assert.Equal(GameLimits.MaxAmount, contents.Coins);
        Assert.Equal(Fleet, contents.Cars);
    }

    [Fact]
    public void A_store_holding_an_impossible_value_gives_no_code_and_says_which()
    {
        var store = new InMemoryKeyValueStore();
        Fill(store);
        // One bad value in a full late game is enough to stop the export, so a code that the
        // import would refuse is not handed out in the first place.
        store.SetString(KeyGame.TOTAL_HEART_KEY, "-7");
        var refused = Assert.Throws<SaveCodeException>(() => SaveCode.Export(store, Real, 1));
        Assert.Contains("cash total of -7", refused.Message);
    }
}
