using System.Diagnostics;
using System.Text.Json.Nodes;
using CsCheck;
using Microsoft.Data.Sqlite;
using Ridevale.Desktop.Simulation;
using Ridevale.Game.Content;
using Ridevale.Game.Core;
using Ridevale.Platform.Serialization;
using Ridevale.Platform.Storage;
using Ridevale.Tests.Content;
using Ridevale.Tests.Economy;
using Ridevale.Tests.Runner;
using Ridevale.Tests.Storage;

namespace Ridevale.Tests.Simulation;

/// <summary>
/// Generated damage to the content files and to the saved game: each is either refused with a one-line
/// message naming the file, or gives a game that plays 10 minutes greedily with no exception and no
/// amount below zero, within a bounded amount of work per frame.
/// </summary>
public sealed class MutationPropertyTests
{
    /// <summary>
    /// At 60 frames a second this makes about 36,000 frames for one sample.
    /// </summary>
    private const double PlaySeconds = 10 * 60;

    // Each run has its own host, and the engine's current application is per thread. Eight runs at a
    // time play the damaged content; the sixteen damaged saves play in one round, as the longest of the
    // suite's tests it would otherwise end last.
    private const int Threads = 8;

    // Work is checked, not timed: a price that does not grow with its purchase would have the bot buy
    // without end, and an amount of 100 000 digits shows as its length; both bound what a frame costs
    // whatever else the machine is running. The game's own frame (the step, not the bot's buying) is
    // timed for the log only: its goal is held by the limits benchmark, since a loaded machine makes any
    // bound here either flaky or too loose to mean anything.
    private const int WarmUpFrames = 120;

    /// <summary>
    /// Loaded once and shared by all samples. It has to stay above the generators, since static
    /// fields are initialised in the order they are written and several generators take their
    /// ranges from its counts.
    /// </summary>
    private static readonly GameContent realContent = ContentLoader.LoadDefault();

    // ---- what the designer might have typed

    private static readonly Gen<string> digits = Gen.Char['0', '9'].Array[1, 60].Select(c => new string(c));

    /// <summary>
    /// Six in eight are digits with at least one that is not zero, though leading zeros may stay,
    /// as in 0042. One in eight is zero, signed, spaced or otherwise odd, and one in eight is a row
    /// of 101 to 400 nines, to try the limit on length.
    /// </summary>
    private static readonly Gen<string> amountText = Gen.Frequency(
        (6, digits.Where(d => d.TrimStart('0').Length > 0)),
        (1, Gen.OneOf("0", "000", "-5", "12a", "", " 7", "1e5", "1,000")),
        (1, Gen.Int[101, 400].Select(n => new string('9', n))));

    /// <summary>
    /// The fixed values hold the awkward spots: 0 and 0.5 shrink a price, 1.0 leaves it unchanged
    /// and 1e30 makes it explode. The last group is a number typed as text, or the field removed.
    /// </summary>
    private static readonly Gen<JsonNode?> rate = Gen.Frequency(
        (4, Gen.Double[0.95, 1.25].Select(d => (JsonNode?)JsonValue.Create(Math.Round(d, 3)))),
        (2, Gen.OneOf(0.0, 0.5, 1.0, 1.004, 1.01, 1.1036, 1.11, 2.4, 2.5, 1e30).Select(d => (JsonNode?)JsonValue.Create(d))),
        (1, Gen.OneOf<JsonNode?>(JsonValue.Create("1.1"), null)));

    /// <summary>
    /// Zero and small negatives are part of the common range; the rarer groups try the ends of int,
    /// a fraction, a number typed as text and a removed field.
    /// </summary>
    private static readonly Gen<JsonNode?> whole = Gen.Frequency(
        (3, Gen.Int[-3, 40].Select(i => (JsonNode?)JsonValue.Create(i))),
        (1, Gen.OneOf(int.MaxValue, int.MinValue, 1_000_000_000).Select(i => (JsonNode?)JsonValue.Create(i))),
        (1, Gen.OneOf<JsonNode?>(JsonValue.Create(2.5), JsonValue.Create("3"), null)));

