/*
 * Runs the real city scene against SQLite stores that hold values out of the game's reach, and
 * checks how loading treats them. A table of named cases pairs each fault with the corrected
 * state, the copy to be kept and fragments of the message. The theory writes a fault to a database
 * file, starts a city on it, checks all of these, then starts a second city on the same file,
 * which must have nothing to report. A separate fact runs the same two starts without a fault. The
 * cases share one loaded content and expect keys stamped with the test clock's start time.
 */
using Microsoft.Data.Sqlite;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Services;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Economy;

/// <summary>
/// A store holding what no game can reach, hand-edited or written by another program: the city starts on
/// the nearest value it can reach, the value as it was is kept under its _BROKEN_ key, the player is told,
/// and the next start finds nothing more to correct.
/// </summary>
public sealed class UnreachableSavedValueTests
{
    /// <summary>
    /// Loaded once and used by the cases and both tests, so the expected names, prices and limits
    /// come from the same content the city is built on.
    /// </summary>
    private static readonly GameContent realContent = ContentLoader.LoadDefault();
    /// <summary>
    /// The suffix expected on a kept copy's key is the marker followed by the Unix second at which
    /// the test clock starts. TestCity is created here without a start time, so a city started at
    /// any other time would give another suffix and the lookup of the copy would fail.
    /// </summary>
    private static readonly string stamp = "_BROKEN_" + new DateTimeOffset(ManualClock.DefaultStart).ToUnixTimeSeconds();
    /// <summary>
    /// The ceiling applies to the cars of all types together, not to each type. With one car of
    /// type 1 stored, type 0 can therefore keep at most mostCars - 1.
    /// </summary>
    private static readonly int mostCars = GameLimits.MaxCarsOwned(realContent.CarPrices);
    /// <summary>
    /// Taken from building 0, so it is only a valid expectation for that building, the one whose
    /// levels the cases distort.
    /// </summary>
    private static readonly int topManagerLevel = GameLimits.MaxCarLevel(realContent.Buildings[0]);

    private const string Coins = KeyGame.TOTAL_COIN_KEY;
    /// <summary>
    /// Cash in the messages and case names is the heart total in the code and in the store.
    /// </summary>
    private const string Cash = KeyGame.TOTAL_HEART_KEY;
    private const string Diamonds = KeyGame.TOTAL_DIAMOND_KEY;
    /// <summary>
    /// Counts are stored one key per type, the prefix followed by the type's index, just as
    /// TestCity.Prepare writes them.
    /// </summary>
    private static string Cars(int type) => KeyGame.AMOUNT_CAR_UNLOCKED_KEY + type;

    /// <param name="Prepare">Writes the fault into the store, then any raw rows into the file.</param>
    /// <param name="Key">The key whose value is corrected and kept.</param>
    /// <param name="Kept">What the kept copy holds: a string, or an int for a count.</param>
    /// <param name="Check">What the started city shows.</param>
    private sealed record Case(Action<IKeyValueStore> Prepare, string? RawSql, string Key, object Kept, Action<TestCity> Check, params string[] Told);

    /// <summary>
    /// Opens building 0 at the given levels and building 1 at level 0, with one car of each type.
    /// It writes both car counts, so a case that distorts a count has to call this first and
    /// overwrite the count afterwards.
    /// </summary>
    private static void Buildings(IKeyValueStore store, int carLevel, int buildingLevel) =>
        TestCity.Prepare(store, "1000", "500", [(carLevel, buildingLevel), (0, 0)], [1, 1]);

    /// <summary>
    /// Looks the quest up by id, since its place in the list need not equal its id; First throws if
    /// the content has no such quest.
    /// </summary>
    private static Quest QuestOf(int id) => realContent.Quests.First(q => q.id == id);

    /// <summary>
    /// The list of stages runs parallel to the list of quests, so the quest's position there gives
    /// the index of its stage. A quest the city lacks yields -1, and the indexer then throws rather
    /// than returning some other quest's stage.
    /// </summary>
    private static int StageOf(TestCity city, int questId) =>
        city.Game.listCurrentValueQuestIndex[city.Game.listQuest.FindIndex(q => q.id == questId)];

