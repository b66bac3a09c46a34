/*
 * Turns the authored JSON files of one folder into a single GameContent, or stops at the first
 * fault with a ContentException. Load fixes the order of the files, because later ones are checked
 * against earlier ones: cars against the number of buildings, quests against buildings and car
 * prices, the city against the buildings, routes against the city and the cars. ReadFile takes a
 * file from bytes to text to a parsed document and hands the root to a reader. The reader opens
 * each entry through a FieldReader, copies its fields into a config object, then checks the
 * values. Nothing is kept between calls; the class holds just constants and fixed tables.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ridevale.Game.Core;

namespace Ridevale.Game.Content;

/// <summary>
/// Reads and checks the authored content folder: buildings.json, cars.json, quests.json and city.json.
/// Vectors are lists of numbers, [x, y, z] or [x, z]; amounts are texts of decimal digits, since they
/// outgrow every number type. Every fault is one <see cref="ContentException"/> naming file, entry and problem.
/// </summary>
public static class ContentLoader
{
    public const string BuildingsFile = "buildings.json";
    public const string CarsFile = "cars.json";
    public const string QuestsFile = "quests.json";
    public const string CityFile = "city.json";

    /// <summary>
    /// The most read of one content file: the shipped ones are a few KB, and a designer's broken one of
    /// megabytes still has its entry named; past this it is refused as a whole.
    /// </summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>The decoration cars use car types and buildings 8 to 12.</summary>
    public const int MinimumBuildings = 13;
    /// <summary>
    /// ReadCars also demands as many car types as buildings, so the larger of the two minimums is
    /// the one that counts for both files.
    /// </summary>
    public const int MinimumCarTypes = 13;

    /// <summary>
    /// These ids do more than label a quest: ReadQuests refuses other ids, demands that both are
    /// present, and picks the highest reachable stage by them.
    /// </summary>
    public const int QuestIdBuildings = 0;
    public const int QuestIdCars = 1;

    /// <summary>
    /// Shapes are compared by exact text, so "Taxi" is refused where "taxi" passes. The order here
    /// is also the order in which the error message lists the choices.
    /// </summary>
    public static readonly IReadOnlyList<string> CarShapes = ["hatch", "sedan", "taxi", "van", "bus", "truck", "sports", "pickup"];
    public static readonly IReadOnlyList<string> PartShapes = ["box", "cylinder", "cone", "sphere", "roof"];

    // The production and price powers are taken in chunks of 900 and 100 levels; beyond these rates a
    // chunk overflows single precision (1.1036^900 and 2.428^100 are about 3.4e38).
    private const int BoostPowerChunk = 900;
    private const int PricePowerChunk = 100;

    /// <summary>
    /// Each of these tables names the very fields that its reader asks for, and FieldReader.Open
    /// receives the table before any field is read. Adding, renaming or dropping a field means
    /// changing the table and the reader together.
    /// </summary>
    private static readonly string[] BuildingFields =
    [
        "id", "buildingName", "spBuildingIcon", "spManagerIcon", "managerName", "unlockOrderIndex", "collectInterval",
        "carBoostRate", "carUpgradeFactor", "basePrice", "baseProductionRate", "rewardDiamond", "rewardHeart",
        "rewardQuest", "listBuildingBoostRate", "listBuildingUpgradePrice",
    ];
    private static readonly string[] CarsRootFields = ["listCarUnlockPrice", "cars"];
    private static readonly string[] CarFields = ["carId", "carName", "icon", "shape", "bodyColor", "roofColor"];
    private static readonly string[] QuestFields = ["id", "nameQuest", "listRequiredValue", "diamondReward"];
    private static readonly string[] CityFields =
        ["groundSize", "streets", "plazas", "lots", "trees", "homeView", "carAppearPoint", "camZoomMin", "camZoomMax"];
    private static readonly string[] StreetFields = ["name", "from", "to", "width", "tram"];
    private static readonly string[] PlazaFields = ["name", "position", "size", "color", "props"];
    private static readonly string[] LotFields =
    [
        "buildingId", "position", "footprint", "baseModel", "levels", "centerPoint", "doorPoint", "introPoint",
        "lockedMarker", "camView", "strollPoints",
    ];
    private static readonly string[] PartFields = ["shape", "offset", "size", "color"];
    private static readonly string[] LevelFields = ["parts"];
    private static readonly string[] CamViewFields = ["target", "sizeCam"];

    /// <summary>The content folder copied beside the running program.</summary>
    /// <exception cref="ContentException">There is no such folder, or it has no buildings.json.</exception>
    public static string FindDefaultDirectory()
    {
        // The path is built from the program's own folder, so the result does not depend on the
        // working directory the game was started from.
        var directory = Path.Combine(AppContext.BaseDirectory, "content");
        // One file stands for the whole folder here. File.Exists answers false for a missing
        // folder too, so both cases give the same message; any other missing file is reported
        // later, when Load reaches it.
        if (!File.Exists(Path.Combine(directory, BuildingsFile)))
            throw new ContentException(BuildingsFile, null,
                $"not found: the content folder should be beside the program, at {directory}");
        return directory;
    }

    public static GameContent LoadDefault() => Load(FindDefaultDirectory());

    /// <exception cref="ContentException">A file is missing, is not JSON, or an entry is wrong.</exception>
    public static GameContent Load(string directory)
    {
        // The buildings come first because the calls below take their count or the list itself.
        // Moving a line up past one whose result it uses breaks that chain.
        var buildings = ReadFile(directory, BuildingsFile, ReadBuildings);
        var (prices, cars) = ReadFile(directory, CarsFile, root => ReadCars(root, buildings.Count));
        // This needs figures from two files, so neither reader can do it alone. It runs once both
        // have been checked, and so works on amounts already known to be valid digits.
        CheckTopProduction(buildings, prices);
        // The price list covers the cars after the first, so a player can own one more car than
        // there are prices: 20 prices allow 21 cars. That sum becomes the ceiling for the stages
        // of the car quest.
        var quests = ReadFile(directory, QuestsFile, root => ReadQuests(root, buildings.Count, prices.listCarUnlockPrice.Count + 1));
        var city = ReadFile(directory, CityFile, root => ReadCity(root, buildings));
        var routes = ReadFile(directory, RouteLoader.RoutesFile, root => RouteLoader.Read(root, city, cars));
        var spinner = SpinnerLoader.Load(directory);
        var gifts = ReadFile(directory, GiftLoader.GiftsFile, root => GiftLoader.Read(root, city));
        var milestones = MilestoneLoader.Load(directory);
        return new GameContent { Buildings = buildings, CarPrices = prices, Cars = cars, Quests = quests, City = city, Routes = routes, Spinner = spinner, Gifts = gifts, Milestones = milestones };
    }

    /// <summary>
    /// Every failure to open, decode or parse leaves here as a ContentException that names the
    /// file. Exceptions thrown by the read callback pass through unchanged, since it runs outside
    /// the try blocks.
    /// </summary>
    internal static T ReadFile<T>(string directory, string file, Func<JsonElement, T> read)
    {
        string text;
        try
        {
            text = Decode(file, Ridevale.Platform.Storage.InputFile.ReadBytes(Path.Combine(directory, file), MaxFileBytes));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both of these exception types derive from IOException, so their catch has to stand
            // before the general one; otherwise a missing file would be reported as one that
            // cannot be read.
            throw new ContentException(file, null, $"not found in {directory}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, null, $"cannot be read: {e.Message}", e);
        }

        JsonDocument document;
        try
        {
            // Nesting deeper than 32 raises a JsonException and is reported like any other syntax
            // error. The other options keep their defaults, so comments and trailing commas in a
            // content file are refused as well.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(file, null, $"not valid JSON at line {line}, column {column}: {Reason(e)}", e);
        }
        // The JsonElements are views into the document and stop working once it is disposed. The
        // callback must therefore copy out everything it needs before it returns; a result that
        // still held an element would fail on first use.
        using (document)
            return read(document.RootElement);
    }

    /// <summary>
    /// With throwOnInvalidBytes set, bad input raises the DecoderFallbackException that Decode
    /// turns into a message with a position.
    /// </summary>
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // A lenient decoder would turn a stray Latin-1 byte into a replacement character inside a name.
    private static string Decode(string file, byte[] bytes)
    {
        var start = bytes.AsSpan().StartsWith("\xEF\xBB\xBF"u8) ? 3 : 0;
        try
        {
            return strictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            // The exception's index counts from where decoding began, so start is added to get an
            // offset in the file. The index can be negative, hence the floor at 0.
            var offset = start + Math.Max(0, e.Index);
            var line = 1 + bytes.AsSpan(0, Math.Min(offset, bytes.Length)).Count((byte)'\n');
            var value = offset < bytes.Length ? $" (byte 0x{bytes[offset]:X2})" : "";
            throw new ContentException(file, null, $"is not valid UTF-8 at line {line}, byte {offset}{value}: save it as UTF-8", e);
        }
    }

    // The parser's message ends with its own position suffix, which the problem already states.
    private static string Reason(JsonException e)
    {
        var message = e.Message;
        // A message such as "'x' is an invalid start of a value. LineNumber: 0 |
        // BytePositionInLine: 4." is cut down to its first sentence. If the suffix is not found,
        // the whole message is kept.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }

    internal static List<JsonElement> RootList(JsonElement root, string file, string what)
    {
        if (root.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, null, $"must be a list of {what} [ {{ ... }}, ... ], found {FieldReader.Describe(root)}");
        // Copying into a list gives the readers a count and an index, which they use for labels
        // and id checks. The elements still belong to the open document, so the list is of use
        // just inside the ReadFile callback.
        return [.. root.EnumerateArray()];
    }

    /// <summary>"entry 3 (\"Bakery\")", or "entry 3" while the entry has no usable name.</summary>
    internal static string EntryLabel(string kind, int index, JsonElement element, string nameField)
    {
        // The label is made before the entry has been checked, so the element may be of any kind.
        // TryGetProperty throws on anything but an object and GetString on a number or a list,
        // which is why both kinds are tested first.
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(nameField, out var name)
            && name.ValueKind == JsonValueKind.String && name.GetString()!.Length > 0)
            return $"{kind} {index} (\"{FieldReader.Shorten(name.GetString()!)}\")";
        return $"{kind} {index}";
    }

    // ---- buildings.json

    private static List<BuildingDataConfig> ReadBuildings(JsonElement root)
    {
        var entries = RootList(root, BuildingsFile, "buildings");
        var result = new List<BuildingDataConfig>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            // The label is built before Open so that even an entry of the wrong kind is reported
            // with its place in the list. The index counts from 0, like the ids.
            var where = new Where(BuildingsFile, EntryLabel("entry", i, entries[i], "buildingName"));
            result.Add(ReadBuilding(FieldReader.Open(entries[i], where, "", BuildingFields), i));
        }
        // The count is checked after the loop, so a fault inside an entry is reported before a
        // list that is too short.
        if (result.Count < MinimumBuildings)
            throw new ContentException(BuildingsFile, null,
                $"has {result.Count} buildings; the game needs at least {MinimumBuildings}");
        return result;
    }

    private static BuildingDataConfig ReadBuilding(FieldReader r, int index)
    {
        // The fields are read in the order written, so a missing or mistyped field is reported
        // before any value is judged. An absent icon or manager name becomes an empty text, while
        // an absent reward stays null; CheckReward accepts either.
        var config = new BuildingDataConfig
        {
            id = r.Int("id"),
            buildingName = r.Text("buildingName"),
            spBuildingIcon = r.OptionalText("spBuildingIcon", "") ?? "",
            spManagerIcon = r.OptionalText("spManagerIcon", "") ?? "",
            managerName = r.OptionalText("managerName", "") ?? "",
            unlockOrderIndex = r.OptionalInt("unlockOrderIndex", 0),
            collectInterval = r.Int("collectInterval"),
            carBoostRate = r.Float("carBoostRate"),
            carUpgradeFactor = r.Float("carUpgradeFactor"),
            basePrice = r.Text("basePrice"),
            baseProductionRate = r.Text("baseProductionRate"),
            rewardDiamond = r.OptionalText("rewardDiamond", null),
            rewardHeart = r.OptionalText("rewardHeart", null),
            rewardQuest = r.OptionalText("rewardQuest", null),
            listBuildingBoostRate = r.List("listBuildingBoostRate", r.ReadInt),
            listBuildingUpgradePrice = r.List("listBuildingUpgradePrice", r.ReadText),
        };

        // Id and list position must agree because the rest of the content refers to a building by
        // its index: car type i serves building i, and lot i is where it stands. Inserting a
        // building in the middle therefore shifts the ids in all of these.
        if (config.id != index)
            throw r.Fault("id", $"is {config.id} but the entry is number {index}: ids count from 0 in file order");
        if (config.buildingName.Length == 0)
            throw r.Fault("buildingName", "is empty");
        if (config.collectInterval < 1)
            throw r.Fault("collectInterval", $"must be at least 1 second, found {config.collectInterval}");
        // CheckRate goes first and proves each rate positive and its chunk power finite. The two
        // checks after it add the tighter lower bounds for each field.
        CheckRate(r, "carBoostRate", config.carBoostRate, BoostPowerChunk);
        CheckRate(r, "carUpgradeFactor", config.carUpgradeFactor, PricePowerChunk);
        if (config.carBoostRate < 1f)
            throw r.Fault("carBoostRate", $"must be at least 1 (a manager never lowers production), found {Show(config.carBoostRate)}");
        if (config.carUpgradeFactor < GameLimits.MinCarUpgradeFactor)
            throw r.Fault("carUpgradeFactor", $"must be at least {Show(GameLimits.MinCarUpgradeFactor)}, found {Show(config.carUpgradeFactor)}: " +
                "the manager price counts its factor in hundredths, so a smaller one never raises it");
        CheckPrice(r, "basePrice", config.basePrice);
        CheckPrice(r, "baseProductionRate", config.baseProductionRate);
        CheckReward(r, "rewardDiamond", config.rewardDiamond);
        CheckReward(r, "rewardHeart", config.rewardHeart);
        CheckReward(r, "rewardQuest", config.rewardQuest);

        var boosts = config.listBuildingBoostRate;
        if (boosts.Count == 0)
            throw r.Fault("listBuildingBoostRate", "is empty: a building needs at least one level");
        // The production multiplies these in single precision, then takes the whole part.
        var product = 1f;
        // Follows the running product level by level, so the fault names the first level at which
        // it becomes infinite. With a multiplier of 10 at every level, 38 levels still fit and the
        // 39th is refused, since 10^39 is above the largest float, about 3.4e38.
        for (var i = 0; i < boosts.Count; i++)
        {
            if (boosts[i] < 1)
                throw r.Fault($"listBuildingBoostRate[{i}]", $"must be at least 1 (a level never lowers production), found {boosts[i]}");
            product *= boosts[i];
            if (!float.IsFinite(product))
                throw r.Fault($"listBuildingBoostRate[{i}]", $"({boosts[i]}) makes the product of the levels' multipliers overflow single precision at level {i + 1}");
        }
        var prices = config.listBuildingUpgradePrice;
        // More prices than levels are accepted, fewer are not: 5 levels with 6 prices pass. The
        // extra prices must still be valid and rising, because the loops below run over the whole
        // price list.
        if (prices.Count < boosts.Count)
            throw r.Fault("listBuildingUpgradePrice",
                $"has {prices.Count} prices for {boosts.Count} levels: every level in listBuildingBoostRate needs a price");
        for (var i = 0; i < prices.Count; i++)
            CheckPrice(r, $"listBuildingUpgradePrice[{i}]", prices[i]);
        // A separate pass, so each text is already known to be digits of limited length and can be
        // parsed without failing. The values are compared as numbers, because as text "900" would
        // sort above "1000". Equal neighbours are refused too.
        for (var i = 1; i < prices.Count; i++)
            if (!(BigInteger.Parse(prices[i], CultureInfo.InvariantCulture) > BigInteger.Parse(prices[i - 1], CultureInfo.InvariantCulture)))
                throw r.Fault($"listBuildingUpgradePrice[{i}]", $"({FieldReader.Shorten(prices[i])}) must be above the price before it ({FieldReader.Shorten(prices[i - 1])}): prices grow with level");
        return config;
    }

    private static void CheckRate(FieldReader r, string name, float rate, int chunk)
    {
        // Written as a negated comparison so that NaN, for which every comparison is false, is
        // refused as well; "rate <= 0" would let it through. The other range checks on floats here
        // use the same form.
        if (!(rate > 0f))
            throw r.Fault(name, $"must be above 0, found {Show(rate)}");
        // A carBoostRate of 1.05 passes, as 1.05^900 is about 1e19, but 1.2^900 becomes infinite.
        // For carUpgradeFactor the power is 100, so 2 passes at about 1.3e30 and 2.5 is refused.
        if (!float.IsFinite(MathF.Pow(rate, chunk)))
            throw r.Fault(name, $"{Show(rate)} is too large: {Show(rate)}^{chunk} overflows single precision");
    }

    /// <summary>
    /// Accepts ASCII digits alone, so "-5", "1.5", "1e6", "1,000" and digits of other scripts are
    /// refused, and so is an empty text. Leading zeros pass.
    /// </summary>
    private static bool IsDigits(string text)
    {
        if (text.Length == 0)
            return false;
        foreach (var c in text)
            if (c is < '0' or > '9')
                return false;
        return true;
    }

    /// <summary>
    /// AmountProblem returns the reason instead of throwing, with null for a good amount. This
    /// wrapper ties the reason to a field; ReadCars calls AmountProblem directly, because it names
    /// a price by its place in the list.
    /// </summary>
    private static void CheckAmount(FieldReader r, string name, string text)
    {
        if (AmountProblem(text) is { } problem)
            throw r.Fault(name, problem);
    }

    /// <summary>An amount the game pays or earns: zero would make it free or worthless.</summary>
    private static void CheckPrice(FieldReader r, string name, string text)
    {
        // Has to come before IsZero, which expects a text of at least one digit.
        CheckAmount(r, name, text);
        if (IsZero(text))
            throw r.Fault(name, "must be above 0, found \"0\"");
    }

    // The length goes first: parsing a digit string of megabytes takes minutes.
    private static string? AmountProblem(string text)
    {
        if (text.Length > GameLimits.MaxContentAmountDigits)
            return $"has {text.Length} characters; an amount has at most {GameLimits.MaxContentAmountDigits} digits";
        if (!IsDigits(text))
            return $"must be an amount of decimal digits only, found \"{FieldReader.Shorten(text)}\"";
        return null;
    }

    /// <summary>
    /// Looks for the first character other than '0' and gets -1 when there is none, so "000" is
    /// zero and "007" is not. An empty text would count as zero too, so callers rule it out
    /// beforehand.
    /// </summary>
    private static bool IsZero(string digits) => digits.AsSpan().IndexOfAnyExcept('0') < 0;

    // With the whole fleet and a manager at the last level anyone could pay for, the production must still
    // fit what a total may hold.
    private static void CheckTopProduction(List<BuildingDataConfig> buildings, CarDataConfig prices)
    {
        for (var i = 0; i < buildings.Count; i++)
        {
            var building = buildings[i];
            var digits = GameLimits.TopProductionDigits(building, prices);
            // Reaching the limit is already too much, not just passing it. The fault is laid on
            // buildings.json although the car prices take part in the sum, because carBoostRate is
            // the figure to lower.
            if (digits >= GameLimits.MaxProductionDigits)
                throw new ContentException(BuildingsFile, $"entry {i} (\"{FieldReader.Shorten(building.buildingName)}\")",
                    $"carBoostRate {Show(building.carBoostRate)} grows the production to about {digits:F0} digits by manager level {GameLimits.MaxCarLevel(building)}, " +
                    $"where the price still stays affordable; a production has at most {GameLimits.MaxProductionDigits} digits");
        }
    }

    private static void CheckReward(FieldReader r, string name, string? text)
    {
        // A missing or empty reward passes as no amount at all. A reward of "0" passes as well,
        // since this calls CheckAmount and not CheckPrice.
        if (!string.IsNullOrEmpty(text))
            CheckAmount(r, name, text);
    }

    /// <summary>
    /// Without the invariant culture, a system that writes decimals with a comma would show 1.5 as
    /// "1,5", which does not match what the author typed in the JSON file.
    /// </summary>
    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- cars.json

    private static (CarDataConfig Prices, List<CarTemplateConfig> Cars) ReadCars(JsonElement root, int buildingCount)
    {
        var r = FieldReader.Open(root, new Where(CarsFile, null), "", CarsRootFields);
        var prices = new CarDataConfig { listCarUnlockPrice = r.List("listCarUnlockPrice", r.ReadText) };
        if (prices.listCarUnlockPrice.Count == 0)
            throw r.Fault("listCarUnlockPrice", "is empty: the player could never buy a second car");
        for (var i = 0; i < prices.listCarUnlockPrice.Count; i++)
        {
            // The steps build on one another: length and digits first, then zero, then the
            // comparison, which can parse both texts because the previous price went through the
            // same checks one round earlier.
            var text = prices.listCarUnlockPrice[i];
            var where = $"listCarUnlockPrice entry {i}";
            if (AmountProblem(text) is { } problem)
                throw new ContentException(CarsFile, where, $"the price {problem}");
            if (IsZero(text))
                throw new ContentException(CarsFile, where, "the price must be above 0, found \"0\"");
            if (i > 0 && !(BigInteger.Parse(text, CultureInfo.InvariantCulture) > BigInteger.Parse(prices.listCarUnlockPrice[i - 1], CultureInfo.InvariantCulture)))
                throw new ContentException(CarsFile, where,
                    $"the price {FieldReader.Shorten(text)} must be above the one before it ({FieldReader.Shorten(prices.listCarUnlockPrice[i - 1])}): each car costs more than the last");
        }

        var elements = r.Elements("cars");
        var cars = new List<CarTemplateConfig>(elements.Count);
        for (var i = 0; i < elements.Count; i++)
        {
            var where = new Where(CarsFile, EntryLabel("car", i, elements[i], "carName"));
            cars.Add(ReadCar(FieldReader.Open(elements[i], where, "", CarFields), i));
        }
        if (cars.Count < MinimumCarTypes)
            throw new ContentException(CarsFile, null, $"has {cars.Count} car types; the game needs at least {MinimumCarTypes}");
        // Meeting the minimum is not enough: 13 car types beside 14 buildings pass the check above
        // and fail here.
        if (cars.Count != buildingCount)
            throw new ContentException(CarsFile, null,
                $"has {cars.Count} car types for {buildingCount} buildings: car type i serves building i, so the counts must match");
        return (prices, cars);
    }

    private static CarTemplateConfig ReadCar(FieldReader r, int index)
    {
        var car = new CarTemplateConfig
        {
            carId = r.Int("carId"),
            carName = r.Text("carName"),
            icon = r.OptionalText("icon", "") ?? "",
            shape = r.Text("shape"),
            bodyColor = r.Text("bodyColor"),
            roofColor = r.Text("roofColor"),
        };
        if (car.carId != index)
            throw r.Fault("carId", $"is {car.carId} but the car is number {index}: ids count from 0 in file order");
        if (car.carName.Length == 0)
            throw r.Fault("carName", "is empty");
        if (!CarShapes.Contains(car.shape))
            throw r.Fault("shape", $"\"{FieldReader.Shorten(car.shape)}\" is not one of {string.Join(", ", CarShapes)}");
        CheckColor(r, "bodyColor", car.bodyColor);
        CheckColor(r, "roofColor", car.roofColor);
        return car;
    }

    private static void CheckColor(FieldReader r, string name, string text)
    {
        // Both upper and lower case hex digits pass. "#FF8800" fails on its length of 7, and the
        // short form "F80" fails on its length of 3.
        var ok = text.Length is 6 or 8 && text.All(Uri.IsHexDigit);
        if (!ok)
            throw r.Fault(name, $"\"{FieldReader.Shorten(text)}\" is not a colour of 6 or 8 hex digits (RRGGBB or RRGGBBAA, no '#')");
    }

    // ---- quests.json

    private static List<Quest> ReadQuests(JsonElement root, int buildingCount, int maxCars)
    {
        var entries = RootList(root, QuestsFile, "quests");
        var result = new List<Quest>(entries.Count);
        // Maps each quest id to the entry that used it first, both to name that entry when an id
        // comes twice and to find a missing id after the loop. A file that passes thus holds
        // exactly two quests, in either order, so a quest must be found by its id and not by its
        // position.
        var positionOfId = new Dictionary<int, int>();
        for (var i = 0; i < entries.Count; i++)
        {
            var where = new Where(QuestsFile, EntryLabel("entry", i, entries[i], "nameQuest"));
            var r = FieldReader.Open(entries[i], where, "", QuestFields);
            var quest = new Quest
            {
                id = r.Int("id"),
                nameQuest = r.Text("nameQuest"),
                listRequiredValue = r.List("listRequiredValue", r.ReadInt),
                diamondReward = r.Int("diamondReward"),
            };
            if (!positionOfId.TryAdd(quest.id, i))
                throw r.Fault("id", $"{quest.id} is already used by entry {positionOfId[quest.id]}");
            if (quest.nameQuest.Length == 0)
                throw r.Fault("nameQuest", "is empty");
            if (quest.diamondReward < 0)
                throw r.Fault("diamondReward", $"must not be negative, found {quest.diamondReward}");
            // Only these two ids have a count; any other quest would sit at 0 with stages it can never claim.
            if (quest.id is not (QuestIdBuildings or QuestIdCars))
                throw r.Fault("id", $"{quest.id} counts nothing: only {QuestIdBuildings} (unlocked buildings) and {QuestIdCars} (owned cars) have a count, " +
                    "so its stages could never be claimed");
            var stages = quest.listRequiredValue;
            if (stages.Count == 0)
                throw r.Fault("listRequiredValue", "is empty: a quest needs at least one stage");
            for (var s = 0; s < stages.Count; s++)
            {
                if (stages[s] < 1)
                    throw r.Fault($"listRequiredValue[{s}]", $"must be at least 1, found {stages[s]}");
                // Equal stages are refused too. Because the list strictly rises, its last stage is
                // the largest, which is why the check below looks at that one alone.
                if (s > 0 && stages[s] <= stages[s - 1])
                    throw r.Fault($"listRequiredValue[{s}]",
                        $"is {stages[s]}, not above the stage before ({stages[s - 1]}): stages must increase");
            }
            // A stage above what the game can ever count could never be claimed.
            var reachable = quest.id == QuestIdBuildings ? buildingCount : maxCars;
            // With 13 buildings the stages 1, 5, 13 pass and 1, 5, 14 are refused. The empty list
            // was ruled out above, so there is a last element to read.
            if (stages[^1] > reachable)
                throw r.Fault($"listRequiredValue[{stages.Count - 1}]",
                    $"is {stages[^1]} but at most {reachable} can ever be reached, so the stage could never be claimed");
            result.Add(quest);
        }
        foreach (var (id, what) in new[] { (QuestIdBuildings, "unlocked buildings"), (QuestIdCars, "owned cars") })
            if (!positionOfId.ContainsKey(id))
                throw new ContentException(QuestsFile, null, $"has no quest with id {id} (the quest that counts {what})");
        return result;
    }

    // ---- city.json

    private static CityLayout ReadCity(JsonElement root, IReadOnlyList<BuildingDataConfig> buildings)
    {
        var top = FieldReader.Open(root, new Where(CityFile, null), "", CityFields);
        var city = new CityLayout
        {
            groundSize = top.Float("groundSize"),
            homeView = ReadCamView(top, "homeView"),
            carAppearPoint = top.Vector3("carAppearPoint"),
            camZoomMin = top.Float("camZoomMin"),
            camZoomMax = top.Float("camZoomMax"),
        };
        if (!(city.groundSize > 0f))
            throw top.Fault("groundSize", $"must be above 0, found {Show(city.groundSize)}");
        if (!(city.camZoomMin > 0f))
            throw top.Fault("camZoomMin", $"must be above 0, found {Show(city.camZoomMin)}");
        // Together with the check above this also proves camZoomMax positive, so it needs no check
        // of its own. Equal limits are refused.
        if (!(city.camZoomMin < city.camZoomMax))
            throw top.Fault("camZoomMin", $"({Show(city.camZoomMin)}) must be below camZoomMax ({Show(city.camZoomMax)})");

        city.streets = Entries(top, "streets", "street", StreetFields, ReadStreet);
        // Plazas, like the trees further down, may be left out of the file and then give an empty
        // list.
        city.plazas = top.Has("plazas") ? Entries(top, "plazas", "plaza", PlazaFields, ReadPlaza) : [];
        city.lots = [];
        var lotElements = top.Elements("lots");
        for (var i = 0; i < lotElements.Count; i++)
        {
            // A lot has no name field, so its label borrows the building's name. A lot beyond the
            // last building gets a plain label and a null building, which keeps the indexing in
            // range and leaves the surplus to the count check after the loop.
            var name = i < buildings.Count ? $"lot {i} (\"{FieldReader.Shorten(buildings[i].buildingName)}\")" : $"lot {i}";
            var r = FieldReader.Open(lotElements[i], new Where(CityFile, name), "", LotFields);
            city.lots.Add(ReadLot(r, i, i < buildings.Count ? buildings[i] : null));
        }
        if (city.lots.Count != buildings.Count)
            throw new ContentException(CityFile, null,
                $"has {city.lots.Count} lots for {buildings.Count} buildings: lot i is where building i stands");
        city.trees = [];
        var trees = top.Has("trees") ? top.Elements("trees") : [];
        // A tree is a bare position and not an object with fields, so it is read straight from the
        // element without opening a FieldReader.
        for (var i = 0; i < trees.Count; i++)
            city.trees.Add(FieldReader.ReadVector3(new Where(CityFile, $"tree {i}"), trees[i], "the position"));
        return city;
    }

    /// <summary>
    /// Shared by streets and plazas, whose entries both carry an optional "name" for the label.
    /// Lots do not go through here because they need their index and their building.
    /// </summary>
    private static List<T> Entries<T>(FieldReader top, string field, string kind, string[] fields, Func<FieldReader, T> read)
    {
        var elements = top.Elements(field);
        var result = new List<T>(elements.Count);
        for (var i = 0; i < elements.Count; i++)
        {
            var where = new Where(CityFile, EntryLabel(kind, i, elements[i], "name"));
            result.Add(read(FieldReader.Open(elements[i], where, "", fields)));
        }
        return result;
    }

    private static StreetConfig ReadStreet(FieldReader r)
    {
        var street = new StreetConfig
        {
            name = r.OptionalText("name", "") ?? "",
            from = r.Vector3("from"),
            to = r.Vector3("to"),
            width = r.Float("width"),
            tram = r.OptionalBool("tram", false),
        };
        if (!(street.width > 0f))
            throw r.Fault("width", $"must be above 0, found {Show(street.width)}");
        // The points are compared exactly, so two that differ by any amount in one coordinate pass
        // as a street.
        if (street.from == street.to)
            throw r.Fault("to", "is the same point as from: a street needs a length");
        return street;
    }

    private static PlazaConfig ReadPlaza(FieldReader r)
    {
        var plaza = new PlazaConfig
        {
            name = r.OptionalText("name", "") ?? "",
            position = r.Vector3("position"),
            size = r.Vector2("size"),
            color = r.Text("color"),
            props = r.Has("props") ? ReadParts(r, "props") : [],
        };
        CheckPositive(r, "size", plaza.size);
        CheckColor(r, "color", plaza.color);
        return plaza;
    }

    private static BuildingLotConfig ReadLot(FieldReader r, int index, BuildingDataConfig? building)
    {
        var lot = new BuildingLotConfig
        {
            buildingId = r.Int("buildingId"),
            position = r.Vector3("position"),
            footprint = r.Vector2("footprint"),
            baseModel = ReadParts(r, "baseModel"),
            levels = r.List("levels", (element, label) =>
            {
                // A level is opened under the lot's own Where, with the label that List supplies
                // for this element, so a fault deep inside a model is still reported against its
                // lot.
                var level = FieldReader.Open(element, r.Where, label, LevelFields);
                return new LevelModelConfig { parts = ReadParts(level, "parts") };
            }),
            centerPoint = r.Vector3("centerPoint"),
            doorPoint = r.Vector3("doorPoint"),
            introPoint = r.Vector3("introPoint"),
            lockedMarker = r.Vector3("lockedMarker"),
            camView = ReadCamView(r, "camView"),
            strollPoints = r.List("strollPoints", r.ReadVector3),
        };
        if (lot.buildingId != index)
            throw r.Fault("buildingId", $"is {lot.buildingId} but the lot is number {index}: lot i is where building i stands");
        CheckPositive(r, "footprint", lot.footprint);
        if (lot.strollPoints.Count == 0)
            throw r.Fault("strollPoints", "is empty: the building's customers need at least one point to stroll to");
        // A building with 5 boost rates needs exactly 5 level models; baseModel is read apart and
        // does not count. The check is skipped for a surplus lot, which has no building to compare
        // with.
        if (building is not null && lot.levels.Count != building.listBuildingBoostRate.Count)
            throw r.Fault("levels", $"has {lot.levels.Count} level models but the building has {building.listBuildingBoostRate.Count} levels: one model per level");
        return lot;
    }

    /// <summary>
    /// Serves a lot's base model, its level models and a plaza's props, so a change to the rules
    /// for a part applies to all three.
    /// </summary>
    private static List<ModelPartConfig> ReadParts(FieldReader owner, string field)
    {
        var parts = owner.List(field, (element, label) =>
        {
            var r = FieldReader.Open(element, owner.Where, label, PartFields);
            var part = new ModelPartConfig
            {
                shape = r.Text("shape"),
                offset = r.Vector3("offset"),
                size = r.Vector3("size"),
                color = r.Text("color"),
            };
            if (!PartShapes.Contains(part.shape))
                throw r.Fault("shape", $"\"{FieldReader.Shorten(part.shape)}\" is not one of {string.Join(", ", PartShapes)}");
            if (!(part.size.X > 0f && part.size.Y > 0f && part.size.Z > 0f))
                throw r.Fault("size", "must be above 0 in x, y and z");
            CheckColor(r, "color", part.color);
            return part;
        });
        if (parts.Count == 0)
            throw owner.Fault(field, "is empty: a model needs at least one solid");
        return parts;
    }

    private static CamViewConfig ReadCamView(FieldReader owner, string field)
    {
        // The view is a nested object with a reader of its own, and faults in sizeCam are raised
        // through that reader, not the owner's. The same code reads the city's homeView and each
        // lot's camView.
        var r = owner.Object(field, CamViewFields);
        var view = new CamViewConfig { target = r.Vector3("target"), sizeCam = r.Float("sizeCam") };
        if (!(view.sizeCam > 0f))
            throw r.Fault("sizeCam", $"must be above 0, found {Show(view.sizeCam)}");
        return view;
    }

    private static void CheckPositive(FieldReader r, string name, Vector2 size)
    {
        // The second number of a ground size is a z extent, although Vector2 calls it Y, so the
        // message speaks of x and z: [4, 0] is refused for its z.
        if (!(size.X > 0f && size.Y > 0f))
            throw r.Fault(name, "must be above 0 in x and z");
    }
}