    /// <summary>
    /// One in four is of the wrong kind: a bare number, an empty array or nothing. These nodes are
    /// shared between samples, which is why they are cloned before going into a document.
    /// </summary>
    private static readonly Gen<JsonNode?> text = Gen.Frequency(
        (3, amountText.Select(t => (JsonNode?)JsonValue.Create(t))),
        (1, Gen.OneOf<JsonNode?>(JsonValue.Create(5), null, new JsonArray())));

    /// <summary>One change to one entry; a null value removes the field.</summary>
    private sealed record ContentChange(string File, string Description, Action<JsonNode> Apply)
    {
        /// <summary>
        /// Used when a failing sample is printed; the generated record text would show the delegate
        /// instead of the change.
        /// </summary>
        public override string ToString() => $"{File}: {Description}";
    }

    // Ten minutes of play reach the first four buildings; a change further on is mostly only loaded.
    private static readonly Gen<int> entry = Gen.Frequency((3, Gen.Int[0, 3]), (1, Gen.Int[0, realContent.Buildings.Count - 1]));

    /// <summary>
    /// The change is only described here; the delegate runs later, on the parsed file, whose root
    /// is an array of buildings. The inner entry is the drawn index and hides the generator of the
    /// same name.
    /// </summary>
    private static Gen<ContentChange> BuildingChange(string field, Gen<JsonNode?> value) =>
        Gen.Select(entry, value, (entry, v) => new ContentChange(ContentLoader.BuildingsFile,
            $"entry {entry} {field} = {v?.ToJsonString() ?? "(removed)"}", root => Set(root[entry]!.AsObject(), field, v)));

    private static Gen<ContentChange> BuildingListChange(string field, Gen<JsonNode?> value) =>
        Gen.Select(entry, Gen.Int[0, 9], value, (entry, index, v) => new ContentChange(ContentLoader.BuildingsFile,
            $"entry {entry} {field}[{index}] = {v?.ToJsonString() ?? "(removed)"}", root =>
            {
                // An index past the end appends: with five elements, index 7 adds a sixth, and a
                // null value is added as a JSON null. Inside the list, null removes the element
                // and moves the later ones down, while any other value replaces it.
                var list = root[entry]![field]!.AsArray();
                if (index >= list.Count)
                    list.Add(v?.DeepClone());
                else if (v is null)
                    list.RemoveAt(index);
                else
                    list[index] = v.DeepClone();
            }));

    private static void Set(JsonObject entry, string field, JsonNode? value)
    {
        // Assigning null would write the field with a JSON null, so a missing field needs Remove.
        // The clone is needed because a JsonNode can have only one parent and the same value may
        // be applied again.
        if (value is null)
            entry.Remove(field);
        else
            entry[field] = value.DeepClone();
    }

    /// <summary>
    /// Three in four changes touch the first nine prices, the ones a short game is likeliest to
    /// reach; the rest may fall anywhere in the list.
    /// </summary>
    private static readonly Gen<ContentChange> carPriceChange =
        Gen.Select(Gen.Frequency((3, Gen.Int[0, 8]), (1, Gen.Int[0, realContent.CarPrices.listCarUnlockPrice.Count - 1])), text, (index, v) => new ContentChange(ContentLoader.CarsFile,
            $"listCarUnlockPrice[{index}] = {v?.ToJsonString() ?? "(removed)"}", root =>
            {
                // Removing a price moves all later ones down by one, so the order of prices stays
                // but a step is skipped.
                var list = root["listCarUnlockPrice"]!.AsArray();
                if (v is null)
                    list.RemoveAt(index);
                else
                    list[index] = v.DeepClone();
            }));