    /// <summary>
    /// Must give exactly the text that Buildings stores for the same levels, because the kept copy
    /// is compared character by character. Both write record 0 with the levels and then record 1 at
    /// 0 and 0, each unlocked.
    /// </summary>
    private static string SaveOf(int carLevel, int buildingLevel) => RecordsOf((0, carLevel, buildingLevel), (1, 0, 0));

    /// <summary>
    /// Writes the records in the order given and with the ids given, so a case can repeat an id or
    /// use -1 or 999. TestCity.Prepare cannot do that, as it numbers its buildings from 0.
    /// </summary>
    private static string RecordsOf(params (int id, int carLevel, int buildingLevel)[] records)
    {
        var save = new GameData();
        foreach (var (id, carLevel, buildingLevel) in records)
            save.listBuildingData.Add(new BuildingData(id, carLevel, buildingLevel, true));
        return JsonUtility.ToJson(save);
    }

    /// <summary>
    /// The second at which the test clock starts. Stored as the last play, it means no time has
    /// passed since, so an offline offer seen by a case comes from the pending value it stored.
    /// </summary>
    private static readonly long now = new DateTimeOffset(ManualClock.DefaultStart).ToUnixTimeSeconds();
    private const string Pending = KeyGame.OFFLINE_EARNING_PENDING_SECONDS;
    /// <summary>
    /// Matches the case that stores 46 cars of type 3: Buildings opens only 0 and 1, so this
    /// building is still locked, and the message has to name it.
    /// </summary>
    private static readonly string lockedName = realContent.Buildings[3].buildingName;

    /// <summary>Two buildings open, a game that last played now, and the time stored under the key.</summary>
    private static Action<IKeyValueStore> Stored(string key, string value) => s =>
    {
        // The faulty value goes in last. When the key is the last play time itself, it has to
        // replace the valid time written just before; in the opposite order the fault would be
        // lost.
        Buildings(s, 0, 0);
        s.SetLong(KeyGame.LAST_TIME_PLAY_GAME, now);
        s.SetString(key, value);
    };

    // What the game does with a time it lacks, at start or later, is its own: only a time out of reach is wrong.
    private static void NoTimeOutOfReach(TestCity city, string key)
    {
        // A missing key passes, and so does a new valid time written by the game. The default of
        // -1 lies outside the accepted range, so a read that falls back to it fails the check.
        if (city.Store.HasKey(key))
            Assert.InRange(city.Store.GetLong(key, -1), 0, GameLimits.MaxUnixSeconds);
    }

    /// <summary>
    /// One value serves three times: as the text stored, as the copy expected under the stamped
    /// key, and as the quoted value in the message.
    /// </summary>
    private static Case TimeCase(string key, string value) =>
        new(Stored(key, value), null, key, value, city => NoTimeOutOfReach(city, key),
            $"\"{key}\" held \"{value}\", not a time in seconds; it is dropped, as if never stored");

    /// <summary>
    /// An offer is gone only when both its key and the panel's pending state are gone. This also
    /// covers 7200 stored as an SQLite integer: two hours would be a plausible absence, yet in that
    /// type it counts as no time away.
    /// </summary>
    private static void NoOffer(TestCity city)
    {
        Assert.False(city.Store.HasKey(Pending));
        Assert.False(city.Game.uiManager.uiOfflineEarningPanel.isRewardPending);
    }

