/*
 * Puts faulty values into a real SQLite file and starts the game on it twice. A table of named
 * cases holds, for each fault, how to write it, which key is corrected, what the kept copy must
 * contain, what the city must show and which words the report must use. Faults go in through the
 * store's own methods or, for SQL types those are not used for here, through a raw statement on a
 * separate connection. The first start must correct, keep and report; the second must find the
 * same city and report nothing. A last test runs an ordinary game as the counterpart, where no
 * report and no kept copy may appear.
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
    /// Static fields are set in the order they are written, so this must stay above the limits and
    /// the case table, which read it.
    /// </summary>
    private static readonly GameContent realContent = ContentLoader.LoadDefault();
    /// <summary>
    /// The kept key ends in the Unix time of the start that made the correction. The expected
    /// suffix therefore holds only while the test city's clock stands at ManualClock.DefaultStart
    /// when it loads.
    /// </summary>
    private static readonly string stamp = "_BROKEN_" + new DateTimeOffset(ManualClock.DefaultStart).ToUnixTimeSeconds();
    /// <summary>
    /// This limit is for the car types together and not for one type, which is why the car cases
    /// subtract the other cars from it.
    /// </summary>
    private static readonly int mostCars = GameLimits.MaxCarsOwned(realContent.CarPrices);
    /// <summary>
    /// Taken from the first building, because the level cases put their fault into that one.
    /// </summary>
    private static readonly int topManagerLevel = GameLimits.MaxCarLevel(realContent.Buildings[0]);

    private const string Coins = KeyGame.TOTAL_COIN_KEY;
    private const string Cash = KeyGame.TOTAL_HEART_KEY;
    private const string Diamonds = KeyGame.TOTAL_DIAMOND_KEY;
    /// <summary>
    /// Car counts are stored one key per type, with the type's index appended to the shared prefix.
    /// </summary>
    private static string Cars(int type) => KeyGame.AMOUNT_CAR_UNLOCKED_KEY + type;

    /// <param name="Prepare">Writes the fault into the store, then any raw rows into the file.</param>
    /// <param name="Key">The key whose value is corrected and kept.</param>
    /// <param name="Kept">What the kept copy holds: a string, or an int for a count.</param>
    /// <param name="Check">What the started city shows.</param>
    private sealed record Case(Action<IKeyValueStore> Prepare, string? RawSql, string Key, object Kept, Action<TestCity> Check, params string[] Told);

    /// <summary>
    /// Writes an otherwise sound game: 1000 coins, 500 cash, two unlocked buildings and one car of
    /// each of the first two types. Only the first building's levels vary, and the car cases
    /// overwrite counts after calling this.
    /// </summary>
    private static void Buildings(IKeyValueStore store, int carLevel, int buildingLevel) =>
        TestCity.Prepare(store, "1000", "500", [(carLevel, buildingLevel), (0, 0)], [1, 1]);

    private static Quest QuestOf(int id) => realContent.Quests.First(q => q.id == id);

    /// <summary>
    /// Stages are listed by position in listQuest and not by quest id, so the id is turned into a
    /// position first. An unknown id gives -1 and the indexer throws.
    /// </summary>
    private static int StageOf(TestCity city, int questId) =>
        city.Game.listCurrentValueQuestIndex[city.Game.listQuest.FindIndex(q => q.id == questId)];

    /// <summary>
    /// Builds the text expected in the kept copy. It is compared character for character, so it
    /// must serialize to exactly what Buildings stored: the same two buildings, ids, levels and
    /// unlock flags.
    /// </summary>
    private static string SaveOf(int carLevel, int buildingLevel)
    {
        var save = new GameData();
        save.listBuildingData.Add(new BuildingData(0, carLevel, buildingLevel, true));
        save.listBuildingData.Add(new BuildingData(1, 0, 0, true));
        return JsonUtility.ToJson(save);
    }

    /// <summary>
    /// The name is the theory's argument and also the lookup key, so it must be unique. Kept must
    /// be an int where the copy is to be read back as a number and a string otherwise. Check runs
    /// after both starts, so it may not depend on anything that the first start alone would show.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a building level of -1"] = new(s => Buildings(s, 2, -1), null, KeyGame.SAVE_GAME_KEY, SaveOf(2, -1), city =>
            {
                var first = city.Buildings.listBuildingData[0];
                // The two levels are corrected separately: -1 becomes 0 while the valid manager
                // level 2 stays.
                Assert.Equal((2, 0, true), (first.carLevel, first.buildingLevel, first.isUnlock));
                Assert.Equal(2, city.Buildings.listActiveBuilding.Count);
                Assert.True(city.Buildings.listBuilding[0].gameObject.activeSelf);
                // The next building is offered, as in any city of two.
                Assert.True(city.Game.btnUnlockNewBuilding.gameObject.activeSelf);
                // Ids 0 and 1 are owned, so the next one on offer is 2.
                Assert.Equal(2, city.Game.btnUnlockNewBuilding.buildingData!.id);
            },
            "Taxi Stand was saved at building level -1 and manager level 2", "building level 0 and manager level 2 are used"),
        ["a building level past the top"] = new(s => Buildings(s, 0, 99), null, KeyGame.SAVE_GAME_KEY, SaveOf(0, 99),
            city => Assert.Equal(realContent.Buildings[0].listBuildingBoostRate.Count, city.Buildings.listBuildingData[0].buildingLevel),
            "building level 99", $"building level {realContent.Buildings[0].listBuildingBoostRate.Count} and manager level 0"),
        ["a manager level of a billion"] = new(s => Buildings(s, 1_000_000_000, 1), null, KeyGame.SAVE_GAME_KEY, SaveOf(1_000_000_000, 1),
            city => Assert.Equal(topManagerLevel, city.Buildings.listBuildingData[0].carLevel),
            "manager level 1000000000", $"manager level {topManagerLevel} are used"),
        ["a manager level of 2^31-1"] = new(s => Buildings(s, int.MaxValue, 1), null, KeyGame.SAVE_GAME_KEY, SaveOf(int.MaxValue, 1),
            city =>
            {
                var first = city.Buildings.listBuildingData[0];
                Assert.Equal(topManagerLevel, first.carLevel);
                // Adding one to 2^31-1 in plain int arithmetic wraps to a negative number. A
                // positive increment shows that the sum was made from the capped level.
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
                Buildings(s, 0, 0);
                // Buildings has already stored one car of each type, so these writes must come
                // after it to replace those counts.
                s.SetInt(Cars(0), 1000);
                s.SetInt(Cars(1), 9);
            }, null, Cars(0), 1000, city =>
            {
                Assert.Equal(mostCars, city.Cars.GetTotalCar());
                // The valid nine stay as they are and the oversized first type gives way, so the
                // two add up to the limit exactly.
                Assert.Equal([mostCars - 9, 9], city.Cars.listUnlockCarAmount.Take(2));
                // At the limit no further car may be bought, so the corrected city must count as
                // full.
                Assert.True(city.Cars.IsMaxAmountCarCanBuy());
            },
            "stored as 1000", $"{mostCars - 9} are used"),
        ["no car of any type"] = new(s => { Buildings(s, 0, 0); s.SetInt(Cars(0), 0); s.SetInt(Cars(1), 0); }, null, Cars(0), 0, city =>
            {
                // With no car at all one is given in the first type, and the second stays at its
                // stored 0.
                Assert.Equal(1, city.Cars.GetTotalCar());
                // The cash bubble shows over an owned car after 20 s: there must be one.
                city.RunGameSeconds(HeartManager.collectInterval + 1);
                // The target is the car the bubble hangs over; it would be null if the city had
                // started without one.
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
    /// Only names are handed to the test runner, which can list and select them one by one; the
    /// delegates in a Case could not be written out that way.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AValueNoGameReachesIsCorrectedKeptAndReported(string name)
    {
        var c = Cases[name];
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        // The store is closed before the raw statement runs. For the raw cases Prepare writes
        // nothing, and opening the store serves to create the settings table that the INSERT
        // needs.
        using (var store = SqliteKeyValueStore.Open(path))
            c.Prepare(store);
        if (c.RawSql is not null)
            Execute(path, c.RawSql);

        using (var store = SqliteKeyValueStore.Open(path))
        {
            // Declared inside the store's block, so the city is disposed first and can still write
            // to an open store.
            using var city = new TestCity(store, realContent);
            city.Host.Step();

            c.Check(city);
            // One fault must give exactly one message, and Single hands it back for the checks on
            // its wording.
            var report = Assert.Single(city.Game.loadReport.Messages);
            foreach (var fragment in c.Told)
                Assert.Contains(fragment, report);
            // For example, a faulty coin total is looked for under TOTAL_COIN_KEY followed by
            // _BROKEN_ and the start time.
            var kept = c.Key + stamp;
            Assert.Contains($"kept under \"{kept}\"", report);
            // The type of Kept chooses how the copy is read. Neither fallback, int.MinValue or
            // "(none)", is the expected value of a case, so a missing copy fails here instead of
            // passing by chance.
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
            // The same check passes again on a start that corrected nothing, so the value used the
            // first time is the one now in the file.
            c.Check(city);
        }
    }

    [Fact]
    public void AFreshInstallAndAnOrdinaryGameReportNothingAndKeepNoCopy()
    {
        using var folder = new TempFolder();
        var path = folder.File("ridevale.db");
        // The first pass starts on an empty file and the second on what the first one left. Store
        // and city are closed at the end of each pass, so the second really reads from disk.
        for (var start = 0; start < 2; start++)
        {
            using var store = SqliteKeyValueStore.Open(path);
            using var city = new TestCity(store, realContent);
            city.Host.Step();
            Assert.Empty(city.Game.loadReport.Messages);
            Assert.Null(city.Game.saveManager.brokenSavedGameKey);
            if (start == 0)
            {
                // A new game has 100 coins, 50 cash and one car. The numbers are written out here,
                // so a change to the starting amounts must be made here as well.
                Assert.Equal((100, 50, 1), ((int)city.Game.coinManager.totalCoin.Value, (int)city.Game.heartManager.totalHeart.Value, city.Cars.GetTotalCar()));
                Assert.Equal(PurchaseResult.Done, Purchases.UnlockBuilding(city.Game, 0));
                // Pausing comes after the purchase and before the city is closed; the second pass
                // needs the purchase to be in the store.
                city.Host.Pause();
            }
            else
            {
                // The first building cost the whole 100 coins, so 0 is a real total and must not
                // be taken for a fault.
                Assert.Equal(0, city.Game.coinManager.totalCoin);
                Assert.True(city.Buildings.listBuildingData[0].isUnlock);
            }
        }
        // Looks through the key names in the file itself, so a copy made by either start would be
        // found even without a message.
        Assert.DoesNotContain("_BROKEN_", string.Join(" ", Keys(path)));
    }

    private static void Execute(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one could
        // keep it open and get in the way of the store or of deleting the temporary folder.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static List<string> Keys(string path)
    {
        // Read-only mode keeps this look into the file from creating or changing anything; a
        // missing file makes Open fail.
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