    /// <summary>
    /// The ten kinds are equally likely, so about one change in ten goes to the cars file and the
    /// others to the buildings file.
    /// </summary>
    private static readonly Gen<ContentChange> contentChange = Gen.OneOf(
        BuildingChange("basePrice", text),
        BuildingChange("baseProductionRate", text),
        BuildingChange("rewardHeart", text),
        BuildingChange("rewardQuest", text),
        BuildingChange("carBoostRate", rate),
        BuildingChange("carUpgradeFactor", rate),
        BuildingChange("collectInterval", whole),
        BuildingListChange("listBuildingUpgradePrice", text),
        BuildingListChange("listBuildingBoostRate", whole),
        carPriceChange);

    /// <summary>Up to three changes, and sometimes a byte of the buildings file replaced by one that is not UTF-8.</summary>
    private static readonly Gen<(ContentChange[] Changes, int? BadByte)> contentMutation = Gen.Select(
        contentChange.Array[1, 3],
        Gen.Frequency((4, Gen.Const((int?)null)), (1, Gen.Int[0, 100_000].Select(i => (int?)i))));

    /// <summary>The content files damaged; a class of its own, so it runs beside the saved games.</summary>
    public sealed class DamagedContent
    {
        [Fact]
        public void Damaged_content_is_refused_in_one_line_or_plays_ten_minutes_soundly()
        {
            contentMutation.Sample(mutation =>
            {
                using var copy = new ContentCopy();
                foreach (var group in mutation.Changes.GroupBy(c => c.File))
                    copy.Edit(group.Key, root => { foreach (var change in group) change.Apply(root); });
                if (mutation.BadByte is { } at)
                {
                    var path = Path.Combine(copy.Directory, ContentLoader.BuildingsFile);
                    var bytes = File.ReadAllBytes(path);
                    bytes[at % bytes.Length] = 0xFF;
                    File.WriteAllBytes(path, bytes);
                }

                GameContent content;
                try
                {
                    content = ContentLoader.Load(copy.Directory);
                }
                catch (ContentException e)
                {
                    AssertOneLine(e.Message);
                    Assert.StartsWith(e.File, e.Message);
                    return;
                }
                PlayGreedily(new InMemoryKeyValueStore(), content);
            }, iter: 32, threads: Threads, print: m => string.Join("; ", m.Changes.Select(c => c.ToString())) + (m.BadByte is { } b ? $"; byte {b} = 0xFF" : ""));
        }
    }

    // ---- what another program or a hand edit might have left in the store

    /// <summary>A value under one key, of the kind SQLite holds it in; Absent leaves the key out.</summary>
    private abstract record Stored
    {
        /// <summary>
        /// The four kinds matter because a reader may accept a number held as an integer and
        /// stumble over the same number held as text; Put binds each to the matching .NET type.
        /// </summary>
        public sealed record Text(string Value) : Stored;
        public sealed record Integer(long Value) : Stored;
        public sealed record Real(double Value) : Stored;
        public sealed record Absent : Stored;
    }

    /// <summary>
    /// Four in nine are plain digits. The others are malformed or oddly written text, up to 100,000
    /// nines, integers from -10 up to the largest long, reals including NaN, and a missing key.
    /// </summary>
    private static readonly Gen<Stored> storedTotal = Gen.Frequency(
        (4, digits.Select(d => (Stored)new Stored.Text(d))),
        (1, Gen.OneOf("-5", "", "12ab", "-0", "007").Select(t => (Stored)new Stored.Text(t))),
        (1, Gen.Int[1000, 100_000].Select(n => (Stored)new Stored.Text(new string('9', n)))),
        (1, Gen.Long[-10, long.MaxValue].Select(v => (Stored)new Stored.Integer(v))),
        (1, Gen.OneOf(2500.75, -3.5, 1e300, double.NaN).Select(v => (Stored)new Stored.Real(v))),
        (1, Gen.Const((Stored)new Stored.Absent())));

    /// <summary>
    /// Mostly believable counts from 0 to 4. The largest integer, 2,147,483,648, is the first that
    /// no longer fits an int.
    /// </summary>
    private static readonly Gen<Stored> storedCount = Gen.Frequency(
        (4, Gen.Int[0, 4].Select(v => (Stored)new Stored.Integer(v))),
        (1, Gen.OneOf(-5L, 1000L, 1_000_000L, int.MaxValue, (long)int.MaxValue + 1).Select(v => (Stored)new Stored.Integer(v))),
        (1, Gen.OneOf<Stored>(new Stored.Text("3"), new Stored.Text("many"), new Stored.Real(2.5), new Stored.Absent())));