    /// <summary>
    /// The key is the test's name. Static fields are initialised in the order they are written, and
    /// building this table already reads the content, limits, time and locked name for its messages
    /// and kept values, so those fields must stay above it. Each Check runs on both starts, so it
    /// may only assert what still holds after the corrected value has been written and loaded
    /// again.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a building level of -1"] = new(s => Buildings(s, 2, -1), null, KeyGame.SAVE_GAME_KEY, SaveOf(2, -1), city =>
            {
                // Only the faulty half of the record changes: building level -1 becomes 0, while
                // manager level 2 and the unlocked state stay as saved.
                var first = city.Buildings.listBuildingData[0];
                Assert.Equal((2, 0, true), (first.carLevel, first.buildingLevel, first.isUnlock));
                Assert.Equal(2, city.Buildings.listActiveBuilding.Count);
                Assert.True(city.Buildings.listBuilding[0].gameObject.activeSelf);
                // The next building is offered, as in any city of two.
                Assert.True(city.Game.btnUnlockNewBuilding.gameObject.activeSelf);
                // Buildings 0 and 1 are open, so the next on offer is 2. If the corrected building
                // had been lost, the offer would not have moved on like this.
                Assert.Equal(2, city.Game.btnUnlockNewBuilding.buildingData!.id);
            },
            "Taxi Stand was saved at building level -1 and manager level 2", "building level 0 and manager level 2 are used"),
        ["46 cars of a building not open"] = new(s => { Buildings(s, 0, 0); s.SetInt(Cars(3), 46); }, null, Cars(3), 46, city =>
            {
                // Type 3 drops from 46 to 0, while the single cars of types 0 and 1 are left
                // alone.
                Assert.Equal([1, 1, 0, 0], city.Cars.listUnlockCarAmount.Take(4));
                // The counts alone would not show a car already placed in the scene for a locked
                // building, so the active cars are checked as well.
                Assert.All(city.Cars.listCarActive, car => Assert.True(car.building.buildingData.isUnlock));
            },
            $"stored as 46, but {lockedName} is not open", "0 are used"),
        ["a record of a building the city does not have"] = new(s => s.SetString(KeyGame.SAVE_GAME_KEY, RecordsOf((0, 1, 1), (999, 4, 1))), null,
            KeyGame.SAVE_GAME_KEY, RecordsOf((0, 1, 1), (999, 4, 1)), city =>
            {
                // Record 999 is dropped and record 0 survives beside it; one unknown building does
                // not cost the player the rest of the save.
                Assert.Equal([0], city.Game.saveManager.gameData!.listBuildingData.Select(r => r.id));
                Assert.Single(city.Buildings.listActiveBuilding);
            },
            "holds building 999, which this city does not have; the record is left out"),
        ["a record of a negative id"] = new(s => s.SetString(KeyGame.SAVE_GAME_KEY, RecordsOf((-1, 0, 0), (0, 1, 1))), null,
            KeyGame.SAVE_GAME_KEY, RecordsOf((-1, 0, 0), (0, 1, 1)),
            city => Assert.Equal([0], city.Game.saveManager.gameData!.listBuildingData.Select(r => r.id)),
            "holds building -1, which this city does not have"),
        ["a building saved twice"] = new(s => s.SetString(KeyGame.SAVE_GAME_KEY, RecordsOf((0, 2, 1), (1, 0, 0), (0, 7, 2))), null,
            KeyGame.SAVE_GAME_KEY, RecordsOf((0, 2, 1), (1, 0, 0), (0, 7, 2)), city =>
            {
                // Of the records 0, 1, 0 the later duplicate goes, and the remaining ones keep
                // their order.
                Assert.Equal([0, 1], city.Game.saveManager.gameData!.listBuildingData.Select(r => r.id));
                // The first record wins even though the second has higher levels: 2 and 1 are
                // used, not 7 and 2.
                Assert.Equal((2, 1), (city.Buildings.listBuildingData[0].carLevel, city.Buildings.listBuildingData[0].buildingLevel));
            },
            $"holds {realContent.Buildings[0].buildingName} twice; its first record is used"),
        ["a free trial flag of 2"] = new(s => { Buildings(s, 0, 0); s.SetInt(KeyGame.IS_TRIAL_HEART_GIFT, 2); }, null, KeyGame.IS_TRIAL_HEART_GIFT, 2,
            city => Assert.Equal(0, city.Store.GetInt(KeyGame.IS_TRIAL_HEART_GIFT, -1)),
            "\"TRIAL_HEART_GIFT\" held 2, where the game keeps 1 or 0; 0 is used"),
        ["a free trial flag stored as text"] = new(s => { Buildings(s, 0, 0); s.SetString(KeyGame.IS_TRIAL_BIG_COIN_GIFT, "no"); }, null,
            KeyGame.IS_TRIAL_BIG_COIN_GIFT, "no",
            city => Assert.Equal(1, city.Store.GetInt(KeyGame.IS_TRIAL_BIG_COIN_GIFT, -1)),
            "\"TRIAL_BIG_COIN_GIFT\" held \"no\", where the game keeps 1 or 0; 1 is used"),
        ["the bonus flag below zero"] = new(s => { Buildings(s, 0, 0); s.SetInt(KeyGame.ENABLE_BONUS_COIN, -1); }, null, KeyGame.ENABLE_BONUS_COIN, -1,
            city => Assert.Equal(0, city.Store.GetInt(KeyGame.ENABLE_BONUS_COIN, -1)),
            "\"EN_BONUS\" held -1"),
        ["a last play past the last date"] = TimeCase(KeyGame.LAST_TIME_PLAY_GAME, long.MaxValue.ToString()),
        ["a shop advert time below zero"] = TimeCase(KeyGame.LAST_TIME_WATCH_ADS_GET_COIN, "-5"),
        ["a shop advert time one second past the last date"] = TimeCase(KeyGame.LAST_TIME_WATCH_ADS_GET_CASH, (GameLimits.MaxUnixSeconds + 1).ToString()),
        ["a shop advert time that is a word"] = TimeCase(KeyGame.LAST_TIME_WATCH_ADS_GET_DIAMOND, "soon"),
        ["a daily spin time below zero"] = TimeCase(KeyGame.LAST_TIME_SPIN_DAILY, "-1"),
        ["an advert spin time past the last date"] = TimeCase(KeyGame.LAST_TIME_SPIN_WATCH_ADS, long.MaxValue.ToString()),
        ["a first-play date that is no number"] = TimeCase(DateTimePlayGame.DATE_INIT_KEY, "12.5e3"),
        ["a daily timer time below zero"] = TimeCase(DailyTimer.LAST_PLAY_TIME_KEY, "-86400"),
        ["a latest time seen past the last date"] = new(Stored(KeyGame.LATEST_TIME_SEEN, long.MaxValue.ToString()), null, KeyGame.LATEST_TIME_SEEN,
            long.MaxValue.ToString(), city => Assert.Equal(now, TrustedTime.LatestSeen(city.Store)),
            "\"LATEST_TIME_SEEN\" held \"9223372036854775807\", not a time in seconds"),
        // With the latest time seen right, an anchor below zero would count the whole gap up to it.
        ["a clock anchor below zero"] = new(s => { Stored(KeyGame.LATEST_TIME_SEEN, now.ToString())(s); s.SetString(TrustedTime.ANCHOR_KEY, "-1"); },
            null, TrustedTime.ANCHOR_KEY, "-1", city => Assert.Equal(0, TrustedTime.Peek(city.Store, now).Counted),
            "\"CLOCK_ANCHOR\" held \"-1\", not a time in seconds"),
        ["an offline offer of 2^63-1 seconds"] = new(Stored(Pending, long.MaxValue.ToString()), null, Pending, long.MaxValue.ToString(), city =>
            {
                // Too large a value is cut to the most the card pays, whereas zero, negative or
                // unreadable ones remove the offer. 21600 s is 6 × 3600 s, hence 6 h 00 min, and
                // the coins are the production per second times 21600. Nothing here collects the
                // offer, so it must be pending again on the second start.
                var panel = city.Game.uiManager.uiOfflineEarningPanel;
                Assert.True(panel.isRewardPending);
                Assert.Equal(21600, panel.timeCounted);
                Assert.Equal("You were away 6 h 00 min", panel.txtTimeAway!.text);
                Assert.Equal(city.Buildings.totalProductionPerSec * 21600, panel.amountCoinEarning);
            },
            "\"OFFLINE_EARNING_PENDING_SECONDS\" held \"9223372036854775807\", more time away than a clock can measure; 21600 s, the most the card pays, are offered"),
        ["an offline offer below zero"] = new(Stored(Pending, "-600"), null, Pending, "-600", NoOffer, "held \"-600\", no time away; no offer is kept"),
        ["an offline offer of no seconds"] = new(Stored(Pending, "0"), null, Pending, "0", NoOffer, "held \"0\", no time away"),
        ["an offline offer that is a word"] = new(Stored(Pending, "lots"), null, Pending, "lots", NoOffer, "held \"lots\", no time away"),
        ["an offline offer as an SQLite integer"] = new(Stored(Pending, "1"), "UPDATE settings SET value = 7200 WHERE key = 'OFFLINE_EARNING_PENDING_SECONDS'",
            Pending, 7200, NoOffer, "held 7200, no time away"),
        ["a building level past the top"] = new(s => Buildings(s, 0, 99), null, KeyGame.SAVE_GAME_KEY, SaveOf(0, 99),
            city => Assert.Equal(realContent.Buildings[0].listBuildingBoostRate.Count, city.Buildings.listBuildingData[0].buildingLevel),
            "building level 99", $"building level {realContent.Buildings[0].listBuildingBoostRate.Count} and manager level 0"),
        ["a manager level of a billion"] = new(s => Buildings(s, 1_000_000_000, 1), null, KeyGame.SAVE_GAME_KEY, SaveOf(1_000_000_000, 1),
            city => Assert.Equal(topManagerLevel, city.Buildings.listBuildingData[0].carLevel),
            "manager level 1000000000", $"manager level {topManagerLevel} are used"),
        ["a manager level of 2^31-1"] = new(s => Buildings(s, int.MaxValue, 1), null, KeyGame.SAVE_GAME_KEY, SaveOf(int.MaxValue, 1),
            city =>
            {
                // Besides the level itself, the production increment calculated from it has to be
                // a positive number, so the highest level allowed must still give a usable result.
                var first = city.Buildings.listBuildingData[0];
                Assert.Equal(topManagerLevel, first.carLevel);
                Assert.True(first.GetAmountCarProductionIncrement() > 0);
            },
            $"manager level {int.MaxValue}"),
        ["a manager level below zero"] = new(s => Buildings(s, -3, 1), null, KeyGame.SAVE_GAME_KEY, SaveOf(-3, 1),
            city => Assert.Equal(realContent.Buildings[0].basePrice, city.Buildings.listBuildingData[0].GetManagerUpgradePrice().ToString()),
            "manager level -3", "manager level 0 are used"),
        ["a million cars of the first type"] = new(s => { Buildings(s, 0, 0); s.SetInt(Cars(0), 1_000_000); }, null, Cars(0), 1_000_000,
            city => Assert.Equal(mostCars, city.Cars.GetTotalCar()),
            "stored as 1000000", $"more than the {mostCars} cars", $"{mostCars - 1} are used"),
        ["a thousand cars beside nine others"] = new(s =>
            {
                // The order matters: Buildings stores one car of each type, and the two counts
                // then replace those. Together they make 1009 cars.
                Buildings(s, 0, 0);
                s.SetInt(Cars(0), 1000);
                s.SetInt(Cars(1), 9);
            }, null, Cars(0), 1000, city =>
            {
                Assert.Equal(mostCars, city.Cars.GetTotalCar());
                // The whole cut falls on type 0, which holds the excessive count; type 1 keeps its
                // 9, leaving mostCars - 9 for type 0. The fleet is then exactly full and no
                // further car can be bought.
                Assert.Equal([mostCars - 9, 9], city.Cars.listUnlockCarAmount.Take(2));
                Assert.True(city.Cars.IsMaxAmountCarCanBuy());
            },
            "stored as 1000", $"{mostCars - 9} are used"),
        ["no car of any type"] = new(s => { Buildings(s, 0, 0); s.SetInt(Cars(0), 0); s.SetInt(Cars(1), 0); }, null, Cars(0), 0, city =>
            {
                // Both counts were 0, but one car is enough to make the state reachable. It goes
                // to type 0, so that is the only key corrected and copied.
                Assert.Equal(1, city.Cars.GetTotalCar());
                // The cash bubble shows over an owned car after 20 s: there must be one.
                city.RunGameSeconds(HeartManager.collectInterval + 1);
                Assert.NotNull(city.Game.heartManager.heartEarning.target);
            },
            "stored as 0, no car at all", "1 is used"),
        ["a count below zero"] = new(s => { Buildings(s, 0, 0); s.SetInt(Cars(1), -4); }, null, Cars(1), -4,
            city => Assert.Equal([1, 0], city.Cars.listUnlockCarAmount.Take(2)),
            "stored as -4, below zero", "0 are used"),
        ["a count stored as text"] = new(s => { Buildings(s, 0, 0); s.SetString(Cars(1), "3"); }, null, Cars(1), "3",
            city => Assert.Equal([1, 3], city.Cars.listUnlockCarAmount.Take(2)),
            "stored as \"3\", not a whole number", "3 are used"),
        ["a quest stage below zero"] = new(s => s.SetInt(KeyGame.QUEST_CURR_VALUE_INDEX + "0", -3), null, KeyGame.QUEST_CURR_VALUE_INDEX + "0", -3,
            city => Assert.Equal(0, StageOf(city, 0)),
            $"The quest \"{QuestOf(0).nameQuest}\" was stored at stage -3", "stage 0 is used"),
        ["a quest stage past its last"] = new(s => s.SetInt(KeyGame.QUEST_CURR_VALUE_INDEX + "1", 99), null, KeyGame.QUEST_CURR_VALUE_INDEX + "1", 99,
            city => Assert.Equal(QuestOf(1).listRequiredValue.Count, StageOf(city, 1)),
            "was stored at stage 99", $"stage {QuestOf(1).listRequiredValue.Count} is used"),
        ["coins below zero"] = new(s => TestCity.Prepare(s, "-5", "50"), null, Coins, "-5",
            city => Assert.Equal(0, city.Game.coinManager.totalCoin),
            "The coin total was stored as \"-5\", below zero; 0 is used"),
        ["cash below zero"] = new(s => TestCity.Prepare(s, "100", "-5"), null, Cash, "-5",
            city => Assert.Equal(0, city.Game.heartManager.totalHeart),
            "The cash total was stored as \"-5\", below zero; 0 is used"),
        ["diamonds below zero"] = new(s => s.SetString(Diamonds, "-5"), null, Diamonds, "-5",
            city => Assert.Equal(0, city.Game.diamondManager.totalDiamond),
            "The diamond total was stored as \"-5\", below zero; 0 is used"),
        ["a total of 100 000 digits"] = new(s => TestCity.Prepare(s, "100", new string('9', 100_000)), null, Cash, new string('9', 100_000),
            city => Assert.Equal(GameLimits.MaxAmount, city.Game.heartManager.totalHeart),
            "stored as \"9999999999", "a number of 100000 digits, more than a game can reach; the largest amount a game holds (1000 nines) is used"),
        // One digit past the largest: short enough to be parsed, still more than an export takes.
        ["a total of 1001 digits"] = new(s => TestCity.Prepare(s, new string('9', 1001), "50"), null, Coins, new string('9', 1001),
            city => Assert.Equal(GameLimits.MaxAmount, city.Game.coinManager.totalCoin),
            "stored as \"9999999999", "a number of 1001 digits, more than a game can reach; the largest amount a game holds (1000 nines) is used"),
        ["a total of 100 000 characters, not all digits"] = new(s => TestCity.Prepare(s, new string('7', 99_999) + "x", "50"), null, Coins, new string('7', 99_999) + "x",
            city => Assert.Equal(100, city.Game.coinManager.totalCoin),
            "stored as \"7777777777", "not an amount; 100 is used"),
        ["coins as an SQLite integer"] = new(s => s.SetInt(Coins, 4321), null, Coins, 4321,
            city => Assert.Equal(4321, city.Game.coinManager.totalCoin),
            "The coin total was stored as 4321, a whole number instead of text; 4.32a is used"),
        ["coins as an SQLite real"] = new(_ => { }, "INSERT INTO settings (key, value) VALUES ('TOTAL_COIN_KEY', 2500.75)", Coins, "2500.75",
            city => Assert.Equal(2500, city.Game.coinManager.totalCoin),
            "The coin total was stored as 2500.75, a real number instead of text; 2.50a is used"),
        ["the saved game as an SQLite integer"] = new(_ => { }, "INSERT INTO settings (key, value) VALUES ('SAVE_GAME_KEY', 7)", KeyGame.SAVE_GAME_KEY, 7,
            city => Assert.Empty(city.Buildings.listActiveBuilding),
            "The saved buildings could not be read"),
        ["the saved game cut short"] = new(s => s.SetString(KeyGame.SAVE_GAME_KEY, "{\"listBuildingData\":[{\"id\":0,"), null, KeyGame.SAVE_GAME_KEY, "{\"listBuildingData\":[{\"id\":0,",
            city => Assert.Empty(city.Buildings.listActiveBuilding),
            "The saved buildings could not be read; the city starts without them"),
        // 2^53 + 1: read as a real it would lose its last digit.
        ["coins as a 64-bit SQLite integer"] = new(_ => { }, "INSERT INTO settings (key, value) VALUES ('TOTAL_COIN_KEY', 9007199254740993)", Coins, "9007199254740993",
            city => Assert.Equal(BigInt.Parse("9007199254740993"), city.Game.coinManager.totalCoin),
            "The coin total was stored as 9007199254740993, a whole number instead of text"),
        ["diamonds as a negative SQLite real"] = new(_ => { }, "INSERT INTO settings (key, value) VALUES ('TOTAL_DIAMOND_KEY', -2.5)", Diamonds, "-2.5",
            city => Assert.Equal(0, city.Game.diamondManager.totalDiamond),
            "The diamond total was stored as -2.5, below zero; 0 is used"),
        ["a negative total of 100 000 digits"] = new(s => TestCity.Prepare(s, "-" + new string('8', 100_000), "50"), null, Coins, "-" + new string('8', 100_000),
            city => Assert.Equal(0, city.Game.coinManager.totalCoin),
            "stored as \"-888888888", "below zero; 0 is used"),
        ["cash as an SQLite blob"] = new(_ => { }, "INSERT INTO settings (key, value) VALUES ('TOTAL_HEART_KEY', x'00FF')", Cash, "x'00FF'",
            city => Assert.Equal(50, city.Game.heartManager.totalHeart),
            "The cash total was stored as x'00FF', not an amount; 50 is used"),
    };

    /// <summary>
    /// Only the names are passed as theory data, because a Case holds delegates, which a test
    /// runner cannot serialise. The test looks its case up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Takes one case through three openings of the same file: one to plant the fault, one to
    /// correct it and one to show that the correction lasted. The store is closed between them, so
    /// each start sees only what reached the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AValueNoGameReachesIsCorrectedKeptAndReported(string name)
    {
        var c = Cases[name];
        // Declared before the stores, so it is disposed last, when no store has the database open
        // any more.
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        using (var store = SqliteKeyValueStore.Open(path))
            c.Prepare(store);
        // Runs after the store has closed. Opening the store has created the settings table, which
        // the INSERT cases rely on as their Prepare writes nothing, and the UPDATE case needs the
        // row its Prepare has just stored.
        if (c.RawSql is not null)
            Execute(path, c.RawSql);

        using (var store = SqliteKeyValueStore.Open(path))
        {
            // Disposed before the store around it, so the city can still use the store while it
            // shuts down.
            using var city = new TestCity(store, realContent);
            city.Host.Step();

            c.Check(city);
            // The promise of an export refused: once started, the store gives a code, and the code is taken.
            SaveCode.Decode(SaveCode.Export(store, realContent, now), realContent);
            // Exactly one message is allowed: a single fault must not be reported twice or set off
            // a second correction. The message is then searched for fragments, so a case need not
            // spell out the full wording.
            var report = Assert.Single(city.Game.loadReport.Messages);
            foreach (var fragment in c.Told)
                Assert.Contains(fragment, report);
            var kept = c.Key + stamp;
            Assert.Contains($"kept under \"{kept}\"", report);
            // The copy has to keep its kind as well as its value, so a count is read back as an
            // integer and anything else as text. No case stores int.MinValue or "(none)", so a
            // missing copy cannot pass for a kept one. Reals, blobs and 64-bit integers are
            // expected as text, such as 2500.75 or x'00FF'.
            if (c.Kept is int count)
                Assert.Equal(count, store.GetInt(kept, int.MinValue));
            else
                Assert.Equal((string)c.Kept, store.GetString(kept, "(none)"));
        }

        // The correction was written: the next start has nothing to report and the copy is untouched.
        using (var store = SqliteKeyValueStore.Open(path))
        {
            using var city = new TestCity(store, realContent);
            city.Host.Step();
            Assert.Empty(city.Game.loadReport.Messages);
            // The state must be the same as after the correction, now loaded from the corrected
            // value alone.
            c.Check(city);
        }
    }

    /// <summary>
    /// Guards against false alarms. The first pass starts on an empty file and buys a building, the
    /// second loads that ordinary progress, and neither may report anything or leave a copy behind.
    /// </summary>
    [Fact]
    public void AFreshInstallAndAnOrdinaryGameReportNothingAndKeepNoCopy()
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        for (var start = 0; start < 2; start++)
        {
            // Opened anew in each pass and closed after the city, so the second pass depends on
            // what the first one wrote to the file.
            using var store = SqliteKeyValueStore.Open(path);
            using var city = new TestCity(store, realContent);
            city.Host.Step();
            Assert.Empty(city.Game.loadReport.Messages);
            Assert.Null(city.Game.saveManager.brokenSavedGameKey);
            if (start == 0)
            {
                // A new game has 100 coins, 50 cash and one car. The cases above fall back to the
                // same 100 and 50 when a total cannot be read as an amount, but to 0 when it is
                // negative.
                Assert.Equal((100, 50, 1), ((int)city.Game.coinManager.totalCoin.Value, (int)city.Game.heartManager.totalHeart.Value, city.Cars.GetTotalCar()));
                Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, 0));
                // The purchase has to be in the store before this city is disposed, since the next
                // pass looks for it there.
                city.Host.Pause();
            }
            else
            {
                // Building 0 cost the full 100 coins, so nothing is left. A total of zero is an
                // ordinary value and must not be taken for a fault.
                Assert.Equal(0, city.Game.coinManager.totalCoin);
                Assert.True(city.Buildings.listBuildingData[0].isUnlock);
            }
        }
        // Searches all keys in the file at once, so a copy of any value would be found, even one
        // that produced no message.
        Assert.DoesNotContain("_BROKEN_", string.Join(" ", Keys(path)));
    }

    /// <summary>
    /// Writes past the store, so a case decides the exact SQLite type of a value, such as a real or
    /// a blob. Without pooling, disposing the connection really closes the file; a pooled one could
    /// keep it open after the test.
    /// </summary>
    private static void Execute(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads the table directly, as the test needs every key rather than the value of a known one.
    /// Read-only mode makes a missing file an error instead of creating an empty database, and
    /// pooling is off so that the file is released.
    /// </summary>
    private static List<string> Keys(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key FROM settings";
        using var reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read())
            keys.Add(reader.GetString(0));
        return keys;
    }
}