    /// <summary>
    /// One in five is negative or far beyond any level that play would reach, up to both ends of
    /// int.
    /// </summary>
    private static readonly Gen<int> level = Gen.Frequency(
        (4, Gen.Int[0, 12]),
        (1, Gen.OneOf(-1, -100, 1_000_000_000, int.MaxValue, int.MinValue, 50_000)));

    /// <summary>
    /// Ids run from -1 to one past the number of buildings, so some belong to none, and nothing
    /// keeps two records of a save from sharing an id.
    /// </summary>
    private static readonly Gen<BuildingData> record = Gen.Select(Gen.Int[-1, realContent.Buildings.Count + 1], level, level, Gen.Bool,
        (id, carLevel, buildingLevel, unlocked) => new BuildingData(id, carLevel, buildingLevel, unlocked));

    private sealed record SaveMutation(Stored Coins, Stored Cash, Stored Diamonds, BuildingData[] Records, Stored[] Cars, Stored[] QuestStages)
    {
        /// <summary>
        /// Records are printed as the JSON they are stored as, and the arrays are joined by hand,
        /// since a record would print only their type names.
        /// </summary>
        public override string ToString() =>
            $"coins {Coins}, cash {Cash}, diamonds {Diamonds}, records {JsonUtility.ToJson(new GameData { listBuildingData = [.. Records] })}, " +
            $"cars [{string.Join(", ", Cars.Select(c => c.ToString()))}], quest stages [{string.Join(", ", QuestStages.Select(c => c.ToString()))}]";
    }

    /// <summary>
    /// The arrays match the real content: Cars is indexed by car type and QuestStages by position
    /// in the quest list. Between none and eight building records are drawn.
    /// </summary>
    private static readonly Gen<SaveMutation> saveMutation = Gen.Select(storedTotal, storedTotal, storedTotal, record.Array[0, 8],
        storedCount.Array[realContent.Cars.Count], storedCount.Array[realContent.Quests.Count],
        (coins, cash, diamonds, records, cars, stages) => new SaveMutation(coins, cash, diamonds, records, cars, stages));

    /// <summary>The saved game damaged; a class of its own, so it runs beside the content files.</summary>
    [RunsLong(7)]
    public sealed class DamagedSave
    {
        [Fact]
        public void A_damaged_saved_game_starts_within_reach_and_plays_ten_minutes_soundly()
        {
            saveMutation.Sample(mutation =>
            {
                using var folder = new TempFolder();
                var path = folder.File("ridevale.db");
                using (SqliteKeyValueStore.Open(path)) { }
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    Put(connection, KeyGame.TOTAL_COIN_KEY, mutation.Coins);
                    Put(connection, KeyGame.TOTAL_HEART_KEY, mutation.Cash);
                    Put(connection, KeyGame.TOTAL_DIAMOND_KEY, mutation.Diamonds);
                    Put(connection, KeyGame.SAVE_GAME_KEY, new Stored.Text(JsonUtility.ToJson(new GameData { listBuildingData = [.. mutation.Records] })));
                    for (var type = 0; type < mutation.Cars.Length; type++)
                        Put(connection, KeyGame.AMOUNT_CAR_UNLOCKED_KEY + type, mutation.Cars[type]);
                    for (var quest = 0; quest < mutation.QuestStages.Length; quest++)
                        Put(connection, KeyGame.QUEST_CURR_VALUE_INDEX + realContent.Quests[quest].id, mutation.QuestStages[quest]);
                }

                using var store = SqliteKeyValueStore.Open(path);
                var game = PlayGreedily(store, realContent);
                Assert.InRange(game.carManager.GetTotalCar(), 1, GameLimits.MaxCarsOwned(realContent.CarPrices));
                foreach (var data in game.buildingManager.listBuildingData)
                {
                    Assert.InRange(data.buildingLevel, 0, GameLimits.MaxBuildingLevel(data.buildingDataConfig!));
                    Assert.InRange(data.carLevel, 0, GameLimits.MaxCarLevel(data.buildingDataConfig!));
                }
                for (var quest = 0; quest < game.listQuest.Count; quest++)
                    Assert.InRange(game.listCurrentValueQuestIndex[quest], 0, game.listQuest[quest].listRequiredValue.Count);
                foreach (var message in game.loadReport.Messages)
                    AssertOneLine(message);
            }, iter: 16, threads: 2 * Threads, print: m => m.ToString());
        }
    }

    private static void Put(SqliteConnection connection, string key, Stored value)
    {
        // Leaves the row out altogether, which a reader can tell from an empty or zero value.
        if (value is Stored.Absent)
            return;
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT OR REPLACE INTO settings (key, value) VALUES ($key, $value)";
        command.Parameters.AddWithValue("$key", key);
        // The value's .NET type decides how SQLite is given it: string as text, long as integer,
        // double as real. The NaN case has to stand before the general one for reals, which would
        // match it too.
        command.Parameters.AddWithValue("$value", value switch
        {
            Stored.Text t => t.Value,
            Stored.Integer i => i.Value,
            // SQLite keeps NaN as NULL, which the column refuses; a text "NaN" is what another program would leave.
            Stored.Real { Value: double.NaN } => "NaN",
            Stored.Real r => r.Value,
            _ => throw new ArgumentOutOfRangeException(nameof(value)),
        });
        command.ExecuteNonQuery();
    }

    // ---- the play

    private static GameManager PlayGreedily(IKeyValueStore store, GameContent content)
    {
        using var city = new TestCity(store, content);
        var game = city.Game;
        var bot = new GreedyBot(game);
        var frameSeconds = 1.0 / 60.0;
        var frames = (int)Math.Ceiling(PlaySeconds / frameSeconds);
        var run = Stopwatch.StartNew();
        var stopwatch = new Stopwatch();
        var (slowest, slowestFrame, overGoal) = (0.0, -1, 0);
        // Takes its first prices before any frame has run, so a purchase in the first frame is
        // already compared.
        var prices = new PriceWatch(game);
        for (var frame = 0; frame < frames; frame++)
        {
            // The watch covers the step alone; the bot buys after it has stopped, so its purchases
            // do not count towards the frame's time.
            stopwatch.Restart();
            city.Host.Step(1, frameSeconds);
            stopwatch.Stop();
            bot.Act();

            // Checked after the bot has acted and before the warm-up test, so the first frames are
            // checked as well, though not timed.
            prices.Check(frame);
            AssertSound(game, frame);
            var milliseconds = stopwatch.Elapsed.TotalMilliseconds;
            // Skips the first 120 frames, two seconds of play, in the timing figures only.
            if (frame < WarmUpFrames)
                continue;
            if (milliseconds > 10)
                overGoal++;
            if (milliseconds > slowest)
                (slowest, slowestFrame) = (milliseconds, frame);
        }
        // One frame of slack, since adding 1/60 tens of thousands of times gathers rounding
        // errors.
        Assert.True(city.Host.Clock.timeAsDouble >= PlaySeconds - frameSeconds);
        var bought = bot.Unlocks + bot.ManagerUpgrades + bot.BuildingUpgrades + bot.Cars;
        Console.WriteLine($"{frames} frames, {bought} purchases, slowest frame {slowest:F2} ms (frame {slowestFrame}), {overGoal} over 10 ms, {run.Elapsed.TotalSeconds:F1} s in all");
        city.Host.Pause();
        // The city is disposed as this returns, so callers should only read values from the game
        // and not step it further.
        return game;
    }

    /// <summary>Every price above zero, and each one higher after the purchase it was for.</summary>
    private sealed class PriceWatch
    {
        private readonly GameManager game;
        /// <summary>
        /// Levels and prices as of the last check, by position in listBuildingData; the comparison
        /// relies on that list keeping its order during play.
        /// </summary>
        private readonly (int CarLevel, BigInt Manager, int Level, BigInt Building)[] last;
        private (int Cars, BigInt Price) lastCar;

        public PriceWatch(GameManager game)
        {
            this.game = game;
            last = [.. game.buildingManager.listBuildingData.Select(Of)];
            lastCar = CarNow();
        }

        private static (int CarLevel, BigInt Manager, int Level, BigInt Building) Of(BuildingData d) =>
            (d.carLevel, d.GetManagerUpgradePrice(), d.buildingLevel, d.GetBuildingUpgradePrice());

        /// <summary>
        /// With the most cars owned there is no next price, and zero fills the gap. It must not be
        /// compared, so Check asks for the maximum again before it does.
        /// </summary>
        private (int Cars, BigInt Price) CarNow()
        {
            var cars = game.carManager;
            return (cars.GetTotalCar(), cars.IsMaxAmountCarCanBuy() ? BigInt.Zero : cars.GetCurrentBuyCarPrice());
        }

        public void Check(int frame)
        {
            // Each message is made only for a failure: made every frame, they were most of the test's time.
            var records = game.buildingManager.listBuildingData;
            for (var i = 0; i < records.Count; i++)
            {
                var now = Of(records[i]);
                string Name() => records[i].GetBuildingName();
                if (!(now.Manager > 0))
                    Assert.Fail($"{Name()}'s manager level {now.CarLevel} is free at frame {frame}");
                if (!(now.Building > 0 || now.Building == BuildingManager.bigIntegerNegative1))
                    Assert.Fail($"{Name()}'s building level {now.Level} is free at frame {frame}");
                if (now.CarLevel > last[i].CarLevel && !(now.Manager > last[i].Manager))
                    Assert.Fail($"{Name()}'s manager price stayed {now.Manager} from level {last[i].CarLevel} to {now.CarLevel}");
                if (now.Level > last[i].Level && now.Building != BuildingManager.bigIntegerNegative1 && !(now.Building > last[i].Building))
                    Assert.Fail($"{Name()}'s building price stayed {now.Building} from level {last[i].Level} to {now.Level}");
                last[i] = now;
            }
            var car = CarNow();
            if (car.Cars > lastCar.Cars && !game.carManager.IsMaxAmountCarCanBuy() && !(car.Price > lastCar.Price))
                Assert.Fail($"the car price stayed {car.Price} from {lastCar.Cars} to {car.Cars} cars");
            lastCar = car;
        }
    }

    /// <summary>
    /// Runs once per frame, so a total that dips below zero is reported with the frame it happened
    /// in, even if it would recover later.
    /// </summary>
    private static void AssertSound(GameManager game, int frame)
    {
        Check("coins", game.coinManager.totalCoin);
        Check("cash", game.heartManager.totalHeart);
        Check("diamonds", game.diamondManager.totalDiamond);

        void Check(string what, BigInt amount)
        {
            // Size is measured in bits, which avoids turning a huge number into text every frame.
            // A decimal digit needs about 3.32 bits and 4 are allowed: a limit of 100 digits would
            // give 400 bits, room for some 120 digits.
            if (amount.Sign < 0)
                Assert.Fail($"{what} went below zero at frame {frame}: {amount}");
            // Generous: play may add a few digits past what a store may hold in ten minutes, never hundreds.
            if (amount.Value.GetBitLength() > GameLimits.MaxAmountDigits * 4)
                Assert.Fail($"{what} grew to {amount.Value.GetBitLength()} bits at frame {frame}");
        }
    }

    /// <summary>
    /// Both line-break characters are refused, and the length must be 1 to 400, so an empty message
    /// fails as well as one that quotes a huge value in full.
    /// </summary>
    private static void AssertOneLine(string message)
    {
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotContain('\r', message);
        Assert.InRange(message.Length, 1, 400);
    }
}
